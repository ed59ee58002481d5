using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An on/off control. Writing <see cref="IsOn"/> raises the change event with the new state; in a group
/// the toggle switched off reports before the one switched on. The tick graphic shows while on.
/// </summary>
public class UiToggle : UiSelectable, IPointerClickTarget
{
    private bool m_isOn;
    private UiToggleGroup? m_group;
    private UiGraphic? m_checkmark;

    /// <summary>The change listeners, called with the new state.</summary>
    public ActionList<bool> OnValueChanged { get; } = new();

    /// <summary>The tick (or any graphic) shown while on.</summary>
    public UiGraphic? Checkmark
    {
        get => m_checkmark;
        set
        {
            m_checkmark = value;
            UpdateCheckmark();
        }
    }

    /// <summary>On or off; writing a new state raises the change event.</summary>
    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group the toggle belongs to, or null; joining a group while on switches the others off.</summary>
    public UiToggleGroup? Group
    {
        get => m_group;
        set
        {
            if (m_group == value) return;
            m_group?.Unregister(this);
            m_group = value;
            if (value == null || !IsLive) return;
            value.Register(this);
            if (m_isOn) value.SwitchOthersOff(this, notify: true);
        }
    }

    /// <summary>Sets the state without raising the change event (the group still switches the others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (m_group == null) return;
        m_group.Register(this);
        if (m_isOn && m_group.IsLive) m_group.SwitchOthersOff(this, notify: true);
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        m_group?.Unregister(this);
    }

    private void Set(bool on, bool notify)
    {
        if (m_isOn == on) return;
        // A group that must keep one toggle on refuses to switch its last one off.
        if (!on && m_group is { IsLive: true, AllowSwitchOff: false } && IsLive && !m_group.AnyOtherOn(this)) return;
        m_isOn = on;
        if (on && m_group is { IsLive: true } && IsLive) m_group.SwitchOthersOff(this, notify);
        UpdateCheckmark();
        if (notify) OnValueChanged.Invoke(on);
    }

    private void UpdateCheckmark()
    {
        if (m_checkmark != null) m_checkmark.StateTint = m_isOn ? Rendering.ColorF.White : Rendering.ColorF.Clear;
    }

    internal void SwitchOffFromGroup(bool notify)
    {
        if (!m_isOn) return;
        m_isOn = false;
        UpdateCheckmark();
        if (notify) OnValueChanged.Invoke(false);
    }
}
