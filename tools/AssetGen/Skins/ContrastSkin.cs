/*
 * Draws faces that can be told apart without seeing colour. Face.Index selects the palette entry,
 * the Symbol shape and the band Pattern, and also sets the number of pips, so these must stay in
 * step when a value is added or moved. LightBand chooses dark or light ink for whatever lies on
 * the coloured band. Symbol is used twice, as a large tint behind the middle number and as a small
 * badge beside the band number, and each caller disposes the path it gets.
 */
namespace Tovarin.AssetGen;

// 0: Contrast, the colour-blind-safe skin. Each value has its own symbol, band pattern, lightness step and a
// row of pips (one per doubling), so no value depends on hue alone.
internal sealed class ContrastSkin() : Skin(0, "Contrast", "colour-blind safe: symbols, patterns, light/dark bands, pips", "LeagueSpartan-Bold.otf")
{
    // Okabe-Ito colours and greys, ordered so that neighbouring values alternate light and dark.
    private static readonly SKColor[] Colors =
    [
        G.Hex("#F0E442"), G.Hex("#0072B2"), G.Hex("#E69F00"), G.Hex("#009E73"), G.Hex("#56B4E9"), G.Hex("#D55E00"),
        G.Hex("#BDBDBD"), G.Hex("#1A1A1A"), G.Hex("#CC79A7"), G.Hex("#5E3C99"), G.Hex("#B8860B"),
    ];

