/*
 * Paints a jewel-coloured card with gold trim. Body takes the face's colour from Colors for a
 * radial ground under a dark repeating pattern. The other methods use fixed golds, so that colour
 * is the only thing besides the digits that tells faces apart. Gold builds the metal gradient for
 * the frames, rule, corner ornaments and crown, while the numbers have vertical gradients of their
 * own.
 */
namespace Tovarin.AssetGen;

// 11: Royal. Jewel-toned velvet inside a gold frame, corner filigree and gilded serif numbers.
internal sealed class RoyalSkin() : Skin(11, "Royal", "jewel velvet, gold frame and gilded serif", "DejaVuSerif-Bold.ttf")
{
    private static readonly SKColor[] Colors =
    [
        G.Hex("#1F6B4A"), G.Hex("#1E4E8C"), G.Hex("#8C1C3A"), G.Hex("#5B2A86"), G.Hex("#8A5A12"), G.Hex("#16706E"),
        G.Hex("#9C2F7A"), G.Hex("#23265E"), G.Hex("#5E6B1A"), G.Hex("#2B2B2B"), G.Hex("#B3261E"),
    ];

    /// <summary>
    /// The gradient is anchored to the 300 by 400 card rather than to each shape, so separate gold
    /// parts look lit by one sheen.
    /// </summary>
    private static SKShader Gold() => G.Linear(0, 0, 300, 400, G.Hex("#FFF1B8"), G.Hex("#D9A93A"), G.Hex("#FFE58A"), G.Hex("#B8862B"));

    protected override float ShadowAlpha => 0.4f;

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        FillBody(c, G.Radial(150, 220, 280, G.Light(col, 0.18f), G.Dark(col, 0.45f)));
        CardGeo.Clipped(c, () =>
        {
            using var damask = G.Fill(G.A(SKColors.Black, 0.12f));
            for (int row = 0; row < 9; row++)
                for (int k = 0; k < 6; k++)
                {
                    // Odd rows shift by 30, half the 60-unit pitch, to stagger the pattern.
                    // Centres reach x 330 and y 412, past the card, so this relies on the clip.
                    using var d = G.Polygon(k * 60 + (row % 2) * 30, 140 + row * 34, 11, 4);
                    c.DrawPath(d, damask);
                }
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        var gold = Gold();
        using var frame = CardGeo.Inset(9);
        // With a shader set, the paint's colour contributes just its alpha; opaque white keeps the
        // gold at full strength.
        using (var p = G.Stroke(SKColors.White, 6)) { p.Shader = gold; c.DrawPath(frame, p); }
        using var frame2 = CardGeo.Inset(18);
        using (var p = G.Stroke(SKColors.White, 2)) { p.Shader = gold; c.DrawPath(frame2, p); }
        using (var p = G.Stroke(SKColors.White, 2.5f)) { p.Shader = gold; c.DrawLine(50, CardGeo.BandBottom, 250, CardGeo.BandBottom, p); }
        foreach (var (x, y) in new[] { (34f, 30f), (266f, 30f), (34f, 364f), (266f, 364f) })
        {
            using var orn = G.SoftStar(x, y, 11, 4, 4, 0);
            using var p = G.Fill(gold);
            c.DrawPath(orn, p);
        }
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        using var bandNum = CardGeo.BandNumber(f, Font, 54, 164);
        G.Shadow(c, bandNum, 0, 3, 2, G.A(SKColors.Black, 0.6f));
        G.FillPath(c, bandNum, G.Linear(0, 36, 0, 90, G.Hex("#FFF4C2"), G.Hex("#D9A93A")));
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        // crown above the big number
        using var crown = ContrastSkin.Symbol(10, 150, 160, 22);
        using (var p = G.Fill(Gold())) c.DrawPath(crown, p);
        // Sits 18 units below MidCy to leave room for the crown; the gradient below is shifted to
        // match, from MidCy - 40 to MidCy + 80.
        using var mid = CardGeo.MidNumber(f, Font, 120, 214, CardGeo.MidCy + 18);
        G.Shadow(c, mid, 0, 5, 3, G.A(SKColors.Black, 0.6f));
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 40, 0, CardGeo.MidCy + 80, G.Hex("#FFF4C2"), G.Hex("#E0B040"), G.Hex("#B8862B")));
        G.StrokePath(c, mid, G.A(G.Hex("#7A5514"), 0.6f), 1.5f);
    }
}
