/*
 * Checks that a recorded run can be written, read back and played again with the same result. The
 * format tests write frames through ReplayWriter, or build a stream piece by piece, and give the
 * bytes to ReplayFormat.Read, which must return the same frames or refuse with a message. The run
 * tests let a RecordingBackend wrap the headless one while a world plays, then give the file to a
 * ReplayBackend that drives a second world and compares digests frame by frame. In both directions
 * the world is built with its backend first, and the backend is attached to it before any frame
 * runs.
 */
using System.Numerics;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;

namespace Tovarin.Engine.Tests;

public class ReplayFileTests
{
    /// <summary>
    /// Covers the ways a frame can differ from the one before: not at all, in its length, in the
    /// pointer, in the keys alone, and in events of every kind used here, with null names, values
    /// and texts among them. The last frame moves the pointer without holding it.
    /// </summary>
    private static readonly ReplayFrame[] Frames =
    [
        new(1f / 60, RawInput.None, 0, null),
        new(1f / 60, RawInput.None, 0, null),
        new(0.0171f, new RawInput(true, new Vector2(100.5f, 200.25f), []), 7, null),
        new(0.0171f, new RawInput(true, new Vector2(100.5f, 200.25f), [Key.Escape, Key.D3]), 7, null),
        new(0.05f, new RawInput(false, null, []), 65535, [
            new ReplayEvent(ReplayEventKind.Setting, new SettingChange("Point", SettingValue.Of(500))),
            new ReplayEvent(ReplayEventKind.Setting, new SettingChange("f", SettingValue.Of(0.25f))),
            new ReplayEvent(ReplayEventKind.Setting, new SettingChange("gameData", SettingValue.Of("[[2],[4]] é"))),
            new ReplayEvent(ReplayEventKind.Setting, new SettingChange("gone", null)),
            new ReplayEvent(ReplayEventKind.Setting, new SettingChange(null, null)),
            new ReplayEvent(ReplayEventKind.Capture, Text: null),
            new ReplayEvent(ReplayEventKind.Capture, Text: "no window"),
            // Answers from outside the frame loop, both ways: a replay that flips one plays another game.
            new ReplayEvent(ReplayEventKind.Outside, Text: "games service: report", Value: true),
            new ReplayEvent(ReplayEventKind.Outside, Text: "ads: load", Value: false),
        ]),
        new(0.05f, new RawInput(false, new Vector2(0, 1280), []), 3, null),
    ];

