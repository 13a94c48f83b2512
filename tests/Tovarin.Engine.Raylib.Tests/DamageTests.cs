using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>The rectangles a frame draws again cover everything added, on whole pixels, in a few rectangles.</summary>
public sealed class DamageTests
{
    [Theory]
    // rectangles added (x, y, w, h each), pixels a unit => rectangles kept at most
    [InlineData(new float[] { 10, 10, 20, 20 }, 1f, 1)]
    [InlineData(new float[] { 10, 10, 20, 20, 500, 900, 30, 30 }, 1f, 2)]
    [InlineData(new float[] { 10, 10, 20, 20, 25, 25, 20, 20 }, 1f, 1)]
    [InlineData(new float[] { 0.3f, 0.3f, 10.2f, 5.1f, 100.5f, 200.5f, 0.2f, 0.2f }, 1.5f, 2)]
    [InlineData(new float[] { 0, 0, 5, 5, 100, 0, 5, 5, 200, 0, 5, 5, 300, 0, 5, 5, 400, 0, 5, 5, 500, 0, 5, 5, 600, 0, 5, 5, 0, 1000, 5, 5, 700, 1270, 30, 30 }, 1f, Damage.MaxRects)]
    public void Every_added_area_is_covered_on_whole_pixels(float[] added, float scale, int most)
    {
        var damage = new Damage();
        var rects = new List<RectF>();
        for (int i = 0; i < added.Length; i += 4) rects.Add(new RectF(added[i], added[i + 1], added[i + 2], added[i + 3]));
        foreach (var r in rects) damage.Add(r);
        damage.Snap(scale, 720, 1280);

        Assert.InRange(damage.Rects.Count, 1, most);
        var canvas = new RectF(0, 0, 720, 1280);
        foreach (var kept in damage.Rects)
        {
            // Whole pixels: what is cleared is what is drawn again.
            foreach (var edge in new[] { kept.X, kept.Y, kept.Right, kept.Top })
                Assert.True(MathF.Abs(edge * scale - MathF.Round(edge * scale)) < 1e-3f, $"{kept} is not on whole pixels");
            Assert.Equal(kept, kept.Intersect(canvas));
        }
        // Each added rectangle, inside the canvas, lies in one kept rectangle (they are joined, never cut).
        foreach (var r in rects)
        {
            var inside = r.Intersect(canvas);
            Assert.True(damage.Rects.Any(k => k.X <= inside.X && k.Y <= inside.Y && k.Right >= inside.Right && k.Top >= inside.Top),
                $"{r} is not covered by {string.Join(", ", damage.Rects)}");
        }
    }

    [Fact]
    public void Empty_areas_add_nothing()
    {
        var damage = new Damage();
        damage.Add(new RectF(10, 10, 0, 20));
        damage.Add(new RectF(900, 10, 20, 20));
        damage.Snap(1, 720, 1280);
        Assert.Empty(damage.Rects);
        Assert.Equal(0, damage.Area);
    }
}
