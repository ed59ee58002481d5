using Engine.Core;
using Engine.UI;
using Kovra.Story;

namespace Kovra.Games.Sleep;

/// <summary>The details panel of a sensor: its zoomed picture while the guide explains it; the idle reminder waits while it is open.</summary>
public sealed class SensorInfoPanel : SceneComponent
{
    /// <summary>The zoomed picture.</summary>
    public UiImage? m_Image;
    /// <summary>Closes the panel.</summary>
    public UiButton? m_CloseButton;
    /// <summary>The panel's line (the sensor's explanation).</summary>
    public Sequence? m_Sequence;
    /// <summary>The placement it belongs to.</summary>
    public Poly_Placement? m_Placement;

    /// <inheritdoc />
    protected override void OnCreated() => m_CloseButton?.OnClick.AddListener(Close);

    /// <summary>Shows the sensor's zoomed picture over the current grid and tells its explanation.</summary>
    public void Initialize(SensorData sensorData, bool isPolysomnograph)
    {
        ArgumentNullException.ThrowIfNull(sensorData);
        Log.Info("SensorInfoPanel.Initialize", this);
        SetVisibility(false);
        if (m_Image != null) m_Image.Picture = sensorData.m_Sprite_Zoom;
        SetVisibility(true);
        if (m_Sequence == null) return;
        m_Sequence.m_Comments = [new Comment(sensorData.m_TextId, GuideAnimations.Point, string.Empty, 0, 0)];
        if (MessageFooter.instance == null) Log.Warning("MessageFooter is missing", this);
        else MessageFooter.instance.StartStory(new Kovra.Story.Story([m_Sequence]));
    }

    /// <summary>Shows or hides the panel; while it shows, the idle reminder waits.</summary>
    public void SetVisibility(bool isVisible)
    {
        // The panel takes the grid's place: the grid's cells wait under it, out of the way.
        if (m_Placement?.CurrentGrid is { } grid && Node.ActiveSelf != isVisible && m_Placement.Node.ActiveSelf) grid.Node.SetActive(!isVisible);
        Node.SetActive(isVisible);
        m_Placement?.SetIdleCoroutine(!isVisible);
    }

    /// <summary>Hides the footer and the panel.</summary>
    public void Close()
    {
        MessageFooter.instance?.Hide();
        SetVisibility(false);
    }
}
