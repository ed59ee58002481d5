using Engine.Timing;
using Engine.Core;
using Engine.Rendering;

namespace Kovra.Games.Hunt;

/// <summary>
/// An allergen whose own picture turns into stars that fade away; it stays usable (the tutorial's
/// example is one: the child may touch it again), though a found one is never counted twice.
/// </summary>
public class AllergenItem_SwapAndCleanEffect : AllergenItem
{
    /// <summary>Length of the sparkle, in seconds.</summary>
    public float m_CleanupAnimationDuration = 1;
    /// <summary>The stars the picture becomes.</summary>
    public Picture? m_CleanStarsSprite;
    /// <summary>The item's own picture, taken at start.</summary>
    public Picture? m_InitialSprite;

    private RoutineHandle? m_animation;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        base.OnStarted();
        m_InitialSprite ??= Image?.Picture;
    }

    /// <summary>Only the swap: the picture becomes the stars, which fade and grow.</summary>
    public override void CleanUp()
    {
        if (Image is not { } image) return;
        m_InitialSprite ??= image.Picture;
        image.Picture = m_CleanStarsSprite;
        StopRoutine(m_animation);
        m_animation = StartRoutine(StarsRoutine([image], m_CleanupAnimationDuration));
    }

    /// <inheritdoc />
    public override void ResetItem()
    {
        StopRoutine(m_animation);
        base.ResetItem();
        if (Image is not { } image) return;
        if (m_InitialSprite != null) image.Picture = m_InitialSprite;
        image.Color = ColorF.White;
        image.Node.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        StopRoutine(m_animation);
        if (m_IsValidated && Image is { } image) image.Color = Transparent;
    }
}
