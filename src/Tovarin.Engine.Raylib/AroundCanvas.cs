using System.Numerics;
using Raylib_cs;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Ui;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// A window wider than the canvas: the <see cref="Surround"/> pictures (the scene's art carried to the edges, side
/// panels) drawn into a texture as wide as the window, in canvas units at the canvas's pixel scale, and presented
/// under the canvas. Narrower windows keep the plain letterbox.
/// </summary>
internal sealed class AroundCanvas : IDisposable
{
    private RenderTexture2D _texture;
    private bool _drawn;

    /// <summary>Draws the list around the canvas, or forgets the last picture when there is nothing to go around.</summary>
    public void Draw(CanvasRenderer renderer, RenderList? around, Vector2 windowPixels, float scale)
    {
        var size = Surround.SizeFor(windowPixels);
        _drawn = around is { Count: > 0 } && size.X > Scene.World.CanvasSize.X;
        if (!_drawn) return;
        int w = (int)MathF.Ceiling(size.X * scale), h = (int)MathF.Round(size.Y * scale);
        if (_texture.Id == 0 || _texture.Texture.Width != w || _texture.Texture.Height != h)
        {
            if (_texture.Id != 0) RL.UnloadRenderTexture(_texture);
            _texture = ColorTarget.Load(w, h);
            RL.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        }
        renderer.DrawWhole(around!, _texture, scale, (size.X - Scene.World.CanvasSize.X) / 2);
    }

    /// <summary>Shows the last picture over the whole window (before the canvas goes on top).</summary>
    public void Present(float screenWidth, float screenHeight)
    {
        if (!_drawn || _texture.Id == 0) return;
        var tex = _texture.Texture;
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, screenWidth, screenHeight),
            Vector2.Zero, 0, RlColor.White);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) RL.UnloadRenderTexture(_texture);
        _texture = default;
    }
}
