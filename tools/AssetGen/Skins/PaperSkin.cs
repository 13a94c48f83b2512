/*
 * Paints a cream card whose only per-face colour is an ink taken from Inks by face index. Body
 * lays down the paper, grain and folded corner, the same for each face apart from the seeded
 * grain. The other methods print on that stock with the ink at varying opacity: full strength for
 * the numbers, fainter for frame, rules, rings and corner marks.
 */
namespace Tovarin.AssetGen;

// 6: Paper. Letterpress on cream stock: ink numbers, a rubber-stamp ring, a folded corner.
internal sealed class PaperSkin() : Skin(6, "Letterpress", "cream paper, serif ink and a rubber stamp", "DejaVuSerif-Bold.ttf")
{
    /// <summary>
    /// The face index is the position in this array of eleven, so it has to lie between 0 and 10;
    /// anything else throws.
    /// </summary>
    private static readonly SKColor[] Inks =
    [
        G.Hex("#2F6690"), G.Hex("#3A7D44"), G.Hex("#B5651D"), G.Hex("#9B2915"), G.Hex("#6A4C93"), G.Hex("#1B998B"),
        G.Hex("#C44569"), G.Hex("#3D405B"), G.Hex("#8C5E2A"), G.Hex("#D1495B"), G.Hex("#1D3557"),
    ];

    protected override float ShadowAlpha => 0.28f;

    protected override void Body(SKCanvas c, Face f)
    {
        FillBody(c, G.Linear(0, 0, 300, 400, G.Hex("#FBF6EA"), G.Hex("#F1E7D0")));
        CardGeo.Clipped(c, () =>
        {
            var r = new Rng((ulong)(600 + f.Index));
            using var grain = G.Fill(G.A(G.Hex("#8A7350"), 0.07f));
            // Arguments are evaluated left to right, so each grain consumes x, y and radius in
            // turn, 1500 draws in all.
            for (int i = 0; i < 500; i++) c.DrawCircle(r.Range(0, 300), r.Range(0, 400), r.Range(0.6f, 1.6f), grain);
            // folded bottom-right corner
            using var fold = new SKPath();
            fold.MoveTo(300, 330); fold.LineTo(230, 400); fold.LineTo(300, 400); fold.Close();
            G.FillPath(c, fold, G.Hex("#D9C9A6"));
            using var flap = new SKPath();
            // Shares the crease from (300, 330) to (230, 400) with the fold triangle, so the flap
            // looks like that corner turned over onto the page.
            flap.MoveTo(300, 330); flap.LineTo(230, 400); flap.LineTo(240, 340); flap.Close();
            G.Shadow(c, flap, -2, -2, 3, G.A(SKColors.Black, 0.2f));
            G.FillPath(c, flap, G.Linear(240, 340, 270, 370, G.Hex("#FFFDF6"), G.Hex("#E6D9BC")));
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        using var frame = CardGeo.Inset(12);
        G.StrokePath(c, frame, G.A(Inks[f.Index], 0.5f), 1.5f);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        var ink = Inks[f.Index];
        using var bandNum = CardGeo.BandNumber(f, Font, 54, 170);
        G.FillPath(c, bandNum, ink);
        using var rule = G.Stroke(G.A(ink, 0.7f), 2);
        c.DrawLine(70, CardGeo.BandBottom - 12, 230, CardGeo.BandBottom - 12, rule);
        c.DrawLine(100, CardGeo.BandBottom - 6, 200, CardGeo.BandBottom - 6, rule);
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        var ink = Inks[f.Index];
        // stamp: a double ring slightly rotated, a touch faded like real ink
        c.Save();
        c.RotateDegrees(-8, 150, CardGeo.MidCy);
        using (var ring = G.Stroke(G.A(ink, 0.55f), 5)) c.DrawCircle(150, CardGeo.MidCy, 108, ring);
        using (var ring2 = G.Stroke(G.A(ink, 0.35f), 2)) c.DrawCircle(150, CardGeo.MidCy, 96, ring2);
        // Ends the rotation before the number is drawn, which keeps the digits upright.
        c.Restore();
        using var mid = CardGeo.MidNumber(f, Font, 120, 186);
        G.FillPath(c, mid, ink);
    }

    protected override void Marks(SKCanvas c, Face f)
    {
        foreach (var x in new[] { 40f, 260f })
        {
            using var d = G.Polygon(x, CardGeo.BandCy, 7, 4);
            G.FillPath(c, d, G.A(Inks[f.Index], 0.8f));
        }
    }
}
