using System.Numerics;
using Tovarin.Engine.Audio;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;

namespace Tovarin.Engine.Replay;

/// <summary>
/// Wraps the real backend and writes what it hands the world each frame: the frame's seconds, the input the
/// world used (a script's injected input included), the answers to window captures and the settings changes made
/// between frames, with the state digest after the frame. The wall clock the game reads becomes the start time
/// plus the recorded seconds, so that a replay reads the same times.
/// </summary>
public sealed class RecordingBackend : IBackend
{
    private readonly IBackend _inner;
    private readonly ReplayWriter _writer;
    private readonly double _startTime;
    private readonly List<ReplayEvent> _events = new();
    private World? _world;
    private ReplayDigest? _digest;
    private float _seconds;
    private bool _inFrame;
    private bool _started;

    public RecordingBackend(IBackend inner, ReplayWriter writer, double startTime)
    {
        _inner = inner;
        _writer = writer;
        _startTime = startTime;
    }

    public IBackend Inner => _inner;

    /// <summary>Why the recording stopped being written (a full disk), or null while it is whole. The run goes on
    /// without it: a recording is never worth the game.</summary>
    public string? Failure { get; private set; }
    public long Frames => _writer.Frames;

    /// <summary>Starts following the world; call it right after the world is made, before the game is installed.</summary>
    public void Attach(World world)
    {
        _world = world;
        _digest = new ReplayDigest(world);
        world.Clock.StartWallClock(_startTime);
        world.Settings.Changed += OnSettingChanged;
        world.Outside.Recorded = (channel, value) => _events.Add(new ReplayEvent(ReplayEventKind.Outside, Text: channel, Value: value));
    }

    private void OnSettingChanged(SettingChange change)
    {
        // Changes made inside a frame are the game's own and come back by themselves on replay.
        if (_started && !_inFrame) _events.Add(new ReplayEvent(ReplayEventKind.Setting, change));
    }

    public bool Draws => _inner.Draws;
    public IAudioOutput Audio => _inner.Audio;
    public bool CloseRequested => _inner.CloseRequested;
    public Vector2 WindowPixelSize => _inner.WindowPixelSize;

    public float BeginFrame()
    {
        _seconds = _inner.BeginFrame();
        _inFrame = true;
        _started = true;
        return _seconds;
    }

    public RawInput PollInput() => _inner.PollInput();
    public void SetPointerShape(PointerShape shape) => _inner.SetPointerShape(shape);
    public WindowPlacement? Placement => _inner.Placement;
    public IReadOnlyList<ScreenRect> Screens => _inner.Screens;
    public void Place(WindowPlacement placement) => _inner.Place(placement);
    public void Draw(RenderList list) => _inner.Draw(list);
    public void Preload(Resources.Sprite sprite) => _inner.Preload(sprite);
    /// <summary>How much first-use work the window still has decides how long a loading screen stays: the answer is
    /// recorded, so that a replay without that window waits as long.</summary>
    public bool PreloadStep()
    {
        bool more = _inner.PreloadStep();
        _events.Add(new ReplayEvent(ReplayEventKind.Outside, Text: ReplayBackend.PreloadChannel, Value: more));
        return more;
    }

    public void EndFrame()
    {
        if (_world != null && _digest != null)
        {
            var events = _events.Count > 0 ? _events.ToArray() : null;
            _events.Clear();
            if (Failure == null)
                Guard(() => _writer.Write(new ReplayFrame(_seconds, _world.Input.Frame, ReplayDigest.Short(_digest.Full), events)));
            if (_copies.Count > 0) WriteCopies(_digest.Full);
        }
        _inFrame = false;
        _inner.EndFrame();
    }

    private readonly List<(string Path, Func<IReadOnlyDictionary<string, string>> Summary, Action<string?> Done)> _copies = new();

    /// <summary>
    /// At the end of this frame, writes to <paramref name="path"/> a whole recording of the run up to that frame,
    /// which a replay plays to the state the world is in then, with <paramref name="summary"/> as its end figures;
    /// the recording itself goes on. <paramref name="done"/> gets null, or why no copy was written.
    /// </summary>
    public void KeepCopy(string path, Func<IReadOnlyDictionary<string, string>> summary, Action<string?> done) =>
        _copies.Add((path, summary, done));

    private void WriteCopies(ulong digest)
    {
        var copies = _copies.ToArray();
        _copies.Clear();
        foreach (var (path, summary, done) in copies)
        {
            string? problem = Failure != null ? "the recording stopped: " + Failure : null;
            if (problem == null)
            {
                try
                {
                    var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                    using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
                    _writer.WriteCopy(file, digest, summary());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
                {
                    problem = e.Message;
                    try
                    {
                        File.Delete(path);
                    }
                    catch (IOException)
                    {
                    }
                    catch (UnauthorizedAccessException)
                    {
                    }
                }
            }
            done(problem);
        }
    }

    public string? SaveCanvas(string path) => _inner.SaveCanvas(path);

    public string? CaptureWindow(string path)
    {
        var result = _inner.CaptureWindow(path);
        _events.Add(new ReplayEvent(ReplayEventKind.Capture, Text: result));
        return result;
    }

    /// <summary>Makes the frames so far readable in the file (<see cref="ReplayFormat.ReadUnfinished(string)"/>).</summary>
    public void Flush() => _writer.Flush();

    /// <summary>Closes the recording with its end record; <paramref name="summary"/> is shown by a replay.</summary>
    public void Finish(IReadOnlyDictionary<string, string> summary)
    {
        Seal(summary);
        Finish();
    }

    private (ulong Digest, IReadOnlyDictionary<string, string> Summary)? _end;

    /// <summary>Takes the end record from the state after the last frame, so that what the host saves after it
    /// (the window's place) is not part of the run; <see cref="Finish()"/> writes it.</summary>
    public void Seal(IReadOnlyDictionary<string, string> summary)
    {
        if (_digest != null && _end == null) _end = (_digest.Full, summary);
    }

    /// <summary>Writes the sealed end record and closes the file; a failure is kept in <see cref="Failure"/>.</summary>
    public void Finish()
    {
        if (_end is not { } end || Failure != null) return;
        Guard(() => _writer.Finish(end.Digest, end.Summary));
    }

    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Failure = e.Message;
        }
    }

    public void Dispose()
    {
        if (_world != null)
        {
            _world.Settings.Changed -= OnSettingChanged;
            _world.Outside.Recorded = null;
        }
        _digest?.Dispose();
        Guard(_writer.Dispose);
        _inner.Dispose();
    }
}
