using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Games.Sleep;

/// <summary>
/// A sensor the child drags from its grid cell onto a spot of the child's body. Picked up from a
/// spot it empties the spot; dropped on a spot it stays there (its icon see-through over the spot's
/// picture of it); released elsewhere it goes back to its cell with the back sound.
/// </summary>
public sealed class DragDrop_PolySensor : DragDrop
{
    /// <summary>The sensor it carries.</summary>
    public SensorData? m_SensorData;
    /// <summary>Its icon (see-through while it sits on a spot).</summary>
    public UiImage? m_SensorImage;
    /// <summary>Sound when a drag starts.</summary>
    public string m_OnDragSoundId = "BUTTON_OK";
    /// <summary>Sound when a drop misses every spot.</summary>
    public string m_OnResetSoundId = "BUTTON_Back";
    /// <summary>The spot it was taken from in the current drag.</summary>
    public DragDropSlot_PolySensor? m_PreviousDragDropSlot;
    /// <summary>Its grid cell.</summary>
    public Node? m_InitialParent;
    /// <summary>Set when it is put on a spot.</summary>
    public bool m_IsPlaced;
    /// <summary>The grid cell that holds it.</summary>
    public SensorButton? m_SensorButton;
    /// <summary>The placement it belongs to.</summary>
    public Poly_Placement? m_Placement;

    /// <summary>The spot it sits on, when it sits on a sensor spot.</summary>
    public DragDropSlot_PolySensor? CurrentDragDropSlot => m_CurrentDragDropSlot as DragDropSlot_PolySensor;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        base.OnStarted();
        m_InitialParent ??= Node.Parent;
        Initialize();
    }

    /// <summary>The icon shows the sensor's picture.</summary>
    public void Initialize()
    {
        if (m_SensorImage != null && m_SensorData?.m_Sprite != null) m_SensorImage.Picture = m_SensorData.m_Sprite;
    }

    /// <summary>Picked up: the sensors on spots let the drop through, a sensor on a spot frees it, then the lift and its sound.</summary>
    public override void OnBeginDrag(PointerData e)
    {
        if (!m_BehaviorEnabled || Engine.Input.Touches.Count >= 3) return;
        m_Placement?.SetPlacedSensorsTouchable(false);
        if (m_SensorImage is { Alpha: <= 0 }) SetSensorImageAlpha(1);
        if (CurrentDragDropSlot is { } spot)
        {
            m_Placement?.SetValidationButtonVisibility(m_Placement.CheckSlotsState());
            m_PreviousDragDropSlot = spot;
            spot.m_PreviousDragDropOnSlot = this;
        }
        base.OnBeginDrag(e);
        SoundSystem.instance?.PlayInterfaceSound(m_OnDragSoundId);
    }

    /// <summary>Released: on its spot it stays there; elsewhere it goes back to its cell with the back sound.</summary>
    public override void OnEndDrag(PointerData e)
    {
        if (!IsDragging) return;
        base.OnEndDrag(e);
        if (CurrentDragDropSlot is { } spot)
        {
            SetSensorImageAlpha(0);
            PlaceAt(spot.Node.Parent, spot.AnchoredPosition, null);
        }
        else
        {
            ResetPosition();
            SoundSystem.instance?.PlayInterfaceSound(m_OnResetSoundId);
        }
        m_PreviousDragDropSlot = null;
        m_Placement?.SetPlacedSensorsTouchable(true);
        m_Placement?.SetValidationState(m_Placement.CheckSlotsState());
    }

    /// <summary>Back to its grid cell, opaque; the spot it was shown on gets its question mark again.</summary>
    public void ResetPosition()
    {
        PlaceAt(m_InitialParent ?? DefaultParent, DefaultAnchoredPosition, null);
        m_PreviousDragDropSlot = null;
        SetSensorImageAlpha(1);
        CurrentDragDropSlot?.ResetImage();
        m_Placement?.SetPlacedSensorsTouchable(true);
    }

    /// <summary>Back to its cell, off any spot.</summary>
    public void Reset()
    {
        Initialize();
        ResetPosition();
        if (m_CanvasGroup != null) m_CanvasGroup.BlocksHits = true;
        CurrentDragDropSlot?.ResetData();
        m_CurrentDragDropSlot = null;
        m_PreviousDragDropSlot = null;
        m_IsPlaced = false;
    }

    /// <summary>The icon's opacity, held in [0, 1].</summary>
    public void SetSensorImageAlpha(float alpha)
    {
        if (m_SensorImage != null) m_SensorImage.Alpha = Math.Clamp(alpha, 0, 1);
    }
}

