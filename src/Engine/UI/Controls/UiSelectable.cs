using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.UI;

/// <summary>The colours a control's target graphic takes in each state, and how fast it changes.</summary>
public record struct StateColors(ColorF Normal, ColorF Highlighted, ColorF Pressed, ColorF Selected, ColorF Disabled,
    float Multiplier = 1, float FadeDuration = 0.1f)
{
    /// <summary>White when idle, a little darker when hovered or selected, darker pressed, faded when disabled.</summary>
    public static StateColors Default => new(
        ColorF.White, new ColorF(0.96f, 0.96f, 0.96f), new ColorF(0.78f, 0.78f, 0.78f),
        new ColorF(0.96f, 0.96f, 0.96f), new ColorF(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>The visual state of a control.</summary>
public enum SelectionState
{
    /// <summary>Idle.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>Held down (shown for a short minimum time, so that a quick tap is seen).</summary>
    Pressed,
    /// <summary>The last control pressed.</summary>
    Selected,
    /// <summary>Not interactable.</summary>
    Disabled,
}

/// <summary>
/// Base of the controls: the interactable flag, the colour states of a target graphic with a fade,
/// and press feedback. Every accepted press shows for at least <see cref="MinPressTime"/>: the target
/// takes its pressed colour and, when <see cref="PressScale"/> is below 1, the control shrinks a little
/// about its centre (a drawing effect: its transform's scale is left alone). A control that is not
/// interactable (itself or through a group) shows its disabled colour and ignores input; a control whose
/// component is switched off ignores input and returns to its normal colour.
/// </summary>
public abstract class UiSelectable : UiBehaviour, IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget
{
    /// <summary>Shortest time the pressed look lasts after a press.</summary>
    public const float MinPressTime = 0.12f;

    private ColorF m_fadeFrom = ColorF.White, m_fadeTo = ColorF.White;
    private float m_fadeTime;
    private bool m_fadeStarted;
    private float m_pressedAt = float.NegativeInfinity;

    /// <summary>Whether the control takes input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The state colours.</summary>
    public StateColors Colors { get; set; } = StateColors.Default;

    /// <summary>Whether the target graphic follows the state colours.</summary>
    public bool UseColorStates { get; set; } = true;

    /// <summary>The graphic the state colours apply to; by default the graphic on the same node.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>Scale the control shrinks to while pressed (1 for none).</summary>
    public float PressScale { get; set; } = 1;

    /// <summary>True while the pointer that pressed the control is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>The current scale of the press feedback, applied when drawing and hit testing.</summary>
    internal float FeedbackScale
    {
        get => m_feedbackScale;
        private set => SetDrawnValue(ref m_feedbackScale, value);
    }

    private float m_feedbackScale = 1;

    /// <summary>Interactable itself, switched on, and not switched off by a group.</summary>
    public bool IsInteractable() => Interactable && IsLive && UiGroup.AllowsInteraction(Node);

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if ((IsPointerDown && IsPointerInside) || (EngineContext.HasCurrent && Clock.RealTime - m_pressedAt < MinPressTime))
                return SelectionState.Pressed;
            if (UiEvents.Selected == Node) return SelectionState.Selected;
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The colour of a state (times the multiplier).</summary>
    public ColorF ColorOf(SelectionState state)
    {
        var c = Colors;
        var color = state switch
        {
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Selected => c.Selected,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
        var m = c.Multiplier;
        return new ColorF(Math.Min(color.R * m, 1), Math.Min(color.G * m, 1), Math.Min(color.B * m, 1), Math.Min(color.A * m, 1));
    }

    /// <inheritdoc />
    protected internal override void OnCreated()
    {
        base.OnCreated();
        TargetGraphic ??= Get<UiGraphic>();
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ApplyState(instant: true);
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        IsPointerDown = false;
        IsPointerInside = false;
        m_pressedAt = float.NegativeInfinity;
        FeedbackScale = 1;
        if (UseColorStates && TargetGraphic != null) TargetGraphic.StateTint = ColorOf(SelectionState.Normal);
        m_fadeStarted = false;
    }

    /// <inheritdoc />
    protected internal override void OnUpdate() => ApplyState(instant: false);

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!IsInteractable()) return;
        IsPointerDown = true;
        m_pressedAt = Clock.RealTime;
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerData e) => IsPointerDown = false;

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerData e) => IsPointerInside = true;

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerData e) => IsPointerInside = false;

    /// <summary>Called when the control becomes, or stops being, the selected element.</summary>
    internal virtual void OnSelectionChanged(bool selected) { }

    private protected override void Register(RectLayout rect, bool live) => Slot(ref rect.Selectable, live);

    private void ApplyState(bool instant)
    {
        var state = CurrentState;
        var dt = EngineContext.HasCurrent ? Clock.RealDelta : 0;
        var targetScale = state == SelectionState.Pressed ? PressScale : 1;
        FeedbackScale = instant || MathF.Abs(FeedbackScale - targetScale) < 1e-3f
            ? targetScale
            : FeedbackScale + (targetScale - FeedbackScale) * (1 - MathF.Exp(-dt * 30));

        if (!UseColorStates || TargetGraphic == null) return;
        var target = ColorOf(state);
        if (instant || Colors.FadeDuration <= 0 || !m_fadeStarted)
        {
            m_fadeFrom = m_fadeTo = target;
            m_fadeTime = Colors.FadeDuration;
            m_fadeStarted = true;
            TargetGraphic.StateTint = target;
            return;
        }
        if (target != m_fadeTo)
        {
            m_fadeFrom = TargetGraphic.StateTint;
            m_fadeTo = target;
            m_fadeTime = 0;
        }
        m_fadeTime += dt;
        TargetGraphic.StateTint = ColorF.Lerp(m_fadeFrom, m_fadeTo, m_fadeTime / Colors.FadeDuration);
    }
}
