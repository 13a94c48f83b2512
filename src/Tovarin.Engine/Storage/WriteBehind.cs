using System.Collections.Concurrent;
using System.Diagnostics;
using Tovarin.Engine.Logging;

namespace Tovarin.Engine.Storage;

/// <summary>
/// A write-behind thread for one file. It is handed whole snapshots and writes only the newest one waiting, so a
/// slow disk costs skipped intermediate states, never a stalled frame; the frame's thread never waits on the disk.
/// The snapshots it receives are its own: nobody else touches them after <see cref="Submit"/>.
/// </summary>
/// <remarks>
/// Callers ask <see cref="Idle"/> before they copy a snapshot at the end of a frame, so while a write is under way
/// the frames copy nothing; the next snapshot is taken at the first frame after the write, which is the newest
/// state there is. After each write the writer stays busy for the rest of its coalescing window (counted from the
/// write's start), so that what changes within the window goes to disk in one write. A snapshot handed over
/// meanwhile (a flush) is written at once.
/// </remarks>
public sealed class WriteBehind<T> where T : class
{
    private readonly object _sync = new();
    private readonly Func<T, string?> _write;
    private readonly string _name;
    private readonly TimeSpan _window;
    private readonly Thread _thread;
    // Lines for the log, which belongs to the main thread: written out by Drain.
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _messages = new();
    private readonly HashSet<string> _notes = new(StringComparer.Ordinal); // writer thread only

    private T? _pending;
    private long _submitted;
    private long _attempted;
    private long _succeeded;
    private bool _stopping;
    private bool _failing; // writer thread only
    private volatile bool _lastFailed;
    private volatile bool _idle = true;

    /// <param name="write">Writes a snapshot; may return a note for the log (said once per distinct note).</param>
    /// <param name="name">What is written, for the log ("settings file /path").</param>
    /// <param name="window">How long after a write's start the next one waits, gathering what changes.</param>
    public WriteBehind(Func<T, string?> write, string name, TimeSpan window = default)
    {
        _write = write;
        _name = name;
        _window = window;
        _thread = new Thread(Run) { IsBackground = true, Name = "write-behind " + name };
        _thread.Start();
    }

    /// <summary>True when the newest write attempt failed; a flush then tries again.</summary>
    public bool LastFailed => _lastFailed;

    /// <summary>What the newest failed write said; null after a write that succeeded.</summary>
    public string? LastError => _lastFailed ? _lastError : null;

    private volatile string? _lastError;

    public bool HasMessages => !_messages.IsEmpty;

    /// <summary>Neither writing, nor holding a snapshot to write, nor within its coalescing window.</summary>
    public bool Idle => _idle;

    /// <summary>Hands over a snapshot; returns its number, for <see cref="TryGetOutcome"/>.</summary>
    public long Submit(T snapshot)
    {
        lock (_sync)
        {
            _pending = snapshot; // an older snapshot still waiting is dropped: this one supersedes it
            _submitted++;
            _idle = false;
            Monitor.PulseAll(_sync);
            return _submitted;
        }
    }

    /// <summary>Whether snapshot <paramref name="number"/> (or a newer one in its place) has been written yet, and
    /// if so whether that write succeeded.</summary>
    public bool TryGetOutcome(long number, out bool written)
    {
        lock (_sync)
        {
            written = _succeeded >= number;
            return _attempted >= number;
        }
    }

    /// <summary>Blocks until every snapshot submitted so far has been written (or its write has failed).</summary>
    public void WaitForAll()
    {
        lock (_sync)
            WaitFor(_submitted);
    }

    /// <summary>Blocks until snapshot <paramref name="number"/> (or a newer one in its place) has been written or its
    /// write has failed.</summary>
    public void WaitFor(long number)
    {
        lock (_sync)
        {
            while (_attempted < number && _attempted < _submitted)
                Monitor.Wait(_sync);
        }
    }

    /// <summary>Writes what is waiting and ends the thread.</summary>
    public void Stop()
    {
        lock (_sync)
        {
            _stopping = true;
            Monitor.PulseAll(_sync);
        }
        _thread.Join();
    }

    public void Drain(Log? log)
    {
        while (_messages.TryDequeue(out var message))
            log?.Write(message.Level, message.Text);
    }

    private void Run()
    {
        while (true)
        {
            T snapshot;
            long version;
            lock (_sync)
            {
                while (_pending is null && !_stopping)
                    Monitor.Wait(_sync);
                if (_pending is null)
                    return;
                snapshot = _pending;
                version = _submitted;
                _pending = null;
            }

            var started = Stopwatch.GetTimestamp();
            bool ok = Attempt(snapshot);

            lock (_sync)
            {
                _attempted = version;
                if (ok)
                    _succeeded = version;
                Monitor.PulseAll(_sync);
                // The rest of the window gathers changes; a flush's snapshot or the end cuts it short.
                while (_pending is null && !_stopping)
                {
                    var left = _window - Stopwatch.GetElapsedTime(started);
                    if (left <= TimeSpan.Zero)
                        break;
                    Monitor.Wait(_sync, left);
                }
                _idle = _pending is null;
            }
        }
    }

    private bool Attempt(T snapshot)
    {
        try
        {
            var note = _write(snapshot);
            _lastFailed = false;
            // A way round a blocked file is worth one line, not one a write.
            if (note != null && _notes.Add(note))
                _messages.Enqueue((LogLevel.Warning, note));
            if (_failing)
            {
                _failing = false;
                _messages.Enqueue((LogLevel.Info, $"{char.ToUpperInvariant(_name[0])}{_name[1..]} written again."));
            }
            return true;
        }
        catch (Exception e)
        {
            // Once per run of failures: a read-only folder must not fill the log frame after frame.
            _lastError = e.Message;
            _lastFailed = true;
            if (!_failing)
            {
                _failing = true;
                _messages.Enqueue((LogLevel.Error, $"Cannot write {_name}: {e.Message}"));
            }
            return false;
        }
    }
}
