using System.Numerics;
using Tovarin.Engine.Audio;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Replay;

/// <summary>
/// Hands the world a recorded run, frame by frame: the recorded seconds and input, the settings changes made
/// between frames, and the recorded answers of the window (captures, preload steps) and of the world outside the
/// frame loop (<see cref="World.Outside"/>). After each frame it compares the state digest with the recorded one
/// and remembers the first frame where they differ. Once the recording has run out, the world goes on with live
/// answers and no input. It draws nothing; a window replay draws the world itself. Sound goes to the given
/// output, which <see cref="Muted"/> silences.
/// </summary>
public sealed class ReplayBackend : IBackend
{
    private readonly ReplayFile _file;
    private readonly GatedAudio _audio;
    private readonly Queue<string?> _captures = new();
    private readonly List<ReplayEvent> _outside = new();
    private World? _world;
    private ReplayDigest? _digest;
    private int _index;
    private bool _inFrame;

    /// <param name="draws">Whether the recorded backend drew: the game loads and hovers as it did then.</param>
    public ReplayBackend(ReplayFile file, IAudioOutput? audio = null, bool draws = false)
    {
        _file = file;
        _audio = new GatedAudio(audio ?? new SilentAudio());
        Draws = draws;
    }

    internal const string PreloadChannel = "backend preload";

    public ReplayFile File => _file;

    /// <summary>Frames played so far.</summary>
    public int Played => _index;
    public bool Finished => _index >= _file.Frames.Count;

    /// <summary>The world's frame number of the first frame whose digest differed from the recording, or null.</summary>
    public long? DivergedAt { get; private set; }

    /// <summary>Drops one-shot sounds (while a window replay skips ahead).</summary>
    public bool Muted { get => _audio.Muted; set => _audio.Muted = value; }

    /// <summary>Loads the recorded settings into the world's store and starts following it; call it right after
    /// the world is made, before the game is installed.</summary>
    public void Attach(World world)
    {
        _world = world;
        world.Settings.DeleteAll();
        foreach (var (key, value) in _file.Header.Settings) world.Settings.Apply(new(key, value));
        _digest = new ReplayDigest(world);
        world.Outside.Replayed = NextOutside;
        world.Clock.StartWallClock(_file.Header.StartTime);
    }

    /// <summary>The digest after the last frame equals the recorded one (an unfinished recording has none: its frames'
    /// own digests are all there is to compare).</summary>
    public bool EndedAsRecorded => Finished && DivergedAt == null && _digest != null
        && (_file.End.Unfinished || _digest.Full == _file.End.Digest);

    /// <summary>What the recorded backend said; the lists built for it are not drawn (a window replay draws the
    /// world itself).</summary>
    public bool Draws { get; }

    public bool PreloadStep() => NextOutside(PreloadChannel) ?? false;
    public IAudioOutput Audio => _audio;
    public bool CloseRequested => false;
    /// <summary>The window a replay is watched in, when there is one: the game lays out around the canvas for it as
    /// it would in that window (nothing of that reaches the recorded state).</summary>
    public Func<Vector2>? Window { get; set; }

    public Vector2 WindowPixelSize => Window?.Invoke() ?? World.CanvasSize;

    public float BeginFrame()
    {
        if (Finished || _world == null) return World.HeadlessFrameSeconds;
        var frame = _file.Frames[_index];
        _captures.Clear();
        _outside.Clear();
        if (frame.Events != null)
            foreach (var e in frame.Events)
            {
                if (e.Kind == ReplayEventKind.Setting) _world.Settings.Apply(e.Change);
                else if (e.Kind == ReplayEventKind.Outside) _outside.Add(e);
                else _captures.Enqueue(e.Text);
            }
        _inFrame = true;
        return frame.Seconds;
    }

    // The answers recorded on a channel in this frame, in their order; after the recording, none.
    private bool? NextOutside(string channel)
    {
        if (!_inFrame) return null;
        int i = _outside.FindIndex(e => e.Text == channel);
        if (i < 0) return null;
        var value = _outside[i].Value;
        _outside.RemoveAt(i);
        return value;
    }

    public RawInput PollInput() => _inFrame && !Finished ? _file.Frames[_index].Input : RawInput.None;

    public void Draw(RenderList list) { }

    public void EndFrame()
    {
        if (!_inFrame || _world == null || _digest == null) return;
        _inFrame = false;
        if (DivergedAt == null && ReplayDigest.Short(_digest.Full) != _file.Frames[_index].Digest)
            DivergedAt = _world.Clock.Frame;
        _index++;
        if (Finished) _world.Outside.Replayed = null;
    }

    public string? SaveCanvas(string path) => "a replay draws no canvas of its own";

    /// <summary>The recorded answer. The picture itself is not in the recording: an empty file stands in for it, so
    /// that what the game does with the file goes as it went.</summary>
    public string? CaptureWindow(string path)
    {
        if (_captures.Count == 0) return "no capture was recorded here";
        var answer = _captures.Dequeue();
        if (answer == null)
        {
            try
            {
                System.IO.File.WriteAllBytes(path, []);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
        }
        return answer;
    }

    public void Dispose()
    {
        _digest?.Dispose();
    }

    private sealed class GatedAudio(IAudioOutput inner) : IAudioOutput
    {
        public bool Muted { get; set; }
        public bool IsAvailable => inner.IsAvailable;
        public void PlayOneShot(Resources.AudioClip clip, float volume)
        {
            if (!Muted) inner.PlayOneShot(clip, volume);
        }
        public void PlayMusic(Resources.AudioClip clip, bool loop, float volume) => inner.PlayMusic(clip, loop, volume);
        public void Preload(Resources.AudioClip clip) => inner.Preload(clip);
        public void PauseMusic() => inner.PauseMusic();
        public void ResumeMusic() => inner.ResumeMusic();
        public void StopMusic() => inner.StopMusic();
        public void SetMusicVolume(float volume) => inner.SetMusicVolume(volume);
        public void Update() => inner.Update();
    }
}
