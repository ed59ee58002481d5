using System.Collections;
using Engine.Core;
using Engine.Timing;
using Kovra.Profiles;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Games.Memory;

/// <summary>
/// One level's board: deals the cards, checks each pair the child turns, and celebrates the end of
/// the level (sounds, points, the guide's comments, told over the finished board before the next one
/// is dealt). A fresh board is built for every level.
/// </summary>
public sealed class MemoryManager : SceneComponent
{
    /// <summary>The card template.</summary>
    public NodeTemplate? m_CardPrefab;
    /// <summary>Container (with the grid layout) under which the cards are created.</summary>
    public Node? m_CardGrid;
    /// <summary>Points added when the level is completed.</summary>
    public int m_PointsToEarn = 10;
    /// <summary>The grade this board records when completed.</summary>
    public int m_Level;
    /// <summary>Number of cards to deal.</summary>
    public int m_CardsAmount;
    /// <summary>What the guide says once the level is completed.</summary>
    public List<Comment> m_Comments = [];
    /// <summary>Completing this board ends the game.</summary>
    public bool m_IsLastLevel;
    /// <summary>The first card of the pair being turned.</summary>
    public Card? m_CardToCheck;
    /// <summary>The face pictures to deal from; consumed while dealing.</summary>
    public List<Picture> m_CardFaceSprites = [];
    /// <summary>The back picture of every card.</summary>
    public Picture? m_CardBackSprite;
    /// <summary>Interface sound of a found pair.</summary>
    public string m_CardsMatchingSoundId = "MEMORY_CardMatching";
    /// <summary>Interface sound of a failed pair.</summary>
    public string m_CardsNotMatchingSoundId = "MEMORY_CardNotMatching";
    /// <summary>Sound of a completed level.</summary>
    public string m_LevelPassedSoundId = "MEMORY_LevelPassed";
    /// <summary>Sound of a completed last level.</summary>
    public string m_GameWonSoundId = "MEMORY_EndGame";
    /// <summary>Cards still in play (found pairs are taken out).</summary>
    public List<Card> m_Cards = [];
    /// <summary>The board's own sequence, which tells the level's comments.</summary>
    public Sequence? m_Sequence;

    // Set when the footer has told the level's comments to their end, heard through its listener.
    private bool m_levelStoryEnded;
    private FooterListener? m_levelStory;

    /// <summary>Takes its sequence and deals the cards.</summary>
    public void Initialize()
    {
        m_Cards = [];
        // The sequence sits on an empty child: telling it hides and shows its object, which must not
        // take the finished cards off the screen while the guide speaks about them.
        m_Sequence = GetInChildren<Sequence>(includeInactive: true);
        if (m_Sequence != null)
        {
            m_Sequence.m_Comments = m_Comments;
            // The board has no guide of its own: the footer's guide takes the comments' poses.
            m_Sequence.m_Animator ??= MessageFooter.instance?.m_GuideAnimator;
            m_Sequence.Initialize();
        }
        InitializeCards(m_CardsAmount);
    }

