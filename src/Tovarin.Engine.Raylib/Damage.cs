using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// The parts of the canvas a frame must draw again, as a few rectangles: each one added joins one it overlaps, and
/// past <see cref="MaxRects"/> the two whose union grows least are joined. Rectangles may overlap; each is redrawn
/// from the bottom, so an overlap is drawn twice but right.
/// </summary>
internal sealed class Damage
{
    public const int MaxRects = 6;
    private readonly List<RectF> _rects = new(MaxRects + 1);

    public IReadOnlyList<RectF> Rects => _rects;

    public float Area
    {
        get
        {
            float a = 0;
            for (int i = 0; i < _rects.Count; i++) a += _rects[i].Width * _rects[i].Height;
            return a;
        }
    }

    public void Clear() => _rects.Clear();

    public void Add(RectF r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        _rects.Add(r);
        Settle();
    }

    /// <summary>Grows each rectangle out to whole pixels of a texture with <paramref name="scale"/> pixels a unit
    /// (so that what is cleared and what is drawn again cover the same pixels), inside the canvas.</summary>
    public void Snap(float scale, float width, float height)
    {
        var canvas = new RectF(0, 0, width, height);
        for (int i = 0; i < _rects.Count; i++)
        {
            var r = _rects[i];
            float x0 = MathF.Floor(r.X * scale) / scale, y0 = MathF.Floor(r.Y * scale) / scale;
            float x1 = MathF.Ceiling(r.Right * scale) / scale, y1 = MathF.Ceiling(r.Top * scale) / scale;
            _rects[i] = new RectF(x0, y0, x1 - x0, y1 - y0).Intersect(canvas);
        }
        _rects.RemoveAll(r => r.Width <= 0 || r.Height <= 0);
        Settle();
    }

    private void Settle()
    {
        while (true)
        {
            int a = -1, b = -1;
            float best = float.MaxValue;
            for (int i = 0; i < _rects.Count; i++)
            for (int j = i + 1; j < _rects.Count; j++)
            {
                var u = Union(_rects[i], _rects[j]);
                float growth = u.Width * u.Height - AreaOf(_rects[i]) - AreaOf(_rects[j]);
                // Overlapping rectangles are always joined; otherwise only to stay within the limit.
                if (_rects[i].Overlaps(_rects[j])) growth = float.MinValue;
                if (growth < best)
                {
                    best = growth;
                    a = i;
                    b = j;
                }
            }
            if (a < 0 || (best != float.MinValue && _rects.Count <= MaxRects)) return;
            _rects[a] = Union(_rects[a], _rects[b]);
            _rects.RemoveAt(b);
        }
    }

    private static float AreaOf(RectF r) => r.Width * r.Height;

    private static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Top, b.Top) - y0);
    }
}
