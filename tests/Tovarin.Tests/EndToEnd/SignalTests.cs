using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Tovarin.Tests.EndToEnd;

/// <summary>
/// The settings file survives the end of the process at any moment. The script sets a new key (k00001,
/// k00002, ...) every frame; the process is killed (SIGKILL) or asked to stop (SIGTERM) at a random moment
/// once start-up is over, and the file on disk must hold a prefix k00001..kN: no holes, nothing after N.
/// </summary>
/// <remarks>
/// How long the stored snapshot lags behind a kill depends on how fast the disk and the machine are, so it is not
/// asserted here: `benchmarks/Tovarin.Benchmarks -- --kill-lag N` kills N runs of the same script and gives the lag's
/// median, tail and maximum against its 100 ms budget. The test prints the lag of its own kill, timed as the benchmark
/// does: before every 50th key the script writes a dump (and before each of the first 50); its modification time is
/// stamped by the kernel before key M is set, so a file holding k1..kN was snapshotted no earlier than the stamp of
/// the last dump before key N+1.
/// </remarks>
[Collection(SignalRuns.Name)]
public sealed class SignalTests
{
    private const int Keys = 30000;
    private const int DumpEvery = 50;
    private static readonly Regex KeyName = new(@"^k\d{5}$");

    private readonly ITestOutputHelper _output;

    public SignalTests(ITestOutputHelper output) => _output = output;

    // The moment of the signal after start-up: TOVARIN_KILL_SEED picks it again.
    private static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("TOVARIN_KILL_SEED"), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1;

    private static string KeyOf(int i) => $"k{i:D5}";

    private static string DumpOf(int i) => Path.Combine("progress", $"p{i:D5}.json");

    // Each of the first 50 keys has its dump too: the writes of start-up land late, and a file still holding
    // only a few keys is then timed from the dump just before its next key, not from the script's first line.
    private static bool HasDump(int i) => i <= DumpEvery || i % DumpEvery == 1;

    /// <summary>The last key index M &lt;= <paramref name="i"/> that has a dump.</summary>
    private static int LastDumpAtOrBefore(int i) => i <= DumpEvery ? i : (i - 1) / DumpEvery * DumpEvery + 1;

    private static string KillScript()
    {
        var text = new StringBuilder();
        for (int i = 1; i <= Keys; i++)
        {
            if (HasDump(i))
                text.Append("dump ").Append(DumpOf(i)).Append('\n');
            text.Append("set int ").Append(KeyOf(i)).Append(" 1\nframes 1\n");
        }
        return text.ToString();
    }

    /// <summary>Starts the key-per-frame script and returns once settings.json exists, the script is past start-up
    /// and a random delay has passed.</summary>
    private Process StartWriting(TempFolder dir, out int delayMs)
    {
        var script = dir.Write("keys.txt", KillScript());
        var process = Process.Start(TovarinProcess.StartInfo(
            ["--headless", "--seed", "3", "--data-dir", dir.Combine("data"), "--script", script], dir.Path))!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        process.StandardInput.Close();
        var settings = dir.Combine("data", "settings.json");
        // The signal comes once the script is past its first 50 keys: by then start-up is over. The frame that
        // switches to the game scene compiles most of the game's code (about 0.1 s here), and a frame's changes
        // reach the store only when it ends, so a kill inside that frame would time the compiler, not the store.
        var pastStartUp = dir.Combine(DumpOf(DumpEvery + 1));
        var waited = Stopwatch.StartNew();
        while (!File.Exists(settings) || !File.Exists(pastStartUp))
        {
            Assert.False(process.HasExited, "the process ended before it wrote settings.json");
            Assert.True(waited.Elapsed < TovarinProcess.Patience, "settings.json never appeared");
            Thread.Sleep(2);
        }
        delayMs = new Random(Seed).Next(0, 300);
        Thread.Sleep(delayMs);
        Assert.False(process.HasExited, "the script ran out before the signal: make it longer");
        return process;
    }

    private static readonly Regex LoggedFrame = new(@"\[frame (\d+)\]");

