using System.Globalization;
using System.Text;
using Reedwater.Engine.Files;
using Reedwater.Engine.Input;

namespace Reedwater.Engine.Scripting;

/// <summary>What one line of an input script does.</summary>
public enum InputAction
{
    /// <summary>Writes the on-screen joystick's value for an axis; it stays until written again.</summary>
    Axis,

    /// <summary>Holds a key down until an <see cref="Up"/> line.</summary>
    Down,

    /// <summary>Lets go of a held key.</summary>
    Up,

    /// <summary>A key down for one frame, up the next.</summary>
    Press,

    /// <summary>Ends the run.</summary>
    Quit,

    /// <summary>The pointer pressed on a button one frame and released there the next.</summary>
    Click,

    /// <summary>The pointer pressed on a slider's track where <see cref="InputEvent.Value"/> (0..1) lies one frame and released there the next.</summary>
    Slide,
}

/// <summary>One timed line of an input script; <see cref="Time"/> is in unscaled seconds from the start; <see cref="Target"/> names the object a click goes to.</summary>
public readonly record struct InputEvent(float Time, InputAction Action, Key Key = Key.Null, string? Axis = null, float Value = 0f, int LineNumber = 0, string? Target = null);

/// <summary>Why a script could not be read: the line's number (from 1), its text and what is wrong with it.</summary>
public sealed record InputScriptError(int LineNumber, string Text, string Reason)
{
    /// <summary>At most this many characters of a line are quoted back.</summary>
    public const int QuoteLength = 80;

    public override string ToString() =>
        LineNumber == 0 ? $"{Reason}" : $"Input script line {LineNumber}: {Shown(Reason)}: \"{Quote(Text)}\"";

    /// <summary>The start of a line, short enough for one line of a terminal.</summary>
    public static string Quote(string text) => Shown(text.Length <= QuoteLength ? text : text[..QuoteLength] + "...");

    private static string Shown(string start)
    {
        // A control character would move the terminal's cursor or end the line; it is shown by its code instead.
        if (!start.Any(char.IsControl))
        {
            return start;
        }

        var shown = new System.Text.StringBuilder(start.Length + 8);
        foreach (char c in start)
        {
            shown.Append(char.IsControl(c) ? $"\\x{(int)c:X2}" : c.ToString());
        }

        return shown.ToString();
    }
}

/// <summary>The result of reading a script: either its events or the first line that could not be read.</summary>
public sealed record InputScriptParse(InputScript? Script, InputScriptError? Error)
{
    public bool Ok => Script is not null;
}

/// <summary>
/// Timed input read from text, one line each: <c>&lt;seconds&gt; axis Horizontal|Vertical &lt;value&gt;</c>,
/// <c>&lt;seconds&gt; down|up|press &lt;key&gt;</c>, <c>&lt;seconds&gt; click &lt;scene object name&gt;</c>,
/// <c>&lt;seconds&gt; slide &lt;scene object name&gt; &lt;value 0..1&gt;</c> or
/// <c>&lt;seconds&gt; quit</c>. Blank lines and lines
/// starting with # are skipped. Events are kept in time order (lines with the same time in file order).
/// </summary>
public sealed class InputScript
{
    /// <summary>The largest script file read; a script is a few lines a second of play, far below this.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>The longest line read.</summary>
    public const int MaxLineLength = 1024;

    private readonly InputEvent[] _events;
    private readonly Dictionary<int, string> _lines = new();

    public InputScript(IEnumerable<InputEvent> events)
    {
        // OrderBy is stable, so equal times keep the order they were written in.
        _events = events.OrderBy(e => e.Time).ToArray();
    }

    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>The text of a line as written (trimmed), for messages; a line never read gives null.</summary>
    public string? LineText(int lineNumber) => _lines.TryGetValue(lineNumber, out string? text) ? text : null;

    public static InputScriptParse Parse(string text)
    {
        var events = new List<InputEvent>();
        var texts = new Dictionary<int, string>();
        // Editors on Windows start a UTF-8 file with a byte-order mark; it is not part of the first line.
        if (text.StartsWith('\uFEFF'))
        {
            text = text[1..];
        }

        // Old Mac editors end lines with a lone CR; it ends a line the same way.
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Measured as written (less a Windows line end): padding counts against the limit too.
            string raw = lines[i];
            if (raw.Length > MaxLineLength)
            {
                return new InputScriptParse(null, new InputScriptError(i + 1, raw.Trim(), $"the line is longer than {MaxLineLength} characters"));
            }

            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            string? reason = TryParseLine(line, i + 1, out InputEvent e);
            if (reason is not null)
            {
                return new InputScriptParse(null, new InputScriptError(i + 1, line, reason));
            }

            events.Add(e);
            texts[i + 1] = line;
        }

        var script = new InputScript(events);
        foreach ((int number, string line) in texts)
        {
            script._lines[number] = line;
        }

