using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;
using Tovarin.Host;
using Xunit;

namespace Tovarin.Tests.Host;

public sealed class WindowMemoryTests
{
    private static readonly ScreenRect Primary = new(0, 0, 1920, 1080);
    // A second screen to the left of the primary one, a little higher.
    private static readonly ScreenRect Left = new(-1280, -200, 1280, 1024);

    private static HeadlessBackend Desktop(params ScreenRect[] screens) => new()
    {
        Placement = new WindowPlacement(new ScreenRect(690, 60, 540, 960), false),
        Screens = screens,
    };

    [Theory]
    // Where the last run left it, when a screen shows it.
    [InlineData("100,50,600,900,0", false, "100,50,600,900,0")]
    [InlineData("100,50,600,900,1", false, "100,50,600,900,1")]
    // On the second screen, with negative coordinates.
    [InlineData("-1000,-100,540,960,0", false, "-1000,-100,540,960,0")]
    // Partly off the edge, but enough of it shows to grab it.
    [InlineData("1800,500,540,960,0", false, "1800,500,540,960,0")]
    // Off every screen (the second one is gone, or too little of it would show): centred on the primary one.
    [InlineData("5000,4000,540,960,0", false, "690,60,540,960,0")]
    [InlineData("1900,500,540,960,0", false, "690,60,540,960,0")]
    [InlineData("-3000,10,500,800,1", false, "710,140,500,800,1")]
    // Larger than its screen: cut to the screen; smaller than the game allows: raised to the minimum.
    [InlineData("0,0,3000,3000,0", false, "0,0,1920,1080,0")]
    [InlineData("200,100,100,100,0", false, "200,100,360,640,0")]
    // The command line gave a size: only the position is taken, and full screen is left.
    [InlineData("100,50,600,900,1", true, "100,50,540,960,0")]
    public void A_saved_window_comes_back_where_a_screen_shows_it_else_centred(string saved, bool sizeGiven, string expected)
    {
        using var backend = Desktop(Primary, Left);
        WindowMemory.Restore(backend, WindowMemory.Parse(saved), sizeGiven, 360, 640);
        Assert.Equal(expected, WindowMemory.Format(backend.Placement!.Value));
    }

    [Theory]
    [InlineData("")]
    [InlineData("junk")]
    [InlineData("1,2,3,4")]
    [InlineData("1,2,0,4,0")]
    [InlineData("1,2,3,4,2")]
    [InlineData("1.5,2,3,4,0")]
    public void A_value_that_cannot_be_read_is_logged_and_leaves_the_window_as_it_opened(string stored)
    {
        var settings = new SettingsStore();
        settings.SetString(WindowMemory.Key, stored);
        var log = new Log();
        using var backend = Desktop(Primary);
        var before = backend.Placement;
        WindowMemory.Restore(backend, WindowMemory.Load(settings, log), false, 360, 640);
        Assert.Equal(before, backend.Placement);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(WindowMemory.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_is_stored_at_the_end_and_a_run_without_a_window_keeps_the_stored_one()
    {
        var settings = new SettingsStore();
        using (var window = Desktop(Primary))
        {
            window.Place(new WindowPlacement(new ScreenRect(10, 20, 700, 1000), true));
            WindowMemory.Save(window, settings);
        }
        Assert.Equal("10,20,700,1000,1", settings.GetString(WindowMemory.Key));

        using var headless = new HeadlessBackend();
        WindowMemory.Restore(headless, WindowMemory.Load(settings, new Log()), false, 360, 640);
        WindowMemory.Save(headless, settings);
        Assert.Null(headless.Placement);
        Assert.Equal("10,20,700,1000,1", settings.GetString(WindowMemory.Key));
    }
}
