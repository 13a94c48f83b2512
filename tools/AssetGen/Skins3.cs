/*
 * Paints the faces of six card skins, the wild card and the card back on a SkiaSharp canvas, in a
 * space 300 units wide and about 400 high with y pointing down. A skin's Draw takes its colour or
 * hue from the face index and then works strictly from back to front: drop shadow, body,
 * decoration clipped to the card, rims, and last the small band number and the large middle
 * number. Later calls cover earlier ones, so the order of statements is part of each design. G
 * supplies colours, paints and path helpers, while CardGeo supplies the layout shared by the
 * cards. Nothing is kept between calls except constant colour tables.
 */
using SkiaSharp;

namespace Tovarin.AssetGen;

// 7: Sakura. Cream washi paper, a rising sun disc behind the number, drifting blossoms.
internal sealed class SakuraSkin : Skin
{
    public override int Id => 7;
    public override string Title => "Sakura";
    public override string Look => "cream washi, a sun disc and drifting blossoms";

    /// <summary>
    /// Indexed directly by Face.Index, so the eleven entries allow indices 0 to 10; a larger index
    /// throws before anything is drawn.
    /// </summary>
    private static readonly SKColor[] Colors =
    [
        G.Hex("#F4A7B9"), G.Hex("#E8788F"), G.Hex("#D94A64"), G.Hex("#B8233E"), G.Hex("#8E1B3A"), G.Hex("#5B2A86"),
        G.Hex("#2B4C7E"), G.Hex("#1F7A6B"), G.Hex("#C46A1B"), G.Hex("#E0A100"), G.Hex("#2A2A2A"),
    ];

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        var b = CardGeo.Body;
        CardGeo.DropShadow(c, 0.25f);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Hex("#FFF7EF"));
        // Everything inside the callback is cut to the card outline, which is why shapes here may
        // use plain 0 to 300 coordinates and blossoms may overhang the edge.
        CardGeo.Clipped(c, () =>
        {
            // ink-brush band
            using var band = G.Fill(G.Linear(0, 0, 300, 0, G.A(col, 0.0f), G.A(col, 0.22f), G.A(col, 0.0f)));
            // The gradient is transparent at x = 0 and x = 300 and strongest in the middle, so the
            // band has no visible side edges.
            c.DrawRect(0, 0, 300, CardGeo.BandBottom, band);
            // The seed is 700 plus the face index, giving each face its own scatter. The random
            // values are consumed in argument order, so adding or reordering a draw moves all
            // later blossoms.
            var r = new Rng((ulong)(700 + f.Index));
            for (int i = 0; i < 6; i++)
                Blossom(c, r.Range(20, 280), r.Range(150, 390), r.Range(9, 16), r.Range(0, 72), G.A(G.Hex("#F7B6C8"), r.Range(0.55f, 0.95f)));
            using var hill = new SKPath();
            // One closed outline with a rise and a dip. With y pointing down, the first curve
            // peaks at (372 + 2 * 352 + 372) / 4 = 362 and the second sinks to about 380; the last
            // two lines close it along the bottom.
            hill.MoveTo(0, 400); hill.LineTo(0, 372); hill.QuadTo(75, 352, 150, 372); hill.QuadTo(225, 392, 300, 366); hill.LineTo(300, 400); hill.Close();
            G.FillPath(c, hill, G.A(col, 0.35f));
        });
        using var sun = G.Circle(150, CardGeo.MidCy - 2, 100);
        // The shadow has to precede the disc's fill, otherwise it would darken the disc instead of
        // showing only around it.
        G.Shadow(c, sun, 0, 4, 6, G.A(G.Dark(col, 0.4f), 0.35f));
        // The gradient centre lies 20 left of and 28 above the disc's centre, so the light seems
        // to come from the upper left.
        G.FillPath(c, sun, G.Radial(130, CardGeo.MidCy - 30, 140, G.Light(col, 0.15f), col));
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(col, 0.6f), 3);
        var face = G.Face("Quicksand-Bold.ttf");
        using var bandNum = CardGeo.BandNumber(f, face, 58, 176);
        G.FillPath(c, bandNum, G.Dark(col, 0.1f));
        // Uses the same MidCy - 2 as the sun disc, which keeps the white digits centred on it;
        // move both together.
        using var mid = CardGeo.MidNumber(f, face, 120, 178, CardGeo.MidCy - 2);
        G.FillPath(c, mid, SKColors.White);
        Blossom(c, 40, CardGeo.BandCy, 12, 10, col);
        Blossom(c, 260, CardGeo.BandCy, 12, 40, col);
    }

    /// <summary>
    /// Builds a five-petalled flower of radius r around (x, y). The petals are gathered in one path
    /// and filled once, so a translucent colour does not get darker where petals overlap near the
    /// centre.
    /// </summary>
    private static void Blossom(SKCanvas c, float x, float y, float r, float rot, SKColor color)
    {
        using var p = new SKPath();
        for (int k = 0; k < 5; k++)
        {
            c.Save();
            using var petal = new SKPath();
            // An upright oval whose lowest point is the flower's centre, so turning it about (x,
            // y) swings the petal around its base. With r = 10 it is 8.4 wide and 10 long.
            petal.AddOval(new SKRect(x - r * 0.42f, y - r, x + r * 0.42f, y));
            // Petals stand 72 degrees apart, so the flower looks the same after every 72-degree
            // turn; that is why callers need only pick rot between 0 and 72.
            var m = SKMatrix.CreateRotationDegrees(rot + k * 72, x, y);
            petal.Transform(m);
            p.AddPath(petal);
            c.Restore();
        }
        G.FillPath(c, p, color);
        using var heart = G.Fill(G.A(SKColors.White, 0.8f));
        c.DrawCircle(x, y, r * 0.2f, heart);
    }
}

