using System.Collections;
using Engine.Core;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Games.Stories;

/// <summary>
/// Martin's advice: an introduction invites the child to choose among the advice pictures of the
/// menu; a chosen advice is told with its pictures and its ambiance, its end gives the points, counts
/// the play and comes back to the menu with a shorter introduction. The ambiance plays lower while
/// the game is open, and goes back to its own level when the game is left.
/// </summary>
public sealed class LesConseilsDeMartin : SceneComponent
{
    /// <summary>The menu of advice pictures (its buttons are collected).</summary>
    public Node? m_ClipMenu;
    /// <summary>Points at the end of each advice story.</summary>
    public int m_ScoreWinAtEndAdvice = 10;
    /// <summary>The introduction; its first sequence receives the lines below.</summary>
    public Kovra.Story.Story m_StoryIntro = new();
    /// <summary>Introduction told the first time, and once an advice story has been heard.</summary>
    public List<Comment> m_CommentsIdFirstTime = [], m_CommentsIdOtherTime = [];
    /// <summary>An advice story has been heard in this visit.</summary>
    public bool m_Consulted;
    /// <summary>Ambiance volume while the game is open.</summary>
    public float m_AdvicesAmbientSoundLevel = 0.5f;
    /// <summary>The shorter introduction is to be told.</summary>
    public bool m_IntroAlreadySeen;

    private GameRoot? m_GameRoot;
    private List<UiButton> m_ClipMenuButtons = [];
    private List<AdviceStory> m_AdviceStories = [];
    private string m_HeaderTitleId = string.Empty;
    private float m_StartingAmbientSoundLevel = 1;
    private bool m_startPending, m_started;

    /// <summary>The advice stories under the component.</summary>
    public IReadOnlyList<AdviceStory> AdviceStories => m_AdviceStories;

    /// <summary>The menu's buttons.</summary>
    public IReadOnlyList<UiButton> MenuButtons => m_ClipMenuButtons;

    /// <summary>The ambiance volume remembered when the game started.</summary>
    public float StartingAmbientSoundLevel => m_StartingAmbientSoundLevel;

