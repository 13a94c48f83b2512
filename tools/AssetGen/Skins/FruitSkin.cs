/*
 * Draws the glossy fruit faces from the palette entry at Face.Index, 0 to 10. Body paints the
 * colour, a pale disc for the middle number and scattered seeds. Inset adds the stitches and an
 * opaque white pill, so it must come before BandNumber, whose text sits on that pill.
 */
namespace Tovarin.AssetGen;

// 9: Fruit Pop. Juicy glossy drops, stitched rim and a chunky script.
internal sealed class FruitSkin() : Skin(9, "Fruit Pop", "juicy glossy colours, stitched rim, script numbers", "lobster.otf")
{
    private static readonly SKColor[] Colors =
    [
        G.Hex("#FFE14D"), G.Hex("#9BE15D"), G.Hex("#FF9F1C"), G.Hex("#FF4F6D"), G.Hex("#8E44AD"), G.Hex("#3D7DFF"),
        G.Hex("#FF6FB5"), G.Hex("#44C767"), G.Hex("#FFB38A"), G.Hex("#D7263D"), G.Hex("#FFC300"),
    ];

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        FillBody(c, G.Radial(110, 120, 360, G.Light(col, 0.35f), col, G.Dark(col, 0.25f)));
        CardGeo.Clipped(c, () =>
        {
            using var drop = G.Circle(150, CardGeo.MidCy, 104);
            G.FillPath(c, drop, G.A(SKColors.White, 0.22f));
            using var gloss = new SKPath();
            // Most of this oval lies above the card; only its lower curve shows, as a highlight
            // down to y = 70.
            gloss.AddOval(new SKRect(20, -60, 280, 70));
            G.FillPath(c, gloss, G.A(SKColors.White, 0.25f));
            using var seed = G.Fill(G.A(G.Dark(col, 0.4f), 0.25f));
            // Seeds 900 to 910 give each value its own scatter.
            var r = new Rng((ulong)(900 + f.Index));
            for (int i = 0; i < 16; i++)
            {
                float x = r.Range(20, 280), y = r.Range(130, 385);
                // Keeps seeds away from the middle number, so fewer than 16 may appear. A skipped
                // seed uses two random values and a drawn one three, so resizing this box also
                // rearranges the seeds after it.
                if (Math.Abs(x - 150) < 110 && Math.Abs(y - CardGeo.MidCy) < 95) continue;
                c.Save(); c.RotateDegrees(r.Range(-40, 40), x, y);
                c.DrawOval(new SKRect(x - 3, y - 5, x + 3, y + 5), seed);
                c.Restore();
            }
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        using var stitch = CardGeo.Inset(11);
        using (var dash = G.Stroke(G.A(SKColors.White, 0.85f), 3.5f))
        {
            dash.PathEffect = SKPathEffect.CreateDash([12, 9], 0);
            c.DrawPath(stitch, dash);
        }
        // white pill label in the band
        var pill = new SKRect(52, 26, 248, 100);
        // The radius is half the pill's height of 74, which makes the ends full semicircles.
        using var pillPath = G.RoundRect(pill, 37);
        G.Shadow(c, pillPath, 0, 3, 2, G.A(G.Dark(Colors[f.Index], 0.5f), 0.5f));
        G.FillPath(c, pillPath, SKColors.White);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        using var bandNum = CardGeo.BandNumber(f, Font, 52, 160);
        // Light colours are darkened more, because a yellow number would be hard to read on the
        // white pill.
        G.FillPath(c, bandNum, G.Dark(col, G.Luma(col) > 0.6f ? 0.45f : 0.2f));
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        var deep = G.Dark(Colors[f.Index], 0.45f);
        using var mid = CardGeo.MidNumber(f, Font, 150, 226, CardGeo.MidCy + 2);
        Bubbly(c, mid, SKColors.White, deep, 7, deep, 10);
    }
}
