/*
 * Checks what a full-screen overlay does to the game under it: taps and the back key stop at the
 * overlay, game time stands still, and adverts go on loading, counting down and paying without
 * game time. The board tests open an overlay on a BoardWorld, drive it with injected pointer and
 * key input, and look nodes up by path to see whether it is up. The paying test uses an AdsWorld,
 * whose wallet and message box can be read directly. The last test measures the advert's layout
 * instead of its behaviour.
 */
using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Platform.Ads;
using Tovarin.Services;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Services;

public sealed class AdvertOverlayTests
{
    /// <summary>Notes every frame whether the game could read the back key.</summary>
    private sealed class KeyProbe : Component, IStepsEachFrame
    {
        /// <summary>
        /// One entry is added per update, so the list is a history: a back key that reached the
        /// game for even one frame stays in it as true.
        /// </summary>
        public readonly List<bool> Escapes = new();
        protected override void OnUpdate() => Escapes.Add(World.Input.KeyDown(Key.Escape));
    }

    private static void Tap(BoardWorld w, string path)
    {
        // The centre is read once before the press, so the release lands on the same point even if
        // the press moves or removes the node.
        var at = w.World.Find(path)!.WorldRect.Center;
        w.Inject(true, at);
        w.Frame();
        w.Inject(false, at);
        w.Frame();
    }

    [Fact]
    public void While_an_advert_is_up_no_tap_or_key_reaches_the_board_under_it()
    {
        using var w = new BoardWorld();
        var probe = w.World.CreateRoot("Probe").AddComponent<KeyProbe>();
        // An advert has to load before it can be shown, so world time must pass before the show
        // call.
        w.Seconds(1.2);
        AdmobManager.instance!.ShowInterstitialStillAd();
        w.Frame();
        Assert.NotNull(w.World.Find("SdkOverlay/Advert"));

        // The sound count is the second witness beside onCuting: a button that reacted only with
        // its click sound would raise it.
        int sounds = w.Sounds.Count;
        Tap(w, "Canvas/GameView/UIView/Bottom/CutBtn");
        Assert.False(w.Board.onCuting);
        Assert.Equal(sounds, w.Sounds.Count);

        // The back key closes the advert, which may be closed at once, and reaches nothing behind it.
        w.Key(Key.Escape);
        Assert.Null(w.World.Find("SdkOverlay/Advert"));
        // This covers the frame of the key press too, so the press that closes the advert must not
        // also be read by the game.
        Assert.DoesNotContain(true, probe.Escapes);
        Assert.Empty(ViewManager.GetInstance.PopupNames);
        // The same tap now works, which proves that the path and position do hit the button and
        // that only the advert stopped it before.
        Tap(w, "Canvas/GameView/UIView/Bottom/CutBtn");
        Assert.True(w.Board.onCuting);
        w.Key(Key.Escape);
        Assert.Contains(true, probe.Escapes);
    }

    [Theory]
    [InlineData("Advert", "Close")]
    [InlineData("Share", "Cancel")]
    [InlineData("Leaderboard", "Close")]
    [InlineData("Achievements", "Close")]
    public void Game_time_stands_still_under_a_full_screen_overlay_and_runs_again_once_it_closes(string overlay, string close)
    {
        using var w = new BoardWorld();
        w.Seconds(2);
        switch (overlay)
        {
            case "Advert": AdmobManager.instance!.ShowInterstitialStillAd(); break;
            case "Share": Tovarin.Shell.GameApplication.GetInstance.onShareBtnClick(null); break;
            case "Leaderboard": GooglePlayManager.instance!.OnShowLeaderBoard(); break;
            default: GooglePlayManager.instance!.OnShowAchievement(); break;
        }
        w.Frames(2);
        Assert.True(w.World.Find("SdkOverlay/" + overlay) is { ActiveInHierarchy: true }, overlay + " is not up");
        double time = w.World.Clock.Time;
        w.Seconds(3);
        // The comparison is exact: three seconds of frames must not add even one small step to
        // game time.
        Assert.Equal(time, w.World.Clock.Time);
        Tap(w, "SdkOverlay/" + overlay + "/" + close);
        w.Frames(2);
        Assert.Null(w.World.Find("SdkOverlay/" + overlay));
        Assert.Equal(1f, w.World.Clock.TimeScale);
        w.Seconds(1);
        // One second of frames must add about one second of game time; the 0.9 leaves room for a
        // few frames.
        Assert.True(w.World.Clock.Time > time + 0.9);
    }

    [Fact]
    public void With_game_time_stopped_adverts_still_load_count_down_and_pay_and_the_toast_waits_for_game_time()
    {
        // The hook runs inside the constructor before its first frame, so game time never moves
        // from zero, which the later check for exactly 0.0 relies on.
        using var w = new AdsWorld(before: a => a.World.Clock.TimeScale = 0);
        w.Seconds(1.1);
        Assert.True(w.Admob.admobAvailable);
        Assert.True(w.Video.sdk!.IsReady(w.Video.rewarded_video_id));
        w.Admob.ShowRewardedAd();
        w.Seconds(10.1);
        Assert.True(w.Advert!.RanToEnd);
        w.Tap("SdkOverlay/Advert/Close");
        w.Frame();
        Assert.Equal(320, w.Points);
        // Two seconds of frames leave the toast up because it counts game time; with the scale
        // back at 1 it is gone within 1.1 seconds.
        w.Seconds(2);
        Assert.Equal("Point +20", w.Message);
        Assert.Equal(0.0, w.World.Clock.Time);
        w.World.Clock.TimeScale = 1;
        w.Seconds(1.1);
        Assert.Null(w.Message);
    }

    [Fact]
    public void The_adverts_card_fan_hides_no_digit_the_side_cards_stand_clear_of_the_middle_one()
    {
        using var w = new BoardWorld();
        w.Seconds(1.2);
        AdmobManager.instance!.ShowInterstitialStillAd();
        w.Seconds(0.5);
        const string Fan = "SdkOverlay/Advert/Card/Cards/";
        (float Left, float Right) Span(string name)
        {
            // Taking the least and greatest X of the four corners gives the true width on screen
            // for a tilted card too.
            Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
            w.World.Find(Fan + name)!.GetWorldCorners(c);
            float min = float.MaxValue, max = float.MinValue;
            foreach (var p in c) (min, max) = (MathF.Min(min, p.X), MathF.Max(max, p.X));
            return (min, max);
        }
        var middle = Span("Middle");
        Assert.True(Span("Left").Right <= middle.Left, $"the 512 reaches {Span("Left").Right}, under the 2048 from {middle.Left}");
        Assert.True(Span("Right").Left >= middle.Right, $"the 1024 starts at {Span("Right").Left}, under the 2048 up to {middle.Right}");
        // And the fan stays on the advert's card.
        var card = w.World.Find("SdkOverlay/Advert/Card")!.WorldRect;
        Assert.True(Span("Left").Left >= card.X && Span("Right").Right <= card.Right);
    }
}
