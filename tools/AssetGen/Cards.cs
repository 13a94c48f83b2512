using SkiaSharp;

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

internal abstract class Skin
{
    public abstract int Id { get; }
    public abstract string Title { get; }
    public abstract string Look { get; }
    public abstract void Draw(SKCanvas c, Face f);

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

// ---------------------------------------------------------------------------------------------------------------
// 100: warm classic. Juicy full-colour cards, white rounded numbers with a bubbly underside.
internal sealed class ClassicSkin : Skin
{
    public static readonly SKColor[] Colors =
    [
        G.Hex("#F9D56E"), G.Hex("#F6B35A"), G.Hex("#F28D3C"), G.Hex("#EE6A3A"), G.Hex("#E5484D"), G.Hex("#CF3562"),
        G.Hex("#C2568F"), G.Hex("#8E5BB8"), G.Hex("#2FA39A"), G.Hex("#5DAA3C"), G.Hex("#F2B705"),
    ];

    public override int Id => 100;
    public override string Title => "Classic";
    public override string Look => "warm classic: sunny full-colour cards, white bubbly numbers";

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        bool light = G.Luma(col) > 0.7f;
        var ink = light ? G.Hex("#8A4B14") : SKColors.White;
        var under = light ? G.A(G.Dark(col, 0.25f), 1) : G.Dark(col, 0.35f);
        CardGeo.DropShadow(c);
        using var body = CardGeo.BodyPath();
        var b = CardGeo.Body;
        G.FillPath(c, body, G.Linear(0, b.Top, 0, b.Bottom, G.Light(col, 0.22f), col, G.Dark(col, 0.12f)));
        CardGeo.Clipped(c, () =>
        {
            // glossy top and a band that reads as a tab when the card is covered
            G.FillPath(c, G.RoundRect(new SKRect(b.Left - 20, b.Top - 60, b.Right + 20, CardGeo.BandBottom), 60), G.A(SKColors.White, 0.14f));
            if (f.Index == 10) Sparkles(c);
        });
        using var inner = CardGeo.Inset(9);
        G.StrokePath(c, inner, G.A(SKColors.White, 0.6f), 3);
        using (var line = new SKPath())
        {
            line.MoveTo(48, CardGeo.BandBottom); line.LineTo(252, CardGeo.BandBottom);
            G.StrokePath(c, line, G.A(light ? G.Hex("#8A4B14") : SKColors.White, 0.28f), 3);
        }
        var bold = G.Face("Bold.ttf");
        using var band = CardGeo.BandNumber(f, bold, 62, 172);
        Bubbly(c, band, ink, under, 4);
        using var mid = CardGeo.MidNumber(f, bold, 150, 230);
        Bubbly(c, mid, ink, under, 8);
        Pip(c, 38, 38, ink); Pip(c, 262, 38, ink);
    }

    private static void Pip(SKCanvas c, float x, float y, SKColor ink)
    {
        using var p = G.SoftStar(x, y, 11, 5);
        G.FillPath(c, p, G.A(ink, 0.75f));
    }

    private static void Sparkles(SKCanvas c)
    {
        var r = new Rng(2048);
        for (int i = 0; i < 14; i++)
        {
            using var s = G.Star(r.Range(20, 280), r.Range(130, 380), r.Range(5, 11), 2.2f, 4, 0);
            G.FillPath(c, s, G.A(SKColors.White, r.Range(0.35f, 0.8f)));
        }
    }
}

// ---------------------------------------------------------------------------------------------------------------
// 0: Contrast, the colour-blind-safe skin. Each value has its own symbol, band pattern, lightness step and a
// row of pips (one per doubling), so no value depends on hue alone.
internal sealed class ContrastSkin : Skin
{
    // Okabe-Ito colours and greys, ordered so that neighbouring values alternate light and dark.
    private static readonly SKColor[] Colors =
    [
        G.Hex("#F0E442"), G.Hex("#0072B2"), G.Hex("#E69F00"), G.Hex("#009E73"), G.Hex("#56B4E9"), G.Hex("#D55E00"),
        G.Hex("#BDBDBD"), G.Hex("#1A1A1A"), G.Hex("#CC79A7"), G.Hex("#5E3C99"), G.Hex("#B8860B"),
    ];

    public override int Id => 0;
    public override string Title => "Contrast";
    public override string Look => "colour-blind safe: symbols, patterns, light/dark bands, pips";

