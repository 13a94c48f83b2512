/*
 * Gathers the colour arithmetic, paints, gradients, path shapes, text outlines and random numbers
 * that the drawing code builds on. Path and paint makers return new objects for the caller to
 * dispose, while FillPath, StrokePath and Shadow make and dispose a paint of their own around a
 * single draw. Text becomes an ordinary path through Layout and is then placed by its ink bounds,
 * so it can be filled or stroked like a star or a heart. The typeface cache behind Face is the one
 * piece of shared state; Rng keeps its state per instance.
 */
namespace Tovarin.AssetGen;

/// <summary>Small drawing helpers shared by every picture.</summary>
internal static class G
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Blends channel by channel, alpha included: red 100 to 200 at t = 0.25 gives 125. Keep t
    /// within 0 to 1, since nothing clamps the result before the cast to byte.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White takes over the alpha of c, so only the colour moves and a translucent input stays just
    /// as translucent.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    public static SKColor Dark(SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Replaces the alpha of c and does not multiply it. The range is 0 to 1; 0.5 becomes 127.5 and
    /// rounds to 128.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Round(255 * alpha));
    /// <summary>
    /// Saturation and lightness are given as 0 to 1. The double remainder brings any hue into 0 to
    /// 360, as C# keeps the sign: -30 % 360 is -30, which then becomes 330.
    /// </summary>
    public static SKColor Hsl(float h, float s, float l) => SKColor.FromHsl(((h % 360) + 360) % 360, s * 100, l * 100);

    /// <summary>Relative luminance, to choose dark or light text on a colour.</summary>
    public static float Luma(SKColor c) => (0.2126f * c.Red + 0.7152f * c.Green + 0.0722f * c.Blue) / 255f;

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Fill(SKShader shader) => new() { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The width is centred on the line and the round caps add half of it at each end: a line from
    /// 16 to 80 with width 8 covers 12 to 84.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Fill,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>
    /// Null positions spread the colours evenly. Clamp carries the end colours on past both points.
    /// </summary>
    public static SKShader Linear(float x0, float y0, float x1, float y1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, null, SKShaderTileMode.Clamp);

    public static SKShader LinearAt(float x0, float y0, float x1, float y1, SKColor[] colors, float[] pos) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, params SKColor[] colors) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, null, SKShaderTileMode.Clamp);

    /// <summary>
    /// Needs one position per colour, rising from 0 to 1. A transparent last colour leaves
    /// everything beyond r empty, which lets a caller draw a larger shape than the gradient.
    /// </summary>
    public static SKShader RadialAt(float cx, float cy, float r, SKColor[] colors, float[] pos) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, pos, SKShaderTileMode.Clamp);

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>
    /// Walks points * 2 corners, alternating the outer and inner radius, in steps of 180 / points
    /// degrees (36 for five points). The first corner is an outer one at rotDeg; y grows downwards,
    /// so -90 points it up.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            var pt = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A star with softened points, the rounded look of the interface.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points = 5, float rotDeg = -90)
    {
        using var star = Star(cx, cy, outer, inner, points, rotDeg);
        // The rounding grows with the star, so a particle and a large icon keep the same look:
        // outer 42 gives a radius of about 5.
        using var effect = SKPathEffect.CreateCorner(outer * 0.12f);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        // Bakes the rounding into the outline itself, so the result needs no path effect and works
        // with any paint, a clearing one too.
        paint.GetFillPath(star, result);
        return result;
    }

    public static SKPath Polygon(float cx, float cy, float r, int n, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < n; i++)
        {
            double a = (rotDeg + i * 360.0 / n) * Math.PI / 180;
            var pt = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Returns a new path and leaves the input untouched; both stay with the caller to dispose.
    /// </summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>
    /// Here s is a scale, not a radius: the tip lies 0.9 * s below the centre, the notch 0.4 * s
    /// above it, and the sides swell to about 0.85 * s.
    /// </summary>
    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.3f, cy + s * 0.05f, cx - s * 0.95f, cy - s * 0.95f, cx, cy - s * 0.4f);
        p.CubicTo(cx + s * 0.95f, cy - s * 0.95f, cx + s * 1.3f, cy + s * 0.05f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    /// <summary>
    /// thick is half the width of a bar, so thick = 5 draws bars 10 wide.
    /// </summary>
    public static SKPath Cross(float cx, float cy, float r, float thick)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(cx - thick, cy - r, cx + thick, cy + r));
        p.AddRect(new SKRect(cx - r, cy - thick, cx + r, cy + thick));
        // Merges the two bars into one outline first; otherwise each bar would be rounded by
        // itself and its edges would run through the middle. If Simplify yields null, the unmerged
        // path is used.
        var q = p.Simplify() ?? p;
        return Rounded(q, thick * 0.5f);
    }

    /// <summary>
    /// Draws only the blurred copy, so call it before the shape that casts it.
    /// </summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, SKColor color)
    {
        using var paint = Blurred(color, sigma);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, paint);
        c.Restore();
    }

    public static void FillPath(SKCanvas c, SKPath path, SKColor color)
    {
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// The shader stays with the caller; only the paint is disposed here.
    /// </summary>
    public static void FillPath(SKCanvas c, SKPath path, SKShader shader)
    {
        using var p = Fill(shader);
        c.DrawPath(path, p);
    }

    public static void StrokePath(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var p = Stroke(color, width);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Loaded faces by file name. Later calls get the same object, so a caller must not dispose it.
    /// </summary>
    private static readonly Dictionary<string, SKTypeface> Faces = new();

    public static SKTypeface Face(string file)
    {
        if (Faces.TryGetValue(file, out var tf)) return tf;
        var path = Paths.Font(file);
        // A failed load throws before anything is stored, so the cache holds no null.
        tf = SKTypeface.FromFile(path) ?? throw new InvalidOperationException($"cannot read font {path}");
        Faces[file] = tf;
        return tf;
    }

    /// <summary>
    /// The outline of a text, scaled to fit a box (by its ink, not its advance) and centred on (cx, cy).
    /// Working with outlines lets every style (gradients, strokes, shadows) treat text like any shape.
    /// </summary>
    public static SKPath TextPath(string text, SKTypeface face, float cx, float cy, float maxW, float maxH, float tracking = 0)
    {
        using var font = new SKFont(face, 100) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        using var raw = Layout(text, font, tracking);
        var b = raw.TightBounds;
        // The smaller ratio keeps the proportions: ink of 200 x 70 in a 60 x 70 box scales by 0.3.
        // The text must have ink, since empty bounds would mean dividing by zero.
        float scale = Math.Min(maxW / b.Width, maxH / b.Height);
        var m = SKMatrix.CreateScale(scale, scale);
        // The shift is applied after the scale, so the ink centre has to be multiplied by scale as
        // well before it is subtracted.
        m = m.PostConcat(SKMatrix.CreateTranslation(cx - b.MidX * scale, cy - b.MidY * scale));
        var path = new SKPath();
        raw.Transform(m, path);
        return path;
    }

    /// <summary>Text outline at a fixed size with its ink centred on (cx, cy).</summary>
    public static SKPath TextPathSized(string text, SKTypeface face, float size, float cx, float cy, float tracking = 0)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        var path = Layout(text, font, tracking);
        var b = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }

    /// <summary>
    /// Tracking is in hundredths of the font size: 5 at size 40 adds 2 units after each character.
    /// Without tracking the whole string is laid out in one call. The gap after the last character
    /// does no harm, as callers centre by ink.
    /// </summary>
    private static SKPath Layout(string text, SKFont font, float tracking)
    {
        if (tracking == 0) return font.GetTextPath(text, new SKPoint(0, 0));
        var path = new SKPath();
        float x = 0;
        foreach (var ch in text)
        {
            var s = ch.ToString();
            using var glyph = font.GetTextPath(s, new SKPoint(x, 0));
            path.AddPath(glyph);
            x += font.MeasureText(s) + tracking * font.Size / 100f;
        }
        return path;
    }
}

/// <summary>Deterministic pseudo-random numbers (xorshift), so that every run draws the same speckles.</summary>
internal sealed class Rng
{
    /// <summary>
    /// Must not be 0, because the shifts and xors would then return 0 for ever.
    /// </summary>
    private ulong _s;

    /// <summary>
    /// The product wraps at 64 bits. The added constant gives seed 0 a usable state too.
    /// </summary>
    public Rng(ulong seed) => _s = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

    public ulong Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 7;
        _s ^= _s << 17;
        return _s;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float F() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float lo, float hi) => lo + (hi - lo) * F();

    /// <summary>
    /// Keeps the top 53 bits, as many as a double holds exactly, so the result is at least 0 and
    /// below 1.
    /// </summary>
    public double D() => (Next() >> 11) / (double)(1UL << 53);
}
