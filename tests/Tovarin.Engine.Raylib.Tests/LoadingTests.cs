using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Scenes;
using Tovarin.Shell;
using Views = Tovarin.Views;

namespace Tovarin.Engine.Raylib.Tests;

[Collection(DesktopCollection.Name)]
public sealed class LoadingTests(Desktop desktop)
{
    private static WindowRun Start(float minLoading, float maxPreload, int level = 1, float maxBoardWait = 30)
    {
        var run = new WindowRun();
        var data = run.File("data");
        run.World.Settings.SetInt("Level", level);
        Startup.Install(run.World, new GameOptions { DataDir = data, CacheDir = Path.Combine(data, "cache") });
        GameApplication.GetInstance.minLoadingSeconds = minLoading;
        GameApplication.GetInstance.maxPreloadSeconds = maxPreload;
        GameApplication.GetInstance.maxBoardWaitSeconds = maxBoardWait;
        // A loaded machine may take long over the board's pictures: a Play waits for them as long as that takes.
        GameApplication.GetInstance.maxPlayWaitSeconds = 30;
        // The window runs uncapped, so the frames to wait are counted generously: 600 could pass in under 3 s.
        Assert.True(run.FramesUntil(() => run.World.Find("Canvas/MainView") is { ActiveInHierarchy: true }, 6000),
            "the main menu never showed");
        return run;
    }

    private static (bool Loaded, bool Mipmaps) State(WindowRun run, string picture) =>
        run.Backend.Renderer.TextureState(run.World.Resources.LoadSprite(picture)!);

    [Fact]
    public void The_loading_screen_makes_the_game_scenes_pictures_and_fonts_ready_before_the_main_menu_shows()
    {
        desktop.RequireDisplay();
        // Time enough on a loaded machine: the loading screen waits for the pictures only so long past its minimum.
        using var run = Start(3, 30, level: 10);
        // A shop row, a card of the chosen skin and the card back, never drawn yet, drawn at half their size: loaded
        // with mipmaps.
        Assert.Equal((true, true), State(run, "Texture/UI/panelInset"));
        Assert.Equal((true, true), State(run, "Texture/GameSp/100-card64"));
        Assert.Equal((true, true), State(run, "Texture/GameSp/cardBack"));
        Assert.Equal((true, true), State(run, "Texture/GameSp/100-cardX"));
        // The board's background is drawn at its size: no mipmaps. The cards of the skins unlocked at level 10 are
        // ready to be picked; a locked skin's wait for its level, but its preview in the skins view is ready.
        Assert.Equal((true, false), State(run, "Texture/UI/bgGame"));
        Assert.Equal((true, true), State(run, "Texture/GameSp/1-card64"));
        Assert.Equal((false, false), State(run, "Texture/GameSp/2-card64"));
        Assert.Equal((true, true), State(run, "Texture/GameSp/2-card16"));
        Assert.False(run.Backend.PreloadStep(), "a font size was left to load at its first use");
    }

    private static void Tap(WindowRun run, string path)
    {
        var world = run.World;
        world.Input.ScriptOwnsPointer = true;
        var at = world.Find(path)!.WorldRect.Center;
        world.Input.Inject(new RawInput(true, at, Array.Empty<Key>()));
        run.Frames();
        world.Input.Inject(new RawInput(false, at, Array.Empty<Key>()));
    }

    [Fact]
    public void What_the_loading_screen_left_is_made_ready_on_the_idle_main_menu()
    {
        desktop.RequireDisplay();
        // The loading screen goes as soon as the scene is loaded, long before the pictures are ready.
        using var idle = Start(0, 0, maxBoardWait: 0);
        // The skins' previews come last.
        Assert.False(State(idle, "Texture/GameSp/9-card16").Loaded, "the preload ended on the loading screen");
        Assert.True(idle.FramesUntil(() => State(idle, "Texture/GameSp/9-card16").Loaded, 600),
            "the idle main menu did not go on with the preload");
        Assert.True(idle.FramesUntil(() => GameApplication.GetInstance.Preloaded, 600), "the preload never ended");
        int read = idle.Backend.FilesLoaded.Pictures;
        idle.Frames(60);
        Assert.Equal(read, idle.Backend.FilesLoaded.Pictures);
        Assert.False(idle.Backend.PreloadStep(), "a font size was left to load at its first use");
    }

    [Fact]
    public void A_Play_tapped_at_once_brings_the_board_with_its_pictures_ready_and_the_preload_goes_on_while_it_is_at_rest()
    {
        desktop.RequireDisplay();
        using var play = Start(0, 0, maxBoardWait: 0);
        var world = play.World;
        Tap(play, "Canvas/MainView/Btns/Play");
        Assert.True(play.FramesUntil(() => Views.ViewManager.GetInstance.IsShown("GameView"), 600), "no board");
        // The board, its cards and the card back, its guide and its effects are drawn without waiting for a file.
        foreach (var picture in new[] { "Texture/UI/bgGame", "Texture/UI/slot", "Texture/UI/guideHand", "Texture/GameSp/100-card2",
                     "Texture/GameSp/100-card2048", "Texture/GameSp/cardBack", "Texture/Fx/dust", "Texture/Anim/Flame0" })
            Assert.True(State(play, picture).Loaded, picture + " was left to the board's first frame");
        Assert.False(State(play, "Texture/GameSp/9-card16").Loaded, "the preload ended before the board came");
        // The skins view's previews are ready before the player has looked round the board for long.
        Assert.True(play.FramesUntil(() => State(play, "Texture/GameSp/9-card16").Loaded, 600), "the preload stopped in play");
        Assert.True(world.Find("Canvas/GameView")?.GetComponent<GameView>() is { IsAtRest: true });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skin_unlocked_in_play_has_its_cards_made_ready_behind_the_level_up_before_the_skins_view_can_pick_it(bool preloadDone)
    {
        desktop.RequireDisplay();
        // One level short of the first skin: its cards are not among those made ready at start.
        using var run = Start(0, preloadDone ? 30 : 0, level: GameView.SkinNeeds[0] - 1);
        var world = run.World;
        Assert.Equal(preloadDone, GameApplication.GetInstance.Preloaded);
        Tap(run, "Canvas/MainView/Btns/Play");
        Assert.True(run.FramesUntil(() => Views.ViewManager.GetInstance.IsShown("GameView")
                                          && world.Find("Canvas/GameView")?.GetComponent<GameView>() is { IsAtRest: true }, 600), "no board at rest");
        var cards = world.Resources.SpriteNames("Texture/GameSp")
            .Where(n => n.StartsWith("Texture/GameSp/0-", StringComparison.Ordinal) && !n.EndsWith("-card16", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, cards.Count);
        Assert.All(cards, c => Assert.False(State(run, c).Loaded, c + " was ready before its skin was unlocked"));

        var board = world.Find("Canvas/GameView")!.GetComponent<GameView>()!;
        board.levelNum[1] = board.LevelNeed(board.levelNum[0]);
        board.setScore(1);
        run.Frames();
        Assert.True(world.Find("Canvas/LevelUpView") is { ActiveInHierarchy: true }, "no level-up");
        Assert.Equal(GameView.SkinNeeds[0], board.levelNum[0]);
        Assert.True(run.FramesUntil(() => cards.TrueForAll(c => State(run, c).Loaded), 600),
            "the new skin's cards were left to the frame that first draws them");
        Assert.True(world.Find("Canvas/LevelUpView") is { ActiveInHierarchy: true });
    }
}
