using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Platform.Share;

/// <summary>The surviving root "SdkOverlay" that every stand-in draws its screens in, over everything else, and the
/// stand-ins' texts and pill buttons.</summary>
public static class Overlay
{
    public const int Order = 1000;

    /// <summary>The game's brown ink, for texts on the stand-ins' light panels.</summary>
    public static readonly Color Ink = Color.Hex("#5A3A22");

    public static Node Root(World world)
    {
        var root = world.Find("SdkOverlay");
        if (root != null && !root.IsDestroyed) return root;
        root = UiBuild.CanvasRoot(world, "SdkOverlay");
        root.AddComponent<DrawOrder>().Order = Order;
        world.AddRoot(root);
        root.SurviveSceneSwitches();
        return root;
    }

    /// <summary>A full-screen stand-in screen: stretched over the overlay, dimming the game by <paramref name="dim"/>
    /// and taking every press.</summary>
    public static Node Screen(World world, string name, float dim)
    {
        var screen = Root(world).Add(name).Stretch();
        screen.AddComponent<FullScreenOverlay>();
        UiBuild.AddImage(screen, Sprite.White, takesPresses: true).Color = new Color(0, 0, 0, dim);
        return screen;
    }

    /// <summary>A bold text centred on <paramref name="pos"/> from the middle of <paramref name="parent"/>.</summary>
    internal static Text Label(Node parent, string name, string content, float size, Vector2 pos, Vector2 box, Color color) =>
        UiBuild.Text(parent, name, content, size, new Vector2(0.5f, 0.5f), pos, box, color);

    /// <summary>A 440 x 96 pill with a white caption, placed from the bottom middle of <paramref name="parent"/>.</summary>
    internal static Button Button(World world, Node parent, string name, string caption, string sprite, Vector2 pos, Action onClick)
    {
        var b = UiBuild.Button(parent, name, sprite, new Vector2(0.5f, 0), pos, new Vector2(440, 96), onClick, Color.Hex("#6BBF59"));
        var label = Label(b.Node, "Text", caption, 36, new Vector2(0, 4), new Vector2(400, 60), Color.White);
        label.Shadow = new Color(0, 0, 0, 0.35f);
        return b;
    }
}
