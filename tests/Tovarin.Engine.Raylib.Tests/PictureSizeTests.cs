using System.Numerics;
using Tovarin.Engine.Raylib.Tests.Support;
using Xunit.Abstractions;
using Picture = Tovarin.Tests.Shared.Picture;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>Pictures are held at the fraction of their size the canvas draws them at, and decoded again finer when
/// they are drawn larger (a larger window, a scale tween), so that they stay as crisp as their files.</summary>
[Collection(DesktopCollection.Name)]
public sealed class PictureSizeTests(Desktop desktop, ITestOutputHelper output)
{
    /// <summary>Columns one pixel wide, black and white: drawn at its size the picture shows them; from a texture of
    /// half the size, only grey.</summary>
    private static Picture Stripes(int size)
    {
        var picture = new Picture(size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            picture[x, y] = x % 2 == 0 ? ((byte)0, (byte)0, (byte)0, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255);
        return picture;
    }

    /// <summary>The largest difference of red between neighbouring pixels along the middle row of a square.</summary>
    private static int Contrast(Picture shot, int x0, int x1, int y)
    {
        int most = 0;
        for (int x = x0; x < x1 - 1; x++) most = Math.Max(most, Math.Abs(shot[x, y].R - shot[x + 1, y].R));
        return most;
    }

    [Theory]
    // Drawn at 32 canvas units (half its size, one halving), then at 64 (its size) or 48 (three quarters, with
    // mipmaps at its size).
    [InlineData(2f, 150)]
    [InlineData(1.5f, 60)]
    public void A_picture_drawn_at_half_its_size_is_held_halved_and_made_again_at_its_size_when_drawn_larger(float grow, int contrast)
    {
        desktop.RequireDisplay();
        using var assets = new TestAssets();
        Stripes(64).Save(assets.Combine("Texture/Test/stripes.png"));
        using var run = new WindowRun(resourceRoot: assets.Root);
        var canvas = RendererTests.CanvasRoot(run.World);
        var image = RendererTests.Box(canvas, "Stripes", 360, 640, 32, 32, "#FFFFFF");
        var sprite = image.Sprite = run.World.Resources.LoadSprite("Texture/Test/stripes")!;
        var renderer = run.Backend.Renderer;

        var shot = run.Canvas();
        Assert.Equal(1, renderer.HalvingsOf(sprite));
        Assert.Equal((true, true), renderer.TextureState(sprite));
        int coarse = Contrast(shot, 346, 374, 1280 - 640);
        Assert.True(coarse < 40, $"at half its size the picture shows its stripes ({coarse})");

        image.Node.Scale = new Vector2(grow);
        for (int i = 0; i < 600 && renderer.HalvingsOf(sprite) != 0; i++) run.Frames();
        Assert.Equal(0, renderer.HalvingsOf(sprite));
        shot = run.Canvas();
        // Scaled about its centre, the picture now spans 32 * grow units round (360, 640).
        int half = (int)(16 * grow) - 2;
        int crisp = Contrast(shot, 360 - half, 360 + half, 1280 - 640);
        output.WriteLine($"grown {grow}: contrast {coarse} halved, {crisp} at its size");
        Assert.True(crisp > contrast, $"drawn larger the picture is still soft ({crisp}, coarse {coarse})");
        Assert.False(run.Backend.Renderer.WantsRedraw, "frames would be drawn again for ever");
    }
}
