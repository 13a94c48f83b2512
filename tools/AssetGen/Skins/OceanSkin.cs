/*
 * Paints one number card in a blue that deepens and turns from teal toward violet as the face
 * index rises. Col is the shared starting point: Body, Inset and both number methods derive
 * gradients, rim and shadows from it, so changing it recolours the card as a whole. Body also
 * varies wave phases and the bubble seed by index.
 */
namespace Tovarin.AssetGen;

// 1: Ocean. Deep water gradients from lagoon to abyss, rolling waves and bubbles.
internal sealed class OceanSkin() : Skin(1, "Ocean", "lagoon to abyss blues, waves and bubbles", "Dosis-ExtraBold.otf")
{
    /// <summary>
    /// Index 0 gives hue 178, saturation 0.72 and lightness 0.56; index 10 gives 273, 0.57 and
    /// 0.28.
    /// </summary>
    private static SKColor Col(Face f) => G.Hsl(178 + f.Index * 9.5f, 0.72f - f.Index * 0.015f, 0.56f - f.Index * 0.028f);

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Col(f);
        var b = CardGeo.Body;
        FillBody(c, G.Linear(0, b.Top, 0, b.Bottom, G.Light(col, 0.35f), col, G.Dark(col, 0.35f)));
        CardGeo.Clipped(c, () =>
        {
            Wave(c, 300, 14, 0.9f + f.Index * 0.2f, G.A(SKColors.White, 0.13f));
            Wave(c, 330, 11, 2.1f + f.Index * 0.3f, G.A(SKColors.White, 0.16f));
            Wave(c, 358, 9, 3.3f + f.Index * 0.1f, G.A(G.Dark(col, 0.5f), 0.35f));
            // The seed depends on the face index alone, and each bubble takes x, y and radius in
            // that order, so an added or reordered draw moves the later bubbles.
            var r = new Rng((ulong)(100 + f.Index));
            using var ring = G.Stroke(G.A(SKColors.White, 0.45f), 2.5f);
            for (int i = 0; i < 7; i++)
            {
                float x = r.Range(24, 276), y = r.Range(140, 380), rad = r.Range(4, 11);
                c.DrawCircle(x, y, rad, ring);
                using var hi = G.Fill(G.A(SKColors.White, 0.55f));
                c.DrawCircle(x - rad * 0.35f, y - rad * 0.35f, rad * 0.25f, hi);
            }
            using var shine = G.Fill(G.Linear(0, b.Top, 0, CardGeo.BandBottom, G.A(SKColors.White, 0.22f), G.A(SKColors.White, 0.02f)));
            c.DrawRect(b.Left, b.Top, b.Width, CardGeo.BandBottom - b.Top, shine);
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(G.Light(Col(f), 0.6f), 0.8f), 3);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        using var band = CardGeo.BandNumber(f, Font, 64, 180);
        G.Shadow(c, band, 0, 3, 2, G.A(G.Dark(Col(f), 0.6f), 0.7f));
        G.FillPath(c, band, SKColors.White);
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        var col = Col(f);
        using var mid = CardGeo.MidNumber(f, Font, 158, 236, CardGeo.MidCy - 10);
        G.Shadow(c, mid, 0, 6, 5, G.A(G.Dark(col, 0.6f), 0.75f));
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 80, 0, CardGeo.MidCy + 70, SKColors.White, G.Light(col, 0.75f)));
    }

    protected override void Marks(SKCanvas c, Face f)
    {
        // a small shell-like wave mark in the band corners
        using var hook = new SKPath();
        foreach (var x in new[] { 36f, 264f })
        {
            // Reset empties the reused path; without it the second pass would stroke the first
            // hook again and make it denser.
            hook.Reset();
            hook.AddArc(new SKRect(x - 12, 50, x + 12, 74), 180, 270);
            G.StrokePath(c, hook, G.A(SKColors.White, 0.7f), 4);
        }
    }

    private static void Wave(SKCanvas c, float y, float amp, float phase, SKColor color)
    {
        using var p = new SKPath();
        p.MoveTo(0, 400);
        // The sine runs through 3 pi across 300 units, one and a half periods, sampled at 61
        // points. Starting and ending the path at y 400 makes the fill cover everything below the
        // crest line.
        for (int x = 0; x <= 300; x += 5) p.LineTo(x, y + amp * (float)Math.Sin(x / 300.0 * Math.PI * 3 + phase));
        p.LineTo(300, 400);
        p.Close();
        G.FillPath(c, p, color);
    }
}
