using Engine.Core;
using Engine.UI;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Games.Memory;

/// <summary>The memory game's phases: the introduction, the synthesis and an information phase reached from the synthesis.</summary>
public sealed class PhaseManager_Memory : PhaseManager
{
    /// <summary>The information phase.</summary>
    public InfoStory? m_InfoStory;

    /// <summary>Hides the information, then shows the introduction.</summary>
    public override void ShowIntro()
    {
        m_InfoStory?.Node.SetActive(false);
        base.ShowIntro();
    }

    /// <summary>Hides the information, then shows the synthesis.</summary>
    public override void ShowSynthesis()
    {
        m_InfoStory?.Node.SetActive(false);
        base.ShowSynthesis();
    }

    /// <summary>Hides every phase page, the information included.</summary>
    public override void HideAllPhasePages()
    {
        base.HideAllPhasePages();
        m_InfoStory?.Node.SetActive(false);
    }

    /// <summary>Puts the synthesis and the introduction away and shows the information (the panel stays as it is).</summary>
    public override void ShowInfos()
    {
        m_SynthesisStory?.Node.SetActive(false);
        m_IntroStory?.Node.SetActive(false);
        m_InfoStory?.Node.SetActive(true);
    }
}

/// <summary>The memory game's introduction: its start button shows the play page and starts the game.</summary>
public sealed class IntroStory_Memory : IntroStory
{
    /// <summary>The play page.</summary>
    public Page? m_MemoryPage;
    /// <summary>The game's phase manager.</summary>
    public PhaseManager? m_PhaseManager;

    /// <summary>Ends the introduction, shows the play page, starts the game and puts the phase pages away.</summary>
    public override void OnClickValidateIntro()
    {
        base.OnClickValidateIntro();
        m_MemoryPage?.Show();
        JoueAvecMaitreQuenottes.instance?.StartGame();
        (m_PhaseManager ?? GetInParents<PhaseManager>(includeInactive: true))?.HideAllPhasePages();
    }
}

/// <summary>The memory game's information phase: its replay button plays the game again.</summary>
public sealed class InfoStory_Memory : InfoStory
{
    /// <summary>Plays the game again without a new introduction.</summary>
    public override void OnClickReplayButton() => JoueAvecMaitreQuenottes.instance?.ResetGame();
}

/// <summary>
/// The memory game's synthesis: its first line depends on how far the child got (the grade of the
/// last completed level, or the winning lines and the closed locker when every level was cleared);
/// the information, home and replay buttons appear as the story draws to its end.
/// </summary>
public sealed class SynthesisStory_Memory : SynthesisStory
{
    /// <summary>The lines of a won game.</summary>
    public List<Comment> m_GameWonComments = [];
    /// <summary>Plays the game again.</summary>
    public UiButton? m_ReplayButton;
    /// <summary>Opens the information phase.</summary>
    public UiButton? m_InfoButton;
    /// <summary>The pictures behind the first and the second sequence.</summary>
    public UiImage? m_FirstSequenceBackground, m_SecondSequenceBackground;
    /// <summary>The backgrounds of a game that ended on the countdown and of a won game.</summary>
    public Picture? m_LockerOpened, m_LockerClosed;
    /// <summary>The sequence whose lines depend on the result.</summary>
    public Sequence? m_FirstSynthesisSequence;
    /// <summary>Told after the line of a grade: the story then waits for the footer's next arrow, and the guide says to tap it.</summary>
    public Comment? m_NextArrowComment;

    // The first sequence's own lines, kept so that every play starts from them again.
    private List<Comment>? m_authoredFirstComments;

    /// <summary>Chooses the first lines, then builds and tells the story and counts the play.</summary>
    public override void Initialize()
    {
        SetFirstSequence();
        base.Initialize();
    }

    /// <summary>The first sequence's lines and the background, from the grade reached and whether the game was won.</summary>
    public void SetFirstSequence()
    {
        SetBackground(m_LockerOpened);
        if (m_FirstSynthesisSequence != null)
        {
            m_authoredFirstComments ??= m_FirstSynthesisSequence.m_Comments;
            m_FirstSynthesisSequence.m_Comments = m_authoredFirstComments;
        }
        var game = JoueAvecMaitreQuenottes.instance;
        var grade = game?.m_CurrentMaxLevel ?? 0;
        if (grade is >= 0 and <= 2) GameOverSequence(grade);
        if (game is { m_GameWon: true })
        {
            GameWonSequence();
            SetBackground(m_LockerClosed);
        }
    }

