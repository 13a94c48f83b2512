using System.Numerics;
using Tovarin.Engine.Audio;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;

namespace Tovarin.Engine.Raylib;

/// <summary>The native window: draws the canvas into a render texture shown letterboxed, reads the pointer and keys,
/// plays sound and writes screenshots.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly Log _log;

    private RaylibBackend(WindowOptions options, Log log)
    {
        _log = log;
        Options = options;
    }

    public WindowOptions Options { get; }

    /// <summary>Opens the window (and the audio device); null with an error text when it cannot.</summary>
    public static RaylibBackend? TryCreate(WindowOptions options, Log log, out string? error)
    {
        error = "window backend not ready yet";
        _ = new RaylibBackend(options, log);
        return null;
    }

    public bool Draws => true;
    public IAudioOutput Audio { get; } = new SilentAudio();
    public float BeginFrame() => Scene.World.HeadlessFrameSeconds;
    public RawInput PollInput() => RawInput.None;
    public void Draw(RenderList list) { }
    public void EndFrame() { }
    public bool CloseRequested => false;
    public Vector2 WindowPixelSize => new(Options.Width, Options.Height);
    public string? SaveCanvas(string path) => "not ready";
    public string? CaptureWindow(string path) => "not ready";
    public void Dispose() => _log.Info("window closed");
}