    /// <summary>Creates the cards and gives each picture to exactly two of them, at random.</summary>
    public void InitializeCards(int cardsAmount)
    {
        if (cardsAmount <= 0) return;
        if (m_CardPrefab == null)
        {
            Log.Error("The memory board has no card template.", this);
            return;
        }
        for (var i = 0; i < cardsAmount; i++)
        {
            var card = World.Spawn(m_CardPrefab, m_CardGrid ?? Node).GetInChildren<Card>(includeInactive: true);
            if (card == null)
            {
                Log.Error("The card template has no Card component.", this);
                return;
            }
            card.Node.Name = "Card" + (i + 1);
            card.Initialize();
            card.m_Back = m_CardBackSprite;
            card.m_Button?.OnClick.AddListener(() =>
            {
                if (!AcceptsTap(card)) return;
                card.Show();
                StartRoutine(CheckMatchesCoroutine(card));
            });
            m_Cards.Add(card);
        }
        var pairs = cardsAmount / 2;
        for (var pair = 0; pair < pairs; pair++)
        {
            if (m_CardFaceSprites.Count == 0)
            {
                Log.Error($"The memory board has {pairs} pairs to deal but only {pair} face pictures.", this);
                return;
            }
            var faceIndex = Rng.IntIn(0, m_CardFaceSprites.Count);
            var face = m_CardFaceSprites[faceIndex];
            for (var twice = 0; twice < 2; twice++)
            {
                Card card;
                do card = m_Cards[Rng.IntIn(0, m_Cards.Count)];
                while (card.m_Placed);
                card.m_Value = pair;
                card.m_Placed = true;
                card.m_Face = face;
            }
            m_CardFaceSprites.RemoveAt(faceIndex);
        }
        // The deal in the log: with a fixed seed it is the same every run, which scripted runs rely on.
        Log.Info("Memory board dealt: " + string.Join(" ", m_Cards.Select(c => c.Node.Name + "=" + c.m_Value.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>True while a pair of turned cards is looked at: no card may be turned then.</summary>
    public bool IsLocked { get; private set; }

    /// <summary>
    /// A tap turns a card only when it is still in play, lies flat face down (not turning back from a
    /// failed pair) and the board is not locked; any other tap is ignored, so what the child sees is
    /// always what the board counts.
    /// </summary>
    public bool AcceptsTap(Card card) => !IsLocked && card is { IsFaceDown: true } && m_Cards.Contains(card);

    /// <summary>Checks the pair once a card was turned.</summary>
    public void CheckMatches(Card card) => StartRoutine(CheckMatchesCoroutine(card));

    /// <summary>
    /// Every card is locked while a turned card is looked at. The first card of a pair waits; with
    /// the second, once both have finished turning, the pair stays up or both cards turn back.
    /// </summary>
    public IEnumerator CheckMatchesCoroutine(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        ChangeCardButtonsInteractability(false);
        if (m_CardToCheck == null)
        {
            m_CardToCheck = card;
            ChangeCardButtonsInteractability(true);
            yield break;
        }
        IsLocked = true;
        yield return Wait.Seconds(card.m_ReverseDuration + 0.5f);
        IsLocked = false;
        if (card.m_Value == m_CardToCheck.m_Value) MatchFound(card);
        else
        {
            SoundSystem.instance?.PlayInterfaceSound(m_CardsNotMatchingSoundId);
            card.Hide();
            m_CardToCheck.Hide();
        }
        m_CardToCheck = null;
        ChangeCardButtonsInteractability(true);
    }

    /// <summary>A pair is found: both cards stay up, locked, and leave the cards in play.</summary>
    public void MatchFound(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        SoundSystem.instance?.PlayInterfaceSound(m_CardsMatchingSoundId);
        if (card.m_Button != null) card.m_Button.Interactable = false;
        if (m_CardToCheck?.m_Button != null) m_CardToCheck.m_Button.Interactable = false;
        m_Cards.Remove(card);
        if (m_CardToCheck != null) m_Cards.Remove(m_CardToCheck);
        foreach (var found in new[] { card, m_CardToCheck })
            if (found?.m_Button != null) found.StartRoutine(CardCelebration.Jump(found.m_Button.Node));
        // The level's end runs on the controller: telling the comments hides this board's object,
        // which would stop a routine of its own before the next level is dealt.
        var owner = (SceneComponent?)JoueAvecMaitreQuenottes.instance ?? this;
        owner.StartRoutine(CheckLevelEnd());
    }

    /// <summary>Sets the interactable flag of every card still in play.</summary>
    public void ChangeCardButtonsInteractability(bool unlock)
    {
        foreach (var card in m_Cards)
            if (card.m_Button != null) card.m_Button.Interactable = unlock;
    }

    /// <summary>
    /// After every found pair: when no card is left, the level is celebrated; once the guide has told
    /// its comments (or the child skipped them with the footer's next button), the game moves on, so
    /// the next board is never playable, nor the countdown running, while he speaks.
    /// </summary>
    public IEnumerator CheckLevelEnd()
    {
        if (m_Cards.Count != 0) yield break;
        yield return LevelSucceedCoroutine();
        if (!IsCurrentBoard) yield break;
        yield return Wait.Until(() => m_levelStoryEnded || !IsCurrentBoard || MessageFooter.instance == null);
        StopListeningToTheStory();
        if (IsCurrentBoard) OnEndSequence();
    }

    // A board that was replaced, or whose game ended, while its celebration waited does not move the
    // game on. (Telling the comments hides the board's own object; that does not count.)
    private bool IsCurrentBoard =>
        !Node.IsDestroyed && JoueAvecMaitreQuenottes.instance is { IsPlaying: true } game && game.m_CurrentMemoryManager == this;

    /// <summary>The countdown holds; the pair sound and the level sound play out; the points count up and the guide speaks.</summary>
    public IEnumerator LevelSucceedCoroutine()
    {
        Log.Info("-------------- GAME LEVEL ENDED");
        var game = JoueAvecMaitreQuenottes.instance;
        game?.PauseCountdown(true);
        yield return Wait.Seconds(SoundLength(m_CardsMatchingSoundId));
        if (!IsCurrentBoard) yield break;

        if (game != null) game.m_CurrentMaxLevel = m_Level;
        var soundId = m_IsLastLevel ? m_GameWonSoundId : m_LevelPassedSoundId;
        SoundSystem.instance?.PlayInterfaceSound(soundId);
        Log.Info("-------------- START TO WAIT GENERIC SOUND");
        yield return Wait.Seconds(SoundLength(soundId));
        if (!IsCurrentBoard) yield break;

        Log.Info("-------------- ShowSequence");
        ScoreManager.instance?.ChangeScore(false, m_PointsToEarn, 0.5f);
        game?.PointsWon(m_PointsToEarn);
        if (m_Sequence != null && m_Comments.Count > 0 && MessageFooter.instance != null)
        {
            m_Sequence.m_Comments = m_Comments;
            m_levelStoryEnded = false;
            (m_levelStory ??= new(OnLevelStoryEnded)).Listen();
            MessageFooter.instance.StartStory(new Kovra.Story.Story([m_Sequence]));
        }
        else m_levelStoryEnded = true;
    }

    private void OnLevelStoryEnded()
    {
        m_levelStoryEnded = true;
        StopListeningToTheStory();
    }

    private void StopListeningToTheStory() => m_levelStory?.Stop();

    /// <inheritdoc />
    protected override void OnDestroyed() => StopListeningToTheStory();

    /// <summary>Logs the end of the level's story, hides the footer and moves the game on (for binding to that story's end).</summary>
    public void OnEndSequence()
    {
        Log.Info("-------------- OnEndSequence");
        MessageFooter.instance?.Hide();
        JoueAvecMaitreQuenottes.instance?.LevelTransition();
    }

    private static float SoundLength(string id) => SoundSystem.instance?.GetGenericSoundLength(id) ?? 0;
}