// 8: Space. Deep-space gradients, a star field and a ringed planet of the value's colour.
internal sealed class SpaceSkin : Skin
{
    public override int Id => 8;
    public override string Title => "Cosmos";
    public override string Look => "deep space, star field and a ringed planet";

    /// <summary>
    /// Hues in degrees for indices 0 to 10. They run down the colour wheel from 200, pass zero
    /// between 10 and 340 and reach 230; the last entry leaves that run for a golden 45.
    /// </summary>
    private static SKColor Col(int i) => G.Hsl(new[] { 200f, 170, 120, 60, 35, 10, 340, 300, 270, 230, 45 }[i], 0.8f, 0.58f);

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Col(f.Index);
        var b = CardGeo.Body;
        CardGeo.DropShadow(c, 0.45f);
        using var body = CardGeo.BodyPath();
        // The top colour shifts by 6 degrees of hue per index, from 250 to 310, while the bottom
        // stays the same near-black, so the faces remain one family.
        G.FillPath(c, body, G.Linear(0, b.Top, 300, b.Bottom, G.Hsl(250 + f.Index * 6, 0.55f, 0.2f), G.Hex("#070817")));
        CardGeo.Clipped(c, () =>
        {
            // Fades to the same colour at zero alpha rather than to black, so the glow has no
            // dirty edge.
            using var neb = G.Fill(G.RadialAt(80, 300, 180, [G.A(col, 0.28f), G.A(col, 0)], [0, 1]));
            c.DrawRect(0, 0, 300, 400, neb);
            var r = new Rng((ulong)(800 + f.Index));
            for (int i = 0; i < 60; i++)
            {
                // Each star takes four random values: brightness, x, y and radius. Changing that
                // count would rearrange the whole sky of every face.
                using var star = G.Fill(G.A(SKColors.White, r.Range(0.3f, 1f)));
                c.DrawCircle(r.Range(0, 300), r.Range(0, 400), r.Range(0.6f, 1.9f), star);
            }
            // planet with ring, lower right
            float px = 232, py = 338, pr = 46;
            using var back = new SKPath();
            // Skia measures angles clockwise from the right, so starting at 180 and sweeping 180
            // gives the upper half of the ellipse. It is drawn before the planet, which then hides
            // its middle.
            back.AddArc(new SKRect(px - 86, py - 18, px + 86, py + 18), 180, 180);
            G.StrokePath(c, back, G.A(G.Light(col, 0.4f), 0.7f), 5);
            using var planet = G.Circle(px, py, pr);
            G.FillPath(c, planet, G.Radial(px - 18, py - 20, pr * 1.5f, G.Light(col, 0.35f), col, G.Dark(col, 0.6f)));
            using var front = new SKPath();
            // The lower half of the same ellipse, drawn after the planet so that it passes in
            // front. The rectangle must equal the one above or the two halves will not meet. The
            // ring ends at 232 + 86 = 318, so the card edge cuts it on the right.
            front.AddArc(new SKRect(px - 86, py - 18, px + 86, py + 18), 0, 180);
            G.StrokePath(c, front, G.Light(col, 0.5f), 5);
        });
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(G.Light(col, 0.3f), 0.7f), 3);
        var face = G.Face("LeagueSpartan-Bold.otf");
        using var bandNum = CardGeo.BandNumber(f, face, 56, 176);
        // With no offset the blurred shadow spreads evenly and reads as a glow in the card's
        // colour; the white fill then goes on top.
        G.Shadow(c, bandNum, 0, 0, 6, G.A(col, 0.9f));
        G.FillPath(c, bandNum, SKColors.White);
        using var mid = CardGeo.MidNumber(f, face, 138, 226, CardGeo.MidCy - 18);
        G.Shadow(c, mid, 0, 0, 12, col);
        // The gradient is set in card coordinates around MidCy, not from the digits' bounds, so
        // moving the number also means moving these two ends.
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 90, 0, CardGeo.MidCy + 50, SKColors.White, G.Light(col, 0.6f)));
        foreach (var x in new[] { 38f, 262f })
        {
            using var s = G.Star(x, CardGeo.BandCy, 12, 3, 4, 0);
            G.FillPath(c, s, G.Light(col, 0.6f));
        }
    }
}

