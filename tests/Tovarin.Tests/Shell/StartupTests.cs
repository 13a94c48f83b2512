using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Scenes;
using Tovarin.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Shell;

[Collection(WorldStatics.Name)]
public sealed class StartupTests
{
    internal static GameOptions Options(string dir, bool dev = false) =>
        new() { DataDir = dir, CacheDir = Path.Combine(dir, "cache"), Headless = true, Dev = dev };

    [Fact]
    public void A_first_launch_reaches_the_main_view_with_the_effect_layer_and_no_error()
    {
        using var dir = new TempDir();
        using var w = new ShellWorld();
        Startup.Install(w.World, Options(dir.Path));
        int shown = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            w.Frame();
            if (w.World.Find("Canvas/MainView") is { ActiveInHierarchy: true } && w.World.Scenes.CurrentName == "Game") shown++;
        }

        Assert.Equal("Game", w.World.Scenes.CurrentName);
        Assert.True(shown > 0, "the main view was never shown");
        var canvas = w.World.Find("Canvas")!;
        Assert.Single(canvas.Children, c => c.Name == "EffectView");
        var main = canvas.Child("MainView")!;
        var game = canvas.Child("GameView")!;
        Assert.True(main.ActiveInHierarchy);
        Assert.True(game.ActiveInHierarchy);
        Assert.True(game.SiblingIndex < main.SiblingIndex, "the board sits behind the main menu");
        Assert.Empty(w.Lines(LogLevel.Error));
        Assert.Empty(ViewManager.GetInstance.PopupNames);
        Assert.NotNull(w.World.Find("Application"));
        Assert.True(w.World.Find("Application")!.SurvivesSceneSwitch);
    }

    [Fact]
    public void The_loading_screen_shows_a_bar_that_fills_before_the_game_scene_appears()
    {
        using var dir = new TempDir();
        using var w = new ShellWorld();
        Startup.Install(w.World, Options(dir.Path));
        var values = new List<float>();
        while (w.World.Scenes.CurrentName != "Game" && w.World.Clock.Frame < 200)
        {
            w.Frame();
            if (w.World.Find("Canvas/LoadingView/Progress")?.GetComponent<Engine.Ui.Slider>() is { } bar) values.Add(bar.Value);
        }
        Assert.Equal("Game", w.World.Scenes.CurrentName);
        Assert.True(values.Count >= 20, "the loading screen stays up long enough to be seen");
        Assert.True(values.SequenceEqual(values.Order()), "the bar never goes back");
        Assert.True(values[^1] > 0.95f, $"the bar ends full, not at {values[^1]}");
        Assert.Equal(1f, GameApplication.GetInstance.operation!.Progress);
    }

    [Fact]
    public void Play_shows_the_board_and_hides_the_menu()
    {
        using var dir = new TempDir();
        using var w = new ShellWorld();
        Startup.Install(w.World, Options(dir.Path));
        w.Frames(120);
        var play = w.World.Find("Canvas/MainView/Btns/Play")!;
        w.Tap(play.WorldRect.Center);
        Assert.False(w.World.Find("Canvas/MainView")!.ActiveSelf);
        Assert.True(w.World.Find("Canvas/GameView")!.ActiveInHierarchy);
        var sounds = w.Sounds;
        Assert.Equal(["btnClick", "Ready"], sounds.Where(s => s is "btnClick" or "Ready"));
    }
}
