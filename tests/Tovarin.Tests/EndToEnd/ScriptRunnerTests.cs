/*
 * Plays short scripts against a World built in the test process and checks which input reaches
 * which frame. Play parses a script and steps runner and world by turns, NewWorld supplies a small
 * canvas with an InputProbe that notes the input frame by frame, and FakeBoard plays the part of a
 * game board. The tests then read the probe, the clock, the settings or a state dump. A world
 * outlives a Play call, so its clock and probe go on counting when it plays a second script.
 */
using System.Numerics;
using System.Text.Json;
using Tovarin.Automation;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Scenes;
using Xunit;

namespace Tovarin.Tests.EndToEnd;

/// <summary>The runner in process: which input reaches which frame, and how it finds nodes and the board.</summary>
public sealed class ScriptRunnerTests
{
    /// <summary>Records the pointer and keys as the game sees them in each frame.</summary>
    private sealed class InputProbe : Component, IStepsEachFrame
    {
        public readonly List<(long Frame, bool Down, bool Held, bool Up, Vector2 At, Key[] Keys)> Frames = new();

        protected override void OnUpdate()
        {
            // The keys are copied with ToArray, so a stored entry keeps its own when the input
            // moves on to the next frame.
            var i = World.Input;
            Frames.Add((World.Clock.Frame, i.PointerDown, i.PointerHeld, i.PointerUp, i.PointerPosition, i.KeysDown.ToArray()));
        }
    }

    private sealed class FakeBoard : Component, IBoardSource
    {
        public void WriteBoard(Utf8JsonWriter writer)
        {
            writer.WriteStartObject();
            writer.WriteNumber("level", 3);
            writer.WriteEndObject();
        }

        /// <summary>
        /// The release moves 10 units right per column, so column 2 gives (120, 1000), which the
        /// drop test looks for. Outside columns 0 to 3 both points are still set, but the result is
        /// false and the error text ends up in the script's exception.
        /// </summary>
        public bool TryPlanDrop(int column, out Vector2 press, out Vector2 release, out string error)
        {
            press = new Vector2(100, 200);
            release = new Vector2(100 + 10 * column, 1000);
            error = column is >= 0 and < 4 ? "" : $"no column {column}";
            return error.Length == 0;
        }
    }