// 9: Fruit Pop. Juicy glossy drops, stitched rim and a chunky script.
internal sealed class FruitSkin : Skin
{
    public override int Id => 9;
    public override string Title => "Fruit Pop";
    public override string Look => "juicy glossy colours, stitched rim, script numbers";

    /// <summary>
    /// One entry per face index, 0 to 10. The values are used both as they are and lightened or
    /// darkened, so a new colour has to work in all these shades.
    /// </summary>
    private static readonly SKColor[] Colors =
    [
        G.Hex("#FFE14D"), G.Hex("#9BE15D"), G.Hex("#FF9F1C"), G.Hex("#FF4F6D"), G.Hex("#8E44AD"), G.Hex("#3D7DFF"),
        G.Hex("#FF6FB5"), G.Hex("#44C767"), G.Hex("#FFB38A"), G.Hex("#D7263D"), G.Hex("#FFC300"),
    ];

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        var b = CardGeo.Body;
        CardGeo.DropShadow(c);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Radial(110, 120, 360, G.Light(col, 0.35f), col, G.Dark(col, 0.25f)));
        CardGeo.Clipped(c, () =>
        {
            using var drop = G.Circle(150, CardGeo.MidCy, 104);
            G.FillPath(c, drop, G.A(SKColors.White, 0.22f));
            using var gloss = new SKPath();
            // An oval that begins 60 units above the card, so only its lower curve shows, as a
            // reflection across the top.
            gloss.AddOval(new SKRect(20, -60, 280, 70));
            G.FillPath(c, gloss, G.A(SKColors.White, 0.25f));
            using var seed = G.Fill(G.A(G.Dark(col, 0.4f), 0.25f));
            var r = new Rng((ulong)(900 + f.Index));
            for (int i = 0; i < 16; i++)
            {
                float x = r.Range(20, 280), y = r.Range(130, 385);
                // Keeps seeds out of a 220 by 190 box around the big number. Since x runs from 20
                // to 280, the strips up to 40 and from 260 accept a seed at any height. Skipped
                // seeds are not replaced, so a face shows 16 or fewer, and they use two random
                // values instead of three.
                if (Math.Abs(x - 150) < 110 && Math.Abs(y - CardGeo.MidCy) < 95) continue;
                // Rotates the canvas about the seed's own centre, so the seed tilts in place;
                // Restore undoes it before the next one.
                c.Save(); c.RotateDegrees(r.Range(-40, 40), x, y);
                c.DrawOval(new SKRect(x - 3, y - 5, x + 3, y + 5), seed);
                c.Restore();
            }
        });
        using var stitch = CardGeo.Inset(11);
        using (var dash = G.Stroke(G.A(SKColors.White, 0.85f), 3.5f))
        {
            // Stitches of 12 units with gaps of 9, so the pattern repeats every 21 units along the
            // path.
            dash.PathEffect = SKPathEffect.CreateDash([12, 9], 0);
            c.DrawPath(stitch, dash);
        }
        // white pill label in the band
        var pill = new SKRect(52, 26, 248, 100);
        // The pill is 100 - 26 = 74 high, and a radius of 37 is half of that, which makes the ends
        // full half circles. Change the height and the radius together.
        using var pillPath = G.RoundRect(pill, 37);
        G.Shadow(c, pillPath, 0, 3, 2, G.A(G.Dark(col, 0.5f), 0.5f));
        G.FillPath(c, pillPath, SKColors.White);
        var face = G.Face("lobster.otf");
        var deep = G.Dark(col, 0.45f);
        using var bandNum = CardGeo.BandNumber(f, face, 52, 160);
        // The number sits on white, so a light card colour needs the stronger darkening of 0.45 to
        // stay readable, while a darker one keeps more of its hue with 0.2.
        G.FillPath(c, bandNum, G.Dark(col, G.Luma(col) > 0.6f ? 0.45f : 0.2f));
        using var mid = CardGeo.MidNumber(f, face, 150, 226, CardGeo.MidCy + 2);
        Bubbly(c, mid, SKColors.White, deep, 7, deep, 10);
    }
}

