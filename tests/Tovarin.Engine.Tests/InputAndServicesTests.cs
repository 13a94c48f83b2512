/*
 * Runs a TestWorld frame by frame and checks what its input, log, random generator and audio
 * player report. The input tests queue RawInput samples with Inject and read the result after the
 * frame that consumes them; down, up and key-down hold for that single frame, while held lasts
 * between press and release. The service tests call the log, the generator and the audio player
 * directly and advance frames only where an entry's frame number matters.
 */
using System.Numerics;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Time;

namespace Tovarin.Engine.Tests;

public class InputTests
{
    private static readonly Key[] None = [];

    [Fact]
    public void Pointer_edges_come_for_one_frame_each_and_held_lasts_between_them()
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        var states = new List<string>();
        // Queues raw if there is one, runs a frame and notes which of down, held and up are set. A
        // press reads DH-, because the pointer counts as held from the very frame it goes down.
        void Frame(RawInput? raw)
        {
            if (raw is { } r) input.Inject(r);
            t.Frame();
            states.Add($"{(input.PointerDown ? "D" : "-")}{(input.PointerHeld ? "H" : "-")}{(input.PointerUp ? "U" : "-")}");
        }
        // Lets the pointer stay as the last sample left it when a frame brings no input. Otherwise
        // the headless backend, which reports no press, would take over in the second frame and
        // -H- would become --U.
        input.ScriptOwnsPointer = true;
        Frame(new RawInput(true, new Vector2(10, 20), None));
        Frame(null);
        // Moving while held is no new press, so this frame has to read -H- again.
        Frame(new RawInput(true, new Vector2(30, 40), None));
        Frame(new RawInput(false, new Vector2(50, 60), None));
        Frame(null);
        Assert.Equal(["DH-", "-H-", "-H-", "--U", "---"], states);
        Assert.Equal(new Vector2(50, 60), input.PointerPosition);
        Assert.True(input.PointerOverCanvas);

