using System.Globalization;
using Engine.Core;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using KovraAsset;

namespace Kovra.Bonus;

/// <summary>
/// Frames the bonus area: the header's bonus look, the ambience and music silenced, and the switch
/// between the selection of skits and one open skit.
/// </summary>
public sealed class BonusPagesManager : SceneComponent
{
    private static readonly SingleInstance<BonusPagesManager> s_Instance = new();

    /// <summary>The first manager created; a later one does not replace it.</summary>
    public static BonusPagesManager? instance => s_Instance.Current;

    /// <summary>The selection of skits.</summary>
    public SkitSelection? m_SkitSelection;
    /// <summary>The skit screen.</summary>
    public Skit? m_Skit;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        s_Instance.Current ??= this;
    }

    /// <inheritdoc />
    protected override void OnStarted() => ShowBonusPage();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        // The shell shows the game page, with the game look of the header, once the area's scene has
        // loaded and moved under it; the area's own look and return button are set again after that.
        if (m_ShownOnGamePage || UIManager.instance?.m_CurrentPage is not Page_Game) return;
        m_ShownOnGamePage = true;
        ShowBonusPage();
    }

    private bool m_ShownOnGamePage;

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        s_Instance.Release(this);
    }

    /// <summary>The header's bonus look; the ambience and the music stop.</summary>
    public void InitializeHeader()
    {
        Header.instance?.SetForBonus();
        SoundSystem.instance?.StopAmbient();
        SoundSystem.instance?.StopMusic();
    }

    /// <summary>The selection of skits.</summary>
    public void ShowBonusPage()
    {
        InitializeHeader();
        m_Skit?.Hide();
        m_SkitSelection?.Show();
    }

    /// <summary>The skit screen as it was last built.</summary>
    public void ShowBonusSkitPage()
    {
        InitializeHeader();
        m_SkitSelection?.Hide();
        m_Skit?.Show();
    }
}

/// <summary>
/// The selection of skits: one button per skit of the current profile, with its picture, name and
/// price; a skit is bought by pressing it with enough points, then opens; a held-back skit only
/// explains that it comes later.
/// </summary>
public sealed class SkitSelection : SceneComponent
{
    /// <summary>Where the skit buttons go.</summary>
    public Node? m_SkitsParent;
    /// <summary>Makes one skit button.</summary>
    public NodeTemplate? m_SkitButtonTemplate;
    /// <summary>The skit screen.</summary>
    public Skit? m_Skit;
    /// <summary>Opacity of the price and start picture of a bought skit, and of the start picture of a held-back skit.</summary>
    public float m_SoldItemAlphaValue = 0.2f;
    /// <summary>Interface sound on pressing a skit not yet bought.</summary>
    public string m_LockedBonusSoundId = "BONUS_LockedBonus";
    /// <summary>Interface sound on buying.</summary>
    public string m_UnlockBonusSoundId = "BONUS_UnlockBonus";
    /// <summary>Text and menu voice for a held-back skit.</summary>
    public string m_InfoLockedSoundId = "BONUS_infoLocked";
    /// <summary>Interface sound on opening a skit.</summary>
    public string m_OpenSkitSoundId = "BUTTON_Play";
    /// <summary>The current profile's skits (the same list, not a copy).</summary>
    public List<BonusSkit> m_Skits = [];
    /// <summary>The buttons made, in the skits' order.</summary>
    public List<SkitButton> m_SkitButtons = [];

    /// <inheritdoc />
    protected override void OnStarted() => InstantiateSkitButtons();

    /// <summary>Makes one button per skit of the current profile.</summary>
    public void InstantiateSkitButtons()
    {
        if (m_SkitsParent == null || m_SkitButtonTemplate == null) return;
        foreach (var child in m_SkitsParent.Children.ToArray()) World.Destroy(child);
        m_SkitButtons.Clear();
        m_Skits = GameManager.instance?.m_CurrentProfile?.m_BonusSkitsUsed ?? [];
        foreach (var skit in m_Skits)
        {
            var node = World.Spawn(m_SkitButtonTemplate, m_SkitsParent);
            node.Name = skit.m_Id;
            var button = node.Get<SkitButton>()!;
            button.m_BonusSkit = skit;
            button.Fill(skit);
            m_SkitButtons.Add(button);
            if (skit.m_V2Locked)
            {
                button.ShowLock(true);
                button.m_StartImage?.SetAlpha(m_SoldItemAlphaValue);
                button.m_Button!.OnClick.ReplaceListeners(OnclickV2LockedSkitButton);
                continue;
            }
            button.ShowLock(false);
            if (skit.m_Unlocked)
            {
                button.AlreadyPurchasedSkitFade(m_SoldItemAlphaValue);
                button.m_Button!.OnClick.ReplaceListeners(() => LoadSkit(skit));
            }
            else button.m_Button!.OnClick.ReplaceListeners(() => OnClickLockedSkitButton(button));
        }
    }

