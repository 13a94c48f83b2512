using System.Buffers.Binary;
using Raylib_cs;
using Tovarin.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib;

/// <summary>One font atlas of a face at one pixel size, with what layout needs to measure without native calls.</summary>
internal sealed unsafe class FontAtlas
{
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;

    public FontAtlas(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        for (int i = 0; i < font.GlyphCount; i++) _index[font.Glyphs[i].Value] = i;
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
        // Cap height and baseline of 'H' as fractions of the size: texts are centred on their capitals.
        if (_index.TryGetValue('H', out var h))
        {
            CapTop = font.Glyphs[h].OffsetY / (float)font.BaseSize;
            Baseline = (font.Glyphs[h].OffsetY + font.Recs[h].Height) / font.BaseSize;
        }
        else
        {
            CapTop = 0.2f;
            Baseline = 0.8f;
        }
    }

    public Font Font { get; }
    public bool Owned { get; }
    public int BaseSize => Font.BaseSize;
    public float CapTop { get; }
    public float Baseline { get; }

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>Advance of one character at the atlas's own size, as raylib steps it when drawing.</summary>
    public float Advance(int codepoint)
    {
        int i = _index.TryGetValue(codepoint, out var hit) ? hit : _fallback;
        int adv = Font.Glyphs[i].AdvanceX;
        return adv != 0 ? adv : Font.Recs[i].Width;
    }
}

