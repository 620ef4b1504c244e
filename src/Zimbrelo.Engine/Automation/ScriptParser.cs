/*
 * Turns script text into the ScriptCommand list that ScriptRunner plays in order. Parse takes the
 * text line by line, chooses a helper by the first word, and the helper checks the arguments and
 * hands back the command or its text. The first bad line throws ScriptParseException, so a script
 * is read whole or not at all. Key and button names are checked here but stay text in the command;
 * ScriptRunner passes them through ParseKey and ParsePad again. InputRecorder also relies on
 * ParseKey, recording only keys whose written name reads back to the same key.
 */
using System.Globalization;

namespace Zimbrelo.Engine;

/// <summary>Reads the game's script language (wait, click, swipe, tap, key, pad, pref, focus, dump, quit, screenshot); '#' starts a comment.</summary>
public static class ScriptParser
{
    /// <summary>
    /// Compared with the pieces left by splitting at newlines, so blank and comment lines count
    /// too, as does the empty piece after a final newline.
    /// </summary>
    public const int MaxLines = 1_000_000;

    /// <summary>
    /// Gives the commands in script order; empty text or text with only comments gives an empty
    /// list.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        if (lines.Length > MaxLines) throw new ScriptParseException(MaxLines, $"a script holds at most {MaxLines} lines");
        for (var i = 0; i < lines.Length; i++)
        {
            // Line numbers count from 1 and include skipped lines, so errors match what an editor
            // shows.
            var n = i + 1;
            var line = lines[i];
            // The cut comes before the split into words, so no argument can hold a '#': "pref name
            // string a#b" stores "a".
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // Also drops the '\r' that splitting at '\n' leaves on scripts with Windows line ends.
            line = line.Trim();
            if (line.Length == 0) continue;
            // A null separator splits at white space of any kind, and dropping empty entries lets
            // words be spaced with several blanks or tabs. The line is not empty here, so parts[0]
            // exists.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            list.Add(verb switch
            {
                "wait" => new ScriptCommand(ScriptVerb.Wait, n, Number: Count(parts, n)),
                "click" => new ScriptCommand(ScriptVerb.Click, n, Arg: One(parts, n, "a button name")),
                "swipe" => new ScriptCommand(ScriptVerb.Swipe, n, Arg: Direction(parts, n)),
                "tap" => Tap(parts, n),
                "key" => new ScriptCommand(ScriptVerb.Key, n, Arg: KeyName(parts, n)),
                "pad" => new ScriptCommand(ScriptVerb.Pad, n, Arg: PadName(parts, n)),
                "focus" => new ScriptCommand(ScriptVerb.Focus, n, Arg: FocusChange(parts, n)),
                "pref" => Pref(line, parts, n),
                "dump" => NoArgs(ScriptVerb.Dump, parts, n),
                "quit" => NoArgs(ScriptVerb.Quit, parts, n),
                "screenshot" => new ScriptCommand(ScriptVerb.Screenshot, n, Arg: One(parts, n, "a file name")),
                _ => throw new ScriptParseException(n, $"unknown command '{parts[0]}' (expected wait, click, swipe, tap, key, pad, pref, focus, dump, quit or screenshot)"),
            });
        }
        return list;
    }

    /// <summary>
    /// The verb itself is parts[0], so a length of 1 means no arguments.
    /// </summary>
    private static ScriptCommand NoArgs(ScriptVerb v, string[] parts, int n)
    {
        if (parts.Length != 1) throw new ScriptParseException(n, $"'{parts[0]}' takes no arguments");
        return new ScriptCommand(v, n);
    }

    /// <summary>
    /// Returns the single argument with its case kept, which "click" needs because object names are
    /// compared exactly. An argument with a space counts as two and is refused.
    /// </summary>
    private static string One(string[] parts, int n, string what)
    {
        if (parts.Length != 2) throw new ScriptParseException(n, $"'{parts[0]}' takes {what}");
        return parts[1];
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-1" and "1.5" fail, as does a number too
    /// large for an int. 0 is valid.
    /// </summary>
    private static int Count(string[] parts, int n)
    {
        var s = One(parts, n, "a number of frames");
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 0)
            throw new ScriptParseException(n, $"'{s}' is not a number of frames (a whole number, 0 or more)");
        return v;
    }

    /// <summary>
    /// Lower-cased because ScriptRunner compares with "gained" exactly and takes any other text as
    /// lost.
    /// </summary>
    private static string FocusChange(string[] parts, int n)
    {
        var d = One(parts, n, "lost or gained").ToLowerInvariant();
        if (d is not ("lost" or "gained")) throw new ScriptParseException(n, $"'{parts[1]}' is not a focus change (lost or gained)");
        return d;
    }

    /// <summary>
    /// ScriptRunner treats whatever is not left, right or up as down, so this check is what keeps a
    /// misspelt direction from swiping down.
    /// </summary>
    private static string Direction(string[] parts, int n)
    {
        var d = One(parts, n, "a direction (left, right, up or down)").ToLowerInvariant();
        if (d is not ("left" or "right" or "up" or "down"))
            throw new ScriptParseException(n, $"'{parts[1]}' is not a direction (left, right, up or down)");
        return d;
    }

    /// <summary>
    /// The invariant culture makes '.' the decimal point on every machine: "tap 120.5 300" gives X
    /// 120.5 and Y 300. NaN and infinity can parse as floats, hence the separate finite checks.
    /// </summary>
    private static ScriptCommand Tap(string[] parts, int n)
    {
        if (parts.Length != 3) throw new ScriptParseException(n, "'tap' takes X and Y in pixels");
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x) ||
            !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
            throw new ScriptParseException(n, $"'{parts[1]} {parts[2]}' are not pixel coordinates");
        return new ScriptCommand(ScriptVerb.Tap, n, X: x, Y: y);
    }

    /// <summary>
    /// ScriptRunner unwraps ParseKey's result without a null check, so a name that does not parse
    /// has to be stopped here, with its line number.
    /// </summary>
    private static string KeyName(string[] parts, int n)
    {
        var k = One(parts, n, "a key name");
        if (ParseKey(k) is null) throw new ScriptParseException(n, $"'{k}' is not a key name (Left, Right, Up, Down, Space, Escape, Enter, Tab, P, A-Z, 0-9, F1-F12 ...)");
        return k;
    }

    /// <summary>
    /// Same contract as KeyName: ScriptRunner unwraps ParsePad's result without a null check.
    /// </summary>
    private static string PadName(string[] parts, int n)
    {
        var b = One(parts, n, "a gamepad button name");
        if (ParsePad(b) is null) throw new ScriptParseException(n, $"'{b}' is not a gamepad button (South, East, West, North, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder, Start, Select)");
        return b;
    }

    /// <summary>A script's gamepad button name as a button (face buttons by position, as the engine names them).</summary>
    public static GamepadButton? ParsePad(string name) =>
        Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var b) && b != GamepadButton.Count && !int.TryParse(name, out _) ? b : null;

    /// <summary>
    /// The value is checked against its kind but stays text; ScriptRunner converts it when the
    /// command runs. At least four words are required, so a string value cannot be empty.
    /// </summary>
    private static ScriptCommand Pref(string line, string[] parts, int n)
    {
        if (parts.Length < 4) throw new ScriptParseException(n, "'pref' takes NAME int|float|string VALUE");
        var kind = parts[2].ToLowerInvariant();
        // A string value is the rest of the line, spaces included.
        var afterKind = line.IndexOf(parts[2], line.IndexOf(parts[1], StringComparison.Ordinal) + parts[1].Length, StringComparison.Ordinal) + parts[2].Length;
        // The kind is searched for only after the end of the name, so a name equal to the kind
        // does no harm: in "pref int int 5" the name ends at index 8, the second "int" is found at
        // 9, and the value starts from 12, giving "5". Cutting the line rather than joining parts
        // keeps repeated spaces inside a string.
        var value = line[afterKind..].Trim();
        switch (kind)
        {
            case "int":
                // The value is the whole rest of the line, so "5 6" fails here instead of losing
                // its second word.
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    throw new ScriptParseException(n, $"'{value}' is not a whole number");
                break;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    throw new ScriptParseException(n, $"'{value}' is not a number");
                break;
            case "string":
                break;
            default:
                throw new ScriptParseException(n, $"'{parts[2]}' is not a value kind (int, float or string)");
        }
        return new ScriptCommand(ScriptVerb.Pref, n, Arg: parts[1], Arg2: kind, Arg3: value);
    }

    /// <summary>A script's key name as a key: arrows by their short names, Enter for Return, otherwise the key's own name.</summary>
    public static KeyCode? ParseKey(string name)
    {
        switch (name.ToLowerInvariant())
        {
            case "left": return KeyCode.LeftArrow;
            case "right": return KeyCode.RightArrow;
            case "up": return KeyCode.UpArrow;
            case "down": return KeyCode.DownArrow;
            case "enter": return KeyCode.Return;
            case "esc": return KeyCode.Escape;
        }
        // Single digits are taken before the enum lookup, which refuses numeric text: "5" becomes
        // Alpha0 + 5.
        if (name.Length == 1 && char.IsDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        // Enum.TryParse also accepts numbers as raw enum values, so text that reads as an int is
        // turned away; "12" gives null. None and Count are members but not keys.
        if (Enum.TryParse<KeyCode>(name, ignoreCase: true, out var k) && k is not (KeyCode.None or KeyCode.Count) && !int.TryParse(name, out _))
            return k;
        return null;
    }
}