    /// <summary>
    /// Used for both the pattern and the band number, so they switch between dark and light at the
    /// same point.
    /// </summary>
    private static bool LightBand(Face f) => G.Luma(Colors[f.Index]) > 0.5f;

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        var b = CardGeo.Body;
        FillBody(c, G.Hex("#FBFAF7"));
        CardGeo.Clipped(c, () =>
        {
            var band = new SKRect(b.Left, b.Top, b.Right, CardGeo.BandBottom);
            G.FillPath(c, G.RoundRect(new SKRect(band.Left, band.Top - 40, band.Right, band.Bottom), 0), col);
            c.Save();
            // Pattern draws past the edges of the rectangle it is given, so this clip keeps it in
            // the band. Restore lifts it again before the large symbol is drawn lower down.
            c.ClipRect(band);
            Pattern(c, f.Index, band, LightBand(f) ? G.A(SKColors.Black, 0.16f) : G.A(SKColors.White, 0.22f));
            c.Restore();
            using var symbolBig = Symbol(f.Index, 150, CardGeo.MidCy, 112);
            // Kept faint, since the middle number is drawn over the same place.
            G.FillPath(c, symbolBig, G.A(col, 0.2f));
            G.StrokePath(c, symbolBig, G.A(G.Dark(col, 0.2f), 0.55f), 4);
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        var b = CardGeo.Body;
        using var edge = CardGeo.BodyPath();
        G.StrokePath(c, edge, G.Hex("#1A1A1A"), 4);
        using var line = new SKPath();
        line.MoveTo(b.Left, CardGeo.BandBottom); line.LineTo(b.Right, CardGeo.BandBottom);
        G.StrokePath(c, line, G.Hex("#1A1A1A"), 4);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        // symbol badge on the left, the value beside it, both with a contrasting outline
        using var badge = G.Circle(52, CardGeo.BandCy, 30);
        G.FillPath(c, badge, SKColors.White);
        G.StrokePath(c, badge, G.Hex("#1A1A1A"), 4);
        using var sym = Symbol(f.Index, 52, CardGeo.BandCy, 19);
        G.FillPath(c, sym, G.Hex("#1A1A1A"));
        bool lightBand = LightBand(f);
        using var bandNum = CardGeo.BandNumber(f, Font, 56, 150, 182);
        // The outline goes first, so the fill covers its inner half and 4 pixels remain visible
        // outside the digits.
        G.StrokePath(c, bandNum, lightBand ? G.A(SKColors.White, 0.9f) : G.Hex("#111111"), 8);
        G.FillPath(c, bandNum, lightBand ? G.Hex("#111111") : SKColors.White);
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        using var mid = CardGeo.MidNumber(f, Font, 132, 226, CardGeo.MidCy - 8);
        G.StrokePath(c, mid, SKColors.White, 12);
        G.FillPath(c, mid, G.Hex("#161616"));
    }

    protected override void Marks(SKCanvas c, Face f)
    {
        // pips: one per doubling, 1 for the 2 up to 11 for the 2048
        int n = f.Index + 1;
        // Centres the row on x = 150. One pip sits at 150; four sit at 117, 139, 161 and 183;
        // eleven run from 40 to 260.
        float gap = 22, x0 = 150 - (n - 1) * gap / 2;
        for (int i = 0; i < n; i++)
        {
            using var pip = G.Circle(x0 + i * gap, 362, 7);
            G.FillPath(c, pip, G.Hex("#1A1A1A"));
        }
    }

    /// <summary>2 circle, 4 triangle, 8 square, 16 diamond, 32 pentagon, 64 hexagon, 128 star, 256 heart, 512 cross, 1024 ring, 2048 crown.</summary>
    public static SKPath Symbol(int index, float cx, float cy, float r)
    {
        // Each case returns a new path that the caller must dispose. Any index outside 0 to 9 ends
        // in the default case, the crown.
        switch (index)
        {
            case 0: return G.Circle(cx, cy, r * 0.9f);
            // A regular triangle reaches a full radius to each corner but only half of that to
            // each side, so its centre is lowered to make it look centred. The unrounded polygon
            // is disposed once the rounded path has been made.
            case 1: { using var p = G.Polygon(cx, cy + r * 0.15f, r * 1.05f, 3); return G.Rounded(p, r * 0.15f); }
            case 2: return G.RoundRect(new SKRect(cx - r * 0.8f, cy - r * 0.8f, cx + r * 0.8f, cy + r * 0.8f), r * 0.15f);
            case 3: { using var p = G.Polygon(cx, cy, r, 4); return G.Rounded(p, r * 0.12f); }
            case 4: { using var p = G.Polygon(cx, cy + r * 0.05f, r * 0.95f, 5); return G.Rounded(p, r * 0.12f); }
            case 5: { using var p = G.Polygon(cx, cy, r * 0.92f, 6, 0); return G.Rounded(p, r * 0.1f); }
            case 6: return G.SoftStar(cx, cy + r * 0.05f, r, r * 0.45f);
            case 7: return G.Heart(cx, cy, r * 0.85f);
            case 8: return G.Cross(cx, cy, r * 0.85f, r * 0.3f);
            case 9:
            {
                // Both circles run in the same direction, so the default winding rule would fill
                // the middle too. Even-odd leaves the hole, giving a ring from 0.45r to 0.9r.
                var p = new SKPath { FillType = SKPathFillType.EvenOdd };
                p.AddCircle(cx, cy, r * 0.9f);
                p.AddCircle(cx, cy, r * 0.45f);
                return p;
            }
            default:
            {
                var p = new SKPath();
                p.MoveTo(cx - r, cy + r * 0.6f);
                p.LineTo(cx - r, cy - r * 0.5f);
                p.LineTo(cx - r * 0.5f, cy);
                p.LineTo(cx, cy - r * 0.8f);
                p.LineTo(cx + r * 0.5f, cy);
                p.LineTo(cx + r, cy - r * 0.5f);
                p.LineTo(cx + r, cy + r * 0.6f);
                p.Close();
                // The rounded path is computed before p is disposed, so the result must not depend
                // on p.
                using (p) return G.Rounded(p, r * 0.12f);
            }
        }
    }

    private static void Pattern(SKCanvas c, int index, SKRect r, SKColor ink)
    {
        using var paint = G.Stroke(ink, 6);
        using var fill = G.Fill(ink);
        // Six patterns serve eleven values. Index 1 and index 7 both get diagonals, and the extra
        // lines added at the end for 6 and up tell them apart.
        switch (index % 6)
        {
            case 0: // plain
                break;
            case 1: // diagonal stripes
                // Each line climbs at 45 degrees. Starting one band height left of the edge fills
                // the upper left corner, which lines starting at r.Left would miss.
                for (float x = r.Left - r.Height; x < r.Right; x += 22) c.DrawLine(x, r.Bottom, x + r.Height, r.Top, paint);
                break;
            case 2: // dots
                for (float y = r.Top + 10; y < r.Bottom; y += 22)
                    for (float x = r.Left + 10 + ((int)((y - r.Top) / 22) % 2) * 11; x < r.Right; x += 22) c.DrawCircle(x, y, 4.5f, fill);
                break;
            case 3: // horizontal stripes
                for (float y = r.Top + 8; y < r.Bottom; y += 18) c.DrawLine(r.Left, y, r.Right, y, paint);
                break;
            case 4: // checks
                for (float y = r.Top; y < r.Bottom; y += 20)
                    for (float x = r.Left + ((int)((y - r.Top) / 20) % 2) * 20; x < r.Right; x += 40) c.DrawRect(x, y, 20, 20, fill);
                break;
            default: // zigzag
                using (var zig = new SKPath())
                {
                    for (float y = r.Top + 12; y < r.Bottom; y += 24)
                    {
                        // Starts a new contour for each row; without it the end of one row would
                        // be joined to the start of the next.
                        zig.MoveTo(r.Left, y);
                        for (float x = r.Left; x < r.Right; x += 24) { zig.LineTo(x + 12, y + 10); zig.LineTo(x + 24, y); }
                    }
                    c.DrawPath(zig, paint);
                }
                break;
        }
        if (index >= 6)
        {
            // the upper values add a second layer so that no two values share a band
            using var thin = G.Stroke(ink, 3);
            for (float x = r.Left + 8; x < r.Right; x += 26) c.DrawLine(x, r.Top, x, r.Bottom, thin);
        }
    }
}
