/*
 * Checks the art as it lies on disk: sizes, transparency, borders, frame numbering and total
 * weight. Where a test goes by sprite name, the shared store in AssetFolder gives the sprite's
 * size and path, and Picture then decodes the file when pixels matter. The band tests open the
 * card files directly, boil each card's top area down to average colours or one lightness, and
 * compare cards within a skin.
 */
using System.Globalization;

namespace Tovarin.Assets.Tests;

/// <summary>
/// The sample points, the grid in Band and the window in Lightness are pixel positions on a 300 x
/// 400 face, so they must move with the art if that size changes.
/// </summary>
public class CardFaceTests
{
    /// <summary>
    /// The number before "-card" in the file names. With 14 skins and 11 values FaceNames gives 154
    /// faces, and the two single pictures make 156 cases.
    /// </summary>
    private static readonly int[] Skins = [100, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];
    /// <summary>
    /// Kept in ascending order, because the lightness test takes adjacent entries as neighbouring
    /// values.
    /// </summary>
    private static readonly int[] Values = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048];

    public static TheoryData<string> FaceNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in Skins)
            foreach (var v in Values)
                data.Add(string.Create(CultureInfo.InvariantCulture, $"GameSp/{s}-card{v}"));
        data.Add("GameSp/100-cardX");
        data.Add("GameSp/cardBack");
        return data;
    }

    [Theory]
    [MemberData(nameof(FaceNames))]
    public void Face_loads_at_twice_the_board_size_with_transparent_rounded_corners(string name)
    {
        var sprite = AssetFolder.Store.LoadSprite("Texture/" + name);
        Assert.NotNull(sprite);
        Assert.Equal((300, 400), (sprite.Width, sprite.Height));
        Assert.False(sprite.HasBorder);

        var png = Picture.Load(sprite.Path!);
        // The second and fourth points mirror the first and third, so both top corners are
        // covered, at the very edge and two pixels in.
        foreach (var (x, y) in new[] { (0, 0), (299, 0), (2, 2), (297, 2) })
            Assert.Equal(0, png[x, y].A);
        // the body is solid where the band and the big number sit, so covered cards do not show through
        foreach (var (x, y) in new[] { (150, 60), (20, 100), (150, 260), (280, 300) })
            Assert.Equal(255, png[x, y].A);
        // the rounded corner is antialiased: some pixel along the corner's diagonal is partly transparent
        Assert.Contains(Enumerable.Range(0, 30), i => png[8 + i, 5 + i].A is > 0 and < 255);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    public void Each_value_has_its_own_top_band(int skin)
    {
        // the band (what a covered card shows) must tell every value apart
        var bands = Values.Select(v => Band(Picture.Load(Path.Combine(AssetFolder.Root, "Texture", "GameSp", $"{skin}-card{v}.png")))).ToList();
        // Takes each pair once, 55 for the 11 values, since any two cards may lie on each other
        // and not just neighbours.
        for (int i = 0; i < bands.Count; i++)
            for (int j = i + 1; j < bands.Count; j++)
                Assert.True(Distance(bands[i], bands[j]) > 8, $"skin {skin}: bands of {Values[i]} and {Values[j]} look alike");
    }

    [Fact]
    public void Colour_blind_safe_skin_differs_in_lightness_between_neighbouring_values()
    {
        // neighbours in skin 0 alternate light and dark bands, so they differ without reading hue
        var light = Values.Select(v => Lightness(Picture.Load(Path.Combine(AssetFolder.Root, "Texture", "GameSp", $"0-card{v}.png")))).ToList();
        for (int i = 0; i + 1 < light.Count; i++)
            Assert.True(Math.Abs(light[i] - light[i + 1]) > 20, $"0-card{Values[i]} and 0-card{Values[i + 1]} have bands of like lightness");
    }

    /// <summary>
    /// Gives 120 numbers, three channel averages for each of 40 cells of 28 x 27 pixels, over x 10
    /// to 289 and y 10 to 117. Averaging by cell keeps the layout, so bands with the same colours
    /// in other places still differ.
    /// </summary>
    private static double[] Band(Picture png)
    {
        // average colour of a 10 x 4 grid over the top band
        var cells = new List<double>();
        for (int gy = 0; gy < 4; gy++)
            for (int gx = 0; gx < 10; gx++)
            {
                double r = 0, g = 0, b = 0;
                int n = 0;
                for (int y = 10 + gy * 27; y < 10 + (gy + 1) * 27; y++)
                    for (int x = 10 + gx * 28; x < 10 + (gx + 1) * 28; x++)
                    {
                        var p = png[x, y];
                        r += p.R; g += p.G; b += p.B; n++;
                    }
                cells.Add(r / n); cells.Add(g / n); cells.Add(b / n);
            }
        return cells.ToArray();
    }

    /// <summary>
    /// Root mean square difference, on the 0 to 255 scale of a channel whatever the number of
    /// cells. If 30 of the 120 numbers differ by 16 and the rest agree, it is sqrt(30 * 256 / 120)
    /// = 8, which just fails the test's limit.
    /// </summary>
    private static double Distance(double[] a, double[] b) =>
        Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum() / a.Length);

    private static double Lightness(Picture png)
    {
        // band background beside the symbol badge and the number
        double sum = 0;
        int n = 0;
        for (int y = 14; y < 26; y++)
            for (int x = 100; x < 270; x++)
            {
                var p = png[x, y];
                // The weights add up to 1, so the result stays within 0 to 255. Green counts most:
                // pure green gives about 182 and pure blue about 18.
                sum += 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;
                n++;
            }
        return sum / n;
    }
}

