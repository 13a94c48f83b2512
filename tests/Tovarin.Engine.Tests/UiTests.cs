/*
 * Exercises the interface layer on a 720 by 1280 canvas whose y axis points up: how rectangles
 * follow from anchors, pivots and sizes, which node a press reaches, when a button clicks, and
 * what lands in the draw list. Tests build a small tree with Canvas and Box, then read WorldRect
 * or HitTest directly, or inject pointer input and run frames so that the world reacts to it.
 * Drawn rebuilds the draw list at the call, so it shows the tree as it stands then. AssertRect
 * compares rectangles with a small tolerance.
 */
using System.Numerics;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Tests;

public class UiTests
{
    private static Node Canvas(TestWorld t)
    {
        var canvas = t.World.CreateRoot("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Under a parent other than the canvas, x and y count from that parent's lower-left corner: a
    /// box at (50, 70) in a card of 100 by 140 sits at the card's centre. The image is what makes a
    /// box drawable and able to take a press, so pass image: false for a pure container or for a
    /// node that gets a Text instead.
    /// </summary>
    private static Node Box(Node parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var n = parent.Add(name);
        // Lower-left anchored so that x, y are canvas coordinates of the box's centre.
        n.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        if (image) n.AddComponent<Image>();
        return n;
    }

    [Fact]
    public void A_canvas_root_covers_the_whole_canvas()
    {
        using var t = new TestWorld();
        var canvas = Canvas(t);
        Assert.Equal(new RectF(0, 0, 720, 1280), canvas.WorldRect);
        Assert.Equal(World.CanvasSize, canvas.Size);
    }

    /// <summary>
    /// Where the anchors differ, the size is the anchored span plus sizeDelta: the fourth row gives
    /// a height of 1280 - 200 = 1080, centred, so it starts at 100. With the pivot at the corner
    /// the same rectangle needs an anchored position of 100. In the last row the width is 720 - 40
    /// = 680 from x 20, and the centre is at 640 + 30, so the bottom is at 640.
    /// </summary>
    [Theory]
    // pivot, anchorMin, anchorMax, anchoredPosition, sizeDelta => world rectangle (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0, 1, 0, 1, 50, -60, 100, 40, 0, 1200, 100, 40)] // top-left corner
    [InlineData(1f, 0f, 1, 0, 1, 0, 0, 0, 100, 50, 620, 0, 100, 50)] // bottom-right, pivot on its corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 260, 590, 200, 100)] // centred
    [InlineData(0.5f, 0.5f, 0, 0, 1, 1, 0, 0, 0, -200, 0, 100, 720, 1080)] // stretched, vertical size offset
    [InlineData(0f, 0f, 0, 0, 1, 1, 0, 100, 0, -200, 0, 100, 720, 1080)] // the same with the pivot at its corner
    [InlineData(0.5f, 0.5f, 0, 0.5f, 1, 0.5f, 0, 30, -40, 60, 20, 640, 680, 60)] // horizontal band
    public void The_rectangle_model_places_a_child_of_the_canvas(float px, float py, float minX, float minY, float maxX, float maxY,
        float ax, float ay, float sx, float sy, float rx, float ry, float rw, float rh)
    {
        using var t = new TestWorld();
        var n = Canvas(t).Add("N");
        n.Pivot = new(px, py);
        n.AnchorMin = new(minX, minY);
        n.AnchorMax = new(maxX, maxY);
        n.SizeDelta = new(sx, sy);
        n.AnchoredPosition = new(ax, ay);
        AssertRect(new RectF(rx, ry, rw, rh), n.WorldRect);
        // The position must read back as it was set, whatever the pivot and anchors are.
        Assert.Equal(new Vector2(ax, ay), n.AnchoredPosition);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.25f)]
    public void Stretch_insets_by_its_margins_whatever_the_pivot(float px, float py)
    {
        using var t = new TestWorld();
        // Centred on (360, 640), the panel spans x 160..560 and y 340..940. The margins then leave
        // x 170..530 and y 360..900, which is 360 by 540.
        var panel = Box(Canvas(t), "Panel", 360, 640, 400, 600, image: false);
        var n = panel.Add("N");
        n.Pivot = new(px, py);
        n.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        AssertRect(new RectF(170, 360, 360, 540), n.WorldRect);
        // Rectangles follow their parent when it is resized.
        panel.SizeDelta = new(500, 600);
        // The panel now spans x 110..610, so the left margin starts the child at 120 and its width
        // grows by the same 100 to 460. The child itself is not touched: its rectangle follows
        // from its anchors.
        AssertRect(new RectF(120, 360, 460, 540), n.WorldRect);
    }

    [Fact]
    public void Children_keep_their_anchored_places_when_the_parent_is_resized_or_re_pivoted()
    {
        using var t = new TestWorld();
        var panel = Box(Canvas(t), "Panel", 360, 640, 400, 300, image: false); // 160..560, 490..790
        // Anchored to the top-left corner (160, 790), so the centre is at (190, 770) and the 40 by
        // 20 box starts at (170, 760).
        var corner = panel.Add("Corner").Place(new Vector2(0, 1), new Vector2(30, -20), new Vector2(40, 20));
        var band = panel.Add("Band");
        band.Pivot = new(0, 1);
        band.Stretch(left: 10, bottom: 10, right: 10, top: 50);
        // This one hangs from the lower-right corner of the band, (550, 500), which itself depends
        // on the panel. It shows that a resize carries through two levels.
        var inBand = band.Add("InBand").Place(new Vector2(1, 0), new Vector2(-5, 5), new Vector2(10, 10));
        AssertRect(new RectF(170, 760, 40, 20), corner.WorldRect);
        AssertRect(new RectF(170, 500, 380, 240), band.WorldRect);
        AssertRect(new RectF(540, 500, 10, 10), inBand.WorldRect);

        panel.SizeDelta = new(600, 500); // 60..660, 390..890
        AssertRect(new RectF(70, 860, 40, 20), corner.WorldRect);
        AssertRect(new RectF(70, 400, 580, 440), band.WorldRect);
        AssertRect(new RectF(640, 400, 10, 10), inBand.WorldRect);

        // A new pivot keeps the pivot's place in the parent; what is anchored in the panel moves with it.
        panel.Pivot = new(0, 0); // 360..960, 640..1140
        // The pivot stays at (360, 640) but is now the lower-left corner, so the panel's top-left
        // corner lies at (360, 1140) and the child's centre at (390, 1120).
        AssertRect(new RectF(370, 1110, 40, 20), corner.WorldRect);
        AssertRect(new RectF(940, 650, 10, 10), inBand.WorldRect);
    }

    [Fact]
    public void A_scaled_parent_scales_the_rectangles_below_it()
    {
        using var t = new TestWorld();
        var panel = Box(Canvas(t), "Panel", 100, 100, 100, 100, image: false);
        panel.Scale = new(2, 2);
        var child = panel.Add("C");
        // In the panel's own units the child spans 80..100 on both axes. Doubling turns that into
        // 160..200, so offsets and sizes below a scaled node are scaled too.
        child.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(20, 20));
        AssertRect(new RectF(160, 160, 40, 40), child.WorldRect); // panel 0..200 after scaling about its centre
    }

