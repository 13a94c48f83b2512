/*
 * Turns script text into typed commands that are checked before they run, and writes the values of
 * set commands into the settings. ReadText pulls bounded text from a reader, Parse splits it into
 * lines, and ParseLine picks a command by its first word, with small helpers checking the
 * arguments. A bad line throws ScriptException with its number, so no partial script comes back.
 * The finished Script holds the commands in file order plus the run of sets at the top. Those go
 * through ApplyLeadingSets before start-up, and ScriptRunner by default skips that many commands,
 * passing later sets to Apply as it reaches them.
 */
using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;

namespace Tovarin.Automation;

/// <summary>A script error: stops the run with exit status 2. The message names the line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string problem) : base($"script line {line}: {problem}")
    {
        Line = line;
        Problem = problem;
    }

    public int Line { get; }
    public string Problem { get; }
}

/// <summary>
/// Press and Release set the runner's held state. Move keeps it as it is, so a Move after a Press
/// drags and a Move after a Release only hovers.
/// </summary>
public enum PointerAction { Press, Move, Release }

/// <summary>
/// Line travels with the command because some errors show only while running, such as a node that
/// is not found, and those must name the line too.
/// </summary>
public abstract record ScriptCommand(int Line);
/// <summary>
/// Only the value field that matches Type counts; the parser fills the other two with 0 or an empty
/// string.
/// </summary>
public sealed record SetCommand(int Line, SettingType Type, string Key, int Int, float Float, string String) : ScriptCommand(Line);
/// <summary>
/// A Count of 0 is valid: the runner gets no frame from it and goes on to the next command before
/// the same frame.
/// </summary>
public sealed record FramesCommand(int Line, int Count) : ScriptCommand(Line);
public sealed record WaitCommand(int Line, double Seconds) : ScriptCommand(Line);
/// <summary>A pointer event at a point in script coordinates (canvas pixels, origin top-left, y down).</summary>
public sealed record PointerCommand(int Line, PointerAction Action, Vector2 Point) : ScriptCommand(Line);
/// <summary>
/// The path is looked up when the command runs, since nodes come and go; parsing only checks that
/// it is one word.
/// </summary>
public sealed record TapCommand(int Line, string Path) : ScriptCommand(Line);
public sealed record DragCommand(int Line, string From, string To) : ScriptCommand(Line);
public sealed record DropCommand(int Line, int Column) : ScriptCommand(Line);
public sealed record KeyCommand(int Line, Key Key) : ScriptCommand(Line);
public sealed record DumpCommand(int Line, string File) : ScriptCommand(Line);
public sealed record ScreenshotCommand(int Line, string File) : ScriptCommand(Line);
public sealed record QuitCommand(int Line) : ScriptCommand(Line);

/// <summary>A parsed script. Parsing checks every line before anything runs, so a typo on the last line
/// never costs a long run.</summary>
public sealed class Script
{
    /// <summary>
    /// Counts the unbroken run of sets at the start. For set, set, frames, set it finds 2, and the
    /// last set runs in its turn. Blank and comment lines yield no command, so they do not end the
    /// run. The leading sets also stay in Commands, which lets the runner use their count as its
    /// start index.
    /// </summary>
    private Script(IReadOnlyList<ScriptCommand> commands)
    {
        Commands = commands;
        int leading = 0;
        while (leading < commands.Count && commands[leading] is SetCommand)
            leading++;
        LeadingSets = commands.Take(leading).Cast<SetCommand>().ToArray();
    }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The <c>set</c> lines before every other command: applied before start-up.</summary>
    public IReadOnlyList<SetCommand> LeadingSets { get; }

    public void ApplyLeadingSets(SettingsStore settings)
    {
        // Goes in script order, so when a key is set twice the later line is applied last.
        foreach (var set in LeadingSets)
            Apply(set, settings);
    }

