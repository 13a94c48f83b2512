/*
 * Covers the front that picks an advert network for each request, and the cooldown of the shop's
 * reward button. The network tests give the two networks different loads and read the choice from
 * the log and from the advert on screen. The cooldown tests call RewardButtonCoolDown directly and
 * step frames, since the count goes down by one per frame. No advert has to be watched for them.
 */
using Tovarin.Engine.Time;
using Tovarin.Platform.Ads;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.Services;

public sealed class AdsManagerTests
{
    /// <summary>
    /// Position matters: index 0 is the mobile network and 1 the video network, matching the number
    /// that the front draws.
    /// </summary>
    private static readonly string[] Picks = ["admob rewarded ad", "videoads rewarded ad"];

    [Theory]
    [InlineData(3, 2)]
    [InlineData(11, 2)]
    [InlineData(5, 3)]
    public void The_network_is_drawn_from_the_seeded_game_random_and_an_index_past_both_networks_shows_nothing(long seed, int networks)
    {
        using var w = new AdsWorld(seed: seed);
        // The names are arbitrary, so only the length of the list sets the range of the draw. With
        // three entries, index 2 matches no network and logs no pick.
        w.Front.adsAPIname = Enumerable.Range(0, networks).Select(i => "net" + i).ToList();
        w.Seconds(1.2);
        // A second generator with the same seed must repeat the front's draws in order. This holds
        // only while each request draws once and nothing else in the world has drawn from the
        // game's random before.
        var expected = new GameRandom(seed);
        var picks = new List<string>();
        for (int i = 0; i < 24; i++)
        {
            int index = expected.Range(0, networks);
            if (index < 2) picks.Add(Picks[index]);
            // No frame runs between requests and no advert is closed, yet each valid pick must
            // still be logged.
            w.Front.AdsManagerShowRewardVideo();
        }
        Assert.Equal(picks, w.AllLines.Where(Picks.Contains));
        Assert.NotNull(w.Advert);
    }

    [Theory]
    [InlineData("video", AdvertKind.VideoInterstitial, "videoads screen ad")]
    [InlineData("still", AdvertKind.VideoInterstitial, null)]
    [InlineData("reward", AdvertKind.Rewarded, "videoads rewarded ad")]
    public void Without_a_loaded_mobile_advert_every_operation_ends_on_the_video_network(string op, AdvertKind kind, string? line)
    {
        using var w = new AdsWorld(AdsMode.NoFill, video: AdsMode.Fill);
        w.Seconds(1.2);
        Assert.False(w.Admob.admobAvailable);
        // Repeated because the network may be drawn at random: whichever comes up, the video
        // network must end up showing the advert, with no new "admob" line. The wait at the end of
        // each round lets the closed advert load again.
        for (int i = 0; i < 5; i++)
        {
            int lines = w.AllLines.Count(l => l.StartsWith("admob", StringComparison.Ordinal));
            switch (op)
            {
                case "video": w.Front.AdsManagerShowScreenVideo(); break;
                case "still": w.Front.AdsManagerShowScreenStill(); break;
                default: w.Front.AdsManagerShowRewardVideo(); break;
            }
            Assert.Equal(kind, w.Advert!.Kind);
            Assert.Equal(lines, w.AllLines.Count(l => l.StartsWith("admob", StringComparison.Ordinal)));
            w.Advert!.Close();
            w.Seconds(1.2);
        }
        Assert.Equal(line == null ? 0 : 5, w.AllLines.Count(l => l == line));
    }

    [Fact]
    public void With_one_network_and_no_mobile_advert_the_front_gives_up_at_once()
    {
        using var w = new AdsWorld(AdsMode.NoFill, video: AdsMode.Fill);
        // With a single entry there is no video network to fall back on, so each of the two
        // requests logs that it gave up.
        w.Front.adsAPIname = ["admob"];
        w.Seconds(1.2);
        w.Front.AdsManagerShowRewardVideo();
        w.Front.AdsManagerShowScreenStill();
        w.Frame();
        Assert.Null(w.Advert);
        Assert.Equal(2, w.AllLines.Count(l => l == "no advert network can show an advert now"));
    }

    /// <summary>
    /// With a maximum of 3 the frames read 1 s, 1 s and 0 s, and the fourth brings the button back.
    /// With 0 the loop is skipped and the first frame does it. A time scale of 0 changes nothing,
    /// because frames are counted and not scaled time.
    /// </summary>
    [Theory]
    [InlineData(3, 1f)]
    [InlineData(3, 0f)]
    [InlineData(0, 1f)]
    public void The_reward_button_counts_frames_down_and_comes_back_on_the_frame_after_zero(int max, float timeScale)
    {
        using var w = new AdsWorld();
        Assert.False(w.World.Find("ShopView")!.ActiveSelf);
        Assert.False(w.Cover!.ActiveSelf);
        w.Front.rewardButtonCountMax = max;
        w.World.Clock.TimeScale = timeScale;
        w.Front.RewardButtonCoolDown();
        Assert.False(w.ChargeButton!.Interactable);
        Assert.True(w.Cover!.ActiveSelf);
        for (int left = max - 1; left >= 0; left--)
        {
            w.Frame();
            Assert.Equal(left > 0 ? "1 s" : "0 s", w.Count);
            Assert.False(w.ChargeButton!.Interactable);
        }
        w.Frame();
        Assert.True(w.ChargeButton!.Interactable);
        Assert.False(w.Cover!.ActiveSelf);
        Assert.True(w.Front.rewardButtonAvailable);
    }

    [Theory]
    // The shop's ten-second cooldown, read at its start, just past and just before each whole second, and at its end.
    [InlineData(1, "10 s")]
    [InlineData(60, "9 s")]
    [InlineData(61, "9 s")]
    [InlineData(539, "2 s")]
    [InlineData(540, "1 s")]
    [InlineData(599, "1 s")]
    [InlineData(600, "0 s")]
    public void The_cooldown_reads_in_whole_seconds_rounded_up(int frames, string shown)
    {
        using var w = new AdsWorld();
        Assert.Equal(600, w.Front.rewardButtonCountMax);
        w.Front.RewardButtonCoolDown();
        // 600 frames stand for ten seconds, so 60 make one. After 61 frames 539 are left, 8.98
        // seconds, shown as 9 s; after 539 frames 61 are left, shown as 2 s.
        w.Frames(frames);
        Assert.Equal(shown, w.Count);
    }

    [Fact]
    public void A_second_reward_restarts_the_count_and_without_the_shop_the_cooldown_does_nothing()
    {
        using (var w = new AdsWorld())
        {
            w.Front.rewardButtonCountMax = 5;
            w.Front.RewardButtonCoolDown();
            w.Frames(3);
            Assert.Equal(2, w.Front.rewardButtonCount);
            // Restarting at 2 sets the count back to 5, so one frame later it is 4. Four more
            // frames reach zero and the fifth enables the button.
            w.Front.RewardButtonCoolDown();
            w.Frame();
            Assert.Equal(4, w.Front.rewardButtonCount);
            w.Frames(5);
            Assert.True(w.ChargeButton!.Interactable);
        }
        using (var w = new AdsWorld(shop: false))
        {
            w.Front.RewardButtonCoolDown();
            w.Frames(2);
            Assert.True(w.Front.rewardButtonAvailable);
            Assert.Equal(0, w.Front.rewardButtonCount);
        }
    }
}