        return new InputScriptParse(script, null);
    }

    /// <summary>
    /// Reads a script file; a file that cannot be read is reported as an error on line 0. Only a regular
    /// file up to <see cref="MaxBytes"/> is read: a pipe or a device could block the start or never end.
    /// </summary>
    public static InputScriptParse Load(string path)
    {
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                return Unreadable(path, "there is no such file");
            case FileKind.Directory:
                return Unreadable(path, "it is a folder, not a file");
            case FileKind.Special:
                return Unreadable(path, "it is not a regular file (a pipe or a device); save the script to a file first");
        }

        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length > MaxBytes)
            {
                return Unreadable(path, $"it is larger than {MaxBytes / (1024 * 1024)} MB");
            }

            // Read at most one byte past the limit, in case the file grows while it is read.
            bytes = new byte[(int)Math.Min(file.Length, MaxBytes) + 1];
            int total = 0;
            int read;
            while (total < bytes.Length && (read = file.Read(bytes, total, bytes.Length - total)) > 0)
            {
                total += read;
            }

            if (total > MaxBytes)
            {
                return Unreadable(path, $"it is larger than {MaxBytes / (1024 * 1024)} MB");
            }

            Array.Resize(ref bytes, total);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(path, "cannot read the file (" + e.Message + ")");
        }

        if (Array.IndexOf(bytes, (byte)0) >= 0)
        {
            return Unreadable(path, "it is not a text file");
        }

        return Parse(new UTF8Encoding(false).GetString(bytes));
    }

    private static InputScriptParse Unreadable(string path, string reason) =>
        new(null, new InputScriptError(0, path, reason));

    private static string? TryParseLine(string line, int number, out InputEvent e)
    {
        e = default;
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!float.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || float.IsNaN(time))
        {
            return "the line must start with a time in seconds";
        }

        // A number too large for a time reads as infinity: it is a time, just not one a run reaches.
        if (float.IsInfinity(time))
        {
            return $"the time '{words[0]}' is far too large";
        }

        if (time < 0f)
        {
            return "the time cannot be negative";
        }

        if (words.Length < 2)
        {
            return "an action is missing (axis, down, up, press, click, slide or quit)";
        }

        string action = words[1].ToLowerInvariant();
        switch (action)
        {
            case "quit":
                if (words.Length != 2)
                {
                    return "quit takes nothing after it";
                }

                e = new InputEvent(time, InputAction.Quit, LineNumber: number);
                return null;

            case "down":
            case "up":
            case "press":
                if (words.Length != 3)
                {
                    return $"{action} takes one key name";
                }

                if (!KeyNames.TryParse(words[2], out Key key))
                {
                    return $"unknown key '{words[2]}'";
                }

                InputAction kind = action == "down" ? InputAction.Down : action == "up" ? InputAction.Up : InputAction.Press;
                e = new InputEvent(time, kind, key, LineNumber: number);
                return null;

            case "axis":
                if (words.Length != 4)
                {
                    return "axis takes an axis name and a value";
                }

                string? axis = words[2].Equals(InputSystem.Horizontal, StringComparison.OrdinalIgnoreCase) ? InputSystem.Horizontal
                    : words[2].Equals(InputSystem.Vertical, StringComparison.OrdinalIgnoreCase) ? InputSystem.Vertical
                    : null;
                if (axis is null)
                {
                    return $"unknown axis '{words[2]}' (Horizontal or Vertical)";
                }

                if (!float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                {
                    return $"'{words[3]}' is not a number";
                }

                if (value < -1f || value > 1f)
                {
                    return "an axis value lies between -1 and 1";
                }

                e = new InputEvent(time, InputAction.Axis, Axis: axis, Value: value, LineNumber: number);
                return null;

            case "click":
                {
                    // The name is the rest of the line: object names may hold spaces.
                    string[] parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
                    string rest = parts.Length == 3 ? parts[2].Trim() : "";
                    if (rest.Length == 0)
                    {
                        return "click takes the name of a button's scene object";
                    }

                    e = new InputEvent(time, InputAction.Click, LineNumber: number, Target: rest);
                    return null;
                }

            case "slide":
                {
                    // The value is the last word; the name is everything between, as object names may hold spaces.
                    string[] parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
                    string rest = parts.Length == 3 ? parts[2].Trim() : "";
                    int cut = rest.LastIndexOfAny([' ', '\t']);
                    if (cut <= 0)
                    {
                        return "slide takes the name of a slider's scene object and a value from 0 to 1";
                    }

                    string name = rest[..cut].Trim();
                    string word = rest[(cut + 1)..];
                    if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float level) || !float.IsFinite(level))
                    {
                        return $"'{word}' is not a number";
                    }

                    if (level < 0f || level > 1f)
                    {
                        return "a slider's value lies between 0 and 1";
                    }

                    e = new InputEvent(time, InputAction.Slide, Value: level, LineNumber: number, Target: name);
                    return null;
                }

            default:
                return $"unknown action '{words[1]}' (axis, down, up, press, click, slide or quit)";
        }
    }
}
