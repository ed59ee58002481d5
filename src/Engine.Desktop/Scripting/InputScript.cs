using System.Globalization;
using EngineKey = Engine.Input.Key;

namespace Engine.Desktop.Scripting;

/// <summary>What a line of an input script does.</summary>
public enum ScriptOp
{
    /// <summary>Run frames for a number of seconds.</summary>
    Wait,
    /// <summary>Run a number of frames.</summary>
    Frames,
    /// <summary>Press and release on an object found by its path.</summary>
    TapObject,
    /// <summary>Press and release at a window point.</summary>
    TapPoint,
    /// <summary>Press, move and release.</summary>
    Swipe,
    /// <summary>Press, hold still for a while, then move to another point and release (a long press and drag).</summary>
    Drag,
    /// <summary>Press and release a key.</summary>
    Key,
    /// <summary>Type text on the keyboard (into the focused input field).</summary>
    Type,
    /// <summary>Save the next frame as a PNG file.</summary>
    Shot,
    /// <summary>Record a named mark in the frame log (with the time and the process's CPU time).</summary>
    Mark,
    /// <summary>Run for a number of seconds as a window run does: real time, at the frame cap.</summary>
    Idle,
    /// <summary>Check that skipping what is hidden changes no pixel of the frame just drawn.</summary>
    CheckDrawing,
    /// <summary>End the run.</summary>
    Quit,
}

/// <summary>
/// One line of a script. Points are window pixels with the origin at the top-left, as a person reads
/// them off a screenshot.
/// </summary>
public sealed record ScriptStep(int Line, ScriptOp Op)
{
    /// <summary>Object path (tap) or file (shot).</summary>
    public string Text { get; init; } = string.Empty;

    /// <summary>Object path where a drag between two objects ends (empty for a drag between points).</summary>
    public string Target { get; init; } = string.Empty;

    /// <summary>Seconds of a wait, or of the still hold that starts a drag.</summary>
    public float Seconds { get; init; }

    /// <summary>Frame count of a frames line.</summary>
    public int Frames { get; init; }

    /// <summary>Point of a tap, start of a swipe.</summary>
    public System.Numerics.Vector2 From { get; init; }

    /// <summary>End of a swipe.</summary>
    public System.Numerics.Vector2 To { get; init; }

    /// <summary>Key of a key line.</summary>
    public EngineKey Key { get; init; }
}

/// <summary>A script line that cannot be read or run; the message starts with "file:line:".</summary>
public sealed class ScriptException : Exception
{
    /// <summary>Creates the exception.</summary>
    public ScriptException(string message) : base(message) { }

    /// <summary>Creates the exception.</summary>
    public ScriptException() { }

    /// <summary>Creates the exception.</summary>
    public ScriptException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Scripted input for end-to-end runs, one command a line:
/// <c>wait SECONDS</c>, <c>frames N</c>, <c>tap PATH</c>, <c>tap X Y</c>, <c>swipe X1 Y1 X2 Y2</c>,
/// <c>drag X1 Y1 X2 Y2 HOLD_SECONDS</c>,
/// <c>key NAME</c>, <c>shot FILE</c>, <c>mark NAME</c>, <c>idle SECONDS</c>, <c>check-drawing</c>, <c>quit</c>. Blank lines and <c>#</c> comments are skipped.
/// The whole script is read before anything runs, so a mistake on any line stops the run at once.
/// </summary>
public sealed class InputScript
{
    private static readonly Dictionary<string, EngineKey> s_keys = BuildKeys();

    private InputScript(string name, List<ScriptStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    /// <summary>The script's name as given (used in messages).</summary>
    public string Name { get; }

    /// <summary>The commands in order.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Reads a script file; the name in messages is the path as given.</summary>
    public static InputScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"Script '{path}' could not be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script's text; throws <see cref="ScriptException"/> naming the first bad line.</summary>
    public static InputScript Parse(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            steps.Add(ParseLine(line, i + 1, name));
        }
        return new InputScript(name, steps);
    }

    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    private static ScriptStep ParseLine(string line, int number, string name)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var command = words[0].ToLowerInvariant();
        var args = words[1..];
        var rest = line[words[0].Length..].Trim();
        ScriptException Error(string message) => new($"{name}:{number}: {message}");

