using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Timing;
using Engine.UI;
using Kovra.Localization;
using Kovra.Shell;
using Kovra.Sound;

namespace Kovra.Story;

/// <summary>
/// The strip at the bottom of the screen where the guide tells stories: one line of text at a time,
/// its spoken clip, the sequence's picture animating, and a previous and a next button. Lines of a
/// sequence follow each other as soon as the voice has finished; at the end of a sequence the story
/// waits for the next button; with sound muted every line waits for it. The next button pulses and
/// chimes when it becomes available. One footer lives in the shell and serves every page and game.
/// </summary>
public sealed class MessageFooter : SceneComponent
{
    private static readonly SingleInstance<MessageFooter> s_Instance = new("Multiple MessageFooter Found");

    /// <summary>The single instance.</summary>
    public static MessageFooter? instance => s_Instance.Current;

    /// <summary>Raised when a line starts, after its text and animation are set.</summary>
    public static event Action? OnNewCommentAvailable;
    /// <summary>Raised after the last line of every sequence and its pause, before the sequence's own end event.</summary>
    public static event Action? OnEndSequence;
    /// <summary>Raised after the last line of the story's last sequence.</summary>
    public static event Action? OnEndStory;
    /// <summary>Raised when the next button is clicked, before the story goes on.</summary>
    public static event Action? OnClickShowCommentNextButton;

    static MessageFooter() => EngineContext.OnNewApplication(() =>
    {
        OnNewCommentAvailable = null;
        OnEndSequence = null;
        OnEndStory = null;
        OnClickShowCommentNextButton = null;
    });

    /// <summary>The previous button (left) and the next button (right).</summary>
    public UiButton m_LeftButton = null!, m_RightButton = null!;
    /// <summary>The parts of the buttons the pulse scales.</summary>
    public Transform m_LeftButtonTransform = null!, m_RightButtonTransform = null!;
    /// <summary>The line's text.</summary>
    public LocalizedText m_LocalizedTextMessage = null!;
    /// <summary>How long a line is shown before its pause when sound is muted; restored at <see cref="Hide"/>.</summary>
    public float m_MessageDurationIfMute = 4;
    /// <summary>Pause after a spoken clip has ended.</summary>
    public float m_DelayAfterVoiceEnd = 0.5f;
    /// <summary>Interface sound played when the next button becomes available.</summary>
    public string m_ButtonsAudioId = "FOOTER_Cue";
    /// <summary>Interface sound of a next button click.</summary>
    public string m_ButtonsAudioNextPage = "BUTTON_NextPage";
    /// <summary>Interface sound of a previous button click.</summary>
    public string m_ButtonsAudioPreviousPage = "BUTTON_PreviousPage";
    /// <summary>Amplitude of the pulse (added scale).</summary>
    public float m_AnimationMaxSize = 0.12f;
    /// <summary>Speed factor of the pulse.</summary>
    public float m_AnimationSpeed = 2;
    /// <summary>The countdown flower created for a repeated line.</summary>
    public NodeTemplate? m_CountdownFlowerPrefab;
    /// <summary>Whether the next-button cue (pulse and sound) is given.</summary>
    public bool m_PlayButtonSound = true;
    /// <summary>The flower on screen.</summary>
    public Node? m_CountdownFlowerInstantiate;
    /// <summary>Lines started since the flower appeared.</summary>
    public int m_CommentAfterCountdownInitialize;
    /// <summary>Where the storyteller stands in the story; the four members below read and write it.</summary>
    public StoryPosition Position { get; } = new();
    /// <summary>Index of the sequence being told.</summary>
    public int m_CurrentIndexSequence { get => Position.Sequence; set => Position.Sequence = value; }
    /// <summary>Index of the line being told; -1 while a replay of the sequence is asked for and not yet begun.</summary>
    public int m_CurrentIndexComment { get => Position.ReplayRequested ? -1 : Position.Comment; set => Position.Comment = value; }
    /// <summary>The storyteller may go on to the next line.</summary>
    public bool m_ContinueStory { get => Position.ContinueRequested; set => Position.ContinueRequested = value; }
    /// <summary>The story being told.</summary>
    public Story? m_CurrentStory { get => Position.Story; set => Position.Story = value; }
    /// <summary>The storyteller, the line being told and the pulse.</summary>
    public RoutineHandle? m_StorytellerCoroutine, m_SequenceCoroutine, m_PingPongAnimation;
    /// <summary>The id of the text shown.</summary>
    public string m_CurrentTextID = string.Empty;
    /// <summary>Set once <see cref="Initialize"/> has run.</summary>
    public bool m_Initialized;
    /// <summary>The authored <see cref="m_MessageDurationIfMute"/>, recorded at <see cref="Initialize"/>.</summary>
    public float m_DefaultMessageDurationIfMute;
    /// <summary>
    /// The guide shown beside the text. It takes the trigger of every line that names one, as the
    /// sequence's own animation does, and talks while the voice plays.
    /// </summary>
    public AnimController? m_GuideAnimator;

