/*
 * Starts the executable as its own process and judges it from outside, by exit status, output and
 * the files left behind. A script test makes a fresh TempFolder, hands its script over through
 * TovarinProcess, then reads the dumps or the stored settings.json. Status 0 stands for a finished
 * run, 2 for a bad argument or script line, and 1 for a data folder or display that is not to be
 * had. A malformed line must be refused before any line runs, while a well-formed one that fails
 * during the run leaves the earlier sets stored.
 */
using System.Text.Json;
using Xunit;

namespace Tovarin.Tests.EndToEnd;

/// <summary>The executable run headless with scripts: dumps, settings, exit statuses and their messages.</summary>
public sealed class HeadlessRunTests
{
    private static JsonElement ReadJson(string file)
    {
        // The document is disposed on return and its elements die with it, so the root is cloned
        // to stay readable in the caller.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Single makes this an assertion too: it throws when no node has the path, and also when two
    /// nodes share it.
    /// </summary>
    private static JsonElement Node(JsonElement dump, string path) =>
        dump.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("path").GetString() == path);

    // The game itself is whatever start-up installs, so these runs rely only on what start-up promises
    // scripts: after 120 frames the main view is up under the "Canvas" root, which spans the canvas. The
    // placeholder's click count is checked in process (ScriptRunnerTests), where the scene can be chosen.
    [Fact]
    public void A_script_with_set_tap_frames_wait_and_dump_runs_and_the_dump_has_every_member()
    {
        using var dir = new TempFolder();
        // The two dumps bracket a known number of frames, so the frame counter can be checked
        // exactly. The last set stands after the second dump on purpose: it must be missing from
        // after.json and still reach the settings file.
        var result = TovarinProcess.RunScript(dir, """
            # start from a stored state
            set int e2eInt 300
            set float e2eFloat 0.25
            set string e2eText {"a": [1, 2]} # kept as it stands
            frames 120
            dump before.json
            tap Canvas
            frames 2
            wait 0.5
            dump after.json
            set int e2eLate 9
            """);
        Assert.True(result.ExitCode == 0, result.Stderr);

        var before = ReadJson(dir.Combine("before.json"));
        var after = ReadJson(dir.Combine("after.json"));
        Assert.Equal(120, before.GetProperty("frame").GetInt64());
        // 120 frames up to the first dump, 2 that the tap itself takes, 2 from "frames 2", and 30
        // from "wait 0.5" at 60 frames a second: 154. A change to the length of a tap breaks this
        // sum.
        Assert.Equal(120 + 2 + 2 + 30, after.GetProperty("frame").GetInt64());
        // Game time follows the frame count and not the real clock: 154 / 60 is 2.567 to the three
        // decimals compared.
        Assert.Equal(154 / 60.0, after.GetProperty("time").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Number, after.GetProperty("timeScale").ValueKind);
        Assert.Equal(JsonValueKind.String, after.GetProperty("scene").ValueKind);

        var nodes = after.GetProperty("nodes").EnumerateArray().ToList();
        Assert.NotEmpty(nodes);
        foreach (var n in nodes)
        {
            Assert.Equal(JsonValueKind.String, n.GetProperty("path").ValueKind);
            // A dump is expected to list active nodes only, so finding a path in it also means
            // that the node is active.
            Assert.True(n.GetProperty("active").GetBoolean());
            Assert.Equal(JsonValueKind.String, n.GetProperty("tag").ValueKind);
            foreach (var k in new[] { "x", "y", "w", "h" })
                Assert.Equal(JsonValueKind.Number, n.GetProperty(k).ValueKind);
            // Text and interactable are optional members: a node without them passes, but one that
            // has them must give them the right kind.
            if (n.TryGetProperty("text", out var text))
                Assert.Equal(JsonValueKind.String, text.ValueKind);
            if (n.TryGetProperty("interactable", out var interactable))
                Assert.True(interactable.ValueKind is JsonValueKind.True or JsonValueKind.False);
        }
        var canvas = Node(after, "Canvas");
        // x and y are the centre of the node, not a corner: a canvas of 720 by 1280 has its centre
        // at 360, 640.
        Assert.Equal([360.0, 640.0, 720.0, 1280.0], new[] { "x", "y", "w", "h" }.Select(k => canvas.GetProperty(k).GetDouble()));

        var settings = after.GetProperty("settings");
        Assert.Equal("int", settings.GetProperty("e2eInt").GetProperty("type").GetString());
        Assert.Equal(300, settings.GetProperty("e2eInt").GetProperty("value").GetInt32());
        Assert.Equal("float", settings.GetProperty("e2eFloat").GetProperty("type").GetString());
        Assert.Equal(0.25, settings.GetProperty("e2eFloat").GetProperty("value").GetDouble());
        Assert.Equal("string", settings.GetProperty("e2eText").GetProperty("type").GetString());
        // A string value runs to the end of its line, so the "#" that would open a comment at the
        // start of a line is part of the value here.
        Assert.Equal("""{"a": [1, 2]} # kept as it stands""", settings.GetProperty("e2eText").GetProperty("value").GetString());
        Assert.False(settings.TryGetProperty("e2eLate", out _));

        Assert.Equal(0, after.GetProperty("soundsDropped").GetInt64());
        // Only the shape of the entries is checked. Which sounds, log lines and popups there are
        // depends on the scene, and empty lists pass.
        foreach (var sound in after.GetProperty("sounds").EnumerateArray())
        {
            Assert.Equal(JsonValueKind.Number, sound.GetProperty("frame").ValueKind);
            Assert.Equal(JsonValueKind.String, sound.GetProperty("name").ValueKind);
        }
        foreach (var line in after.GetProperty("log").EnumerateArray())
        {
            Assert.Contains(line.GetProperty("level").GetString(), new[] { "info", "warning", "error" });
            Assert.Equal(JsonValueKind.String, line.GetProperty("text").ValueKind);
        }
        Assert.All(after.GetProperty("popups").EnumerateArray(), p => Assert.Equal(JsonValueKind.String, p.ValueKind));
        // The board is optional as well, since the scene that start-up installs may have none.
        if (after.TryGetProperty("board", out var board))
            Assert.Equal(JsonValueKind.Object, board.ValueKind);

        // Every set reached the file, the one after the last dump too; the log file tells the run.
        var stored = ReadJson(dir.Combine("data", "settings.json"));
        Assert.Equal(9, stored.GetProperty("e2eLate").GetProperty("value").GetInt32());
        Assert.Equal(300, stored.GetProperty("e2eInt").GetProperty("value").GetInt32());
        Assert.Contains("---- ended", File.ReadAllText(dir.Combine("data", "tovarin.log")));
    }

