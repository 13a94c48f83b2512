namespace Tovarin.AssetGen;

/// <summary>One face to draw: the value's index in the series 2..2048 (0..10), its text, or the wild card.</summary>
internal sealed record Face(int Index, int Value, string Text)
{
    public bool Wild => Value == 100;
}

/// <summary>Card geometry, shared by every skin. Faces are 300 x 400 px (150 x 200 on the canvas).</summary>
internal static class CardGeo
{
    public const int W = 300, H = 400;
    public static readonly int[] Values = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048];
    /// <summary>The card's body; the margin below it holds the drop shadow.</summary>
    public static readonly SKRect Body = new(8, 5, 292, 389);
    public const float Radius = 30;
    /// <summary>A covered card shows only its top 120 px: the band value sits in it.</summary>
    public const float BandBottom = 120;
    public const float BandCy = 63;
    public const float MidCy = 262;

    public static SKPath BodyPath() => G.RoundRect(Body, Radius);

    public static SKPath Inset(float d, float radius = -1) =>
        G.RoundRect(new SKRect(Body.Left + d, Body.Top + d, Body.Right - d, Body.Bottom - d), radius < 0 ? Math.Max(4, Radius - d) : radius);

    public static void DropShadow(SKCanvas c, float alpha = 0.32f)
    {
        using var body = BodyPath();
        G.Shadow(c, body, 0, 4, 3.2f, G.A(SKColors.Black, alpha));
    }

    /// <summary>Everything drawn inside <paramref name="draw"/> is clipped to the card's rounded body (antialiased).</summary>
    public static void Clipped(SKCanvas c, Action draw)
    {
        using var body = BodyPath();
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        draw();
        c.Restore();
    }

    public static SKPath BandNumber(Face f, SKTypeface face, float maxH = 60, float maxW = 200, float cx = 150, float tracking = 0) =>
        G.TextPath(f.Text, face, cx, BandCy, maxW, maxH, tracking);

    public static SKPath MidNumber(Face f, SKTypeface face, float maxH = 150, float maxW = 232, float cy = MidCy, float tracking = 0) =>
        G.TextPath(f.Text, face, 150, cy, f.Text.Length == 1 ? Math.Min(maxW, 150) : maxW, maxH, tracking);
}

internal abstract class Skin(int id, string title, string look, string numberFont = "Bold.ttf")
{
    public int Id => id;
    public string Title => title;
    public string Look => look;

    /// <summary>The typeface of the band and middle numbers.</summary>
    protected SKTypeface Font => G.Face(numberFont);

    /// <summary>Every face is drawn in the same steps, bottom to top; a skin fills them in.</summary>
    public void Draw(SKCanvas c, Face f)
    {
        CardGeo.DropShadow(c, ShadowAlpha);
        Body(c, f);
        Inset(c, f);
        BandNumber(c, f);
        MiddleNumber(c, f);
        Marks(c, f);
    }

    /// <summary>How dark the drop shadow below the body is.</summary>
    protected virtual float ShadowAlpha => 0.32f;

    /// <summary>The body's fill and the decoration clipped to it.</summary>
    protected abstract void Body(SKCanvas c, Face f);

    /// <summary>Rims, frames and labels over the body, under the numbers.</summary>
    protected abstract void Inset(SKCanvas c, Face f);

    /// <summary>The value in the top band, the part a covered card shows.</summary>
    protected abstract void BandNumber(SKCanvas c, Face f);

    /// <summary>The large value in the middle.</summary>
    protected abstract void MiddleNumber(SKCanvas c, Face f);

    /// <summary>Small marks over everything, such as the band's corner pips.</summary>
    protected virtual void Marks(SKCanvas c, Face f) { }

    protected static void FillBody(SKCanvas c, SKColor color)
    {
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, color);
    }

    protected static void FillBody(SKCanvas c, SKShader shader)
    {
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, shader);
    }

    /// <summary>Number with an offset solid "3D" underside, a soft shadow and an optional outline.</summary>
    protected static void Bubbly(SKCanvas c, SKPath text, SKColor fill, SKColor under, float depth, SKColor? outline = null, float outlineW = 0)
    {
        G.Shadow(c, text, 0, depth + 2, 3, G.A(SKColors.Black, 0.22f));
        if (outline is { } o)
        {
            c.Save(); c.Translate(0, depth);
            G.StrokePath(c, text, o, outlineW);
            c.Restore();
            G.StrokePath(c, text, o, outlineW);
        }
        c.Save(); c.Translate(0, depth);
        G.FillPath(c, text, under);
        c.Restore();
        G.FillPath(c, text, fill);
    }
}

internal static class Skins
{
    public static readonly Skin[] All =
    [
        new ClassicSkin(), new ContrastSkin(), new OceanSkin(), new CandySkin(), new ForestSkin(), new NeonSkin(),
        new PixelSkin(), new PaperSkin(), new SakuraSkin(), new SpaceSkin(), new FruitSkin(), new SteelSkin(),
        new RoyalSkin(), new HoloSkin(),
    ];

    public static void Generate()
    {
        foreach (var skin in All)
        {
            for (int i = 0; i < CardGeo.Values.Length; i++)
            {
                int v = CardGeo.Values[i];
                using var pic = new Pic(CardGeo.W, CardGeo.H);
                skin.Draw(pic.Canvas, new Face(i, v, v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                pic.Save("cards", $"GameSp/{skin.Id}-card{v}", $"skin {skin.Id} ({skin.Title}), value {v}");
            }
        }
        using (var wild = new Pic(CardGeo.W, CardGeo.H))
        {
            WildCard.Draw(wild.Canvas);
            wild.Save("cards", "GameSp/100-cardX", "the wild card, every skin");
        }
        using (var back = new Pic(CardGeo.W, CardGeo.H))
        {
            CardBack.Draw(back.Canvas);
            back.Save("cards", "GameSp/cardBack", "card back for the card's \"Mask\" child (shown until the flip)");
        }
    }
}