/// <summary>
/// A TTF face loaded as bitmap atlases at a few sizes (with mipmaps and trilinear filtering), each drawn from the
/// nearest size above the text's pixel size, so text stays crisp from small labels to large titles at any window
/// size. The atlases are rasterised on the load worker (no frame waits for it unless it draws a size not ready yet);
/// only their textures are made on the drawing thread. Characters first met in a text are added by rasterising the
/// atlases again; a size drawn before its new atlas is ready waits for it. A missing or damaged file falls back to
/// raylib's built-in font with one warning.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private static readonly int[] Sizes = [20, 36, 72, 144];
    // Besides Latin-1 (the Western European languages): the Russian alphabet and the French ligature, so that every
    // language is in the atlases from the first frame (a letter added later rasterises every atlas again).
    // Whole blocks would cost memory in every atlas for letters no text uses.
    private static readonly (int First, int Last)[] Ranges = [(32, 126), (160, 255), (0x152, 0x153), (0x401, 0x401), (0x410, 0x44F), (0x451, 0x451)];
    private static readonly int[] Extras =
        [0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2116,
         0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x266A, 0x00D7];
    private const int MaxCodepoints = 1024;
    /// <summary>How far past its size the second largest atlas is drawn while the largest is not made: the largest
    /// (a fifth of a face's memory per size below it, four times) is made only for a large window or a text drawn
    /// larger than this, not for a text that a scale tween takes a little past the second largest for a moment.</summary>
    private const float SecondReach = 1.2f;

    private readonly byte[]? _data;
    private readonly LoadWorker? _worker;
    private readonly Log _log;
    private readonly FontAtlas?[] _atlases = new FontAtlas?[Sizes.Length];
    // The character set each atlas was rasterised with, and the rasterisation under way for each size.
    private readonly int[] _atlasGeneration = new int[Sizes.Length];
    private readonly Task<GlyphAtlas?>?[] _pending = new Task<GlyphAtlas?>?[Sizes.Length];
    private readonly SortedSet<int> _codepoints = new();
    private int _generation;
    private bool _wanted;
    private readonly int _initial;

    /// <param name="worker">Where atlases are rasterised; without one, on the calling thread when first needed.</param>
    public FontFace(string path, Log log, LoadWorker? worker = null)
    {
        Path = path;
        _log = log;
        _worker = worker;
        foreach (var (first, last) in Ranges)
            for (int c = first; c <= last; c++) _codepoints.Add(c);
        foreach (var c in Extras) _codepoints.Add(c);
        _initial = _codepoints.Count;

        if (!File.Exists(path))
        {
            log.Warning($"font file missing: {path} (the built-in font is used)");
            return;
        }
        try
        {
            var data = File.ReadAllBytes(path);
            if (TrueType.LooksValid(data)) _data = data;
            else log.Warning($"font file is damaged: {path} (the built-in font is used)");
        }
        catch (IOException e)
        {
            log.Warning($"font file cannot be read: {path}: {e.Message} (the built-in font is used)");
        }
    }

    public string Path { get; }
    public bool IsBuiltIn => _data == null;
    /// <summary>Changes whenever an atlas is replaced (layouts measured with the old ones are stale).</summary>
    public int Version { get; private set; }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> from; waits for it if it is not ready.</summary>
    public FontAtlas AtlasFor(float pixelSize)
    {
        int tier = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.95f)
            {
                tier = i;
                break;
            }
        }
        if (_data == null) return _atlases[tier] ??= new FontAtlas(RL.GetFontDefault(), owned: false);
        int top = Sizes.Length - 1;
        if (tier == top && !_topWanted && pixelSize <= Sizes[top - 1] * SecondReach) tier = top - 1;
        if (tier == top) _topWanted = true;
        while (_atlases[tier] == null || _atlasGeneration[tier] != _generation)
        {
            Request(tier);
            Install(tier, _pending[tier]!);
        }
        return _atlases[tier]!;
    }

    /// <summary>Notes characters the atlases lack; they are added by <see cref="Refresh"/>.</summary>
    public void Want(ReadOnlySpan<int> codepoints, FontAtlas atlas)
    {
        if (_data == null) return;
        foreach (var c in codepoints)
        {
            if (c <= 32 || atlas.Has(c) || _codepoints.Contains(c) || _codepoints.Count >= MaxCodepoints) continue;
            _codepoints.Add(c);
            _wanted = true;
        }
    }

    // The largest size is to be made (a large window, or a text drawn larger than the second largest reaches).
    private bool _topWanted;

    /// <summary>Every size wanted is made with the current characters.</summary>
    public bool AllLoaded
    {
        get
        {
            if (_data == null) return true;
            for (int i = 0; i < Sizes.Length; i++)
                if (Wanted(i) && (_atlases[i] == null || _atlasGeneration[i] != _generation)) return false;
            return true;
        }
    }

    private bool Wanted(int tier) => tier < Sizes.Length - 1 || _topWanted;

    /// <summary>Starts rasterising every size not made yet (on the worker): the largest only when
    /// <paramref name="large"/> (the window draws the canvas larger than its size, so that large texts need it).</summary>
    public void StartAll(bool large = true)
    {
        if (_data == null) return;
        if (large) _topWanted = true;
        for (int i = 0; i < Sizes.Length; i++)
            if (Wanted(i) && (_atlases[i] == null || _atlasGeneration[i] != _generation)) Request(i);
    }

    /// <summary>Makes the texture of one rasterised size if one is ready; false when none was.</summary>
    public bool InstallOne()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (_pending[i] is { IsCompleted: true } done)
            {
                Install(i, done);
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether <paramref name="codepoint"/> is in the atlases from the start (no reload when it first shows).</summary>
    public static bool InFirstAtlases(int codepoint) =>
        Ranges.Any(r => codepoint >= r.First && codepoint <= r.Last) || Array.IndexOf(Extras, codepoint) >= 0;

    /// <summary>Characters added after the start, each of which cost a reload of the atlases.</summary>
    public int AddedLater => _codepoints.Count - _initial;

    /// <summary>Characters were met that texts drawn so far lack: the next <see cref="Refresh"/> adds them, and frames
    /// are drawn again until every atlas has them.</summary>
    public bool HasWanted
    {
        get
        {
            if (_wanted) return true;
            for (int i = 0; i < Sizes.Length; i++)
                if (_atlases[i] != null && _atlasGeneration[i] != _generation) return true;
            return false;
        }
    }

    /// <summary>Between frames, before drawing: starts rasterising the atlases again when new characters were met,
    /// and makes the texture of one that is ready.</summary>
    public void Refresh()
    {
        if (_data == null) return;
        if (_wanted)
        {
            _wanted = false;
            _generation++;
            for (int i = 0; i < Sizes.Length; i++)
                if (_atlases[i] != null || _pending[i] != null) Request(i);
        }
        InstallOne();
    }

    /// <summary>Atlases rasterised so far, first loads and reloads for new characters alike.</summary>
    public int PagesLoaded { get; private set; }

    /// <summary>Starts rasterising <paramref name="tier"/> with the current characters unless that is under way.</summary>
    private void Request(int tier)
    {
        if (_pending[tier] != null) return;
        PagesLoaded++;
        var data = _data!;
        int size = Sizes[tier], generation = _generation;
        var codepoints = _codepoints.ToArray();
        _pending[tier] = _worker != null
            ? _worker.Start(() => GlyphAtlas.Rasterise(data, size, codepoints, generation))
            : Task.FromResult(GlyphAtlas.Rasterise(data, size, codepoints, generation));
    }

    /// <summary>Makes the texture of a finished rasterisation (waiting for it); one for an older character set is
    /// dropped and the size asked for again.</summary>
    private void Install(int tier, Task<GlyphAtlas?> task)
    {
        GlyphAtlas? glyphs;
        // Rasterised here if the worker has not come to it yet: the frame needs it now.
        _worker?.RunNowIfQueued(task);
        try
        {
            glyphs = task.Result;
        }
        catch (AggregateException e)
        {
            _log.Warning($"font could not be rasterised: {Path} at {Sizes[tier]} px: {e.InnerException?.Message} (the built-in font is used)");
            glyphs = null;
        }
        _pending[tier] = null;
        if (glyphs != null && glyphs.Generation != _generation)
        {
            glyphs.Dispose();
            Request(tier);
            return;
        }
        var atlas = glyphs?.ToAtlas() is { } font ? new FontAtlas(font, owned: true) : new FontAtlas(RL.GetFontDefault(), owned: false);
        if (_atlases[tier] is { } old)
        {
            Unload(old);
            Version++;
        }
        _atlases[tier] = atlas;
        _atlasGeneration[tier] = _generation;
    }

    private static void Unload(FontAtlas atlas)
    {
        if (atlas.Owned) RL.UnloadFont(atlas.Font);
    }

    /// <summary>Frees the atlases; call after the worker has stopped (it may still hold a rasterisation).</summary>
    public void Dispose()
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_pending[i] is { IsCompletedSuccessfully: true } done) done.Result?.Dispose();
            _pending[i] = null;
            if (_atlases[i] is { } a) Unload(a);
            _atlases[i] = null;
        }
    }
}