    [Fact]
    public void A_script_from_standard_input_writes_relative_files_into_the_working_folder()
    {
        using var dir = new TempFolder();
        // "-" reads the script from standard input. The test never makes the folder "out", so the
        // dump has to create it below the working folder.
        var result = TovarinProcess.Run(
            ["--headless", "--data-dir", dir.Combine("data"), "--script", "-"],
            stdin: "frames 120\ntap Canvas\ndump out/state.json\n",
            workingDirectory: dir.Path);
        Assert.True(result.ExitCode == 0, result.Stderr);
        // 120 frames and the 2 of the tap.
        Assert.Equal(122, ReadJson(dir.Combine("out", "state.json")).GetProperty("frame").GetInt64());
    }

    [Theory]
    [InlineData("frames 1\njump 3\n", 2, "unknown command 'jump'")]
    [InlineData("frames x\n", 1, "bad number 'x'")]
    [InlineData("# comment\n\nwait 1,5\n", 3, "bad number '1,5'")]
    [InlineData("set int Point 1.5\n", 1, "bad number '1.5'")]
    [InlineData("set bool Point 1\n", 1, "unknown type 'bool'")]
    [InlineData("press 10\n", 1, "press: expected 2 arguments")]
    [InlineData("tap\n", 1, "tap: expected 1 argument")]
    [InlineData("quit now\n", 1, "quit: takes no arguments")]
    [InlineData("key Insert\n", 1, "unknown key 'Insert'")]
    [InlineData("frames 2\ndump\n", 2, "dump: expected a FILE")]
    [InlineData("dump state\0.json\n", 1, "dump: the FILE 'state\\0.json' holds a NUL character")]
    [InlineData("screenshot a\0b.png\n", 1, "screenshot: the FILE 'a\\0b.png' holds a NUL character")]
    [InlineData("wait 1e12\n", 1, "wait: 1e12 s is more frames than a run counts")]
    [InlineData("wait 35791395\n", 1, "wait: 35791395 s is more frames than a run counts")]
    [InlineData("frames 2147483648\n", 1, "frames: 2147483648 is more frames than a run counts")]
    public void A_bad_line_stops_the_run_before_start_up_with_status_2_naming_the_line(string script, int line, string problem)
    {
        using var dir = new TempFolder();
        // The good line in front is the probe: if lines ran as they were read, it would have
        // created settings.json before the bad one was met. It also moves each snippet down, hence
        // line + 1 below.
        var result = TovarinProcess.RunScript(dir, "set int early 1\n" + script);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"script line {line + 1}: ", result.Stderr);
        Assert.Contains(problem, result.Stderr);
        // Nothing ran: not even the leading set reached the store.
        Assert.False(File.Exists(dir.Combine("data", "settings.json")));
    }

    /// <summary>
    /// The first two words are refused while the script is read, the third only when the tap looks
    /// for its node, so both ways of reporting an error have to cut the word.
    /// </summary>
    [Theory]
    [InlineData("jump{0}\n", "unknown command 'jumpxxxx")]
    [InlineData("frames {0}\n", "bad number 'xxxx")]
    [InlineData("tap Canvas/{0}\n", "tap: no node 'Canvas/xxxx")]
    public void A_huge_word_on_a_bad_line_is_cut_in_the_message(string line, string start)
    {
        using var dir = new TempFolder();
        var result = TovarinProcess.RunScript(dir, "frames 120\n" + string.Format(System.Globalization.CultureInfo.InvariantCulture, line, new string('x', 1_000_000)));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("script line 2: " + start, result.Stderr);
        Assert.Contains("more characters)", result.Stderr);
        Assert.True(result.Stderr.Length < 1000, $"the message is {result.Stderr.Length} characters long");
        var log = new FileInfo(dir.Combine("data", "tovarin.log")); // a line that fails at its run is logged too
        // The existence test has to come first, because FileInfo.Length throws for a missing file.
        Assert.True(!log.Exists || log.Length < 10_000, "the log took the huge word whole");
    }

    /// <summary>
    /// These lines are well formed, so they pass the reading of the script and fail only when their
    /// turn comes.
    /// </summary>
    [Theory]
    [InlineData("tap Canvas/Nope\n", 1, "tap: no node 'Canvas/Nope'")]
    [InlineData("drag Canvas Canvas/Gone\n", 1, "drag: no node 'Canvas/Gone'")]
    [InlineData("screenshot shot.png\n", 1, "screenshot: screenshot needs the window backend")]
    public void A_command_that_cannot_run_stops_with_status_2_naming_the_line_and_keeps_what_was_set(string script, int line, string problem)
    {
        using var dir = new TempFolder();
        // Two lines go in front of the snippet, hence line + 2. "early" shows that sets made
        // before the failure are kept, "never" that nothing after it runs.
        var result = TovarinProcess.RunScript(dir, "set int early 1\nframes 120\n" + script + "set int never 1\n");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"script line {line + 2}: {problem}", result.Stderr);
        var stored = ReadJson(dir.Combine("data", "settings.json"));
        Assert.True(stored.TryGetProperty("early", out _));
        Assert.False(stored.TryGetProperty("never", out _));
    }

    [Fact]
    public void Help_lists_every_option_and_version_prints_one_line_both_with_status_0()
    {
        var help = TovarinProcess.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        // The list is written out by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--script", "--window", "--dev", "--ads", "--games-service", "--clock", "--version" })
            Assert.Contains(option, help.Stdout);
        var version = TovarinProcess.Run(["--version"]);
        Assert.Equal(0, version.ExitCode);
        // Only the start is anchored, so a suffix after the third number passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Stdout);
    }

    [Fact]
    public void A_missing_script_file_is_a_bad_argument()
    {
        using var dir = new TempFolder();
        var result = TovarinProcess.Run(["--headless", "--data-dir", dir.Combine("data"), "--script", dir.Combine("none.txt")]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("none.txt", result.Stderr);
    }

    [Fact]
    public void Without_data_dir_the_settings_and_the_log_go_to_the_users_data_folder()
    {
        using var dir = new TempFolder();
        // XDG_DATA_HOME points into the temporary folder, which keeps the run away from the real
        // data of whoever runs the tests. The program adds its own "tovarin" folder below it.
        var result = TovarinProcess.Run(["--headless", "--script", "-"], stdin: "set int e2eWhere 1\n",
            environment: new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dir.Combine("xdg") });
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.True(File.Exists(dir.Combine("xdg", "tovarin", "settings.json")));
        Assert.True(File.Exists(dir.Combine("xdg", "tovarin", "tovarin.log")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_one_line_naming_it_and_status_1()
    {
        using var dir = new TempFolder();
        // A plain file stands where a parent folder is needed, so creating the data folder fails
        // whatever rights the test runs with.
        var blocker = dir.Write("plain-file", "not a folder");
        var data = Path.Combine(blocker, "data");
        var result = TovarinProcess.Run(["--headless", "--data-dir", data, "--script", "-"], stdin: "frames 1\n");
        Assert.Equal(1, result.ExitCode);
        // Dropping empty entries removes the piece after the final line break. Single then fails
        // on a second line, such as a stack trace.
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(data, Assert.Single(lines));
    }

    [Fact]
    public void A_window_run_without_a_display_says_so_and_exits_1()
    {
        using var dir = new TempFolder();
        // Without --headless the window backend is chosen, and withDisplay: false takes the
        // display away from it.
        var result = TovarinProcess.Run(["--data-dir", dir.Combine("data")], withDisplay: false);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("no display: run with --headless or under a desktop session", result.Stderr);
    }
}
