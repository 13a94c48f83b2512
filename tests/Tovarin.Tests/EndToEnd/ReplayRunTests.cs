/*
 * Starts the Tovarin executable as a child process to record a scripted run, then starts it again
 * with --replay and checks that both end alike. A recording leaves a .tvr file and often a JSON
 * dump in the test's TempFolder; ReplayToDump plays the file and writes a second dump, and
 * AssertSameDump compares the two with host details masked. The divergence and refusal tests alter
 * the file first and look at exit codes and stderr instead. A recording process must have exited
 * before its file is read or replayed.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Tovarin.Engine.Replay;
using Xunit;

namespace Tovarin.Tests.EndToEnd;

/// <summary>Runs recorded by the executable (headless and in a window) and played back with --replay.</summary>
public sealed class ReplayRunTests : IClassFixture<XDisplay>
{
    private readonly XDisplay _display;

    public ReplayRunTests(XDisplay display) => _display = display;

    // Play, close the interstitial, three drops with their chains, a pause opened and closed by key.
    private const string Play = "frames 130\n" + Game;

    /// <summary>
    /// Kept apart from the opening 130 frames so that the window test can put its share steps
    /// between the two. A raw string ends without a newline, so a command appended to it must begin
    /// with \n, or it would join the last wait.
    /// </summary>
    private const string Game = """
        tap Canvas/MainView/Btns/Play
        tap SdkOverlay/Advert/Close
        frames 5
        drop 3
        wait 2
        drop 0
        wait 1.5
        key Escape
        frames 20
        tap Canvas/PauseView/Bg/Btns/Resume
        drop 1
        wait 1.5
        """;

    private static TovarinProcess.Result Replay(TempFolder folder, string file, params string[] extra) =>
        TovarinProcess.Run(["--replay", file, "--headless", .. extra], workingDirectory: folder.Path);

    private static TovarinProcess.Result ReplayToDump(TempFolder folder, string file, string dump)
    {
        var script = folder.Write("after.txt", $"dump {dump}\n");
        return Replay(folder, file, "--script", script);
    }

    // The dumps must agree member for member, but for "window" (where the recording's window stood, which a run
    // without one has not got); log lines may name other folders (a replay runs in a scratch folder), and the lines
    // about the recording, the data folder, the sound device and a replay watched inside the run are the host's own.
    private static void AssertSameDump(string recordedFile, string replayedFile)
    {
        var recorded = JsonNode.Parse(File.ReadAllText(recordedFile))!.AsObject();
        var replayed = JsonNode.Parse(File.ReadAllText(replayedFile))!.AsObject();
        // Taken from the recorded side alone: a replay that wrote a window member would fail the
        // key comparison below. On a headless recording without one, Remove does nothing.
        recorded.Remove("window");
        // Has to compare the names as well as the values: the loop walks the recorded members
        // only, so a member found just in the replay would otherwise go unnoticed.
        Assert.Equal(recorded.Select(m => m.Key), replayed.Select(m => m.Key));
        foreach (var (key, value) in recorded)
        {
            if (key == "log")
                Assert.Equal(Lines(value!), Lines(replayed[key]!));
            else
                Assert.True(JsonNode.DeepEquals(value, replayed[key]), $"the dumps differ in \"{key}\"");
        }
    }

    /// <summary>
    /// Looked for anywhere in the line, since Lines has already put the frame and level in front of
    /// the text.
    /// </summary>
    private static readonly string[] HostLines = ["recording to ", "games service: activated with ", "no sound device", "replay: "];

    /// <summary>
    /// Joins each entry into one string, so an entry that moved to another frame or level counts as
    /// a difference even when its text agrees.
    /// </summary>
    private static List<string> Lines(JsonNode log) =>
        log.AsArray().Select(l => $"{l!["frame"]} {l["level"]} {l["text"]}")
            .Where(l => !HostLines.Any(h => l.Contains(h, StringComparison.Ordinal)))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, Folders, "FOLDER/")).ToList();

    /// <summary>
    /// With /tmp as the temp path, /tmp/tovarin-ab/data/x.json becomes FOLDER/x.json, and both
    /// home/Pictures/a.png and cache/Pictures/a.png below such a folder become
    /// FOLDER/Pictures/a.png, so a picture saved in either place reads the same. The lookahead
    /// keeps cache/ visible for anything else.
    /// </summary>
    private static readonly string Folders =
        System.Text.RegularExpressions.Regex.Escape(Path.GetTempPath().TrimEnd('/')) + @"/tovarin-[^/]+/((data|home)/|cache/(?=Pictures))?";

    [Fact]
    public void A_headless_recording_plays_back_to_the_same_final_dump_and_score()
    {
        using var folder = new TempFolder();
        var run = TovarinProcess.RunScript(folder, Play + "\ndump recorded.json\n", "--record", "game.tvr");
        Assert.True(run.ExitCode == 0, run.Stderr);

        var replay = ReplayToDump(folder, "game.tvr", "replayed.json");
        Assert.True(replay.ExitCode == 0, replay.Stderr + replay.Stdout);
        AssertSameDump(folder.Combine("recorded.json"), folder.Combine("replayed.json"));
        var score = JsonNode.Parse(File.ReadAllText(folder.Combine("recorded.json")))!["board"]!["curScore"]!.GetValue<double>();
        Assert.True(score > 0);
        Assert.Contains($"final score: {score}", replay.Stdout);
    }

    /// <summary>
    /// The inner replay is watched inside a run that is itself being recorded. One more drop
    /// follows it, so the outer recording holds play from both sides of the inner one and must
    /// replay across that gap.
    /// </summary>
    [Fact]
    public void The_replay_of_a_game_that_ended_plays_from_that_run_unfinished_as_recorded_and_the_run_goes_on_replayable()
    {
        using var folder = new TempFolder();
        // A game one drop from its end; the player drops, gives up on the revive and watches that game again.
        var run = TovarinProcess.RunScript(folder, """
            set int isFirst 1
            set string gameData {"cardData":[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512]],"pool":[4,2],"discard":0,"curScore":700}
            frames 130
            tap Canvas/MainView/Btns/Play
            wait 1
            drop 3
            wait 5
            tap Canvas/ReviveView/Bg/Btns/Jump
            frames 5
            tap Canvas/OverView/Bg/Btns/Watch
            frames 2
            dump watched.json
            tap Canvas/OverView/Bg/Btns/Replay
            wait 1
            drop 0
            wait 1.5
            dump recorded.json
            """, "--ads", "nofill", "--record", "game.tvr");
        Assert.True(run.ExitCode == 0, run.Stderr);

        var log = JsonNode.Parse(File.ReadAllText(folder.Combine("watched.json")))!["log"]!.AsArray()
            .Select(l => l!["text"]!.GetValue<string>()).ToList();
        var line = Assert.Single(log, l => l.StartsWith("replay: game.tvr", StringComparison.Ordinal));
        // The groups are the first frame played, the frame reached and the last frame. Half a
        // second is 30 frames, so the start is expected near 131 - 30 = 101, inside the range of
        // 95 to 110.
        var m = System.Text.RegularExpressions.Regex.Match(line, @"from frame (\d+), played to frame (\d+) of (\d+), score 0$");
        Assert.True(m.Success, line);
        // From half a second before the board came in front (Play at frame 131), to the frame the button was pressed.
        Assert.InRange(int.Parse(m.Groups[1].Value), 95, 110);
        Assert.Equal(m.Groups[3].Value, m.Groups[2].Value);

        // The run's own recording took no frames while the replay played: it still plays back as the run went.
        var replay = ReplayToDump(folder, "game.tvr", "replayed.json");
        Assert.True(replay.ExitCode == 0, replay.Stderr + replay.Stdout);
        AssertSameDump(folder.Combine("recorded.json"), folder.Combine("replayed.json"));
    }

    /// <summary>
    /// Pins known figures instead of comparing two dumps, so a recording and a replay that went
    /// wrong in the same way would still fail.
    /// </summary>
    [Fact]
    public void A_recording_of_the_first_launch_chain_plays_back_to_its_196_points()
    {
        using var folder = new TempFolder();
        var run = TovarinProcess.RunScript(folder, """
            frames 130
            tap Canvas/MainView/Btns/Play
            tap SdkOverlay/Advert/Close
            frames 5
            drop 3
            wait 4.1
            """);
        Assert.True(run.ExitCode == 0, run.Stderr);
        // Without --record the run went to replays/ of the data folder.
        var recorded = Assert.Single(Directory.GetFiles(folder.Combine("data", "replays"), "*.tvr"));

        var replay = ReplayToDump(folder, recorded, "end.json");
        Assert.True(replay.ExitCode == 0, replay.Stderr + replay.Stdout);
        Assert.Contains("final score: 196", replay.Stdout);
        var board = JsonNode.Parse(File.ReadAllText(folder.Combine("end.json")))!["board"]!;
        Assert.Equal(196, board["curScore"]!.GetValue<double>());
        Assert.Equal(196, board["levelPoints"]!.GetValue<int>());
        // ToJsonString writes no spaces, hence the compact text. Columns count from 0: drop 3 went
        // to the last one, where the chain left a single 32.
        Assert.Equal("[[2],[4,2],[8,4,2],[32]]", board["columns"]!.ToJsonString());
    }

    [Fact]
    public void A_replay_that_goes_another_way_exits_1_naming_the_frame()
    {
        using var folder = new TempFolder();
        var run = TovarinProcess.RunScript(folder, Play, "--record", "game.tvr");
        Assert.True(run.ExitCode == 0, run.Stderr);

        // Drag the first dropped card along a line 270 units further left: it lands on the first column instead.
        var file = ReplayFormat.Read(folder.Combine("game.tvr"));
        var frames = file.Frames.ToList();
        // List indexes count from 0, so the search begins at frame number 142, past the opening's
        // taps. A press is a held frame whose predecessor was not held; First throws if there is
        // none.
        int press = Enumerable.Range(141, frames.Count - 141).First(i => !frames[i - 1].Input.PointerHeld && frames[i].Input.PointerHeld);
        int release = Enumerable.Range(press, frames.Count - press).First(i => !frames[i].Input.PointerHeld);
        // The release frame is moved too, hence <=; left out, the pointer would jump back to its
        // recorded place just as the card is let go.
        for (int i = press; i <= release; i++)
            frames[i] = frames[i] with { Input = frames[i].Input with { PointerPosition = frames[i].Input.PointerPosition - new Vector2(270, 0) } };
        using (var stream = File.Create(folder.Combine("changed.tvr")))
        {
            // Header, digest and summary are carried over from the recording, so the file stays
            // well formed and the pointer positions are all that differs.
            var writer = new ReplayWriter(stream, file.Header);
            foreach (var f in frames) writer.Write(f);
            writer.Finish(file.End.Digest, file.End.Summary);
        }

        var replay = Replay(folder, "changed.tvr");
        Assert.Equal(1, replay.ExitCode);
        Assert.Contains("went another way at frame", replay.Stderr);
        var at = long.Parse(replay.Stderr.Trim().Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
        // List index press is frame press + 1, the earliest that can differ: with press at 150
        // that is 151. The upper bound leaves 59 frames after the release frame, number release +
        // 1, for the difference to show.
        Assert.InRange(at, press + 1, release + 60); // frame numbers count from 1
    }

    [Fact]
    public void A_file_of_another_version_or_a_damaged_one_is_refused_with_a_message()
    {
        using var folder = new TempFolder();
        var run = TovarinProcess.RunScript(folder, "frames 200\n", "--record", "game.tvr");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var bytes = File.ReadAllBytes(folder.Combine("game.tvr"));
        Assert.StartsWith("TOVARIN-REPLAY 1\n", System.Text.Encoding.ASCII.GetString(bytes, 0, 17));
        // The version line is 17 bytes with its newline. Only that line is swapped and the later
        // bytes are kept, so the version is the sole reason to refuse.
        File.WriteAllBytes(folder.Combine("v9.tvr"), [.. "TOVARIN-REPLAY 9\n"u8.ToArray(), .. bytes[17..]]);
        File.WriteAllBytes(folder.Combine("cut.tvr"), bytes[..(bytes.Length - 40)]);

        foreach (var (name, message) in new[] { ("v9.tvr", "version 9 cannot be played"), ("cut.tvr", "damaged replay file"), ("none.tvr", "none.tvr does not exist") })
        {
            var replay = Replay(folder, name);
            Assert.True(replay.ExitCode == 2, $"{name}: {replay.ExitCode} {replay.Stderr}");
            Assert.Contains(message, replay.Stderr);
            Assert.DoesNotContain("final score", replay.Stdout);
        }
    }

    [Fact]
    public void The_replays_folder_keeps_the_newest_twenty_runs()
    {
        using var folder = new TempFolder();
        var replays = Directory.CreateDirectory(folder.Combine("data", "replays")).FullName;
        // Gives 22 names that sort by i: 3 gives 20200100-000030-000.tvr and 12 gives
        // 20200101-000020-000.tvr. With the run's own recording there are 23, three over the
        // limit, so 0 to 2 go.
        for (int i = 0; i < 22; i++)
            File.WriteAllText(Path.Combine(replays, $"2020010{i / 10}-0000{i % 10}0-000.tvr"), "old");
        File.WriteAllText(Path.Combine(replays, "notes.txt"), "mine");

        var run = TovarinProcess.RunScript(folder, "frames 10\n");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var kept = Directory.GetFiles(replays, "*.tvr").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(20, kept.Count);
        Assert.Equal("20200100-000030-000.tvr", kept[0]); // the three oldest went
        // The current year sorts after 2020, so the last name is the recording just made;
        // replaying it below shows that it is whole.
        Assert.StartsWith(DateTime.UtcNow.Year.ToString(System.Globalization.CultureInfo.InvariantCulture), kept[^1]);
        Assert.True(File.Exists(Path.Combine(replays, "notes.txt")));
        Assert.Equal(0, Replay(folder, Path.Combine(replays, kept[^1]!)).ExitCode);
    }

    [Fact]
    public async Task A_recording_made_in_a_window_plays_back_headless_to_the_same_final_dump()
    {
        _display.Require();
        using var folder = new TempFolder();
        // A share saved to the pictures folder first: the window's capture is part of the recording.
        var script = folder.Write("window.txt", """
            frames 130
            tap Canvas/MainView/Btns/Share
            frames 5
            tap SdkOverlay/Share/Save
            frames 5

            """ + Game + "\ndump recorded.json\nquit\n");
        var info = TovarinProcess.StartInfo(["--data-dir", folder.Combine("data"), "--window", "360x640", "--seed", "5",
            "--record", "window.tvr", "--script", script], folder.Path);
        info.Environment["DISPLAY"] = _display.Name;
        // HOME points into the scratch folder and the inherited pictures variable is removed, so
        // the saved share lands in home/Pictures, where the test counts it, and not among the
        // user's own pictures.
        info.Environment["HOME"] = folder.Combine("home");
        info.Environment.Remove("XDG_PICTURES_DIR");
        using (var process = Process.Start(info)!)
        {
            // Both pipes are drained while the child runs; if nobody read them, a full buffer
            // would block its writes and the wait below would time out.
            var stderr = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            process.StandardInput.Close();
            Assert.True(process.WaitForExit(TovarinProcess.Patience), "the window run did not end");
            Assert.True(process.ExitCode == 0, await stderr);
        }
        var file = ReplayFormat.Read(folder.Combine("window.tvr"));
        Assert.Equal("window", file.Header.Options["mode"]);
        // The games service's disk answered the merges' reports at frames of its own, which the recording kept.
        Assert.Contains(file.Frames, f => f.Events?.Any(e =>
            e.Kind == ReplayEventKind.Outside && e.Text!.StartsWith("games-service", StringComparison.Ordinal)) == true);
        Assert.Contains("ReportLeaderBoard Success", File.ReadAllText(folder.Combine("recorded.json")));

        Assert.Single(Directory.GetFiles(folder.Combine("home", "Pictures"), "*.png"));

        // Calls Run directly, not ReplayToDump, because this replay needs a HOME of its own. The
        // test never creates home2, so a Pictures folder there could come only from the replay.
        var after = folder.Write("after.txt", "dump replayed.json\n");
        var replay = TovarinProcess.Run(["--replay", "window.tvr", "--headless", "--script", after], workingDirectory: folder.Path,
            environment: new Dictionary<string, string?> { ["HOME"] = folder.Combine("home2") });
        Assert.True(replay.ExitCode == 0, replay.Stderr + replay.Stdout);
        AssertSameDump(folder.Combine("recorded.json"), folder.Combine("replayed.json"));
        // The replayed share saved nothing where the player keeps pictures.
        Assert.False(Directory.Exists(folder.Combine("home2", "Pictures")));
    }
}
