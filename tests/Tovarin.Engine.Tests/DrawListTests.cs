/*
 * Checks the draw list that reaches the backend, read back through LastDrawn after a frame. Small
 * scenes are built in a TestWorld with drawing on, changed one step at a time, and judged by node
 * names, by the Unchanged flag or by the index of the matching command in the previous frame.
 * Whether a picture can hide others depends on the opacity of its file, so Png writes tiny images
 * with a chosen colour type, row filter and hole, which the tests give to PngAlpha directly or to
 * a Sprite through SpriteFile.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Tests;

/// <summary>What a frame's draw list leaves out (what an opaque picture over the whole canvas hides) and when it says
/// the picture is the previous frame's.</summary>
public class DrawListTests
{
    /// <summary>
    /// Builds two stretched screens as siblings: Board with Card and Label, then Menu with Play.
    /// Menu comes later in the tree and is drawn over Board, so it is the one that can hide the
    /// other. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (TestWorld T, Node Canvas, Node Board, Node Menu) Screens()
    {
        var t = new TestWorld(draws: true);
        var canvas = t.World.CreateRoot("Canvas");
        canvas.AddComponent<Canvas>();
        var board = canvas.Add("Board").Stretch();
        board.AddComponent<Image>().Sprite = Sprite.White;
        var card = board.Add("Card");
        card.Place(Vector2.Zero, new Vector2(200, 300), new Vector2(100, 140));
        card.AddComponent<Image>();
        card.Add("Label").Stretch().AddComponent<Text>().Content = "8";
        var menu = canvas.Add("Menu").Stretch();
        menu.AddComponent<Image>().Sprite = Sprite.White;
        var play = menu.Add("Play");
        play.Place(Vector2.Zero, new Vector2(360, 400), new Vector2(200, 80));
        play.AddComponent<Image>();
        return (t, canvas, board, menu);
    }

    /// <summary>
    /// Runs one more frame and returns the node names in draw order, so each call also advances the
    /// world's time. A node with both an Image and a Text would appear twice.
    /// </summary>
    private static List<string> Drawn(TestWorld t)
    {
        t.Frame();
        return t.Backend.LastDrawn!.All.Select(c => c.Node.Name).ToList();
    }

    [Theory]
    // How the menu's picture is changed => whether it still hides the board.
    [InlineData("opaque", true)]
    [InlineData("translucent", false)]
    [InlineData("turned", false)]
    [InlineData("smaller", false)]
    [InlineData("clipped", false)]
    [InlineData("half filled", false)]
    [InlineData("keeps its aspect", false)]
    [InlineData("group half faded", false)]
    [InlineData("picture with holes", false)]
    [InlineData("opaque picture", true)]
    public void Only_an_opaque_picture_over_the_whole_canvas_hides_what_lies_under_it(string how, bool hides)
    {
        var (t, canvas, board, menu) = Screens();
        using var _ = t;
        var image = menu.GetComponent<Image>()!;
        var folder = Directory.CreateTempSubdirectory("tovarin-png-").FullName;
        try
        {
            switch (how)
            {
                case "translucent": image.Alpha = 0.9f; break;
                // One unit of rotation is enough: the turned rectangle no longer matches the
                // canvas, so the board may show at its corners.
                case "turned": menu.Rotation = 1; break;
                // An inset of 2 on one side leaves a thin strip where the board still shows.
                case "smaller": menu.Stretch(0, 0, 0, 2); break;
                case "clipped":
                    // A mask on a parent smaller than the canvas clips the menu's picture.
                    var holder = canvas.Add("Holder");
                    holder.Place(Vector2.Zero, new Vector2(360, 640), new Vector2(700, 1280));
                    holder.AddComponent<Mask>().ShowGraphic = false;
                    // Keeping the world position leaves the menu where it was, so that the
                    // holder's mask, and not a shift of the menu, is what uncovers the board.
                    menu.SetParent(holder, keepWorldPosition: true);
                    break;
                case "half filled":
                    image.Kind = ImageKind.FilledVertical;
                    image.FillAmount = 0.5f;
                    break;
                case "keeps its aspect": image.PreserveAspect = true; break;
                case "group half faded": menu.AddComponent<Group>().Alpha = 0.5f; break;
                // Pixel 3 is the last one of the 2 by 2 picture; its alpha of 128 is enough to
                // make the whole sprite see-through.
                case "picture with holes": image.Sprite = SpriteFile(folder, Png(6, 2, 2, filter: 1, holeAt: 3)); break;
                // No pixel has index -1, so this file has no hole. It uses another row filter than
                // the case above, so both have to be decoded properly.
                case "opaque picture": image.Sprite = SpriteFile(folder, Png(6, 2, 2, filter: 4, holeAt: -1)); break;
            }
            var drawn = Drawn(t);
            Assert.Equal(hides ? ["Menu", "Play"] : ["Board", "Card", "Label", "Menu", "Play"], drawn);
            // Covered counts the commands left out: Board, Card and Label make 3 when the menu
            // hides them, and 0 when all five are drawn.
            Assert.Equal(hides ? 3 : 0, t.World.Renderer.Covered);

            // The menu going away brings the board back at once.
            menu.SetActive(false);
            Assert.Equal(["Board", "Card", "Label"], Drawn(t));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Draw_layers_decide_what_is_under_a_cover_not_the_order_of_the_tree()
    {
        var (t, canvas, board, menu) = Screens();
        using var _ = t;
        // With the menu gone, the overlay is the only picture that can act as a cover here.
        menu.SetActive(false);
        var overlay = t.World.CreateRoot("Overlay");
        overlay.AddComponent<Canvas>();
        // Layer 10 puts the overlay above the board's own pictures, and the toast's 20 puts it
        // above the overlay although its node sits under Board. Culling by tree order would lose
        // the toast.
        overlay.AddComponent<DrawOrder>().Order = 10;
        overlay.AddComponent<Image>();
        overlay.Add("Close").Place(Vector2.Zero, new Vector2(600, 1200), new Vector2(60, 60)).AddComponent<Image>();
        // A toast of the board in a higher layer stays in front of the overlay; the rest of the board is hidden.
        var toast = board.Add("Toast");
        toast.Place(Vector2.Zero, new Vector2(360, 100), new Vector2(300, 60));
        toast.AddComponent<Image>();
        toast.AddComponent<DrawOrder>().Order = 20;
        Assert.Equal(["Overlay", "Close", "Toast"], Drawn(t));
    }

    [Fact]
    public void A_frame_at_rest_is_unchanged_while_timers_run_and_any_change_or_input_makes_it_new()
    {
        var (t, _, board, menu) = Screens();
        using var __ = t;
        menu.SetActive(false);
        var card = board.Find("Card")!;
        var label = card.Find("Label")!.GetComponent<Text>()!;
        // Injected input stays in force until the next injection, as a script's does.
        t.World.Input.ScriptOwnsPointer = true;
        int ticks = 0;
        // The timer runs without touching anything drawn, so it must not make a frame count as
        // new. The two single frames and the 60 of Step(1) come to about 1.03 s, hence some 10
        // ticks; the range leaves room for rounding.
        board.GetComponent<Image>()!.Repeat(() => ticks++, 0.1f, 0.1f);

        bool Unchanged()
        {
            t.Frame();
            return t.Backend.LastDrawn!.Unchanged;
        }

        Assert.False(Unchanged()); // the board shows for the first time
        Assert.True(Unchanged());
        t.Step(1);
        Assert.True(t.Backend.LastDrawn!.Unchanged);
        Assert.InRange(ticks, 9, 11);

        // The entries run in this order on the same scene: "shown" is a change only because
        // "hidden" came just before it.
        var changes = new (string What, Action Change)[]
        {
            ("text", () => label.Content = "16"),
            ("text style", () => label.Outline = Color.Black),
            ("colour", () => card.GetComponent<Image>()!.Color = new Color(1, 0, 0)),
            ("place", () => card.Position += new Vector2(1, 0)),
            ("hidden", () => card.SetActive(false)),
            ("shown", () => card.SetActive(true)),
            ("key", () => t.World.Input.Inject(new RawInput(false, null, [Key.A]))),
            ("pointer move", () => t.World.Input.Inject(new RawInput(false, new Vector2(30, 40), []))),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Assert.False(Unchanged(), what);
            // The second frame shows that a change counts once. An injected key or pointer
            // position that merely stays in force is no new input.
            Assert.True(Unchanged(), what + ", a frame later");
        }

        // A held press is input every frame, up to its release.
        t.Press(new Vector2(30, 40));
        Assert.False(Unchanged());
        Assert.False(Unchanged());
        t.Release(new Vector2(30, 40));
        Assert.False(Unchanged());
        Assert.True(Unchanged());

        // A tween changes every frame it runs, then the picture rests again.
        card.MoveTo(card.Position + new Vector2(50, 0), 0.5f);
        // At 60 frames a second the 0.5 s tween lasts about 30 frames. Checking 25 stays clear of
        // its end, and the Step after the loop runs out the rest.
        for (int i = 0; i < 25; i++) Assert.False(Unchanged(), "tween frame " + i);
        t.Step(0.5);
        Assert.True(Unchanged());

        // Nothing in the scene changes here; the switch alone makes a resting frame count as new.
        t.World.Renderer.AlwaysRedraw = true;
        Assert.False(Unchanged());
    }

    [Fact]
    public void Each_command_is_matched_to_the_same_one_of_the_last_frame_in_order_and_a_changed_one_to_none()
    {
        var t = new TestWorld(draws: true);
        using var _ = t;
        var canvas = t.World.CreateRoot("Canvas");
        canvas.AddComponent<Canvas>();
        var nodes = new Dictionary<string, Node>();
        foreach (var name in new[] { "A", "B", "C", "D", "E" })
        {
            var n = canvas.Add(name);
            // The centres lie 50 apart and the squares are 100 wide, so neighbours overlap and
            // their drawing order can be seen in the picture.
            n.Place(Vector2.Zero, new Vector2(100 + 50 * nodes.Count, 300), new Vector2(100, 100));
            n.AddComponent<Image>();
            nodes[name] = n;
        }
        // D now has two commands, one for its Image and one for its Text, and only the second may
        // lose its match when the text changes.
        nodes["D"].AddComponent<Text>().Content = "8";

        (List<string> Names, List<int> Previous) Frame()
        {
            t.Frame();
            var list = t.Backend.LastDrawn!;
            // The apostrophe tells a node's text command from its image command, as both carry the
            // same node name. A previous index of -1 stands for no match.
            return (list.All.Select(c => c.Node.Name + (c.Kind == DrawKind.Text ? "'" : "")).ToList(),
                Enumerable.Range(0, list.Count).Select(list.PreviousIndex).ToList());
        }

        var (names, previous) = Frame();
        Assert.All(previous, p => Assert.Equal(-1, p)); // nothing came before the first frame
        // The cases build on each other: each is compared with the frame the case before it left,
        // so moving or removing one changes what the later ones test.
        var cases = new (string What, Action Change, string[] Changed)[]
        {
            ("nothing", () => { }, []),
            ("moved", () => nodes["C"].Position += new Vector2(5, 0), ["C"]),
            ("text", () => nodes["D"].GetComponent<Text>()!.Content = "16", ["D'"]),
            ("shown", () => nodes["B"].Add("New").AddComponent<Image>(), ["New"]),
            ("hidden", () => nodes["E"].SetActive(false), []),
            // Two unchanged commands that swap places change the picture where they overlap: one of them is redrawn.
            ("reordered", () => nodes["A"].SetSiblingIndex(2), ["A"]),
        };
        foreach (var (what, change, changed) in cases)
        {
            // Previous indices point into the last frame's list, so its names have to be kept
            // before Frame replaces them.
            var before = names;
            change();
            (names, previous) = Frame();
            for (int i = 0; i < names.Count; i++)
            {
                // In the reordered case only A's missing match is required by name; for the other
                // commands the order check below has to do.
                if (changed.Contains(names[i])) Assert.True(previous[i] == -1, $"{what}: {names[i]} matched");
                else if (what != "reordered") Assert.True(previous[i] >= 0 && before[previous[i]] == names[i], $"{what}: {names[i]} not matched");
            }
            // The matched indices must rise strictly. When A, B, C, D becomes B, C, A, D, the
            // commands of B, C and D still rise, while A now follows C and would break the order,
            // so A goes unmatched.
            var kept = previous.Where(p => p >= 0).ToList();
            Assert.True(kept.SequenceEqual(kept.Order()) && kept.Distinct().Count() == kept.Count, $"{what}: matches out of order");
        }
    }

    [Theory]
    // colour type, bit depth, row filter, what is transparent => opaque
    [InlineData(6, 8, 0, "nothing", true)]
    [InlineData(6, 8, 1, "nothing", true)]
    [InlineData(6, 8, 2, "nothing", true)]
    [InlineData(6, 8, 3, "nothing", true)]
    [InlineData(6, 8, 4, "nothing", true)]
    [InlineData(6, 8, 0, "last pixel", false)]
    [InlineData(6, 8, 3, "last pixel", false)]
    [InlineData(6, 8, 4, "last pixel", false)]
    [InlineData(6, 16, 4, "nothing", true)]
    [InlineData(6, 16, 1, "low byte of the last pixel", false)]
    [InlineData(4, 8, 3, "nothing", true)]
    [InlineData(4, 8, 3, "last pixel", false)]
    [InlineData(2, 8, 0, "nothing", true)]
    [InlineData(2, 8, 0, "colour key", false)]
    [InlineData(3, 8, 0, "nothing", true)]
    [InlineData(3, 8, 0, "palette entry", false)]
    [InlineData(6, 8, 0, "interlaced", false)]
    [InlineData(6, 8, 0, "cut short", false)]
    public void Png_pictures_are_read_as_opaque_only_when_every_pixel_is(int colour, int depth, int filter, string transparent, bool opaque)
    {
        // Samples per pixel by PNG colour type: 6 is RGB with alpha, 4 is grey with alpha, 2 is
        // RGB and 3 is a single palette index.
        int channels = colour switch { 6 => 4, 4 => 2, 2 => 3, _ => 1 };
        // The picture is 3 by 2, so pixel 5 is the last one. The colour key is 0, 0, 0 while the
        // pixels are 100, 101, 102: a key that matches no pixel still gives false. In the palette
        // case entry 1, which all pixels use, has alpha 7. An interlaced file gives false even
        // though its alpha bytes are all 255.
        var bytes = Png(colour, 3, 2, filter, holeAt: transparent is "last pixel" ? 5 : -1, depth: depth,
            lowByteHole: transparent == "low byte of the last pixel", channels: channels,
            trns: transparent switch { "colour key" => [0, 0, 0, 0, 0, 0], "palette entry" => [255, 7], _ => null },
            interlaced: transparent == "interlaced");
        // The empty IEND chunk takes 12 bytes, so dropping 20 also cuts into the end of the IDAT
        // chunk. A file that can't be read to its end must not pass as opaque.
        if (transparent == "cut short") bytes = bytes[..^20];
        Assert.Equal(opaque, PngAlpha.Read(bytes));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(3, false)]
    public void A_picture_read_ahead_on_a_worker_gives_the_same_opacity_as_one_read_on_first_draw(int holeAt, bool opaque)
    {
        var folder = Directory.CreateTempSubdirectory("tovarin-opacity-").FullName;
        try
        {
            var ahead = SpriteFile(folder, Png(6, 2, 2, filter: 1, holeAt: holeAt));
            ahead.ReadOpacityAhead();
            // The second call must be harmless, whether or not the first has finished reading.
            ahead.ReadOpacityAhead();
            // This sprite has a file of its own with the same content, and its opacity is first
            // asked for through IsOpaque.
            var late = SpriteFile(folder, Png(6, 2, 2, filter: 1, holeAt: holeAt));
            Assert.Equal(opaque, ahead.IsOpaque);
            Assert.Equal(opaque, late.IsOpaque);
            // Read once: the file may go afterwards.
            File.Delete(ahead.Path!);
            ahead.ReadOpacityAhead();
            Assert.Equal(opaque, ahead.IsOpaque);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Writes the bytes under a fresh random name, so several sprites can share a folder without
    /// overwriting each other. The size is set to 2 by 2, which callers have to match in the PNG
    /// they pass.
    /// </summary>
    private static Sprite SpriteFile(string folder, byte[] png)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, png);
        return new Sprite("test", path, 2, 2);
    }

    /// <summary>A small PNG of a uniform grey, rows written with <paramref name="filter"/>; alpha (when the colour type
    /// has it) is 255 except at pixel <paramref name="holeAt"/>.</summary>
    private static byte[] Png(int colour, int width, int height, int filter, int holeAt, int depth = 8, bool lowByteHole = false,
        int channels = 4, byte[]? trns = null, bool interlaced = false)
    {
        // Bytes per sample and per pixel: 16-bit RGBA gives 2 and 8. The depth has to be 8 or 16,
        // since a smaller one would make both zero.
        int sample = depth / 8, pixel = channels * sample;
        var raw = new MemoryStream();
        // PNG filters treat the row above the first one as all zeros, which a new array already
        // is.
        var previous = new byte[width * pixel];
        for (int y = 0; y < height; y++)
        {
            var row = new byte[width * pixel];
            for (int x = 0; x < width; x++)
            for (int ch = 0; ch < channels; ch++)
            for (int k = 0; k < sample; k++)
            {
                bool alpha = (colour is 4 or 6) && ch == channels - 1;
                // The low-byte hole changes only the second byte of the last pixel's 16-bit alpha,
                // giving 255, 128 instead of 255, 255. A reader that looks at the high byte alone
                // would take that pixel for opaque.
                bool hole = alpha && y * width + x == holeAt || alpha && lowByteHole && y == height - 1 && x == width - 1 && k == sample - 1;
                // Samples lie in channel order, high byte first. For the last pixel of a 3-wide
                // 16-bit RGBA row, the low alpha byte is at (2 * 4 + 3) * 2 + 1 = 23, the end of
                // the 24 bytes. Palette pixels all hold index 1.
                row[(x * channels + ch) * sample + k] = alpha ? (byte)(hole ? 128 : 255) : (byte)(colour == 3 ? 1 : 100 + ch);
            }
            // PNG puts the filter type in front of each row, so a row takes one byte more than its
            // pixels.
            raw.WriteByte((byte)filter);
            for (int i = 0; i < row.Length; i++)
            {
                // Filters look back a whole pixel, not a byte, and read neighbours outside the
                // picture as zero.
                int left = i >= pixel ? row[i - pixel] : 0, up = previous[i], upLeft = i >= pixel ? previous[i - pixel] : 0;
                int p = left + up - upLeft, pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
                // Paeth picks the neighbour nearest to left + up - upLeft, with ties going to
                // left, then up. For left 0, up 100 and upLeft 0 the estimate is 100, so up is
                // chosen. The tie order has to match the decoder's or the bytes come out wrong.
                int paeth = pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft;
                // The differences wrap at 256: an alpha of 128 after 255 gives -127, stored as
                // 129, and the decoder's 255 + 129 wraps back to 128.
                raw.WriteByte(filter switch
                {
                    1 => (byte)(row[i] - left),
                    2 => (byte)(row[i] - up),
                    3 => (byte)(row[i] - ((left + up) >> 1)),
                    4 => (byte)(row[i] - paeth),
                    _ => row[i],
                });
            }
            // The next row is predicted from this row's unfiltered bytes, which are what a decoder
            // has rebuilt by then.
            previous = row;
        }
        var compressed = new MemoryStream();
        // The stream has to be disposed before ToArray is called, because only then are the last
        // block and the checksum written.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        // Bytes 10 and 11 stay zero, the only compression and filter methods PNG defines. The
        // interlace flag changes just this header; the rows are still written straight through.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colour;
        header[12] = (byte)(interlaced ? 1 : 0);
        // The order matters to PNG: IHDR comes first, PLTE before tRNS, both of these before IDAT,
        // and IEND last.
        var chunks = new List<(string, byte[])> { ("IHDR", header) };
        if (colour == 3) chunks.Add(("PLTE", [100, 100, 100, 50, 50, 50]));
        if (trns != null) chunks.Add(("tRNS", trns));
        chunks.Add(("IDAT", compressed.ToArray()));
        chunks.Add(("IEND", []));
        return Picture.Encode(chunks);
    }
}
