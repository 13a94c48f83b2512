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
/// size. Characters first met in a text are added by loading the atlases again, once per frame at most.
/// A missing or damaged file falls back to raylib's built-in font with one warning.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private static readonly int[] Sizes = [20, 36, 72, 144];
    // Besides Latin-1 (the Western European languages): the Russian alphabet and the French ligature, so that every
    // language is in the atlases from the first frame (a letter added later loads every atlas again, a visible pause).
    // Whole blocks would cost memory in every atlas for letters no text uses.
    private static readonly (int First, int Last)[] Ranges = [(32, 126), (160, 255), (0x152, 0x153), (0x401, 0x401), (0x410, 0x44F), (0x451, 0x451)];
    private static readonly int[] Extras =
        [0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2116,
         0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x266A, 0x00D7];
    private const int MaxCodepoints = 1024;

    private readonly byte[]? _data;
    private readonly FontAtlas?[] _atlases = new FontAtlas?[Sizes.Length];
    private readonly SortedSet<int> _codepoints = new();
    private bool _wanted;
    private readonly int _initial;

    public FontFace(string path, Log log)
    {
        Path = path;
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
    /// <summary>Changes whenever the atlases are loaded again (layouts measured with the old ones are stale).</summary>
    public int Version { get; private set; }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> from.</summary>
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
        return _atlases[tier] ??= Load(Sizes[tier]);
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

    public bool AllLoaded => Array.TrueForAll(_atlases, a => a != null);

    /// <summary>Loads the smallest size not loaded yet; false when every size is loaded.</summary>
    public bool PreloadNext()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (_atlases[i] != null) continue;
            _atlases[i] = Load(Sizes[i]);
            return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="codepoint"/> is in the atlases from the start (no reload when it first shows).</summary>
    public static bool InFirstAtlases(int codepoint) =>
        Ranges.Any(r => codepoint >= r.First && codepoint <= r.Last) || Array.IndexOf(Extras, codepoint) >= 0;

    /// <summary>Characters added after the start, each of which cost a reload of the atlases.</summary>
    public int AddedLater => _codepoints.Count - _initial;

    /// <summary>Characters were met that the next <see cref="Refresh"/> adds (texts drawn so far lack them).</summary>
    public bool HasWanted => _wanted;

    /// <summary>Loads the atlases again when new characters were met (between frames, before drawing).</summary>
    public void Refresh()
    {
        if (!_wanted) return;
        _wanted = false;
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] == null) continue;
            Unload(_atlases[i]!);
            _atlases[i] = Load(Sizes[i]);
        }
        Version++;
    }

    /// <summary>Atlases rasterised so far, first loads and reloads for new characters alike.</summary>
    public int PagesLoaded { get; private set; }

    private FontAtlas Load(int size)
    {
        PagesLoaded++;
        if (_data == null) return new FontAtlas(RL.GetFontDefault(), owned: false);
        var codepoints = _codepoints.ToArray();
        var font = RL.LoadFontFromMemory(".ttf", _data, size, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font)) return new FontAtlas(RL.GetFontDefault(), owned: false);
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        // Each atlas is drawn at most about twice smaller: leaning to the sharper mipmap keeps strokes solid.
        Rlgl.TextureParameters(font.Texture.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, -50);
        return new FontAtlas(font, owned: true);
    }

    private static void Unload(FontAtlas atlas)
    {
        if (atlas.Owned) RL.UnloadFont(atlas.Font);
    }

    public void Dispose()
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { } a) Unload(a);
            _atlases[i] = null;
        }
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
