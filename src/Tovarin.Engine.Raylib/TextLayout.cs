using System.Text;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// A text broken into lines for one rectangle: wrapping at spaces when asked, explicit line breaks always, and
/// shrink-to-fit down to half the size. Measured in the text's own units with the atlas it will be drawn from.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Each line's characters, as a range of <see cref="Codepoints"/>.</summary>
    public readonly List<(int Start, int Length)> Lines = new();
    public readonly List<float> Widths = new();
    /// <summary>The text's characters (tabs as spaces, no carriage returns), reused from one making to the next so
    /// that a text that changes every second does not allocate.</summary>
    public int[] Codepoints { get; private set; } = new int[32];
    private int _count;
    public float Size;

    // What the layout was made from; a change of any of them makes it again.
    private string? _content;
    private float _fontSize, _width, _height, _lineSpacing;
    private bool _wrap, _shrink;
    private FontAtlas? _atlas;
    private int _version = -1;

    public bool Matches(Text t, float width, float height, FontAtlas atlas, int version) =>
        ReferenceEquals(_atlas, atlas) && _version == version && _fontSize == t.FontSize && _width == width &&
        _height == height && _wrap == t.Wrap && _shrink == t.ShrinkToFit && _lineSpacing == t.LineSpacing &&
        string.Equals(_content, t.Content, StringComparison.Ordinal);

    public void Make(Text t, float width, float height, FontAtlas atlas, int version)
    {
        _content = t.Content;
        _fontSize = t.FontSize;
        _width = width;
        _height = height;
        _wrap = t.Wrap;
        _shrink = t.ShrinkToFit;
        _lineSpacing = t.LineSpacing;
        _atlas = atlas;
        _version = version;

        ReadCodepoints(t.Content);
        float size = Math.Max(1, t.FontSize);
        if (!t.Wrap)
        {
            Break(atlas, size, float.PositiveInfinity);
            if (t.ShrinkToFit && width > 0)
            {
                float widest = Widest();
                if (widest > width)
                {
                    float fitted = Math.Max(size * width / widest, size / 2);
                    for (int i = 0; i < Widths.Count; i++) Widths[i] *= fitted / size;
                    size = fitted;
                }
            }
            Size = size;
            return;
        }

        float min = size / 2;
        while (true)
        {
            Break(atlas, size, width);
            bool fits = Widest() <= width + 0.01f && BlockHeight(size, t.LineSpacing, Lines.Count) <= height + 0.01f;
            if (!t.ShrinkToFit || fits || size <= min) break;
            size = Math.Max(min, size * 0.92f);
        }
        Size = size;
    }

    /// <summary>
    /// The first line counts its full size, each further one size times spacing: 3 lines at size 20
    /// and spacing 1.2 take 20 + 2 * 24 = 68.
    /// </summary>
    public static float BlockHeight(float size, float lineSpacing, int lines) =>
        lines == 0 ? 0 : size + (lines - 1) * size * lineSpacing;

    private float Widest()
    {
        float w = 0;
        foreach (var x in Widths) w = Math.Max(w, x);
        return w;
    }

    private void ReadCodepoints(string s)
    {
        _count = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            if (rune.Value == '\r') continue;
            if (_count == Codepoints.Length)
            {
                var grown = Codepoints;
                Array.Resize(ref grown, grown.Length * 2);
                Codepoints = grown;
            }
            Codepoints[_count++] = rune.Value == '\t' ? ' ' : rune.Value;
        }
    }

    private static float Measure(ReadOnlySpan<int> cps, FontAtlas atlas, float scale)
    {
        float w = 0;
        foreach (var c in cps) w += atlas.Advance(c);
        return w * scale;
    }

    /// <summary>Greedy line breaking at spaces; a word longer than the width gets a line of its own.</summary>
    private void Break(FontAtlas atlas, float size, float width)
    {
        Lines.Clear();
        Widths.Clear();
        float scale = size / atlas.BaseSize;
        int start = 0;
        for (int i = 0; i <= _count; i++)
        {
            if (i < _count && Codepoints[i] != '\n') continue;
            BreakParagraph(start, i, atlas, scale, width);
            start = i + 1;
        }
    }

    /// <summary>Breaks the characters [<paramref name="from"/>, <paramref name="to"/>) into lines.</summary>
    private void BreakParagraph(int from, int to, FontAtlas atlas, float scale, float width)
    {
        var cps = Codepoints;
        if (float.IsPositiveInfinity(width) || Measure(cps.AsSpan(from, to - from), atlas, scale) <= width)
        {
            Add(from, to, atlas, scale);
            return;
        }
        float space = atlas.Advance(' ') * scale;
        int lineStart = from, lineEnd = from; // [lineStart, lineEnd) holds whole words so far
        float lineWidth = 0;
        int i = from;
        while (i < to)
        {
            while (i < to && cps[i] == ' ') i++;
            int wordStart = i;
            while (i < to && cps[i] != ' ') i++;
            if (wordStart == i) break;
            float wordWidth = Measure(cps.AsSpan(wordStart, i - wordStart), atlas, scale);
            if (lineEnd == lineStart)
            {
                lineStart = wordStart;
                lineEnd = i;
                lineWidth = wordWidth;
            }
            else if (lineWidth + space + wordWidth <= width)
            {
                lineEnd = i;
                lineWidth += space + wordWidth;
            }
            else
            {
                Add(lineStart, lineEnd, atlas, scale);
                lineStart = wordStart;
                lineEnd = i;
                lineWidth = wordWidth;
            }
        }
        if (lineEnd > lineStart) Add(lineStart, lineEnd, atlas, scale);
    }

    private void Add(int from, int to, FontAtlas atlas, float scale)
    {
        Lines.Add((from, to - from));
        Widths.Add(Measure(Codepoints.AsSpan(from, to - from), atlas, scale));
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (start, length) in Lines)
        {
            if (sb.Length > 0) sb.Append('\n');
            for (int i = start; i < start + length; i++) sb.Append(char.ConvertFromUtf32(Codepoints[i]));
        }
        return sb.ToString();
    }
}