    /// <summary>
    /// The track spans x 100..300 and y 300..320. A value of 0.25 fills 50 of its 200 width, and
    /// 0.75 from the bottom fills 15 of its 20 height. Values above 1 count as 1, while negative
    /// values and NaN count as 0, so the fill can't leave the track or get a broken size.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 100, 300, 50, 20)]
    [InlineData(SliderDirection.LeftToRight, 1.5f, 100, 300, 200, 20)]
    [InlineData(SliderDirection.LeftToRight, -1f, 100, 300, 0, 20)]
    [InlineData(SliderDirection.LeftToRight, float.NaN, 100, 300, 0, 20)]
    [InlineData(SliderDirection.BottomToTop, 0.75f, 100, 300, 200, 15)]
    public void A_slider_fill_shows_its_value_from_the_start_of_the_track(SliderDirection dir, float value, float x, float y, float w, float h)
    {
        using var t = new TestWorld();
        var track = Box(Canvas(t), "Track", 200, 310, 200, 20);
        var fill = track.Add("Fill");
        fill.AddComponent<Image>();
        var slider = track.AddComponent<Slider>();
        slider.Direction = dir;
        slider.Fill = fill;
        slider.Value = value;
        Assert.InRange(slider.Value, 0, 1);
        AssertRect(new RectF(x, y, w, h), fill.WorldRect);
    }

