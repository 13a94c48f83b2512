namespace Tovarin.Engine.Backend;

/// <summary>A rectangle of the desktop in screen units (x right, y down), as monitors and windows are placed.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The part of <paramref name="other"/> inside this one (empty when they do not meet).</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(Right, other.Right), y1 = Math.Min(Bottom, other.Bottom);
        return x1 > x0 && y1 > y0 ? new ScreenRect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}

/// <summary>Where the window sits: its client area when windowed (kept while it is full screen, so that leaving
/// full screen brings it back) and whether it fills its screen.</summary>
public readonly record struct WindowPlacement(ScreenRect Bounds, bool FullScreen);
