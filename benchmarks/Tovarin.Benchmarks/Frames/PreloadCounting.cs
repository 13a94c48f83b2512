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

    public void Draw(RenderList list)
    {
        int before = Inner.FilesLoaded.Pictures;
        Inner.Draw(list);
        Late += Inner.FilesLoaded.Pictures - before;
    }

    public bool PreloadStep()
    {
        int before = Inner.FilesLoaded.Pictures;
        bool more = Inner.PreloadStep();
        Ahead += Inner.FilesLoaded.Pictures - before;
        return more;
    }

    public RawInput PollInput() => Inner.PollInput();
    public void EndFrame() => Inner.EndFrame();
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
