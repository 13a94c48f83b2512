/*
 * Runs the whole game headless from Startup.Install and watches it go from the loading screen to
 * the Game scene and its main menu. Loading is spread over frames, so the tests step the world,
 * often for 120 frames, before they touch a view. The menu tests then act by a tap or a menuClick
 * code and check the views, the sounds and the quit request. Options keeps data and cache inside a
 * temporary folder.
 */
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Scenes;
using Tovarin.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class StartupTests
{
    /// <summary>
    /// Shared with ShareTests, which expects its picture in the "cache" folder named here.
    /// </summary>
    internal static GameOptions Options(string dir, bool dev = false) =>
        new() { DataDir = dir, CacheDir = Path.Combine(dir, "cache"), Headless = true, Dev = dev };

    [Fact]
    public void A_first_launch_reaches_the_main_view_with_the_effect_layer_and_no_error()
    {
        using var dir = new TempFolder();
        using var w = new ShellWorld();
        Startup.Install(w.World, Options(dir.Path));
        int shown = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            w.Frame();
            // Counts the frames in which the menu is visible and the scene is already Game; a menu
            // shown only under another scene would not count.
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
        // Both views are active at this point, so sibling order alone puts the menu in front: the
        // lower index is drawn first.
        Assert.True(game.SiblingIndex < main.SiblingIndex, "the board sits behind the main menu");
        Assert.Empty(w.Lines(LogLevel.Error));
        Assert.Empty(ViewManager.GetInstance.PopupNames);
        Assert.NotNull(w.World.Find("Application"));
        Assert.True(w.World.Find("Application")!.SurvivesSceneSwitch);
    }

    [Fact]
    public void Every_picture_of_the_main_menu_the_board_and_the_level_up_is_among_those_the_loading_screen_waits_for()
    {
        using var dir = new TempFolder();
        using var w = new ShellWorld();
        Startup.Install(w.World, Options(dir.Path));
        // Stops at the first frame of the Game scene. The limit of 120 keeps a failed start from
        // looping forever.
        for (int frame = 0; frame < 120 && w.World.Scenes.CurrentName != "Game"; frame++) w.Frame();
        var canvas = w.World.Find("Canvas")!;
        var drawn = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(Node node)
        {
            // Inactive nodes are visited too, so the level-up view counts although it is not on
            // screen. A sprite with a null Path is left out.
            if (node.GetComponent<Engine.Ui.Image>()?.Sprite is { Path: not null } sprite) drawn.Add(sprite.Name);
            foreach (var child in node.Children) Walk(child);
        }
        foreach (var view in new[] { "MainView", "GameView", "LevelUpView" }) Walk(canvas.Child(view)!);
        // Guards the next check, which would pass on an empty set if the walk had found nothing.
        Assert.Contains("Texture/UI/bgGame", drawn);
        var (pictures, first) = GameApplication.PreloadedPictures(w.World.Resources, 100, 1);
        // The first entries of the list, as many as "first" says, are those the loading screen
        // waits for. Except leaves the drawn pictures that are not among them, and none may
        // remain.
        Assert.Empty(drawn.Except(pictures.Take(first)));
        // The pop-ups' pictures come after.
        Assert.DoesNotContain("Texture/UI/skinSelect", pictures.Take(first));
        Assert.Contains("Texture/UI/skinSelect", pictures);
    }

    [Fact]
    public void The_loading_screen_shows_a_bar_that_fills_before_the_game_scene_appears()
    {
        using var dir = new TempFolder();
        using var w = new ShellWorld();
        Startup.Install(w.World, Options(dir.Path));
        var values = new List<float>();
        string lastLabel = "";
        // The limit on the frame number ends the loop if the scene never comes, and the check of
        // the scene name then fails.
        while (w.World.Scenes.CurrentName != "Game" && w.World.Clock.Frame < 200)
        {
            w.Frame();
            // The bar is read only while the loading view exists, so the last value is the one
            // shown just before the switch.
            if (w.World.Find("Canvas/LoadingView/Progress")?.GetComponent<Engine.Ui.Slider>() is { } bar) values.Add(bar.Value);
            if (w.World.Find("Canvas/LoadingView/Text")?.GetComponent<Engine.Ui.Text>() is { } label) lastLabel = label.Content;
        }
        Assert.Equal("Game", w.World.Scenes.CurrentName);
        Assert.True(values.Count >= 20, "the loading screen stays up long enough to be seen");
        // Sorting keeps equal values, so a bar that stands still for some frames passes and only a
        // step back fails.
        Assert.True(values.SequenceEqual(values.Order()), "the bar never goes back");
        Assert.Equal(1f, values[^1]);
        Assert.Equal("Ready!", lastLabel);
        Assert.Equal(1f, GameApplication.GetInstance.operation!.Progress);
    }

    [Fact]
    public void Play_shows_the_board_and_hides_the_menu()
    {
        using var dir = new TempFolder();
        using var w = new ShellWorld();
        Startup.Install(w.World, Options(dir.Path));
        w.Frames(120);
        var play = w.World.Find("Canvas/MainView/Btns/Play")!;
        w.Tap(play.WorldRect.Center);
        Assert.False(w.World.Find("Canvas/MainView")!.ActiveSelf);
        Assert.True(w.World.Find("Canvas/GameView")!.ActiveInHierarchy);
        var sounds = w.Sounds;
        // Other sounds are filtered out. What remains must be one click followed by one "Ready",
        // in that order.
        Assert.Equal(["btnClick", "Ready"], sounds.Where(s => s is "btnClick" or "Ready"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Quit_ends_the_run_a_second_later_unless_the_menu_is_left_first(bool playAfter, bool quits)
    {
        using var dir = new TempFolder();
        using var w = new ShellWorld();
        Startup.Install(w.World, Options(dir.Path));
        w.Frames(120);
        var menu = w.World.Find("Canvas/MainView")!.GetComponent<MainView>()!;
        // Code 3 asks to quit and code 2 starts play. After 30 frames the delay of a second is not
        // over, and after 61 it is. Leaving the menu in between cancels the request.
        menu.menuClick(3);
        w.Frames(30);
        Assert.False(w.World.QuitRequested);
        if (playAfter) menu.menuClick(2);
        w.Frames(31);
        Assert.Equal(quits, w.World.QuitRequested);
    }

    [Fact]
    public void Menu_keeps_the_main_view_and_hides_the_board_and_unknown_codes_only_click()
    {
        using var dir = new TempFolder();
        using var w = new ShellWorld();
        Startup.Install(w.World, Options(dir.Path));
        w.Frames(120);
        var menu = w.World.Find("Canvas/MainView")!.GetComponent<MainView>()!;
        ViewManager.GetInstance.showView("GameView", true, true, null, 0, -1);
        ViewManager.GetInstance.showView("MainView", false, false, null, 0, -1);
        // Switched on directly, not through the view manager, which was just told to hide it. Code
        // 4 therefore starts with both views active.
        w.World.Find("Canvas/MainView")!.SetActive(true);
        // Remembers how many sounds came before, so that only the clicks of the two codes below
        // are compared.
        int sounds = w.Sounds.Count;
        menu.menuClick(4);
        Assert.True(w.World.Find("Canvas/MainView")!.ActiveSelf);
        Assert.False(w.World.Find("Canvas/GameView")!.ActiveSelf);
        menu.menuClick(99);
        Assert.Equal(["btnClick", "btnClick"], w.Sounds.Skip(sounds));
    }
}
