/*
 * Starts the game as a separate process with argument lists it must refuse, and checks exit
 * status, both output streams and the disk afterwards. One table feeds one theory. Each row runs
 * in a fresh temporary folder that is also the working directory, so relative names in the rows,
 * such as folder, pipe.tvr and after.txt, resolve to what the test has put there. No game.tvr is
 * made, so the rows naming it must be refused for their options and not for the file. The pipe
 * helper at the end is shared with DataFileSafetyTests.
 */
using Xunit;

namespace Tovarin.Tests.EndToEnd;

/// <summary>Command lines that cannot run: each stops before start-up with its status and a message that names what
/// is wrong, and leaves the data folder unmade.</summary>
public sealed class CommandLineTests
{
    // Arguments (after --data-dir), exit status, and the words the message must hold, '|' between them. A line the
    // parser cannot read at all also prints the usage.
    public static TheoryData<string[], int, string> Refused => new()
    {
        { ["--headless", "--bogus"], 2, "'--bogus'|Usage:" },
        { ["--headless", "stray"], 2, "'stray'|Usage:" },
        { ["--headless", "--seed", "x"], 2, "'x'|--seed|Usage:" },
        { ["--headless", "--seed", "99999999999999999999"], 2, "--seed: expected a whole number|'99999999999999999999'" },
        { ["--headless", "--seed"], 2, "--seed|missing|Usage:" },
        { ["--headless", "--window", "540"], 2, "--window|WxH|'540'|Usage:" },
        { ["--headless", "--window", "0x960"], 2, "--window|'0x960'|Usage:" },
        { ["--headless", "--window", "540x-960"], 2, "--window|'540x-960'|Usage:" },
        { ["--headless", "--ads", "maybe"], 2, "--ads|fill, nofill, fail|'maybe'|Usage:" },
        { ["--headless", "--games-service", "later"], 2, "--games-service|ok, fail|'later'|Usage:" },
        { ["--headless", "--script"], 2, "--script|missing|Usage:" },
        { ["--headless", "--clock", "tomorrow"], 2, "--clock|2027-01-01T23:59:30Z|'tomorrow'|Usage:" },
        { ["--headless", "--clock", "2027-13-01T00:00:00Z"], 2, "--clock|'2027-13-01T00:00:00Z'|Usage:" },
        { ["--headless", "--clock", "01/02/2027 10:00"], 2, "--clock|'01/02/2027 10:00'|Usage:" },
        { ["--headless", "--clock"], 2, "--clock|missing|Usage:" },
        { ["--headless", "--daily", "tomorrow"], 2, "--daily|2027-01-15|'tomorrow'|Usage:" },
        { ["--headless", "--daily", "2027-02-30"], 2, "--daily|'2027-02-30'|Usage:" },
        { ["--headless", "--daily", "2027-01-15T00:00:00Z"], 2, "--daily|'2027-01-15T00:00:00Z'|Usage:" },
        { ["--headless", "--daily"], 2, "--daily|missing|Usage:" },
        { ["--headless", "--bot", "clever", "--games", "1"], 2, "--bot|random, greedy, lookahead|'clever'" },
        { ["--headless", "--bot", "random"], 2, "--bot needs --games" },
        { ["--headless", "--bot", "random", "--games", "0"], 2, "--games|1 or more" },
        { ["--headless", "--games", "3"], 2, "--games goes with --bot" },
        { ["--headless", "--think", "1"], 2, "--think goes with --bot" },
        { ["--headless", "--bot", "random", "--games", "1", "--think", "-1"], 2, "--think|0 to 3600" },
        { ["--headless", "--bot", "random", "--games", "1", "--monkey", "10"], 2, "--bot and --monkey" },
        { ["--headless", "--monkey", "0"], 2, "--monkey|1 or more" },
        { ["--headless", "--monkey", "10", "--script", "-"], 2, "--monkey and --script" },
        { ["--replay", "game.tvr", "--headless", "--record", "again.tvr"], 2, "--replay|--record" },
        { ["--replay", "game.tvr", "--headless", "--bot", "random", "--games", "1"], 2, "--replay|--bot" },
        { ["--replay", "game.tvr", "--headless", "--monkey", "10"], 2, "--replay|--monkey" },
        // A replay keeps the clock it was recorded with.
        { ["--replay", "game.tvr", "--headless", "--clock", "2027-01-01T00:00:00Z"], 2, "--replay|--clock" },
        { ["--replay", "game.tvr", "--headless", "--daily", "2027-01-15"], 2, "--replay|--daily" },
        // A script runs where a headless replay ends.
        { ["--replay", "game.tvr", "--script", "after.txt"], 2, "--script|--headless" },
        { ["--replay", "game.tvr", "--speed", "0"], 2, "--speed|'0'" },
        { ["--replay", "game.tvr", "--speed", "fast"], 2, "--speed|'fast'" },
        { ["--headless", "--bot", "random", "--games", "99999999999"], 2, "--games|1 or more|'99999999999'" },
        { ["--headless", "--monkey", "99999999999999999999"], 2, "--monkey|1 or more|'99999999999999999999'" },
        { ["--headless", "--record", "folder"], 2, "--record|folder|is a folder" },
        { ["--headless", "--script", "folder"], 2, "script folder|is a folder" },
        { ["--replay", "folder", "--headless"], 2, "folder|is a folder" },
        // Never opened: a pipe nobody reads would hold the run at its end for ever.
        { ["--headless", "--record", "pipe.tvr"], 2, "--record|pipe.tvr|is a pipe" },
        { ["--headless", "--bot", "random", "--games", "1", "--report", "pipe.tvr"], 2, "--report|pipe.tvr|is a pipe" },
        { ["--headless", "--bot", "random", "--games", "1", "--report", "folder"], 2, "--report|folder|is a folder" },
        // Never read to the end: the length of a line or of the script stops it.
        { ["--headless", "--script", "/dev/zero"], 2, "/dev/zero|not a script" },
        // Never opened: a pipe would wait for a writer.
        { ["--replay", "pipe.tvr", "--headless"], 2, "pipe.tvr|not a regular file" },
        { ["--replay", "/dev/zero", "--headless"], 2, "/dev/zero|not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_command_line_that_cannot_run_stops_with_its_status_and_a_message_naming_what_is_wrong(string[] args,
        int status, string words)
    {
        using var dir = new TempFolder();
        // A real script, so the row naming after.txt can only be refused for lacking --headless,
        // not for a missing file.
        dir.Write("after.txt", "dump end.json\n");
        // Writing a file inside it is what makes "folder" a directory, for the rows that pass a
        // folder where a file belongs.
        dir.Write("folder/keep", "");
        // Made before the run because the pipe.tvr rows expect the game to recognise what stands
        // there; mkfifo is a Unix command, hence the check.
        if (!OperatingSystem.IsWindows())
            MakeFifo(dir.Combine("pipe.tvr"));
        // --data-dir goes before the row's arguments so that a row ending in a bare option, such
        // as "--headless --seed", really ends the command line. With --data-dir after it, the
        // option would have a next word to take as its value.
        var result = TovarinProcess.Run(["--data-dir", dir.Combine("data"), .. args], workingDirectory: dir.Path, withDisplay: false);
        Assert.Equal(status, result.ExitCode);
        // The pieces may occur in any order, but case counts: "'x'|--seed|Usage:" makes three
        // separate checks on stderr.
        foreach (var word in words.Split('|'))
            Assert.Contains(word, result.Stderr);
        // The usage text belongs on stderr along with the message, so stdout stays blank even for
        // the rows that print it.
        Assert.Equal("", result.Stdout.Trim());
        // The folder was named on the command line but not created by the test, so its absence
        // shows the refusal came before start-up touched the disk.
        Assert.False(Directory.Exists(dir.Combine("data")));
    }

    /// <summary>
    /// Makes a named pipe at the path and fails the calling test if it can't. The parent folder
    /// must exist and the name must be free, since mkfifo refuses an existing one.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        // The path is passed as one list item and not through a shell, so spaces in it need no
        // quoting.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        // ExitCode can't be read until the process has ended, and the pipe must be there before
        // the game starts.
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would leave no pipe, and the test would go on to
        // examine a different situation.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
