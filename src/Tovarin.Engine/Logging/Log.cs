namespace Tovarin.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(long Frame, LogLevel Level, string Text);

/// <summary>The game's log: kept in memory for the state dump and mirrored to an optional sink (the log file).</summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    public Log(Func<long>? frame = null) => FrameSource = frame ?? (() => 0);

    /// <summary>Tells the frame number written with each line; the world sets it to its clock.</summary>
    public Func<long> FrameSource { get; set; }

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Receives every line as it is written (file writer, console).</summary>
    public event Action<LogEntry>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(FrameSource(), level, text);
        _entries.Add(entry);
        Written?.Invoke(entry);
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}

/// <summary>Outside text quoted in a message (a script line, a stored value) is cut so that one huge value
/// cannot make a huge message.</summary>
public static class Quote
{
    public const int MaxLength = 200;

    /// <summary>The text itself, or its first <paramref name="max"/> characters and a mark that says how much is left out.</summary>
    public static string Cut(string text, int max = MaxLength)
    {
        if (text.Length <= max)
            return text;
        // Never split a surrogate pair: half a character would not encode.
        int end = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return string.Concat(text.AsSpan(0, end), $"… ({text.Length - end} more characters)");
    }
}
