/*
 * Draws the night-sign faces on the same dark background, so Col alone gives each value its
 * colour. Body adds a perspective grid and a soft glow, and the frame, the band line and both
 * numbers all pass through Neon. The band number is filled to stay readable when small, while the
 * larger middle number is left as an open tube.
 */
namespace Tovarin.AssetGen;

// 4: Neon. Night sign: glowing tube outlines on dark glass, a synthwave grid at the foot.
internal sealed class NeonSkin() : Skin(4, "Neon", "night sign: glowing tubes on dark glass", "BebasNeue-Bold.otf")
{
    /// <summary>
    /// One hue per index, 0 to 10. Neighbouring values are at least 45 degrees apart, so cards next
    /// in order do not look alike.
    /// </summary>
    private static SKColor Col(Face f) => G.Hsl(new[] { 320f, 190, 95, 50, 275, 0, 160, 30, 220, 300, 55 }[f.Index], 1f, 0.6f);

    protected override float ShadowAlpha => 0.45f;

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Col(f);
        var b = CardGeo.Body;
        FillBody(c, G.Linear(0, b.Top, 0, b.Bottom, G.Hex("#1B1E44"), G.Hex("#0E1027")));
        CardGeo.Clipped(c, () =>
        {
            using var grid = G.Stroke(G.A(col, 0.22f), 1.5f);
            float horizon = 318;
            for (int k = 0; k < 6; k++)
            {
                // The power spreads the lines towards the viewer: y goes from 318 to about 323 in
                // the first step, while the last step covers about 25 pixels and ends at 398.
                float y = horizon + (float)Math.Pow(k / 5.0, 1.7) * 80;
                c.DrawLine(0, y, 300, y, grid);
            }
            // Thirteen rays fan out from 12 apart at the horizon to 60 apart at the foot.
            for (int k = -6; k <= 6; k++) c.DrawLine(150 + k * 12, horizon, 150 + k * 60, 400, grid);
            using var glowTop = G.Fill(G.RadialAt(150, CardGeo.MidCy, 170, [G.A(col, 0.22f), G.A(col, 0)], [0, 1]));
            c.DrawRect(0, 0, 300, 400, glowTop);
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        using var tube = CardGeo.Inset(14);
        Neon(c, tube, Col(f), 4);
        using var line = new SKPath();
        line.MoveTo(60, CardGeo.BandBottom + 2); line.LineTo(240, CardGeo.BandBottom + 2);
        Neon(c, line, Col(f), 3);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        using var bandNum = CardGeo.BandNumber(f, Font, 62, 168, 150, 6);
        Neon(c, bandNum, Col(f), 3, filled: true);
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        using var mid = CardGeo.MidNumber(f, Font, 160, 210, CardGeo.MidCy - 8, 8);
        Neon(c, mid, Col(f), 5);
    }

    /// <summary>A glass tube: wide soft glow, the coloured tube and a near-white core.</summary>
    private static void Neon(SKCanvas c, SKPath path, SKColor col, float w, bool filled = false)
    {
        // Widths all scale from w. At w = 5 the glow is 16 wide, the tube 7 and the core 2.5. The
        // glow goes first so that it stays behind the sharp strokes.
        using var glow = G.Stroke(G.A(col, 0.75f), w * 3.2f);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 2.2f);
        c.DrawPath(path, glow);
        // Here the pale fill stands in for the core, so only a coloured edge is added.
        if (filled)
        {
            G.FillPath(c, path, G.Light(col, 0.55f));
            G.StrokePath(c, path, col, w * 0.8f);
            return;
        }
        G.StrokePath(c, path, col, w * 1.4f);
        G.StrokePath(c, path, G.Light(col, 0.75f), w * 0.5f);
    }
}