// 10: Steel. Brushed metal plate, rivets, an LED readout in the band and engraved numbers.
internal sealed class SteelSkin : Skin
{
    public override int Id => 10;
    public override string Title => "Steel";
    public override string Look => "brushed metal, rivets, LED readout, engraved digits";

    /// <summary>
    /// One hue per face index, 0 to 10, at full saturation, because the colour must glow as LED
    /// light as well as tint the plate.
    /// </summary>
    private static SKColor Col(int i) => G.Hsl(new[] { 190f, 140, 90, 50, 25, 0, 330, 290, 250, 215, 45 }[i], 1f, 0.55f);

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Col(f.Index);
        var b = CardGeo.Body;
        CardGeo.DropShadow(c, 0.4f);
        using var body = CardGeo.BodyPath();
        // Mixes a tenth of the card's colour into each grey, so the metal takes a hint of the
        // value's colour and still looks like steel.
        var tint = new Func<string, SKColor>(h => G.Mix(G.Hex(h), col, 0.1f));
        G.FillPath(c, body, G.Linear(0, b.Top, 300, b.Bottom, tint("#E4E8EC"), tint("#AEB5BD"), tint("#D5DADF"), tint("#9AA2AB")));
        CardGeo.Clipped(c, () =>
        {
            var r = new Rng((ulong)(1000 + f.Index));
            // Brushed look: 200 one-unit lines on every second row, each randomly white or black
            // at 2 to 8 percent opacity. Each line takes two random values, first the shade and
            // then the opacity.
            for (int y = 0; y < 400; y += 2)
            {
                using var line = G.Fill(G.A(r.F() < 0.5f ? SKColors.White : SKColors.Black, r.Range(0.02f, 0.08f)));
                c.DrawRect(0, y, 300, 1, line);
            }
            // coloured stripe at the foot
            using var stripe = G.Fill(G.Linear(0, 352, 0, 392, col, G.Dark(col, 0.3f)));
            c.DrawRect(0, 356, 300, 40, stripe);
            using var hazard = G.Stroke(G.A(SKColors.Black, 0.25f), 8);
            hazard.StrokeCap = SKStrokeCap.Butt;
            // Bars leaning 45 degrees, 40 across and 40 up. The first runs from x = -40 to 0, so
            // the left corner is not left bare, and the last starts at 298; the clip trims what
            // overhangs.
            for (float x = -40; x < 320; x += 26) c.DrawLine(x, 396, x + 40, 356, hazard);
        });
        using var bevel = CardGeo.Inset(3);
        G.StrokePath(c, bevel, G.A(SKColors.White, 0.8f), 3);
        using var edge = CardGeo.BodyPath();
        G.StrokePath(c, edge, G.Hex("#6D757E"), 2);
        // The lower rivets sit at 336, not near the corners: with radius 8 they end at 344 and so
        // stay clear of the coloured stripe that starts at 356.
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
        var face = G.Face("LeagueSpartan-Bold.otf");
        using var bandNum = CardGeo.BandNumber(f, face, 52, 176);
        G.Shadow(c, bandNum, 0, 0, 5, col);
        G.FillPath(c, bandNum, G.Light(col, 0.35f));
        using var mid = CardGeo.MidNumber(f, face, 130, 220, CardGeo.MidCy - 14);
        // engraved: a light lip below, a dark cut, an inner gradient
        c.Save(); c.Translate(0, 3); G.FillPath(c, mid, SKColors.White); c.Restore();
        // The digits are filled three times. The white copy 3 lower and this dark copy 2 higher
        // are mostly covered by the last fill, leaving a light lip below and a dark cut above.
        // Restore is needed so that the last fill lands at the true position.
        c.Save(); c.Translate(0, -2); G.FillPath(c, mid, G.Hex("#23282E")); c.Restore();
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 80, 0, CardGeo.MidCy + 60, G.Hex("#3A4047"), G.Hex("#5C646D")));
    }
}

