using System.Numerics;
using Tovarin.Engine.Audio;
using Tovarin.Engine.Input;

namespace Tovarin.Engine.Backend;

/// <summary>The shape of the mouse pointer: a hand over what takes a press, the arrow elsewhere.</summary>
public enum PointerShape { Arrow, Hand }

/// <summary>Window, drawing, input, audio and screenshots: everything the engine needs from the host.</summary>
public interface IBackend : IDisposable
{
    /// <summary>False for the headless backend: the world skips building the draw list.</summary>
    bool Draws { get; }
    IAudioOutput Audio { get; }
    /// <summary>Real seconds since the previous frame (headless: always 1/60); the world asks at the start of each frame.</summary>
    float BeginFrame();
    RawInput PollInput();
    void Draw(RenderList list);
    /// <summary>Presents the frame.</summary>
    void EndFrame();
    bool CloseRequested { get; }
    /// <summary>Size of the window in pixels (headless: the canvas size).</summary>
    Vector2 WindowPixelSize { get; }
    /// <summary>Writes the last drawn canvas (720 x 1280) as a PNG. Returns an error text, or null on success.</summary>
    string? SaveCanvas(string path);
    /// <summary>Writes the whole window at its pixel size as an RGB PNG at the end of this frame's drawing.
    /// Returns an error text, or null on success.</summary>
    string? CaptureWindow(string path);

    /// <summary>The window now, in screen units; null when there is no window to keep.</summary>
    WindowPlacement? Placement => null;
    /// <summary>The connected screens, the primary one first (none without a window).</summary>
    IReadOnlyList<ScreenRect> Screens => Array.Empty<ScreenRect>();
    /// <summary>Moves and sizes the window, then enters or leaves full screen.</summary>
    void Place(WindowPlacement placement) { }
    /// <summary>Shows the pointer in <paramref name="shape"/> from now on (a window without a mouse ignores it).</summary>
    void SetPointerShape(PointerShape shape) { }

    /// <summary>Makes the picture ready to draw now, so that the frame that first shows it does not wait for it (a
    /// loading screen spreads these over its frames). Does nothing by default.</summary>
    void Preload(Resources.Sprite sprite) { }

    /// <summary>Does one more piece of the backend's own first-use work (such as a font size); false when none is
    /// left. Does nothing by default.</summary>
    bool PreloadStep() => false;
}

/// <summary>No window and no sound; every frame is 1/60 s. Input comes only from injection (scripts, tests).</summary>
public sealed class HeadlessBackend : IBackend
{
    public bool Draws { get; set; }
    public IAudioOutput Audio { get; } = new SilentAudio();
    public float BeginFrame() => Scene.World.HeadlessFrameSeconds;
    public RawInput PollInput() => RawInput.None;
    /// <summary>The last list drawn, when <see cref="Draws"/> was set (tests read it).</summary>
    public RenderList? LastDrawn { get; private set; }
    public void Draw(RenderList list) => LastDrawn = list;
    public void EndFrame() { }
    public bool CloseRequested => false;
    /// <summary>The canvas's own size unless told otherwise (a test of a layout for another window shape).</summary>
    public Vector2 WindowPixelSize { get; set; } = Scene.World.CanvasSize;
    public string? SaveCanvas(string path) => "screenshot needs the window backend (run without --headless)";
    public string? CaptureWindow(string path) => "no window to capture when headless";
    /// <summary>No window unless a test gives it one; <see cref="Place"/> then moves it as a window manager would.</summary>
    public WindowPlacement? Placement { get; set; }
    public IReadOnlyList<ScreenRect> Screens { get; set; } = Array.Empty<ScreenRect>();
    public void Place(WindowPlacement placement)
    {
        if (Placement != null) Placement = placement;
    }
    /// <summary>The pointer shape the world asked for last (tests read it).</summary>
    public PointerShape PointerShape { get; private set; }
    public void SetPointerShape(PointerShape shape) => PointerShape = shape;
    public void Dispose() { }
}
