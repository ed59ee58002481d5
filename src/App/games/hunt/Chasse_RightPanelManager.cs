using Engine.Core;

namespace Kovra.Games.Hunt;

/// <summary>The side panel of the hunt: the countdown, the lives, one counter per allergen kind and the room buttons.</summary>
public sealed class Chasse_RightPanelManager : SceneComponent
{
    private static readonly SingleInstance<Chasse_RightPanelManager> s_Instance = new("Multiple Chasse_RightPanelManager instances found. Destroying...", LogKind.Error);

    /// <summary>The single panel.</summary>
    public static Chasse_RightPanelManager? instance => s_Instance.Current;

    /// <summary>The countdown.</summary>
    public Countdown_Chasse? m_Countdown;
    /// <summary>The lives.</summary>
    public LifeCounter? m_LifeCounter;
    /// <summary>Length of a hunt, in seconds.</summary>
    public int m_TimerDuration = 120;
    /// <summary>One counter per allergen kind.</summary>
    public List<AllergenCounter> m_AllergenCounters = [];
    /// <summary>The room buttons.</summary>
    public List<RoomSelector> m_RoomSelectors = [];

    /// <inheritdoc />
    protected override void OnCreated() => s_Instance.Claim(this);

    /// <inheritdoc />
    protected override void OnDestroyed() => s_Instance.Release(this);

    /// <summary>Initialises every counter.</summary>
    public void Initialize() => InitializeAllergenCounters();

    /// <summary>Initialises every counter.</summary>
    public void InitializeAllergenCounters()
    {
        foreach (var counter in m_AllergenCounters) counter.Initialize();
    }

    /// <summary>Every counter back to 0.</summary>
    public void ResetPanel() => ResetAllergenCounters();

    /// <summary>Every counter back to 0.</summary>
    public void ResetAllergenCounters()
    {
        foreach (var counter in m_AllergenCounters) counter.ResetValue();
    }

    /// <summary>One more found on the counter of that kind (a kind without a counter is not counted).</summary>
    public void AddPoint(AllergenItem.AllergenType type) =>
        m_AllergenCounters.FirstOrDefault(c => c.GetAllergenType() == type)?.AddPoint();

    /// <summary>Every room button shows, but the one of the room shown.</summary>
    public void SetSelectedRoom(Room room)
    {
        foreach (var selector in m_RoomSelectors) selector.Node.SetActive(selector.m_Room != room);
    }

    /// <summary>Allergens found in all.</summary>
    public int GetAllergenFoundCount() => m_AllergenCounters.Sum(c => c.m_Count);

    /// <summary>Starts the hunt's countdown.</summary>
    public void StartCountdown()
    {
        Log.Info("StartCountdown", this);
        m_Countdown?.StartCountdown(m_TimerDuration);
    }

    /// <summary>Stops the countdown and forgets it.</summary>
    public void StopCountdown() => m_Countdown?.Stop();
}