    /// <inheritdoc />
    protected override void OnCreated() => m_GameRoot = GetInParents<GameRoot>(includeInactive: true);

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (StoryPlacement.WaitsForPlacement(Node)) m_startPending = true;
        else Begin();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!m_startPending || StoryPlacement.WaitsForPlacement(Node)) return;
        m_startPending = false;
        Begin();
    }

    private void Begin()
    {
        m_started = true;
        if (SoundSystem.instance is { } sound)
        {
            m_StartingAmbientSoundLevel = sound.m_AudioSourceAmbient.Volume;
            sound.m_AudioSourceAmbient.Volume = m_AdvicesAmbientSoundLevel;
        }
        m_HeaderTitleId = Header.instance?.m_TitlePage?.m_Id ?? string.Empty;
        m_AdviceStories = GetAllInChildren<AdviceStory>(includeInactive: true);
        DisableAllAdviceStories();
        m_ClipMenuButtons = m_ClipMenu?.GetAllInChildren<UiButton>(includeInactive: true) ?? [];
        EnableIntro(true);
    }

    /// <summary>Hides every sequence of every advice story.</summary>
    public void DisableAllAdviceStories()
    {
        foreach (var advice in m_AdviceStories)
            foreach (var sequence in advice.Sequences) sequence.Node.SetActive(false);
    }

    /// <summary>
    /// Shows or hides the introduction and the menu. The introduction's first sequence gets the
    /// shorter lines once an advice story has been heard, the first-time lines otherwise; shown, it
    /// is told in the footer from the next frame on.
    /// </summary>
    public void EnableIntro(bool enabled)
    {
        if (m_StoryIntro.m_Sequences is [var first, ..])
        {
            first.m_Comments = m_IntroAlreadySeen ? m_CommentsIdOtherTime : m_CommentsIdFirstTime;
            first.Node.SetActive(enabled);
        }
        m_ClipMenu?.SetActive(enabled);
        if (!enabled) return;
        DisableAllAdviceStories();
        StartRoutine(StartIntro());
    }

    /// <summary>Tells the introduction in the footer, a frame after the menu is shown.</summary>
    public IEnumerator StartIntro()
    {
        yield return null;
        if (MessageFooter.instance == null)
        {
            Log.Warning("MessageFooter is missing", this);
            yield break;
        }
        MessageFooter.instance.StartStory(m_StoryIntro);
    }

    /// <summary>Makes the menu's buttons unusable; the scene wires it to the start of the introduction, so the pictures wait while Martin speaks.</summary>
    public void OnEndIntro() => InteractableButtons(false);

    /// <summary>Makes every menu button usable or not.</summary>
    public void InteractableButtons(bool interactable)
    {
        foreach (var button in m_ClipMenuButtons) button.Interactable = interactable;
    }

    /// <summary>Turns every menu button's usable state over.</summary>
    public void InteractableButtons()
    {
        foreach (var button in m_ClipMenuButtons) button.Interactable = !button.Interactable;
    }

    /// <summary>Whether the current child has heard an advice story before (in any visit).</summary>
    public bool AlreadyPlayedTheGame()
    {
        var id = m_GameRoot?.m_Game?.m_Id ?? GameManager.instance?.m_CurrentGame?.m_Id;
        return id != null && GameManager.instance?.m_CurrentProfile?.GetActivityDataById(id) is { m_RepetitionNumber: > 0 };
    }

    /// <summary>
    /// An advice story ended: its points, the play counted (which saves the profile), the shorter
    /// introduction from now on, the ambiance stopped, and back to the menu.
    /// </summary>
    public void AtEndAdvice()
    {
        ScoreManager.instance?.ChangeScore(false, m_ScoreWinAtEndAdvice, 1);
        GameManager.instance?.m_CurrentProfile?.IncrementCurrentActivityData();
        m_Consulted = true;
        m_IntroAlreadySeen = true;
        SoundSystem.instance?.StopAmbient();
        GoIntro();
    }

    /// <summary>Back to the menu: the voice stops, the header's title and return button are the game's again, the introduction is told.</summary>
    public void GoIntro()
    {
        SoundSystem.instance?.StopVoice();
        Header.instance?.EditTitle(m_HeaderTitleId);
        if (UIManager.instance?.m_PreviousPageValue is { } previous) Header.instance?.EditButtonReturn(previous, true);
        EnableIntro(true);
    }

    /// <summary>Tells an advice story: its title in the header, the return button back to the menu, the menu hidden.</summary>
    public void StartAdviceStory(AdviceStory adviceStory)
    {
        ArgumentNullException.ThrowIfNull(adviceStory);
        SoundSystem.instance?.StopVoice();
        if (adviceStory.m_AdviceTitle != null) Header.instance?.EditTitle(adviceStory.m_AdviceTitle.m_Id);
        Header.instance?.EditButtonReturn(GoIntro);
        EnableIntro(false);
        MessageFooter.instance?.StartStory(new Kovra.Story.Story(adviceStory.Sequences));
    }

    /// <summary>Leaving the game: the ambiance goes back to the volume it had before.</summary>
    protected override void OnDisabled()
    {
        if (m_started && SoundSystem.instance is { } sound) sound.m_AudioSourceAmbient.Volume = m_StartingAmbientSoundLevel;
    }
}

/// <summary>One advice story: its title, its menu picture with its sound, its ambiance and its sequences.</summary>
public sealed class AdviceStory : SceneComponent
{
    /// <summary>The game it belongs to.</summary>
    public LesConseilsDeMartin? m_LesConseilsDeMartin;
    /// <summary>The story's title (its id is shown in the header while it is told).</summary>
    public LocalizedText? m_AdviceTitle;
    /// <summary>Its button on the menu.</summary>
    public UiButton? m_ButtonLauncher;
    /// <summary>Interface sound of the button.</summary>
    public string m_VignetteSoundId = "Thumbnail_Click";

    /// <summary>The story's sequences: every sequence under it, hidden ones included, in order.</summary>
    public List<Sequence> Sequences => GetAllInChildren<Sequence>(includeInactive: true);

    /// <summary>The menu button plays its sound, starts the story and its ambiance.</summary>
    protected override void OnCreated()
    {
        if (m_ButtonLauncher == null) return;
        m_ButtonLauncher.OnClick.ReplaceListeners(OnClickLauncher);
    }

    private void OnClickLauncher()
    {
        SoundSystem.instance?.PlayInterfaceSound(m_VignetteSoundId);
        m_LesConseilsDeMartin?.StartAdviceStory(this);
        GetInChildren<PlayMusicOrAmbiance>(includeInactive: true)?.PlayAmbiance();
    }
}

/// <summary>Where a story game waits: loaded from the shell, it runs one frame in its own scene before it is placed on the game page.</summary>
internal static class StoryPlacement
{
    /// <summary>True while the node's game root is still outside the shell.</summary>
    public static bool WaitsForPlacement(Node node) => GameManager.instance != null && node.Root.Get<GameRoot>() != null;
}
