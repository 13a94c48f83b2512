using Tovarin.Engine.Raylib.Tests.Support;
using Face = Tovarin.Engine.Raylib.FontFace;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>Atlases rasterised on the load worker: a size asked for before it is ready is waited for, and a character
/// met later is in every atlas drawn after it, with the layouts measured again.</summary>
[Collection(DesktopCollection.Name)]
public sealed class FontAtlasTests(Desktop desktop)
{
    private const int Omega = 0x3A9;

    [Theory]
    [InlineData(14)]
    [InlineData(40)]
    [InlineData(120)]
    public void A_size_drawn_before_its_atlas_is_ready_waits_for_it_and_a_later_character_joins_every_atlas(float pixels)
    {
        desktop.RequireDisplay();
        // The window gives the GL context that the textures need.
        using var run = new WindowRun();
        using var worker = new LoadWorker();
        using var face = new Face(Path.Combine(WindowRun.AssetsRoot, "Fonts", "Bold.ttf"), run.Log);
        using var queued = new Face(Path.Combine(WindowRun.AssetsRoot, "Fonts", "Bold.ttf"), run.Log, worker);
        foreach (var f in new[] { face, queued })
        {
            f.StartAll();
            var atlas = f.AtlasFor(pixels);
            Assert.True(atlas.Owned && atlas.Has('H') && atlas.Has(0x416) && !atlas.Has(Omega), "the first atlas is not the face's own");
            Assert.True(atlas.Advance('W') > atlas.Advance('i'), "the glyphs' metrics are lost");

            int version = f.Version;
            f.Want([Omega], atlas);
            Assert.True(f.HasWanted);
            f.Refresh();
            var again = f.AtlasFor(pixels);
            Assert.True(again.Has(Omega) && again.Has('H'), "the character met later is not in the atlas drawn next");
            Assert.NotEqual(version, f.Version);
            Assert.True(f.AtlasFor(pixels * 4).Has(Omega), "another size lacks the character");
            while (!f.AllLoaded)
            {
                f.StartAll();
                f.InstallOne();
            }
            Assert.False(f.HasWanted, "frames would be drawn again for ever");
        }
        Assert.Equal(face.AtlasFor(pixels).Advance('W'), queued.AtlasFor(pixels).Advance('W'));
    }

    [Fact]
    public void The_largest_atlas_is_made_for_a_large_window_or_a_text_past_the_second_largest_s_reach()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        using var worker = new LoadWorker();
        using var small = new Face(Path.Combine(WindowRun.AssetsRoot, "Fonts", "Display.ttf"), run.Log, worker);
        small.StartAll(large: false);
        while (!small.AllLoaded) small.InstallOne();
        int made = small.PagesLoaded;
        // A text a scale tween takes a little past 72 px is drawn from the 72 px atlas, nothing more is made.
        Assert.Equal(72, small.AtlasFor(84).BaseSize);
        Assert.Equal(made, small.PagesLoaded);
        Assert.Equal(144, small.AtlasFor(100).BaseSize);
        Assert.Equal(made + 1, small.PagesLoaded);
        // Once made, it draws what it is nearest to.
        Assert.Equal(144, small.AtlasFor(84).BaseSize);

        using var large = new Face(Path.Combine(WindowRun.AssetsRoot, "Fonts", "Display.ttf"), run.Log, worker);
        large.StartAll(large: true);
        while (!large.AllLoaded) large.InstallOne();
        Assert.Equal(made + 1, large.PagesLoaded);
        Assert.Equal(144, large.AtlasFor(84).BaseSize);
    }
}
