/*
 * Builds small node trees in a real window, draws them, and compares the canvas read back with
 * expected colours, ink bounds, texture states or log entries. A test opens a WindowRun, makes a
 * background with CanvasRoot, adds shapes with Box or texts with Label, and calls run.Canvas() for
 * the picture. Nodes are placed with y up while pictures are indexed with y down, so AtCanvas
 * takes canvas units, and raw pixel or ink checks use 1280 minus y. Tests that need files of their
 * own write them through TestAssets before the window opens.
 */
using System.Numerics;
using Raylib_cs;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Xunit.Abstractions;
using Color = Tovarin.Engine.Ui.Color;
using Image = Tovarin.Engine.Ui.Image;
using RL = Raylib_cs.Raylib;
using Sprite = Tovarin.Engine.Resources.Sprite;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>Small trees drawn in a real window and read back from the canvas: where things land, in what colour,
/// and what clips, slices, fills and texts do to them.</summary>
[Collection(DesktopCollection.Name)]
public sealed class RendererTests(Desktop desktop, ITestOutputHelper output)
{
    /// <summary>
    /// Must equal CanvasRoot's default background, because InkOf takes whatever differs from this
    /// colour for text.
    /// </summary>
    private static readonly (byte, byte, byte, byte) Grey = Picture.Hex("#404040");

    /// <summary>
    /// The background is added first, so that later children draw over it, and it is stretched over
    /// the canvas so that a pixel nothing else covers has a known colour.
    /// </summary>
    internal static Node CanvasRoot(World world, string background = "#404040")
    {
        var canvas = world.AddRoot(UiBuild.CanvasRoot(world, "Canvas"));
        var bg = canvas.Add("Bg");
        bg.Stretch();
        bg.AddComponent<Image>().Color = Color.Hex(background);
        return canvas;
    }

    /// <summary>A plain box centred at (x, y) (canvas units, y up, or from the parent's centre under a box).</summary>
    internal static Image Box(Node parent, string name, float x, float y, float w, float h, string hex, bool fromCentre = false)
    {
        // With a zero anchor the position counts from the parent's bottom left corner, with (0.5,
        // 0.5) from its centre. The white sprite is tinted, so the box shows the given colour
        // exactly.
        var node = parent.Add(name);
        node.Place(fromCentre ? new Vector2(0.5f, 0.5f) : Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        var image = node.AddComponent<Image>();
        image.Sprite = Sprite.White;
        image.Color = Color.Hex(hex);
        return image;
    }

    /// <summary>
    /// The tolerance absorbs rounding in blending and filtering; tests that sample blended or
    /// stretched colours pass a wider one.
    /// </summary>
    private static void Near(string expected, (byte, byte, byte, byte) actual, int tolerance = 6, string where = "") =>
        Assert.True(Picture.Distance(Picture.Hex(expected), actual) <= tolerance, $"expected {expected} {where}, got {actual}");

    [Fact]
    public void Images_land_in_their_rectangles_y_up_in_their_colours_with_alpha_and_rotation()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        // The red box covers x 150 to 250 and y 970 to 1030, so the samples below lie 3 units
        // inside its corner and 6 units outside its edges.
        var canvas = CanvasRoot(run.World);
        Box(canvas, "Red", 200, 1000, 100, 60, "#FF0000");
        Box(canvas, "White", 500, 1000, 120, 120, "#FFFFFF");
        // Drawn after the white box it lies on: half blue over white gives about (128, 128, 255),
        // the #8080FF expected below.
        Box(canvas, "Blue", 500, 1000, 60, 60, "#0000FF").Alpha = 0.5f;
        // Half of the bar's length is 150, which at 45 degrees reaches about 106 units along each
        // axis, so a point 80 right and 80 up is well inside it.
        Box(canvas, "Bar", 360, 600, 300, 20, "#00FF00").Node.Rotation = 45;

        var shot = run.Canvas();
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        Near("#FF0000", shot.AtCanvas(200, 1000), where: "inside the red box");
        Near("#FF0000", shot.AtCanvas(247, 1027), where: "near the red box's corner");
        Near("#404040", shot.AtCanvas(256, 1000), where: "right of the red box");
        Near("#404040", shot.AtCanvas(200, 1036), where: "above the red box");
        // Upside down it would be near the bottom.
        Near("#404040", shot.AtCanvas(200, 280), where: "where a flipped red box would be");
        Near("#8080FF", shot.AtCanvas(500, 1000), tolerance: 8, where: "half-transparent blue over white");
        Near("#FFFFFF", shot.AtCanvas(545, 1000), where: "white around the blue");
        // Turned anticlockwise: up and right along the bar, not down and right.
        Near("#00FF00", shot.AtCanvas(360 + 80, 600 + 80), where: "along the turned bar");
        Near("#404040", shot.AtCanvas(360 + 80, 600 - 80), where: "where a clockwise bar would be");
        Near("#404040", shot.AtCanvas(360 + 130, 600), where: "where an unturned bar would be");
    }

