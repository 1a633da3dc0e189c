using System.Globalization;
using System.Numerics;
using TumbleCrate.Engine;

namespace TumbleCrate.Desktop.Launch;

public enum ScriptAction { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Screenshot }

/// <summary>One thing the script does at the start of a frame. Positions are logical pixels, origin bottom-left.</summary>
public readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2? Position = null, Key Key = default, string? Path = null);

/// <summary>A line of an input script that cannot be understood.</summary>
public sealed class InputScriptException(string source, int line, string message)
    : FormatException($"{source}:{line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// A scripted player: plain text, one event a line as <c>FRAME ACTION ARGS</c>, <c>#</c> starts a comment.
/// Actions: <c>tap X Y</c> (down on FRAME, up on the next), <c>down X Y</c>, <c>drag X Y</c>, <c>up [X Y]</c>,
/// <c>key NAME</c> (down on FRAME, up on the next), <c>keydown NAME</c>, <c>keyup NAME</c>, <c>screenshot PATH</c>.
/// Frames count from 1; events of one frame keep their order in the file.
/// </summary>
public sealed class InputScript
{
    private readonly ScriptEvent[] events;

    private InputScript(ScriptEvent[] events) => this.events = events;

    public IReadOnlyList<ScriptEvent> Events => events;

    public static InputScript Load(string file) => Parse(File.ReadAllText(file), file);

    public static InputScript Parse(string text, string source = "script")
    {
        var list = new List<ScriptEvent>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2) throw new InputScriptException(source, lineNumber, "expected FRAME ACTION [ARGS].");
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw new InputScriptException(source, lineNumber, $"'{words[0]}' is not a frame number (1 or more).");
            var action = words[1].ToLowerInvariant();
            var args = words.AsSpan(2);
            switch (action)
            {
                case "tap":
                    var at = Point(args, source, lineNumber);
                    list.Add(new ScriptEvent(frame, ScriptAction.PointerDown, at));
                    list.Add(new ScriptEvent(frame + 1, ScriptAction.PointerUp, at));
                    break;
                case "down": list.Add(new ScriptEvent(frame, ScriptAction.PointerDown, Point(args, source, lineNumber))); break;
                case "drag": list.Add(new ScriptEvent(frame, ScriptAction.PointerMove, Point(args, source, lineNumber))); break;
                case "up":
                    list.Add(new ScriptEvent(frame, ScriptAction.PointerUp, args.Length == 0 ? null : Point(args, source, lineNumber)));
                    break;
                case "key":
                    var key = KeyName(args, source, lineNumber);
                    list.Add(new ScriptEvent(frame, ScriptAction.KeyDown, Key: key));
                    list.Add(new ScriptEvent(frame + 1, ScriptAction.KeyUp, Key: key));
                    break;
                case "keydown": list.Add(new ScriptEvent(frame, ScriptAction.KeyDown, Key: KeyName(args, source, lineNumber))); break;
                case "keyup": list.Add(new ScriptEvent(frame, ScriptAction.KeyUp, Key: KeyName(args, source, lineNumber))); break;
                case "screenshot":
                    if (args.Length != 1) throw new InputScriptException(source, lineNumber, "screenshot takes one path (no spaces).");
                    list.Add(new ScriptEvent(frame, ScriptAction.Screenshot, Path: args[0]));
                    break;
                default:
                    throw new InputScriptException(source, lineNumber, $"unknown action '{words[1]}'.");
            }
        }
        // A stable sort: same-frame events keep the file's order.
        var sorted = list.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToArray();
        return new InputScript(sorted);
    }

    private static Vector2 Point(ReadOnlySpan<string> args, string source, int line)
    {
        if (args.Length != 2
            || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            throw new InputScriptException(source, line, "expected two coordinates X Y.");
        return new Vector2(x, y);
    }

    private static Key KeyName(ReadOnlySpan<string> args, string source, int line)
    {
        if (args.Length != 1 || !Enum.TryParse<Key>(args[0], ignoreCase: true, out var key) || !Enum.IsDefined(key) || char.IsDigit(args[0][0]))
            throw new InputScriptException(source, line, $"expected one key name ({string.Join(", ", Enum.GetNames<Key>())}).");
        return key;
    }
}