    public override void Draw(SKCanvas c, Face f)
    {
        var col = Colors[f.Index];
        bool lightBand = G.Luma(col) > 0.5f;
        var bandInk = lightBand ? G.Hex("#111111") : SKColors.White;
        var b = CardGeo.Body;
        CardGeo.DropShadow(c);
        using var body = CardGeo.BodyPath();
        G.FillPath(c, body, G.Hex("#FBFAF7"));
        CardGeo.Clipped(c, () =>
        {
            var band = new SKRect(b.Left, b.Top, b.Right, CardGeo.BandBottom);
            G.FillPath(c, G.RoundRect(new SKRect(band.Left, band.Top - 40, band.Right, band.Bottom), 0), col);
            c.Save();
            c.ClipRect(band);
            Pattern(c, f.Index, band, lightBand ? G.A(SKColors.Black, 0.16f) : G.A(SKColors.White, 0.22f));
            c.Restore();
            using var symbolBig = Symbol(f.Index, 150, CardGeo.MidCy, 112);
            G.FillPath(c, symbolBig, G.A(col, 0.2f));
            G.StrokePath(c, symbolBig, G.A(G.Dark(col, 0.2f), 0.55f), 4);
        });
        using var edge = CardGeo.BodyPath();
        G.StrokePath(c, edge, G.Hex("#1A1A1A"), 4);
        using (var line = new SKPath())
        {
            line.MoveTo(b.Left, CardGeo.BandBottom); line.LineTo(b.Right, CardGeo.BandBottom);
            G.StrokePath(c, line, G.Hex("#1A1A1A"), 4);
        }
        var face = G.Face("LeagueSpartan-Bold.otf");
        // band: symbol badge on the left, the value beside it, both with a contrasting outline
        using var badge = G.Circle(52, CardGeo.BandCy, 30);
        G.FillPath(c, badge, SKColors.White);
        G.StrokePath(c, badge, G.Hex("#1A1A1A"), 4);
        using var sym = Symbol(f.Index, 52, CardGeo.BandCy, 19);
        G.FillPath(c, sym, G.Hex("#1A1A1A"));
        using var bandNum = CardGeo.BandNumber(f, face, 56, 150, 182);
        G.StrokePath(c, bandNum, lightBand ? G.A(SKColors.White, 0.9f) : G.Hex("#111111"), 8);
        G.FillPath(c, bandNum, bandInk);
        using var mid = CardGeo.MidNumber(f, face, 132, 226, CardGeo.MidCy - 8);
        G.StrokePath(c, mid, SKColors.White, 12);
        G.FillPath(c, mid, G.Hex("#161616"));
        // pips: one per doubling, 1 for the 2 up to 11 for the 2048
        int n = f.Index + 1;
        float gap = 22, x0 = 150 - (n - 1) * gap / 2;
        for (int i = 0; i < n; i++)
        {
            using var pip = G.Circle(x0 + i * gap, 362, 7);
            G.FillPath(c, pip, G.Hex("#1A1A1A"));
        }
    }

    /// <summary>2 circle, 4 triangle, 8 square, 16 diamond, 32 pentagon, 64 hexagon, 128 star, 256 heart, 512 cross, 1024 ring, 2048 crown.</summary>
    public static SKPath Symbol(int index, float cx, float cy, float r)
    {
        switch (index)
        {
            case 0: return G.Circle(cx, cy, r * 0.9f);
            case 1: { using var p = G.Polygon(cx, cy + r * 0.15f, r * 1.05f, 3); return G.Rounded(p, r * 0.15f); }
            case 2: return G.RoundRect(new SKRect(cx - r * 0.8f, cy - r * 0.8f, cx + r * 0.8f, cy + r * 0.8f), r * 0.15f);
            case 3: { using var p = G.Polygon(cx, cy, r, 4); return G.Rounded(p, r * 0.12f); }
            case 4: { using var p = G.Polygon(cx, cy + r * 0.05f, r * 0.95f, 5); return G.Rounded(p, r * 0.12f); }
            case 5: { using var p = G.Polygon(cx, cy, r * 0.92f, 6, 0); return G.Rounded(p, r * 0.1f); }
            case 6: return G.SoftStar(cx, cy + r * 0.05f, r, r * 0.45f);
            case 7: return G.Heart(cx, cy, r * 0.85f);
            case 8: return G.Cross(cx, cy, r * 0.85f, r * 0.3f);
            case 9:
            {
                var p = new SKPath { FillType = SKPathFillType.EvenOdd };
                p.AddCircle(cx, cy, r * 0.9f);
                p.AddCircle(cx, cy, r * 0.45f);
                return p;
            }
            default:
            {
                var p = new SKPath();
                p.MoveTo(cx - r, cy + r * 0.6f);
                p.LineTo(cx - r, cy - r * 0.5f);
                p.LineTo(cx - r * 0.5f, cy);
                p.LineTo(cx, cy - r * 0.8f);
                p.LineTo(cx + r * 0.5f, cy);
                p.LineTo(cx + r, cy - r * 0.5f);
                p.LineTo(cx + r, cy + r * 0.6f);
                p.Close();
                using (p) return G.Rounded(p, r * 0.12f);
            }
        }
    }

    private static void Pattern(SKCanvas c, int index, SKRect r, SKColor ink)
    {
        using var paint = G.Stroke(ink, 6);
        using var fill = G.Fill(ink);
        switch (index % 6)
        {
            case 0: // plain
                break;
            case 1: // diagonal stripes
                for (float x = r.Left - r.Height; x < r.Right; x += 22) c.DrawLine(x, r.Bottom, x + r.Height, r.Top, paint);
                break;
            case 2: // dots
                for (float y = r.Top + 10; y < r.Bottom; y += 22)
                    for (float x = r.Left + 10 + ((int)((y - r.Top) / 22) % 2) * 11; x < r.Right; x += 22) c.DrawCircle(x, y, 4.5f, fill);
                break;
            case 3: // horizontal stripes
                for (float y = r.Top + 8; y < r.Bottom; y += 18) c.DrawLine(r.Left, y, r.Right, y, paint);
                break;
            case 4: // checks
                for (float y = r.Top; y < r.Bottom; y += 20)
                    for (float x = r.Left + ((int)((y - r.Top) / 20) % 2) * 20; x < r.Right; x += 40) c.DrawRect(x, y, 20, 20, fill);
                break;
            default: // zigzag
                using (var zig = new SKPath())
                {
                    for (float y = r.Top + 12; y < r.Bottom; y += 24)
                    {
                        zig.MoveTo(r.Left, y);
                        for (float x = r.Left; x < r.Right; x += 24) { zig.LineTo(x + 12, y + 10); zig.LineTo(x + 24, y); }
                    }
                    c.DrawPath(zig, paint);
                }
                break;
        }
        if (index >= 6)
        {
            // the upper values add a second layer so that no two values share a band
            using var thin = G.Stroke(ink, 3);
            for (float x = r.Left + 8; x < r.Right; x += 26) c.DrawLine(x, r.Top, x, r.Bottom, thin);
        }
    }
}
