/*
 * Draws the woodland faces from one palette colour per Face.Index, 0 to 10. Body paints a radial
 * glow and puts leaves around the edges, using Leaf for each one. Inset adds the opaque parchment
 * label as well as the rim, so it has to run before BandNumber, or the label would hide the
 * number.
 */
namespace Tovarin.AssetGen;

// 3: Forest. Moss, pine and autumn leaves; a parchment label in the band.
internal sealed class ForestSkin() : Skin(3, "Forest", "moss and pine to autumn, leaves and a parchment label", "Quicksand-Bold.ttf")
{
    private static readonly SKColor[] Colors =
    [
        G.Hex("#9CBF5B"), G.Hex("#6FA453"), G.Hex("#4E8F4F"), G.Hex("#347A51"), G.Hex("#2A6656"), G.Hex("#2F5A4A"),
        G.Hex("#86703A"), G.Hex("#B0762F"), G.Hex("#C2552B"), G.Hex("#8E3A2C"), G.Hex("#C99A2E"),
    ];

    protected override void Body(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        FillBody(c, G.Radial(150, 240, 260, G.Light(col, 0.12f), G.Dark(col, 0.3f)));
        CardGeo.Clipped(c, () =>
        {
            // Pale and dark leaves alternate so that overlapping ones stay distinct.
            var leafCol = G.A(G.Light(col, 0.35f), 0.45f);
            var dark = G.A(G.Dark(col, 0.45f), 0.5f);
            // Arguments are base point, length and angle, with positive angles turning clockwise.
            // This one points up and to the right, its tip near (79, 336); the 215 degree leaf
            // opposite points up and to the left.
            Leaf(c, 28, 372, 62, -35, leafCol);
            Leaf(c, 68, 392, 48, -70, dark);
            Leaf(c, 272, 368, 60, 215, leafCol);
            Leaf(c, 236, 394, 44, 250, dark);
            Leaf(c, 18, 205, 40, 20, dark);
            Leaf(c, 284, 190, 40, 160, dark);
        });
    }

    protected override void Inset(SKCanvas c, Face f)
    {
        // parchment label in the band, with a stitched edge
        var label = new SKRect(34, 20, 266, 106);
        using var labelPath = G.RoundRect(label, 18);
        G.Shadow(c, labelPath, 0, 3, 3, G.A(SKColors.Black, 0.3f));
        G.FillPath(c, labelPath, G.Linear(0, label.Top, 0, label.Bottom, G.Hex("#FBF3DC"), G.Hex("#EAD9AE")));
        // A negative inflate shrinks the label by 6 on each side, so the dashes run inside its
        // edge.
        using (var inner = G.RoundRect(SKRect.Inflate(label, -6, -6), 13))
        using (var dash = G.Stroke(G.A(G.Dark(Colors[f.Index], 0.2f), 0.6f), 2.5f))
        {
            dash.PathEffect = SKPathEffect.CreateDash([8, 6], 0);
            c.DrawPath(inner, dash);
        }
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(G.Hex("#F3E7C4"), 0.5f), 3);
    }

    protected override void BandNumber(SKCanvas c, Face f)
    {
        using var bandNum = CardGeo.BandNumber(f, Font, 52, 170);
        // Dark version of the card colour, since it is read against the parchment and not the
        // card.
        G.FillPath(c, bandNum, G.Dark(Colors[f.Index], 0.45f));
    }

    protected override void MiddleNumber(SKCanvas c, Face f)
    {
        using var mid = CardGeo.MidNumber(f, Font, 150, 230);
        G.Shadow(c, mid, 0, 5, 3, G.A(G.Dark(Colors[f.Index], 0.7f), 0.8f));
        G.FillPath(c, mid, G.Hex("#FBF3DC"));
    }

    private static void Leaf(SKCanvas c, float x, float y, float len, float angleDeg, SKColor color)
    {
        // The leaf is built along the x axis from its base at the origin, and the translate and
        // rotate put it in place. Restore undoes both, so leaves do not build on each other.
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angleDeg);
        using var p = new SKPath();
        p.MoveTo(0, 0);
        // The second curve mirrors the first across the x axis. The widest part is nearly half the
        // length, so a 62 pixel leaf is about 30 across.
        p.CubicTo(len * 0.3f, -len * 0.35f, len * 0.75f, -len * 0.3f, len, 0);
        p.CubicTo(len * 0.75f, len * 0.3f, len * 0.3f, len * 0.35f, 0, 0);
        p.Close();
        G.FillPath(c, p, color);
        using var vein = G.Stroke(G.A(SKColors.White, 0.25f), 2);
        c.DrawLine(2, 0, len * 0.9f, 0, vein);
        c.Restore();
    }
}
