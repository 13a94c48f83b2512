/*
 * Draws the interface's icons as vector shapes and saves each as a white image under "UI/". The
 * table All ties a name and a purpose to a drawing method; Generate walks it, while Find hands out
 * a single method by name for use with RenderAt. All drawing goes through Render, which opens a
 * layer first, because many icons make holes with the Clear blend mode, and that erases whatever
 * the layer already holds. Inside a drawing method the order of calls therefore matters: a hole
 * must come after the shapes it cuts and before anything that should stay whole.
 */
namespace Tovarin.AssetGen;

/// <summary>White line-and-fill icons on a 96 x 96 grid, drawn with round caps to match the rounded interface.</summary>
internal static class Icons
{
    /// <summary>
    /// The drawing methods use literal coordinates on this grid, so changing the size alone would
    /// not rescale them; it would only alter the image size and the factor in RenderAt.
    /// </summary>
    public const int Size = 96;
    private const float W = 9; // stroke width

    /// <summary>
    /// The name is both the last part of the saved path and the key for Find, so it must be unique:
    /// Find returns the first match.
    /// </summary>
    public static readonly (string Name, string Purpose, Action<SKCanvas, SKColor> Draw)[] All =
    [
        ("icPause", "pause button", Pause),
        ("icSkins", "skins button (two fanned cards)", Skins),
        ("icLeaderboard", "leaderboard button (podium)", Leaderboard),
        ("icShare", "share button", Share),
        ("icShop", "shop button (bag)", Shop),
        ("icPlay", "play button", Play),
        ("icHome", "home button", Home),
        ("icRestart", "restart button", Restart),
        ("icHelp", "help button", Help),
        ("icQuit", "quit button (power)", Quit),
        ("icClose", "close button of every pop-up", Close),
        ("icChange", "change tool (card turns wild)", Change),
        ("icCut", "cut tool (scissors)", Cut),
        ("icDiscard", "discard tool (bin)", Discard),
        ("icAd", "advert / rewarded video", Ad),
        ("icMusic", "music on", Music),
        ("icMusicOff", "music off", MusicOff),
        ("icSound", "sound on (speaker)", Sound),
        ("icGift", "daily reward", Gift),
        ("icCheck", "tick", Check),
        ("icLock", "locked", Lock),
        ("icStar", "star", StarIcon),
        ("icMenu", "menu (three lines)", Menu),
        ("icBack", "back arrow", Back),
        ("icPlus", "plus / buy", Plus),
        ("icCoin", "points (outline coin)", Coin),
        ("icOptions", "options button (three sliders)", Options),
        ("icStats", "statistics button (bar chart)", Stats),
        ("icUndo", "undo of the last drop (arrow turning back)", Undo),
        ("icHint", "hint (light bulb)", Hint),
    ];

    public static void Generate()
    {
        foreach (var (name, purpose, draw) in All)
        {
            using var pic = new Pic(Size, Size);
            Render(pic.Canvas, draw, SKColors.White, true);
            pic.Save("icons", "UI/" + name, purpose + "; white on transparent, lay over a button");
        }
    }