    [Fact]
    public void Only_pictures_drawn_smaller_than_their_size_get_mipmaps_and_a_preload_loads_before_the_first_draw()
    {
        desktop.RequireDisplay();
        using var assets = new TestAssets();
        foreach (var name in new[] { "big", "small", "later", "early", "soon" })
            assets.Picture("Texture/Test/" + name, 40, 40, "#3060C0");
        using var run = new WindowRun(resourceRoot: assets.Root);
        // The files are 40 x 40, so these three boxes draw them at full size, at half and at
        // double; only the half-size one should come back with mipmaps.
        var canvas = CanvasRoot(run.World);
        var res = run.World.Resources;
        var big = Box(canvas, "Big", 100, 100, 40, 40, "#FFFFFF");
        big.Sprite = res.LoadSprite("Texture/Test/big");
        var small = Box(canvas, "Small", 300, 100, 20, 20, "#FFFFFF");
        small.Sprite = res.LoadSprite("Texture/Test/small");
        var later = Box(canvas, "Later", 500, 100, 80, 80, "#FFFFFF");
        later.Sprite = res.LoadSprite("Texture/Test/later");
        run.Frames();
        var renderer = run.Backend.Renderer;
        Assert.Equal((true, false), renderer.TextureState(big.Sprite!));
        Assert.Equal((true, true), renderer.TextureState(small.Sprite!));
        Assert.Equal((true, false), renderer.TextureState(later.Sprite!));

        // Shrunk later (a scale tween), a picture gets its mipmaps then, made on the worker while the frames go on.
        later.Node.Scale = new Vector2(0.25f);
        // Scaled by 0.25, the 80 unit box draws its 40 pixel picture at 20. The mipmaps arrive
        // some frames later, so the loop polls, and its limit turns a picture that never gets them
        // into a failed assertion rather than a hang.
        for (int i = 0; i < 600 && !renderer.TextureState(later.Sprite!).Reduced; i++) run.Frames(1);
        Assert.Equal((true, true), renderer.TextureState(later.Sprite!));

        var early = res.LoadSprite("Texture/Test/early")!;
        Assert.Equal((false, false), renderer.TextureState(early));
        // Preload only queues the picture; the steps do the work and return false once nothing is
        // left, which the assertion after them checks again.
        run.Backend.Preload(early);
        while (run.Backend.PreloadStep()) { }
        // Not canvas-sized, so it is taken to be drawn at half its size.
        Assert.Equal((true, true), renderer.TextureState(early));
        Assert.False(run.Backend.PreloadStep());

        // A picture drawn before the preload steps have made it is made in that very frame, its file read once.
        var soon = res.LoadSprite("Texture/Test/soon")!;
        run.Backend.Preload(soon);
        // Taken before the frame that draws the picture. If the leftover preload steps read the
        // file a second time, the count would end at read + 2.
        int read = run.Backend.FilesLoaded.Pictures;
        Box(canvas, "Soon", 100, 300, 80, 80, "#FFFFFF").Sprite = soon;
        run.Frames();
        Assert.True(renderer.TextureState(soon).Loaded, "a picture being preloaded was not drawn");
        while (run.Backend.PreloadStep()) { }
        Assert.Equal(read + 1, run.Backend.FilesLoaded.Pictures);
    }