    /// <summary>
    /// Builds a complete replay in memory: a header with an option, settings of three types and a
    /// file, then the frames, then the end with digest and summary. The bytes are taken only after
    /// the writer is disposed, so anything it writes on closing is included; MemoryStream still
    /// allows ToArray once closed.
    /// </summary>
    internal static byte[] Write(IEnumerable<ReplayFrame> frames, ulong digest = 42)
    {
        var header = new ReplayHeader { Game = "1.0", Seed = -5, StartTime = 1_800_000_000.5 };
        header.Options["ads"] = "fill";
        header.Settings.Add(new("Point", SettingValue.Of(300)));
        header.Settings.Add(new("bestScore", SettingValue.Of(196f)));
        header.Settings.Add(new("gameData", SettingValue.Of("0")));
        header.Files["games-service.json"] = "{\"scores\":[]}";
        var stream = new MemoryStream();
        using (var writer = new ReplayWriter(stream, header))
        {
            foreach (var f in frames) writer.Write(f);
            writer.Finish(digest, new Dictionary<string, string> { ["score"] = "196" });
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Compares field by field, because keys and events are collections that have to match by
    /// content and not by reference.
    /// </summary>
    private static void AssertSame(ReplayFrame expected, ReplayFrame actual)
    {
        Assert.Equal(expected.Seconds, actual.Seconds);
        Assert.Equal(expected.Input.PointerHeld, actual.Input.PointerHeld);
        Assert.Equal(expected.Input.PointerPosition, actual.Input.PointerPosition);
        Assert.Equal(expected.Input.KeysDown, actual.Input.KeysDown);
        Assert.Equal(expected.Digest, actual.Digest);
        // A frame without events may come back as null or as an empty list; both count as none.
        Assert.Equal(expected.Events ?? [], actual.Events ?? []);
    }

    [Fact]
    public void A_written_replay_reads_back_frame_for_frame_with_its_header_and_end()
    {
        var file = ReplayFormat.Read(new MemoryStream(Write(Frames)));
        Assert.Equal(Frames.Length, file.Frames.Count);
        for (int i = 0; i < Frames.Length; i++) AssertSame(Frames[i], file.Frames[i]);
        Assert.Equal(-5, file.Header.Seed);
        Assert.Equal(1_800_000_000.5, file.Header.StartTime);
        Assert.Equal("fill", file.Header.Options["ads"]);
        Assert.Equal("{\"scores\":[]}", file.Header.Files["games-service.json"]);
        Assert.Equal([new("Point", SettingValue.Of(300)), new("bestScore", SettingValue.Of(196f)), new("gameData", SettingValue.Of("0"))],
            file.Header.Settings);
        // The summary read from the file is put into the expected value too, so this line checks
        // only the frame count and digest; the next one checks the summary.
        Assert.Equal(new ReplayEnd(Frames.Length, 42, file.End.Summary), file.End);
        Assert.Equal("196", file.End.Summary["score"]);
    }

    [Fact]
    public void An_idle_minute_costs_a_few_bytes()
    {
        var idle = Enumerable.Repeat(new ReplayFrame(1f / 60, RawInput.None, 0, null), 3600);
        // Subtracting a replay without frames removes the cost of header and end. What remains for
        // 3600 equal frames, 60 seconds at 1/60, may be 64 bytes at most, far less than a byte per
        // frame.
        Assert.InRange(Write(idle).Length - Write([]).Length, 1, 64);
    }

    /// <summary>
    /// A row names the damage, applies it to a good file, and gives a part of the message expected.
    /// Skip(17) removes exactly the first line, 16 characters and a line feed, so the version rows
    /// change nothing but that line.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refused => new()
    {
        { "another version", b => [.. "TOVARIN-REPLAY 2\n"u8.ToArray(), .. b.Skip(17)], "version 2 cannot be played" },
        { "not a replay", _ => "{\"frame\": 1}\n"u8.ToArray(), "not a replay file" },
        { "empty", _ => [], "not a replay file" },
        { "cut short", b => b[..(b.Length * 2 / 3)], "damaged replay file: it ends early" },
        { "a changed byte", b => { var c = b.ToArray(); c[c.Length / 2] ^= 0x10; return c; }, "damaged replay file" },
        { "bad version text", b => [.. "TOVARIN-REPLAY x1\n"u8.ToArray(), .. b.Skip(17)], "damaged replay file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Another_version_or_a_damaged_file_is_refused_with_a_message(string what, Func<byte[], byte[]> spoil, string message)
    {
        var bytes = spoil(Write(Frames.Concat(Enumerable.Repeat(Frames[3], 500))));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(new MemoryStream(bytes)));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}

public class CraftedReplayTests
{
    private static ReplayHeader Header() => new() { Game = "1.0", Seed = 1, StartTime = 0 };

    // A stream that checks out (its checksum matches) but whose frame says what no file of its size can hold.
    private static byte[] Crafted(Action<ReplayFormat.Writer> frame)
    {
        // Collects the uncompressed body: header, the caller's frame, then an end record that
        // claims one frame, a zero digest and an empty summary.
        var inner = new MemoryStream();
        var w = new ReplayFormat.Writer(inner);
        w.Bytes(ReplayFormat.WriteHeader(Header()));
        frame(w);
        w.Byte(ReplayFormat.EndRecord);
        w.Count(1);
        w.ULong(0);
        w.Bytes("{}"u8.ToArray());
        // Checksum is read before this call writes it, so it covers everything written so far.
        // With it right, the reader can refuse the file only for what the frame says.
        w.ULong(w.Checksum);
        var file = new MemoryStream();
        // The version line stands uncompressed before the deflated body, so a reader can judge the
        // version without unpacking anything.
        file.Write("TOVARIN-REPLAY 1\n"u8);
        // Disposing the deflate stream writes out its last block, so the file may only be read
        // after this using ends.
        using (var deflate = new System.IO.Compression.DeflateStream(file, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(inner.ToArray());
        return file.ToArray();
    }

    /// <summary>
    /// Each entry writes the mark of one kind of change and then a value out of bounds. The counts
    /// have nothing behind them: 60 &lt;&lt; 20 promises 62,914,560 bytes and none follow. A frame
    /// time is stored as its bits XORed with those of the time before, which starts at 1/60, so
    /// XORing with 1/60 here makes the reader arrive at exactly NaN, infinity or -1.
    /// </summary>
    private static readonly Dictionary<string, Action<ReplayFormat.Writer>> Spoilt = new()
    {
        ["2^31-1 keys"] = w => { w.Byte(ReplayFormat.Keys); w.Count(int.MaxValue); },
        ["2^31-1 events"] = w => { w.Byte(ReplayFormat.Events); w.Count(int.MaxValue); },
        ["a 60 MB string"] = w => { w.Byte(ReplayFormat.Events); w.Count(1); w.Byte(3); w.Count(60 << 20); },
        ["a NaN frame time"] = w => { w.Byte(ReplayFormat.SecondsChanged); w.UInt(BitConverter.SingleToUInt32Bits(float.NaN) ^ BitConverter.SingleToUInt32Bits(1f / 60)); },
        ["an infinite frame time"] = w => { w.Byte(ReplayFormat.SecondsChanged); w.UInt(BitConverter.SingleToUInt32Bits(float.PositiveInfinity) ^ BitConverter.SingleToUInt32Bits(1f / 60)); },
        ["a negative frame time"] = w => { w.Byte(ReplayFormat.SecondsChanged); w.UInt(BitConverter.SingleToUInt32Bits(-1f) ^ BitConverter.SingleToUInt32Bits(1f / 60)); },
        ["a pointer at NaN"] = w => { w.Byte(ReplayFormat.PositionChanged); w.Float(float.NaN); w.Float(1); },
    };

    /// <summary>
    /// Pairs a key of Spoilt with a part of the message expected. The theory passes only these
    /// strings and looks the action up, so the names must match in both tables.
    /// </summary>
    public static TheoryData<string, string> Frames => new()
    {
        { "2^31-1 keys", "larger than the file can hold" },
        { "2^31-1 events", "larger than the file can hold" },
        { "a 60 MB string", "larger than the file can hold" },
        { "a NaN frame time", "lasts NaN s" },
        { "an infinite frame time", "lasts" },
        { "a negative frame time", "lasts -1 s" },
        { "a pointer at NaN", "pointer" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_sealed_file_with_counts_or_numbers_no_run_makes_is_refused_before_anything_is_allocated(
        string what, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(new MemoryStream(Crafted(Spoilt[what]))));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_header_line_ending_in_CR_LF_reads_as_the_same_file()
    {
        var bytes = ReplayFileTests.Write([new(1f / 60, RawInput.None, 0, null)]);
        // The first line feed ends the version line, at index 16. The slice from there still
        // begins with it, so the carriage return lands right in front.
        int end = Array.IndexOf(bytes, (byte)'\n');
        var crlf = bytes[..end].Concat(new[] { (byte)'\r' }).Concat(bytes[end..]).ToArray();
        Assert.Single(ReplayFormat.Read(new MemoryStream(crlf)).Frames);
    }

    [Fact]
    public void A_recording_whose_disk_fills_stops_and_says_why_and_the_frames_go_on()
    {
        // Room for 64 bytes, which the recording of 2000 changing frames is bound to exceed.
        var full = new FullAfter(64);
        var recorder = new RecordingBackend(new HeadlessBackend(), new ReplayWriter(full, Header()), 0);
        using var world = new World(recorder, new SettingsStore(), new Resources.ResourceStore("/nonexistent", new Logging.Log()), 1, new Logging.Log());
        recorder.Attach(world);
        // Press, position or both change from one sample to the next, so the frames cannot shrink
        // to a short run of equal ones.
        for (int i = 0; i < 2000; i++)
            world.Input.Inject(new RawInput(i % 2 == 0, new Vector2(i % 720, i % 1280), []));
        // The failed write must not come out of RunFrame, nor out of Finish below; it is kept in
        // Failure instead.
        for (int i = 0; i < 2000; i++)
            world.RunFrame();
        recorder.Finish(new Dictionary<string, string>());
        Assert.Contains("No space left", recorder.Failure);
    }

    // A file on a disk that fills after a few bytes.
    private sealed class FullAfter(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Tested before anything is written, so a write fits whole or not at all: with 60 of
            // 64 bytes used, four more pass and five throw.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Sends span writes through the overload above, so that they meet the same limit.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }
}

public class RecordAndReplayTests
{
    // Draws a random number every frame the pointer is held and keeps a running total in the store; a key adds 1000.
    private sealed class Tally : Component, IStepsEachFrame
    {
        /// <summary>
        /// Makes the stored result depend on the pointer, the keys, the random numbers, the clock
        /// and the store itself, so a replay that gets one of them wrong ends up with other values.
        /// </summary>
        protected internal override void OnUpdate()
        {
            var s = World.Settings;
            // Multiplying by the pointer's X lets a moved press change the total even when the
            // number of draws stays the same.
            if (World.Input.PointerHeld) s.SetFloat("total", s.GetFloat("total") + World.Random.Value() * World.Input.PointerPosition.X);
            if (World.Input.KeyDown(Key.A)) s.SetFloat("total", s.GetFloat("total") + 1000);
            // Recordings start the clock at 1000, so this is set only after more than half a
            // second of play, and in a replay only if the start time is taken over.
            if (World.Clock.Now() > 1000.5) s.SetInt("late", 1);
        }
    }

    /// <summary>
    /// Prepares a world that records into memory. The caller runs the frames, then calls Finish on
    /// the recorder before reading the file.
    /// </summary>
    private static (World World, RecordingBackend Recorder, MemoryStream File) StartRecording(long seed)
    {
        var file = new MemoryStream();
        var settings = new SettingsStore();
        settings.SetInt("start", 3);
        var header = new ReplayHeader { Seed = seed, StartTime = 1000 };
        // The settings go into the header before the world can change them, so the file holds what
        // the run started with. The start time of 1000 is given to both header and recorder and
        // must be the same.
        header.Settings.AddRange(settings.Entries);
        var recorder = new RecordingBackend(new HeadlessBackend(), new ReplayWriter(file, header), 1000);
        var world = new World(recorder, settings, seed: seed);
        recorder.Attach(world);
        world.CreateRoot("tally").AddComponent<Tally>();
        return (world, recorder, file);
    }

    /// <summary>
    /// Runs one frame per entry. A null injects nothing, and since the script owns the pointer it
    /// then stays as it was.
    /// </summary>
    private static void Play(World world, IEnumerable<RawInput?> inputs)
    {
        world.Input.ScriptOwnsPointer = true;
        foreach (var input in inputs)
        {
            if (input is { } i) world.Input.Inject(i);
            world.RunFrame();
        }
    }

    /// <summary>
    /// Plays ten frames, calls between with no frame running, then plays the rest. A setting
    /// changed in between is therefore made outside any update, and the file has to carry it for
    /// the replay.
    /// </summary>
    private static ReplayFile Record(long seed, IEnumerable<RawInput?> inputs, Action<World>? between = null)
    {
        var (world, recorder, file) = StartRecording(seed);
        var list = inputs.ToList();
        Play(world, list.Take(10));
        between?.Invoke(world);
        Play(world, list.Skip(10));
        recorder.Finish(new Dictionary<string, string>());
        world.Dispose();
        return ReplayFormat.Read(new MemoryStream(file.ToArray()));
    }

    private static (World World, ReplayBackend Player) Replay(ReplayFile file)
    {
        var player = new ReplayBackend(file);
        // The store starts empty, so values such as start can come only from the file. Only the
        // seed is passed by hand.
        var world = new World(player, new SettingsStore(), seed: file.Header.Seed);
        player.Attach(world);
        world.CreateRoot("tally").AddComponent<Tally>();
        while (!player.Finished) world.RunFrame();
        return (world, player);
    }

    /// <summary>
    /// Makes 66 frames: 5 idle, 20 held with X going from 10 to 29, one release together with key
    /// A, and 40 idle. The tenth frame, after which Record calls between, lies inside the press.
    /// </summary>
    private static IEnumerable<RawInput?> Gesture()
    {
        for (int i = 0; i < 5; i++) yield return null;
        for (int i = 0; i < 20; i++) yield return new RawInput(true, new Vector2(10 + i, 50), []);
        yield return new RawInput(false, new Vector2(30, 50), [Key.A]);
        for (int i = 0; i < 40; i++) yield return null;
    }

    [Fact]
    public void A_replay_repeats_the_run_and_ends_where_it_did()
    {
        var file = Record(9, Gesture(), w => w.Settings.SetFloat("total", 5)); // a script's set between frames
        var (world, player) = Replay(file);
        Assert.Null(player.DivergedAt);
        Assert.True(player.EndedAsRecorded);
        Assert.Equal(66, world.Clock.Frame);
        Assert.Equal(3, world.Settings.GetInt("start"));
        Assert.Equal(1, world.Settings.GetInt("late"));
        var (again, _) = Replay(file);
        // The script set the total to 5 after frame 10, the key added 1000, and the draws of the
        // remaining held frames bring it above 1005.
        Assert.True(world.Settings.GetFloat("total") > 1005);
        Assert.Equal(world.Settings.GetFloat("total"), again.Settings.GetFloat("total"));
    }

    // Takes an answer from outside the frame loop when `live` says one is there, as a service whose disk answers
    // when it likes; the frame it took it in goes into the store.
    private sealed class Waiter : Component, IStepsEachFrame
    {
        /// <summary>
        /// Asked once per frame with the frame number; by default it has no answer.
        /// </summary>
        public Func<long, bool> live = _ => false;

        protected internal override void OnUpdate()
        {
            bool got;
            // A replaying world takes only the recorded answer and does not ask live, so the frame
            // stored below is decided by the file.
            if (World.Outside.Replaying) got = World.Outside.TryReplayed("disk", out _);
            else if ((got = live(World.Clock.Frame))) World.Outside.Answered("disk", true);
            if (got) World.Settings.SetInt("answeredAt", (int)World.Clock.Frame);
        }
    }

    [Fact]
    public void An_answer_from_outside_comes_back_in_the_frame_it_came_in_whatever_the_replaying_side_sees()
    {
        var (world, recorder, file) = StartRecording(3);
        // The answer comes in frame 7, well inside the twelve frames played.
        world.CreateRoot("waiter").AddComponent(new Waiter { live = f => f == 7 });
        Play(world, Enumerable.Repeat<RawInput?>(null, 12));
        recorder.Finish(new Dictionary<string, string>());
        world.Dispose();
        var recorded = ReplayFormat.Read(new MemoryStream(file.ToArray()));

        var player = new ReplayBackend(recorded);
        var again = new World(player, new SettingsStore(), seed: 3);
        player.Attach(again);
        again.CreateRoot("tally").AddComponent<Tally>();
        // Here live would answer in frame 2. If the replay listened to it, answeredAt would not be
        // 7 and the digests would part.
        again.CreateRoot("waiter").AddComponent(new Waiter { live = f => f == 2 });
        while (!player.Finished) again.RunFrame();
        Assert.Equal(7, again.Settings.GetInt("answeredAt"));
        Assert.True(player.EndedAsRecorded);
    }

    [Fact]
    public void A_replay_that_goes_another_way_names_the_first_frame_that_differs()
    {
        var file = Record(9, Gesture());
        // A copy, so the edit leaves the file read above as it was; the recorded digests stay too,
        // and the changed frame no longer matches its own.
        var frames = file.Frames.ToList();
        // The press at frame 12 is moved: the draws of that frame add up differently.
        frames[11] = frames[11] with { Input = frames[11].Input with { PointerPosition = new Vector2(500, 50) } };
        var (_, player) = Replay(file with { Frames = frames });
        // Frames count from 1, so index 11 is frame 12. Its X was 16 in the recording, and 500
        // makes its draw add a different amount.
        Assert.Equal(12, player.DivergedAt);
        Assert.False(player.EndedAsRecorded);

        // Keeps the frames and settings but changes the seed from 9 to 10. The replay differs at
        // frame 1, although nothing is drawn before the press in frame 6.
        var (_, otherSeed) = Replay(file with { Header = new ReplayHeader { Seed = 10, StartTime = 1000, Settings = file.Header.Settings } });
        Assert.Equal(1, otherSeed.DivergedAt); // the generator's state is part of every frame's digest
    }
}
