using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Scenes;

/// <summary>The loading screen: title art and a bar that follows the background load of the game scene.</summary>
public static class LoadingScene
{
    /// <summary>Above the status strip (950), below the stand-ins' overlays (1000).</summary>
    public const int Order = 960;

    public static void Build(World world)
    {
        var canvas = UiBuild.CanvasRoot(world, "Canvas");
        var view = canvas.Add("LoadingView").Stretch();
        // In front of the games service's status strip, which starts with the game: the loading screen is the whole
        // picture until the menu comes.
        view.AddComponent<DrawOrder>().Order = Order;
        UiBuild.SetImage(view.Add("Bg").Stretch(), "UI/bgMain", takesPresses: true);
        UiBuild.Image(view, "Title", "UI/logo", new Vector2(0.5f, 0), new Vector2(0, 800), new Vector2(600, 338));

        var bar = UiBuild.Image(view, "Progress", "UI/levelBarBg", new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(480, 44));
        var fill = bar.Add("Fill");
        UiBuild.SetImage(fill, "UI/levelBarFill");
        var slider = bar.AddComponent<Slider>();
        slider.Fill = fill;
        var label = Look.Caption(view, "Text", "Loading…", 36, new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(480, 50));
        PopupScenes.Localize(label, "Loading");
        var follower = view.AddComponent<LoadingBar>();
        follower.bar = slider;
        follower.label = label;
        world.AddRoot(canvas);
    }
}

/// <summary>Moves the loading bar towards the background load's progress (loaded = 0.9 of the load's scale).</summary>
public sealed class LoadingBar : Component, IStepsEachFrame
{
    public Slider? bar;
    public Text? label;

    /// <summary>Every frame: the bar eases towards the load's progress so that it reads as smooth motion.</summary>
    protected override void OnUpdate()
    {
        var load = GameApplication.Current?.operation;
        // A loaded, held-back load reports 0.9 give or take float rounding (0.9 x 12 / 12 is not 0.9): that is the end.
        float target = load == null ? 0 : load.Progress >= GameApplication.LoadedProgress ? 1 : Math.Clamp(load.Progress / 0.9f, 0, 1);
        if (bar == null) return;
        float v = bar.Value + (target - bar.Value) * Math.Min(1, World.Clock.UnscaledDeltaTime * 12);
        if (target >= 1 && 1 - v < 0.01f) v = 1;
        bar.Value = v;
        if (label != null) label.Content = v >= 1 ? LocalizationManager.Text("LoadingReady", "Ready!") : LocalizationManager.Text("Loading", "Loading…");
    }
}
