using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Timing;
using Engine.UI;

namespace Kovra.Localization;

/// <summary>
/// A button showing the current language's flag. A tap slides out a list with the flags of the
/// other languages; choosing one changes the language, greets in English or French, and slides the
/// list back. The choice is remembered for the next starts as the language selector's is (a menu
/// may be set to change the language for this run only).
/// </summary>
public sealed class MenuButton_Language : SceneComponent, ILocalizedText
{
    /// <summary>Horizontal position of the list before its first slide (further left when the list is wider, so it is always out of view).</summary>
    public const float HiddenStartPosition = -512;

    /// <summary>Shows the current language's flag.</summary>
    public UiImage? m_MenuLanguageIcon;

    /// <summary>The sliding list of flags (its horizontal position is 0 when shown, minus its width when hidden).</summary>
    public RectLayout? m_LanguageList;

    /// <summary>Slide duration in seconds.</summary>
    public float m_LanguageList_AnimDuration = 0.3f;

    /// <summary>Slide easing, from 0 to 1.</summary>
    public Curve m_LanguageList_AnimCurve = Curve.EaseInOut01;

    /// <summary>The list is out of view.</summary>
    public bool m_LanguageList_Hidden = true;

    /// <summary>A slide is running.</summary>
    public bool m_LanguageList_IsAnimating;

    /// <summary>The flags of the list (collected when the menu starts).</summary>
    public LanguageIcon[] m_LanguageIcons = [];

    /// <summary>Welcome sound for English.</summary>
    public string m_EnglishSoundId = "ACCUEIL_EN";

    /// <summary>Welcome sound for French.</summary>
    public string m_FrenchSoundId = "ACCUEIL_FR";

    /// <summary>Remember the choice for the next starts, as the language selector does.</summary>
    public bool m_RememberChoice = true;

    private RoutineHandle? m_slide;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (m_LanguageList != null)
        {
            SetListPosition(MathF.Min(HiddenStartPosition, -m_LanguageList.Rect.Width));
            m_LanguageIcons = [.. m_LanguageList.Node.GetAllInChildren<LanguageIcon>()];
            foreach (var icon in m_LanguageIcons) icon.m_MenuButton_Language ??= this;
        }
        m_LanguageList_Hidden = true;
        LocalizationManager.instance?.RegisterLocalizedText(this);
        RefreshLanguageIcons();
    }

    /// <summary>Hides the flag of the current language in the list (it shows on the menu button instead) and shows the others.</summary>
    public void RefreshLanguageIcons()
    {
        var current = LocalizationManager.GetCurrentLanguage();
        foreach (var icon in m_LanguageIcons)
        {
            var isCurrent = icon.m_LanguageType == current;
            icon.Node.SetActive(!isCurrent);
            if (isCurrent && m_MenuLanguageIcon != null && icon.m_Image != null) m_MenuLanguageIcon.Picture = icon.m_Image.Picture;
        }
    }

    /// <summary>Slides the list in or out; ignored while a slide runs.</summary>
    public void ToggleLanguageSelection()
    {
        if (m_LanguageList_IsAnimating || m_LanguageList == null) return;
        m_LanguageList_Hidden = !m_LanguageList_Hidden;
        var width = m_LanguageList.Rect.Width;
        if (!m_LanguageList_Hidden)
        {
            SetListPosition(-width);
            RefreshLanguageIcons();
            m_slide = StartRoutine(AnimateLanguageList(0));
        }
        else
        {
            m_slide = StartRoutine(AnimateLanguageList(-width));
        }
    }

    /// <summary>Puts the list out of view at once (a running slide is stopped).</summary>
    public void HideLanguageSelection()
    {
        StopRoutine(m_slide);
        m_LanguageList_IsAnimating = false;
        if (m_LanguageList != null) SetListPosition(-m_LanguageList.Rect.Width);
        m_LanguageList_Hidden = true;
    }

    /// <summary>Changes the language (remembered unless the menu is for this run only), greets in English or French, refreshes the flags and closes the list.</summary>
    public void SetLanguage(LanguageType languageType)
    {
        if (!LanguageSwitch.Apply(languageType, m_EnglishSoundId, m_FrenchSoundId, this)) return;
        if (m_RememberChoice) LanguageSelector.Remember(languageType);
        RefreshLanguageIcons();
        ToggleLanguageSelection();
    }

    /// <summary>Moves the list horizontally to an end position, eased by the curve over the slide duration.</summary>
    public IEnumerator AnimateLanguageList(float end)
    {
        m_LanguageList_IsAnimating = true;
        var start = m_LanguageList!.AnchoredPosition.X;
        var p = 0f;
        while (p < 1)
        {
            p = m_LanguageList_AnimDuration > 0 ? MathF.Min(1, p + Clock.Delta / m_LanguageList_AnimDuration) : 1;
            SetListPosition(float.Lerp(start, end, m_LanguageList_AnimCurve.Evaluate(p)));
            yield return null;
        }
        m_LanguageList_IsAnimating = false;
    }

    private void SetListPosition(float x)
    {
        if (m_LanguageList != null) m_LanguageList.AnchoredPosition = new Vector2(x, m_LanguageList.AnchoredPosition.Y);
    }

    /// <summary>Called by the localization manager on every language change: the menu button always shows the current flag.</summary>
    void ILocalizedText.RefreshLocale() => RefreshLanguageIcons();

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        // A slide cut short by the page closing must not leave the menu locked.
        m_LanguageList_IsAnimating = false;
        if (!m_LanguageList_Hidden) HideLanguageSelection();
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => LocalizationManager.instance?.RemoveLocalizedTextFromList(this);
}
