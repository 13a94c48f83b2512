using System.Numerics;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Ui;

/// <summary>
/// Marks a root whose pictures go around the canvas rather than on it: a window wider than the canvas draws them
/// behind the canvas, over the whole window (the canvas stays where it is, in the middle). The root takes no
/// presses and is not drawn on the canvas itself; its rectangle is the window in canvas units, centred on the canvas.
/// </summary>
public sealed class Surround : Component
{
    /// <summary>The window in canvas units when it is wider than the canvas (the canvas fills its height), else the
    /// canvas itself.</summary>
    public static Vector2 SizeFor(Vector2 windowPixels)
    {
        var canvas = World.CanvasSize;
        if (windowPixels.X <= 0 || windowPixels.Y <= 0) return canvas;
        float width = canvas.Y * windowPixels.X / windowPixels.Y;
        return width > canvas.X + 0.5f ? new Vector2(width, canvas.Y) : canvas;
    }

    /// <summary>How far the window reaches past each side of the canvas, in canvas units (0 when it does not).</summary>
    public static float SideWidth(Vector2 windowPixels) => (SizeFor(windowPixels).X - World.CanvasSize.X) / 2;
}
