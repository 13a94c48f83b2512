using System.Numerics;
using Tovarin.Engine.Audio;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Raylib;

namespace Tovarin.Benchmarks.Frames;

/// <summary>The window backend, counting the pictures and font pages it reads by when: inside a preload step
/// (ahead of need) or while drawing a frame (late: that frame waited for the disk to draw them).</summary>
internal sealed class PreloadCounting(RaylibBackend inner) : IBackend
{
    public readonly RaylibBackend Inner = inner;

    public int Ahead { get; private set; }
    public int Late { get; private set; }

    public bool Draws => Inner.Draws;
    public IAudioOutput Audio => Inner.Audio;
    public float BeginFrame() => Inner.BeginFrame();

    /// <summary>Milliseconds spent drawing (the list handed over, presenting) and in preload steps, so far.</summary>
    public double DrawMs { get; private set; }
    public double StepMs { get; private set; }

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public void Draw(RenderList list)
    {
        int before = Inner.FilesLoaded.Pictures;
        var start = _clock.Elapsed;
        Inner.Draw(list);
        DrawMs += (_clock.Elapsed - start).TotalMilliseconds;
        Late += Inner.FilesLoaded.Pictures - before;
    }

    public bool PreloadStep()
    {
        int before = Inner.FilesLoaded.Pictures;
        var start = _clock.Elapsed;
        bool more = Inner.PreloadStep();
        StepMs += (_clock.Elapsed - start).TotalMilliseconds;
        Ahead += Inner.FilesLoaded.Pictures - before;
        return more;
    }

    public RawInput PollInput() => Inner.PollInput();
    public void EndFrame()
    {
        var start = _clock.Elapsed;
        Inner.EndFrame();
        DrawMs += (_clock.Elapsed - start).TotalMilliseconds;
    }
    public bool CloseRequested => Inner.CloseRequested;
    public Vector2 WindowPixelSize => Inner.WindowPixelSize;
    public string? SaveCanvas(string path) => Inner.SaveCanvas(path);
    public string? CaptureWindow(string path) => Inner.CaptureWindow(path);
    public WindowPlacement? Placement => Inner.Placement;
    public IReadOnlyList<ScreenRect> Screens => Inner.Screens;
    public void Place(WindowPlacement placement) => Inner.Place(placement);
    public void SetPointerShape(PointerShape shape) => Inner.SetPointerShape(shape);
    public void Preload(Engine.Resources.Sprite sprite) => Inner.Preload(sprite);

    public void Dispose() => Inner.Dispose();
}
