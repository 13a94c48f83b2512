/*
 * Holds six card designs, each a Skin whose Draw paints one complete card face onto the canvas it
 * is given. The face index selects the colours, while the digits come from CardGeo paths or, in
 * PixelSkin, from a bitmap table. The calls inside a Draw paint over one another, so their order
 * is the stacking order: drop shadow, body, decoration inside CardGeo.Clipped, and later the band
 * number and then the middle number. Nothing is kept between calls; the static palettes and glyphs
 * are only read.
 */
using SkiaSharp;

namespace Tovarin.AssetGen;

// 1: Ocean. Deep water gradients from lagoon to abyss, rolling waves and bubbles.
internal sealed class OceanSkin : Skin
{
    public override int Id => 1;
    public override string Title => "Ocean";
    public override string Look => "lagoon to abyss blues, waves and bubbles";

    /// <summary>
    /// Across indices 0 to 10 the hue climbs 95 degrees while saturation falls by 0.15 and
    /// lightness by 0.28, so higher faces are both deeper and duller.
    /// </summary>
    private static SKColor Col(int i) => G.Hsl(178 + i * 9.5f, 0.72f - i * 0.015f, 0.56f - i * 0.028f);

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Col(f.Index);
        var b = CardGeo.Body;
        CardGeo.DropShadow(c);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Linear(0, b.Top, 0, b.Bottom, G.Light(col, 0.35f), col, G.Dark(col, 0.35f)));
        CardGeo.Clipped(c, () =>
        {
            // Phase grows with the index by a different step for each wave (0.2, 0.3 and 0.1), so
            // the three crests line up differently from face to face.
            Wave(c, 300, 14, 0.9f + f.Index * 0.2f, G.A(SKColors.White, 0.13f));
            Wave(c, 330, 11, 2.1f + f.Index * 0.3f, G.A(SKColors.White, 0.16f));
            Wave(c, 358, 9, 3.3f + f.Index * 0.1f, G.A(G.Dark(col, 0.5f), 0.35f));
            var r = new Rng((ulong)(100 + f.Index));
            using var ring = G.Stroke(G.A(SKColors.White, 0.45f), 2.5f);
            for (int i = 0; i < 7; i++)
            {
                float x = r.Range(24, 276), y = r.Range(140, 380), rad = r.Range(4, 11);
                c.DrawCircle(x, y, rad, ring);
                using var hi = G.Fill(G.A(SKColors.White, 0.55f));
                // With radius 8 the highlight is 2 units in radius and 2.8 left of and above the
                // centre. Its far edge is about 0.75 of the radius out, inside the ring.
                c.DrawCircle(x - rad * 0.35f, y - rad * 0.35f, rad * 0.25f, hi);
            }
            using var shine = G.Fill(G.Linear(0, b.Top, 0, CardGeo.BandBottom, G.A(SKColors.White, 0.22f), G.A(SKColors.White, 0.02f)));
            c.DrawRect(b.Left, b.Top, b.Width, CardGeo.BandBottom - b.Top, shine);
        });
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(G.Light(col, 0.6f), 0.8f), 3);
        var face = G.Face("Dosis-ExtraBold.otf");
        var deep = G.Dark(col, 0.6f);
        using var band = CardGeo.BandNumber(f, face, 64, 180);
        G.Shadow(c, band, 0, 3, 2, G.A(deep, 0.7f));
        G.FillPath(c, band, SKColors.White);
        using var mid = CardGeo.MidNumber(f, face, 158, 236, CardGeo.MidCy - 10);
        G.Shadow(c, mid, 0, 6, 5, G.A(deep, 0.75f));
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 80, 0, CardGeo.MidCy + 70, SKColors.White, G.Light(col, 0.75f)));
        // a small shell-like wave mark in the band corners
        using var hook = new SKPath();
        foreach (var x in new[] { 36f, 264f })
        {
            hook.Reset();
            // The arc starts at the left, runs clockwise over the top and stops at the bottom,
            // leaving the lower-left quarter open.
            hook.AddArc(new SKRect(x - 12, 50, x + 12, 74), 180, 270);
            G.StrokePath(c, hook, G.A(SKColors.White, 0.7f), 4);
        }
    }

    private static void Wave(SKCanvas c, float y, float amp, float phase, SKColor color)
    {
        using var p = new SKPath();
        p.MoveTo(0, 400);
        // Three pi over 300 units makes one and a half waves. With amplitude 14 around y 300 the
        // line stays between 286 and 314.
        for (int x = 0; x <= 300; x += 5) p.LineTo(x, y + amp * (float)Math.Sin(x / 300.0 * Math.PI * 3 + phase));
        p.LineTo(300, 400);
        p.Close();
        G.FillPath(c, p, color);
    }
}

