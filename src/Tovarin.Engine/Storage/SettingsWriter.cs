using System.Collections.Concurrent;
using Tovarin.Engine.Logging;

namespace Tovarin.Engine.Storage;

/// <summary>
/// The write-behind thread. It is handed whole snapshots and writes only the newest one waiting, so a slow
/// disk costs skipped intermediate states, never a stalled frame. The snapshots it receives are its own:
/// nobody else touches them after <see cref="Submit"/>.
/// </summary>
/// <remarks>
/// The store asks <see cref="Idle"/> before it copies a snapshot at the end of a frame, so while a write is
/// under way the frames copy nothing; the next snapshot is taken at the first frame after the write, which
/// is the newest state there is. That keeps the main thread's cost at one copy per file write, however
/// many keys there are and however fast the frames run.
/// </remarks>
internal sealed class SettingsWriter
{
    private static readonly Comparison<KeyValuePair<string, SettingValue>> ByKey =
        static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    private readonly object _sync = new();
    private readonly Func<KeyValuePair<string, SettingValue>[], string?> _write;
    private readonly HashSet<string> _notes = new(StringComparer.Ordinal); // writer thread only
    private readonly string _name;
    private readonly Thread _thread;
    // Lines for the log, which belongs to the main thread: written out by Drain.
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _messages = new();

    private KeyValuePair<string, SettingValue>[]? _pending;
    private long _submitted;
    private long _attempted;
    private bool _stopping;
    private bool _failing; // writer thread only
    private volatile bool _lastFailed;
    private volatile bool _idle = true;

    public SettingsWriter(Func<KeyValuePair<string, SettingValue>[], string?> write, string name)
    {
        _write = write;
        _name = name;
        _thread = new Thread(Run) { IsBackground = true, Name = "settings writer" };
        _thread.Start();
    }

    /// <summary>True when the newest write attempt failed; a flush then tries again.</summary>
    public bool LastFailed => _lastFailed;

    public bool HasMessages => !_messages.IsEmpty;

    /// <summary>Neither writing nor holding a snapshot to write.</summary>
    public bool Idle => _idle;

    public void Submit(KeyValuePair<string, SettingValue>[] snapshot)
    {
        lock (_sync)
        {
            _pending = snapshot; // an older snapshot still waiting is dropped: this one supersedes it
            _submitted++;
            _idle = false;
            Monitor.PulseAll(_sync);
        }
    }

    /// <summary>Blocks until every snapshot submitted so far has been written (or its write has failed).</summary>
    public void WaitForAll()
    {
        lock (_sync)
        {
            var target = _submitted;
            while (_attempted < target)
                Monitor.Wait(_sync);
        }
    }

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
            KeyValuePair<string, SettingValue>[] snapshot;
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

            Array.Sort(snapshot, ByKey);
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
                    _messages.Enqueue((LogLevel.Info, $"Settings file {_name} written again."));
                }
            }
            catch (Exception e)
            {
                // Once per run of failures: a read-only folder must not fill the log frame after frame.
                _lastFailed = true;
                if (!_failing)
                {
                    _failing = true;
                    _messages.Enqueue((LogLevel.Error, $"Cannot write settings file {_name}: {e.Message}"));
                }
            }

            lock (_sync)
            {
                _attempted = version;
                _idle = _pending is null;
                Monitor.PulseAll(_sync);
            }
        }
    }
}
