/*
 * Draws the sugar-coloured card faces, with Face.Index (0 to 10) choosing the pastel. Accent turns
 * that pastel into a stronger colour for stripes and rim, and Outline darkens the accent for the
 * numbers. Body lays down the colour, the dots and the white band, so it has to be painted before
 * the numbers, which rely on the band and the dots being underneath.
 */
namespace Tovarin.AssetGen;

// 2: Candy. Pastel sugar colours, polka dots, a striped candy band with a scalloped edge.
internal sealed class CandySkin() : Skin(2, "Candy", "pastel sweets, polka dots, candy-striped band", "Display.ttf")
{
    private static readonly SKColor[] Colors =
    [
        G.Hex("#FFD1DC"), G.Hex("#FFE4A8"), G.Hex("#C8F0C8"), G.Hex("#BDE4FF"), G.Hex("#E2CCFF"), G.Hex("#FFC4A3"),
        G.Hex("#FFA8C5"), G.Hex("#A8E6E0"), G.Hex("#F7B8F0"), G.Hex("#FFD966"), G.Hex("#C6B5FF"),
    ];

    private static SKColor Accent(Face f)
    {
        // Only the hue is kept. #FFD1DC has a hue of about 346, which comes back with fixed
        // saturation and lightness, so all accents are equally strong however pale the pastel is.
        Colors[f.Index].ToHsl(out float hue, out _, out _);
        return G.Hsl(hue, 0.7f, 0.55f);
    }

    private static SKColor Outline(Face f) => G.Dark(Accent(f), 0.25f);

    protected override float ShadowAlpha => 0.25f;

    protected override void Body(SKCanvas c, Face f)
    {
        var accent = Accent(f);
        FillBody(c, Colors[f.Index]);
        CardGeo.Clipped(c, () =>
        {
            // Odd rows shift by 22, half the 44 spacing, which staggers the dots.
            using var dot = G.Fill(G.A(SKColors.White, 0.55f));
            for (int row = 0; row < 12; row++)
                for (int k = 0; k < 8; k++)
                    c.DrawCircle(k * 44 + (row % 2) * 22, 130 + row * 26, 7, dot);
            // candy stripes in the band
            using var band = new SKPath();
            band.AddRect(new SKRect(0, 0, 300, CardGeo.BandBottom - 8));
            // The circles are 38 apart with radius 19, so neighbours just touch and their lower
            // halves hang below the rectangle as scallops.
            for (int k = 0; k < 9; k++) band.AddCircle(k * 38 + 6, CardGeo.BandBottom - 8, 19);
            // Merging the rectangle and circles leaves one outer contour; otherwise the outline
            // stroke below would also trace the edges inside the band. If merging fails, the
            // unmerged path is used.
            var bandShape = band.Simplify() ?? band;
            G.FillPath(c, bandShape, SKColors.White);
            c.Save();
            c.ClipPath(bandShape, SKClipOperation.Intersect, true);
            using var stripe = G.Stroke(G.A(accent, 0.5f), 14);
            stripe.StrokeCap = SKStrokeCap.Butt;
            for (float x = -160; x < 320; x += 40) c.DrawLine(x, 140, x + 140, 0, stripe);
            // Ends the clip to the band first, so that the outline keeps its outer half.
            c.Restore();
            G.StrokePath(c, bandShape, G.A(accent, 0.35f), 3);
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        using var rim = CardGeo.Inset(1.5f);
        G.StrokePath(c, rim, G.A(Accent(f), 0.55f), 3);
    }

    // sticker letters: the rounded face is thickened by a stroke of its own colour, then ringed twice
    protected override void BandNumber(SKCanvas c, Face f)
    {
        var outline = Outline(f);
        using var bandNum = CardGeo.BandNumber(f, Font, 54, 170);
        // Strokes are centred on the path: 16 reaches 8 pixels out and 5 reaches 2.5, leaving a
        // 5.5 pixel white ring.
        G.StrokePath(c, bandNum, SKColors.White, 16);
        G.StrokePath(c, bandNum, outline, 5);
        G.FillPath(c, bandNum, outline);
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        var outline = Outline(f);
        using var mid = CardGeo.MidNumber(f, Font, 136, 218, CardGeo.MidCy + 4);
        G.Shadow(c, mid, 0, 7, 3, G.A(outline, 0.4f));
        G.StrokePath(c, mid, SKColors.White, 30);
        G.StrokePath(c, mid, outline, 19);
        var fill = G.Linear(0, CardGeo.MidCy - 70, 0, CardGeo.MidCy + 70, SKColors.White, G.Light(Colors[f.Index], 0.2f));
        // Uses the same gradient as the fill that follows, so the thickened edge and the face show
        // no seam.
        using (var thick = G.Stroke(SKColors.White, 6)) { thick.Shader = fill; c.DrawPath(mid, thick); }
        G.FillPath(c, mid, fill);
        // shine dot on the number, the glazed look
        using var shine = G.Fill(G.A(SKColors.White, 0.9f));
        var mb = mid.TightBounds;
        c.DrawOval(new SKRect(mb.Left + 10, mb.Top + 8, mb.Left + 26, mb.Top + 18), shine);
    }
}