    /// <summary>The header's return button leads back to the page shown before the bonus area; the selection shows.</summary>
    public void Show()
    {
        if (UIManager.instance?.m_PreviousPageValue is { } previous) Header.instance?.EditButtonReturn(previous, showHomeSprite: true);
        Node.SetActive(true);
    }

    /// <summary>Hides the selection.</summary>
    public void Hide() => Node.SetActive(false);

    /// <summary>A held-back skit: a notice and the menu voice say it comes later.</summary>
    public void OnclickV2LockedSkitButton()
    {
        SoundSystem.instance?.PlayInterfaceSound(m_LockedBonusSoundId);
        GenericPopup.instance?.Show(PopupConfig.Notice(m_InfoLockedSoundId));
        SoundSystem.instance?.PlayMenuVoice(m_InfoLockedSoundId);
    }

    /// <summary>A skit not yet bought: bought when the points left cover its price, otherwise the header's points blink.</summary>
    public void OnClickLockedSkitButton(SkitButton skitButton)
    {
        ArgumentNullException.ThrowIfNull(skitButton);
        SoundSystem.instance?.PlayInterfaceSound(m_LockedBonusSoundId);
        if (PointsLeft() < skitButton.m_BonusSkit!.m_Cost)
        {
            Header.instance?.BlinkScore();
            return;
        }
        OnClickUnlockSkitButton(skitButton);
    }

    /// <summary>Buys the skit: its price is counted off over 2 seconds (and stored at the end) and the button now opens it.</summary>
    public void OnClickUnlockSkitButton(SkitButton skitButton)
    {
        ArgumentNullException.ThrowIfNull(skitButton);
        var skit = skitButton.m_BonusSkit!;
        skit.m_Unlocked = true;
        ScoreManager.instance?.ChangeScore(true, skit.m_Cost, 2f);
        skitButton.ShowLock(false);
        skitButton.AlreadyPurchasedSkitFade(m_SoldItemAlphaValue);
        skitButton.m_Button!.OnClick.ReplaceListeners(() => LoadSkit(skit));
        SoundSystem.instance?.PlayInterfaceSound(m_UnlockBonusSoundId);
    }

    /// <summary>Opens a skit.</summary>
    public void LoadSkit(BonusSkit bonusSkit)
    {
        SoundSystem.instance?.PlayInterfaceSound(m_OpenSkitSoundId);
        Hide();
        m_Skit?.Show(bonusSkit);
    }

    /// <summary>
    /// The points the child can still spend: the stored points less every change still being counted,
    /// so that two purchases made within one count cannot both be paid from the same points.
    /// </summary>
    public static int PointsLeft() =>
        ScoreManager.instance?.PointsToCome ?? GameManager.instance?.m_CurrentProfile?.m_RemainingScore ?? 0;
}

/// <summary>One skit in the selection: its picture, name, price, start picture and lock.</summary>
public sealed class SkitButton : SceneComponent
{
    /// <summary>The button.</summary>
    public UiButton? m_Button;
    /// <summary>The skit's name (its text id is the skit's id).</summary>
    public LocalizedText? m_SkitNameLocalizedText;
    /// <summary>The price.</summary>
    public UiText? m_Price;
    /// <summary>The coin by the price.</summary>
    public UiImage? m_StartImage;
    /// <summary>The skit's picture.</summary>
    public UiImage? m_Background;
    /// <summary>The veil over a held-back skit.</summary>
    public UiImage? m_LockedBackground;
    /// <summary>The padlock of a held-back skit.</summary>
    public UiImage? m_LockedImage;
    /// <summary>The skit shown.</summary>
    public BonusSkit? m_BonusSkit;

    /// <summary>Picture, price and name of a skit.</summary>
    public void Fill(BonusSkit skit)
    {
        ArgumentNullException.ThrowIfNull(skit);
        if (m_Background != null) m_Background.Picture = skit.m_Sprite;
        if (m_Price != null) m_Price.Text = skit.m_Cost.ToString(CultureInfo.InvariantCulture);
        if (m_SkitNameLocalizedText != null)
        {
            m_SkitNameLocalizedText.m_Id = skit.m_Id;
            m_SkitNameLocalizedText.RefreshLocale();
        }
    }

    /// <summary>Shows or hides the padlock and its veil.</summary>
    public void ShowLock(bool shown)
    {
        m_LockedImage?.Node.SetActive(shown);
        m_LockedBackground?.Node.SetActive(shown);
    }

    /// <summary>The price and the coin take that opacity, keeping their colours.</summary>
    public void AlreadyPurchasedSkitFade(float alpha)
    {
        m_Price?.SetAlpha(alpha);
        m_StartImage?.SetAlpha(alpha);
    }

    /// <summary>Every picture and text of the button takes that opacity; the padlock stays opaque.</summary>
    public void FadeSkitObject(float alpha)
    {
        foreach (var graphic in Node.GetAllInChildren<UiGraphic>(includeInactive: true)) graphic.SetAlpha(alpha);
        m_LockedImage?.SetAlpha(1);
    }
}

internal static class GraphicAlpha
{
    public static void SetAlpha(this UiGraphic graphic, float alpha) => graphic.Alpha = alpha;
}
