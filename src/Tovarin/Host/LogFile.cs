using System.Globalization;
using System.Text;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;

namespace Tovarin.Host;

/// <summary>
/// Mirrors the game's log to DATA/tovarin.log (appended). Lines go into a buffer on the main thread; a timer
/// thread writes the buffer out about once a second, so a frame never waits for the disk. Errors are also
/// echoed to standard error.
/// </summary>
public sealed class LogFile : IDisposable
{
    private static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly Timer _timer;
    private readonly Log _log;
    private bool _disposed;

    private LogFile(Log log, StreamWriter writer)
    {
        _log = log;
        _writer = writer;
        _timer = new Timer(_ => Flush(), null, FlushInterval, FlushInterval);
        log.Written += Append;
    }

    public string Path { get; private init; } = "";

    /// <summary>Why lines could not be written (a full disk), or null while every line reached the file.</summary>
    public string? Failure { get; private set; }

    // A write fails when the buffer spills to a full disk; the line is in the in-memory log all the same.
    private void Guarded(Action write)
    {
        try
        {
            write();
        }
        catch (IOException e)
        {
            Failure ??= e.Message;
        }
    }

    /// <summary>Opens (or creates) the file for appending. Null with the reason when it cannot be opened: a folder or a
    /// pipe in its place is refused before any open (a pipe's would wait for a reader for ever); a device, such as a
    /// link to /dev/null, is written as it is.</summary>
    public static LogFile? Open(string path, Log log, out string? error)
    {
        if (FileKinds.Of(path) is var kind and (FileKind.Folder or FileKind.Pipe))
        {
            error = FileKinds.Describe(path, kind);
            return null;
        }
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(false), bufferSize: 1 << 16) { AutoFlush = false };
            error = null;
            return new LogFile(log, writer) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Writes a line that is not part of the game's log (start and end of a run).</summary>
    public void Note(string text)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Guarded(() => _writer.Write($"{Stamp()} ---- {text}\n"));
        }
    }

    private void Append(LogEntry entry)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            Guarded(() => _writer.Write(
                $"{Stamp()} [frame {entry.Frame.ToString(CultureInfo.InvariantCulture)}] {Log.LevelName(entry.Level)}: {entry.Text}\n"));
        }
        if (entry.Level == LogLevel.Error)
            Console.Error.WriteLine($"error: {entry.Text}");
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            // A full or vanished disk must not take the game down; the in-memory log still has every line.
            Guarded(_writer.Flush);
        }
    }

    public void Dispose()
    {
        _log.Written -= Append;
        _timer.Dispose();
        Flush();
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            Guarded(_writer.Dispose);
        }
    }

    private static string Stamp() => DateTimeOffset.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
}
