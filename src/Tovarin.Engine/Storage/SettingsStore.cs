using Tovarin.Engine.Logging;

namespace Tovarin.Engine.Storage;

/// <summary>
/// Int, float and string values by key. Reads and sets work on memory; a file-backed store writes behind on
/// a thread of its own: <see cref="EndFrame"/> hands it at most one snapshot a frame, and
/// <see cref="Flush"/> waits until the disk has everything.
/// </summary>
/// <remarks>
/// Use it from the main thread. The one exception is <see cref="Flush"/>, which may also be called from a
/// signal handler: sets and the snapshot taken by a flush are serialised, so the snapshot is consistent.
/// </remarks>
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    // Guards changes to _values against a flush from another thread; reads need no lock on the main thread.
    private readonly object _gate = new();
    /// <summary>How long the writer gathers changes after a write: short enough that a kill loses at most
    /// this and two writes' time of play, long enough that a burst of frames with changes is one write.</summary>
    public static readonly TimeSpan CoalesceWindow = TimeSpan.FromMilliseconds(40);

    private static readonly Comparison<KeyValuePair<string, SettingValue>> ByKey =
        static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    private readonly WriteBehind<KeyValuePair<string, SettingValue>[]>? _writer;
    private readonly Log? _log;
    private SettingsSchema? _schema;
    private bool _dirty;
    private bool _firstWritten;
    private bool _disposed;

    /// <summary>In memory only.</summary>
    public SettingsStore()
    {
    }

    /// <summary>Backed by <paramref name="write"/>, which runs on the writer thread (tests slow it down).</summary>
    internal SettingsStore(Log log, Action<KeyValuePair<string, SettingValue>[]> write, string? filePath = null, TimeSpan window = default)
        : this(log, snapshot =>
        {
            write(snapshot);
            return null;
        }, filePath, window)
    {
    }

    /// <summary><paramref name="write"/> gets the entries sorted by key and may return a note for the log (said
    /// once per distinct note).</summary>
    private SettingsStore(Log log, Func<KeyValuePair<string, SettingValue>[], string?> write, string? filePath, TimeSpan window)
    {
        _log = log;
        FilePath = filePath;
        _writer = new WriteBehind<KeyValuePair<string, SettingValue>[]>(snapshot =>
        {
            Array.Sort(snapshot, ByKey);
            return write(snapshot);
        }, "settings file " + (filePath ?? "(settings)"), window);
    }

    public string? FilePath { get; }

    /// <summary>Loads <paramref name="filePath"/> now (falling back to its backup, else to empty) and writes
    /// every change behind. Never throws for a damaged, unreadable or unwritable file: the log says so.
    /// With a <paramref name="schema"/>, what is loaded is brought to the keys' types and ranges.</summary>
    public static SettingsStore Open(string filePath, Log log, SettingsSchema? schema = null)
    {
        var path = FileKinds.Followed(Path.GetFullPath(filePath));
        var loaded = SettingsFile.Load(path, log, out var recovered, schema);
        var store = new SettingsStore(log, snapshot => SettingsFile.Write(path, snapshot), path, CoalesceWindow) { _schema = schema };
        foreach (var (key, value) in loaded)
            store._values[key] = value;
        store._dirty = recovered;
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == SettingType.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Type == SettingType.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Type == SettingType.String ? v.String : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    /// <summary>Brings what was set since the load (a script's start state) to the schema's types and ranges,
    /// as the load does; a value that cannot be brought reads as absent. The log names each key mended.</summary>
    public void Check()
    {
        if (_schema is null || _log is null)
            return;
        lock (_gate)
        {
            if (SettingsFile.Conform(_values, _schema, _log, _ => null) != SettingsFile.Check.Clean)
                _dirty = true;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Makes one change as it was made before (a replay repeats a run's changes).</summary>
    public void Apply(SettingChange change)
    {
        if (change.Key == null)
            DeleteAll();
        else if (change.Value is { } value)
            Set(change.Key, value);
        else
            DeleteKey(change.Key);
    }

    /// <summary>Raised on the main thread after every set and delete (a recording of the run follows them).</summary>
    public event Action<SettingChange>? Changed;

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(key))
                return;
            _dirty = true;
        }
        Changed?.Invoke(new SettingChange(key, null));
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0)
                return;
            _values.Clear();
            _dirty = true;
        }
        Changed?.Invoke(new SettingChange(null, null));
    }

    /// <summary>A copy of every entry, sorted by key (ordinal).</summary>
    public IReadOnlyList<KeyValuePair<string, SettingValue>> Entries
    {
        get
        {
            KeyValuePair<string, SettingValue>[] entries;
            lock (_gate)
                entries = Snapshot();
            Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return entries;
        }
    }

    /// <summary>Called by the world once at the end of every frame: if anything changed and the writer is
    /// free, hands it a copy of this moment's state. Does nothing (and allocates nothing) otherwise.</summary>
    /// <param name="lockstep">A headless run: the first write is waited for, so that what the writer says about the
    /// folder (a write that fails, a name in the way) is logged in the frame that handed the write over, in every run.
    /// Later writes of the same folder say nothing new unless the disk changes under the running game.</param>
    public void EndFrame(bool lockstep = false)
    {
        if (_writer is null)
        {
            _dirty = false;
            return;
        }
        if (_writer.HasMessages && (!lockstep || _firstWritten))
            _writer.Drain(_log);
        // While the writer is busy the changes wait; the frame after the write hands over the newest state.
        if (!_dirty || !_writer.Idle)
            return;
        lock (_gate)
        {
            if (!_dirty || _disposed)
                return;
            _dirty = false;
            _writer.Submit(Snapshot());
        }
        if (lockstep && !_firstWritten)
        {
            _writer.WaitForAll();
            _writer.Drain(_log);
        }
        _firstWritten = true;
    }

    /// <summary>Blocks until everything set before the call is on disk (or its write has failed, which the
    /// log reports at the next frame). Retries a write that failed last time.</summary>
    public void Flush()
    {
        if (_writer is null)
            return;
        lock (_gate)
        {
            if (_disposed)
                return;
            if (_dirty || _writer.LastFailed)
            {
                _dirty = false;
                _writer.Submit(Snapshot());
            }
        }
        _writer.WaitForAll();
    }

    /// <summary>Why the newest write of the file failed (after a <see cref="Flush"/>: why the disk does not hold
    /// everything), or null when it succeeded.</summary>
    public string? WriteError => _writer?.LastError;

    /// <summary>Waits for the snapshots already handed over, handing over nothing new (tests).</summary>
    internal void WaitForWriter() => _writer?.WaitForAll();

    /// <summary>Flushes and stops the writer thread. The store still answers from memory afterwards.</summary>
    public void Dispose()
    {
        if (_writer is null)
            return;
        Flush();
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
        }
        _writer.Stop();
        _writer.Drain(_log);
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _dirty = true;
        }
        Changed?.Invoke(new SettingChange(key, value));
    }

    private KeyValuePair<string, SettingValue>[] Snapshot()
    {
        var entries = new KeyValuePair<string, SettingValue>[_values.Count];
        ((ICollection<KeyValuePair<string, SettingValue>>)_values).CopyTo(entries, 0);
        return entries;
    }
}
