using System.Numerics;
using Raylib_cs;
using Tovarin.Engine.Audio;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// The native window. Each frame the canvas (720 x 1280 units) is drawn into a render texture, which is then shown
/// scaled to fit the window, centred on a neutral background. The pointer is read back through the same fit, so
/// input lines up under any window size; presses in the letterbox are outside the canvas.
/// </summary>
/// <remarks>
/// The world calls this backend at its places in the frame (<see cref="World.RunFrame(float)"/> lists them).
/// <see cref="CaptureWindow"/> writes at once when this frame has been drawn (so an end-of-frame task gets this
/// frame); called earlier in the frame it is queued and written in <see cref="EndFrame"/> just before the frame is
/// presented, and a failure is then logged as a warning (the call itself has returned null).
/// Only one window can be open in a process.
/// </remarks>
public sealed class RaylibBackend : IBackend
{
    public const string NoDisplay = "no display: run with --headless or under a desktop session";
    public const int MinWidth = 360, MinHeight = 640;
    /// <summary>The canvas texture grows with the window up to this many pixels per canvas unit.</summary>
    private const float MaxCanvasScale = 2f;
    private static readonly RlColor Letterbox = new(38, 38, 42, 255);
    private static readonly Vector2 CanvasSize = World.CanvasSize;
    private static bool s_open;

    private readonly Log _log;
    private readonly CanvasRenderer _renderer;
    private readonly AroundCanvas _around = new();
    private readonly RaylibAudio _audio;
    private readonly List<string> _pendingCaptures = new();
    private readonly List<Key> _keys = new();
    private RenderTexture2D _canvas;
    private bool _drawnThisFrame;
    private bool _skippedThisFrame;
    // Real time: frame starts, the end of the last frame and the last drawing, in seconds of this clock.
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _frameStart, _frameEnd, _lastDrawn;
    private (int, int, int, int) _drawnSizes;
    private bool _anyFrameDrawn;
    private bool _firstFrame = true;
    private bool _disposed;
    // Letterbox in window (screen) units: where the canvas's top-left lands and how many units per canvas unit.
    private Vector2 _offset;
    private float _fit = 1;
    // The window's bounds when last seen windowed: what full screen keeps to come back to.
    private ScreenRect _windowed;

    private RaylibBackend(WindowOptions options, Log log, RaylibAudio audio)
    {
        Options = options;
        _log = log;
        _audio = audio;
        _renderer = new CanvasRenderer(options.ResourceRoot, log);
    }

    public WindowOptions Options { get; }

    /// <summary>Opens the window (and the audio device); null with an error text when it cannot.</summary>
    public static RaylibBackend? TryCreate(WindowOptions options, Log log, out string? error)
    {
        if (s_open)
        {
            error = "a window is already open in this process";
            return null;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = NoDisplay;
            return null;
        }

        NativeQuiet.Apply();
        NativeHeap.Tune();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(MinWidth, options.Width), Math.Max(MinHeight, options.Height), options.Title);
        if (!RL.IsWindowReady())
        {
            error = NoDisplay;
            return null;
        }
        s_open = true;
        RL.SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the game's back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        // Software GL under a virtual display has no vsync: the cap keeps the game at 60 frames anyway.
        RL.SetTargetFPS(options.VSync ? 60 : 0);
        if (options.IconPath != null) SetIcon(options.IconPath, log);

