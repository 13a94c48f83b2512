using System.Numerics;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

/// <summary>What the player sees of one screen over another: draw order and covers, from the frames' draw lists.</summary>
public sealed class LayeringTests
{
    private const string Guide = "Canvas/GameView/Guide";

    /// <summary>Runs <paramref name="step"/> in the timed-task phase of the next frame, where the game's own delayed
    /// steps (the over check, a merge's score) open views, and returns that frame's draw list.</summary>
    private static List<DrawCommand> InTaskPhase(BoardWorld w, Action step)
    {
        var probe = w.World.CreateRoot("Probe" + w.World.Clock.Frame).AddComponent<Probe>();
        probe.Invoke(step, 0);
        w.Frame();
        return Drawn(w);
    }

    private sealed class Probe : Component;

    private static List<DrawCommand> Drawn(HeadlessWorld w) => ((HeadlessBackend)w.World.Backend).LastDrawn!.All.ToList();

    private static bool DrawsUnder(List<DrawCommand> drawn, Node node) => drawn.Any(d => d.Node == node || d.Node.IsDescendantOf(node));

    /// <summary>A restored game with the guide up; on the <see cref="Full"/> board the ready card is a wild card that
    /// still fits, until a test makes it a 4.</summary>
    private static BoardWorld WithGuide(string columns = "[[2],[],[],[]]", int points = 0, int level = 1, int levelScore = 0)
    {
        var w = BoardWorld.Game(columns, ready: columns == Full ? 100 : 2, more: s =>
        {
            s.SetInt("Point", points);
            s.SetInt("cut", 0);
            s.SetInt("Level", level);
            s.SetInt("LevelScore", levelScore);
        });
        ((HeadlessBackend)w.World.Backend).Draws = true;
        w.Frame();
        Assert.True(DrawsUnder(Drawn(w), Node(w, Guide)), "the guide does not show on the bare board");
        return w;
    }

    public static TheoryData<string> Fronts => new() { "PauseView", "ReviveView", "ShopView", "LevelUpView", "SkinsView" };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void The_guide_spotlight_and_hand_vanish_in_the_frame_a_view_comes_over_the_board_and_come_back_after_it(string front)
    {
        using var w = WithGuide(front == "ReviveView" ? Full : "[[2],[],[],[]]", level: 4, levelScore: 11990);
        if (front == "ReviveView") w.SetPool(4);
        Action open = front switch
        {
            "ReviveView" => () => w.Board.checkOver(),
            "ShopView" => () => Node(w, "Canvas/ShopView").SetActive(true),
            "LevelUpView" => () => w.Board.setScore(20),
            _ => () => ViewManager.GetInstance.popView(front, true, null),
        };
        var drawn = InTaskPhase(w, open);
        var view = Node(w, "Canvas/" + front);
        Assert.True(view.ActiveInHierarchy, front + " did not open");
        Assert.False(DrawsUnder(drawn, Node(w, Guide)), "the guide draws over " + front);
        // Nor can the guide's close button be reached through the view.
        var close = Node(w, Guide + "/Close");
        Assert.NotEqual(close, w.World.Pointer.HitTest(close.WorldRect.Center));

        if (front == "ReviveView") return;
        if (front == "ShopView") Tap(w, "Canvas/ShopView/Bg/Close");
        else if (front == "LevelUpView") Tap(w, "Canvas/LevelUpView/Bg/Okay");
        else ViewManager.GetInstance.popView(front, false, null);
        if (ViewManager.GetInstance.PopupNames.Count > 0) ViewManager.GetInstance.popView(ViewManager.GetInstance.PopupNames[^1], false, null);
        w.Frame();
        Assert.True(DrawsUnder(Drawn(w), Node(w, Guide)), "the guide did not come back over the bare board");
        Assert.Equal(close, w.World.Pointer.HitTest(close.WorldRect.Center));
    }

    [Fact]
    public void The_revive_blast_draws_under_the_guide_bubble()
    {
        using var w = WithGuide(Full, points: 100);
        w.SetPool(4);
        w.Board.checkOver();
        w.Frame();
        Tap(w, "Canvas/ReviveView/Bg/Btns/Video");
        w.Frames(3);
        var drawn = Drawn(w);
        var layer = Node(w, "Canvas/EffectView");
        int lastBlast = drawn.FindLastIndex(d => d.Node.IsDescendantOf(layer));
        int bubble = drawn.FindIndex(d => d.Node == Node(w, Guide + "/Bubble"));
        Assert.True(lastBlast >= 0, "no blast drawn");
        Assert.True(bubble > lastBlast, $"the bubble draws at {bubble}, under the blast's confetti up to {lastBlast}");
    }

    [Fact]
    public void The_shops_cooldown_cover_is_opaque_and_covers_the_whole_advert_button()
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]", more: s => s.SetInt("Point", 500));
        ((HeadlessBackend)w.World.Backend).Draws = true;
        Node(w, "Canvas/ShopView").SetActive(true);
        w.Frame();
        Tovarin.Services.AdsManager.instance!.RewardButtonCoolDown();
        w.Frame();
        var button = Node(w, "Canvas/ShopView/Bg/ChargeAdsButton");
        var cover = Node(w, "Canvas/ShopView/Bg/ChargeAdsButton/ChargeAdsCoolDown");
        Assert.True(cover.ActiveInHierarchy);
        Assert.Equal(button.WorldRect, cover.WorldRect);
        var drawn = Drawn(w);
        var plate = drawn.Single(d => d.Node == cover && d.Kind == DrawKind.Image);
        Assert.Equal(1f, plate.Color.A);
        // The same pill as the button's, so its rounded ends and its edge sit on the button's own.
        Assert.Equal(button.GetComponent<Image>()!.Sprite!.Width, plate.Sprite!.Width);
        int coverAt = drawn.IndexOf(plate);
        Assert.All(drawn.Where(d => (d.Node == button || d.Node.IsDescendantOf(button)) && d.Node != cover && !d.Node.IsDescendantOf(cover)),
            d => Assert.True(drawn.IndexOf(d) < coverAt, d.Node.Path + " draws over the cover"));
    }

    [Fact]
    public void The_loading_screen_hides_the_games_service_status_strip_which_shows_once_the_menu_is_up()
    {
        using var dir = new TempFolder();
        using var w = new ShellWorld();
        ((HeadlessBackend)w.World.Backend).Draws = true;
        Scenes.Startup.Install(w.World, new GameOptions { DataDir = dir.Path, CacheDir = Path.Combine(dir.Path, "cache"), Headless = true, Seed = 1 });
        var games = Tovarin.Services.GooglePlayManager.instance!;
        var status = w.World.Find("GamesServiceStatus")!;
        // Something for the strip to show while the game loads: nothing of it is drawn, under the loading screen or over it.
        games.OnLogOut();
        w.Frame();
        Assert.NotEqual("", games.PlayerLine);
        Assert.True(w.World.Find("Canvas/LoadingView") is { ActiveInHierarchy: true }, "the loading screen is not up");
        Assert.False(DrawsUnder(Drawn(w), status), "the status strip shows through the loading screen");

        // The same line over the menu is drawn: the strip was hidden by the loading screen, not lost.
        for (int i = 0; i < 300 && w.World.Find("Canvas/LoadingView") is { ActiveInHierarchy: true }; i++) w.Frame();
        Assert.True(w.World.Find("Canvas/MainView") is { ActiveInHierarchy: true }, "the menu is not up");
        games.OnLogOut();
        w.Frame();
        Assert.True(DrawsUnder(Drawn(w), status), "the status strip does not show over the menu");
    }
}