        // Off the canvas the position stays where it was last seen.
        Frame(new RawInput(false, null, None));
        Assert.False(input.PointerOverCanvas);
        Assert.Equal(new Vector2(50, 60), input.PointerPosition);
    }

    [Fact]
    public void Keys_are_down_for_the_one_frame_they_went_down()
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        input.Inject(new RawInput(false, null, [Key.Escape, Key.P]));
        t.Frame();
        Assert.True(input.KeyDown(Key.Escape));
        Assert.True(input.KeyDown(Key.P));
        Assert.False(input.KeyDown(Key.C));
        t.Frame();
        Assert.False(input.KeyDown(Key.Escape));
        Assert.Empty(input.KeysDown);
    }

    [Fact]
    public void Without_a_script_owning_the_pointer_the_backend_takes_over_after_an_injection()
    {
        using var t = new TestWorld();
        // ScriptOwnsPointer is left unset here, so the injected press counts for one frame and the
        // next one reads the backend.
        t.Press(new Vector2(5, 5));
        t.Frame();
        Assert.True(t.World.Input.PointerDown);
        t.Frame(); // the headless backend reports no press
        Assert.True(t.World.Input.PointerUp);
        Assert.False(t.World.Input.HasInjected);
    }

    /// <summary>
    /// The x identifies an edge in the expected strings, so Down(3) shows up as D 3; the y is not
    /// checked.
    /// </summary>
    private static PointerEdge Down(float x) => new(true, new Vector2(x, 100));
    private static PointerEdge Up(float x) => new(false, new Vector2(x, 100));

    /// <summary>
    /// A row holds a name, the samples to inject frame by frame, and one expected string per frame:
    /// D, U, H or - followed by the pointer's X. There can be more strings than samples, because
    /// queued edges come out one per frame.
    /// </summary>
    public static TheoryData<string, RawInput[], string[]> EdgeCases => new()
    {
        // Press and release before one frame: the press this frame, the release the next, each where it happened.
        { "tap in one frame", [new(false, new Vector2(9, 9), None, 0, [Down(1), Up(2)]), new(false, new Vector2(9, 9), None, 0, [])],
            ["D 1", "U 2", "- 9"] },
        // Two whole clicks and a third press in one frame: every edge gets its frame, in order.
        { "two clicks and a press", [new(true, new Vector2(5, 100), None, 0, [Down(1), Up(2), Down(3), Up(4), Down(5)])],
            ["D 1", "U 2", "D 3", "U 4", "D 5", "H 5"] },
        // A release the window library never told of (it came before the events were heard): the state wins.
        { "missed release", [new(true, new Vector2(1, 100), None, 0, [Down(1)]), new(false, new Vector2(7, 100), None, 0, [])],
            ["D 1", "U 7", "- 7"] },
        // Edges that repeat the state change nothing; a backend without edges is read by state as before.
        { "repeated and none", [new(true, new Vector2(1, 100), None, 0, [Down(1), Down(1)]), new(false, new Vector2(4, 100), None)],
            ["D 1", "U 4", "- 4"] },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Presses_and_releases_faster_than_frames_each_come_in_their_own_frame_in_order(string name, RawInput[] frames, string[] expected)
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        var seen = new List<string>();
        var recorded = new List<RawInput>();
        for (int i = 0; i < expected.Length; i++)
        {
            // When the samples run out the last one is repeated with its edges emptied, so its
            // state goes on but its presses are not queued again. Null edges stay null, which
            // keeps a backend without edges what it is. The two-clicks row has one sample and six
            // expected frames, so five such repeats follow it.
            input.Inject(i < frames.Length ? frames[i] : frames[^1] with { Edges = frames[^1].Edges == null ? null : [] });
            t.Frame();
            // Down is tested before held because a press sets both; the other way round a D would
            // read as H.
            seen.Add($"{(input.PointerDown ? "D" : input.PointerUp ? "U" : input.PointerHeld ? "H" : "-")} {input.PointerPosition.X}");
            // Frame is the input this frame used rather than the sample injected, so a queued edge
            // is recorded in the frame it came out in.
            recorded.Add(input.Frame);
        }
        Assert.True(expected.SequenceEqual(seen), $"{name}: {string.Join(", ", seen)}");
        // The queued edges must have run out by the last expected frame, or a later frame would
        // still change state.
        Assert.False(input.HasPending);

        // What a recording keeps of each frame (the state, no edges) plays the same frames back.
        using var replay = new TestWorld();
        var again = new List<string>();
        foreach (var r in recorded)
        {
            Assert.Null(r.Edges);
            replay.World.Input.Inject(r);
            replay.Frame();
            var i2 = replay.World.Input;
            again.Add($"{(i2.PointerDown ? "D" : i2.PointerUp ? "U" : i2.PointerHeld ? "H" : "-")} {i2.PointerPosition.X}");
        }
        Assert.Equal(seen, again);
    }

    [Fact]
    public void A_key_pressed_twice_before_a_frame_counts_twice_and_keys_keep_their_order()
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        // A key can go down only once in a frame, so a repeat closes the frame and waits with what
        // follows it. Tab fills the first frame, the second Tab and Enter share the next, the last
        // Tab gets the third, and the fourth is empty.
        input.Inject(new RawInput(false, null, [Key.Tab, Key.Tab, Key.Enter, Key.Tab]));
        var frames = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            t.Frame();
            frames.Add(string.Join("+", input.Frame.KeysDown));
        }
        Assert.Equal(["Tab", "Tab+Enter", "Tab", ""], frames);
    }
}