    /// <summary>Draws an icon into a 96 x 96 box, with a faint shadow so it holds on light buttons too.</summary>
    public static void Render(SKCanvas c, Action<SKCanvas, SKColor> draw, SKColor color, bool shadow)
    {
        if (shadow)
        {
            // The filter sits on the layer, not on each shape, so it works on the finished icon
            // when Restore runs. The shadow thus follows the whole outline, holes included, and no
            // part of an icon casts a shadow on another part. It falls 3 units down.
            using var layer = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 3, 2, 2, G.A(G.Hex("#5A2A00"), 0.3f)) };
            c.SaveLayer(layer);
            draw(c, color);
            c.Restore();
        }
        else
        {
            // icons cut holes with the clear blend mode: keep them inside a layer of their own
            c.SaveLayer();
            draw(c, color);
            c.Restore();
        }
    }

    /// <summary>An icon scaled into any box, for buttons that carry their icon.</summary>
    public static void RenderAt(SKCanvas c, Action<SKCanvas, SKColor> draw, SKColor color, float cx, float cy, float size, bool shadow = true)
    {
        c.Save();
        // The move comes before the scale, so the offset is in the caller's units. For size 48 at
        // (100, 60) the origin goes to (76, 36) and the scale is 0.5, which puts the grid's middle
        // (48, 48) at 76 + 24 = 100 and 36 + 24 = 60.
        c.Translate(cx - size / 2, cy - size / 2);
        c.Scale(size / Size);
        Render(c, draw, color, shadow);
        c.Restore();
    }

    /// <summary>
    /// The caller owns the paint from this helper and the next, and disposes it with "using".
    /// </summary>
    private static SKPaint S(SKColor c, float w = W) => G.Stroke(c, w);
    private static SKPaint F(SKColor c) => G.Fill(c);

    private static void Options(SKCanvas c, SKColor k)
    {
        using var s = S(k, 8);
        using var f = F(k);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        (float Y, float Knob)[] rows = [(24, 62), (48, 34), (72, 56)];
        foreach (var (y, knob) in rows)
        {
            c.DrawLine(16, y, 80, y, s);
            // Each row goes line, hole, knob. The hole's radius is 13 and the knob's 10, so a
            // clear ring 3 units wide separates the knob from its line.
            c.DrawCircle(knob, y, 13, cut);
            c.DrawCircle(knob, y, 10, f);
        }
    }

    private static void Stats(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        // The three bars share the bottom edge 78. The base line is 6 wide around y 86, so it
        // starts at 83 and leaves a gap of 5 below them.
        c.DrawRoundRect(new SKRect(16, 52, 32, 78), 5, 5, f);
        c.DrawRoundRect(new SKRect(40, 30, 56, 78), 5, 5, f);
        c.DrawRoundRect(new SKRect(64, 14, 80, 78), 5, 5, f);
        using var s = S(k, 6);
        c.DrawLine(10, 86, 86, 86, s);
    }

    private static void Pause(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawRoundRect(new SKRect(26, 20, 42, 76), 7, 7, f);
        c.DrawRoundRect(new SKRect(54, 20, 70, 76), 7, 7, f);
    }

    private static void Skins(SKCanvas c, SKColor k)
    {
        using var s = S(k, 7);
        // Both cards turn about the same point below them, which fans them out. Each turn has its
        // own Save and Restore; without them the second angle would add to the first.
        c.Save(); c.RotateDegrees(-14, 48, 80);
        c.DrawRoundRect(new SKRect(20, 22, 56, 70), 8, 8, s);
        c.Restore();
        c.Save(); c.RotateDegrees(12, 48, 80);
        using var f = F(k);
        c.DrawRoundRect(new SKRect(40, 20, 76, 68), 8, 8, f);
        c.Restore();
        // The star is placed after the last Restore, so its position is in plain grid units and
        // doesn't turn with the card. Cutting it last removes everything under it.
        using var star = G.SoftStar(59, 45, 11, 5, 5, -78);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        c.DrawPath(star, cut);
    }

    private static void Leaderboard(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        // Neighbouring columns overlap by 2 units, for example 14 to 38 and 36 to 60. The 3-unit
        // slits cut below at x 37 and 59 run down the middle of the overlaps and part the columns
        // again.
        c.DrawRoundRect(new SKRect(14, 48, 38, 80), 5, 5, f);
        c.DrawRoundRect(new SKRect(36, 30, 60, 80), 5, 5, f);
        c.DrawRoundRect(new SKRect(58, 56, 82, 80), 5, 5, f);
        using var star = G.SoftStar(48, 14, 9, 4);
        c.DrawPath(star, f);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        c.DrawLine(37, 30, 37, 80, cut);
        c.DrawLine(59, 56, 59, 80, cut);
    }

    private static void Share(SKCanvas c, SKColor k)
    {
        using var s = S(k, 7);
        c.DrawLine(30, 48, 66, 26, s);
        c.DrawLine(30, 48, 66, 70, s);
        using var f = F(k);
        // The discs come after the lines and cover their ends.
        c.DrawCircle(28, 48, 13, f);
        c.DrawCircle(68, 24, 13, f);
        c.DrawCircle(68, 72, 13, f);
    }

    private static void Shop(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var bag = new SKPath();
        bag.MoveTo(18, 36); bag.LineTo(78, 36); bag.LineTo(73, 80); bag.QuadTo(72, 84, 67, 84); bag.LineTo(29, 84); bag.QuadTo(24, 84, 23, 80); bag.Close();
        using var round = G.Rounded(bag, 6);
        c.DrawPath(round, f);
        using var s = S(k, 7);
        using var handle = new SKPath();
        // Arc angles start at the right and grow clockwise, as y points down. From 180 through 180
        // degrees is thus the upper half of the oval, from (33, 30) over the top to (63, 30).
        handle.AddArc(new SKRect(33, 12, 63, 48), 180, 180);
        c.DrawPath(handle, s);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        c.DrawCircle(36, 50, 4, cut);
        c.DrawCircle(60, 50, 4, cut);
    }

    private static void Play(SKCanvas c, SKColor k)
    {
        using var tri = new SKPath();
        // The triangle sits to the right of the grid's middle by its edges, but its centre of mass
        // is at x (30 + 80 + 30) / 3, about 46.7, so it looks centred.
        tri.MoveTo(30, 16); tri.LineTo(80, 48); tri.LineTo(30, 80); tri.Close();
        using var r = G.Rounded(tri, 9);
        G.FillPath(c, r, k);
    }

    private static void Home(SKCanvas c, SKColor k)
    {
        using var house = new SKPath();
        house.MoveTo(48, 14); house.LineTo(84, 46); house.LineTo(74, 46); house.LineTo(74, 82); house.LineTo(22, 82); house.LineTo(22, 46); house.LineTo(12, 46); house.Close();
        using var r = G.Rounded(house, 5);
        G.FillPath(c, r, k);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        // The door reaches y 83, one unit past the floor at 82, so no thin line of wall is left
        // under it.
        c.DrawRoundRect(new SKRect(40, 56, 56, 83), 4, 4, cut);
    }

    private static void Restart(SKCanvas c, SKColor k)
    {
        using var s = S(k);
        using var arc = new SKPath();
        // The arc runs from -60 to 240 degrees, which leaves a gap of 60 degrees centred on the
        // top. It starts near (63, 22), inside the arrow head drawn below.
        arc.AddArc(new SKRect(18, 18, 78, 78), -60, 300);
        c.DrawPath(arc, s);
        using var head = new SKPath();
        head.MoveTo(60, 8); head.LineTo(80, 26); head.LineTo(54, 34); head.Close();
        using var r = G.Rounded(head, 3);
        G.FillPath(c, r, k);
    }

    private static void Undo(SKCanvas c, SKColor k)
    {
        using var s = S(k);
        using var arc = new SKPath();
        // A hook: out to the right and back round to the left, where the head points.
        arc.MoveTo(30, 40);
        arc.LineTo(56, 40);
        // The false argument joins the arc to the current point with a line instead of starting a
        // new contour. The arc begins at (60, 40) and ends at (60, 84), so the hook is one
        // unbroken stroke.
        arc.ArcTo(new SKRect(38, 40, 82, 84), -90, 180, false);
        arc.LineTo(30, 84);
        c.DrawPath(arc, s);
        using var head = new SKPath();
        // The head's base is at x 36, past the stroke's start at 30, so it hides the stroke's end.
        head.MoveTo(12, 40); head.LineTo(36, 22); head.LineTo(36, 58); head.Close();
        using var r = G.Rounded(head, 3);
        G.FillPath(c, r, k);
    }

    private static void Hint(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        // The glass, narrowing into its neck.
        using var bulb = new SKPath();
        bulb.AddCircle(48, 38, 26);
        c.DrawPath(bulb, f);
        using var neck = new SKPath();
        // The neck's upper corners lie inside the glass, which reaches down to y 64, so the two
        // fills join without a seam.
        neck.MoveTo(32, 52); neck.LineTo(64, 52); neck.LineTo(60, 68); neck.LineTo(36, 68); neck.Close();
        c.DrawPath(neck, f);
        c.DrawRoundRect(new SKRect(36, 72, 60, 78), 3, 3, f);
        c.DrawRoundRect(new SKRect(39, 82, 57, 88), 3, 3, f);
        // A gleam cut out of the glass.
        using var gleam = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round };
        using var arc = new SKPath();
        arc.AddArc(new SKRect(32, 22, 64, 54), 200, 60);
        c.DrawPath(arc, gleam);
    }

    private static void Help(SKCanvas c, SKColor k)
    {
        // The glyph is turned into a path fitted to a box 60 wide and 70 high, so it is filled
        // like the other shapes.
        using var q = G.TextPath("?", G.Face("Bold.ttf"), 48, 46, 60, 70);
        G.FillPath(c, q, k);
    }

    private static void Quit(SKCanvas c, SKColor k)
    {
        using var s = S(k);
        using var arc = new SKPath();
        // The arc ends at 235 degrees, which leaves 70 degrees open around the top for the upright
        // line.
        arc.AddArc(new SKRect(16, 18, 80, 82), -55, 290);
        c.DrawPath(arc, s);
        c.DrawLine(48, 12, 48, 46, s);
    }

    private static void Close(SKCanvas c, SKColor k)
    {
        using var s = S(k, 12);
        c.DrawLine(26, 26, 70, 70, s);
        c.DrawLine(70, 26, 26, 70, s);
    }

    private static void Change(SKCanvas c, SKColor k)
    {
        using var s = S(k, 6);
        c.DrawRoundRect(new SKRect(22, 14, 74, 82), 10, 10, s);
        using var star = G.SoftStar(48, 50, 20, 9);
        G.FillPath(c, star, k);
        using var spark = G.Star(68, 22, 10, 3, 4, 0);
        G.FillPath(c, spark, k);
    }

    private static void Cut(SKCanvas c, SKColor k)
    {
        using var s = S(k, 7);
        c.DrawCircle(28, 70, 12, s);
        c.DrawCircle(68, 70, 12, s);
        // The blades mirror each other about x 48: 36 pairs with 60 and 70 with 26, each pair
        // adding up to 96. Move one and its partner must move too.
        c.DrawLine(36, 61, 70, 14, s);
        c.DrawLine(60, 61, 26, 14, s);
        using var f = F(k);
        c.DrawCircle(48, 40, 4, f);
    }

    private static void Discard(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawRoundRect(new SKRect(16, 20, 80, 30), 5, 5, f);
        c.DrawRoundRect(new SKRect(38, 12, 58, 24), 4, 4, f);
        using var bin = new SKPath();
        bin.MoveTo(22, 36); bin.LineTo(74, 36); bin.LineTo(69, 84); bin.LineTo(27, 84); bin.Close();
        using var r = G.Rounded(bin, 6);
        c.DrawPath(r, f);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round };
        // The slots lean by one unit towards the middle as they go down, following the tapered
        // sides of the bin.
        c.DrawLine(38, 46, 39, 74, cut);
        c.DrawLine(58, 46, 57, 74, cut);
    }

    private static void Ad(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawRoundRect(new SKRect(10, 24, 66, 72), 10, 10, f);
        using var lens = new SKPath();
        // The lens starts at x 64, 2 units inside the body's right edge at 66, so the shapes
        // overlap and read as one.
        lens.MoveTo(64, 42); lens.LineTo(86, 28); lens.LineTo(86, 68); lens.LineTo(64, 54); lens.Close();
        using var lr = G.Rounded(lens, 4);
        c.DrawPath(lr, f);
        using var tri = new SKPath();
        tri.MoveTo(30, 36); tri.LineTo(48, 48); tri.LineTo(30, 60); tri.Close();
        using var tr = G.Rounded(tri, 3);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        c.DrawPath(tr, cut);
    }

    private static void Music(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawOval(new SKRect(14, 60, 40, 82), f);
        c.DrawOval(new SKRect(54, 52, 80, 74), f);
        using var s = S(k, 7);
        // Round caps would add half the stroke, 3.5 units, to each end. Flat ones stop the stems
        // exactly where stated, inside the note heads and the beam.
        s.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(37, 70, 37, 22, s);
        c.DrawLine(77, 62, 77, 14, s);
        using var beam = new SKPath();
        beam.MoveTo(33, 18); beam.LineTo(81, 8); beam.LineTo(81, 24); beam.LineTo(33, 34); beam.Close();
        c.DrawPath(beam, f);
    }

    private static void MusicOff(SKCanvas c, SKColor k)
    {
        Music(c, k);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 16, StrokeCap = SKStrokeCap.Round };
        // A 16-wide cut goes in before the 8-wide slash, which leaves 4 clear units on each side
        // so the slash stands out from the note. The reverse order would erase the slash.
        c.DrawLine(14, 14, 82, 82, cut);
        using var s = S(k, 8);
        c.DrawLine(14, 14, 82, 82, s);
    }

    private static void Sound(SKCanvas c, SKColor k)
    {
        using var body = new SKPath();
        body.MoveTo(12, 38); body.LineTo(28, 38); body.LineTo(48, 20); body.LineTo(48, 76); body.LineTo(28, 58); body.LineTo(12, 58); body.Close();
        using var r = G.Rounded(body, 4);
        G.FillPath(c, r, k);
        using var s = S(k, 7);
        // Each wave spans 50 degrees to either side of the horizontal at y 48. The ovals have
        // different centres, x 56 and 65, so the waves are not concentric.
        using var w1 = new SKPath(); w1.AddArc(new SKRect(44, 32, 68, 64), -50, 100); c.DrawPath(w1, s);
        using var w2 = new SKPath(); w2.AddArc(new SKRect(44, 18, 86, 78), -50, 100); c.DrawPath(w2, s);
    }

    private static void Gift(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawRoundRect(new SKRect(14, 34, 82, 50), 5, 5, f);
        c.DrawRoundRect(new SKRect(20, 52, 76, 84), 6, 6, f);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        // These numbers are x, y, width and height, unlike the edges given to SKRect above: the
        // ribbon covers 44 to 52 across and 34 to 84 down, through lid and box alike. The bow
        // follows the cut so that its knot is not erased.
        c.DrawRect(44, 34, 8, 50, cut);
        using var s = S(k, 6);
        using var bow = new SKPath();
        bow.MoveTo(48, 32); bow.CubicTo(30, 6, 16, 26, 44, 30);
        bow.MoveTo(48, 32); bow.CubicTo(66, 6, 80, 26, 52, 30);
        c.DrawPath(bow, s);
    }

    private static void Check(SKCanvas c, SKColor k)
    {
        using var s = S(k, 13);
        using var p = new SKPath();
        p.MoveTo(18, 50); p.LineTo(40, 72); p.LineTo(80, 26);
        c.DrawPath(p, s);
    }

    private static void Lock(SKCanvas c, SKColor k)
    {
        using var s = S(k, 9);
        using var shackle = new SKPath();
        // The first leg is carried on to the arc's start at (30, 31), and both legs end at y 46.
        // The body starts at 42 and is filled afterwards, so it covers the ends.
        shackle.MoveTo(30, 46); shackle.LineTo(30, 34); shackle.ArcTo(new SKRect(30, 12, 66, 50), 180, 180, false); shackle.LineTo(66, 46);
        c.DrawPath(shackle, s);
        using var f = F(k);
        c.DrawRoundRect(new SKRect(18, 42, 78, 86), 12, 12, f);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        c.DrawCircle(48, 60, 7, cut);
        c.DrawRoundRect(new SKRect(45, 60, 51, 74), 3, 3, cut);
    }

    private static void StarIcon(SKCanvas c, SKColor k)
    {
        using var star = G.SoftStar(48, 51, 42, 19);
        G.FillPath(c, star, k);
    }

    private static void Menu(SKCanvas c, SKColor k)
    {
        using var s = S(k, 10);
        c.DrawLine(20, 26, 76, 26, s);
        c.DrawLine(20, 48, 76, 48, s);
        c.DrawLine(20, 70, 76, 70, s);
    }

    private static void Back(SKCanvas c, SKColor k)
    {
        using var s = S(k, 11);
        // The shaft starts 2 units behind the head's tip, so its rounded end is lost in the head's
        // stroke.
        c.DrawLine(24, 48, 76, 48, s);
        using var head = new SKPath();
        head.MoveTo(46, 24); head.LineTo(22, 48); head.LineTo(46, 72);
        c.DrawPath(head, s);
    }

    private static void Plus(SKCanvas c, SKColor k)
    {
        using var s = S(k, 13);
        c.DrawLine(48, 18, 48, 78, s);
        c.DrawLine(18, 48, 78, 48, s);
    }

    private static void Coin(SKCanvas c, SKColor k)
    {
        using var s = S(k, 7);
        c.DrawCircle(48, 48, 34, s);
        using var star = G.SoftStar(48, 50, 17, 8);
        G.FillPath(c, star, k);
    }

    /// <summary>
    /// The match is exact and case-sensitive, and an unknown name throws InvalidOperationException.
    /// Pass the result to Render or RenderAt: called straight on a canvas, an icon with holes would
    /// erase the picture beneath it as well.
    /// </summary>
    public static Action<SKCanvas, SKColor> Find(string name) => All.First(i => i.Name == name).Draw;
}