    private static int LastLoggedFrame(string log)
    {
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var text = new StreamReader(stream).ReadToEnd();
            return LoggedFrame.Matches(text).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).Max();
        }
        catch (IOException)
        {
            return -1; // not made yet
        }
    }

    /// <summary>The k-keys of a settings file, checked to be k00001..kN; returns N.</summary>
    private static int PrefixLength(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).Where(n => KeyName.IsMatch(n)).Order(StringComparer.Ordinal).ToList();
        for (int i = 0; i < keys.Count; i++)
            Assert.True(keys[i] == KeyOf(i + 1), $"{Path.GetFileName(file)} has a hole: key {i + 1} is {keys[i]}");
        return keys.Count;
    }

    private static bool TryPrefixLength(string file, out int n)
    {
        try
        {
            n = PrefixLength(file);
            return true;
        }
        catch (JsonException)
        {
            n = 0;
            return false;
        }
    }

    [Fact]
    public void After_SIGKILL_the_file_or_its_backup_holds_an_unbroken_run_of_the_keys_set_before_the_kill()
    {
        using var dir = new TempFolder();
        using var process = StartWriting(dir, out var delayMs);
        process.Kill();
        var killedAt = DateTime.UtcNow;
        Assert.True(process.WaitForExit(TovarinProcess.Patience));

        var file = dir.Combine("data", "settings.json");
        if (!TryPrefixLength(file, out var n))
        {
            file += ".bak";
            Assert.True(TryPrefixLength(file, out n), "neither settings.json nor its backup parses");
        }
        Assert.InRange(n, 1, Keys - 1);

        var lastDumpBefore = LastDumpAtOrBefore(n + 1);
        var dump = dir.Combine(DumpOf(lastDumpBefore));
        var lag = File.Exists(dump) ? killedAt - File.GetLastWriteTimeUtc(dump) : TimeSpan.Zero;
        _output.WriteLine($"TOVARIN_KILL_SEED={Seed}: killed {delayMs} ms after key 51; {Path.GetFileName(file)} holds k00001..{KeyOf(n)}; " +
            $"snapshot at most {lag.TotalMilliseconds:F1} ms before the kill");
        // Nothing beyond what the script had reached: no dump of a later key is missing from before the kill.
        var reached = Directory.GetFiles(dir.Combine("progress")).Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[1..])).Max();
        Assert.True(n < reached + DumpEvery, $"{KeyOf(n)} stored while the script had reached only {KeyOf(reached)}");
    }

    [Fact]
    public void After_SIGTERM_the_process_exits_0_and_the_file_holds_every_key_set_before_it_ended()
    {
        using var dir = new TempFolder();
        using var process = StartWriting(dir, out var delayMs);
        Signal(process, "TERM");
        Assert.True(process.WaitForExit(TovarinProcess.Patience));
        Assert.Equal(0, process.ExitCode);

        var n = PrefixLength(dir.Combine("data", "settings.json"));
        // Every dump that exists was written after key M - 1 was set, so that key was set before the end.
        var reached = Directory.GetFiles(dir.Combine("progress"))
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[1..]) - 1).Max();
        _output.WriteLine($"TOVARIN_KILL_SEED={Seed}: SIGTERM {delayMs} ms after key 51; settings.json holds k00001..{KeyOf(n)}; dumps reached {KeyOf(reached)}");
        Assert.InRange(n, reached, Keys - 1);
        Assert.Contains("ended by a signal", File.ReadAllText(dir.Combine("data", "tovarin.log")));
    }

    [Theory]
    [InlineData("INT", 1)]
    [InlineData("TERM", 1)]
    [InlineData("HUP", 1)]
    [InlineData("QUIT", 1)]
    // A closed terminal: the kernel and the shell each send one; Ctrl+C reaches the launcher and the game alike.
    [InlineData("HUP", 2)]
    [InlineData("INT", 2)]
    public void Headless_without_a_script_runs_until_a_signal_then_ends_with_status_0_and_a_whole_recording(string signal, int times)
    {
        using var dir = new TempFolder();
        var recording = dir.Combine("run.tvr");
        using var process = Process.Start(TovarinProcess.StartInfo(
            ["--headless", "--data-dir", dir.Combine("data"), "--record", recording], dir.Path))!;
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var log = dir.Combine("data", "tovarin.log");
        // Well into the frame loop: the log has lines of its second second.
        var waited = Stopwatch.StartNew();
        while (LastLoggedFrame(log) < 60)
        {
            Assert.False(process.HasExited, $"ended without a signal, status {(process.HasExited ? process.ExitCode : 0)}");
            Assert.True(waited.Elapsed < TovarinProcess.Patience, "the log never reached frame 60");
            Thread.Sleep(5);
        }
        Assert.False(process.HasExited, $"ended without a signal, status {(process.HasExited ? process.ExitCode : 0)}");
        Signal(process, signal, times);
        Assert.True(process.WaitForExit(TovarinProcess.Patience));
        Assert.Equal(0, process.ExitCode);
        Assert.Contains("ended by a signal", File.ReadAllText(log));
        Assert.True(File.Exists(dir.Combine("data", "settings.json")));
        var replay = TovarinProcess.Run(["--replay", recording, "--headless"], workingDirectory: dir.Path, withDisplay: false);
        Assert.True(replay.ExitCode == 0, replay.Stderr);
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task A_signal_while_the_script_is_still_being_read_ends_the_run_cleanly_once_start_up_is_done(string signal)
    {
        // The main thread blocked reading the script from standard input is start-up at its slowest: the
        // script is not even read yet. Only x86-64 and arm64 Linux tell here which call a thread waits in.
        var read = System.Runtime.InteropServices.RuntimeInformation.OSArchitecture switch
        {
            System.Runtime.InteropServices.Architecture.X64 => "0",
            System.Runtime.InteropServices.Architecture.Arm64 => "63",
            _ => null,
        };
        if (!OperatingSystem.IsLinux() || read == null)
            throw Xunit.Sdk.SkipException.ForSkip("needs /proc/PID/syscall of x86-64 or arm64 Linux to see the script being read");
        using var dir = new TempFolder();
        using var process = Process.Start(TovarinProcess.StartInfo(
            ["--headless", "--data-dir", dir.Combine("data"), "--script", "-"], dir.Path))!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var waited = Stopwatch.StartNew();
        while (!ReadsStandardInput(process.Id, read))
        {
            Assert.False(process.HasExited, "ended before it read its script");
            Assert.True(waited.Elapsed < TovarinProcess.Patience, "never came to read its script");
            Thread.Sleep(5);
        }
        Signal(process, signal);
        process.StandardInput.Write("set int early 1\nframes 100000\nset int never 1\n");
        process.StandardInput.Close();
        Assert.True(process.WaitForExit(TovarinProcess.Patience));
        var message = await stderr;
        Assert.True(process.ExitCode == 0, $"status {process.ExitCode}: {message}");
        Assert.Contains("ended by a signal", File.ReadAllText(dir.Combine("data", "tovarin.log")));
        var stored = File.ReadAllText(dir.Combine("data", "settings.json"));
        Assert.Contains("\"early\"", stored); // start-up finished and saved...
        Assert.DoesNotContain("\"never\"", stored); // ...and the run ended before the script went on
    }

    // The main thread waits in read() on a copy of its standard input.
    private static bool ReadsStandardInput(int pid, string read)
    {
        var call = File.ReadAllText($"/proc/{pid}/syscall").Split(' ');
        if (call.Length < 2 || call[0] != read || !call[1].StartsWith("0x", StringComparison.Ordinal))
            return false;
        var fd = Convert.ToInt32(call[1][2..], 16);
        var target = new FileInfo($"/proc/{pid}/fd/{fd}").LinkTarget;
        return target != null && target == new FileInfo($"/proc/{pid}/fd/0").LinkTarget;
    }

    // The repeats follow as fast as a kill can be started; one that finds the game gone already is no fault.
    private static void Signal(Process process, string signal, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            var info = new ProcessStartInfo("kill") { UseShellExecute = false, RedirectStandardError = true };
            info.ArgumentList.Add("-" + signal);
            info.ArgumentList.Add(process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var kill = Process.Start(info)!;
            kill.WaitForExit();
            if (i == 0)
                Assert.Equal(0, kill.ExitCode);
        }
    }
}

/// <summary>The kill test measures how far behind real time the stored snapshot is; it runs with nothing else
/// of this assembly beside it, so other tests' processes do not starve the writer it measures.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SignalRuns
{
    public const string Name = "Signal runs";
}