public class ServiceTests
{
    [Fact]
    public void The_log_keeps_levels_texts_and_frames_in_order_and_tells_its_listeners()
    {
        using var t = new TestWorld();
        var heard = new List<LogEntry>();
        t.World.Log.Written += heard.Add;
        t.World.Log.Info("one");
        t.Frames(2);
        t.World.Log.Warning("two");
        t.World.Log.Error("three");
        // Only the last three entries are compared, so whatever the world logged before the
        // listener was added does not matter.
        var mine = t.World.Log.Entries.TakeLast(3).ToList();
        // The first entry was written before any frame and carries frame 0; the other two came
        // after two frames and carry 2.
        Assert.Equal([new LogEntry(0, LogLevel.Info, "one"), new LogEntry(2, LogLevel.Warning, "two"), new LogEntry(2, LogLevel.Error, "three")], mine);
        Assert.Equal(mine, heard);
        Assert.Equal(["info", "warning", "error"], mine.Select(e => Log.LevelName(e.Level)));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_another_seed_others()
    {
        // Mixes the kinds of draw, so the sequence repeats only if integer, float and double draws
        // all advance the generator alike.
        static List<double> Draw(long seed)
        {
            var r = new GameRandom(seed);
            return [r.Value(), r.Range(0, 1000), r.Range(-5f, 5f), r.NextDouble(), r.Value()];
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        Assert.Equal(Draw(0), Draw(0));

        // Reseeding must restart the sequence even after a number has been drawn.
        var a = new GameRandom(7);
        var first = a.Value();
        a.Reseed(7);
        Assert.Equal(first, a.Value());
        Assert.Equal(7, a.Seed);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_never_return_their_maximum_and_reach_every_value(int min, int max)
    {
        // The seed is fixed, so the 2000 draws are the same in every run. For a range of ten
        // values or fewer they are ample to hit each value: -3 to 3 has to yield the six values -3
        // to 2.
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The difference is taken in long because int.MaxValue - int.MinValue overflows an int;
        // that row is checked for bounds only.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void Empty_ranges_and_values_stay_in_bounds()
    {
        var r = new GameRandom(11);
        // A range with no room, or with its ends swapped, gives back its minimum instead of
        // throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Value();
            double d = r.NextDouble();
            Assert.True(v >= 0 && v < 1, $"value {v}");
            Assert.True(d >= 0 && d < 1, $"double {d}");
            // InRange accepts both ends, so a float draw may equal its maximum, unlike an integer
            // draw.
            Assert.InRange(r.Range(2f, 3f), 2f, 3f);
        }
    }

    [Fact]
    public void The_world_random_follows_its_seed()
    {
        using var a = new TestWorld(seed: 9);
        using var b = new TestWorld(seed: 9);
        Assert.Equal(a.World.Random.Range(0, int.MaxValue), b.World.Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void Audio_records_every_sound_that_starts_with_its_frame()
    {
        using var t = new TestWorld();
        var click = new AudioClip("btnClick", null, 0.1);
        var music = new AudioClip("Bg", null, 30);
        var audio = t.World.Audio;
        audio.PlayOneShot(click);
        t.Frames(3);
        audio.PlayOneShot(click, 0.5f);
        // A null clip is ignored and leaves no entry in Played.
        audio.PlayOneShot(null);
        audio.PlayMusic(music);
        audio.PauseMusic();
        Assert.True(audio.MusicPaused);
        audio.ResumeMusic();
        // The volume is clamped, so 3 reads back as 1.
        audio.MusicVolume = 3;
        Assert.Equal(1, audio.MusicVolume);
        audio.StopMusic();
        Assert.False(audio.MusicPlaying);
        // Starting music is recorded like a one-shot, but pausing, resuming and stopping add
        // nothing.
        Assert.Equal([new Audio.SoundPlay(0, "btnClick"), new Audio.SoundPlay(3, "btnClick", 0.5f), new Audio.SoundPlay(3, "Bg")], audio.Played);
    }

    [Fact]
    public void The_record_of_sounds_keeps_the_last_ten_thousand_in_order_and_counts_the_ones_left_out()
    {
        using var t = new TestWorld();
        var audio = t.World.Audio;
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip("s" + i, null, 0.1)).ToArray();
        const int Plays = Audio.AudioPlayer.KeptPlays + 2_345;
        for (int i = 0; i < Plays; i++)
        {
            // Exactly KeptPlays sounds have been played at this point, so the record is full but
            // has dropped nothing yet.
            if (i == Audio.AudioPlayer.KeptPlays)
                Assert.Equal(0, audio.PlayedDropped);
            audio.PlayOneShot(clips[i % 3]);
        }
        Assert.Equal(Audio.AudioPlayer.KeptPlays, audio.Played.Count);
        Assert.Equal(2_345, audio.PlayedDropped);
        // Play i used clip i % 3 and the oldest 2,345 are gone, so the first one kept is play
        // 2,345, named s2.
        Assert.Equal(Enumerable.Range(2_345, Audio.AudioPlayer.KeptPlays).Select(i => "s" + i % 3), audio.Played.Select(p => p.Name));
        Assert.Equal("s" + (Plays - 1) % 3, audio.Played[^1].Name);
    }
}
