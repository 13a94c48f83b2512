/*
 * Checks the text assets: the English string table, the path points in the road file and the fonts
 * with their licences. The string table tests read the text through Parse, which mirrors the
 * table's reading rules, or split the raw lines where Parse would hide a flaw. The other two
 * classes stand alone and share just the resource store.
 */
using System.Globalization;
using System.Text.Json;

namespace Tovarin.Assets.Tests;

public class StringTableTests
{
    /// <summary>The table's own reading rules: lines at LF, key before the first "=", value up to the second.</summary>
    private static Dictionary<string, string> Parse(string text)
    {
        var dic = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Split('=');
            // Skips lines without "=", including the empty piece after a final line feed.
            if (parts.Length < 2) continue;
            // A repeated key fails the test here instead of silently replacing the earlier value.
            Assert.False(dic.ContainsKey(parts[0]), $"key {parts[0]} occurs twice");
            // Text after a second "=" is dropped: "A=b=c" stores "b" under "A".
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
    public void Every_skin_has_its_unlock_text_with_its_level()
    {
        var table = Table();
        for (int i = 0; i <= 12; i++)
        {
            Assert.True(table.TryGetValue("Skin" + i.ToString(CultureInfo.InvariantCulture), out var text), $"Skin{i} missing");
            // The level is 5 * (i + 1), from 5 for Skin0 to 65 for Skin12, so a change to the
            // unlock levels has to be made here and in the texts.
            Assert.Contains((5 * (i + 1)).ToString(CultureInfo.InvariantCulture), text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_line_is_a_clean_entry()
    {
        var text = AssetFolder.Store.LoadText("LocalizedConfig/Text/English")!.Text;
        // Lines are split at the line feed alone, so Windows line endings would leave a carriage
        // return at the end of each value.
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
        // The elements read from the document are valid until it is disposed, so all reading stays
        // within this method.
        using var doc = JsonDocument.Parse(text.Text);
        // Expects an array of paths, each an array of point objects; another shape throws and
        // fails the test.
        var paths = doc.RootElement.EnumerateArray().ToList();
        Assert.True(paths.Count >= 2);
        foreach (var path in paths)
        {
            var points = path.EnumerateArray().ToList();
            Assert.NotEmpty(points);
            foreach (var p in points)
            {
                float x = Number(p.GetProperty("x")), y = Number(p.GetProperty("y"));
                // The value has no range to meet, but the call still fails if "z" is missing or is
                // not a number.
                Number(p.GetProperty("z"));
                // Both ends count as on the canvas, which is 720 wide and 1280 high.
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
        // The extension alone proves little: an OpenType font with CFF outlines begins with "OTTO"
        // and would fail below even if it were named .ttf.
        var head = File.ReadAllBytes(font.Path).Take(4).ToArray();
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head); // TrueType outlines, which every text renderer reads
        // Each font needs a licence file of its own, such as "Display.LICENSE.txt"; if it is
        // missing, reading it throws and the test fails.
        var licence = Path.Combine(AssetFolder.Root, "Fonts", name + ".LICENSE.txt");
        Assert.Contains("Open Font License", File.ReadAllText(licence), StringComparison.OrdinalIgnoreCase);
    }
}
