using Engine.Timing;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Kovra.Games.Hunt;

/// <summary>An allergen whose picture shows its cleaned look when found, with a sparkle of stars when it has some.</summary>
public class AllergenItem_SwitchSprite : AllergenItem
{
    /// <summary>The cleaned look.</summary>
    public Picture? m_AlternateSprite;
    /// <summary>The first look, taken at start.</summary>
    public Picture? m_InitialSprite;
    /// <summary>Length of the sparkle, in seconds.</summary>
    public float m_CleanupAnimationDuration = 1.5f;
    /// <summary>The stars (none for no sparkle).</summary>
    public List<UiImage> m_CleanUpStarsImage = [];
    /// <summary>Whether a reset gives the first look its native size back.</summary>
    public bool m_ResetSpriteToNativeSize = true;

    private RoutineHandle? m_animation;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        base.OnStarted();
        m_InitialSprite ??= Image?.Picture;
        HideStars(m_CleanUpStarsImage);
    }

    /// <inheritdoc />
    public override void CleanUp()
    {
        base.CleanUp();
        if (Image is { } image)
        {
            m_InitialSprite ??= image.Picture;
            image.Picture = m_AlternateSprite;
        }
        if (m_CleanUpStarsImage.Count == 0) return;
        StopRoutine(m_animation);
        m_animation = StartRoutine(StarsRoutine(m_CleanUpStarsImage, m_CleanupAnimationDuration));
    }

    /// <inheritdoc />
    public override void ResetItem()
    {
        StopRoutine(m_animation);
        base.ResetItem();
        if (Image is { } image)
        {
            if (m_InitialSprite != null) image.Picture = m_InitialSprite;
            // Pictures are laid out by the item's rectangle, so its native size is the size it was built with.
            if (m_ResetSpriteToNativeSize) image.Node.Transform.LocalScale = System.Numerics.Vector3.One;
            image.Color = ColorF.White;
        }
        HideStars(m_CleanUpStarsImage);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        StopRoutine(m_animation);
        if (m_IsValidated) HideStars(m_CleanUpStarsImage);
    }
}
