using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;

namespace Kovra.Games.Hunt;

/// <summary>
/// An allergen drawn in a room: touching it counts it on the side panel by its kind and cleans it
/// away (each subclass cleans it its own way). The tutorial's example cleans but is never counted.
/// A found allergen is never counted again, whatever its effect leaves on screen.
/// </summary>
public class AllergenItem : SceneComponent
{
    /// <summary>The kinds of allergen, matched with the side panel's counters.</summary>
    public enum AllergenType
    {
        /// <summary>Animal fur and dander.</summary>
        AnimalFur = 0,
        /// <summary>Dust mites.</summary>
        Mite = 1,
        /// <summary>Mould.</summary>
        Mold = 2,
        /// <summary>Grass pollen.</summary>
        Herbaceous = 3,
        /// <summary>Smoke, sprays and other pollutants.</summary>
        Polutant = 4,
    }

    /// <summary>Kind of allergen.</summary>
    public AllergenType m_AllergenType;
    /// <summary>The item's own button.</summary>
    public UiButton? m_Button;
    /// <summary>The tutorial's example: cleaning works, nothing is counted, it never ends the game.</summary>
    public bool m_IsExample;
    /// <summary>The item has been found.</summary>
    public bool m_IsValidated;

    /// <inheritdoc />
    protected override void OnCreated() => m_Button ??= Get<UiButton>();

    /// <inheritdoc />
    protected override void OnStarted() => m_Button?.OnClick.AddListener(OnButtonClick);

    /// <inheritdoc />
    protected override void OnDestroyed() => m_Button?.OnClick.RemoveListener(OnButtonClick);

    /// <summary>The image of the item (its button's picture).</summary>
    protected UiImage? Image => m_Button?.TargetGraphic as UiImage ?? Get<UiImage>();

    /// <summary>Counts the item (not the example, and only the first time), cleans it and wins the game when the house is clean.</summary>
    public virtual void OnButtonClick()
    {
        if (m_IsValidated && !m_IsExample) return;
        if (!m_IsExample) Chasse_RightPanelManager.instance?.AddPoint(m_AllergenType);
        CleanUp();
        m_IsValidated = true;
        if (!m_IsExample && Chasse_GameManager.instance is { } game && game.AreAllAllegensValidated()) game.WinGame();
    }

    /// <summary>
    /// Cleans the item away: the base makes it unusable. Its picture still takes touches, so a second
    /// tap on a found allergen is not a tap on the room (which would cost a life).
    /// </summary>
    public virtual void CleanUp()
    {
        if (m_Button != null) m_Button.Interactable = false;
    }

    /// <summary>Back to its first look, not found, usable.</summary>
    public virtual void ResetItem()
    {
        m_IsValidated = false;
        SetButtonInteractible(true);
    }

    /// <summary>Shows or hides an item not yet found (a found item is left as it is).</summary>
    public virtual void SetVisibility(bool isOn)
    {
        if (m_IsValidated) return;
        (m_Button?.Node ?? Node).SetActive(isOn);
    }

    /// <summary>Makes the button usable or not, and its picture a touch target or not.</summary>
    public virtual void SetButtonInteractible(bool isOn)
    {
        m_Button ??= Get<UiButton>();
        if (m_Button == null) return;
        m_Button.Interactable = isOn;
        if (Image is { } image) image.TouchTarget = isOn;
    }

    /// <summary>
    /// The cleaning sparkle, one step a frame on game time: every image goes from opaque to
    /// transparent white along the game's easing curve while it grows from a fifth to its full size.
    /// </summary>
    protected static IEnumerator StarsRoutine(IReadOnlyList<UiImage> images, float duration)
    {
        var curve = Chasse_GameManager.instance?.m_SelectAllergenAnimationCurve;
        for (var t = 0f; ; t += Clock.Delta)
        {
            var progress = duration <= 0 ? 1 : Math.Min(t / duration, 1);
            var eased = curve?.Evaluate(progress) ?? progress;
            // Indexed: a foreach over the list as an interface would box its enumerator every frame.
            for (var i = 0; i < images.Count; i++)
            {
                var image = images[i];
                image.Color = ColorF.Lerp(ColorF.White, Transparent, eased);
                var scale = 0.2f + 0.8f * progress;
                image.Node.Transform.LocalScale = new Vector3(scale);
            }
            if (progress >= 1) yield break;
            yield return null;
        }
    }

    /// <summary>White with no opacity: a star at rest.</summary>
    protected static readonly ColorF Transparent = ColorF.White.WithAlpha(0);

    /// <summary>Makes every image transparent white.</summary>
    protected static void HideStars(IEnumerable<UiImage> images)
    {
        foreach (var image in images) image.Color = Transparent;
    }
}
