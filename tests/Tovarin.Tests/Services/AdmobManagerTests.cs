/*
 * Exercises the mobile-ads network (Admob) and the video network (Video) side by side: loading,
 * showing, paying rewards and loading again. Each test builds its own AdsWorld and steps frames,
 * because load answers arrive about a second of world time after the request. It then asks a
 * manager to show an advert and reads the outcome from the advert on screen, the points and the
 * log. Points start at 300, so 320 means exactly one reward was paid.
 */
using Tovarin.Engine.Logging;
using Tovarin.Platform.Ads;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Services;

public sealed class AdmobManagerTests
{
    /// <summary>
    /// Only Fill may leave anything loaded; the two failing modes differ just in the message that
    /// the rewarded advert logs.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Fill, "HandleRewardedAdLoaded event received")]
    [InlineData(AdsMode.NoFill, "HandleRewardedAdFailedToLoad event received with message: No fill.")]
    [InlineData(AdsMode.Fail, "HandleRewardedAdFailedToLoad event received with message: Network error.")]
    public void Both_networks_answer_their_loads_about_a_second_after_start(AdsMode mode, string line)
    {
        using var w = new AdsWorld(mode);
        bool fill = mode == AdsMode.Fill;
        // Fifty frames fall short of the answers and twenty more go past them, so the pair of
        // checks brackets the delay.
        w.Frames(50);
        Assert.False(w.Admob.admobAvailable);
        Assert.False(w.Admob.interstitialStill_ad!.IsLoaded());
        Assert.False(w.Video.sdk!.IsReady(w.Video.rewarded_video_id));
        Assert.DoesNotContain(w.AllLines, l => l.StartsWith("HandleRewardedAd", StringComparison.Ordinal));

        w.Frames(20);
        Assert.Equal(fill, w.Admob.admobAvailable);
        // Comparing the whole list also proves that exactly one rewarded answer arrived, with no
        // second attempt in this span.
        Assert.Equal([line], w.AllLines.Where(l => l.StartsWith("HandleRewardedAd", StringComparison.Ordinal)));
        Assert.Equal(fill, w.Admob.rewardedAd!.IsLoaded());
        Assert.Equal(fill, w.Admob.interstitial_ad!.IsLoaded());
        Assert.Equal(fill, w.Admob.interstitialStill_ad!.IsLoaded());
        Assert.Equal(fill, w.Video.sdk!.IsReady(w.Video.rewarded_video_id));
        Assert.Equal(fill, w.Video.sdk!.IsReady(w.Video.Interstitial_video_id));
        // Ids are configuration and stay out of the log.
        Assert.DoesNotContain(w.AllLines, l => l.Contains(w.Admob.appID) || l.Contains(w.Admob.adID3) || l.Contains(w.Video.android_game_id));
    }

