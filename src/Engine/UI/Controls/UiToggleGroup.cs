namespace Engine.UI;

/// <summary>
/// Keeps at most one of its live toggles on. Unless <see cref="AllowSwitchOff"/> is set, one stays
/// on: the last one on cannot be switched off, and when the group starts with none on, its first
/// toggle is switched on.
/// </summary>
public sealed class UiToggleGroup : UiBehaviour
{
    private readonly List<UiToggle> m_toggles = [];

    /// <summary>Whether every toggle may be off.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The live toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<UiToggle> Toggles => m_toggles;

    /// <summary>True when some toggle of the group is on.</summary>
    public bool AnyOn()
    {
        foreach (var t in m_toggles) if (t.IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public UiToggle? FirstOn()
    {
        foreach (var t in m_toggles) if (t.IsOn) return t;
        return null;
    }

    /// <summary>Switches every toggle off (even when switch-off is not allowed).</summary>
    public void SwitchAllOff(bool notify = true)
    {
        foreach (var t in m_toggles.ToArray()) t.SwitchOffFromGroup(notify);
    }

    /// <inheritdoc />
    protected internal override void OnStarted() => EnsureValidState();

    internal void Register(UiToggle toggle)
    {
        if (!m_toggles.Contains(toggle)) m_toggles.Add(toggle);
    }

    internal void Unregister(UiToggle toggle) => m_toggles.Remove(toggle);

    internal bool AnyOtherOn(UiToggle toggle)
    {
        foreach (var t in m_toggles) if (t != toggle && t.IsOn) return true;
        return false;
    }

    internal void SwitchOthersOff(UiToggle on, bool notify)
    {
        foreach (var t in m_toggles.ToArray())
            if (t != on) t.SwitchOffFromGroup(notify);
    }

    private void EnsureValidState()
    {
        if (m_toggles.Count == 0) return;
        var first = FirstOn();
        if (first == null)
        {
            if (!AllowSwitchOff) m_toggles[0].IsOn = true;
            return;
        }
        SwitchOthersOff(first, notify: true);
    }
}