/// <summary>
/// A spot on the child's body that takes one sensor: it shows a question mark while empty and the
/// sensor's picture once one is placed. A sensor dropped on a spot that holds another sends that one
/// to the spot the newcomer came from, or back to the grid when it came from the grid.
/// </summary>
public sealed class DragDropSlot_PolySensor : DragDropSlot
{
    /// <summary>The sensor that belongs here.</summary>
    public SensorData? m_SensorDataReference;
    /// <summary>Shows the sensor placed here.</summary>
    public UiImage? m_SensorImage;
    /// <summary>Shown while the spot is empty.</summary>
    public UiImage? m_QuestionMarkImage;
    /// <summary>Sound when a sensor lands here.</summary>
    public string m_DropSoundId = "POLY_DROP_CAPTEUR";
    /// <summary>The sensor placed here.</summary>
    public SensorData? m_CurrentSensorData;
    /// <summary>The sensor displaced by the last drop, or the one being dragged away.</summary>
    public DragDrop_PolySensor? m_PreviousDragDropOnSlot;
    /// <summary>The placement it belongs to.</summary>
    public Poly_Placement? m_Placement;

    /// <summary>The sensor sitting here.</summary>
    public DragDrop_PolySensor? Sensor => m_CurrentDragDropOnSlot as DragDrop_PolySensor;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (m_CurrentDragDropOnSlot == null) ResetImage();
    }

    /// <summary>A sensor lands here; one already here goes to the newcomer's former spot or back to the grid.</summary>
    public override void OnDrop(PointerData e)
    {
        Log.Info("OnDrop", this);
        if (DraggedItem(e) is not DragDrop_PolySensor dragged) return;
        var from = dragged.m_PreviousDragDropSlot;
        if (Sensor is { } displaced && displaced != dragged)
        {
            Log.Info("OnDrop slot taken, swap", this);
            if (from != null && from != this)
            {
                displaced.OnUpdateSlot(from);
                from.m_CurrentDragDropOnSlot = displaced;
                from.m_CurrentSensorData = displaced.m_SensorData;
                from.SetSensorValues(displaced);
                displaced.PlaceAt(from.Node.Parent, from.AnchoredPosition, null);
            }
            else
            {
                displaced.m_CurrentDragDropSlot = null;
                displaced.ResetPosition();
                displaced.m_IsPlaced = false;
            }
            m_PreviousDragDropOnSlot = displaced;
        }
        dragged.OnUpdateSlot(this);
        m_CurrentDragDropOnSlot = dragged;
        m_CurrentSensorData = dragged.m_SensorData;
        SetSensorValues(dragged);
        SoundSystem.instance?.PlayInterfaceSound(m_DropSoundId);
    }

    /// <summary>The spot shows that sensor's picture; the sensor is placed and its own icon see-through.</summary>
    public void SetSensorValues(DragDrop_PolySensor sensor)
    {
        ArgumentNullException.ThrowIfNull(sensor);
        m_CurrentSensorData = sensor.m_SensorData;
        if (m_SensorImage != null)
        {
            m_SensorImage.Picture = sensor.m_SensorData?.m_Sprite;
            m_SensorImage.Node.SetActive(true);
        }
        m_QuestionMarkImage?.Node.SetActive(false);
        sensor.m_IsPlaced = true;
        sensor.SetSensorImageAlpha(0);
    }

    /// <summary>True when the sensor placed here is the one that belongs here.</summary>
    public bool CheckDataMatch() => m_CurrentSensorData != null && m_CurrentSensorData == m_SensorDataReference;

    /// <summary>The question mark again, no picture.</summary>
    public void ResetImage()
    {
        m_QuestionMarkImage?.Node.SetActive(true);
        if (m_SensorImage == null) return;
        m_SensorImage.Picture = null;
        m_SensorImage.Node.SetActive(false);
    }

    /// <summary>Forgets its sensor and shows the question mark.</summary>
    public override void ResetData()
    {
        base.ResetData();
        m_CurrentSensorData = null;
        ResetImage();
    }

    /// <summary>Its position in its parent.</summary>
    public Vector2 GetAnchoredPosititon() => AnchoredPosition;
}
