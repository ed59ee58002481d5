using System.Globalization;
using System.Text;
using Engine.Input;

namespace TestKit.RandomInput;

/// <summary>What a random-input step does.</summary>
public enum InputKind
{
    /// <summary>A tap on one of the touch targets on screen, chosen by <see cref="InputEvent.A"/> (0 to 1) among them; a random point when there is none.</summary>
    Tap,
    /// <summary>Two quick taps on the same touch target (chosen by A), as an impatient finger does.</summary>
    DoubleTap,
    /// <summary>A tap at a point given as fractions of the screen (<see cref="InputEvent.A"/>, <see cref="InputEvent.B"/>).</summary>
    Point,
    /// <summary>A drag from a touch target (chosen by A) to a point (B, C as fractions of the screen).</summary>
    Drag,
    /// <summary>A quick swipe between two points (A, B to C, D, fractions of the screen).</summary>
    Swipe,
    /// <summary>A key pressed and released.</summary>
    Key,
    /// <summary>Text typed on the keyboard.</summary>
    Type,
    /// <summary>Nothing pressed for <see cref="InputEvent.A"/> seconds.</summary>
    Wait,
    /// <summary>The application's way back to its home page, taken and checked by the run's owner.</summary>
    Home,
    /// <summary>The application's way to one of its games (chosen by A), as a child takes it; the run's owner knows the way.</summary>
    Game,
    /// <summary>The application killed (nothing more saved) and started again on what it stored.</summary>
    Restart,
}

/// <summary>
/// One step of a random-input run. Steps name what is pressed by fractions and choices, never by
/// objects, so a list of steps replays the same way on a fresh application, and a shorter list (a
/// shrunk failure) still means something. Its text form is one line per step.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, float A = 0, float B = 0, float C = 0, float D = 0, Key Key = Key.None, string Text = "")
{
    /// <summary>The step as one line ("tap 0.412", "key Escape", "type ab#", "wait 1.5").</summary>
    public override string ToString() => Kind switch
    {
        InputKind.Tap => "tap " + F(A),
        InputKind.DoubleTap => "double " + F(A),
        InputKind.Point => $"point {F(A)} {F(B)}",
        InputKind.Drag => $"drag {F(A)} {F(B)} {F(C)}",
        InputKind.Swipe => $"swipe {F(A)} {F(B)} {F(C)} {F(D)}",
        InputKind.Key => "key " + Key,
        InputKind.Type => "type " + Text,
        InputKind.Wait => "wait " + F(A),
        InputKind.Home => "home",
        InputKind.Game => "game " + F(A),
        InputKind.Restart => "restart",
        _ => throw new InvalidOperationException(Kind.ToString()),
    };

    /// <summary>Reads one line of the text form.</summary>
    public static InputEvent Parse(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        var word = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..];
        float[] N(int count)
        {
            var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != count) throw new FormatException($"'{line}': {word} takes {count} numbers.");
            return [.. parts.Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture))];
        }
        switch (word)
        {
            case "tap": { var n = N(1); return new(InputKind.Tap, n[0]); }
            case "double": { var n = N(1); return new(InputKind.DoubleTap, n[0]); }
            case "point": { var n = N(2); return new(InputKind.Point, n[0], n[1]); }
            case "drag": { var n = N(3); return new(InputKind.Drag, n[0], n[1], n[2]); }
            case "swipe": { var n = N(4); return new(InputKind.Swipe, n[0], n[1], n[2], n[3]); }
            case "key": return new(InputKind.Key, Key: Enum.Parse<Key>(rest.Trim()));
            case "type": return new(InputKind.Type, Text: rest);
            case "wait": { var n = N(1); return new(InputKind.Wait, n[0]); }
            case "home": return new(InputKind.Home);
            case "game": { var n = N(1); return new(InputKind.Game, n[0]); }
            case "restart": return new(InputKind.Restart);
            default: throw new FormatException($"'{line}' is not a step.");
        }
    }

    /// <summary>Steps written one a line.</summary>
    public static string Format(IEnumerable<InputEvent> events) => string.Join('\n', events);

    /// <summary>Reads steps written one a line (blank lines and lines starting with '#' are skipped).</summary>
    public static List<InputEvent> ParseAll(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var list = new List<InputEvent>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r').TrimStart();
            if (line.Length == 0 || line[0] == '#') continue;
            list.Add(Parse(line));
        }
        return list;
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// Draws random steps from a seed: taps mostly on the targets on screen, some anywhere, drags,
/// swipes, keys, typed text, waits, and now and then the way home or the way to a game, and rarely a restart. Values are drawn in thousandths
/// so the text form replays them exactly.
/// </summary>
public sealed class InputGenerator(int seed)
{
    private static readonly Key[] s_keys =
    [
        Engine.Input.Key.Escape, Engine.Input.Key.Escape, Engine.Input.Key.Enter, Engine.Input.Key.Space, Engine.Input.Key.Tab,
        Engine.Input.Key.Backspace, Engine.Input.Key.Delete, Engine.Input.Key.Left, Engine.Input.Key.Right, Engine.Input.Key.Up,
        Engine.Input.Key.Down, Engine.Input.Key.Home, Engine.Input.Key.End, Engine.Input.Key.A, Engine.Input.Key.Z,
        Engine.Input.Key.Digit1, Engine.Input.Key.F1, Engine.Input.Key.F5, Engine.Input.Key.F11, Engine.Input.Key.F12,
    ];

    // What a child or a parent may type: letters, accents, digits, the stored text's delimiters and a few symbols.
    private const string TypedCharacters = "abcxyzABCÉéèçñüß0123456789 #[]()&|{}\":,/\\-_.'!?<>";

    private readonly Random m_random = new(seed);

    /// <summary>The next step.</summary>
    public InputEvent Next()
    {
        var roll = m_random.Next(1000);
        return roll switch
        {
            < 390 => new(InputKind.Tap, U()),
            < 430 => new(InputKind.DoubleTap, U()),
            < 500 => new(InputKind.Point, U(), U()),
            < 570 => new(InputKind.Drag, U(), U(), U()),
            < 610 => new(InputKind.Swipe, U(), U(), U(), U()),
            < 690 => new(InputKind.Key, Key: s_keys[m_random.Next(s_keys.Length)]),
            < 720 => new(InputKind.Type, Text: TypedText()),
            < 980 => new(InputKind.Wait, WaitSeconds()),
            < 990 => new(InputKind.Game, U()),
            < 999 => new(InputKind.Home),
            _ => new(InputKind.Restart),
        };
    }

    /// <summary>The next <paramref name="count"/> steps.</summary>
    public List<InputEvent> Take(int count)
    {
        var list = new List<InputEvent>(count);
        for (var i = 0; i < count; i++) list.Add(Next());
        return list;
    }

    private float U() => m_random.Next(1000) / 1000f;

    // Mostly short pauses between taps, sometimes long enough for a story line or a countdown to move on.
    private float WaitSeconds() => m_random.Next(10) switch
    {
        < 6 => m_random.Next(1, 50) / 100f,
        < 9 => m_random.Next(50, 300) / 100f,
        _ => m_random.Next(3, 12),
    };

    private string TypedText()
    {
        var sb = new StringBuilder();
        var length = m_random.Next(1, 7);
        for (var i = 0; i < length; i++) sb.Append(TypedCharacters[m_random.Next(TypedCharacters.Length)]);
        return sb.ToString().Trim() is { Length: > 0 } t ? t : "a";
    }
}