        void Count(int expected, string usage)
        {
            if (args.Length != expected) throw Error($"'{command}' takes {expected} argument{(expected == 1 ? "" : "s")} ({usage}), not {args.Length}");
        }

        float Coordinate(string word)
        {
            if (!TryNumber(word, out var v) || v < 0) throw Error($"'{word}' is not a pixel position (a number, 0 or more)");
            return v;
        }

        switch (command)
        {
            case "wait":
            {
                Count(1, "wait SECONDS");
                if (!TryNumber(args[0], out var s) || s < 0) throw Error($"'{args[0]}' is not a number of seconds (0 or more)");
                return new ScriptStep(number, ScriptOp.Wait) { Seconds = s };
            }
            case "frames":
            {
                Count(1, "frames N");
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    throw Error($"'{args[0]}' is not a number of frames (a whole number, 1 or more)");
                return new ScriptStep(number, ScriptOp.Frames) { Frames = n };
            }
            case "tap":
                if (args.Length == 0) throw Error("'tap' needs an object path or a point (tap PATH, or tap X Y)");
                if (args.Length == 2 && TryNumber(args[0], out _) && TryNumber(args[1], out _))
                    return new ScriptStep(number, ScriptOp.TapPoint) { From = new(Coordinate(args[0]), Coordinate(args[1])) };
                if (args.Length == 2 && (LooksNumeric(args[0]) || LooksNumeric(args[1])))
                    throw Error($"'{rest}' is not a point (tap X Y takes two numbers, 0 or more)");
                return new ScriptStep(number, ScriptOp.TapObject) { Text = rest };
            case "swipe":
                Count(4, "swipe X1 Y1 X2 Y2");
                return new ScriptStep(number, ScriptOp.Swipe)
                {
                    From = new(Coordinate(args[0]), Coordinate(args[1])),
                    To = new(Coordinate(args[2]), Coordinate(args[3])),
                };
            case "drag":
            {
                // Between two objects, by their paths: press on the first's centre, release on the second's.
                if (args.Length == 2 && !args.Any(LooksNumeric))
                    return new ScriptStep(number, ScriptOp.Drag) { Text = args[0], Target = args[1] };
                Count(5, "drag X1 Y1 X2 Y2 HOLD_SECONDS, or drag PATH1 PATH2");
                if (!TryNumber(args[4], out var hold) || hold < 0) throw Error($"'{args[4]}' is not a number of seconds (0 or more)");
                return new ScriptStep(number, ScriptOp.Drag)
                {
                    From = new(Coordinate(args[0]), Coordinate(args[1])),
                    To = new(Coordinate(args[2]), Coordinate(args[3])),
                    Seconds = hold,
                };
            }
            case "key":
                Count(1, "key NAME");
                if (!s_keys.TryGetValue(args[0], out var key)) throw Error($"unknown key '{args[0]}'");
                return new ScriptStep(number, ScriptOp.Key) { Key = key };
            case "type":
                if (rest.Length == 0) throw Error("'type' needs the text to type (type TEXT)");
                return new ScriptStep(number, ScriptOp.Type) { Text = rest };
            case "shot":
                if (rest.Length == 0) throw Error("'shot' needs a file name (shot FILE)");
                return new ScriptStep(number, ScriptOp.Shot) { Text = rest };
            case "mark":
                Count(1, "mark NAME");
                return new ScriptStep(number, ScriptOp.Mark) { Text = args[0] };
            case "idle":
            {
                Count(1, "idle SECONDS");
                if (!TryNumber(args[0], out var s) || s <= 0) throw Error($"'{args[0]}' is not a number of seconds (more than 0)");
                return new ScriptStep(number, ScriptOp.Idle) { Seconds = s };
            }
            case "check-drawing":
                Count(0, "check-drawing");
                return new ScriptStep(number, ScriptOp.CheckDrawing);
            case "quit":
                Count(0, "quit");
                return new ScriptStep(number, ScriptOp.Quit);
            default:
                throw Error($"unknown command '{words[0]}'");
        }
    }

    private static bool TryNumber(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool LooksNumeric(string word) => word.Length > 0 && (char.IsAsciiDigit(word[0]) || word[0] is '-' or '+' or '.');

    private static Dictionary<string, EngineKey> BuildKeys()
    {
        var keys = new Dictionary<string, EngineKey>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<EngineKey>())
            if (key != EngineKey.None) keys[key.ToString()] = key;
        return keys;
    }
}