    [Theory]
    // Sprite 30 x 30 px with a 10 px red border round a blue centre, drawn 300 x 100; a point x units in from the
    // left edge, on the middle row.
    // (Near a seam the stretched centre's first texel blends with the border, as bilinear filtering does.)
    [InlineData("Sliced", 1f, 5, "#FF0000")]
    [InlineData("Sliced", 1f, 40, "#0000FF")]
    [InlineData("Sliced", 2f, 15, "#FF0000")]
    [InlineData("Sliced", 2f, 50, "#0000FF")]
    [InlineData("Simple", 1f, 60, "#FF0000")]
    [InlineData("Simple", 1f, 110, "#0000FF")]
    public void Nine_slice_keeps_its_corners_at_border_scale_while_a_simple_image_stretches(string kind, float borderScale,
        float inFromLeft, string expected)
    {
        desktop.RequireDisplay();
        using var assets = new TestAssets();
        // Insets of 10 on each side of a 30 x 30 picture leave a 10 x 10 blue centre. The .border
        // file gives the same 10 on all four sides, and both files must exist before the sprite is
        // loaded.
        assets.Picture("Texture/Test/slice", 30, 30, "#FF0000", (10, 10, 10, 10, "#0000FF"));
        File.WriteAllText(assets.Combine("Texture/Test/slice.border"), "10 10 10 10");
        using var run = new WindowRun(resourceRoot: assets.Root);
        var canvas = CanvasRoot(run.World);
        // Covers x 210 to 510 and y 250 to 350, which is where the 210 and 350 in the samples
        // below come from. The white tint leaves the picture's own colours as they are.
        var image = Box(canvas, "Panel", 360, 300, 300, 100, "#FFFFFF");
        image.Sprite = run.World.Resources.LoadSprite("Texture/Test/slice");
        Assert.NotNull(image.Sprite);
        image.Kind = Enum.Parse<ImageKind>(kind);
        // Sliced, the border is 10 units times this scale: at 2 it is 20 thick, so 15 units in is
        // red and 50 is blue. Simple stretches the picture tenfold in width, making the border 100
        // wide, so 60 is still red and 110 is blue.
        image.BorderScale = borderScale;

        var shot = run.Canvas();
        Near(expected, shot.AtCanvas(210 + inFromLeft, 300), tolerance: 10, where: $"{inFromLeft} in from the left");
        // A simple image has no border of fixed thickness, so these two samples would not hold for
        // it.
        if (kind == "Sliced")
        {
            // The top border is as thick as the side ones, though the panel is wider than tall.
            Near("#FF0000", shot.AtCanvas(360, 350 - 5 * borderScale), tolerance: 10, where: "in the top border");
            Near("#0000FF", shot.AtCanvas(360, 350 - 10 * borderScale - 20), tolerance: 10, where: "below the top border");
        }
    }

    [Theory]
    [InlineData(ImageKind.FilledHorizontal, 0.25f, 160 + 90, 500, true)]
    [InlineData(ImageKind.FilledHorizontal, 0.25f, 160 + 110, 500, false)]
    [InlineData(ImageKind.FilledVertical, 0.5f, 360, 400 + 90, true)]
    [InlineData(ImageKind.FilledVertical, 0.5f, 360, 400 + 110, false)]
    [InlineData(ImageKind.FilledHorizontal, 0f, 170, 500, false)]
    public void A_filled_image_shows_its_fill_amount_from_the_left_or_the_bottom(ImageKind kind, float fill, float x, float y,
        bool drawn)
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var canvas = CanvasRoot(run.World);
        // 400 x 400 from (160, 300) to (560, 700).
        var image = Box(canvas, "Fill", 360, 500, 400, 400, "#FFFF00");
        image.Kind = kind;
        // A quarter of 400 is 100 units, so the horizontal fill ends at x = 260, between the
        // samples at 250 and 270; half ends the vertical one at y = 500, between 490 and 510. At
        // zero not even a point 10 units in is drawn.
        image.FillAmount = fill;

