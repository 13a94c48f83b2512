using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;

namespace Tovarin.Benchmarks.Frames;

/// <summary>
/// Every screen of the game in one go, from the main menu through the board, its effects and every pop-up, the
/// skins view scrolled through every skin and a skin change, back to the main menu. Each stop is entered (by taps
/// or by the board's own state, as play would bring it), left to settle, then a benchmark measures it.
/// </summary>
internal static class Tour
{
    /// <summary>Settings for a run that can visit everything: every skin unlocked, points to spend.</summary>
    public static readonly (string Key, int Value)[] Settings = [("Level", 70), ("Point", 500)];

    /// <summary>One stop: how to get there from the stop before, and whether cards are dropped while it is measured.</summary>
    public sealed record Stop(string Name, Action<GameRun> Enter, bool Drops = false);

    public static readonly Stop[] Stops =
    [
        new("main menu", _ => { }),
        new("options", run => Tap(run, "Canvas/MainView/Btns/Options", "Canvas/OptionsView")),
        new("statistics", run =>
        {
            Back(run);
            Tap(run, "Canvas/MainView/Btns/Stats", "Canvas/StatisticsView");
        }),
        new("board at rest", run =>
        {
            Back(run);
            Tap(run, "Canvas/MainView/Btns/Play", "Canvas/GameView");
            run.Play("wait 1.5\n");
            if (run.Active("Canvas/GameView/Guide/Close")) run.Play("tap Canvas/GameView/Guide/Close\nwait 0.5\n");
        }),
        new("drops", _ => { }, Drops: true),
        new("fever", run =>
        {
            var board = Board();
            if (board.tenstionSlider is { } bar) bar.Value = 1;
            board.CheckFeverTime();
        }),
        new("level-up", run =>
        {
            run.Play("wait 1\n");
            var board = Board();
            board.levelUpUI?.SetActive(true);
        }),
        new("pause", run =>
        {
            Tap(run, "Canvas/LevelUpView/Bg/Okay", null);
            run.Play("wait 1\n");
            if (run.Active("Canvas/SkinsView")) run.Play("tap Canvas/SkinsView/Bg/Close\nwait 0.7\n");
            Tap(run, "Canvas/GameView/UIView/Top/Pause", "Canvas/PauseView");
        }),
        new("shop", run => Tap(run, "Canvas/PauseView/Bg/Btns/Shop", "Canvas/ShopView")),
        new("how to play", run =>
        {
            Tap(run, "Canvas/ShopView/Bg/Close", null);
            if (!run.Active("Canvas/PauseView")) Tap(run, "Canvas/GameView/UIView/Top/Pause", "Canvas/PauseView");
            Tap(run, "Canvas/PauseView/Bg/Btns/Help", "Canvas/DescriptionView");
        }),
        new("skins", run =>
        {
            Tap(run, "Canvas/DescriptionView/Bg/Close", null);
            if (run.Active("Canvas/PauseView")) Tap(run, "Canvas/PauseView/Bg/Btns/Resume", null);
            Tap(run, "Canvas/GameView/UIView/Top/Skins", "Canvas/SkinsView");
            // Scrolled down through every skin and back up.
            var at = run.World.Find("Canvas/SkinsView/Bg/Skins/Viewport")!.WorldRect.Center;
            for (int i = 0; i < 60; i++) Wheel(run, at, i < 30 ? -1 : 1);
        }),
        new("skin changed", run =>
        {
            int other = Board().curSkinIdx is 3 ? 4 : 3;
            run.Play($"tap Canvas/SkinsView/Bg/Skins/Viewport/Content/Skin{other}\nwait 0.3\ntap Canvas/SkinsView/Bg/Close\nwait 1\n");
        }, Drops: true),
        new("revive", run =>
        {
            var board = Board();
            // The pop-up is measured, not the end of the chain the last drops started nor the game's report of its
            // score: the board comes to rest first, and the games service answers before the stop settles.
            run.RunUntil(() => !board.IsMerging);
            board.isOver = false;
            board.checkOver();
            if (!run.Active("Canvas/ReviveView")) Views().popView("ReviveView", true, null);
            run.Play("wait 1\n");
        }),
        new("main menu again", run =>
        {
            Views().popView("ReviveView", false, null);
            run.Play("wait 0.5\n");
            Tap(run, "Canvas/GameView/UIView/Top/Pause", "Canvas/PauseView");
            Tap(run, "Canvas/PauseView/Bg/Btns/Home", "Canvas/MainView");
        }),
    ];

    /// <summary>A player one level short of the first skin, with no points to spend.</summary>
    public static readonly (string Key, int Value)[] EarlySettings = [("Level", GameView.SkinNeeds[0] - 1)];