    /// <summary>The id of the text shown.</summary>
    public string CurrentTextID => m_CurrentTextID;

    private static bool IsMuted => SoundSystem.instance?.g_IsMute.Value ?? false;

    // ---------------------------------------------------------------- set-up

    /// <summary>Becomes the instance (a second footer destroys itself), records the mute duration and hides the footer.</summary>
    public void Initialize()
    {
        if (!s_Instance.Claim(this)) return;
        m_DefaultMessageDurationIfMute = m_MessageDurationIfMute;
        Node.SetActive(false);
        m_Initialized = true;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (!m_Initialized) Initialize();
    }

    /// <inheritdoc />
    protected override void OnEnabled() => ResetButtonListeners();

    private void ResetButtonListeners()
    {
        if (m_LeftButton != null)
        {
            m_LeftButton.OnClick.ClearAll();
            m_LeftButton.OnClick.AddListener(PreviousChapter);
        }
        if (m_RightButton != null)
        {
            m_RightButton.OnClick.ClearAll();
            m_RightButton.OnClick.AddListener(NextChapter);
        }
    }

    // ---------------------------------------------------------------- telling

    /// <summary>Shows the footer and tells a story from its first line.</summary>
    public void StartStory(Story story)
    {
        ArgumentNullException.ThrowIfNull(story);
        Node.SetActive(true);
        StopRoutine(m_StorytellerCoroutine);
        StopRoutine(m_SequenceCoroutine);
        if (story.m_PlayAtOnce) m_PlayButtonSound = false;
        m_StorytellerCoroutine = StartRoutine(StorytellerStart(story, 0, 0));
    }

    /// <summary>Tells one sequence (wrapped in a new story).</summary>
    public void ShowSequence(Sequence sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        StartStory(new Story([sequence]));
    }

    /// <summary>Shows a text and nothing else: every routine and the voice stop and both buttons become unavailable.</summary>
    public void DisplayTextOnly(string textID)
    {
        StopAllRoutines();
        m_StorytellerCoroutine = m_SequenceCoroutine = m_PingPongAnimation = null;
        SoundSystem.instance?.StopVoice();
        SetButtonsInteractableTo(false);
        ResetPingPongAnimation();
        SetMessageContent(textID);
    }

    /// <summary>Stops the telling, blanks the text, stops the voice and hides the footer (a flower on screen stays).</summary>
    public void Hide()
    {
        StopAllRoutines();
        m_StorytellerCoroutine = m_SequenceCoroutine = null;
        SetButtonsInteractableTo(false);
        ResetPingPongAnimation();
        SetMessageContent("EmptyText");
        SoundSystem.instance?.StopVoice();
        m_MessageDurationIfMute = m_DefaultMessageDurationIfMute;
        Node.SetActive(false);
    }

    /// <summary>Tells the current sequence again from its first line.</summary>
    public void ReplaySequence()
    {
        SoundSystem.instance?.StopVoice();
        Position.RequestReplay();
    }

    /// <summary>Destroys the flower on screen, if any.</summary>
    public void DestroyCountdownFlower()
    {
        if (m_CountdownFlowerInstantiate != null) World.Destroy(m_CountdownFlowerInstantiate);
        m_CountdownFlowerInstantiate = null;
    }

    /// <summary>The reaction to a change of the mute flag: the cue follows it, muting stops the voice and frees the next button.</summary>
    public void OnMute()
    {
        var muted = IsMuted;
        m_PlayButtonSound = !muted;
        if (muted) SoundSystem.instance?.StopVoice();
        if (m_CurrentStory != null && !m_CurrentStory.m_PlayAtOnce && m_RightButton != null && !m_RightButton.Interactable)
            SetButtonsInteractableToWithStory(m_CurrentStory, m_PlayButtonSound);
    }

    /// <summary>Removes every subscriber of <see cref="OnEndStory"/>.</summary>
    public static void UnsubscribeOnEndStoryEvent() => OnEndStory = null;

    /// <summary>Removes every subscriber of <see cref="OnEndSequence"/>.</summary>
    public static void UnsubscribeOnEndSequenceEvent() => OnEndSequence = null;