public class InterfaceArtTests
{
    [Theory]
    [InlineData("UI/musicOn")]
    [InlineData("UI/musicOff")]
    [InlineData("UI/musicOnSprite")]
    [InlineData("UI/musicOffSprite")]
    [InlineData("UI/appIcon")]
    [InlineData("UI/skinLock")]
    [InlineData("UI/skinNew")]
    [InlineData("UI/skinSelect")]
    [InlineData("UI/skinLocked")]
    [InlineData("UI/panel")]
    [InlineData("UI/levelBarFill")]
    [InlineData("UI/tensionBarFill")]
    [InlineData("UI/tensionFlame")]
    [InlineData("UI/feverFrame")]
    [InlineData("UI/dropTarget")]
    [InlineData("UI/cutTip")]
    [InlineData("UI/guideHand")]
    [InlineData("UI/discardZone")]
    [InlineData("UI/adBadge")]
    [InlineData("UI/btnClose")]
    [InlineData("Fx/spark")]
    [InlineData("Fx/star")]
    [InlineData("Fx/dust")]
    [InlineData("Fx/smoke")]
    [InlineData("Fx/confetti")]
    public void Named_sprite_loads_and_is_not_empty(string name)
    {
        var sprite = AssetFolder.Store.LoadSprite("Texture/" + name);
        Assert.NotNull(sprite);
        var png = Picture.Load(sprite.Path!);
        // The size the store reports must agree with the PNG's own.
        Assert.Equal((sprite.Width, sprite.Height), (png.Width, png.Height));
        int opaque = 0;
        // Every second pixel in both directions is a quarter of the picture, so more than 20 hits
        // stand for roughly 80 solid pixels.
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
                if (png[x, y].A > 128) opaque++;
        Assert.True(opaque > 20, $"{name} is (nearly) blank");
    }

    [Fact]
    public void Every_nine_slice_border_fits_its_picture()
    {
        var borders = Directory.GetFiles(Path.Combine(AssetFolder.Root, "Texture"), "*.border", SearchOption.AllDirectories);
        // Without this the loop would pass with nothing checked if no border file were found.
        Assert.NotEmpty(borders);
        foreach (var file in borders)
        {
            // Turns the file's path into the store's name for it: Texture/UI/panel.border becomes
            // Texture/UI/panel, with forward slashes on Windows as well.
            var name = Path.GetRelativePath(AssetFolder.Root, Path.ChangeExtension(file, null)).Replace('\\', '/');
            var sprite = AssetFolder.Store.LoadSprite(name);
            Assert.NotNull(sprite);
            Assert.True(sprite.HasBorder, $"{name}: border file not understood");
            var b = sprite.Border; // left, bottom, right, top
            // The strict comparison leaves at least one column to stretch: borders of 20 and 20
            // need a width of 41 or more.
            Assert.True(b.X + b.Z < sprite.Width, $"{name}: left + right borders leave no middle");
            Assert.True(b.Y + b.W < sprite.Height || (b.Y == 0 && b.W == 0), $"{name}: bottom + top borders leave no middle");
        }
    }

    [Theory]
    [InlineData("Anim/Flame", 8)]
    [InlineData("Anim/Burst", 8)]
    [InlineData("Anim/Coin", 6)]
    public void Frame_series_is_numbered_from_zero_with_one_size(string name, int frames)
    {
        var first = AssetFolder.Store.LoadSprite("Texture/" + name + "0");
        Assert.NotNull(first);
        for (int k = 1; k < frames; k++)
        {
            var frame = AssetFolder.Store.LoadSprite("Texture/" + name + k.ToString(CultureInfo.InvariantCulture));
            Assert.NotNull(frame);
            Assert.Equal((first.Width, first.Height), (frame.Width, frame.Height));
        }
        // The name after the last must be missing: Flame has 0 to 7, so Flame8 must not load.
        // Adding a frame therefore means raising the count above.
        Assert.Null(AssetFolder.Store.LoadSprite("Texture/" + name + frames.ToString(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Assets_stay_small()
    {
        long total = new DirectoryInfo(AssetFolder.Root).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        // The message divides in whole MiB and rounds down, so a total just over the limit is
        // reported as 40.
        Assert.True(total < 40L * 1024 * 1024, $"assets take {total / 1048576} MiB");
    }
}
