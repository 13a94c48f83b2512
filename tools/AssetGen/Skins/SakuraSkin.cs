/*
 * Paints a cream card with a coloured sun disc, a hill at the foot and blossoms. Colors supplies
 * the one colour that belongs to a face; the scattered blossoms in Body keep a fixed pink. Inset
 * paints the disc and MiddleNumber the digits, both placed two units above MidCy: the white digits
 * need the disc behind them, since the paper itself is almost white. Blossom draws the flowers for
 * both Body and Marks.
 */
namespace Tovarin.AssetGen;

// 7: Sakura. Cream washi paper, a rising sun disc behind the number, drifting blossoms.
internal sealed class SakuraSkin() : Skin(7, "Sakura", "cream washi, a sun disc and drifting blossoms", "Quicksand-Bold.ttf")
{
    private static readonly SKColor[] Colors =
    [
        G.Hex("#F4A7B9"), G.Hex("#E8788F"), G.Hex("#D94A64"), G.Hex("#B8233E"), G.Hex("#8E1B3A"), G.Hex("#5B2A86"),
        G.Hex("#2B4C7E"), G.Hex("#1F7A6B"), G.Hex("#C46A1B"), G.Hex("#E0A100"), G.Hex("#2A2A2A"),
    ];

    protected override float ShadowAlpha => 0.25f;

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        FillBody(c, G.Hex("#FFF7EF"));
        CardGeo.Clipped(c, () =>
        {
            // ink-brush band
            using var band = G.Fill(G.Linear(0, 0, 300, 0, G.A(col, 0.0f), G.A(col, 0.22f), G.A(col, 0.0f)));
            c.DrawRect(0, 0, 300, CardGeo.BandBottom, band);
            var r = new Rng((ulong)(700 + f.Index));
            // Each blossom takes five values in argument order: x, y, radius, rotation and
            // opacity. Rotation needs no more than 72 degrees because five equal petals look the
            // same after that turn.
            for (int i = 0; i < 6; i++)
                Blossom(c, r.Range(20, 280), r.Range(150, 390), r.Range(9, 16), r.Range(0, 72), G.A(G.Hex("#F7B6C8"), r.Range(0.55f, 0.95f)));
            using var hill = new SKPath();
            // The two curves meet at (150, 372) heading in the same direction, so crest and dip
            // join without a kink.
            hill.MoveTo(0, 400); hill.LineTo(0, 372); hill.QuadTo(75, 352, 150, 372); hill.QuadTo(225, 392, 300, 366); hill.LineTo(300, 400); hill.Close();
            G.FillPath(c, hill, G.A(col, 0.35f));
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        using var sun = G.Circle(150, CardGeo.MidCy - 2, 100);
        G.Shadow(c, sun, 0, 4, 6, G.A(G.Dark(col, 0.4f), 0.35f));
        G.FillPath(c, sun, G.Radial(130, CardGeo.MidCy - 30, 140, G.Light(col, 0.15f), col));
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(col, 0.6f), 3);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        using var bandNum = CardGeo.BandNumber(f, Font, 58, 176);
        G.FillPath(c, bandNum, G.Dark(Colors[f.Index], 0.1f));
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        using var mid = CardGeo.MidNumber(f, Font, 120, 178, CardGeo.MidCy - 2);
        G.FillPath(c, mid, SKColors.White);
    }

    protected override void Marks(SKCanvas c, Face f)
    {
        Blossom(c, 40, CardGeo.BandCy, 12, 10, Colors[f.Index]);
        Blossom(c, 260, CardGeo.BandCy, 12, 40, Colors[f.Index]);
    }

    private static void Blossom(SKCanvas c, float x, float y, float r, float rot, SKColor color)
    {
        using var p = new SKPath();
        for (int k = 0; k < 5; k++)
        {
            c.Save();
            using var petal = new SKPath();
            // The petal reaches from the flower's centre straight up by r; turning it about that
            // centre sets the five petals 72 degrees apart.
            petal.AddOval(new SKRect(x - r * 0.42f, y - r, x + r * 0.42f, y));
            var m = SKMatrix.CreateRotationDegrees(rot + k * 72, x, y);
            petal.Transform(m);
            p.AddPath(petal);
            c.Restore();
        }
        // One fill for the joined path keeps a translucent colour even where petals overlap near
        // the centre.
        G.FillPath(c, p, color);
        using var heart = G.Fill(G.A(SKColors.White, 0.8f));
        c.DrawCircle(x, y, r * 0.2f, heart);
    }
}