    // ---------------------------------------------------------------- buttons

    /// <summary>Both buttons to one value; when false the pulse stops too.</summary>
    public void SetButtonsInteractableTo(bool interactable)
    {
        if (m_LeftButton != null) m_LeftButton.Interactable = interactable;
        if (m_RightButton != null) m_RightButton.Interactable = interactable;
        if (!interactable) ResetPingPongAnimation();
    }

    /// <summary>The previous button to one value, the next button (with its cue) to the other.</summary>
    public void SetButtonsInteractableTo(bool previous, bool next)
    {
        SetPreviousButtonInteractableTo(previous);
        SetNextButtonInteractableTo(next);
    }

    /// <summary>Sets the previous button.</summary>
    public void SetPreviousButtonInteractableTo(bool interactable)
    {
        if (m_LeftButton != null) m_LeftButton.Interactable = interactable;
    }

    /// <summary>Sets the next button; when it becomes available with sound on and the cue wanted, it pulses and chimes.</summary>
    public void SetNextButtonInteractableTo(bool interactable)
    {
        if (m_RightButton != null) m_RightButton.Interactable = interactable;
        if (interactable && !IsMuted && m_PlayButtonSound)
        {
            StartButtonsPingPongScale(false, true);
            SoundSystem.instance?.PlayInterfaceSound(m_ButtonsAudioId);
        }
        else ResetPingPongAnimation();
    }

    /// <summary>Recomputes both buttons for the position in a story.</summary>
    public void SetButtonsInteractableToWithStory(Story story, bool playSound)
    {
        ArgumentNullException.ThrowIfNull(story);
        m_PlayButtonSound = playSound;
        SetPreviousButtonInteractableTo(Position.PreviousAvailable(story));
        switch (Position.NextButton(story, IsMuted))
        {
            case NextButtonRule.MakeUnavailable:
                SetNextButtonInteractableTo(false);
                break;
            case NextButtonRule.Offer when !story.m_PlayAtOnce && m_RightButton != null && !m_RightButton.Interactable:
                SetNextButtonInteractableTo(true);
                break;
        }
    }

    /// <summary>The next button: the story goes on.</summary>
    public void NextChapter()
    {
        SoundSystem.instance?.StopNoise();
        OnClickShowCommentNextButton?.Invoke();
        SoundSystem.instance?.PlayInterfaceSound(m_ButtonsAudioNextPage);
        Position.ContinueRequested = true;
        SetNextButtonInteractableTo(false);
    }

    /// <summary>The previous button: back one sequence (or the first one again), from its first line.</summary>
    public void PreviousChapter()
    {
        StopRoutine(m_StorytellerCoroutine);
        StopRoutine(m_SequenceCoroutine);
        var story = m_CurrentStory;
        if (story != null && m_CurrentIndexSequence >= 0 && m_CurrentIndexSequence < story.m_Sequences.Count)
        {
            var sequence = story.m_Sequences[m_CurrentIndexSequence];
            if (sequence.m_EventToInvokeAtBackSequenceIsAvailable) sequence.m_EventToInvokeAtBackSequence.Invoke();
        }
        SoundSystem.instance?.StopVoice();
        Position.StepBack();
        SoundSystem.instance?.PlayInterfaceSound(m_ButtonsAudioPreviousPage);
        if (story != null && Node.ActiveInHierarchy) m_StorytellerCoroutine = StartRoutine(StorytellerStart(story, Position.Sequence, 0));
    }

    // ---------------------------------------------------------------- pulse

    /// <summary>
    /// Pulses the asked buttons. Asking for both while a pulse runs stops it (the request toggles);
    /// any other request starts the asked pulse afresh.
    /// </summary>
    public void StartButtonsPingPongScale(bool doItForLeftButton, bool doItForRightButton)
    {
        var wasRunning = m_PingPongAnimation is { IsRunning: true };
        ResetPingPongAnimation();
        if (doItForLeftButton && doItForRightButton)
        {
            if (wasRunning) return;
            StartPulse(m_LeftButtonTransform, m_RightButtonTransform);
        }
        else if (doItForLeftButton) StartPulse(m_LeftButtonTransform, null);
        else if (doItForRightButton) StartPulse(m_RightButtonTransform, null);
    }

    private void StartPulse(Transform? first, Transform? second)
    {
        if (!Node.ActiveInHierarchy) return;
        m_PingPongAnimation = StartRoutine(StartPingPongScale(first, second));
    }

