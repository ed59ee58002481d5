using Engine.Core;

namespace Kovra.Games.Hunt;

/// <summary>
/// The first hunt's tutorial: its sequences make the side panel's parts blink one after the other
/// (the clock, the lives, the counters, the room buttons) and show a sample allergen that the child
/// (or the fox) cleans, which is never counted.
/// </summary>
public sealed class ChasseTutorial : SceneComponent
{
    /// <summary>The sample allergen.</summary>
    public AllergenItem_SwapAndCleanEffect? m_ExampleAllergenItem;
    /// <summary>The tutorial's sequences.</summary>
    public List<Story.Sequence> m_TutoSequences = [];

    private static Chasse_RightPanelManager? Panel => Chasse_RightPanelManager.instance;

    /// <summary>Shows the tutorial and its sample allergen and tells it; its end starts the hunt.</summary>
    public void InitializeTutorial()
    {
        SetVisibility(true);
        Log.Info("InitializeTutorial", this);
        m_ExampleAllergenItem?.SetVisibility(true);
        ChasseManager.instance?.StartStory(m_TutoSequences, () => Chasse_GameManager.instance?.StartGame());
    }

    /// <summary>Shows or hides the tutorial.</summary>
    public void SetVisibility(bool isOn) => Node.SetActive(isOn);

    /// <summary>Every blink off, the sample as it was and the tutorial put away (the hunt starts).</summary>
    public void EndTutorial()
    {
        StopBlinking();
        ResetAllergenItem();
        SetVisibility(false);
    }

    /// <summary>Every part of the panel stops blinking.</summary>
    public void StopBlinking()
    {
        TimerBlink(false);
        LifeCounterBlink(false);
        BlinkAllergenCounters(false);
        BlinkSkits(false);
    }

    /// <summary>The countdown blinks or not.</summary>
    public void TimerBlink(bool isBlinking) => Panel?.m_Countdown?.Blink(isBlinking);

    /// <summary>The lives blink or not.</summary>
    public void LifeCounterBlink(bool isBlinking) => Panel?.m_LifeCounter?.Blink(isBlinking);

    /// <summary>Every counter blinks or not.</summary>
    public void BlinkAllergenCounters(bool isBlinking)
    {
        foreach (var counter in Panel?.m_AllergenCounters ?? []) counter.Blink(isBlinking);
    }

    /// <summary>The room buttons blink or not.</summary>
    public void BlinkSkits(bool isBlinking)
    {
        foreach (var selector in Panel?.m_RoomSelectors ?? []) selector.Blink(isBlinking);
    }

    /// <summary>The fox cleans the sample (when the child has not): nothing is counted.</summary>
    public void ValidateAllergenExample()
    {
        if (m_ExampleAllergenItem is { m_IsValidated: false }) m_ExampleAllergenItem.OnButtonClick();
    }

    /// <summary>The sample as it was.</summary>
    public void ResetAllergenItem() => m_ExampleAllergenItem?.ResetItem();
}
