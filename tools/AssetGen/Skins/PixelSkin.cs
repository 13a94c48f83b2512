/*
 * Paints an arcade-style card built mostly from small rectangles, with its own 5 by 7 bitmap
 * digits instead of a font. Body draws the black cabinet, the coloured screen, the bevel and the
 * scanlines, which leaves Inset empty. BandNumber and MiddleNumber both hand the face text to
 * Pixels, which picks a cell size that fits and draws the digits from Glyphs twice, first as shade
 * and then as ink. Colors is indexed by face, so the index must lie between 0 and 10.
 */
namespace Tovarin.AssetGen;

// 5: Pixel. An 8-bit arcade cabinet: blocky digits, chunky bevels and scanlines.
internal sealed class PixelSkin() : Skin(5, "Pixel", "8-bit arcade: blocky digits, bevels, scanlines")
{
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

    protected override float ShadowAlpha => 0.4f;

    // The screen is part of the body: the bevel and scanlines are drawn over it.
    protected override void Body(SKCanvas c, Face f)
    {
        FillBody(c, G.Hex("#101010"));
        using var screen = CardGeo.Inset(10, 20);
        G.FillPath(c, screen, Colors[f.Index]);
        CardGeo.Clipped(c, () =>
        {
            // chunky bevel: light top-left blocks, dark bottom-right blocks
            using var lightBlock = G.Fill(G.A(SKColors.White, 0.35f));
            using var darkBlock = G.Fill(G.A(SKColors.Black, 0.3f));
            for (int x = 18; x < 282; x += 8) { c.DrawRect(x, 15, 8, 8, lightBlock); c.DrawRect(x, 371, 8, 8, darkBlock); }
            // The side columns start at 23, where the top row ends (15 plus 8), so the translucent
            // blocks do not double up there.
            for (int y = 23; y < 371; y += 8) { c.DrawRect(18, y, 8, 8, lightBlock); c.DrawRect(274, y, 8, 8, darkBlock); }
            using var band = G.Fill(G.A(SKColors.Black, 0.28f));
            c.DrawRect(26, 23, 248, CardGeo.BandBottom - 30, band);
            using var scan = G.Fill(G.A(SKColors.Black, 0.09f));
            // Drawn last, so the stripes darken the bevel and band too; 2 units in each 4 are
            // covered.
            for (int y = 0; y < 400; y += 4) c.DrawRect(0, y, 300, 2, scan);
        });
    }

    // The bevel drawn with the body is the only inset.
    protected override void Inset(SKCanvas c, Face f) { }

    protected override void BandNumber(SKCanvas c, Face f) =>
        Pixels(c, f.Text, 150, CardGeo.BandCy + 2, 7, 170, SKColors.White, G.Dark(Colors[f.Index], 0.6f));

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        // A bright face gets dark ink with a light shade, the reverse of the others, because white
        // digits would fade into it.
        var ink = G.Luma(col) > 0.7f ? G.Hex("#3A2A00") : SKColors.White;
        var shade = G.Luma(col) > 0.7f ? G.A(SKColors.White, 0.8f) : G.Dark(col, 0.6f);
        Pixels(c, f.Text, 150, CardGeo.MidCy, 18, 222, ink, shade);
    }

    protected override void Marks(SKCanvas c, Face f)
    {
        // pixel hearts in the band corners: the arcade "lives"
        foreach (var x in new[] { 40, 246 })
        {
            string[] heart = ["0101", "1111", "1111", "0110"];
            // Near white, despite the variable's name.
            using var red = G.Fill(G.Hex("#FCFCFC"));
            for (int r = 0; r < 4; r++)
                for (int k = 0; k < 4; k++)
                    if (heart[r][k] == '1') c.DrawRect(x + k * 4, 54 + r * 4, 4, 4, red);
        }
    }

    private static void Pixels(SKCanvas c, string text, float cx, float cy, int maxPx, float maxW, SKColor ink, SKColor shade)
    {
        // Each digit takes 5 columns plus a gap, less the gap after the last: 4 digits need 23
        // columns.
        int cols = text.Length * 6 - 1;
        // In the middle, 222 / 23 truncates to 9 units a cell, while a single digit (222 / 5) is
        // held at the cap of 18.
        int px = Math.Min(maxPx, (int)(maxW / cols));
        float w = cols * px, h = 7 * px;
        float x0 = (float)Math.Round(cx - w / 2), y0 = (float)Math.Round(cy - h / 2);
        using var fill = new SKPaint { IsAntialias = false, Color = ink };
        using var under = new SKPaint { IsAntialias = false, Color = shade };
        foreach (var pass in new[] { under, fill })
        {
            // The shade is shifted by a third of a cell but at least 2: 6 units for an 18-unit
            // cell.
            float off = pass == under ? Math.Max(2, px / 3f) : 0;
            for (int i = 0; i < text.Length; i++)
            {
                // A character without an entry in Glyphs throws here; digits 0 to 6 and 8 are
                // present.
                var g = Glyphs[text[i]];
                for (int r = 0; r < 7; r++)
                    for (int k = 0; k < 5; k++)
                        if (g[r][k] == '1') c.DrawRect(x0 + (i * 6 + k) * px + off, y0 + r * px + off, px, px, pass);
            }
        }
    }
}