// 11: Royal. Jewel-toned velvet inside a gold frame, corner filigree and gilded serif numbers.
internal sealed class RoyalSkin : Skin
{
    public override int Id => 11;
    public override string Title => "Royal";
    public override string Look => "jewel velvet, gold frame and gilded serif";

    /// <summary>
    /// Indexed through Col by the face index, 0 to 10. The tones are deep because the gold has to
    /// stand out against each of them.
    /// </summary>
    private static readonly SKColor[] Colors =
    [
        G.Hex("#1F6B4A"), G.Hex("#1E4E8C"), G.Hex("#8C1C3A"), G.Hex("#5B2A86"), G.Hex("#8A5A12"), G.Hex("#16706E"),
        G.Hex("#9C2F7A"), G.Hex("#23265E"), G.Hex("#5E6B1A"), G.Hex("#2B2B2B"), G.Hex("#B3261E"),
    ];

    private static SKColor Col(int i) => Colors[i];

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Col(f.Index);
        var b = CardGeo.Body;
        CardGeo.DropShadow(c, 0.4f);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Radial(150, 220, 280, G.Light(col, 0.18f), G.Dark(col, 0.45f)));
        CardGeo.Clipped(c, () =>
        {
            using var damask = G.Fill(G.A(SKColors.Black, 0.12f));
            // Rows are 34 apart and odd rows shift by 30, half the 60-unit spacing, so the
            // diamonds interlock. Row 0 starts at 140, which leaves the band plain.
            for (int row = 0; row < 9; row++)
                for (int k = 0; k < 6; k++)
                {
                    using var d = G.Polygon(k * 60 + (row % 2) * 30, 140 + row * 34, 11, 4);
                    c.DrawPath(d, damask);
                }
        });
        // One gradient spanning the whole card, shared by both frames, the band line, the corner
        // ornaments and the crown, so the light runs across them as over a single sheet of metal.
        var gold = G.Linear(0, 0, 300, 400, G.Hex("#FFF1B8"), G.Hex("#D9A93A"), G.Hex("#FFE58A"), G.Hex("#B8862B"));
        using var frame = CardGeo.Inset(9);
        // With a shader set, Skia takes the colour from the shader and only the opacity from the
        // paint, so the white here means fully opaque gold.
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
        var face = G.Face("DejaVuSerif-Bold.ttf");
        using var bandNum = CardGeo.BandNumber(f, face, 54, 164);
        G.Shadow(c, bandNum, 0, 3, 2, G.A(SKColors.Black, 0.6f));
        G.FillPath(c, bandNum, G.Linear(0, 36, 0, 90, G.Hex("#FFF4C2"), G.Hex("#D9A93A")));
        // crown above the big number
        using var crown = ContrastSkin.Symbol(10, 150, 160, 22);
        // The outline comes from ContrastSkin.Symbol, so a change to that symbol also changes this
        // card.
        using (var p = G.Fill(gold)) c.DrawPath(crown, p);
        // Placed 18 below MidCy, lower than in the other skins, to leave room for the crown.
        using var mid = CardGeo.MidNumber(f, face, 120, 214, CardGeo.MidCy + 18);
        G.Shadow(c, mid, 0, 5, 3, G.A(SKColors.Black, 0.6f));
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 40, 0, CardGeo.MidCy + 80, G.Hex("#FFF4C2"), G.Hex("#E0B040"), G.Hex("#B8862B")));
        // Drawn after the fill, so the thin brown line lies on the digit's edge, 0.75 to each
        // side, and separates gold digits from the background.
        G.StrokePath(c, mid, G.A(G.Hex("#7A5514"), 0.6f), 1.5f);
    }
}

