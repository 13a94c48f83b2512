/*
 * Paints a metal plate lightly tinted by the face's colour, which shows far more strongly in the
 * foot stripe and the band number. Inset adds the rivets and the dark readout panel, and
 * BandNumber's glowing digits need that panel behind them. MiddleNumber uses the same greys for
 * every face and gets its depth from offset copies of one path.
 */
namespace Tovarin.AssetGen;

// 10: Steel. Brushed metal plate, rivets, an LED readout in the band and engraved numbers.
internal sealed class SteelSkin() : Skin(10, "Steel", "brushed metal, rivets, LED readout, engraved digits", "LeagueSpartan-Bold.otf")
{
    private static SKColor Col(Face f) => G.Hsl(new[] { 190f, 140, 90, 50, 25, 0, 330, 290, 250, 215, 45 }[f.Index], 1f, 0.55f);

    protected override float ShadowAlpha => 0.4f;

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Col(f);
        var b = CardGeo.Body;
        var tint = new Func<string, SKColor>(h => G.Mix(G.Hex(h), col, 0.1f));
        FillBody(c, G.Linear(0, b.Top, 300, b.Bottom, tint("#E4E8EC"), tint("#AEB5BD"), tint("#D5DADF"), tint("#9AA2AB")));
        CardGeo.Clipped(c, () =>
        {
            var r = new Rng((ulong)(1000 + f.Index));
            for (int y = 0; y < 400; y += 2)
            {
                // Each 1-unit line uses two random values, shade then opacity, and leaves a 1-unit
                // gap, giving 200 faint lines.
                using var line = G.Fill(G.A(r.F() < 0.5f ? SKColors.White : SKColors.Black, r.Range(0.02f, 0.08f)));
                c.DrawRect(0, y, 300, 1, line);
            }
            // coloured stripe at the foot
            using var stripe = G.Fill(G.Linear(0, 352, 0, 392, col, G.Dark(col, 0.3f)));
            c.DrawRect(0, 356, 300, 40, stripe);
            using var hazard = G.Stroke(G.A(SKColors.Black, 0.25f), 8);
            hazard.StrokeCap = SKStrokeCap.Butt;
            // Each line rises 40 units over 40 across, so it leans at 45 degrees; starting at -40
            // carries the pattern to the left edge.
            for (float x = -40; x < 320; x += 26) c.DrawLine(x, 396, x + 40, 356, hazard);
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        using var bevel = CardGeo.Inset(3);
        G.StrokePath(c, bevel, G.A(SKColors.White, 0.8f), 3);
        using var edge = CardGeo.BodyPath();
        G.StrokePath(c, edge, G.Hex("#6D757E"), 2);
        // The lower pair ends at y 344, clear of the foot stripe that begins at 356.
        foreach (var (x, y) in new[] { (26f, 26f), (274f, 26f), (26f, 336f), (274f, 336f) })
        {
            using var rivet = G.Circle(x, y, 8);
            G.Shadow(c, rivet, 1, 2, 1.5f, G.A(SKColors.Black, 0.45f));
            G.FillPath(c, rivet, G.Radial(x - 3, y - 3, 11, SKColors.White, G.Hex("#8D959E")));
        }
        // LED readout
        var led = new SKRect(46, 18, 254, 108);
        using var ledPath = G.RoundRect(led, 14);
        G.FillPath(c, ledPath, G.Hex("#15181C"));
        G.StrokePath(c, ledPath, G.Hex("#5F6770"), 3);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        var col = Col(f);
        using var bandNum = CardGeo.BandNumber(f, Font, 52, 176);
        G.Shadow(c, bandNum, 0, 0, 5, col);
        G.FillPath(c, bandNum, G.Light(col, 0.35f));
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        using var mid = CardGeo.MidNumber(f, Font, 130, 220, CardGeo.MidCy - 14);
        // engraved: a light lip below, a dark cut, an inner gradient
        c.Save(); c.Translate(0, 3); G.FillPath(c, mid, SKColors.White); c.Restore();
        c.Save(); c.Translate(0, -2); G.FillPath(c, mid, G.Hex("#23282E")); c.Restore();
        // This fill at the unshifted position covers most of both copies, leaving a white lip of
        // up to 3 units below the strokes and a dark one of up to 2 above.
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 80, 0, CardGeo.MidCy + 60, G.Hex("#3A4047"), G.Hex("#5C646D")));
    }
}