    public static void Apply(SetCommand set, SettingsStore settings)
    {
        switch (set.Type)
        {
            case SettingType.Int: settings.SetInt(set.Key, set.Int); break;
            case SettingType.Float: settings.SetFloat(set.Key, set.Float); break;
            default: settings.SetString(set.Key, set.String); break;
        }
    }

    /// <summary>The most a script or one of its lines may hold, in characters: past that it is not a script (a
    /// device such as /dev/zero never ends), and reading stops before it eats the memory.</summary>
    public const int MaxChars = 64 << 20, MaxLineChars = 1 << 20;

    /// <summary>Reads a whole script; IOException naming the line when it is longer than a script can be.</summary>
    public static string ReadText(TextReader reader)
    {
        var text = new System.Text.StringBuilder();
        var buffer = new char[1 << 16];
        // These live outside the read loop because a line can span several buffers, and its length
        // must carry over from one to the next.
        int line = 1, lineLength = 0, n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                if (buffer[i] == '\n')
                {
                    line++;
                    lineLength = 0;
                }
                else if (++lineLength > MaxLineChars)
                    throw new IOException($"line {line} is longer than {MaxLineChars} characters: not a script");
            }
            // Checked before the append, so the builder never grows past MaxChars, which is
            // 67,108,864.
            if (text.Length + n > MaxChars)
                throw new IOException($"it is longer than {MaxChars} characters: not a script");
            text.Append(buffer, 0, n);
        }
        return text.ToString();
    }

    /// <summary>Parses the whole text; throws <see cref="ScriptException"/> at the first bad line.</summary>
    public static Script Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        // Splitting on the line feed and trimming carriage returns accepts both line-ending
        // styles. A final newline leaves an empty last entry, which parses to no command.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var command = ParseLine(i + 1, lines[i].TrimEnd('\r'));
            if (command != null)
                commands.Add(command);
        }
        return new Script(commands);
    }

    private static readonly char[] Blanks = [' ', '\t'];

    /// <summary>
    /// Returns null for a line that is blank or only a comment. Command names must match in letter
    /// case, unlike the key names given to the key command.
    /// </summary>
    private static ScriptCommand? ParseLine(int line, string raw)
    {
        var text = StripComment(raw).Trim(Blanks);
        if (text.Length == 0)
            return null;
        var words = text.Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
        var name = words[0];
        var args = words.AsSpan(1);
        switch (name)
        {
            case "set":
                // Gets the raw line, not the stripped text, because a string value may hold
                // comment marks and trailing blanks.
                return ParseSet(line, raw);
            case "frames":
                // Count throws on a wrong number of arguments, so it has to come before args is
                // indexed; the other cases follow the same order.
                Count(line, name, args, 1, "N");
                return new FramesCommand(line, Frames(line, args[0]));
            case "wait":
                Count(line, name, args, 1, "S");
                var seconds = Number(line, args[0]);
                if (seconds < 0)
                    throw new ScriptException(line, $"wait: seconds must not be negative: '{Quote.Cut(args[0])}'");
                // The limit is a whole-number division, 35,791,394 s. At 60 frames a second that
                // makes 2,147,483,640, just under int.MaxValue.
                if (seconds > MaxWaitSeconds)
                    throw new ScriptException(line, $"wait: {Quote.Cut(args[0])} s is more frames than a run counts (at most {MaxWaitSeconds.ToString(CultureInfo.InvariantCulture)} s)");
                return new WaitCommand(line, seconds);
            case "press":
            case "move":
            case "release":
                Count(line, name, args, 2, "X Y");
                var action = name == "press" ? PointerAction.Press : name == "move" ? PointerAction.Move : PointerAction.Release;
                return new PointerCommand(line, action, new Vector2((float)Number(line, args[0]), (float)Number(line, args[1])));
            case "tap":
                Count(line, name, args, 1, "PATH");
                return new TapCommand(line, args[0]);
            case "drag":
                Count(line, name, args, 2, "PATH1 PATH2");
                return new DragCommand(line, args[0], args[1]);
            case "drop":
                Count(line, name, args, 1, "C");
                // Only the number's form is checked here. Whether the column can take a drop,
                // negative ones included, is decided by the board when the command runs.
                if (!int.TryParse(args[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var column))
                    throw new ScriptException(line, $"bad number '{Quote.Cut(args[0])}' (a column number)");
                return new DropCommand(line, column);
            case "key":
                Count(line, name, args, 1, "NAME");
                return new KeyCommand(line, KeyNamed(line, args[0]));
            case "dump":
                // Takes the rest of the line, not args, so a file name may hold blanks: "dump my
                // state.json" writes to "my state.json".
                return new DumpCommand(line, RestAsFile(line, name, text));
            case "screenshot":
                return new ScreenshotCommand(line, RestAsFile(line, name, text));
            case "quit":
                Count(line, name, args, 0, "");
                return new QuitCommand(line);
            default:
                throw new ScriptException(line, $"unknown command '{Quote.Cut(name)}'");
        }
    }

    // A '#' at the start of a word begins a comment; one inside a word (a colour "#FF0000" in a path) does not.
    private static string StripComment(string raw)
    {
        for (int i = 0; i < raw.Length; i++)
            if (raw[i] == '#' && (i == 0 || raw[i - 1] == ' ' || raw[i - 1] == '\t'))
                return raw[..i];
        return raw;
    }

    // "set string KEY VALUE": the value is the rest of the raw line, comment marks and spaces included.
    private static SetCommand ParseSet(int line, string raw)
    {
        // ParseLine has already seen "set" as the first word, so once the leading blanks are gone
        // the raw line must begin with it and the cut cannot miss.
        var rest = raw.TrimStart(Blanks)["set".Length..];
        var type = NextWord(ref rest);
        var key = NextWord(ref rest);
        if (type.Length == 0 || key.Length == 0)
            throw new ScriptException(line, "set: expected 'set int|float|string KEY VALUE'");
        switch (type)
        {
            case "int":
            {
                // The rest comes from the raw line, so a comment is still on it and is removed
                // here: "3 # loud" leaves the single word "3".
                var words = StripComment(rest).Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
                if (words.Length != 1)
                    throw new ScriptException(line, $"set: expected one value after the key, found {words.Length}");
                if (!int.TryParse(words[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                    throw new ScriptException(line, $"bad number '{Quote.Cut(words[0])}' (an int)");
                return new SetCommand(line, SettingType.Int, key, i, 0, "");
            }
            case "float":
            {
                var words = StripComment(rest).Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
                if (words.Length != 1)
                    throw new ScriptException(line, $"set: expected one value after the key, found {words.Length}");
                return new SetCommand(line, SettingType.Float, key, 0, (float)Number(line, words[0]), "");
            }
            case "string":
                // One blank separates the key from the value; everything after it is the value.
                var value = rest.Length > 0 && (rest[0] == ' ' || rest[0] == '\t') ? rest[1..] : rest;
                // With two blanks after the key, the second belongs to the value. With nothing
                // after the key the value is empty, which is allowed.
                return new SetCommand(line, SettingType.String, key, 0, 0, value);
            default:
                throw new ScriptException(line, $"set: unknown type '{Quote.Cut(type)}' (int, float or string)");
        }
    }

    /// <summary>
    /// Takes the first word and leaves the rest with its leading blank, which the string case of
    /// ParseSet relies on: " int n 5" gives "int" and leaves " n 5". When no word is left it
    /// returns an empty string.
    /// </summary>
    private static string NextWord(ref string rest)
    {
        var s = rest.TrimStart(Blanks);
        int end = s.IndexOfAny(Blanks);
        var word = end < 0 ? s : s[..end];
        rest = end < 0 ? "" : s[end..];
        return word;
    }

    private static string RestAsFile(int line, string name, string text)
    {
        var file = text[name.Length..].Trim(Blanks);
        if (file.Length == 0)
            throw new ScriptException(line, $"{name}: expected a FILE");
        // No file system takes a NUL in a name; caught here, before the run, like every other bad argument.
        if (file.Contains('\0'))
            throw new ScriptException(line, $"{name}: the FILE '{Quote.Cut(file.Replace("\0", "\\0"))}' holds a NUL character");
        return file;
    }

    private static void Count(int line, string name, ReadOnlySpan<string> args, int expected, string usage)
    {
        if (args.Length != expected)
            throw new ScriptException(line, expected == 0
                ? $"{name}: takes no arguments, found {args.Length}"
                : $"{name}: expected {expected} argument{(expected == 1 ? "" : "s")} ({usage}), found {args.Length}");
    }

    /// <summary>The longest wait: its frames, at 60 a second, still fit the count a command runs for.</summary>
    public const double MaxWaitSeconds = int.MaxValue / 60;

    private static int Frames(int line, string word)
    {
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            // A word of digits alone can only have failed by being too large, such as 2147483648,
            // so it gets its own message. A sign or a decimal point falls through to the next one.
            if (word.Length > 0 && word.All(char.IsAsciiDigit))
                throw new ScriptException(line, $"frames: {Quote.Cut(word)} is more frames than a run counts (at most {int.MaxValue.ToString(CultureInfo.InvariantCulture)})");
            throw new ScriptException(line, $"bad number '{Quote.Cut(word)}' (a whole number of frames)");
        }
        return n;
    }

    private static double Number(int line, string word)
    {
        // The invariant culture keeps the dot as decimal mark on any system. The finite test is
        // needed because parsing can succeed with NaN or an infinity.
        if (!double.TryParse(word, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new ScriptException(line, $"bad number '{Quote.Cut(word)}'");
        return v;
    }

    private static readonly Dictionary<string, Key> NamedKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Escape"] = Key.Escape, ["Enter"] = Key.Enter, ["Space"] = Key.Space, ["Tab"] = Key.Tab, ["Shift+Tab"] = Key.ShiftTab, ["Ctrl+Z"] = Key.CtrlZ,
        ["Up"] = Key.Up, ["Down"] = Key.Down, ["Left"] = Key.Left, ["Right"] = Key.Right,
        ["F1"] = Key.F1, ["F2"] = Key.F2, ["F3"] = Key.F3, ["F4"] = Key.F4, ["F5"] = Key.F5, ["F6"] = Key.F6,
        ["F7"] = Key.F7, ["F8"] = Key.F8, ["F9"] = Key.F9, ["F10"] = Key.F10, ["F11"] = Key.F11, ["F12"] = Key.F12,
    };

    /// <summary>A key by its label: a letter, a digit, or one of the named keys (any letter case).</summary>
    public static Key? KeyFromLabel(string label)
    {
        if (label.Length == 1)
        {
            char c = char.ToUpperInvariant(label[0]);
            // The offset relies on the letters being consecutive in Key, as the digits are below:
            // 'd' becomes 'D', 3 past 'A', giving Key.A + 3.
            if (c is >= 'A' and <= 'Z')
                return Key.A + (c - 'A');
            if (c is >= '0' and <= '9')
                return Key.D0 + (c - '0');
            return null;
        }
        // A failed lookup leaves key at the enum's default value, so null is returned instead to
        // keep a miss apart from a real key.
        return NamedKeys.TryGetValue(label, out var key) ? key : null;
    }

    /// <summary>
    /// Turns the null of KeyFromLabel into a script error with the line number, leaving the public
    /// lookup free of exceptions for unknown labels.
    /// </summary>
    private static Key KeyNamed(int line, string label) =>
        KeyFromLabel(label) ?? throw new ScriptException(line,
            $"key: unknown key '{Quote.Cut(label)}' (letters, digits, Escape, Enter, Space, Tab, Shift+Tab, Up, Down, Left, Right, F1 to F12)");
}