    private IEnumerator StartPingPongScale(Transform? first, Transform? second)
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            var p = PingPong(Clock.Time * m_AnimationMaxSize * m_AnimationSpeed, m_AnimationMaxSize);
            var scale = new System.Numerics.Vector3(1 + p, 1 + p, 1);
            if (first != null) first.LocalScale = scale;
            if (second != null) second.LocalScale = scale;
        }
    }

    /// <summary>Rises from 0 to <paramref name="length"/> as x goes from 0 to length, falls back by 2 × length, and repeats.</summary>
    public static float PingPong(float x, float length)
    {
        if (length <= 0) return 0;
        var period = 2 * length;
        var m = x % period;
        if (m < 0) m += period;
        return m <= length ? m : period - m;
    }

    /// <summary>Stops a running pulse and puts both buttons back at scale 1.</summary>
    public void ResetPingPongAnimation()
    {
        if (m_PingPongAnimation == null) return;
        StopRoutine(m_PingPongAnimation);
        m_PingPongAnimation = null;
        if (m_LeftButtonTransform != null) m_LeftButtonTransform.LocalScale = System.Numerics.Vector3.One;
        if (m_RightButtonTransform != null) m_RightButtonTransform.LocalScale = System.Numerics.Vector3.One;
    }

    // ---------------------------------------------------------------- the storyteller

    private IEnumerator StorytellerStart(Story story, int firstSequence, int firstComment)
    {
        var at = Position;
        SetButtonsInteractableTo(false);
        ResetPingPongAnimation();
        at.Story = story;
        for (at.Sequence = firstSequence; at.Sequence < story.m_Sequences.Count; at.Sequence++)
        {
            var sequence = story.m_Sequences[at.Sequence];
            sequence.Initialize();
            story.HideAllSequences();
            ResetButtonListeners();
            at.ContinueRequested = false;
            if (sequence.m_EventToInvokeAtStartSequenceIsAvailable) sequence.m_EventToInvokeAtStartSequence.Invoke();

            // The line count is read afresh each time: an end-of-sequence listener may refill the list.
            for (at.Comment = firstComment; at.Comment < sequence.m_Comments.Count; at.NextLine())
            {
                var index = at.Comment;
                if (index == 0 && sequence.m_Comments.Count > 1) SetButtonsInteractableToWithStory(story, m_PlayButtonSound);

                if (m_CountdownFlowerInstantiate != null)
                {
                    if (m_CommentAfterCountdownInitialize == 1) DestroyCountdownFlower();
                    else m_CommentAfterCountdownInitialize++;
                }
                at.ContinueRequested = false;
                story.HideSequence(at.Sequence + 1);

                var comment = sequence.m_Comments[index];
                if (!string.IsNullOrEmpty(comment.m_AudioID)) SoundSystem.instance?.PlayInterfaceSound(comment.m_AudioID);
                if (comment.m_CommentEvent.m_EventToInvokeIsAvailable) comment.m_CommentEvent.m_Event.Invoke();

                var speak = !IsMuted || story.m_PlayAtOnce;
                m_SequenceCoroutine = speak
                    ? StartRoutine(PlaySequence(sequence, index, true, m_DelayAfterVoiceEnd, GameName()))
                    : StartRoutine(PlaySequence(sequence, index, false, m_MessageDurationIfMute, string.Empty));
                if (m_SequenceCoroutine.IsRunning) yield return m_SequenceCoroutine;
                // A replay asked for while the line was told starts the sequence again at once.
                if (at.ReplayRequested) continue;
                if (speak)
                {
                    if (index + 1 < sequence.m_Comments.Count) at.ContinueRequested = true;
                    if (IsMuted) at.ContinueRequested = false;
                }

                SetButtonsInteractableToWithStory(story, m_PlayButtonSound);
                yield return Wait.Seconds(comment.m_AdditionalDelay);

                if (at.IsLastLine(sequence.m_Comments.Count))
                {
                    OnEndSequence?.Invoke();
                    if (sequence.m_EventToInvokeAtEndSequenceIsAvailable) sequence.m_EventToInvokeAtEndSequence.Invoke();
                    if (sequence.m_EventToInvokeAtNextButtonClickIsAvailable)
                    {
                        var ended = sequence;
                        m_RightButton.OnClick.AddListener(() => ended.m_EventToInvokeAtLastNextButtonClick.Invoke());
                        SetNextButtonInteractableTo(true);
                    }
                    if (at.Sequence == story.m_Sequences.Count - 1) OnEndStory?.Invoke();
                }
                if (story.m_PlayAtOnce) at.ContinueRequested = true;

                while (true)
                {
                    var go = at.ContinueRequested;
                    yield return null;
                    if (go) break;
                }
            }
        }
        yield return null;
        m_StorytellerCoroutine = null;
    }

    // The name of the game on the game page (the game under it, or in the shell's 3D holder).
    private static string GameName()
    {
        var ui = UIManager.instance;
        if (ui?.GetPageByIsPageValue(ui.GetPageValueByIsName("Game")) is not Page_Game page) return string.Empty;
        var root = page.Node.GetInChildren<GameRoot>(includeInactive: true)
            ?? GameManager.instance?.m_3DGameContent?.GetInChildren<GameRoot>(includeInactive: true);
        return root?.m_Game?.Name ?? string.Empty;
    }

    private IEnumerator PlaySequence(Sequence sequence, int commentIndex, bool speak, float endPause, string gameName)
    {
        var comment = sequence.m_Comments[commentIndex];
        SetMessageContent(comment.Id);
        if (sequence.m_Animator != null)
        {
            if (!string.IsNullOrEmpty(comment.TriggerAnimationName)) sequence.PlayAnimation(comment.TriggerAnimationName);
            else sequence.PlayDefaultAnimation();
        }
        else
        {
            Log.Warning("Animator not found", sequence);
            sequence.Node.SetActive(true);
        }
        if (m_GuideAnimator != null && m_GuideAnimator != sequence.m_Animator && !string.IsNullOrEmpty(comment.TriggerAnimationName)
            && m_GuideAnimator.Asset?.Triggers.Contains(comment.TriggerAnimationName) == true)
            m_GuideAnimator.Fire(comment.TriggerAnimationName);
        OnNewCommentAvailable?.Invoke();

        if (!speak || string.IsNullOrEmpty(comment.Id))
        {
            yield return Wait.Seconds(endPause);
            yield break;
        }
        if (comment.Repetition >= 1)
        {
            m_CommentAfterCountdownInitialize = 0;
            var flower = SpawnFlower(comment.Repetition);
            for (var i = 0; i < comment.Repetition; i++)
            {
                if (!IsMuted) yield return Wait.Seconds(0.5f);
                yield return TellOnce(sequence, comment, gameName);
                yield return Wait.Until(VoiceDoneAndNotPaused);
                yield return Wait.Seconds(endPause);
                flower?.RepetitionTrigger();
            }
            yield return Wait.Seconds(endPause);
            yield break;
        }
        if (!IsMuted) yield return Wait.Seconds(0.5f);
        yield return TellOnce(sequence, comment, gameName);
        yield return Wait.Until(VoiceDoneAndNotPaused);
        yield return Wait.Seconds(endPause);
    }

    private CountdownFlower? SpawnFlower(int repetitions)
    {
        if (m_CountdownFlowerPrefab == null)
        {
            Log.Warning("The countdown flower template is missing; the line is repeated without it.", this);
            return null;
        }
        var node = World.Spawn(m_CountdownFlowerPrefab);
        var flower = node.GetInChildren<CountdownFlower>(includeInactive: true);
        flower?.InitializeRepetition(repetitions);
        m_CountdownFlowerInstantiate = node;
        return flower;
    }

    private static IEnumerator TellOnce(Sequence sequence, Comment comment, string gameName)
    {
        // The wait on the voice that follows lets one frame pass before the channel is watched.
        if (sequence.m_PlayVoicesAudio) SoundSystem.instance?.PlayVoice(comment.Id, gameName);
        else yield return Wait.Seconds(comment.m_AdditionalDelay);
    }

    private static bool VoiceDoneAndNotPaused()
    {
        var voices = SoundSystem.instance?.m_AudioSourceVoices;
        return (voices == null || !voices.IsPlaying) && Clock.TimeScale != 0;
    }

    /// <summary>Shows the text of an id (an empty id shows the blank "EmptyText").</summary>
    public void SetMessageContent(string id)
    {
        var shown = string.IsNullOrEmpty(id) ? "EmptyText" : id;
        m_CurrentTextID = shown;
        m_LocalizedTextMessage?.SetID(shown, true);
    }

    // ---------------------------------------------------------------- developer keys

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (DeveloperKeys.Pressed(Key.S)) SoundSystem.instance?.StopVoice();
        if (!DeveloperKeys.Held(Key.Keypad0)) return;
        if (DeveloperKeys.Pressed(Key.KeypadEnter)) StartButtonsPingPongScale(true, true);
        if (DeveloperKeys.Pressed(Key.KeypadPlus)) StartButtonsPingPongScale(false, true);
        if (DeveloperKeys.Pressed(Key.KeypadMinus)) StartButtonsPingPongScale(true, false);
    }
}
