/*
 * Checks the shipped text tables, path file and fonts, mostly by loading them through
 * AssetFolder.Store and reading them with small parsers kept here. StringTableTests runs each
 * table through Parse, which fails on a repeated key, and compares the English file with what the
 * generator produces. PathFileTests walks the road JSON and holds each point to the 720 x 1280
 * canvas. The font tests work on raw bytes: GlyphIndex looks a code point up in the font's
 * character map, so that a character without a glyph is found without drawing anything.
 */
using System.Globalization;
using System.Text.Json;

namespace Tovarin.Assets.Tests;

public class StringTableTests
{
    /// <summary>The table's own reading rules: lines at LF, key before the first "=", value up to the second.</summary>
    private static Dictionary<string, string> Parse(string text)
    {
        // Ordinal comparison keeps keys that differ only in case apart.
        var dic = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Split('=');
            // A line without "=" splits into one part and is skipped, which covers the empty
            // string after a final LF. "Key=" gives two parts and is stored with an empty value.
            if (parts.Length < 2) continue;
            // Without this check the assignment below would silently keep the last of two entries.
            Assert.False(dic.ContainsKey(parts[0]), $"key {parts[0]} occurs twice");
            dic[parts[0]] = parts[1];
        }
        return dic;
    }

    private static Dictionary<string, string> Table()
    {
        var text = AssetFolder.Store.LoadText("LocalizedConfig/Text/English");
        Assert.NotNull(text);
        return Parse(text.Text);
    }

    [Fact]
    public void The_shipped_English_table_is_the_one_the_asset_generator_writes()
    {
        // Texts added to the file by hand would be dropped by the next run of the generator.
        var shipped = File.ReadAllText(Path.Combine(AssetFolder.Root, "LocalizedConfig", "Text", "English.txt"));
        var generated = Tovarin.AssetGen.Texts.EnglishFile();
        // Keys only the shipped file has are named first, because the full comparison below shows
        // just where two long strings part. That comparison also catches changed values, order and
        // keys missing from the file.
        var missing = Parse(shipped).Keys.Except(Parse(generated).Keys).ToList();
        Assert.True(missing.Count == 0, "in English.txt but not in tools/AssetGen/Texts.Table.cs: " + string.Join(", ", missing));
        Assert.Equal(generated, shipped);
    }

    [Fact]
    public void Every_skin_has_its_unlock_text_with_its_level()
    {
        var table = Table();
        for (int i = 0; i <= 12; i++)
        {
            Assert.True(table.TryGetValue("Skin" + i.ToString(CultureInfo.InvariantCulture), out var text), $"Skin{i} missing");
            // The level rises by five a skin: Skin0 must mention 5, Skin1 10 and Skin12 65.
            Assert.Contains((5 * (i + 1)).ToString(CultureInfo.InvariantCulture), text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_line_is_a_clean_entry()
    {
        var text = AssetFolder.Store.LoadText("LocalizedConfig/Text/English")!.Text;
        // Lines are split at LF alone, so a CR would stay at the end of the value.
        Assert.DoesNotContain('\r', text);
        foreach (var line in text.Split('\n').Where(l => l.Length > 0))
        {
            // exactly one "=", nothing dropped, no stray blanks that would end up in keys or values
            Assert.Equal(2, line.Split('=').Length);
            var (key, value) = (line.Split('=')[0], line.Split('=')[1]);
            Assert.Equal(key.Trim(), key);
            Assert.Equal(value.Trim(), value);
            Assert.NotEmpty(value);
        }
    }

    [Theory]
    [InlineData("FbFailVideo")]
    [InlineData("FbFailShare")]
    [InlineData("HelpTitle")]
    [InlineData("Help1")]
    [InlineData("PauseTitle")]
    [InlineData("ReviveTitle")]
    [InlineData("ShopTitle")]
    [InlineData("SkinsTitle")]
    [InlineData("LevelUpOkay")]
    [InlineData("CutTip")]
    public void Screen_texts_are_present(string key) => Assert.True(Table().ContainsKey(key), key);
}

public class PathFileTests
{
    [Fact]
    public void Road_holds_at_least_two_paths_of_points_on_the_canvas()
    {
        var text = AssetFolder.Store.LoadText("Config/Road");
        Assert.NotNull(text);
        using var doc = JsonDocument.Parse(text.Text);
        var paths = doc.RootElement.EnumerateArray().ToList();
        Assert.True(paths.Count >= 2);
        foreach (var path in paths)
        {
            var points = path.EnumerateArray().ToList();
            Assert.NotEmpty(points);
            foreach (var p in points)
            {
                float x = Number(p.GetProperty("x")), y = Number(p.GetProperty("y"));
                // The result is dropped on purpose: the call throws when z is absent or not a
                // number.
                Number(p.GetProperty("z"));
                Assert.InRange(x, 0, 720);
                Assert.InRange(y, 0, 1280);
            }
        }
        Assert.True(paths[0].GetArrayLength() >= 3, "the path mover's path should curve (three points or more)");
    }

    // a member holds a number or a string holding one; both read as a 32-bit float
    private static float Number(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? float.Parse(e.GetString()!, CultureInfo.InvariantCulture) : e.GetSingle();
}

public class FontTests
{
    [Theory]
    [InlineData("Display")]
    [InlineData("Bold")]
    public void Font_is_a_truetype_file_with_its_licence(string name)
    {
        var font = AssetFolder.Store.LoadFont("Fonts/" + name);
        Assert.NotNull(font);
        Assert.EndsWith(".ttf", font.Path, StringComparison.Ordinal);
        // The extension alone proves little: an OpenType font with CFF outlines starts with the
        // letters OTTO and fails here.
        var head = File.ReadAllBytes(font.Path).Take(4).ToArray();
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head); // TrueType outlines, which every text renderer reads
        var licence = Path.Combine(AssetFolder.Root, "Fonts", name + ".LICENSE.txt");
        Assert.Contains("Open Font License", File.ReadAllText(licence), StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>Every letter of every string table is drawn from the font itself, not from a missing-glyph box.</summary>
public class FontCoverageTests
{
    private static readonly string[] Tables = ["English", "German", "French", "Spanish", "BrazilianPortuguese", "Russian"];

    [Theory]
    [InlineData("Display")]
    [InlineData("Bold")]
    public void The_font_has_a_glyph_for_every_character_of_every_table(string font)
    {
        var data = File.ReadAllBytes(AssetFolder.Store.LoadFont("Fonts/" + font)!.Path);
        // Gaps are gathered over all tables, each once and in a fixed order, so one failure lists
        // them all.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        int checkedChars = 0;
        foreach (var table in Tables)
        {
            var text = AssetFolder.Store.LoadText("LocalizedConfig/Text/" + table);
            Assert.NotNull(text);
            foreach (var line in text.Text.Split('\n'))
            {
                // The value runs from the first "=" to the end of the line, so text after a second
                // "=" is checked too.
                int eq = line.IndexOf('=');
                if (eq < 0) continue;
                // Runes join surrogate pairs, so a character beyond U+FFFF is looked up as one
                // code point.
                foreach (var rune in line[(eq + 1)..].EnumerateRunes())
                {
                    if (rune.Value <= 32) continue;
                    checkedChars++;
                    if (GlyphIndex(data, rune.Value) == 0) missing.Add($"{table}: '{rune}' U+{rune.Value:X4}");
                }
            }
        }
        // Empty tables would leave nothing missing and pass; this count rules that out.
        Assert.True(checkedChars > 1000, "the tables were not read");
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    /// <summary>
    /// Proves the lookup in both directions, since one that never returned 0 would let the coverage
    /// test pass with any font.
    /// </summary>
    [Fact]
    public void The_glyph_lookup_finds_a_letter_and_misses_a_character_no_font_here_has()
    {
        var data = File.ReadAllBytes(AssetFolder.Store.LoadFont("Fonts/Bold")!.Path);
        Assert.NotEqual(0, GlyphIndex(data, 'A'));
        Assert.NotEqual(0, GlyphIndex(data, 'Ж'));
        Assert.Equal(0, GlyphIndex(data, 0x4E2D)); // a Chinese character
    }

    /// <summary>
    /// Font files store numbers high byte first: the bytes 1, 2 read as 258.
    /// </summary>
    private static int U16(byte[] d, int at) => d[at] << 8 | d[at + 1];

    /// <summary>
    /// The casts to long keep a first byte of 0x80 or more from turning the result negative.
    /// </summary>
    private static long U32(byte[] d, int at) => (long)d[at] << 24 | (long)d[at + 1] << 16 | (long)d[at + 2] << 8 | d[at + 3];

    /// <summary>The glyph of <paramref name="codepoint"/> in the font's Unicode character map (format 4), 0 when none.</summary>
    private static int GlyphIndex(byte[] d, int codepoint)
    {
        int tables = U16(d, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The table directory starts at byte 12 with 16 bytes a record: the tag comes first
            // and the table's offset in the file at byte 8.
            int rec = 12 + i * 16;
            if (d[rec] == 'c' && d[rec + 1] == 'm' && d[rec + 2] == 'a' && d[rec + 3] == 'p') cmap = (int)U32(d, rec + 8);
        }
        Assert.True(cmap >= 0, "the font has no character map");
        int subtables = U16(d, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            // Accepts the Windows Unicode map (3, 1) or a map of platform 0, in format 4 only. The
            // first match decides the result.
            if (!(platform == 3 && encoding == 1 || platform == 0) || U16(d, sub) != 4) continue;
            // The field holds twice the number of segments.
            int segments = U16(d, sub + 6) / 2;
            // Four parallel arrays of 16-bit entries follow, with two padding bytes after the
            // first. With three segments they start at sub + 14, 22, 28 and 34.
            int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, offsets = deltas + segments * 2;
            for (int s = 0; s < segments; s++)
            {
                int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
                // Segments are sorted by end code, so the first one ending at or after the code
                // point is the only candidate; a start above it means a gap.
                if (codepoint > end) continue;
                if (codepoint < start) return 0;
                int delta = U16(d, deltas + s * 2), offset = U16(d, offsets + s * 2);
                // The sum wraps at 16 bits, which lets a delta act as negative: 65 + 65508 = 65573
                // gives glyph 37.
                if (offset == 0) return (codepoint + delta) & 0xFFFF;
                // The offset counts from the position of its own entry in the array, not from the
                // start of the table.
                int glyph = U16(d, offsets + s * 2 + offset + (codepoint - start) * 2);
                // Glyph 0 means missing and must stay 0, so the delta is not added to it.
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        }
        Assert.Fail("the font has no Unicode map of format 4");
        return 0;
    }
}