// 2: Candy. Pastel sugar colours, polka dots, a striped candy band with a scalloped edge.
internal sealed class CandySkin : Skin
{
    public override int Id => 2;
    public override string Title => "Candy";
    public override string Look => "pastel sweets, polka dots, candy-striped band";

    private static readonly SKColor[] Colors =
    [
        G.Hex("#FFD1DC"), G.Hex("#FFE4A8"), G.Hex("#C8F0C8"), G.Hex("#BDE4FF"), G.Hex("#E2CCFF"), G.Hex("#FFC4A3"),
        G.Hex("#FFA8C5"), G.Hex("#A8E6E0"), G.Hex("#F7B8F0"), G.Hex("#FFD966"), G.Hex("#C6B5FF"),
    ];

    public override void Draw(SKCanvas c, Face f)
    {
        // An index outside 0 to 10 throws here, before anything has been painted.
        var col = Colors[f.Index];
        // Only the hue is kept. For #FFD1DC it is about 346, and the accent becomes a strong pink
        // of that hue instead of a pastel that would vanish on the body.
        col.ToHsl(out float hue, out _, out _);
        var accent = G.Hsl(hue, 0.7f, 0.55f);
        var b = CardGeo.Body;
        CardGeo.DropShadow(c, 0.25f);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, col);
        CardGeo.Clipped(c, () =>
        {
            using var dot = G.Fill(G.A(SKColors.White, 0.55f));
            for (int row = 0; row < 12; row++)
                for (int k = 0; k < 8; k++)
                    c.DrawCircle(k * 44 + (row % 2) * 22, 130 + row * 26, 7, dot);
            // candy stripes in the band
            using var band = new SKPath();
            band.AddRect(new SKRect(0, 0, 300, CardGeo.BandBottom - 8));
            // Circles of radius 19 stand 38 apart, so neighbours touch and their lower halves form
            // the scallops, reaching 11 units below BandBottom.
            for (int k = 0; k < 9; k++) band.AddCircle(k * 38 + 6, CardGeo.BandBottom - 8, 19);
            // Simplify merges the rectangle and circles into one outline. Without it the stroke
            // further down would trace the hidden edges inside the band as well. If it yields
            // null, the unmerged path is used.
            var bandShape = band.Simplify() ?? band;
            G.FillPath(c, bandShape, SKColors.White);
            c.Save();
            // The clip keeps the stripes inside the scallops; Restore lifts it before the outline
            // is stroked, so the outline keeps its outer half.
            c.ClipPath(bandShape, SKClipOperation.Intersect, true);
            using var stripe = G.Stroke(G.A(accent, 0.5f), 14);
            stripe.StrokeCap = SKStrokeCap.Butt;
            for (float x = -160; x < 320; x += 40) c.DrawLine(x, 140, x + 140, 0, stripe);
            c.Restore();
            G.StrokePath(c, bandShape, G.A(accent, 0.35f), 3);
        });
        using var rim = CardGeo.Inset(1.5f);
        G.StrokePath(c, rim, G.A(accent, 0.55f), 3);
        var face = G.Face("Display.ttf");
        var outline = G.Dark(accent, 0.25f);
        // sticker letters: the rounded face is thickened by a stroke of its own colour, then ringed twice
        using var bandNum = CardGeo.BandNumber(f, face, 54, 170);
        // Strokes are centred on the glyph edge, so they go widest first. White reaches 8 units
        // out and the 5-wide outline 2.5, leaving a 5.5-unit white ring.
        G.StrokePath(c, bandNum, SKColors.White, 16);
        G.StrokePath(c, bandNum, outline, 5);
        G.FillPath(c, bandNum, outline);
        using var mid = CardGeo.MidNumber(f, face, 136, 218, CardGeo.MidCy + 4);
        G.Shadow(c, mid, 0, 7, 3, G.A(outline, 0.4f));
        G.StrokePath(c, mid, SKColors.White, 30);
        // Here white reaches 15 units out, the outline 9.5 and the gradient stroke below 3, so the
        // rings show as 5.5 units of white and 6.5 of outline.
        G.StrokePath(c, mid, outline, 19);
        var fill = G.Linear(0, CardGeo.MidCy - 70, 0, CardGeo.MidCy + 70, SKColors.White, G.Light(col, 0.2f));
        // The stroke shares the fill's gradient, so the digits grow 3 units fatter with no visible
        // seam between stroke and fill.
        using (var thick = G.Stroke(SKColors.White, 6)) { thick.Shader = fill; c.DrawPath(mid, thick); }
        G.FillPath(c, mid, fill);
        // shine dot on the number, the glazed look
        using var shine = G.Fill(G.A(SKColors.White, 0.9f));
        // TightBounds measures the outline itself rather than its control points, so the 16 by 10
        // oval follows the number's real top-left corner as its width changes.
        var mb = mid.TightBounds;
        c.DrawOval(new SKRect(mb.Left + 10, mb.Top + 8, mb.Left + 26, mb.Top + 18), shine);
    }
}

