/*
 * Checks how the video advert helper turns a show result into a log line, a payment and a
 * cooldown, and when a video interstitial may be skipped or closed. The first test calls the two
 * result handlers directly; the second plays an advert in an AdsWorld and taps its buttons.
 */
using Tovarin.Engine.Logging;
using Tovarin.Platform.Ads;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Services;

public sealed class VideoAdsHelperTests
{
    /// <summary>
    /// Keeps just the result lines of one level, so other log output cannot upset the exact
    /// comparisons.
    /// </summary>
    private static IEnumerable<string> Results(AdsWorld w, LogLevel level) =>
        w.Lines(level).Where(l => l.StartsWith("The ad", StringComparison.Ordinal));

    [Theory]
    [InlineData(ShowResult.Failed, LogLevel.Error, "The ad failed to be shown.")]
    [InlineData(ShowResult.Skipped, LogLevel.Info, "The ad was skipped before reaching the end.")]
    [InlineData(ShowResult.Finished, LogLevel.Info, "The ad was successfully shown.")]
    public void Only_a_finished_rewarded_video_pays_and_a_video_interstitial_never_does(ShowResult result, LogLevel level, string line)
    {
        using var w = new AdsWorld();
        bool pays = result == ShowResult.Finished;
        // The interstitial's handler goes first because it must leave wallet and button untouched;
        // the rewarded handler then adds a second, equal line and, for Finished, takes the points
        // from 300 to 320.
        w.Video.HandleVideoShowResult(result);
        Assert.Equal([line], Results(w, level));
        Assert.Equal(300, w.Points);
        Assert.True(w.ChargeButton!.Interactable);

        w.Video.HandleShowResult(result);
        Assert.Equal([line, line], Results(w, level));
        Assert.Equal(pays ? 320 : 300, w.Points);
        Assert.Equal(pays ? "Point +20" : null, w.Message);
        // A payment starts the cooldown, so the button is locked exactly when points were paid.
        Assert.Equal(!pays, w.ChargeButton!.Interactable);
        Assert.Equal(!pays, w.Front.rewardButtonAvailable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_interstitial_may_be_skipped_after_three_seconds_and_closed_at_its_end(bool skip)
    {
        using var w = new AdsWorld();
        w.Seconds(1.2);
        w.Video.ShowVideoAdsVideo();
        w.Frame();
        Assert.Equal(AdvertKind.VideoInterstitial, w.Advert!.Kind);
        Assert.False(w.World.Find("SdkOverlay/Advert/Close")!.ActiveSelf);

        w.Seconds(1);
        // One second in, the skip is still refused, and the label shows the 3 - 1 = 2 seconds
        // left.
        w.Tap("SdkOverlay/Advert/Skip");
        w.Frames(2);
        Assert.NotNull(w.Advert);
        Assert.Equal("Skip in 2", w.World.Find("SdkOverlay/Advert/Skip/Text")!.GetComponent<Tovarin.Engine.Ui.Text>()!.Content);

        if (skip)
        {
            w.Seconds(2);
            w.Tap("SdkOverlay/Advert/Skip");
        }
        else
        {
            // About 5.9 seconds in, the video is still running; 2.1 seconds later it has ended,
            // and Close has taken the place of Skip.
            w.Seconds(4.9);
            Assert.False(w.World.Find("SdkOverlay/Advert/Close")!.ActiveSelf);
            w.Seconds(2.1);
            Assert.True(w.World.Find("SdkOverlay/Advert/Close")!.ActiveSelf);
            Assert.False(w.World.Find("SdkOverlay/Advert/Skip")!.ActiveSelf);
            w.Tap("SdkOverlay/Advert/Close");
        }
        w.Frame();
        Assert.Null(w.Advert);
        Assert.Contains(skip ? "The ad was skipped before reaching the end." : "The ad was successfully shown.", w.AllLines);
        Assert.Equal(300, w.Points);
    }
}