/// <summary>
/// A face's glyphs at one size, rasterised and packed into an atlas picture with its mipmaps: all of it without GL
/// state, so on a worker thread. The glyphs' own pictures are freed once packed (raylib would keep them for drawing
/// text into pictures, which nothing here does), and the atlas is packed in shelves to its height rather than to a
/// power of two square: several times less memory than raylib's own atlas.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Empty pixels around each glyph: the mipmaps (drawn down to half size) do not bleed one into the next.</summary>
    public const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private GlyphAtlas(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size, int generation)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        Count = count;
        Size = size;
        Generation = generation;
    }

    public int Count { get; }
    public int Size { get; }
    public int Generation { get; }
    public int Width => _atlas.Width;
    public int Height => _atlas.Height;

    public static GlyphAtlas? Rasterise(byte[] data, int size, int[] codepoints, int generation)
    {
        int n = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, size, cp, n, FontType.Default);
        if (glyphs == null) return null;

        // Tallest first, in shelves as wide as the atlas: little is left empty.
        var heights = new int[n];
        long area = 0;
        int widest = 0;
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            heights[i] = img.Height;
            area += (long)(img.Width + 2 * Padding) * (img.Height + 2 * Padding);
            widest = Math.Max(widest, img.Width + 2 * Padding);
        }
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));
        int width = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.15f) / 4) * 4);

        var recs = (Rectangle*)RL.MemAlloc((uint)(n * sizeof(Rectangle)));
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var img = glyphs[i].Image;
            int w = img.Width + 2 * Padding, h = img.Height + 2 * Padding;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, img.Width, img.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = Math.Max(1, y + shelf);

        // Grey and alpha as raylib's own atlases: white everywhere, the coverage in alpha.
        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++) pixels[2 * p] = 255;
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data != null && img.Format == PixelFormat.UncompressedGrayscale)
            {
                var src = (byte*)img.Data;
                int rx = (int)recs[i].X, ry = (int)recs[i].Y;
                for (int row = 0; row < img.Height; row++)
                {
                    byte* to = pixels + ((ry + row) * width + rx) * 2 + 1;
                    byte* from = src + row * img.Width;
                    for (int col = 0; col < img.Width; col++) to[2 * col] = from[col];
                }
            }
            RL.UnloadImage(img);
            glyphs[i].Image = default;
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        RL.ImageMipmaps(&atlas);
        return new GlyphAtlas(glyphs, recs, atlas, n, size, generation);
    }

    /// <summary>The font, its texture made (on the drawing thread); null when the texture could not be made. The
    /// glyphs and their rectangles pass to the font (freed with it); the picture is freed here.</summary>
    public Font? ToAtlas()
    {
        var texture = RL.LoadTextureFromImage(_atlas);
        RL.UnloadImage(_atlas);
        _atlas = default;
        if (!RL.IsTextureValid(texture))
        {
            Dispose();
            return null;
        }
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Each atlas is drawn at most about twice smaller: leaning to the sharper mipmap keeps strokes solid.
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, -50);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _recs = null;
        _glyphs = null;
        return font;
    }

    public void Dispose()
    {
        if (_atlas.Data != null) RL.UnloadImage(_atlas);
        _atlas = default;
        if (_glyphs != null) RL.UnloadFontData(_glyphs, Count);
        _glyphs = null;
        if (_recs != null) RL.MemFree(_recs);
        _recs = null;
    }
}

/// <summary>
/// A sanity check of a TrueType/OpenType file before it reaches the native rasteriser, which crashes the process on
/// garbage: the table directory must fit in the file and hold the tables a font needs.
/// </summary>
internal static class TrueType
{
    public static bool LooksValid(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        bool outlines = version is 0x00010000 or 0x74727565; // 1.0 or 'true'
        bool cff = version == 0x4F54544F;                      // 'OTTO'
        if (!outlines && !cff) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length) return false;

        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) return false;
            found.Add(tag);
        }
        string[] needed = cff ? ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "] : ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
        return needed.All(found.Contains);
    }
}