    /// <summary>
    /// Hidden exists but is inactive, so tests can tell that case from a missing node. There is no
    /// board here: a drop fails until a test adds one.
    /// </summary>
    private static (World World, InputProbe Probe) NewWorld()
    {
        var world = new World();
        var root = world.CreateRoot("Canvas");
        root.Pivot = Vector2.Zero;
        root.SizeDelta = World.CanvasSize;
        var a = root.Add("A");
        a.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(40, 40)); // centre (100, 100) in world units
        var b = root.Add("B");
        b.Place(Vector2.Zero, new Vector2(300, 900), new Vector2(40, 40));
        root.Add("Hidden").SetActive(false);
        return (world, root.AddComponent<InputProbe>());
    }

    /// <summary>Runs the script to its end as the headless host does.</summary>
    private static void Play(World world, string script)
    {
        var runner = new ScriptRunner(Script.Parse(script), world, headless: true, skipLeadingSets: false);
        world.Input.ScriptOwnsPointer = true;
        // The check stands between BeforeFrame and RunFrame, so a script that ends, quits or waits
        // for zero frames runs no extra frame. A ScriptException passes through to the caller.
        while (true)
        {
            runner.BeforeFrame();
            if (runner.Finished || world.QuitRequested)
                break;
            world.RunFrame(World.HeadlessFrameSeconds);
            runner.AfterFrame(World.HeadlessFrameSeconds);
        }
    }

    /// <summary>
    /// A tap takes two frames, press and release: 2 + 2 + 1 + 2 + 2 = 9. The clicks fall on the
    /// releases of the first and third tap, frames 4 and 9; the tap on the count, frames 6 and 7,
    /// adds none.
    /// </summary>
    [Fact]
    public void A_tap_clicks_the_placeholders_button_once_on_its_release_and_the_dump_shows_the_count()
    {
        var world = new World();
        Placeholder.Register(world);
        world.Scenes.Start(Placeholder.SceneName);
        Play(world, "frames 2\ntap Canvas/Button\nframes 1\ntap Canvas/Count\ntap Canvas/Button/Label");

        using var dump = JsonDocument.Parse(StateDump.ToJson(world));
        var root = dump.RootElement;
        Assert.Equal(9, root.GetProperty("frame").GetInt64());
        Assert.Equal("Placeholder", root.GetProperty("scene").GetString());
        var nodes = root.GetProperty("nodes").EnumerateArray().ToDictionary(n => n.GetProperty("path").GetString()!);
        Assert.Equal(["Canvas", "Canvas/Bg", "Canvas/Count", "Canvas/Button", "Canvas/Button/Label"], nodes.Keys);
        // The label's press lands on the button under it; the count text takes no presses.
        Assert.Equal("Clicks: 2", nodes["Canvas/Count"].GetProperty("text").GetString());
        var button = nodes["Canvas/Button"];
        Assert.Equal([360.0, 640.0, 320.0, 120.0], new[] { "x", "y", "w", "h" }.Select(k => button.GetProperty(k).GetDouble()));
        Assert.True(button.GetProperty("interactable").GetBoolean());
        Assert.Equal("Tap me", nodes["Canvas/Button/Label"].GetProperty("text").GetString());
        Assert.True(nodes["Canvas/Count"].GetProperty("y").GetDouble() < 640 - 60);
        var clicks = root.GetProperty("log").EnumerateArray().Select(l => (l.GetProperty("frame").GetInt64(), l.GetProperty("text").GetString())).ToList();
        Assert.Equal([(4L, "Button clicked (1)"), (9L, "Button clicked (2)")], clicks);
    }

    /// <summary>
    /// Scripts measure y from the top and the world from the bottom of a canvas 1280 high, so 20
    /// becomes 1260. The frames are a press, two idle, a move, a release and one idle, six in all;
    /// the release frame reports Up and no longer Held.
    /// </summary>
    [Fact]
    public void Pointer_commands_take_a_frame_each_in_canvas_pixels_with_y_down_and_a_press_lasts_until_released()
    {
        var (world, probe) = NewWorld();
        Play(world, "press 10 20\nframes 2\nmove 30 40\nrelease 50 60\nframes 1");
        Assert.Equal(6, world.Clock.Frame);
        var f = probe.Frames;
        Assert.Equal((true, true, false, new Vector2(10, 1260)), (f[0].Down, f[0].Held, f[0].Up, f[0].At));
        Assert.All(f.Skip(1).Take(3), x => Assert.True(x.Held && !x.Down));
        Assert.Equal(new Vector2(30, 1240), f[3].At);
        Assert.Equal((false, true, new Vector2(50, 1220)), (f[4].Held, f[4].Up, f[4].At));
        Assert.False(f[5].Held || f[5].Up);
    }

    /// <summary>
    /// Twelve frames: one press, ten moves, one release. From (100, 100) to (300, 900) a step is
    /// (20, 80), hence (120, 180) after the first; the tenth move reaches the target with the
    /// pointer still held.
    /// </summary>
    [Fact]
    public void A_drag_presses_moves_over_ten_frames_and_releases_and_a_drop_follows_the_boards_plan()
    {
        var (world, probe) = NewWorld();
        Play(world, "drag Canvas/A Canvas/B");
        var f = probe.Frames;
        Assert.Equal(12, f.Count);
        Assert.True(f[0].Down);
        Assert.Equal(new Vector2(100, 100), f[0].At);
        Assert.Equal(new Vector2(120, 180), f[1].At); // a tenth of the way to (300, 900)
        Assert.Equal(new Vector2(300, 900), f[10].At);
        Assert.All(f.Take(11), x => Assert.True(x.Held));
        Assert.True(f[11].Up);

        world.CreateRoot("Board").AddComponent<FakeBoard>();
        // f is the same list as probe.Frames, so clearing it makes the drop's press index 0 again.
        probe.Frames.Clear();
        Play(world, "drop 2");
        Assert.Equal(12, f.Count);
        Assert.Equal((true, new Vector2(100, 200)), (f[0].Down, f[0].At));
        Assert.Equal((true, new Vector2(120, 1000)), (f[11].Up, f[11].At));
        var e = Assert.Throws<ScriptException>(() => Play(world, "frames 1\ndrop 7"));
        Assert.Equal("script line 2: drop: no column 7", e.Message);

        using var dump = JsonDocument.Parse(StateDump.ToJson(world));
        Assert.Equal(3, dump.RootElement.GetProperty("board").GetProperty("level").GetInt32());
    }

    /// <summary>
    /// Three keys and an idle frame give four entries, the last of them empty; p gives Key.P and
    /// the digit 7 gives Key.D7.
    /// </summary>
    [Fact]
    public void A_key_is_down_for_exactly_one_frame()
    {
        var (world, probe) = NewWorld();
        Play(world, "key Escape\nkey p\nkey 7\nframes 1");
        Assert.Equal([[Key.Escape], [Key.P], [Key.D7], []], probe.Frames.Select(x => x.Keys));
    }

    /// <summary>
    /// Seconds times 60, rounded up: 0.01 gives 0.6 and so 1 frame, 1.001 gives 60.06 and so 61,
    /// while 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData("wait 0.5", 30)]
    [InlineData("wait 0.01", 1)]
    [InlineData("wait 1.001", 61)]
    [InlineData("wait 0", 0)]
    [InlineData("frames 0\nframes 3", 3)]
    public void Headless_waits_are_sixty_frames_a_second_rounded_up(string script, int frames)
    {
        var (world, _) = NewWorld();
        Play(world, script);
        Assert.Equal(frames, world.Clock.Frame);
    }

    /// <summary>
    /// One space ends the name of a string setting and the rest of the line is its value, so the
    /// second space and the trailing one are kept. Sets take no frame, and the five frames after
    /// quit never run, leaving the clock at 2.
    /// </summary>
    [Fact]
    public void Sets_apply_at_their_moment_and_quit_ends_before_the_next_frame()
    {
        var (world, _) = NewWorld();
        Play(world, "set int a 1\nframes 2\nset float b 0.5\nset string c  two words \nquit\nframes 5");
        Assert.Equal(2, world.Clock.Frame);
        Assert.True(world.QuitRequested);
        Assert.Equal(1, world.Settings.GetInt("a"));
        Assert.Equal(0.5f, world.Settings.GetFloat("b"));
        Assert.Equal(" two words ", world.Settings.GetString("c"));
    }

    /// <summary>
    /// A node is named by its full path from the root, so Hidden alone is not found, while
    /// Canvas/Hidden is found and turned down as inactive. Line numbers count from 1.
    /// </summary>
    [Theory]
    [InlineData("frames 1\ntap Canvas/Hidden", "script line 2: tap: node 'Canvas/Hidden' is inactive")]
    [InlineData("drag Canvas/A Canvas/Hidden", "script line 1: drag: node 'Canvas/Hidden' is inactive")]
    [InlineData("tap Hidden", "script line 1: tap: no node 'Hidden'")]
    [InlineData("drop 0", "script line 1: drop: no board")]
    public void Taps_and_drags_need_an_active_node_and_drops_a_board(string script, string message)
    {
        var (world, _) = NewWorld();
        var e = Assert.Throws<ScriptException>(() => Play(world, script));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_dump_into_a_folder_or_a_pipe_stops_the_script_naming_the_line_and_what_is_there()
    {
        if (OperatingSystem.IsWindows())
            throw Xunit.Sdk.SkipException.ForSkip("pipes in the file system are Unix's");
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Combine("folder.json"));
        CommandLineTests.MakeFifo(dir.Combine("pipe.json"));
        foreach (var (name, words) in new[] { ("folder.json", "is a folder"), ("pipe.json", "is a pipe") })
        {
            var (world, _) = NewWorld();
            var e = Assert.Throws<ScriptException>(() => Play(world, $"frames 1\ndump {dir.Combine(name)}"));
            Assert.StartsWith("script line 2: dump: ", e.Message);
            Assert.Contains(words, e.Message);
        }
    }
}
