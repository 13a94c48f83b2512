using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Scenes;

namespace Tovarin.Engine.Raylib.Tests;

[Collection(DesktopCollection.Name)]
public sealed class LoadingTests(Desktop desktop)
{
    [Fact]
    public void The_loading_screen_makes_the_game_scenes_pictures_and_fonts_ready_before_the_main_menu_shows()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var data = run.File("data");
        Startup.Install(run.World, new GameOptions { DataDir = data, CacheDir = Path.Combine(data, "cache") });
        // Time enough on a loaded machine: the loading screen waits for the pictures only so long past its minimum.
        Shell.GameApplication.GetInstance.minLoadingSeconds = 3;
        // The window runs uncapped, so the frames to wait are counted generously: 600 could pass in under 3 s.
        Assert.True(run.FramesUntil(() => run.World.Find("Canvas/MainView") is { ActiveInHierarchy: true }, 6000),
            "the main menu never showed");

        var renderer = run.Backend.Renderer;
        var res = run.World.Resources;
        // A shop row and a card of the chosen skin, never drawn yet, drawn at half their size: loaded with mipmaps.
        Assert.Equal((true, true), renderer.TextureState(res.LoadSprite("Texture/UI/panelInset")!));
        Assert.Equal((true, true), renderer.TextureState(res.LoadSprite("Texture/GameSp/100-card64")!));
        // The board's background is drawn at its size: no mipmaps. Another skin's cards wait for that skin, but its
        // preview in the skins view is ready.
        Assert.Equal((true, false), renderer.TextureState(res.LoadSprite("Texture/UI/bgGame")!));
        Assert.Equal((false, false), renderer.TextureState(res.LoadSprite("Texture/GameSp/0-card64")!));
        Assert.Equal((true, true), renderer.TextureState(res.LoadSprite("Texture/GameSp/0-card16")!));
        Assert.False(run.Backend.PreloadStep(), "a font size was left to load at its first use");
    }
}