    /// <summary>A second start: Play the moment the main view takes input, drops until a level-up unlocks a skin,
    /// the skins view its Okay opens, that skin picked and played, then the skins view again and the main menu.</summary>
    public static readonly Stop[] EarlyStops =
    [
        new("board, early Play", run =>
        {
            run.Play("tap Canvas/MainView/Btns/Play\nwait 1.5\n");
            if (run.Active("Canvas/GameView/Guide/Close")) run.Play("tap Canvas/GameView/Guide/Close\nwait 0.5\n");
        }),
        new("drops", run => Tour.Frames(run, new Stop("", _ => { }, Drops: true), 120, () => run.World.RunFrame(run.World.Backend.BeginFrame()))),
        new("level-up unlocking a skin", run =>
        {
            var board = Board();
            board.levelNum[1] = board.LevelNeed(board.levelNum[0]);
            for (int i = 0; i < 40 && !run.Active("Canvas/LevelUpView"); i++)
                Tour.Frames(run, new Stop("", _ => { }, Drops: true), 12, () => run.World.RunFrame(run.World.Backend.BeginFrame()));
            if (!run.Active("Canvas/LevelUpView")) throw new InvalidOperationException("no level-up came");
            run.Play("wait 1\n");
        }),
        new("skins view after it", run => Tap(run, "Canvas/LevelUpView/Bg/Okay", "Canvas/SkinsView")),
        new("unlocked skin played", run =>
        {
            run.Play("tap Canvas/SkinsView/Bg/Skins/Viewport/Content/Skin0\nwait 0.3\ntap Canvas/SkinsView/Bg/Close\nwait 1\n");
            if (Board().curSkinIdx != 0) throw new InvalidOperationException("the unlocked skin was not picked");
            Tour.Frames(run, new Stop("", _ => { }, Drops: true), 120, () => run.World.RunFrame(run.World.Backend.BeginFrame()));
        }),
        new("skins view again", run => Tap(run, "Canvas/GameView/UIView/Top/Skins", "Canvas/SkinsView")),
        new("main menu again", run =>
        {
            Tap(run, "Canvas/SkinsView/Bg/Close", null);
            Tap(run, "Canvas/GameView/UIView/Top/Pause", "Canvas/PauseView");
            Tap(run, "Canvas/PauseView/Bg/Btns/Home", "Canvas/MainView");
        }),
    ];

    /// <summary>Frames until the main view's Play button takes a press.</summary>
    public static void UntilMainViewTakesInput(GameRun run)
    {
        var world = run.World;
        run.RunUntil(() =>
        {
            var button = world.Find("Canvas/MainView/Btns/Play");
            if (button is not { ActiveInHierarchy: true }) return false;
            var hit = world.Pointer.HitTest(button.WorldRect.Center);
            return hit != null && (hit == button || hit.IsDescendantOf(button) || button.IsDescendantOf(hit));
        }, 6000);
    }

    private static GameView Board() => GameView.Current ?? throw new InvalidOperationException("no board");

    private static Tovarin.Views.ViewManager Views() => Tovarin.Views.ViewManager.Current ?? throw new InvalidOperationException("no views");

    private static void Tap(GameRun run, string path, string? expect)
    {
        if (!run.Active(path)) throw new InvalidOperationException($"the tour found no {path}");
        run.Play($"tap {path}\nwait 0.7\n");
        if (expect != null && !run.Active(expect)) throw new InvalidOperationException($"{path} did not open {expect}");
    }

    private static void Back(GameRun run) => run.Play("key Escape\nwait 0.7\n");

    private static void Wheel(GameRun run, Vector2 at, float step)
    {
        run.World.Input.Inject(new RawInput(false, at, Array.Empty<Key>(), step));
        run.World.RunFrame(run.World.Backend.BeginFrame());
    }

    /// <summary>Runs about <paramref name="frames"/> frames of the stop: dropping cards on a drops stop (each
    /// frame goes through <paramref name="frame"/>), otherwise plain frames.</summary>
    public static void Frames(GameRun run, Stop stop, int frames, Action frame)
    {
        var world = run.World;
        if (!stop.Drops)
        {
            for (int i = 0; i < frames; i++) frame();
            return;
        }
        var board = Board();
        for (int ran = 0; ran < frames;)
        {
            if (!board.TryPlanDrop(DropsFps.Column(board), out var press, out var release, out _))
            {
                frame();
                ran++;
                continue;
            }
            GameRun.Gesture(world, press, release, 10, frame);
            ran += 12;
        }
    }
}