    /// <summary>A new play: the synthesis will be told and counted again, its information button hidden until its turn.</summary>
    public override void ResetForNewPlay()
    {
        base.ResetForNewPlay();
        m_InfoButton?.Node.SetActive(false);
    }

    /// <summary>The first sequence tells the synthesis line of a grade (then, when there is one, the line asking for the next arrow).</summary>
    public void GameOverSequence(int grade)
    {
        if (m_FirstSynthesisSequence == null) return;
        if (grade < 0 || grade >= m_SynthesisComments.Count)
        {
            Log.Error($"The memory synthesis has no line for grade {grade}.", this);
            return;
        }
        m_FirstSynthesisSequence.m_Comments = m_NextArrowComment is { } next ? [m_SynthesisComments[grade], next] : [m_SynthesisComments[grade]];
    }

    /// <summary>The first sequence tells the winning lines.</summary>
    public void GameWonSequence()
    {
        if (m_FirstSynthesisSequence != null) m_FirstSynthesisSequence.m_Comments = m_GameWonComments;
    }

    /// <summary>Shows a picture on both sequence backgrounds.</summary>
    public void SetBackground(Picture? picture)
    {
        if (m_FirstSequenceBackground != null) m_FirstSequenceBackground.Picture = picture;
        if (m_SecondSequenceBackground != null) m_SecondSequenceBackground.Picture = picture;
    }

    /// <summary>Hides the home and the replay buttons (invisible, unusable) and wires them.</summary>
    public override void InitializeButtons()
    {
        base.InitializeButtons();
        InitializeReplayButton();
    }

    /// <summary>The replay button: invisible, unusable, leading to <see cref="OnClickReplayButton"/>.</summary>
    public void InitializeReplayButton()
    {
        if (m_ReplayButton != null) PhaseButtons.Prepare(m_ReplayButton, OnClickReplayButton);
    }

    /// <summary>The information button: invisible, unusable, leading to <see cref="OnClickInfoButton"/>.</summary>
    public void InitializeInfoButton()
    {
        if (m_InfoButton != null) PhaseButtons.Prepare(m_InfoButton, OnClickInfoButton);
    }

    /// <summary>
    /// At the end of the third-to-last sequence the information button is readied; at the end of the
    /// second-to-last it appears (the home and replay buttons are hidden again, so going back and
    /// forth keeps them for the very end).
    /// </summary>
    public override void OnEndSequence()
    {
        var footer = MessageFooter.instance;
        if (footer == null) return;
        var ended = footer.m_CurrentIndexSequence;
        var count = m_Story.m_Sequences.Count;
        if (ended == count - 2)
        {
            InitializeButtons();
            if (m_InfoButton != null)
            {
                m_InfoButton.Node.SetActive(true);
                UIManager.instance?.FadeButton(m_InfoButton, 1, 0.5f, false);
                m_InfoButton.Interactable = true;
            }
        }
        if (ended == count - 3) InitializeInfoButton();
    }

    /// <summary>At the end of the story the home button, then the replay button, fade in and become usable.</summary>
    public override void OnEndStory()
    {
        base.OnEndStory();
        if (m_ReplayButton == null) return;
        // Not restarting the fade that the home button has just begun, so that both come in.
        UIManager.instance?.FadeButton(m_ReplayButton, 1, 1, false);
        m_ReplayButton.Interactable = true;
    }

    /// <summary>Stops the voice and opens the information phase.</summary>
    public void OnClickInfoButton()
    {
        SoundSystem.instance?.StopVoice();
        m_PhaseManager?.ShowInfos();
    }

    /// <summary>Puts the phase pages away and plays the game again.</summary>
    public void OnClickReplayButton()
    {
        m_PhaseManager?.HideAllPhasePages();
        JoueAvecMaitreQuenottes.instance?.ResetGame();
    }
}
