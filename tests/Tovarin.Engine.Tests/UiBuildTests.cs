/*
 * Checks the helpers that build interface nodes in code: which of them take presses, what they
 * show when a picture can't be found, and which text settings apply by default. Each test makes
 * its own TestWorld and disposes it at the end. The first test also sends a tap through the world,
 * while the others only read properties of what the helpers return.
 */
using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Tests;

public class UiBuildTests
{
    [Fact]
    public void A_built_image_is_decorative_so_a_press_on_it_reaches_the_button_under_it()
    {
        using var t = new TestWorld();
        var canvas = UiBuild.CanvasRoot(t.World, "Canvas");
        t.World.AddRoot(canvas);
        int clicks = 0;
        var button = UiBuild.Button(canvas, "Play", "UI/btnPlay", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), () => clicks++);
        var glow = UiBuild.Image(canvas, "Glow", "UI/light", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var blocker = UiBuild.Image(canvas, "Blocker", "UI/panel", new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(200, 100),
            takesPresses: true);
        t.Frame();

        // The canvas is 720 by 1280, so both nodes are centred on (360, 640). Glow is added after
        // the button and covers it, so it would win this hit if its image took presses.
        Assert.Same(button.Node, t.World.Pointer.HitTest(new Vector2(360, 640)));
        Assert.False(glow.GetComponent<Image>()!.RaycastTarget);
        t.Tap(new Vector2(360, 640));
        Assert.Equal(1, clicks);
        // An offset of 300 above the centre gives y 940. Here takesPresses makes the image itself
        // the hit.
        Assert.Same(blocker, t.World.Pointer.HitTest(new Vector2(360, 940)));
    }

    [Fact]
    public void A_missing_picture_shows_a_faint_white_shape_or_the_colour_asked_for()
    {
        using var t = new TestWorld();
        var node = new Node(t.World, "N");
        var plain = UiBuild.SetImage(node, "UI/nothing");
        // The fallback is a usable sprite and not null, so the node still draws something.
        Assert.Same(Sprite.White, plain.Sprite);
        Assert.Equal(UiBuild.Missing, plain.Color);
        Assert.Equal(ImageKind.Simple, plain.Kind);

        var tinted = UiBuild.SetImage(new Node(t.World, "M"), "UI/nothing", Color.Hex("#6BBF59"));
        Assert.Equal(Color.Hex("#6BBF59"), tinted.Color);
    }

    [Fact]
    public void A_text_is_bold_white_and_shrinks_to_fit_unless_asked_otherwise()
    {
        using var t = new TestWorld();
        var parent = new Node(t.World, "P");
        var text = UiBuild.Text(parent, "Label", "Hello", 30, new Vector2(0, 1), new Vector2(10, -10), new Vector2(200, 40));
        Assert.Equal(("Hello", 30f, FontFace.Bold, Color.White, true), (text.Content, text.FontSize, text.Face, text.Color, text.ShrinkToFit));
        Assert.Equal(new Vector2(200, 40), text.Node.SizeDelta);
        Assert.False(text.RaycastTarget);
        var ink = UiBuild.Text(parent, "Ink", "x", 20, Vector2.Zero, Vector2.Zero, Vector2.One, Color.Hex("#5A3A22"), bold: false);
        Assert.Equal((FontFace.Display, Color.Hex("#5A3A22")), (ink.Face, ink.Color));
    }
}
