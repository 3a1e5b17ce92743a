using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// A plain-text file of timed input, one action a line, <c>#</c> starting a comment:
/// <code>
/// 2.0 key Enter        # press and release
/// 1.0 hold W 2.5       # hold W for 2.5 s
/// 3.0 click 640 360    # at a point of the 1280x720 reference layout
/// 4.0 button Play      # the active button named Play or showing the text Play
/// 4.0 await OkButton   # that button as soon as it is there, from 4.0 on; later lines wait for it
/// 5.0 pad A            # a gamepad button
/// </code>
/// Times are real seconds since the run started; lines need not be in order. A line that cannot
/// be read throws <see cref="InputScriptException"/> naming the file and the line.
/// </summary>
public sealed class InputScript
{
    private InputScript(string fileName, List<ScriptAction> actions)
    {
        FileName = fileName;
        Actions = actions;
    }

    public string FileName { get; }

    /// <summary>The actions by time; actions at the same time keep their file order.</summary>
    public IReadOnlyList<ScriptAction> Actions { get; }

    /// <summary>Real seconds at which the last action (including holds) is over.</summary>
    public double EndTime => Actions.Count == 0 ? 0 : Actions.Max(a => a.Time + a.Duration);

    /// <summary>A script is a few hundred lines; a larger file is not one (and /dev/zero never ends).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads at most <see cref="MaxFileBytes"/> of the file at <paramref name="path"/> and
    /// parses it. A file that is no text (a NUL byte, or not UTF-8) is refused without a word of it.</summary>
    public static InputScript Load(string path)
    {
        byte[] bytes;
        try
        {
            if (FileKind.Of(path) is FileKindOf.Directory or FileKindOf.Other)
                throw new InputScriptException($"{path}: cannot read the script: it is {FileKind.Describe(FileKind.Of(path))}");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read);
            var buffer = new byte[MaxFileBytes + 1];
            int n = 0, got;
            while (n < buffer.Length && (got = fs.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > MaxFileBytes) throw new InputScriptException($"{path}: the script is more than {MaxFileBytes >> 20} MiB");
            bytes = buffer[..n];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the script: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
        }
        string text;
        try { text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException) { throw new InputScriptException($"{path}: not a text file (not UTF-8)"); }
        if (text.Contains('\0')) throw new InputScriptException($"{path}: not a text file (it holds NUL bytes)");
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string fileName)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i].TrimEnd('\r')).Trim();
            if (line.Length == 0) continue;
            try { actions.Add(ParseLine(line, i + 1)); }
            catch (FormatException e) { throw new InputScriptException($"{fileName}:{i + 1}: {e.Message}"); }
        }
        // OrderBy is stable, so same-time actions run in file order.
        return new InputScript(fileName, actions.OrderBy(a => a.Time).ToList());
    }

    private static string StripComment(string line)
    {
        // '#' starts a comment at the start of a line or after a space, so "button #1" style texts are rare but a
        // trailing "  # note" always works.
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    private static ScriptAction ParseLine(string line, int number)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // A line that does not start with a time is no script line: it is not repeated in the error,
        // so a file given by mistake (a password file) does not end up on the terminal.
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            throw new FormatException("expected a line starting with a time in seconds (a number >= 0); is this a script?");
        double time = Seconds(parts[0], "a time in seconds");
        if (parts.Length < 2) throw new FormatException($"expected an action after the time (key, hold, click, button, await, pad) in '{Quote(line)}'");
        var verb = parts[1].ToLowerInvariant();
        switch (verb)
        {
            case "key":
                Count(parts, 3, "key NAME");
                return new ScriptAction(time, ScriptActionKind.Key, number) { Key = KeyName(parts[2]) };
            case "hold":
                Count(parts, 4, "hold NAME SECONDS");
                return new ScriptAction(time, ScriptActionKind.Hold, number)
                {
                    Key = KeyName(parts[2]),
                    Duration = Seconds(parts[3], "a hold duration in seconds"),
                };
            case "click":
                Count(parts, 4, "click X Y");
                return new ScriptAction(time, ScriptActionKind.Click, number)
                {
                    Point = new Vector2(Coordinate(parts[2], "X", 1280), Coordinate(parts[3], "Y", 720)),
                };
            case "button":
            case "await":
            {
                if (parts.Length < 3) throw new FormatException($"expected '{verb} NAME' (an object name or a shown text)");
                // The rest of the line is the name: shown texts may hold spaces. Quotes are optional.
                var rest = line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..].Trim();
                if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"') rest = rest[1..^1];
                if (rest.Length == 0) throw new FormatException($"expected '{verb} NAME' (an object name or a shown text)");
                return new ScriptAction(time, verb == "await" ? ScriptActionKind.AwaitButton : ScriptActionKind.Button, number) { Button = rest };
            }
            case "pad":
                Count(parts, 3, "pad BUTTON");
                if (!InputNames.TryParsePad(parts[2], out var pad))
                    throw new FormatException($"unknown gamepad button '{Quote(parts[2])}' (expected one of {string.Join(", ", Enum.GetNames<GamepadButton>().SkipLast(1))})");
                return new ScriptAction(time, ScriptActionKind.Pad, number) { Pad = pad };
            default:
                throw new FormatException($"unknown action '{Quote(parts[1])}' (expected key, hold, click, button, await or pad)");
        }
    }

    /// <summary>A piece of a script line for an error: at most 60 characters of it.</summary>
    private static string Quote(string s) => s.Length <= 60 ? s : s[..57] + "...";

    private static void Count(string[] parts, int n, string form)
    {
        if (parts.Length != n) throw new FormatException($"expected 'TIME {form}', got {parts.Length - 1} word(s) after the time");
    }

    private static double Seconds(string s, string what)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
            throw new FormatException($"expected {what} (a number >= 0), got '{Quote(s)}'");
        return v;
    }

    private static float Coordinate(string s, string axis, int size)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0 || v > size)
            throw new FormatException($"expected {axis} of the 1280x720 reference layout (0 to {size}), got '{Quote(s)}'");
        return v;
    }

    private static Key KeyName(string s) =>
        InputNames.TryParseKey(s, out var key) ? key
            : throw new FormatException($"unknown key '{Quote(s)}' (expected a key name such as Enter, Escape, Space, Up, W, F1)");
}