// 12: Holo. Iridescent foil with glassy streaks; the prize skin.
internal sealed class HoloSkin : Skin
{
    public override int Id => 12;
    public override string Title => "Hologram";
    public override string Look => "iridescent foil and glass streaks, the prize skin";

    public override void Draw(SKCanvas c, Face f)
    {
        // Steps of 33 degrees spread indices 0 to 10 from 0 to 330 without repeating a hue. There
        // is no table here, so the index itself sets no limit.
        float hue = f.Index * 33;
        var b = CardGeo.Body;
        CardGeo.DropShadow(c, 0.35f);
        using var body = CardGeo.BodyPath();
        var colors = new SKColor[7];
        // Seven stops 40 degrees apart cover 240 degrees of hue. For index 10 they run from 330 to
        // 570, so G.Hsl has to accept hues above 360.
        for (int k = 0; k < 7; k++) colors[k] = G.Hsl(hue + k * 40, 0.85f, 0.74f);
        // Null positions tell Skia to spread the stops evenly around the point (150, 230).
        G.FillPath(c, body, SKShader.CreateSweepGradient(new SKPoint(150, 230), colors, null));
        var key = G.Hsl(hue + 20, 0.75f, 0.45f);
        CardGeo.Clipped(c, () =>
        {
            using var wash = G.Fill(G.Linear(0, b.Top, 0, b.Bottom, G.A(SKColors.White, 0.35f), G.A(SKColors.White, 0.05f), G.A(key, 0.25f)));
            c.DrawRect(0, 0, 300, 400, wash);
            using var streak = G.Fill(G.A(SKColors.White, 0.35f));
            c.Save();
            c.RotateDegrees(-28, 150, 200);
            // The streaks reach 250 units either side of the pivot at x = 150. The corners of a
            // 300 by 400 card are also 250 from its centre, so the tilted streaks still run from
            // edge to edge.
            c.DrawRect(-100, 150, 500, 26, streak);
            c.DrawRect(-100, 190, 500, 8, streak);
            c.DrawRect(-100, 300, 500, 14, streak);
            c.Restore();
        });
        using var rim = CardGeo.Inset(2);
        G.StrokePath(c, rim, G.A(SKColors.White, 0.9f), 4);
        using var inner = CardGeo.Inset(12);
        G.StrokePath(c, inner, G.A(key, 0.5f), 2);
        var face = G.Face("Bold.ttf");
        var ink = G.Hsl(hue + 20, 0.6f, 0.22f);
        using var bandNum = CardGeo.BandNumber(f, face, 58, 176, 150, 4);
        // A stroke straddles the outline, so filling afterwards hides its inner half and leaves a
        // white border 4 units wide; stroking last would eat into the digits.
        G.StrokePath(c, bandNum, SKColors.White, 8);
        G.FillPath(c, bandNum, ink);
        using var mid = CardGeo.MidNumber(f, face, 146, 226, CardGeo.MidCy, 4);
        G.Shadow(c, mid, 0, 6, 5, G.A(ink, 0.45f));
        // Shadow, then border, then fill: the same layering as in the band, with 6 units of white
        // left visible.
        G.StrokePath(c, mid, SKColors.White, 12);
        G.FillPath(c, mid, G.Linear(0, CardGeo.MidCy - 70, 0, CardGeo.MidCy + 70, ink, G.Hsl(hue + 60, 0.7f, 0.35f)));
        foreach (var x in new[] { 38f, 262f })
        {
            using var d = G.Polygon(x, CardGeo.BandCy, 10, 4);
            G.FillPath(c, d, SKColors.White);
        }
    }
}

