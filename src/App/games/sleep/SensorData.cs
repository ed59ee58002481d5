using Engine.Core;

namespace Kovra.Games.Sleep;

/// <summary>
/// One sensor of a sleep recording: the guide's spoken explanation, its picture in the grid, its
/// zoomed picture in the details panel, whether only the full laboratory recording uses it, and
/// where it goes on the child (in the character picture's space, y up from its lower-left corner).
/// </summary>
public sealed class SensorData
{
    /// <summary>The sensor's name in pictures ("nose" is sleep/sensor_nose).</summary>
    public string m_Name = string.Empty;
    /// <summary>Localization id of the guide's explanation.</summary>
    public string m_TextId = string.Empty;
    /// <summary>The sensor's picture.</summary>
    public Picture? m_Sprite;
    /// <summary>The picture of the details panel.</summary>
    public Picture? m_Sprite_Zoom;
    /// <summary>Only the full sleep-laboratory recording uses it.</summary>
    public bool m_PolysomnographOnly;
    /// <summary>Where its spot is on the character picture.</summary>
    public System.Numerics.Vector2 m_SpotPosition;

    /// <summary>The sensors, in grid order: the five of every recording, then the four the laboratory adds.</summary>
    public static readonly (string Name, bool PolyOnly, float X, float Y)[] Catalogue =
    [
        ("nose", false, 318, 352),
        ("chest", false, 470, 300),
        ("belly", false, 612, 300),
        ("finger", false, 700, 196),
        ("heart", false, 420, 372),
        ("head", true, 196, 470),
        ("eye", true, 268, 420),
        ("chin", true, 290, 262),
        ("leg", true, 900, 300),
    ];

    /// <summary>The text id of a sensor's explanation.</summary>
    public static string TextIdOf(string name) => "POLY_Sensor_" + char.ToUpperInvariant(name[0]) + name[1..];
}
