using Engine.Core;
using Engine.UI;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Story;

namespace Kovra.Games.Stories;

/// <summary>
/// Martin's story, the opening game: a row of illustrated scenes told in the footer. After the first
/// scene a large play button invites the child on; the story's end gives the points, marks the first
/// game as played (which opens the other games) and brings in the button back home. The header's
/// replay button tells the current scene again.
/// </summary>
public sealed class HistoireDeMartin : SceneComponent
{
    /// <summary>Leaves the game, as the header's return button does; shown at the end.</summary>
    public UiButton? m_ButtonBackHome;
    /// <summary>The large button shown after the first scene; it goes on with the story.</summary>
    public UiButton? m_ButtonPlayStory;
    /// <summary>Points given at the end of the story.</summary>
    public int m_ScoreEndStory = 50;

    private readonly Kovra.Story.Story m_Story = new();
    private FooterListener? m_footer;
    private RefreshButtonOverride? m_refresh;
    // Loaded from the shell, the scene runs one frame before the game manager places it on the game page.
    private bool m_startPending;
    // The end of the story rewards once per load: going back a scene and letting the story end again does not.
    private bool m_rewarded;

    /// <summary>The story being told.</summary>
    public Kovra.Story.Story CurrentStory => m_Story;

    /// <summary>Whether the end of the story has given its points in this load.</summary>
    public bool Rewarded => m_rewarded;

    /// <summary>
    /// Takes over the header's replay button and listens to the footer while enabled (the game root is
    /// switched off and on as it is placed on the game page, so listening follows that).
    /// </summary>
    protected override void OnEnabled()
    {
        (m_refresh ??= new(OnRefreshButtonClick)).TakeOver();
        (m_footer ??= new(OnEndStory, OnEndSequence, InitializePlayStoryButton)).Listen();
        if (m_startPending && !StoryPlacement.WaitsForPlacement(Node))
        {
            m_startPending = false;
            Begin();
        }
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (StoryPlacement.WaitsForPlacement(Node)) m_startPending = true;
        else Begin();
    }

    private void Begin()
    {
        InitializeBackHomeButton();
        InitializePlayStoryButton();
        InitializeStory();
        StartStory();
    }

    /// <summary>The back-home button: invisible and unusable; pressing it presses the header's return button.</summary>
    public void InitializeBackHomeButton()
    {
        if (m_ButtonBackHome != null) PhaseButtons.Prepare(m_ButtonBackHome, PhaseButtons.PressHeaderReturn);
    }

    /// <summary>The play button: invisible, unusable and hidden; pressing it hides it again and presses the footer's next button.</summary>
    public void InitializePlayStoryButton()
    {
        if (m_ButtonPlayStory == null) return;
        PhaseButtons.Prepare(m_ButtonPlayStory, OnClickPlayStory);
        m_ButtonPlayStory.Node.SetActive(false);
    }

    private void OnClickPlayStory()
    {
        InitializePlayStoryButton();
        MessageFooter.instance?.m_RightButton.OnClick.Invoke();
    }

    /// <summary>The story's scenes are every sequence under the component, hidden ones included, in order.</summary>
    public void InitializeStory()
    {
        m_Story.m_Sequences.Clear();
        m_Story.m_Sequences.AddRange(GetAllInChildren<Sequence>(includeInactive: true));
    }

    /// <summary>Tells the story in the footer.</summary>
    public void StartStory()
    {
        if (MessageFooter.instance == null)
        {
            Log.Warning("MessageFooter is missing", this);
            return;
        }
        MessageFooter.instance.StartStory(m_Story);
    }

    /// <summary>Hides every scene of the story.</summary>
    public void HideSequences() => m_Story.HideAllSequences();

    /// <summary>
    /// A scene ended: before the last one the back-home button is hidden again (so going back and forth
    /// keeps it for the very end); after the first one the play button appears and fades in.
    /// </summary>
    public void OnEndSequence()
    {
        var footer = MessageFooter.instance;
        if (footer == null || footer.m_CurrentStory != m_Story) return;
        if (m_Story.m_Sequences.Count == footer.m_CurrentIndexSequence + 2) InitializeBackHomeButton();
        if (footer.m_CurrentIndexSequence == 0 && m_ButtonPlayStory != null)
        {
            m_ButtonPlayStory.Node.SetActive(true);
            UIManager.instance?.FadeButton(m_ButtonPlayStory, 1, 1, true);
        }
    }

    /// <summary>The header's replay button: the play button hides and the current scene is told again.</summary>
    public void OnRefreshButtonClick()
    {
        InitializePlayStoryButton();
        MessageFooter.instance?.ReplaySequence();
    }

    /// <summary>
    /// The story ended: the points, the back-home button, the first game marked as played and the play
    /// counted (which saves the profile). Points and the count come once per load of the scene.
    /// </summary>
    public void OnEndStory()
    {
        var footer = MessageFooter.instance;
        if (footer != null && footer.m_CurrentStory != m_Story) return;
        if (m_ButtonBackHome != null) PhaseButtons.FadeIn(m_ButtonBackHome, resetFade: false);
        if (m_ButtonPlayStory != null) m_ButtonPlayStory.Node.SetActive(false);
        if (m_rewarded) return;
        m_rewarded = true;
        ScoreManager.instance?.ChangeScore(false, m_ScoreEndStory, 1);
        var profile = GameManager.instance?.m_CurrentProfile;
        if (profile == null) return;
        profile.m_PlayedFirstGame = true;
        profile.IncrementCurrentActivityData();
    }

    /// <summary>Stops listening and gives the header's replay button back.</summary>
    protected override void OnDisabled()
    {
        m_footer?.Stop();
        m_refresh?.GiveBack();
    }
}
