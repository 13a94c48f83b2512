using Tovarin.Engine.Input;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Scenes;
using Tovarin.Shell;

namespace Tovarin.Engine.Raylib.Tests;

[Collection(DesktopCollection.Name)]
public sealed class LoadingTests(Desktop desktop)
{
    private static WindowRun Start(float minLoading, float maxPreload, int level = 1)
    {
        var run = new WindowRun();
        var data = run.File("data");
        run.World.Settings.SetInt("Level", level);
        Startup.Install(run.World, new GameOptions { DataDir = data, CacheDir = Path.Combine(data, "cache") });
        GameApplication.GetInstance.minLoadingSeconds = minLoading;
        GameApplication.GetInstance.maxPreloadSeconds = maxPreload;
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

    [Fact]
    public void What_the_loading_screen_left_is_made_ready_on_the_idle_main_menu_and_never_during_play()
    {
        desktop.RequireDisplay();
        // The loading screen goes as soon as the scene is loaded, long before its pictures are ready.
        using (var idle = Start(0, 0))
        {
            // The skins' previews come last.
            Assert.False(State(idle, "Texture/GameSp/9-card16").Loaded, "the preload ended on the loading screen");
            Assert.True(idle.FramesUntil(() => State(idle, "Texture/GameSp/9-card16").Loaded, 600),
                "the idle main menu did not go on with the preload");
            int read = idle.Backend.FilesLoaded.Pictures;
            idle.Frames(60);
            Assert.Equal(read, idle.Backend.FilesLoaded.Pictures);
            Assert.False(idle.Backend.PreloadStep(), "a font size was left to load at its first use");
        }

        using var play = Start(0, 0);
        var world = play.World;
        world.Input.ScriptOwnsPointer = true;
        var at = world.Find("Canvas/MainView/Btns/Play")!.WorldRect.Center;
        world.Input.Inject(new RawInput(true, at, Array.Empty<Key>()));
        play.Frames();
        world.Input.Inject(new RawInput(false, at, Array.Empty<Key>()));
        Assert.True(play.FramesUntil(() => world.Find("Canvas/GameView") is { ActiveInHierarchy: true }, 600), "no board");
        play.Frames(300);
        Assert.False(State(play, "Texture/GameSp/9-card16").Loaded, "the preload went on during play");
    }
}
