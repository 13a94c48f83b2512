/*
 * Puts the advert or games service into a mode where it cannot deliver, presses the button that
 * needs it, and reads the message box through Message. Each test also checks that no overlay
 * opened.
 */
using Tovarin.Engine.Ui;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

/// <summary>A press that a stand-in cannot answer says so in plain words instead of doing nothing.</summary>
public sealed class NothingToGiveTests
{
    /// <summary>
    /// Null when the box is missing, inactive or without a text, so the same helper proves both
    /// that a message shows and that it has gone.
    /// </summary>
    private static string? Message(BoardWorld w) =>
        w.World.Find("DebugMessageBox") is { ActiveSelf: true } box ? box.Find("Text")?.GetComponent<Text>()?.Content : null;

    [Theory]
    [InlineData(AdsMode.NoFill)]
    [InlineData(AdsMode.Fail)]
    public void The_shops_video_button_without_an_advert_to_show_says_there_is_none_and_pays_nothing(AdsMode ads)
    {
        using var w = new BoardWorld(preset: s => s.SetInt("isFirst", 1), ads: ads);
        w.Seconds(2);
        Node(w, "Canvas/ShopView").SetActive(true);
        w.Frame();
        // Read just before the tap, so the comparison at the end covers the press and the whole
        // life of the message.
        int points = w.Settings.GetInt("Point");
        Tap(w, "Canvas/ShopView/Bg/ChargeAdsButton");
        Assert.Equal("No video right now, try again soon", Message(w));
        Assert.Null(w.World.Find("SdkOverlay/Advert"));
        // Long enough to read, and gone again afterwards.
        w.Seconds(2);
        Assert.NotNull(Message(w));
        // Still up after two seconds and gone after three: the message must end in between.
        w.Seconds(1);
        Assert.Null(Message(w));
        Assert.Equal(points, w.Settings.GetInt("Point"));
    }

    [Fact]
    public void The_leaderboard_while_signed_out_says_so_and_opens_nothing()
    {
        using var w = new BoardWorld(preset: s => s.SetInt("isFirst", 1), showBoard: false, games: GamesServiceMode.Fail);
        w.Seconds(3);
        Tap(w, "Canvas/MainView/Btns/Leaderboard");
        Assert.Equal("Not signed in: no leaderboard yet", Message(w));
        Assert.Null(w.World.Find("SdkOverlay/Leaderboard"));
    }
}
