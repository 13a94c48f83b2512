using System.Numerics;
using Tovarin.Automation.Monkey;
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Scenes;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.EndToEnd;
using Tovarin.Tests.PopupViews;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Automation;

/// <summary>
/// The soak's checks must see the faults they are there for. Each case plants one fault of its kind in a healthy
/// board (a card node lost from its list, a value that is no card, a spent count below 0, a stored game never on
/// screen, a card out of its place, a pop-up stack that lies, an error line, a lost ready card, game over during a
/// merge) and expects the named invariant to break; a healthy board played for a while breaks none.
/// </summary>
public sealed class InvariantsTests
{
    private const string Board = "[[16,8],[4],[32,16,8,4],[]]";

    public static TheoryData<string, string> Faults => new()
    {
        { "node lost", Invariants.ModelAndScreen },
        { "card out of place", Invariants.ModelAndScreen },
        { "two drop targets", Invariants.ModelAndScreen },
        { "no card value", Invariants.Values },
        { "negative count", Invariants.Values },
        { "stored board never shown", Invariants.StoredBoard },
        { "pop-up hidden under the stack", Invariants.Popups },
        { "error logged", Invariants.NoError },
        { "ready card lost", Invariants.ReadyCard },
        { "over during a merge", Invariants.OverOnlySettled },
    };

    private static void Plant(BoardWorld w, string fault)
    {
        var b = w.Board;
        switch (fault)
        {
            case "node lost": b.cardUIList[2].RemoveAt(1); break;
            case "card out of place": b.cardUIList[2][1].LocalPosition += new Vector2(0, 40); break;
            case "two drop targets": b.cardUIList[2][1].Tag = "CanCollision"; break;
            case "no card value": b.cardDataList[0][0] = 12; break;
            case "negative count": b.cutCount = -1; break;
            case "stored board never shown": w.Settings.SetString("gameData", BoardWorld.SavedText("[[1024],[],[],[]]", 2, 2)); break;
            case "pop-up hidden under the stack":
                ViewManager.GetInstance.popView("PauseView", true, null);
                w.Frame();
                w.World.Find("Canvas/PauseView")!.SetActive(false);
                break;
            case "error logged": w.Log.Error("planted"); break;
            case "ready card lost": b.cardPoolCards[1]!.Destroy(); break;
            case "over during a merge":
                w.Drop(1);
                b.isOver = true;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_planted_fault_breaks_its_invariant(string fault, string invariant)
    {
        using var w = BoardWorld.Game(Board, ready: 4, preview: 2);
        using var checks = new Invariants(w.World, restoredFrom: null);
        for (int i = 0; i < 60; i++)
        {
            w.Frame();
            Assert.Null(checks.AfterFrame());
        }
        Plant(w, fault);
        Break? broken = null;
        for (int i = 0; i < Invariants.StoredAheadSeconds * 60 + 60 && broken == null; i++)
        {
            w.Frame();
            broken = checks.AfterFrame();
        }
        Assert.NotNull(broken);
        Assert.Equal(invariant, broken!.Invariant);
        // The run ends at the first break; the error is not left for the world to report.
        w.Failures.Clear();
    }

    private static void RunClean(BoardWorld w, Invariants checks, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            w.Frame();
            Assert.Null(checks.AfterFrame());
        }
    }

    [Fact]
    public void A_healthy_game_with_drops_merges_a_cut_and_a_restore_breaks_nothing()
    {
        using var w = BoardWorld.Game(Board, ready: 4, preview: 8, more: s => s.SetInt("cut", 1));
        using var checks = new Invariants(w.World, restoredFrom: BoardWorld.SavedText(Board, 8, 4));
        void Run(double seconds) => RunClean(w, checks, seconds);
        Run(0.5);
        w.Drop(1);
        Run(1.5);
        w.Drop(2);
        Run(2);
        w.Board.menuClick(1);
        w.Board.cutOff(w.Board.cardUIList[0][0].GetComponent<Card>()!);
        Run(2);
        Assert.NotEqual(BoardWorld.SavedText(Board, 8, 4), w.Settings.GetString("gameData"));
    }

    [Fact]
    public void A_cut_whose_gap_waits_while_game_time_stands_still_breaks_nothing()
    {
        // The cut stores the board without its card at once; a full-screen advert opened right after it holds game
        // time, and the gap with it, for as long as the player watches.
        using var w = BoardWorld.Game(Board, ready: 4, preview: 8, more: s => s.SetInt("cut", 1));
        using var checks = new Invariants(w.World, restoredFrom: null);
        void Run(double seconds) => RunClean(w, checks, seconds);
        Run(0.5);
        w.Board.menuClick(1);
        w.Board.cutOff(w.Board.cardUIList[2][1].GetComponent<Card>()!);
        Run(0.2);
        w.World.Clock.TimeScale = 0;
        Run(10);
        w.World.Clock.TimeScale = 1;
        Run(2);
        Assert.Equal(new[] { 32, 8, 4 }, w.Columns[2]);
    }

    [Fact]
    public void A_board_that_fills_up_behind_the_level_up_view_is_found_over_once_the_view_closes()
    {
        // The revive view waits for the level-up view to go, as it waits for a pop-up: no countdown runs unseen.
        using var w = BoardWorld.Game("[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512]]",
            preview: 2, ready: 4);
        using var checks = new Invariants(w.World, restoredFrom: null);
        RunClean(w, checks, 0.5);
        w.Drop(3);
        RunClean(w, checks, 0.5);
        w.Board.levelUpUI!.SetActive(true);
        RunClean(w, checks, Invariants.OverWithin + 3);
        Assert.False(w.Board.isOver);
        Popups.Tap(w, "Canvas/LevelUpView/Bg/Okay");
        RunClean(w, checks, Invariants.OverWithin);
        Assert.True(w.Board.isOver);
    }

    [Fact]
    public void A_restart_after_a_quit_on_the_loading_screen_of_the_first_launch_expects_the_first_run_game()
    {
        // The last run quit before the board was first made: nothing was stored, and this launch is still the first.
        using var dir = new TempFolder();
        var log = new Log();
        var world = new World(new HeadlessBackend(), new SettingsStore(), new ResourceStore(BoardWorld.ResourceRoot, log), 9, log);
        try
        {
            Startup.Install(world, new GameOptions { DataDir = dir.Path, CacheDir = dir.Combine("cache"), Headless = true, Seed = 9 });
            using var checks = new Invariants(world, restoredFrom: "0");
            for (int i = 0; i < 300; i++)
            {
                world.RunFrame(World.HeadlessFrameSeconds);
                Assert.Null(checks.AfterFrame());
            }
            Assert.Equal(GameView.FirstRunGame, world.Settings.GetString("gameData", "0"));
        }
        finally
        {
            world.Dispose();
            Statics.ClearAll();
        }
    }

    [Fact]
    public void A_restart_that_shows_another_board_than_the_one_saved_breaks_the_restore_invariant()
    {
        using var w = BoardWorld.Game(Board, ready: 4, preview: 2);
        using var checks = new Invariants(w.World, restoredFrom: BoardWorld.SavedText("[[16,8],[4],[32,16,8],[]]", 2, 4));
        w.Frame();
        Assert.Equal(Invariants.Restored, checks.AfterFrame()?.Invariant);
    }
}