// 3: Forest. Moss, pine and autumn leaves; a parchment label in the band.
internal sealed class ForestSkin : Skin
{
    public override int Id => 3;
    public override string Title => "Forest";
    public override string Look => "moss and pine to autumn, leaves and a parchment label";

    private static readonly SKColor[] Colors =
    [
        G.Hex("#9CBF5B"), G.Hex("#6FA453"), G.Hex("#4E8F4F"), G.Hex("#347A51"), G.Hex("#2A6656"), G.Hex("#2F5A4A"),
        G.Hex("#86703A"), G.Hex("#B0762F"), G.Hex("#C2552B"), G.Hex("#8E3A2C"), G.Hex("#C99A2E"),
    ];

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        var b = CardGeo.Body;
        CardGeo.DropShadow(c);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Radial(150, 240, 260, G.Light(col, 0.12f), G.Dark(col, 0.3f)));
        CardGeo.Clipped(c, () =>
        {
            var leafCol = G.A(G.Light(col, 0.35f), 0.45f);
            var dark = G.A(G.Dark(col, 0.45f), 0.5f);
            // Positive angles turn clockwise, so -35 points up and to the right: this tip lands
            // near (79, 336). The leaves on the right use angles that point back toward the
            // middle.
            Leaf(c, 28, 372, 62, -35, leafCol);
            Leaf(c, 68, 392, 48, -70, dark);
            Leaf(c, 272, 368, 60, 215, leafCol);
            Leaf(c, 236, 394, 44, 250, dark);
            Leaf(c, 18, 205, 40, 20, dark);
            Leaf(c, 284, 190, 40, 160, dark);
        });
        // parchment label in the band, with a stitched edge
        var label = new SKRect(34, 20, 266, 106);
        using var labelPath = G.RoundRect(label, 18);
        G.Shadow(c, labelPath, 0, 3, 3, G.A(SKColors.Black, 0.3f));
        G.FillPath(c, labelPath, G.Linear(0, label.Top, 0, label.Bottom, G.Hex("#FBF3DC"), G.Hex("#EAD9AE")));
        using (var inner = G.RoundRect(SKRect.Inflate(label, -6, -6), 13))
        using (var dash = G.Stroke(G.A(G.Dark(col, 0.2f), 0.6f), 2.5f))
        {
            dash.PathEffect = SKPathEffect.CreateDash([8, 6], 0);
            c.DrawPath(inner, dash);
        }
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(G.Hex("#F3E7C4"), 0.5f), 3);
        var face = G.Face("Quicksand-Bold.ttf");
        using var bandNum = CardGeo.BandNumber(f, face, 52, 170);
        G.FillPath(c, bandNum, G.Dark(col, 0.45f));
        using var mid = CardGeo.MidNumber(f, face, 150, 230);
        G.Shadow(c, mid, 0, 5, 3, G.A(G.Dark(col, 0.7f), 0.8f));
        G.FillPath(c, mid, G.Hex("#FBF3DC"));
    }

    private static void Leaf(SKCanvas c, float x, float y, float len, float angleDeg, SKColor color)
    {
        // Moves the origin to the leaf's base and lays its axis along x, so the outline can be
        // written in fractions of len; Restore undoes both for the next drawing.
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angleDeg);
        using var p = new SKPath();
        p.MoveTo(0, 0);
        p.CubicTo(len * 0.3f, -len * 0.35f, len * 0.75f, -len * 0.3f, len, 0);
        // Mirrors the first curve back to the base. Each side bulges to about a quarter of len,
        // some 15 units for a leaf of 62.
        p.CubicTo(len * 0.75f, len * 0.3f, len * 0.3f, len * 0.35f, 0, 0);
        p.Close();
        G.FillPath(c, p, color);
        using var vein = G.Stroke(G.A(SKColors.White, 0.25f), 2);
        c.DrawLine(2, 0, len * 0.9f, 0, vein);
        c.Restore();
    }
}