/// <summary>The wild card (GameSp/100-cardX): a rainbow card with a big star, in the classic style.</summary>
internal static class WildCard
{
    /// <summary>
    /// Takes no Face, because there is just one wild card; its colours, texts and random seed are
    /// all fixed.
    /// </summary>
    public static void Draw(SKCanvas c)
    {
        var b = CardGeo.Body;
        CardGeo.DropShadow(c);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Linear(0, b.Top, 300, b.Bottom,
            G.Hex("#FF6B6B"), G.Hex("#FFB347"), G.Hex("#FFE66D"), G.Hex("#6BCB77"), G.Hex("#4D96FF"), G.Hex("#B983FF")));
        CardGeo.Clipped(c, () =>
        {
            using var wash = G.Fill(G.A(SKColors.White, 0.18f));
            c.DrawRect(0, 0, 300, CardGeo.BandBottom, wash);
            using var rays = G.Fill(G.A(SKColors.White, 0.16f));
            for (int k = 0; k < 12; k++)
            {
                using var ray = new SKPath();
                // Rays start every 30 degrees and are about 12.9 degrees wide (pi / 14), leaving
                // gaps of about 17.1. They are 400 long so that they run off the card, where the
                // clip ends them.
                double a0 = k * Math.PI / 6, a1 = a0 + Math.PI / 14;
                ray.MoveTo(150, CardGeo.MidCy);
                ray.LineTo(150 + 400 * (float)Math.Cos(a0), CardGeo.MidCy + 400 * (float)Math.Sin(a0));
                ray.LineTo(150 + 400 * (float)Math.Cos(a1), CardGeo.MidCy + 400 * (float)Math.Sin(a1));
                ray.Close();
                c.DrawPath(ray, rays);
            }
            // A fixed seed, as there is no face index to vary it.
            var r = new Rng(777);
            for (int i = 0; i < 12; i++)
            {
                using var s = G.Star(r.Range(20, 280), r.Range(130, 380), r.Range(5, 10), 2, 4, 0);
                G.FillPath(c, s, G.A(SKColors.White, 0.8f));
            }
        });
        using var inner = CardGeo.Inset(9);
        G.StrokePath(c, inner, G.A(SKColors.White, 0.75f), 3);
        var bold = G.Face("Bold.ttf");
        using var band = G.TextPath("WILD", bold, 150, CardGeo.BandCy, 170, 52, 6);
        Outlined(c, band, 4);
        using var star = G.SoftStar(150, CardGeo.MidCy + 6, 112, 50);
        G.Shadow(c, star, 0, 7, 4, G.A(G.Hex("#7A3E00"), 0.4f));
        // The gradient spans 110 units either side of MidCy, close to the star's radius of 112, so
        // nearly the full range of yellows shows.
        G.FillPath(c, star, G.Linear(0, CardGeo.MidCy - 110, 0, CardGeo.MidCy + 110, G.Hex("#FFF7B0"), G.Hex("#FFC400"), G.Hex("#FF9500")));
        G.StrokePath(c, star, SKColors.White, 6);
        using var x = G.TextPath("X", bold, 150, CardGeo.MidCy + 12, 70, 70);
        Outlined(c, x, 5);
        foreach (var px in new[] { 38f, 262f })
        {
            using var s = G.SoftStar(px, 38, 11, 5);
            G.FillPath(c, s, SKColors.White);
        }
    }

    /// <summary>
    /// Gives text a raised look with a brown rim and a thicker lower side, then lays the white face
    /// on top. The stroke of 9 shows 4.5 units all round; the copy moved down by depth adds to that
    /// below, so depth 4 leaves 8.5 under the letters.
    /// </summary>
    private static void Outlined(SKCanvas c, SKPath text, float depth)
    {
        var under = G.Hex("#B2410E");
        G.StrokePath(c, text, under, 9);
        c.Save(); c.Translate(0, depth); G.StrokePath(c, text, under, 9); G.FillPath(c, text, under); c.Restore();
        G.FillPath(c, text, SKColors.White);
    }
}

