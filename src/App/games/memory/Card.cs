using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using Kovra.Sound;

namespace Kovra.Games.Memory;

/// <summary>
/// One card of the memory board: its face and back pictures, the number of its pair, and its flip,
/// a turn about the vertical axis to edge-on, where the picture swaps, and back to flat.
/// </summary>
public sealed class Card : SceneComponent
{
    /// <summary>The picture of its pair.</summary>
    public Picture? m_Face;
    /// <summary>The back picture.</summary>
    public Picture? m_Back;
    /// <summary>Seconds for each quarter turn of the flip.</summary>
    public float m_ReverseDuration = 0.5f;
    /// <summary>Already given a pair while dealing.</summary>
    public bool m_Placed;
    /// <summary>Pair number, from 0 to half the card count minus one.</summary>
    public int m_Value;
    /// <summary>Face up, or turning face up.</summary>
    public bool m_IsVisible;
    /// <summary>The card's button (the first among its children).</summary>
    public UiButton? m_Button;
    /// <summary>Sound played at the start of every flip.</summary>
    public string m_CardSelectionSoundId = "MEMORY_ClickCard";
    /// <summary>The image that shows face or back (the first among its children).</summary>
    public UiImage? m_Image;
    /// <summary>The card's own rectangle, turned by the flip.</summary>
    public RectLayout? m_RectTransform;
    /// <summary>A flip is running.</summary>
    public bool m_IsReversing;
    /// <summary>The running flip, if any.</summary>
    public RoutineHandle? m_ReverseCoroutine;

    /// <summary>Lying flat, face down, with no flip running: the only state in which a tap turns it.</summary>
    public bool IsFaceDown => !m_IsVisible && !m_IsReversing;

    /// <summary>Finds its rectangle, button and image, and shows the back.</summary>
    public void Initialize()
    {
        m_RectTransform = Node.Transform as RectLayout;
        m_Button = GetInChildren<UiButton>(includeInactive: true);
        m_Image = GetInChildren<UiImage>(includeInactive: true);
        if (m_Image != null) m_Image.Picture = m_Back;
    }

    /// <summary>Turns the card face up; its click handling is switched off so a face-up card cannot be clicked again.</summary>
    public void Show()
    {
        if (m_Button != null) m_Button.Enabled = false;
        StopFlip();
        m_IsVisible = true;
        m_ReverseCoroutine = StartRoutine(Reverse());
    }

    /// <summary>Turns a face-up card face down; in all cases its click handling is switched back on.</summary>
    public void Hide()
    {
        StopFlip();
        if (m_IsVisible)
        {
            m_IsVisible = false;
            m_ReverseCoroutine = StartRoutine(Reverse());
        }
        if (m_Button != null) m_Button.Enabled = true;
    }

    private void StopFlip()
    {
        if (m_ReverseCoroutine == null) return;
        StopRoutine(m_ReverseCoroutine);
        m_ReverseCoroutine = null;
        m_IsReversing = false;
    }

    /// <summary>
    /// The flip, one step a frame: a quarter turn up to edge-on, where the picture becomes the side the
    /// card is turning to (its face when it turns face up, its back otherwise), and a quarter turn
    /// back to flat. The same routine turns a card either way; a flip that replaces one cut short
    /// therefore never ends on the wrong side.
    /// </summary>
    public IEnumerator Reverse()
    {
        m_IsReversing = true;
        SoundSystem.instance?.PlayInterfaceSound(m_CardSelectionSoundId);
        var speed = 90f / MathF.Max(m_ReverseDuration, 1e-4f);
        // The angle is carried in a float of its own: reading it back through the rotation would add
        // rounding that can end a quarter one step early.
        var angle = CurrentAngle();
        while (angle < 90f)
        {
            angle += speed * Clock.Delta;
            SetAngle(MathF.Min(angle, 90f));
            if (angle < 90f) yield return null;
        }
        angle = 90f;
        SetAngle(angle);
        if (m_Image != null) m_Image.Picture = m_IsVisible ? m_Face : m_Back;
        while (angle > 0f && angle <= 90f)
        {
            yield return null;
            angle -= speed * Clock.Delta;
            SetAngle(MathF.Max(angle, 0f));
        }
        SetAngle(0f);
        m_IsReversing = false;
        m_ReverseCoroutine = null;
    }

    // The rotation about the vertical axis, read in [0, 360); a card is only ever between 0 and 90.
    private float CurrentAngle()
    {
        var y = Transform.LocalEulerAngles.Y;
        return y > 90f + 1e-3f ? 0f : y;
    }

    private void SetAngle(float degrees) => Transform.LocalEulerAngles = new Vector3(0, degrees, 0);
}