        Near(drawn ? "#FFFF00" : "#404040", run.Canvas().AtCanvas(x, y), where: $"at ({x}, {y})");
    }

    [Fact]
    public void Masks_clip_their_children_and_nested_masks_clip_to_both()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var canvas = CanvasRoot(run.World);
        // Outer mask 200 x 200 round (360, 640); inner mask 200 x 200 moved 100 right; a big child in each.
        var outer = Box(canvas, "Outer", 360, 640, 200, 200, "#FFFFFF").Node;
        // Hides the mask's own white box while it still clips; otherwise white could show where
        // the tests expect red or grey.
        outer.AddComponent<Mask>().ShowGraphic = false;
        Box(outer, "Red", 0, 0, 600, 600, "#FF0000", fromCentre: true);
        // Its centre is at x = 460, so it spans 360 to 560 and shares only 360 to 460 with the
        // outer mask. The sample at 480 is grey only if both clips apply together.
        var inner = Box(outer, "Inner", 100, 0, 200, 200, "#FFFFFF", fromCentre: true).Node;
        inner.AddComponent<Mask>().ShowGraphic = false;
        Box(inner, "Blue", 0, 0, 600, 600, "#0000FF", fromCentre: true);

        var shot = run.Canvas();
        Near("#FF0000", shot.AtCanvas(300, 640), where: "in the outer mask only");
        Near("#0000FF", shot.AtCanvas(420, 640), where: "in both masks");
        Near("#404040", shot.AtCanvas(480, 640), where: "in the inner mask, outside the outer one");
        Near("#404040", shot.AtCanvas(360, 760), where: "above both masks");
        Near("#404040", shot.AtCanvas(200, 640), where: "left of both masks");
        // The clip edges sit on the mask's edges (the outer one spans x 260 to 460).
        Near("#FF0000", shot.AtCanvas(262, 640), where: "just inside the outer mask's left edge");
        Near("#404040", shot.AtCanvas(257, 640), where: "just outside it");
    }

    [Fact]
    public void An_inverted_mask_image_darkens_everything_but_its_masks_shape()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var canvas = CanvasRoot(run.World, "#FFFFFF");
        Box(canvas, "Card", 360, 640, 100, 100, "#FF0000");
        // Spans x 240 to 480, so the samples at 460 and 485 lie on either side of its right edge.
        var hole = Box(canvas, "Hole", 360, 640, 240, 240, "#FFFFFF").Node;
        hole.AddComponent<Mask>().ShowGraphic = false;
        var dim = hole.Add("Dim");
        // The dim hangs under the hole but is as large as the canvas. The hole sits at the canvas
        // centre (360, 640), so centring the dim on it covers the whole canvas.
        dim.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, World.CanvasSize);
        var overlay = dim.AddComponent<InvertedMaskImage>();
        overlay.Sprite = Sprite.White;
        // Black at 0.6 leaves 0.4 of the white beneath: 255 * 0.4 = 102, which is the #666666
        // expected outside the hole.
        overlay.Color = new Color(0, 0, 0, 0.6f);

        var shot = run.Canvas();
        Near("#FFFFFF", shot.AtCanvas(360 + 100, 640), where: "inside the hole");
        Near("#FF0000", shot.AtCanvas(360, 640), where: "the card seen through the hole");
        Near("#666666", shot.AtCanvas(100, 100), tolerance: 4, where: "under the overlay");
        Near("#666666", shot.AtCanvas(360 + 125, 640), tolerance: 4, where: "just outside the hole");
    }

    [Theory]
    [InlineData(false, "#0000FF")]
    [InlineData(true, "#FF0000")]
    public void Later_siblings_draw_in_front_unless_a_draw_order_lifts_the_earlier_one(bool lifted, string front)
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var canvas = CanvasRoot(run.World);
        var red = Box(canvas, "Red", 360, 640, 200, 200, "#FF0000");
        Box(canvas, "Blue", 360, 640, 200, 200, "#0000FF");
        // Both boxes cover the same square, so the centre pixel tells which was drawn last.
        // Without the component sibling order decides and blue wins.
        if (lifted) red.Node.AddComponent<DrawOrder>().Order = 5;

        Near(front, run.Canvas().AtCanvas(360, 640));
    }

    /// <summary>
    /// Takes canvas units with y up, like Box, and the position is the rectangle's centre. White
    /// text stands out from both the grey and the black backgrounds used here.
    /// </summary>
    private static Text Label(Node parent, string content, float x, float y, float w, float h, float size = 40)
    {
        var node = parent.Add("Text");
        node.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = Color.White;
        return text;
    }

    /// <summary>Ink of a text on the grey background, in canvas pixels with y down.</summary>
    private static (int X0, int Y0, int X1, int Y1) InkOf(Picture shot)
    {
        // The bounds enclose pixels further than 40 from the grey, which leaves out the faintest
        // edge pixels. They are null when nothing was drawn, so that case fails with a message of
        // its own.
        var ink = shot.Ink(Grey, 40);
        Assert.True(ink.HasValue, "no text was drawn");
        return ink.Value;
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    [InlineData(TextAlign.TopLeft)]
    [InlineData(TextAlign.BottomRight)]
    public void A_text_draws_inside_its_rectangle_where_its_alignment_puts_it(TextAlign align)
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var canvas = CanvasRoot(run.World);
        // Rectangle x 110..610, y (down) 540..740.
        Label(canvas, "Hello", 360, 640, 500, 200, 48).Alignment = align;

        var ink = InkOf(run.Canvas());
        output.WriteLine($"{align}: ink {ink}");
        Assert.True(ink.X0 >= 110 && ink.X1 <= 610 && ink.Y0 >= 540 && ink.Y1 <= 740, $"ink {ink} leaves the rectangle");
        // Loose bounds for a 48 unit "Hello" that catch a text drawn at the wrong scale before its
        // position is judged.
        Assert.InRange(ink.X1 - ink.X0, 80, 200);
        Assert.InRange(ink.Y1 - ink.Y0, 25, 50);
        // The name of the alignment picks the checks: TopLeft is tested against the left and top
        // edges, while plain Left has no vertical part and must be centred on y = 640.
        var name = align.ToString();
        if (name.EndsWith("Left")) Assert.InRange(ink.X0, 110, 118);
        else if (name.EndsWith("Right")) Assert.InRange(ink.X1, 600, 610);
        else Assert.InRange((ink.X0 + ink.X1) / 2, 355, 365);
        if (name.StartsWith("Top")) Assert.InRange(ink.Y0, 540, 556);
        else if (name.StartsWith("Bottom")) Assert.InRange(ink.Y1, 720, 740);
        else Assert.InRange((ink.Y0 + ink.Y1) / 2, 634, 646);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(24)]
    [InlineData(48)]
    [InlineData(72)]
    [InlineData(120)]
    public void Texts_are_drawn_at_their_size_with_full_strength_strokes(int size)
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var canvas = CanvasRoot(run.World, "#000000");
        // Capitals with straight stems fill the full capital height and have strokes that should
        // reach nearly pure white, which the two measurements below rely on.
        Label(canvas, "HIH", 360, 640, 700, 300, size);

        var shot = run.Canvas();
        var ink = shot.Ink((0, 0, 0, 255), 40)!.Value;
        int height = ink.Y1 - ink.Y0;
        int brightest = 0;
        // The far bounds are exclusive. Text and background are both without hue, so red alone
        // gives the brightness.
        for (int y = ink.Y0; y < ink.Y1; y++)
        for (int x = ink.X0; x < ink.X1; x++)
            brightest = Math.Max(brightest, shot[x, y].R);
        output.WriteLine($"size {size}: capital height {height}, brightest {brightest}");
        // Capitals are about 0.7 of the size; a blurred or wrongly scaled atlas would miss either check.
        Assert.InRange(height, size * 0.6, size * 0.85);
        Assert.True(brightest >= 235, $"strokes reach only {brightest}: blurred");
    }

    [Fact]
    public void Wrapping_breaks_lines_inside_the_width_and_shrink_to_fit_keeps_one_line_inside_it()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var canvas = CanvasRoot(run.World);
        const string words = "Merge the cards to reach two thousand and forty eight";
        // The two texts sit in different halves of the canvas, so each one's ink can be measured
        // alone: this one covers picture rows 80 to 480, the shrunk one rows 930 to 1030.
        var wrapped = Label(canvas, words, 360, 1000, 300, 400, 40);
        wrapped.Wrap = true;
        var shrunk = Label(canvas, "Merge the cards to 2048", 360, 300, 300, 100, 40);
        shrunk.ShrinkToFit = true;

        var shot = run.Canvas();
        var wrappedLayout = run.Backend.Renderer.LayoutOf(wrapped)!;
        output.WriteLine(wrappedLayout.ToString());
        Assert.True(wrappedLayout.Lines.Count >= 3, "the text was not broken into lines");
        // Turning the line breaks back into spaces must give the original words, which shows that
        // no word was split, lost or repeated.
        Assert.Equal(words, wrappedLayout.ToString().Replace('\n', ' '));
        var top = shot.Ink(Grey, 40, 0, 0, 720, 640)!.Value;
        Assert.True(top.X0 >= 210 && top.X1 <= 510, $"wrapped ink {top} is wider than its rectangle");
        // Ink taller than 88 pixels cannot come from a single line of size 40.
        Assert.True(top.Y1 - top.Y0 > 2.2 * 40, "the lines are not stacked");

        var shrunkLayout = run.Backend.Renderer.LayoutOf(shrunk)!;
        Assert.Single(shrunkLayout.Lines);
        // The upper limit lies below the 40 asked for, so the text must really have shrunk, and
        // the lower one catches shrinking far more than needed.
        Assert.InRange(shrunkLayout.Size, 20, 39);
        var bottom = shot.Ink(Grey, 40, 0, 640, 720, 1280)!.Value;
        Assert.True(bottom.X0 >= 208 && bottom.X1 <= 512, $"shrunk ink {bottom} is wider than its rectangle");
    }

    [Theory]
    [InlineData("outline")]
    [InlineData("shadow")]
    public void Outline_and_shadow_draw_round_a_text_in_their_colour_and_place(string effect)
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var canvas = CanvasRoot(run.World, "#FFFFFF");
        var red = Picture.Hex("#FF0000");
        var blue = Picture.Hex("#0000FF");
        var text = Label(canvas, "Good", 360, 640, 600, 200, 64);
        text.Color = Color.Hex("#FF0000");
        if (effect == "outline")
        {
            text.Outline = Color.Hex("#0000FF");
            text.OutlineWidth = 3;
        }
        else
        {
            text.Shadow = Color.Hex("#0000FF");
            // Engine units are y up: this shadow falls to the right and down on the screen.
            text.ShadowOffset = new Vector2(4, -4);
        }

        var shot = run.Canvas();
        // The bounds of the red and of the blue pixels are found separately, so text and effect
        // can be compared edge by edge even where they overlap.
        var glyphs = shot.Near(red, 40);
        var effectInk = shot.Near(blue, 40);
        Assert.True(glyphs.HasValue, "the text itself was not drawn");
        Assert.True(effectInk.HasValue, $"no {effect} was drawn in its colour");
        var (g, e) = (glyphs.Value, effectInk.Value);
        output.WriteLine($"{effect}: text {g}, effect {e}");
        if (effect == "outline")
        {
            // A ring of about the outline's width on every side.
            foreach (int margin in new[] { g.X0 - e.X0, g.Y0 - e.Y0, e.X1 - g.X1, e.Y1 - g.Y1 })
                Assert.InRange(margin, 2, 4);
        }
        else
        {
            // Picture rows grow downwards, so the offset of (4, -4) should move both the right and
            // the bottom edge about 4 pixels further out.
            Assert.InRange(e.X1 - g.X1, 3, 5);
            Assert.InRange(e.Y1 - g.Y1, 3, 5);
            Assert.True(e.X0 > g.X0 && e.Y0 > g.Y0, $"shadow {e} reaches above or left of the text {g}");
        }
    }

    [Fact]
    public void Particles_are_drawn_where_the_emitter_threw_them()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var canvas = CanvasRoot(run.World, "#000000");
        var node = canvas.Add("Burst");
        node.Place(Vector2.Zero, new Vector2(200, 300), new Vector2(10, 10));
        // Kept inactive until the emitter has its values, so that switching the node on starts the
        // burst with these settings and not with the defaults.
        node.SetActive(false);
        var emitter = node.AddComponent<ParticleEmitter>();
        emitter.Sprite = Sprite.White;
        emitter.Burst = 30;
        // Without speed or gravity the particles stay where they start, and a life of 5 outlasts
        // the frames drawn here. All 30 therefore overlap in one 20 unit square round (200, 300),
        // which is row 980 in the picture.
        emitter.SpeedMin = emitter.SpeedMax = 0;
        emitter.Gravity = 0;
        emitter.SizeMin = emitter.SizeMax = 20;
        emitter.LifeMin = emitter.LifeMax = 5;
        node.SetActive(true);

        var shot = run.Canvas();
        var ink = shot.Ink((0, 0, 0, 255), 40);
        Assert.True(ink.HasValue, "no particle was drawn");
        var centre = Picture.Center(ink.Value);
        Assert.InRange(centre.X, 190, 210);
        Assert.InRange(centre.Y, 1280 - 310, 1280 - 290);
    }

    [Fact]
    public void Missing_or_damaged_pictures_and_fonts_warn_once_by_name_and_the_frame_goes_on()
    {
        desktop.RequireDisplay();
        using var assets = new TestAssets();
        Directory.CreateDirectory(assets.Combine("Fonts"));
        File.WriteAllText(assets.Combine("Fonts/Display.ttf"), "not a font at all, and long enough to look like one");
        File.WriteAllText(assets.Combine("Texture/bad.png"), "not a picture");
        using var run = new WindowRun(resourceRoot: assets.Root);
        var canvas = CanvasRoot(run.World, "#000000");
        var missing = Box(canvas, "Missing", 200, 1000, 100, 100, "#FFFFFF");
        // Made directly from a path and a size instead of through LoadSprite, so that the bad file
        // is met when the renderer draws the box.
        missing.Sprite = new Sprite("gone", assets.Combine("Texture/gone.png"), 10, 10);
        var damaged = Box(canvas, "Damaged", 500, 1000, 100, 100, "#FFFFFF");
        damaged.Sprite = new Sprite("bad", assets.Combine("Texture/bad.png"), 10, 10);
        Label(canvas, "Display", 360, 500, 600, 100, 40);
        // Bold text needs Bold.ttf, which this resource folder does not have, so one run covers
        // both a damaged font and a missing one.
        Label(canvas, "Bold", 360, 300, 600, 100, 40).Bold = true;

        // Several frames give a warning that repeats with each draw the chance to show up; the
        // Single checks and the total of 4 would then fail.
        run.Frames(5);
        var shot = run.Canvas();
        var warnings = run.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        foreach (var w in warnings) output.WriteLine(w);
        Assert.Single(warnings, w => w.Contains("gone.png"));
        Assert.Single(warnings, w => w.Contains("bad.png"));
        Assert.Single(warnings, w => w.Contains("Display.ttf") && w.Contains("damaged"));
        Assert.Single(warnings, w => w.Contains("Bold.ttf") && w.Contains("missing"));
        Assert.Equal(4, warnings.Count);
        // Blank where the pictures failed; the texts still show in the built-in font.
        Assert.Null(shot.Ink((0, 0, 0, 255), 20, 150, 230, 250, 330));
        Assert.Null(shot.Ink((0, 0, 0, 255), 20, 450, 230, 550, 330));
        Assert.NotNull(shot.Ink((0, 0, 0, 255), 60, 60, 730, 660, 830));
        Assert.NotNull(shot.Ink((0, 0, 0, 255), 60, 60, 930, 660, 1030));
    }

    [Fact]
    public void A_larger_window_draws_a_sharper_canvas_and_the_screenshot_stays_720_by_1280()
    {
        desktop.RequireDisplay();
        // A canvas fitted whole into this window is limited by the height: 1300 / 1280 is about
        // 1.016, while 1080 / 720 would be 1.5. The scale is therefore only just above 1.
        using var run = new WindowRun(1080, 1300);
        var canvas = CanvasRoot(run.World);
        Box(canvas, "Red", 200, 1000, 100, 60, "#FF0000");

        var shot = run.Canvas();
        Assert.True(run.Backend.CanvasScale > 1, $"canvas scale {run.Backend.CanvasScale}");
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        Near("#FF0000", shot.AtCanvas(200, 1000));
        Near("#404040", shot.AtCanvas(256, 1000));
    }

    [Fact]
    public void A_window_capture_is_the_whole_window_at_its_pixel_size_in_rgb_with_the_canvas_letterboxed()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun(800, 700);
        CanvasRoot(run.World, "#FF0000");
        run.Frames(2);
        // Asked for before this frame's drawing: written at its end.
        var queued = run.File("queued.png");
        // Null means that no error was reported. The file can be read only after the next frame
        // has run.
        Assert.Null(run.Backend.CaptureWindow(queued));
        run.Frames();

        var shot = Picture.Load(queued);
        // The size comes from the backend and not from the 800 x 700 asked for, since a window's
        // pixel size can differ from its requested size.
        var size = run.Backend.WindowPixelSize;
        Assert.Equal(((int)size.X, (int)size.Y), (shot.Width, shot.Height));
        // In the PNG format colour type 2 is RGB without an alpha channel.
        Assert.Equal(2, shot.ColorType);
        Near("#FF0000", shot[shot.Width / 2, shot.Height / 2], where: "the canvas in the middle");
        Near("#26262A", shot[10, shot.Height / 2], where: "the letterbox at the left");
        Near("#26262A", shot[shot.Width - 10, shot.Height / 2], where: "the letterbox at the right");
        // The canvas is 700 high and 700 * 720 / 1280 = 394 wide, centred.
        var red = shot.Ink(Picture.Hex("#26262A"), 20)!.Value;
        Assert.InRange(red.X1 - red.X0, 392, 396);
        Assert.InRange(red.Y1 - red.Y0, 698, 700);
        Assert.InRange((red.X0 + red.X1) / 2, 398, 402);
    }
}

/// <summary>A resource folder of its own for a test: pictures made on the spot.</summary>
internal sealed class TestAssets : IDisposable
{
    /// <summary>
    /// Owned by this object and removed with it. Tests declare their assets before the WindowRun,
    /// so the window is disposed first and the folder is still there while it closes.
    /// </summary>
    private readonly TempFolder _folder = new("tovarin-assets-");

    public string Root => _folder.Path;

    public string Combine(string relative)
    {
        // Creates the folders above the path but not the path itself, so a caller can write a file
        // there at once.
        var path = _folder.Combine(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>A PNG filled with one colour, with an optional inner rectangle (left, top, right, bottom insets).</summary>
    public string Picture(string name, int w, int h, string hex, (int L, int T, int R, int B, string Hex)? inner = null)
    {
        var file = Combine(name + ".png");
        // The full name is needed because this method is itself called Picture and hides the type
        // inside the class.
        Tovarin.Tests.Shared.Picture.Filled(w, h, hex, inner).Save(file);
        return file;
    }

    public void Dispose() => _folder.Dispose();
}
