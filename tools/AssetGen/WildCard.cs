/*
 * Paints one wild card face onto a canvas the caller supplies, working strictly back to front, so
 * each step covers what came before it. Draw lays down shadow, rainbow body, clipped decoration,
 * inner frame, "WILD" band, star and "X", then two corner stars. Both pieces of lettering go
 * through Outlined, which gives them a raised edge.
 */
namespace Tovarin.AssetGen;

/// <summary>The wild card (GameSp/100-cardX): a rainbow card with a big star, in the classic style.</summary>
internal static class WildCard
{
    public static void Draw(SKCanvas c)
    {
        var b = CardGeo.Body;
        CardGeo.DropShadow(c);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Linear(0, b.Top, 300, b.Bottom,
            G.Hex("#FF6B6B"), G.Hex("#FFB347"), G.Hex("#FFE66D"), G.Hex("#6BCB77"), G.Hex("#4D96FF"), G.Hex("#B983FF")));
        CardGeo.Clipped(c, () =>
        {
            using var wash = G.Fill(G.A(SKColors.White, 0.18f));
            c.DrawRect(0, 0, 300, CardGeo.BandBottom, wash);
            using var rays = G.Fill(G.A(SKColors.White, 0.16f));
            for (int k = 0; k < 12; k++)
            {
                using var ray = new SKPath();
                // Rays start every 30 degrees and span π/14, about 12.9 degrees, leaving gaps of
                // about 17.1; k = 1 covers 30 to 42.9.
                double a0 = k * Math.PI / 6, a1 = a0 + Math.PI / 14;
                ray.MoveTo(150, CardGeo.MidCy);
                ray.LineTo(150 + 400 * (float)Math.Cos(a0), CardGeo.MidCy + 400 * (float)Math.Sin(a0));
                ray.LineTo(150 + 400 * (float)Math.Cos(a1), CardGeo.MidCy + 400 * (float)Math.Sin(a1));
                ray.Close();
                c.DrawPath(ray, rays);
            }
            // One generator feeds x, y and size in that order, so adding or reordering a Range
            // call shifts every later star.
            var r = new Rng(777);
            for (int i = 0; i < 12; i++)
            {
                using var s = G.Star(r.Range(20, 280), r.Range(130, 380), r.Range(5, 10), 2, 4, 0);
                G.FillPath(c, s, G.A(SKColors.White, 0.8f));
            }
        });
        using var inner = CardGeo.Inset(9);
        G.StrokePath(c, inner, G.A(SKColors.White, 0.75f), 3);
        var bold = G.Face("Bold.ttf");
        using var band = G.TextPath("WILD", bold, 150, CardGeo.BandCy, 170, 52, 6);
        Outlined(c, band, 4);
        using var star = G.SoftStar(150, CardGeo.MidCy + 6, 112, 50);
        G.Shadow(c, star, 0, 7, 4, G.A(G.Hex("#7A3E00"), 0.4f));
        G.FillPath(c, star, G.Linear(0, CardGeo.MidCy - 110, 0, CardGeo.MidCy + 110, G.Hex("#FFF7B0"), G.Hex("#FFC400"), G.Hex("#FF9500")));
        G.StrokePath(c, star, SKColors.White, 6);
        using var x = G.TextPath("X", bold, 150, CardGeo.MidCy + 12, 70, 70);
        Outlined(c, x, 5);
        foreach (var px in new[] { 38f, 262f })
        {
            using var s = G.SoftStar(px, 38, 11, 5);
            G.FillPath(c, s, SKColors.White);
        }
    }

    /// <summary>
    /// Strokes are centred on the path, so a width of 9 shows 4.5 outside the glyphs; the white
    /// fill must come last to cover the inner half.
    /// </summary>
    private static void Outlined(SKCanvas c, SKPath text, float depth)
    {
        var under = G.Hex("#B2410E");
        G.StrokePath(c, text, under, 9);
        // Save and Restore confine the downward shift to the lower copy, which forms the visible
        // thickness.
        c.Save(); c.Translate(0, depth); G.StrokePath(c, text, under, 9); G.FillPath(c, text, under); c.Restore();
        G.FillPath(c, text, SKColors.White);
    }
}