/// <summary>The card back (GameSp/cardBack), in the warm classic colours.</summary>
internal static class CardBack
{
    /// <summary>
    /// Like the wild card, it depends on no face, so the result is fixed.
    /// </summary>
    public static void Draw(SKCanvas c)
    {
        var b = CardGeo.Body;
        var red = G.Hex("#E8553F");
        CardGeo.DropShadow(c);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, SKColors.White);
        // The red field lies 12 units inside the white body, and the uncovered part of the body
        // forms the card's white border.
        using var field = CardGeo.Inset(12);
        G.FillPath(c, field, G.Linear(0, 0, 0, 400, G.Hex("#F58A4B"), red, G.Hex("#C63B3B")));
        c.Save();
        // Clips to the field rather than the body, so the lattice stays off the white border. The
        // clip lasts until Restore, which has to come before the frame and the medal.
        c.ClipPath(field, SKClipOperation.Intersect, true);
        using var lattice = G.Stroke(G.A(SKColors.White, 0.18f), 3);
        // Each step draws two crossing diagonals, 400 across and 400 down. Starting at -400 is
        // needed because the falling line from there reaches x = 0 only at the foot of the card.
        for (float x = -400; x < 700; x += 30) { c.DrawLine(x, 0, x + 400, 400, lattice); c.DrawLine(x + 400, 0, x, 400, lattice); }
        c.Restore();
        using var frame = CardGeo.Inset(22);
        G.StrokePath(c, frame, G.A(SKColors.White, 0.6f), 3);
        // The medal covers y from 119 to 275; the two texts at 190 and 236 are placed to fit
        // inside it, so moving it means moving them too.
        using var medal = G.Circle(150, 197, 78);
        G.Shadow(c, medal, 0, 5, 4, G.A(SKColors.Black, 0.3f));
        G.FillPath(c, medal, G.Radial(130, 170, 110, G.Hex("#FFF5D6"), G.Hex("#FFD37A")));
        G.StrokePath(c, medal, SKColors.White, 6);
        var bold = G.Face("Bold.ttf");
        using var num = G.TextPath("2048", bold, 150, 190, 116, 60);
        G.FillPath(c, num, G.Hex("#C4452F"));
        using var sub = G.TextPath("TOVARIN", bold, 150, 236, 86, 16, 8);
        G.FillPath(c, sub, G.Hex("#C4452F"));
        foreach (var (x, y) in new[] { (40f, 36f), (260f, 36f), (40f, 358f), (260f, 358f) })
        {
            using var s = G.SoftStar(x, y, 10, 4.5f);
            G.FillPath(c, s, G.A(SKColors.White, 0.85f));
        }
    }
}
