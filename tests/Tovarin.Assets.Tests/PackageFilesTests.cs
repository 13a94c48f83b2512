/*
 * Checks the packaging files against the project and against each other. The version in the
 * project file and the appid in package.sh are picked out by regular expressions and are what the
 * other files are compared with. The icon tests check the pixel sizes and share AssertIconShape,
 * which asks for alpha through a function so that a decoded PNG and a raw bitmap can be tested
 * alike.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tovarin.Assets.Tests;

/// <summary>
/// The files the packages are made of (tools/package/): one version and one application id across them, and
/// icons that are the sizes their names promise, with the icon's rounded corners see-through.
/// </summary>
public sealed partial class PackageFilesTests
{
    /// <summary>
    /// The repository's root, taken as the parent of the assets folder. Files is built from it and
    /// must stay below it.
    /// </summary>
    private static readonly string Root = Path.GetDirectoryName(AssetFolder.Root)!;
    private static readonly string Files = Path.Combine(Root, "tools", "package");

    private static string Read(params string[] parts) => File.ReadAllText(Path.Combine([Root, .. parts]));

    [Fact]
    public void EveryFileNamesTheGamesVersion()
    {
        var version = ProjectVersion().Match(Read("src", "Tovarin", "Tovarin.csproj")).Groups[1].Value;
        // Also catches a project file without a Version, since the group of a failed match is
        // empty.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        var metainfo = XDocument.Parse(Read("tools", "package", "org.example.tovarin.metainfo.xml"));
        var newest = metainfo.Descendants("release").First();
        Assert.Equal(version, (string?)newest.Attribute("version"));
        // The newest release comes first, as AppStream readers take it.
        var dates = metainfo.Descendants("release").Select(r => (string)r.Attribute("date")!).ToList();
        // Comparing as text gives the order in time only for dates written year first with fixed
        // widths. The sort is stable, so two releases of one day pass.
        Assert.Equal(dates.OrderByDescending(d => d, StringComparer.Ordinal), dates);

        var changelog = Read("tools", "package", "debian", "changelog");
        // The dash begins the package revision and also ends the version, so 1.2.30 does not pass
        // for 1.2.3.
        Assert.StartsWith($"tovarin ({version}-", changelog, StringComparison.Ordinal);
        Assert.Contains($"\"2048 TOVARIN {version}\"", Read("tools", "package", "tovarin.6").Split('\n')[0], StringComparison.Ordinal);
    }

    [Fact]
    public void TheApplicationIdTiesTheMetadataToTheDesktopEntry()
    {
        var appId = AppId().Match(Read("tools", "package.sh")).Groups[1].Value;
        // At least three parts with dots between: org.example.tovarin passes, example.tovarin does
        // not. An appid line that was not found fails here too.
        Assert.Matches(@"^[a-z0-9]+(\.[a-z0-9_]+){2,}$", appId);
        var metainfoFile = Path.Combine(Files, appId + ".metainfo.xml");
        Assert.True(File.Exists(metainfoFile), $"no {metainfoFile}");

        var metainfo = XDocument.Load(metainfoFile).Root!;
        Assert.Equal(appId, (string?)metainfo.Element("id"));
        Assert.Equal(appId + ".desktop", (string?)metainfo.Element("launchable"));

        // Split into lines so that the Exec check below compares a whole line and not a part of
        // one.
        var entry = Read("tools", "package", "tovarin.desktop").Split('\n');
        // Single makes the test fail when there is no Icon line or more than one.
        string icon = entry.Single(l => l.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..];
        Assert.Equal(icon, (string?)metainfo.Element("icon"));
        Assert.True(File.Exists(Path.Combine(Files, "icons", "hicolor", "512x512", "apps", icon + ".png")));
        // The launcher on the path is the one the entry and the metadata name.
        Assert.Contains("Exec=tovarin", entry);
        Assert.Equal("tovarin", (string?)metainfo.Element("provides")?.Element("binary"));
        // The store's pictures are the screens the repository keeps.
        var shots = metainfo.Descendants("image").Select(i => Path.GetFileName(new Uri(i.Value.Trim()).AbsolutePath)).ToList();
        // Assert.All passes on an empty list, so this must come first.
        Assert.NotEmpty(shots);
        Assert.All(shots, shot => Assert.True(File.Exists(Path.Combine(Root, "docs", "screens", shot)), $"no docs/screens/{shot}"));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(22)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void ThemeIconsAreTheSizeOfTheirFolder(int size)
    {
        var png = Picture.Load(Path.Combine(Files, "icons", "hicolor", $"{size}x{size}", "apps", "tovarin.png"));
        Assert.Equal((size, size), (png.Width, png.Height));
        AssertIconShape(size, (x, y) => png[x, y].A);
    }

    [Fact]
    public void TheWindowsIconHoldsEverySizeExplorerShows()
    {
        var ico = File.ReadAllBytes(Path.Combine(Files, "tovarin.ico"));
        // An icon file starts with three little-endian 16-bit numbers: 0, the type (1 for icons)
        // and the number of images. The 16-byte entries follow at offset 6.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, so 256 is written as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Checked before the slice, which would otherwise throw without naming the image.
            Assert.True(offset + length <= ico.Length, $"the {size} px image runs past the end of the file");
            var image = ico.AsSpan(offset, length);
            if (size == 256)
            {
                Assert.True(image.StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']), "the 256 px image is not a PNG");
            }
            else
            {
                // A bottom-up 32-bit bitmap, its height counting the AND mask's rows too.
                Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(image));
                Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(image[4..]));
                Assert.Equal(size * 2, BinaryPrimitives.ReadInt32LittleEndian(image[8..]));
                Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(image[14..]));
                // The header, four bytes a pixel, then the mask at one bit a pixel with rows
                // padded to 4 bytes. At 48 px a mask row is (48 + 31) / 32 * 4 = 8 bytes, so the
                // length is 40 + 9216 + 384 = 9640.
                Assert.Equal(40 + size * size * 4 + (size + 31) / 32 * 4 * size, length);
                // Copied to an array because a lambda cannot capture a span.
                var pixels = image[40..].ToArray();
                // Rows are stored from the bottom, so y = 0 reads the last one. Alpha is the
                // fourth byte of a pixel.
                AssertIconShape(size, (x, y) => pixels[((size - 1 - y) * size + x) * 4 + 3]);
            }
            sizes.Add(size);
        }
        // The first argument is the superset: the listed sizes must be there, and others may be.
        Assert.Subset(sizes.ToHashSet(), new HashSet<int> { 16, 24, 32, 48, 256 });
    }

    // The icon is a rounded square: its corners see-through (but for the edge's smoothing at 16 px), its middle
    // solid.
    private static void AssertIconShape(int size, Func<int, int, byte> alpha)
    {
        // Only two opposite corners are sampled, with alpha up to 32 of 255 let through.
        Assert.InRange(alpha(0, 0), 0, 32);
        Assert.InRange(alpha(size - 1, size - 1), 0, 32);
        Assert.Equal(255, alpha(size / 2, size / 2));
    }

    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex ProjectVersion();

    /// <summary>
    /// With (?m) the anchors match at line ends, so appid= must start a line and its value must
    /// fill the rest.
    /// </summary>
    [GeneratedRegex(@"(?m)^appid=(\S+)$")]
    private static partial Regex AppId();
}
