using Engine.Core;
using Engine.UI;
using Kovra.Widgets;

namespace Kovra.Games.Sleep;

/// <summary>The sensors of one recording: their grid cells, the spots on the body that go with them, and where the details panel opens.</summary>
public sealed class SensorGrid : SceneComponent
{
    /// <summary>Where the details panel is shown for this grid.</summary>
    public Node? m_SensorInfoPanelParentRectTransform;
    /// <summary>The grid's sensors.</summary>
    public List<DragDrop_PolySensor> m_DragDrops = [];
    /// <summary>The body spots of this recording.</summary>
    public List<DragDropSlot_PolySensor> m_DragDropSlot = [];
    /// <summary>The grid cells.</summary>
    public List<SensorButton> m_SensorButtons = [];

    /// <summary>Every sensor back to its cell.</summary>
    public void ResetDragDrops()
    {
        foreach (var sensor in m_DragDrops) sensor.Reset();
    }

    /// <summary>Makes every sensor icon a touch target or not.</summary>
    public void SetDropDownsRaycastTarget(bool isOn)
    {
        foreach (var sensor in m_DragDrops)
            if (sensor.m_SensorImage != null) sensor.m_SensorImage.TouchTarget = isOn;
    }

    /// <summary>The details buttons blink or not.</summary>
    public void SetBlinkers(bool isBlinking)
    {
        foreach (var button in m_SensorButtons) button.SetBlinkDetailsButton(isBlinking);
    }
}

/// <summary>One grid cell: its sensor and the details button that opens the sensor's explanation.</summary>
public sealed class SensorButton : SceneComponent
{
    /// <summary>Opens the details panel.</summary>
    public UiButton? m_DetailsButton;
    /// <summary>Makes the details button pulse.</summary>
    public Blinker? m_DetailsButtonBlinker;
    /// <summary>The cell's sensor.</summary>
    public SensorData? m_SensorData;
    /// <summary>The cell's draggable sensor.</summary>
    public DragDrop_PolySensor? m_DragDropPolySensor;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        m_DragDropPolySensor ??= GetInChildren<DragDrop_PolySensor>(includeInactive: true);
        m_DetailsButtonBlinker ??= m_DetailsButton?.Node.GetInChildren<Blinker>(includeInactive: true);
        if (m_DragDropPolySensor != null) m_DragDropPolySensor.m_SensorButton = this;
        m_DetailsButton?.OnClick.AddListener(OnClickOpenInfoPanel);
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => m_DetailsButton?.OnClick.RemoveListener(OnClickOpenInfoPanel);

    /// <summary>Opens the details panel of its sensor.</summary>
    public void OnClickOpenInfoPanel()
    {
        if (m_SensorData != null) Poly_Placement.instance?.OpenSensorInfoPanel(m_SensorData);
    }

    /// <summary>The details button pulses or not.</summary>
    public void SetBlinkDetailsButton(bool isOn)
    {
        if (m_DetailsButtonBlinker != null) m_DetailsButtonBlinker.m_Blink = isOn;
    }
}
