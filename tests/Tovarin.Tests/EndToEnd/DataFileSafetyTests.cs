/*
 * Runs the game as a child process against a data folder prepared with obstacles, then reads the
 * files it leaves behind. Most tests play the same short script, whose dump file shows that the
 * game ran and whose marker setting shows that its save reached the disk. The first two theories
 * cover obstacles the game must work round or report and those that must stop its start. The rest
 * cover a linked settings file, two processes on one folder, the default folder under HOME, and a
 * tiny mounted disk. Set-up must come before the run, because the game examines the folder as it
 * starts.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Tovarin.Tests.EndToEnd;

/// <summary>
/// A machine that misbehaves under the game: something that is not a file where a data file belongs, a full disk
/// under the recording or the log, a second game on the same folder. The game earns 100 points (the C key) and
/// ends; whatever else happens, those points reach settings.json.
/// </summary>
public sealed class DataFileSafetyTests
{
    /// <summary>
    /// Two traces matter to the tests. Marker is a setting planted by the script, so finding it in
    /// settings.json proves a save from such a run. The dump is the last line, so a missing
    /// end.json means the script was not played through.
    /// </summary>
    private const string Earn = "set int Marker 1\nframes 150\nkey C\nframes 30\ndump end.json\n";

    /// <summary>
    /// The link comes first and its target second, the reverse of the ln command.
    /// </summary>
    private static void Link(string link, string target) => File.CreateSymbolicLink(link, target);

    // What the test sets up in DIR (data is DIR/data), extra arguments, exit status, words on stderr ('|'
    // between them, "" for none), and the name that must be left aside in the data folder (or "").
    public static TheoryData<string, string[], int, string, string> Cases => new()
    {
        { "settings.json is a pipe", [], 0, "", "settings.json.damaged-1" },
        { "settings.json is a folder", [], 0, "", "settings.json.damaged-1" },
        { "settings.json links to /dev/zero", [], 0, "", "settings.json.damaged-1" },
        { "settings.json links to a folder", [], 0, "", "settings.json.damaged-1" },
        { "settings.json holds statistics the game never writes", [], 0, "", "settings.json.damaged-1" },
        { "games-service.json is a pipe", [], 0, "", "games-service.json.damaged-1" },
        // Left by a killed run or put there: a save makes its temporary file new, never writing through what is there.
        { "settings.json.tmp is a pipe", [], 0, "", "" },
        { "settings.json.tmp links to another file", [], 0, "", "" },
        { "the recording goes to a full disk", ["--record", "/dev/full"], 1, "cannot write the recording /dev/full|No space left", "" },
        { "the log goes to a full disk", [], 1, "cannot write the log file|No space left", "" },
    };

    /// <summary>
    /// Builds the obstacle for one row of Cases. The strings must match the table exactly, as an
    /// unmatched one builds only the folder. That is right for the full-disk recording row, whose
    /// obstacle is in its arguments.
    /// </summary>
    private static void SetUp(string what, string data)
    {
        // The obstacles are made inside this folder, so it has to exist first.
        Directory.CreateDirectory(data);
        switch (what)
        {
            case "settings.json is a pipe": CommandLineTests.MakeFifo(Path.Combine(data, "settings.json")); break;
            // The inner folder makes settings.json a non-empty directory, which a plain,
            // non-recursive delete can't remove.
            case "settings.json is a folder": Directory.CreateDirectory(Path.Combine(data, "settings.json", "inside")); break;
            // Reading /dev/zero never reaches an end, so a game that tried to load it whole would
            // not get past start-up.
            case "settings.json links to /dev/zero": Link(Path.Combine(data, "settings.json"), "/dev/zero"); break;
            case "settings.json links to a folder":
                // The target lies beside the data folder, and "kept" inside it is what the test
                // looks for afterwards.
                Directory.CreateDirectory(Path.Combine(data, "..", "elsewhere", "kept"));
                // GetFullPath collapses "data/../elsewhere" to "elsewhere", so the link's target
                // does not lead back through the data folder.
                Link(Path.Combine(data, "settings.json"), Path.GetFullPath(Path.Combine(data, "..", "elsewhere")));
                break;
            case "settings.json holds statistics the game never writes":
                // This is well-formed JSON, so parsing alone would accept it; only a check of the
                // values, a negative best and seconds typed as a string, can reject the file.
                File.WriteAllText(Path.Combine(data, "settings.json"),
                    """{ "statBest": { "type": "float", "value": -5 }, "statSeconds": { "type": "string", "value": "9.2e18" } }""");
                break;
            case "games-service.json is a pipe": CommandLineTests.MakeFifo(Path.Combine(data, "games-service.json")); break;
            case "settings.json.tmp is a pipe": CommandLineTests.MakeFifo(Path.Combine(data, "settings.json.tmp")); break;
            case "settings.json.tmp links to another file":
                // The known text lets the test tell whether a save wrote through the link into
                // this file.
                File.WriteAllText(Path.Combine(data, "..", "other.txt"), "someone else's");
                Link(Path.Combine(data, "settings.json.tmp"), Path.GetFullPath(Path.Combine(data, "..", "other.txt")));
                break;
            // /dev/full opens normally but fails each write with "No space left on device", so the
            // error appears on writing and not on opening.
            case "the log goes to a full disk": Link(Path.Combine(data, "tovarin.log"), "/dev/full"); break;
        }
    }

    /// <summary>
    /// Each row goes through SetUp, one run of the earning script, and then the same checks on the
    /// stored settings. Rows expecting status 1 are held to them too: a failed log or recording
    /// must not cost the player the points.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_and_saves_its_points_whatever_stands_in_a_data_files_place(string what, string[] args,
        int status, string words, string aside)
    {
        if (!OperatingSystem.IsLinux())
            throw Xunit.Sdk.SkipException.ForSkip("pipes, /dev/zero and /dev/full are Linux's");
        using var dir = new TempFolder();
        var data = dir.Combine("data");
        SetUp(what, data);
        var script = dir.Write("earn.txt", Earn);
        // The row's own arguments come last; only the recording row has some.
        var result = TovarinProcess.Run(["--headless", "--dev", "--seed", "3", "--data-dir", data, "--script", script, .. args],
            workingDirectory: dir.Path, withDisplay: false);
        Assert.True(result.ExitCode == status, $"{what}: status {result.ExitCode}: {result.Stderr}");
        // Dropping empty entries means a row with "" for its words makes no check on stderr.
        foreach (var word in words.Split('|', StringSplitOptions.RemoveEmptyEntries))
            Assert.Contains(word, result.Stderr);
        // Path.Exists is used because what was set aside may be a folder or a pipe as well as a
        // file.
        if (aside != "")
            Assert.True(Path.Exists(Path.Combine(data, aside)), $"{what}: nothing kept as {aside}");
        // What a link points to is never moved or changed: the link itself is set aside.
        if (what == "settings.json links to a folder")
            Assert.True(Directory.Exists(dir.Combine("elsewhere", "kept")), "the folder the link points to was touched");
        if (what == "settings.json.tmp links to another file")
            Assert.Equal("someone else's", File.ReadAllText(dir.Combine("other.txt")));

        // The points the run ended with are in a regular settings.json.
        var settings = Path.Combine(data, "settings.json");
        // LinkTarget is null for a missing file too; reading the file below rules that out.
        Assert.Null(new FileInfo(settings).LinkTarget);
        using var dump = JsonDocument.Parse(File.ReadAllText(dir.Combine("end.json")));
        // The expected figure comes from the game's own dump, so the test compares memory with
        // disk and needs no fixed total.
        int point = dump.RootElement.GetProperty("settings").GetProperty("Point").GetProperty("value").GetInt32();
        using var stored = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(point, stored.RootElement.GetProperty("Point").GetProperty("value").GetInt32());
        // The marker shows the file was saved by this run and is not just a leftover.
        Assert.Equal(1, stored.RootElement.GetProperty("Marker").GetProperty("value").GetInt32());
        // A damaged figure is gone from what the game reads, not clamped into it.
        Assert.False(stored.RootElement.TryGetProperty("statSeconds", out _));
        // Both checks run on every row, not only the one that plants the figures, so this short
        // run must not write them itself either.
        Assert.False(stored.RootElement.TryGetProperty("statBest", out _));
    }

    /// <summary>
    /// In the message {0} is the obstacle's path and {1} the data folder. For "tovarin.lock" the
    /// two differ; for the empty name both are the data folder itself.
    /// </summary>
    [Theory]
    [InlineData("tovarin.log", "a pipe", "cannot write the log file {0}: {0} is a pipe")]
    [InlineData("tovarin.log", "a folder", "cannot write the log file {0}: {0} is a folder")]
    [InlineData("tovarin.lock", "a folder", "cannot use the data folder {1}: {0} is a folder")]
    [InlineData("", "a file", "cannot use the data folder {1}: {1} is a file, not a folder")]
    public void What_stands_in_the_way_of_the_log_the_lock_or_the_folder_stops_the_start_naming_it_and_touches_nothing(
        string name, string what, string message)
    {
        if (!OperatingSystem.IsLinux())
            throw Xunit.Sdk.SkipException.ForSkip("pipes are Unix's");
        using var dir = new TempFolder();
        var data = dir.Combine("data");
        var path = name == "" ? data : Path.Combine(data, name);
        // With an empty name the obstacle takes the data folder's own place, so a folder made here
        // would stop the file from being written.
        if (name != "")
            Directory.CreateDirectory(data);
        switch (what)
        {
            case "a pipe": CommandLineTests.MakeFifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // The remaining kind is "a file"; its text is compared after the run to show it was
            // left alone.
            default: File.WriteAllText(path, "kept"); break;
        }
        var result = TovarinProcess.Run(["--headless", "--dev", "--seed", "3", "--data-dir", data, "--script", dir.Write("earn.txt", Earn)],
            workingDirectory: dir.Path, withDisplay: false);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, path, data), result.Stderr);
        Assert.False(File.Exists(dir.Combine("end.json")), "the game ran");
        // An obstacle inside the folder must stop the start before settings are saved; when the
        // folder's place holds a file, that file must keep its text.
        if (name != "")
            Assert.False(File.Exists(Path.Combine(data, "settings.json")));
        else
            Assert.Equal("kept", File.ReadAllText(data));
    }

    /// <summary>
    /// The settings file really lives in "synced", with the data folder holding only a link to it.
    /// A save that replaced the link would leave the real file at its old 50 points.
    /// </summary>
    [Fact]
    public void A_link_to_the_settings_file_stays_a_link_and_the_file_it_points_to_is_replaced_beside_itself()
    {
        if (OperatingSystem.IsWindows())
            throw Xunit.Sdk.SkipException.ForSkip("symbolic links need rights on Windows");
        using var dir = new TempFolder();
        var data = dir.Combine("data");
        Directory.CreateDirectory(data);
        var real = dir.Write("synced/settings.json", """{ "Point": { "type": "int", "value": 50 }, "isFirst": { "type": "int", "value": 1 } }""");
        Link(Path.Combine(data, "settings.json"), real);
        var result = TovarinProcess.Run(["--headless", "--dev", "--seed", "3", "--data-dir", data, "--script", dir.Write("earn.txt", Earn)],
            workingDirectory: dir.Path, withDisplay: false);
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Equal(real, new FileInfo(Path.Combine(data, "settings.json")).LinkTarget);
        using var stored = JsonDocument.Parse(File.ReadAllText(real));
        // The 50 points stored beforehand plus the 100 earned by the script make 150, so the game
        // both read and wrote through the link.
        Assert.Equal(150, stored.RootElement.GetProperty("Point").GetProperty("value").GetInt32());
        Assert.True(File.Exists(real + ".bak"), "the backup goes beside the file itself");
        Assert.False(File.Exists(Path.Combine(data, "settings.json.bak")));
    }

    /// <summary>
    /// Three processes use one folder in turn: the first holds it, the second must be turned away
    /// without a trace, and the third must get in once the first has been killed.
    /// </summary>
    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_and_changes_nothing_and_a_killed_game_does_not_block_the_next()
    {
        using var dir = new TempFolder();
        var data = dir.Combine("data");
        var script = dir.Write("earn.txt", Earn);
        // It gets no script or bot, so it is expected to keep running and hold the folder until
        // the test kills it.
        using var first = Process.Start(TovarinProcess.StartInfo(["--headless", "--seed", "1", "--data-dir", data], dir.Path, withDisplay: false))!;
        // Both streams are drained in the background, because a child whose output pipe fills up
        // would block on its next write.
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        try
        {
            var settings = Path.Combine(data, "settings.json");
            var waited = Stopwatch.StartNew();
            // The first saved file is the sign that the first game is up and using the folder.
            // Starting the second earlier would make it a race as to which one gets it.
            while (!File.Exists(settings))
            {
                // Checked on each pass so that an early exit fails at once with its own message
                // and does not wait out the time limit.
                Assert.False(first.HasExited, "the first game ended by itself");
                Assert.True(waited.Elapsed < TovarinProcess.Patience, "the first game never saved");
                Thread.Sleep(5);
            }

            var second = TovarinProcess.Run(["--headless", "--dev", "--seed", "99", "--data-dir", data, "--script", script],
                workingDirectory: dir.Path, withDisplay: false);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running with the data folder " + data, second.Stderr);
            Assert.False(File.Exists(dir.Combine("end.json")), "the second game ran");
            // Only the second game's script sets Marker so far, so its absence means that game
            // saved nothing here.
            Assert.DoesNotContain("\"Marker\"", File.ReadAllText(settings));
            // The refused game must not write to the log either, as the first one is still using
            // it.
            Assert.DoesNotContain("seed 99", File.ReadAllText(Path.Combine(data, "tovarin.log")));

            // Killed, the first game leaves its lock file; the system has let go of the lock itself.
            first.Kill();
            // Kill only asks for the end. The third run must wait until the process is gone, or it
            // could find the lock still held.
            Assert.True(first.WaitForExit(TovarinProcess.Patience));
            var third = TovarinProcess.Run(["--headless", "--dev", "--seed", "5", "--data-dir", data, "--script", script],
                workingDirectory: dir.Path, withDisplay: false);
            Assert.True(third.ExitCode == 0, third.Stderr);
            Assert.Contains("\"Marker\"", File.ReadAllText(settings));
        }
        finally
        {
            // Reached with the game alive only when a check failed before the kill; otherwise it
            // would outlive the test and keep the folder in use.
            if (!first.HasExited)
                first.Kill();
        }
    }

    /// <summary>
    /// These runs pass no --data-dir, so the game has to work out its folder from the environment.
    /// </summary>
    [Fact]
    public void A_home_folder_that_does_not_exist_yet_is_made_and_a_relative_one_is_refused_never_the_working_folder()
    {
        if (!OperatingSystem.IsLinux())
            throw Xunit.Sdk.SkipException.ForSkip("HOME decides the data folder on Linux");
        using var dir = new TempFolder();
        var home = dir.Combine("new-user");
        Directory.CreateDirectory(dir.Combine("work"));
        // With XDG_DATA_HOME unset, the XDG rule falls back to .local/share under HOME, which is
        // the path expected below.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null };
        // The script is stored outside "work" and dumps nothing, so whatever appears in "work"
        // could only be data put in the wrong place.
        var made = TovarinProcess.Run(["--headless", "--seed", "1", "--script", dir.Write("s.txt", "set int Marker 1\nframes 10\n")],
            workingDirectory: dir.Combine("work"), withDisplay: false, environment: env);
        Assert.True(made.ExitCode == 0, made.Stderr);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "tovarin", "settings.json")));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Combine("work")));

        env["HOME"] = "relative-home";
        // Reuses the s.txt written for the first run, so the order of the two runs matters.
        var refused = TovarinProcess.Run(["--headless", "--seed", "1", "--script", dir.Combine("s.txt")],
            workingDirectory: dir.Combine("work"), withDisplay: false, environment: env);
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("relative-home", refused.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Combine("work")));
    }

    // Kilobytes left on the disk when a bot plays two games on a folder already holding a saved game.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(16)]
    [InlineData(24)]
    public void On_a_nearly_full_disk_every_file_left_is_whole_and_a_failure_is_reported(int freeKb)
    {
        if (!OperatingSystem.IsLinux())
            throw Xunit.Sdk.SkipException.ForSkip("a small file system of its own is mounted with Linux's tmpfs");
        using var dir = new TempFolder();
        var disk = dir.Combine("disk");
        Directory.CreateDirectory(disk);
        // A 256 KB file system of its own lets the test fill a disk without touching the
        // machine's. Mounting needs root, so a failure skips the test.
        var mounted = Tool("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk);
        if (mounted != "")
            throw Xunit.Sdk.SkipException.ForSkip("mounting a small file system needs root: " + mounted);
        try
        {
            var data = Path.Combine(disk, "data");
            // Played while there is still room, this leaves a good settings.json with Marker in it
            // for the later run to endanger.
            var first = TovarinProcess.Run(["--headless", "--dev", "--seed", "3", "--data-dir", data, "--script", dir.Write("earn.txt", Earn)],
                workingDirectory: dir.Path, withDisplay: false);
            Assert.True(first.ExitCode == 0, first.Stderr);
            // With 204800 bytes available and freeKb 12, fill is 204800 - 12288 = 192512, which is
            // 47 blocks of 4096.
            long fill = new DriveInfo(disk).AvailableFreeSpace - freeKb * 1024L;
            using (var filler = File.Create(Path.Combine(disk, "filler")))
            {
                var block = new byte[4096];
                // Only whole blocks that fit are written, so at least the wanted space stays free;
                // a fill below one block writes nothing.
                for (long n = 0; n + block.Length <= fill; n += block.Length)
                    filler.Write(block);
            }

            var run = TovarinProcess.Run(["--headless", "--seed", "7", "--data-dir", data, "--bot", "greedy", "--games", "2"],
                workingDirectory: dir.Path, withDisplay: false);
            // Both outcomes are allowed, since the space left may or may not be enough; what
            // matters is that a failure is reported with its cause.
            Assert.True(run.ExitCode is 0 or 1, $"status {run.ExitCode}: {run.Stderr}");
            if (run.ExitCode == 1)
                Assert.Contains("No space left", run.Stderr);
            // The saved game and every backup are whole files; nothing cut short is left behind.
            foreach (var name in new[] { "settings.json", "settings.json.bak", "games-service.json", "games-service.json.bak" })
            {
                var path = Path.Combine(data, name);
                // Only settings.json must exist, as the first run saved it. Parse throws on text
                // cut short, which is how a partly written file would fail the test.
                if (name == "settings.json" || File.Exists(path))
                    using (JsonDocument.Parse(File.ReadAllText(path))) { }
            }
            // The bot run sets no Marker, so finding it means the earlier saved game was carried
            // over or left in place, not replaced by a blank one.
            Assert.Contains("\"Marker\"", File.ReadAllText(Path.Combine(data, "settings.json")));
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
            var replays = Path.Combine(data, "replays");
            if (Directory.Exists(replays))
                Assert.DoesNotContain(Directory.GetFiles(replays), f => new FileInfo(f).Length == 0);
        }
        finally
        {
            // Runs before the temporary folder is disposed, since that using was declared outside
            // the try; the mount must be gone before the folder can be removed.
            Tool("umount", disk);
        }
    }

    // "" when the tool succeeded, else what it said.
    private static string Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var tool = Process.Start(info)!;
            // Read to the end before waiting: a tool blocked on a full error pipe would never
            // exit.
            var said = tool.StandardError.ReadToEnd();
            tool.WaitForExit();
            // The status is added so that a tool failing silently still returns a non-empty text
            // and can't pass for success.
            return tool.ExitCode == 0 ? "" : said.Trim() + $" (status {tool.ExitCode})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Thrown when the tool can't be started, for example because it isn't installed; its
            // message makes the caller skip as for a refused mount.
            return e.Message;
        }
    }
}