// 4: Neon. Night sign: glowing tube outlines on dark glass, a synthwave grid at the foot.
internal sealed class NeonSkin : Skin
{
    public override int Id => 4;
    public override string Title => "Neon";
    public override string Look => "night sign: glowing tubes on dark glass";

    /// <summary>
    /// Neighbouring indices are at least 45 degrees of hue apart, so consecutive faces do not look
    /// alike; keep that when editing the list.
    /// </summary>
    private static SKColor Col(int i) => G.Hsl(new[] { 320f, 190, 95, 50, 275, 0, 160, 30, 220, 300, 55 }[i], 1f, 0.6f);

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Col(f.Index);
        var b = CardGeo.Body;
        CardGeo.DropShadow(c, 0.45f);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Linear(0, b.Top, 0, b.Bottom, G.Hex("#1B1E44"), G.Hex("#0E1027")));
        CardGeo.Clipped(c, () =>
        {
            using var grid = G.Stroke(G.A(col, 0.22f), 1.5f);
            float horizon = 318;
            for (int k = 0; k < 6; k++)
            {
                // The exponent widens the gaps toward the viewer: k of 0, 1, 2 and 5 gives y of
                // 318, about 323, about 335 and 398.
                float y = horizon + (float)Math.Pow(k / 5.0, 1.7) * 80;
                c.DrawLine(0, y, 300, y, grid);
            }
            // Each line goes from 12k to 60k units off centre, so they all point back to one
            // vanishing point about 20 units above the horizon. The outer ones run off the card
            // and are clipped.
            for (int k = -6; k <= 6; k++) c.DrawLine(150 + k * 12, horizon, 150 + k * 60, 400, grid);
            using var glowTop = G.Fill(G.RadialAt(150, CardGeo.MidCy, 170, [G.A(col, 0.22f), G.A(col, 0)], [0, 1]));
            c.DrawRect(0, 0, 300, 400, glowTop);
        });
        using var tube = CardGeo.Inset(14);
        Neon(c, tube, col, 4);
        using (var line = new SKPath())
        {
            line.MoveTo(60, CardGeo.BandBottom + 2); line.LineTo(240, CardGeo.BandBottom + 2);
            Neon(c, line, col, 3);
        }
        var face = G.Face("BebasNeue-Bold.otf");
        using var bandNum = CardGeo.BandNumber(f, face, 62, 168, 150, 6);
        Neon(c, bandNum, col, 3, filled: true);
        using var mid = CardGeo.MidNumber(f, face, 160, 210, CardGeo.MidCy - 8, 8);
        Neon(c, mid, col, 5);
    }

    /// <summary>A glass tube: wide soft glow, the coloured tube and a near-white core.</summary>
    private static void Neon(SKCanvas c, SKPath path, SKColor col, float w, bool filled = false)
    {
        // Each width is a multiple of w, so the layers keep their proportions: w of 5 gives a
        // 16-wide glow blurred by 11, a 7-wide tube and a 2.5-wide core.
        using var glow = G.Stroke(G.A(col, 0.75f), w * 3.2f);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 2.2f);
        c.DrawPath(path, glow);
        // Filled shapes such as the band number get a light interior with a thin outline, and
        // return before the hollow tube and core are drawn.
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

// 5: Pixel. An 8-bit arcade cabinet: blocky digits, chunky bevels and scanlines.
internal sealed class PixelSkin : Skin
{
    public override int Id => 5;
    public override string Title => "Pixel";
    public override string Look => "8-bit arcade: blocky digits, bevels, scanlines";

    private static readonly SKColor[] Colors =
    [
        G.Hex("#7C7CFC"), G.Hex("#38B8F8"), G.Hex("#00B800"), G.Hex("#F8B800"), G.Hex("#F83800"), G.Hex("#D800CC"),
        G.Hex("#00A8A8"), G.Hex("#AC7C00"), G.Hex("#5800F8"), G.Hex("#E40058"), G.Hex("#F8D878"),
    ];