    [Fact]
    public void A_grid_places_active_children_row_by_row_from_the_top_left()
    {
        using var t = new TestWorld();
        var content = Box(Canvas(t), "Content", 160, 1000, 300, 500, image: false);
        // Pinned by its top edge (x 10..310, top at 1250) so that growing it to fit goes downwards.
        content.Pivot = new(0.5f, 1);
        content.AnchoredPosition = new(160, 1250);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new(90, 90);
        grid.Spacing = new(15, 10);
        grid.PaddingLeft = 5;
        grid.PaddingTop = 7;
        grid.FitHeight = true;
        var items = Enumerable.Range(0, 5).Select(i => content.Add("Item" + i)).ToList();
        // An inactive child takes no cell: Item2 moves up into the second column and Item3 starts
        // the second row.
        items[1].SetActive(false);
        // The layout is read after a frame, as is the new column count further down.
        t.Frame();

        // Two columns fit: 5 + 90 + 15 + 90 + 15 + 90 would pass 300.
        AssertRect(new RectF(15, 1250 - 7 - 90, 90, 90), items[0].WorldRect);
        // One column step is 90 + 15 = 105 and one row step is 90 + 10 = 100.
        AssertRect(new RectF(15 + 105, 1250 - 7 - 90, 90, 90), items[2].WorldRect);
        AssertRect(new RectF(15, 1250 - 7 - 100 - 90, 90, 90), items[3].WorldRect);
        AssertRect(new RectF(15 + 105, 1250 - 7 - 100 - 90, 90, 90), items[4].WorldRect);
        // The fitted height counts the padding of 7 at both ends, two rows and one gap: 14 + 180 +
        // 10 = 204.
        Assert.Equal(7 * 2 + 2 * 90 + 10, content.Size.Y, 3);

        // A set column count wins over what fits the width: four columns take 5 + 4 * 90 + 3 * 15
        // = 410, more than the 300 there is. The four active items then share one row, so the
        // height falls to 104.
        grid.Columns = 4;
        t.Frame();
        AssertRect(new RectF(15 + 3 * 105, 1250 - 7 - 90, 90, 90), items[4].WorldRect);
        Assert.Equal(7 * 2 + 90, content.Size.Y, 3);
    }

    /// <summary>
    /// The button covers x 150..250 and y 170..230. Its two listeners show both that a click
    /// reaches each of them and in what order. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static (TestWorld T, Button Button, List<string> Clicks, Node Node) ButtonWorld(bool draws = false)
    {
        var t = new TestWorld(draws: draws);
        var node = Box(Canvas(t), "Btn", 200, 200, 100, 60);
        var b = node.AddComponent<Button>();
        var clicks = new List<string>();
        b.AddListener(() => clicks.Add("one"));
        b.AddListener(() => clicks.Add("two"));
        return (t, b, clicks, node);
    }