        var audio = options.OpenAudio ? RaylibAudio.Open(log) : RaylibAudio.None(log);
        error = null;
        var backend = new RaylibBackend(options, log, audio);
        if (ButtonEvents.TryInstall() is { } noEvents) log.Info(noEvents + "; a click shorter than a frame may be missed");
        backend._windowed = CurrentBounds();
        backend.EnsureCanvas();
        return backend;
    }

    private static void SetIcon(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"icon file missing: {path}");
            return;
        }
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image))
        {
            log.Warning($"icon file cannot be read: {path}");
            return;
        }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    public bool Draws => true;
    public IAudioOutput Audio => _audio;
    public bool CloseRequested => RL.WindowShouldClose();
    public Vector2 WindowPixelSize => new(RL.GetRenderWidth(), RL.GetRenderHeight());

    /// <summary>Pixels of the canvas texture per canvas unit (1 up to a window of the canvas's size, more beyond).</summary>
    public float CanvasScale => _renderer.Scale;

    public float BeginFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double since = now - _frameStart;
        _frameStart = now;
        if (_firstFrame)
        {
            _firstFrame = false;
            return World.HeadlessFrameSeconds;
        }
        // Timed here rather than by raylib: a frame that is not drawn does not pass through raylib's frame end.
        return since > 0 ? (float)since : World.HeadlessFrameSeconds;
    }

    /// <summary>Frames drawn, and frames that presented nothing new because nothing on screen changed.</summary>
    public int DrawnFrames { get; private set; }
    public int SkippedFrames { get; private set; }

    /// <summary>Even at rest the canvas is drawn again this often (seconds): a window uncovered by another gets its
    /// picture back soon.</summary>
    private const double RestRedrawSeconds = 1;

    // ---- input ----------------------------------------------------------------------------------------------

    public RawInput PollInput()
    {
        UpdateLetterbox();
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        if (!FullScreen) _windowed = CurrentBounds();

        // raylib's queue of key presses keeps every press of the frame in order, even one already let go.
        _keys.Clear();
        bool toggle = false;
        for (int native = RL.GetKeyPressed(); native != 0; native = RL.GetKeyPressed())
        {
            var pressed = (KeyboardKey)native;
            // A modifier pressed before the key in the same frame counts though it was let go before the frame
            // (Shift+Tab typed fast, or sent by a tool).
            if (pressed is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            if (pressed is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            if (pressed == KeyboardKey.F11 || (alt && pressed is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                toggle = true;
                if (pressed != KeyboardKey.F11) continue;
            }
            if (!KeyMap.ByNative.TryGetValue(pressed, out var key)) continue;
            if (key == Key.Tab && shift) key = Key.ShiftTab;
            if (key == Key.Z && ctrl) key = Key.CtrlZ;
            _keys.Add(key);
        }
        if (toggle) RL.ToggleBorderlessWindowed();

        bool touch = RL.GetTouchPointCount() > 0;
        bool held = touch || RL.IsMouseButtonDown(MouseButton.Left);
        var screen = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        // A pointer that left the window is nowhere, unless a press is being dragged out of it.
        Vector2? position = held || RL.IsCursorOnScreen() ? ScreenToCanvas(screen) : null;
        float wheel = RL.GetMouseWheelMove();
        return new RawInput(held, position, _keys.Count == 0 ? Array.Empty<Key>() : _keys.ToArray(), wheel, TakeEdges());
    }

    private readonly List<ButtonEvents.Event> _buttonEvents = new();

    /// <summary>The left button's presses and releases since the last frame, in canvas units; null when the window
    /// library's events cannot be heard (the input then follows the state at each frame).</summary>
    private IReadOnlyList<PointerEdge>? TakeEdges()
    {
        if (!ButtonEvents.Installed) return null;
        ButtonEvents.TakeInto(_buttonEvents);
        if (_buttonEvents.Count == 0) return Array.Empty<PointerEdge>();
        var edges = new List<PointerEdge>(_buttonEvents.Count);
        foreach (var e in _buttonEvents)
            if (e.Button == 0) edges.Add(new PointerEdge(e.Down, ScreenToCanvas(e.Screen)));
        return edges;
    }

    private PointerShape _shape;

    public void SetPointerShape(PointerShape shape)
    {
        if (shape == _shape) return;
        _shape = shape;
        RL.SetMouseCursor(shape == PointerShape.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>A window point (screen units, y down) to canvas units (y up); null in the letterbox or outside.</summary>
    public Vector2? ScreenToCanvas(Vector2 screen)
    {
        var p = (screen - _offset) / _fit;
        if (p.X < 0 || p.Y < 0 || p.X > CanvasSize.X || p.Y > CanvasSize.Y) return null;
        return new Vector2(p.X, CanvasSize.Y - p.Y);
    }

    /// <summary>Where a canvas point (y up) shows in the window now, in screen units (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        UpdateLetterbox();
        return _offset + new Vector2(canvas.X, CanvasSize.Y - canvas.Y) * _fit;
    }

    private void UpdateLetterbox()
    {
        float w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        _fit = MathF.Max(1e-3f, MathF.Min(w / CanvasSize.X, h / CanvasSize.Y));
        _offset = new Vector2((w - CanvasSize.X * _fit) / 2, (h - CanvasSize.Y * _fit) / 2);
    }

    // ---- placement --------------------------------------------------------------------------------------------

    private static bool FullScreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static ScreenRect CurrentBounds()
    {
        var p = RL.GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    public WindowPlacement? Placement =>
        FullScreen ? new WindowPlacement(_windowed, true) : new WindowPlacement(CurrentBounds(), false);

    public IReadOnlyList<ScreenRect> Screens
    {
        get
        {
            var screens = new List<ScreenRect>();
            for (int i = 0; i < RL.GetMonitorCount(); i++)
            {
                var p = RL.GetMonitorPosition(i);
                screens.Add(new ScreenRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
            }
            return screens;
        }
    }

    public void Place(WindowPlacement placement)
    {
        // Full screen covers the bounds; leave it first so that the window takes them.
        if (FullScreen) RL.ToggleBorderlessWindowed();
        var b = placement.Bounds;
        RL.SetWindowSize(Math.Max(MinWidth, b.Width), Math.Max(MinHeight, b.Height));
        RL.SetWindowPosition(b.X, b.Y);
        _windowed = b with { Width = Math.Max(MinWidth, b.Width), Height = Math.Max(MinHeight, b.Height) };
        if (placement.FullScreen) RL.ToggleBorderlessWindowed();
    }

    // ---- drawing --------------------------------------------------------------------------------------------

    /// <summary>Sizes the canvas texture to the window's pixels (never below the canvas's own size).</summary>
    private void EnsureCanvas()
    {
        float pixelFit = MathF.Min(RL.GetRenderWidth() / CanvasSize.X, RL.GetRenderHeight() / CanvasSize.Y);
        float scale = Math.Clamp(pixelFit, 1f, MaxCanvasScale);
        int w = (int)MathF.Round(CanvasSize.X * scale), h = (int)MathF.Round(CanvasSize.Y * scale);
        if (_canvas.Id != 0 && _canvas.Texture.Width == w && _canvas.Texture.Height == h) return;
        if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
        _canvas = ColorTarget.Load(w, h);
        RL.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
    }

    public void Draw(RenderList list)
    {
        UpdateLetterbox();
        EnsureCanvas();
        var sizes = (RL.GetScreenWidth(), RL.GetScreenHeight(), _canvas.Texture.Width, _canvas.Texture.Height);
        // Uncapped (benchmarks, tests that time frames) every frame is drawn.
        if (Options.VSync && list.Unchanged && _anyFrameDrawn && sizes == _drawnSizes && !_renderer.WantsRedraw &&
            _frameStart - _lastDrawn < RestRedrawSeconds)
        {
            // The window still shows this very picture: nothing to draw, nothing to present.
            _skippedThisFrame = true;
            SkippedFrames++;
            _renderer.Skipped(list);
            return;
        }
        _drawnSizes = sizes;
        _lastDrawn = _frameStart;
        DrawnFrames++;
        // Raylib times the frame's drawing from here; the update before it counts as the rest of the frame.
        RL.BeginDrawing();
        _renderer.Draw(list, _canvas, _canvas.Texture.Width / CanvasSize.X);
        _around.Draw(_renderer, list.Around, WindowPixelSize, _canvas.Texture.Width / CanvasSize.X);
        Present();
        _drawnThisFrame = true;
        _anyFrameDrawn = true;
    }

    private void Present()
    {
        RL.ClearBackground(Letterbox);
        _around.Present(RL.GetScreenWidth(), RL.GetScreenHeight());
        var tex = _canvas.Texture;
        var dest = new Rectangle(_offset.X, _offset.Y, CanvasSize.X * _fit, CanvasSize.Y * _fit);
        // The render texture is y up in memory: a negative source height shows it the right way up.
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0, RlColor.White);
    }

    public void EndFrame()
    {
        if (_skippedThisFrame && _pendingCaptures.Count == 0)
        {
            _skippedThisFrame = false;
            RestUntilNextFrame();
            return;
        }
        _skippedThisFrame = false;
        if (!_drawnThisFrame)
        {
            RL.BeginDrawing();
            if (_anyFrameDrawn) Present();
            else RL.ClearBackground(Letterbox);
        }
        foreach (var path in _pendingCaptures)
            if (Capture(path) is { } error) _log.Warning(error);
        _pendingCaptures.Clear();
        RL.EndDrawing();
        _drawnThisFrame = false;
        _frameEnd = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>A frame that presents nothing: the events are read as raylib's frame end would, and the rest of
    /// the 60th of a second is slept.</summary>
    private void RestUntilNextFrame()
    {
        RL.PollInputEvents();
        double until = _frameEnd + 1.0 / 60;
        double left = until - _clock.Elapsed.TotalSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
        // Keeps the 60 Hz beat; a late frame starts a new one.
        _frameEnd = Math.Max(until, _clock.Elapsed.TotalSeconds);
    }

    // ---- screenshots ----------------------------------------------------------------------------------------

    public string? SaveCanvas(string path)
    {
        if (!_anyFrameDrawn) return "no frame has been drawn yet";
        if (PrepareFolder(path) is { } bad) return bad;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromTexture(_canvas.Texture);
        if (!RL.IsImageValid(image)) return "could not read the canvas back";
        RL.ImageFlipVertical(ref image);
        if (image.Width != (int)CanvasSize.X || image.Height != (int)CanvasSize.Y)
            RL.ImageResize(ref image, (int)CanvasSize.X, (int)CanvasSize.Y);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        return ok ? null : $"could not write {path}";
    }

    public string? CaptureWindow(string path)
    {
        if (_drawnThisFrame) return Capture(path);
        _pendingCaptures.Add(path);
        return null;
    }

    private string? Capture(string path)
    {
        if (PrepareFolder(path) is { } bad) return bad;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        if (!RL.IsImageValid(image)) return "could not read the window back";
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        return ok ? null : $"could not write {path}";
    }

    private static string? PrepareFolder(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"a screenshot must be a .png file: {path}";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The image writer would wait for ever on a pipe nobody reads.
            return Storage.FileKinds.OutputProblem(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"could not write {path}: {e.Message}";
        }
    }

    // ---- tests and benchmarks ---------------------------------------------------------------------------------

    public void Preload(Resources.Sprite sprite) => _renderer.Preload(sprite);

    public bool PreloadStep() => _renderer.PreloadStep();

    /// <summary>Files read so far: pictures and font pages, and sounds (benchmarks count what loads late).</summary>
    public (int Pictures, int Sounds) FilesLoaded => (_renderer.FilesLoaded, _audio.FilesLoaded);

    /// <summary>Pictures decoded again finer on the worker, with no frame waiting (a grown window).</summary>
    public int PicturesSharpened => _renderer.Sharpened;

    internal CanvasRenderer Renderer => _renderer;
    internal RaylibAudio AudioDevice => _audio;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The window goes first, so a player who quits sees it gone at once; then the sound stops.
        _renderer.Dispose();
        _around.Dispose();
        if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
        _canvas = default;
        ButtonEvents.Forget();
        RL.CloseWindow();
        s_open = false;
        _audio.Dispose();
    }
}