    // 5 x 7 glyphs, rows top to bottom
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = ["01110", "10001", "10011", "10101", "11001", "10001", "01110"],
        ['1'] = ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
        ['2'] = ["01110", "10001", "00001", "00110", "01000", "10000", "11111"],
        ['3'] = ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
        ['4'] = ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
        ['5'] = ["11111", "10000", "11110", "00001", "00001", "10001", "01110"],
        ['6'] = ["00110", "01000", "10000", "11110", "10001", "10001", "01110"],
        ['8'] = ["01110", "10001", "10001", "01110", "10001", "10001", "01110"],
    };

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        var b = CardGeo.Body;
        CardGeo.DropShadow(c, 0.4f);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Hex("#101010"));
        using var screen = CardGeo.Inset(10, 20);
        G.FillPath(c, screen, col);
        CardGeo.Clipped(c, () =>
        {
            // chunky bevel: light top-left blocks, dark bottom-right blocks
            using var lightBlock = G.Fill(G.A(SKColors.White, 0.35f));
            using var darkBlock = G.Fill(G.A(SKColors.Black, 0.3f));
            for (int x = 18; x < 282; x += 8) { c.DrawRect(x, 15, 8, 8, lightBlock); c.DrawRect(x, 371, 8, 8, darkBlock); }
            for (int y = 23; y < 371; y += 8) { c.DrawRect(18, y, 8, 8, lightBlock); c.DrawRect(274, y, 8, 8, darkBlock); }
            using var band = G.Fill(G.A(SKColors.Black, 0.28f));
            // The panel fits between the side columns, which end at 26 and begin at 274, so these
            // translucent layers do not overlap at the sides.
            c.DrawRect(26, 23, 248, CardGeo.BandBottom - 30, band);
            using var scan = G.Fill(G.A(SKColors.Black, 0.09f));
            for (int y = 0; y < 400; y += 4) c.DrawRect(0, y, 300, 2, scan);
        });
        // This test and the next share one threshold and have to change together, or ink and shade
        // could both come out light or both dark.
        var ink = G.Luma(col) > 0.7f ? G.Hex("#3A2A00") : SKColors.White;
        var shade = G.Luma(col) > 0.7f ? G.A(SKColors.White, 0.8f) : G.Dark(col, 0.6f);
        Pixels(c, f.Text, 150, CardGeo.BandCy + 2, 7, 170, SKColors.White, G.Dark(col, 0.6f));
        Pixels(c, f.Text, 150, CardGeo.MidCy, 18, 222, ink, shade);
        // pixel hearts in the band corners: the arcade "lives"
        foreach (var x in new[] { 40, 246 })
        {
            string[] heart = ["0101", "1111", "1111", "0110"];
            using var red = G.Fill(G.Hex("#FCFCFC"));
            for (int r = 0; r < 4; r++)
                for (int k = 0; k < 4; k++)
                    if (heart[r][k] == '1') c.DrawRect(x + k * 4, 54 + r * 4, 4, 4, red);
        }
    }

    private static void Pixels(SKCanvas c, string text, float cx, float cy, int maxPx, float maxW, SKColor ink, SKColor shade)
    {
        // Empty text gives -1 here, but the glyph loop then has nothing to draw.
        int cols = text.Length * 6 - 1;
        // In the band, 170 / 23 truncates to 7 for four digits, so one to four digits share the
        // same cell size; in the middle three digits get 13 and four get 9.
        int px = Math.Min(maxPx, (int)(maxW / cols));
        float w = cols * px, h = 7 * px;
        // Whole-number origins keep the ink cells on the unit grid: for w of 207, 150 - 103.5 is
        // 46.5, which Math.Round takes to the even 46.
        float x0 = (float)Math.Round(cx - w / 2), y0 = (float)Math.Round(cy - h / 2);
        using var fill = new SKPaint { IsAntialias = false, Color = ink };
        using var under = new SKPaint { IsAntialias = false, Color = shade };
        // The shade pass has to come first; in the other order the shifted copy would cover the
        // lower-right part of the ink.
        foreach (var pass in new[] { under, fill })
        {
            float off = pass == under ? Math.Max(2, px / 3f) : 0;
            for (int i = 0; i < text.Length; i++)
            {
                // Glyphs has no entry for 7, 9 or non-digits, so a face text containing one throws
                // KeyNotFoundException.
                var g = Glyphs[text[i]];
                for (int r = 0; r < 7; r++)
                    for (int k = 0; k < 5; k++)
                        if (g[r][k] == '1') c.DrawRect(x0 + (i * 6 + k) * px + off, y0 + r * px + off, px, px, pass);
            }
        }
    }
}