    /// <summary>
    /// The two cases reach "not loaded" by different ways: with Fill and no wait the load is still
    /// pending, with NoFill after 120 frames it has already been refused.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Fill, 0)]
    [InlineData(AdsMode.NoFill, 120)]
    public void Showing_what_has_not_loaded_shows_nothing_logs_and_asks_for_a_new_rewarded_advert(AdsMode mode, int wait)
    {
        using var w = new AdsWorld(mode);
        w.Frames(wait);
        var first = w.Admob.rewardedAd;

        w.Admob.ShowInterstitialStillAd();
        w.Admob.ShowInterstitialAd();
        w.Admob.ShowRewardedAd();
        // Taken after the three mobile calls, which do log, so that the next check shows the video
        // network stays silent when it has nothing ready.
        int lines = w.Log.Entries.Count;
        w.Video.ShowVideoAdsReward();
        w.Video.ShowVideoAdsVideo();
        Assert.Equal(lines, w.Log.Entries.Count);
        w.Frame();

        Assert.Null(w.Advert);
        Assert.Contains("house ads: still interstitial not loaded, nothing shown", w.AllLines);
        Assert.Contains("house ads: video interstitial not loaded, nothing shown", w.AllLines);
        Assert.Contains("NOT Loaded Interstitial", w.AllLines);
        // The failed show replaced the rewarded advert with a new object. Its own load needs
        // another second and again ends as the mode says.
        Assert.NotSame(first, w.Admob.rewardedAd);
        w.Seconds(1.1);
        Assert.Equal(mode == AdsMode.Fill, w.Admob.rewardedAd!.IsLoaded());
        Assert.Equal(300, w.Points);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_advert_watched_to_the_end_pays_20_points_once_whatever_the_network_reports(bool videoNetwork)
    {
        // The network is made to report 5 Gems, yet the game pays 20 points: the reported type and
        // amount reach the log but not the score.
        using var w = new AdsWorld(before: a => a.Admob.sdk = new HouseMobileAds(a.World, AdFill.Fill) { Reward = new("Gems", 5) });
        w.Seconds(1.2);
        if (videoNetwork) w.Video.ShowVideoAdsReward();
        else w.Admob.ShowRewardedAd();
        w.Frame();
        Assert.Equal(AdvertKind.Rewarded, w.Advert!.Kind);
        Assert.Null(w.World.Find("SdkOverlay/Advert/Skip"));

        // Just past the end of the advert; the test below closes at 9.8 seconds and must get
        // nothing.
        w.Seconds(10.1);
        Assert.True(w.Advert!.RanToEnd);
        // The mobile-ads network grants the reward as "Reward earned!" shows, so a quit now keeps it; the video
        // network reports its result as the advert closes.
        Assert.Equal(videoNetwork ? 300 : 320, w.Points);
        Assert.True(w.World.Find("SdkOverlay/Advert/Reward")!.ActiveSelf);
        w.Tap("SdkOverlay/Advert/Close");
        w.Frame();

        Assert.Null(w.Advert);
        Assert.Equal(320, w.Points);
        Assert.Equal("Point +20", w.Message);
        // Paying the reward also starts the button's cooldown, so the button is disabled and its
        // cover shows.
        Assert.False(w.ChargeButton!.Interactable);
        Assert.True(w.Cover!.ActiveSelf);
        if (videoNetwork) Assert.Contains("The ad was successfully shown.", w.AllLines);
        else Assert.Contains("HandleRewardedAdRewarded event received for 5 Gems", w.AllLines);

        // A reward reported twice would show up by now as 340 points or a second count sound. The
        // wait also outlasts the message, which must be gone.
        w.Frames(300);
        w.Advert?.Close();
        w.Frames(5);
        Assert.Equal(320, w.Points);
        Assert.Equal(1, w.CountSounds);
        Assert.Null(w.Message);
    }

    /// <summary>
    /// Each network is closed once soon after the start and once just before the end, since a
    /// nearly complete view must pay as little as a short one. An unpaid close must also leave the
    /// reward button usable, with no cooldown begun.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5)]
    [InlineData(false, 9.8)]
    [InlineData(true, 0.5)]
    [InlineData(true, 9.8)]
    public void A_rewarded_advert_closed_before_its_end_pays_nothing(bool videoNetwork, double watched)
    {
        using var w = new AdsWorld();
        w.Seconds(1.2);
        if (videoNetwork) w.Video.ShowVideoAdsReward();
        else w.Admob.ShowRewardedAd();
        w.Seconds(watched);
        w.Tap("SdkOverlay/Advert/Close");
        w.Frames(3);

        Assert.Null(w.Advert);
        Assert.Equal(300, w.Points);
        Assert.Null(w.Message);
        Assert.True(w.ChargeButton!.Interactable);
        Assert.True(w.Front.rewardButtonAvailable);
        Assert.DoesNotContain(w.AllLines, l => l.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
        if (videoNetwork) Assert.Contains("The ad was skipped before reaching the end.", w.AllLines);
        else Assert.Contains("HandleRewardedAdClosed event received", w.AllLines);
    }

    [Fact]
    public void Every_advert_loads_again_after_it_closed_and_closing_one_interstitial_reloads_both()
    {
        using var w = new AdsWorld();
        w.Seconds(1.2);
        var rewarded = w.Admob.rewardedAd;
        w.Admob.ShowRewardedAd();
        w.Frame();
        w.Advert!.Close();
        w.Frames(2);
        Assert.Contains("HandleRewardedAdOpening event received", w.AllLines);
        // Closing swaps in a new rewarded advert that is still loading. admobAvailable stays true
        // meanwhile, so that flag alone does not mean a rewarded advert is ready.
        Assert.NotSame(rewarded, w.Admob.rewardedAd);
        Assert.False(w.Admob.rewardedAd!.IsLoaded());
        Assert.True(w.Admob.admobAvailable);
        w.Seconds(1.1);
        Assert.True(w.Admob.rewardedAd!.IsLoaded());

        // Both interstitials are remembered because closing the still one must replace the video
        // one too, although that was never shown.
        var video = w.Admob.interstitial_ad;
        var still = w.Admob.interstitialStill_ad;
        w.Admob.ShowInterstitialStillAd();
        w.Frame();
        Assert.Equal(AdvertKind.StillInterstitial, w.Advert!.Kind);
        w.Tap("SdkOverlay/Advert/Close");
        w.Frame();
        Assert.NotSame(video, w.Admob.interstitial_ad);
        Assert.NotSame(still, w.Admob.interstitialStill_ad);
        Assert.False(w.Admob.interstitial_ad!.IsLoaded());
        // The new video interstitial needs its load time before it can be shown.
        w.Seconds(1.1);
        w.Admob.ShowInterstitialAd();
        w.Frame();
        Assert.Equal(AdvertKind.VideoInterstitial, w.Advert!.Kind);

        w.Seconds(8.1);
        w.Advert!.Close();
        w.Frames(2);
        w.Video.ShowVideoAdsReward();
        w.Frame();
        w.Advert!.Close();
        w.Frames(2);
        // The video network is asked for readiness by id rather than through an advert object, so
        // its reload shows as not ready right after the close and ready about a second later.
        Assert.False(w.Video.sdk!.IsReady(w.Video.rewarded_video_id));
        w.Seconds(1.1);
        Assert.True(w.Video.sdk!.IsReady(w.Video.rewarded_video_id));
    }

    /// <summary>
    /// The still interstitial takes the screen first and must stay there. The mobile network
    /// reports the refusal through its failed-to-show event, while the video network writes the
    /// only line at Error level.
    /// </summary>
    [Fact]
    public void Showing_while_another_advert_is_up_fails_on_both_networks()
    {
        using var w = new AdsWorld();
        w.Seconds(1.2);
        w.Admob.ShowInterstitialStillAd();
        w.Admob.ShowRewardedAd();
        w.Video.ShowVideoAdsReward();
        w.Frames(2);
        Assert.Equal(AdvertKind.StillInterstitial, w.Advert!.Kind);
        Assert.Contains("HandleRewardedAdFailedToShow event received with message: Another advert is on screen.", w.AllLines);
        Assert.Equal(["The ad failed to be shown."], w.Lines(LogLevel.Error));
        Assert.Equal(300, w.Points);
    }

    [Fact]
    public void The_banner_does_nothing_until_requested_then_shows_and_hides_on_request()
    {
        using var w = new AdsWorld();
        w.Seconds(1.2);
        // Before a request there is no banner to act on, so both calls must pass without creating
        // the node.
        w.Admob.ShowBanner();
        w.Admob.HideBanner();
        w.Frame();
        Assert.Null(w.World.Find("SdkOverlay/Banner"));

        w.Admob.RequestBanner();
        w.Seconds(1.1);
        var strip = w.World.Find("SdkOverlay/Banner")!;
        Assert.True(strip.ActiveInHierarchy);
        // Hiding only deactivates the strip, so the same node can be checked again after it is
        // shown.
        w.Admob.HideBanner();
        Assert.False(strip.ActiveSelf);
        w.Admob.ShowBanner();
        Assert.True(strip.ActiveSelf);
    }
}
