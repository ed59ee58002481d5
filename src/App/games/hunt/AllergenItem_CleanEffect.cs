using Engine.Timing;
using Engine.UI;

namespace Kovra.Games.Hunt;

/// <summary>An allergen cleaned by a burst of stars over it; it stays where it was, unusable.</summary>
public class AllergenItem_CleanEffect : AllergenItem
{
    /// <summary>Length of the sparkle, in seconds.</summary>
    public float m_CleanupAnimationDuration = 1;
    /// <summary>The stars.</summary>
    public List<UiImage> m_CleanStarsImage = [];

    private RoutineHandle? m_animation;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        base.OnStarted();
        HideStars(m_CleanStarsImage);
    }

    /// <inheritdoc />
    public override void CleanUp()
    {
        base.CleanUp();
        StopRoutine(m_animation);
        m_animation = StartRoutine(StarsRoutine(m_CleanStarsImage, m_CleanupAnimationDuration));
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        StopRoutine(m_animation);
        if (m_IsValidated) HideStars(m_CleanStarsImage);
    }
}
