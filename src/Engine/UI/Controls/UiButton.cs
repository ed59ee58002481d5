using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A control that runs its click listeners when pressed and released on it with no drag between.
/// Raising the click from code is <c>OnClick.Invoke()</c>. A button shrinks a little and darkens while
/// pressed, so a child sees that the press was taken.
/// </summary>
public class UiButton : UiSelectable, IPointerClickTarget
{
    /// <summary>Creates a button with press feedback.</summary>
    public UiButton() => PressScale = 0.94f;

    /// <summary>The click listeners.</summary>
    public ActionList OnClick { get; } = new();

    /// <summary>The button's own image (its target graphic when that is an image).</summary>
    public UiImage? Image => TargetGraphic as UiImage;

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