    /// <summary>
    /// The calls column counts listener calls, so 2 means a single click. The text picks a case in
    /// the switch, and one that matches none, such as "tap", gets a plain tap, so a misspelt case
    /// would run as a tap as well.
    /// </summary>
    [Theory]
    [InlineData("tap", 2)]
    [InlineData("release outside", 0)]
    [InlineData("press outside release inside", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("inactive", 0)]
    [InlineData("disabled", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("covered", 0)]
    [InlineData("covered by text", 2)]
    [InlineData("covered by a group that lets presses through", 2)]
    [InlineData("listeners removed", 0)]
    public void A_button_clicks_only_on_a_press_and_release_over_it(string how, int calls)
    {
        var (t, b, clicks, node) = ButtonWorld();
        using var _ = t;
        var inside = new Vector2(220, 210);
        var outside = new Vector2(400, 400);
        switch (how)
        {
            case "release outside": t.Tap(inside, outside); break;
            case "press outside release inside": t.Tap(outside, inside); break;
            case "not interactable": b.Interactable = false; t.Tap(inside); break;
            case "inactive": node.SetActive(false); t.Tap(inside); break;
            case "disabled": b.Enabled = false; t.Tap(inside); break;
            case "group not interactable":
                // The group sits on the canvas, above the button, so this shows that the setting
                // reaches down to descendants.
                node.Parent!.AddComponent<Group>().Interactable = false;
                t.Tap(inside);
                break;
            // The cover is a later sibling, so it lies in front, and its image takes the press
            // before the button can.
            case "covered": Box(node.Parent!, "Cover", 200, 200, 300, 300); t.Tap(inside); break;
            case "covered by text":
                Box(node.Parent!, "Label", 200, 200, 300, 300, image: false).AddComponent<Text>().Content = "hi";
                t.Tap(inside);
                break;
            case "covered by a group that lets presses through":
                // The glass has an image like the cover above. Only the group's BlocksPresses
                // setting lets the press through to the button.
                Box(node.Parent!, "Glass", 200, 200, 300, 300).AddComponent<Group>().BlocksPresses = false;
                t.Tap(inside);
                break;
            case "listeners removed": b.RemoveAllListeners(); t.Tap(inside); break;
            default: t.Tap(inside); break;
        }
        Assert.Equal(calls == 2 ? ["one", "two"] : [], clicks);
        // Even where the press began on the button and ended elsewhere, it must not stay pressed.
        Assert.False(b.IsPressed);
    }

    [Theory]
    [InlineData("over", PointerShape.Hand)]
    [InlineData("outside", PointerShape.Arrow)]
    [InlineData("over, then away", PointerShape.Arrow)]
    [InlineData("not interactable", PointerShape.Arrow)]
    [InlineData("made not interactable while over it", PointerShape.Arrow)]
    [InlineData("covered", PointerShape.Arrow)]
    [InlineData("covered by text", PointerShape.Hand)]
    public void The_pointer_is_a_hand_over_a_button_that_takes_a_press_and_an_arrow_elsewhere(string how, PointerShape shape)
    {
        var (t, b, _, node) = ButtonWorld(draws: true);
        using var _t = t;
        t.World.Input.ScriptOwnsPointer = true;
        var inside = new Vector2(220, 210);
        // Releasing without a press before it only puts the pointer somewhere. The frame after it
        // gives the world a chance to update the shape.
        void Move(Vector2 at)
        {
            t.Release(at);
            t.Frame();
        }
        switch (how)
        {
            case "outside": Move(new Vector2(400, 400)); break;
            case "over, then away":
                Move(inside);
                // Seeing the hand first proves that the arrow at the end is a change back and not
                // just the starting shape.
                Assert.Equal(PointerShape.Hand, t.Backend.PointerShape);
                Move(new Vector2(400, 400));
                break;
            case "not interactable": b.Interactable = false; Move(inside); break;
            // The pointer stays where it is here, so the shape has to change because of the
            // button's state alone.
            case "made not interactable while over it": Move(inside); b.Interactable = false; t.Frame(); break;
            case "covered": Box(node.Parent!, "Cover", 200, 200, 300, 300); Move(inside); break;
            case "covered by text":
                Box(node.Parent!, "Label", 200, 200, 300, 300, image: false).AddComponent<Text>().Content = "hi";
                Move(inside);
                break;
            default: Move(inside); break;
        }
        Assert.Equal(shape, t.Backend.PointerShape);
    }

    [Fact]
    public void A_button_that_slides_under_a_still_pointer_soon_shows_the_hand()
    {
        var (t, _, _, node) = ButtonWorld(draws: true);
        using var _t = t;
        t.World.Input.ScriptOwnsPointer = true;
        t.Release(new Vector2(600, 210));
        t.Frame();
        Assert.Equal(PointerShape.Arrow, t.Backend.PointerShape);
        // The button moves to x 530..630 and so comes to lie under the pointer at (600, 210).
        node.AnchoredPosition += new Vector2(380, 0);
        // Ten frames leave some slack: the hand has to come soon, not on the very next frame.
        t.Frames(10);
        Assert.Equal(PointerShape.Hand, t.Backend.PointerShape);
    }

    [Fact]
    public void The_wheel_turn_lasts_one_frame()
    {
        using var t = new TestWorld();
        t.World.Input.ScriptOwnsPointer = true;
        t.World.Input.Inject(new RawInput(false, new Vector2(10, 10), Array.Empty<Key>(), -2.5f));
        t.Frame();
        Assert.Equal(-2.5f, t.World.Input.Wheel);
        // No new input is injected before this frame, so a turn that was kept would show up here
        // and scroll twice.
        t.Frame();
        Assert.Equal(0f, t.World.Input.Wheel);
    }

    [Fact]
    public void A_button_is_pressed_while_held_and_clicks_once_on_release()
    {
        var (t, b, clicks, _) = ButtonWorld();
        using var _t = t;
        t.World.Input.ScriptOwnsPointer = true;
        // Holding for five frames must not click, as the click belongs to the release.
        t.Press(new Vector2(200, 200));
        t.Frames(5);
        Assert.True(b.IsPressed);
        Assert.Empty(clicks);
        // The release is at another point than the press but still on the button, which is enough
        // for a click. The three frames after it would show up a repeated one.
        t.Release(new Vector2(210, 190));
        t.Frames(3);
        Assert.False(b.IsPressed);
        Assert.Equal(["one", "two"], clicks);
    }

    [Fact]
    public void A_button_destroyed_while_pressed_does_not_click()
    {
        var (t, b, clicks, node) = ButtonWorld();
        using var _t = t;
        t.Press(new Vector2(200, 200));
        t.Frame();
        // The node goes between press and release, so the release must not call the listeners of a
        // button that is gone.
        node.Destroy();
        t.Release(new Vector2(200, 200));
        t.Frame();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Records what it is told, in order, so that a test can compare the whole sequence of presses
    /// and releases.
    /// </summary>
    private sealed class PressLog : Component, IPointerHandler
    {
        public readonly List<string> Log = new();
        void IPointerHandler.OnPointerDown(Vector2 p) => Log.Add($"down {p.X},{p.Y}");
        void IPointerHandler.OnPointerUp(Vector2 p) => Log.Add($"up {p.X},{p.Y}");
    }

    [Fact]
    public void A_press_begins_on_the_nearest_handler_up_from_the_hit_node()
    {
        using var t = new TestWorld();
        var card = Box(Canvas(t), "Card", 300, 300, 100, 140, image: false);
        var handler = card.AddComponent<PressLog>();
        // The face has an image but no handler. It is hit first, and the press has to climb to the
        // card to find one.
        var face = Box(card, "Face", 50, 70, 100, 140); // fills the card
        var trigger = Box(t.World.Find("Canvas")!, "Other", 600, 600, 50, 50).AddComponent<PointerTrigger>();
        var pressed = new List<Vector2>();
        trigger.Pressed += p => pressed.Add(p);

        t.Tap(new Vector2(310, 320), new Vector2(500, 100));
        // The release comes far outside the card and still goes to the handler that took the
        // press.
        Assert.Equal(["down 310,320", "up 500,100"], handler.Log);
        // LastPressed names the node that was hit, not the one whose handler answered.
        Assert.Same(face, t.World.Pointer.LastPressed);

        t.Tap(new Vector2(600, 600));
        Assert.Equal([new Vector2(600, 600)], pressed);
        // Still the two entries from the first tap, so the second tap went to the trigger alone.
        Assert.Equal(2, handler.Log.Count);

        // A press outside the canvas hits nothing.
        t.World.Input.Inject(new Input.RawInput(true, null, []));
        // The position is null here while the button counts as down. LastPressed is cleared by it
        // and does not keep the node of the tap before.
        t.Frame();
        Assert.Null(t.World.Pointer.LastPressed);
    }

    [Fact]
    public void A_mask_clips_presses_on_its_children()
    {
        using var t = new TestWorld();
        var view = Box(Canvas(t), "View", 200, 200, 100, 100);
        view.AddComponent<Mask>();
        // In canvas coordinates the content covers 150..450 and the mask only 150..250 on both
        // axes. The point (290, 290) is therefore on the content but cut off by the mask.
        var content = Box(view, "Content", 150, 150, 300, 300); // far larger than the mask
        Assert.Same(content, t.World.Pointer.HitTest(new Vector2(200, 200)));
        Assert.Null(t.World.Pointer.HitTest(new Vector2(290, 290)));
        content.AddComponent<Button>().AddListener(() => t.Log.Add("click"));
        t.Tap(new Vector2(290, 290));
        Assert.Empty(t.Log);
        t.Tap(new Vector2(210, 210));
        Assert.Equal(["click"], t.Log);
    }

    [Fact]
    public void A_draw_order_override_puts_a_subtree_in_front_for_drawing_and_presses()
    {
        using var t = new TestWorld();
        var canvas = Canvas(t);
        var popup = Box(canvas, "Popup", 300, 300, 200, 200);
        var inner = Box(popup, "Inner", 100, 100, 50, 50);
        var board = Box(canvas, "Board", 300, 300, 400, 400);
        // The board comes later in the tree and covers the popup, so without an override it wins.
        Assert.Same(board, t.World.Pointer.HitTest(new Vector2(300, 300)));

        popup.AddComponent<DrawOrder>().Order = 10;
        Assert.Same(inner, t.World.Pointer.HitTest(new Vector2(300, 300)));
        // The popup covers 200..400 and its inner box 275..325, so this point is on the popup
        // alone. The override lifts the whole subtree but keeps its inner order.
        Assert.Same(popup, t.World.Pointer.HitTest(new Vector2(220, 220)));
        Assert.Same(board, t.World.Pointer.HitTest(new Vector2(450, 450)));
        Assert.Equal(["Board", "Popup", "Inner"], Drawn(t).Select(c => c.Node.Name));

        var low = Box(canvas, "Low", 300, 300, 10, 10);
        // Added last, it would be drawn in front of the board. An order below zero puts it behind
        // the nodes that have no override.
        low.AddComponent<DrawOrder>().Order = -1;
        Assert.Equal(["Low", "Board", "Popup", "Inner"], Drawn(t).Select(c => c.Node.Name));
    }

    [Fact]
    public void Hit_tests_follow_rotation_and_scale()
    {
        using var t = new TestWorld();
        var diamond = Box(Canvas(t), "Diamond", 300, 300, 100, 100);
        diamond.Rotation = 45;
        Assert.Same(diamond, t.World.Pointer.HitTest(new Vector2(300, 368))); // the top corner reaches 300 + 70.7
        // The offsets from the centre add up to 45 + 45 = 90, more than the diamond's reach of
        // 70.7.
        Assert.Null(t.World.Pointer.HitTest(new Vector2(345, 345))); // inside the unrotated square, outside the diamond
        diamond.Rotation = 0;
        // The node now spans x 275..325 and y 200..400, so a point 40 to the right misses while
        // one 90 up hits.
        diamond.Scale = new(0.5f, 2f);
        Assert.Null(t.World.Pointer.HitTest(new Vector2(340, 300)));
        Assert.Same(diamond, t.World.Pointer.HitTest(new Vector2(300, 390)));
    }

    private static List<DrawCommand> Drawn(TestWorld t) => t.World.Renderer.Build().All.ToList();

    [Fact]
    public void The_render_list_holds_images_texts_and_particles_in_tree_order()
    {
        using var t = new TestWorld();
        var canvas = t.World.CreateRoot("Canvas");
        canvas.AddComponent<Canvas>();
        var sprite = new Sprite("UI/btn", null, 40, 20);
        var panel = Box(canvas, "Panel", 300, 400, 200, 100, image: false);
        var group = panel.AddComponent<Group>();
        group.Alpha = 0.5f;
        var img = Box(panel, "Img", 100, 50, 80, 40).GetComponent<Image>()!;
        img.Sprite = sprite;
        img.Color = new Color(1, 0, 0, 0.8f);
        img.Kind = ImageKind.Sliced;
        var label = Box(panel, "Label", 100, 50, 200, 50, image: false).AddComponent<Text>();
        label.Content = "Score";
        // Text without content, an inactive node and an image with zero alpha leave no entry in
        // the list, which is why these three are missing from the names expected below.
        Box(panel, "Empty", 0, 0, 10, 10, image: false).AddComponent<Text>();
        Box(panel, "Hidden", 0, 0, 10, 10).SetActive(false);
        Box(panel, "Clear", 0, 0, 10, 10).GetComponent<Image>()!.Alpha = 0;
        var fxNode = Box(canvas, "Fx", 600, 600, 10, 10, image: false);
        // The node is off while the emitter is set up. Switching it on releases the burst of 7 at
        // once with these settings, as no frame runs before the list is read.
        fxNode.SetActive(false);
        var fx = fxNode.AddComponent<ParticleEmitter>();
        fx.Burst = 7;
        fx.Sprite = sprite;
        fxNode.SetActive(true);

        var list = Drawn(t);
        Assert.Equal(["Img", "Label", "Fx", "Fx", "Fx", "Fx", "Fx", "Fx", "Fx"], list.Select(c => c.Node.Name));
        var i = list[0];
        Assert.Equal(DrawKind.Image, i.Kind);
        Assert.Same(sprite, i.Sprite);
        Assert.Equal(ImageKind.Sliced, i.ImageKind);
        // The panel's lower-left corner is at (200, 350), so (100, 50) inside it is (300, 400) on
        // the canvas.
        TreeTests.AssertNear(new Vector2(300, 400), i.Center);
        Assert.Equal(new Vector2(80, 40), i.Size);
        // The group's alpha multiplies the image's own: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, i.Color.A, 4);
        Assert.Equal(0f, i.Color.G);
        Assert.Equal(DrawKind.Text, list[1].Kind);
        Assert.Same(label, list[1].Text);
        Assert.Equal(0.5f, list[1].Color.A, 4);
        Assert.Equal(7, fx.LiveCount);
        Assert.All(list.Skip(2), c => Assert.Same(sprite, c.Sprite));

        // Particles age and die; the list follows.
        t.World.Step(1.5);
        // The two left are the image and the label, so the particles are gone after 1.5 seconds.
        Assert.Equal(2, Drawn(t).Count);
    }

    [Fact]
    public void A_mask_clips_what_it_holds_and_an_inverted_mask_image_gets_the_hole()
    {
        using var t = new TestWorld();
        var canvas = Canvas(t);
        var maskSprite = new Sprite("Guide/hole", null, 64, 64);
        var window = Box(canvas, "Window", 300, 300, 100, 80);
        window.GetComponent<Image>()!.Sprite = maskSprite;
        var mask = window.AddComponent<Mask>();
        // The window's own image is left out of the list but still gives the mask its shape.
        mask.ShowGraphic = false;
        var inside = Box(window, "Inside", 50, 40, 400, 400);
        var shade = window.Add("Shade");
        shade.Stretch();
        shade.AddComponent<InvertedMaskImage>().Color = new Color(0, 0, 0, 0.7f);
        var free = Box(canvas, "Free", 600, 600, 10, 10, image: false);
        // With no mask above it, this image is drawn whole and has no hole.
        free.AddComponent<InvertedMaskImage>();

        var list = Drawn(t);
        Assert.Equal(["Inside", "Shade", "Free"], list.Select(c => c.Node.Name));
        var windowRect = new RectF(250, 260, 100, 80);
        AssertRect(windowRect, list[0].Clip!.Value);
        // The inverted image is not clipped like its sibling. It gets the mask's rectangle and
        // sprite as a hole to leave open.
        Assert.Null(list[1].Clip);
        AssertRect(windowRect, list[1].Hole!.Value);
        Assert.Same(maskSprite, list[1].HoleSprite);
        Assert.Null(list[2].Hole);

        mask.ShowGraphic = true;
        Assert.Equal(["Window", "Inside", "Shade", "Free"], Drawn(t).Select(c => c.Node.Name));
    }

    [Fact]
    public void A_non_interactable_button_is_drawn_greyed_and_a_pressed_one_darker()
    {
        var (t, b, _, _) = ButtonWorld();
        using var _t = t;
        // Builds the list anew on each call, so it sees the state of that moment. Single also
        // fails if the button is drawn twice or not at all.
        Color Tint() => Drawn(t).Single(c => c.Node.Name == "Btn").Color;
        Assert.Equal(Color.White, Tint());
        b.Interactable = false;
        Assert.True(Tint().R < 1 && Tint().A < 1);
        b.Interactable = true;
        t.World.Input.ScriptOwnsPointer = true;
        t.Press(new Vector2(200, 200));
        // A press shows in the tint only once a frame has passed it on to the button.
        t.Frame();
        Assert.True(Tint().R < 1);
    }

    /// <summary>
    /// Compares the four numbers one by one, because sums of floats are seldom exact. A NaN in
    /// either rectangle fails, since no comparison with it is true.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual, float eps = 1e-3f)
    {
        bool ok = MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps &&
            MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