// 6: Paper. Letterpress on cream stock: ink numbers, a rubber-stamp ring, a folded corner.
internal sealed class PaperSkin : Skin
{
    public override int Id => 6;
    public override string Title => "Letterpress";
    public override string Look => "cream paper, serif ink and a rubber stamp";

    private static readonly SKColor[] Inks =
    [
        G.Hex("#2F6690"), G.Hex("#3A7D44"), G.Hex("#B5651D"), G.Hex("#9B2915"), G.Hex("#6A4C93"), G.Hex("#1B998B"),
        G.Hex("#C44569"), G.Hex("#3D405B"), G.Hex("#8C5E2A"), G.Hex("#D1495B"), G.Hex("#1D3557"),
    ];

    public override void Draw(SKCanvas c, Face f)
    {
        var ink = Inks[f.Index];
        var b = CardGeo.Body;
        CardGeo.DropShadow(c, 0.28f);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Linear(0, 0, 300, 400, G.Hex("#FBF6EA"), G.Hex("#F1E7D0")));
        CardGeo.Clipped(c, () =>
        {
            var r = new Rng((ulong)(600 + f.Index));
            using var grain = G.Fill(G.A(G.Hex("#8A7350"), 0.07f));
            for (int i = 0; i < 500; i++) c.DrawCircle(r.Range(0, 300), r.Range(0, 400), r.Range(0.6f, 1.6f), grain);
            // folded bottom-right corner
            using var fold = new SKPath();
            fold.MoveTo(300, 330); fold.LineTo(230, 400); fold.LineTo(300, 400); fold.Close();
            G.FillPath(c, fold, G.Hex("#D9C9A6"));
            using var flap = new SKPath();
            // The flap shares the fold triangle's slanted edge as its crease. Its free corner
            // (240, 340) lies on the line through (300, 400) square to that crease, which makes
            // the corner look folded over.
            flap.MoveTo(300, 330); flap.LineTo(230, 400); flap.LineTo(240, 340); flap.Close();
            // The offset is up and left, away from the corner, so the shadow falls on the page the
            // flap rests on; painting the flap afterwards hides the rest.
            G.Shadow(c, flap, -2, -2, 3, G.A(SKColors.Black, 0.2f));
            G.FillPath(c, flap, G.Linear(240, 340, 270, 370, G.Hex("#FFFDF6"), G.Hex("#E6D9BC")));
        });
        using var frame = CardGeo.Inset(12);
        G.StrokePath(c, frame, G.A(ink, 0.5f), 1.5f);
        var face = G.Face("DejaVuSerif-Bold.ttf");
        using var bandNum = CardGeo.BandNumber(f, face, 54, 170);
        G.FillPath(c, bandNum, ink);
        using (var rule = G.Stroke(G.A(ink, 0.7f), 2))
        {
            c.DrawLine(70, CardGeo.BandBottom - 12, 230, CardGeo.BandBottom - 12, rule);
            c.DrawLine(100, CardGeo.BandBottom - 6, 200, CardGeo.BandBottom - 6, rule);
        }
        // stamp: a double ring slightly rotated, a touch faded like real ink
        c.Save();
        c.RotateDegrees(-8, 150, CardGeo.MidCy);
        using (var ring = G.Stroke(G.A(ink, 0.55f), 5)) c.DrawCircle(150, CardGeo.MidCy, 108, ring);
        using (var ring2 = G.Stroke(G.A(ink, 0.35f), 2)) c.DrawCircle(150, CardGeo.MidCy, 96, ring2);
        // Has to come before the middle number, which would otherwise be tilted by the same 8
        // degrees.
        c.Restore();
        using var mid = CardGeo.MidNumber(f, face, 120, 186);
        G.FillPath(c, mid, ink);
        foreach (var x in new[] { 40f, 260f })
        {
            using var d = G.Polygon(x, CardGeo.BandCy, 7, 4);
            G.FillPath(c, d, G.A(ink, 0.8f));
        }
    }
}
