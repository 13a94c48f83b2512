using System.Diagnostics;
using Tovarin.TestSupport;

namespace Tovarin.Engine.Raylib.Tests.Support;

/// <summary>
/// The display and the sound server the window tests need. Without DISPLAY a private Xvfb is started; without a
/// reachable PulseAudio server a private daemon with a null sink is started when pulseaudio is installed. Both are
/// stopped (by their process ids) when the tests end. What cannot be had makes the tests that need it skipped with
/// the reason, or failed when TOVARIN_REQUIRE_DISPLAY=1 (CI).
/// </summary>
public sealed class Desktop : IDisposable
{
    private readonly List<Process> _started = new();
    private readonly List<string> _folders = new();
    private PrivateDisplay? _display;

    public Desktop()
    {
        DisplayProblem = SetUpDisplay();
        SoundProblem = DisplayProblem == null ? SetUpSound() : "no display";
    }

    /// <summary>Why there is no display, or null.</summary>
    public string? DisplayProblem { get; }
    /// <summary>Why there is no sound server to record from, or null.</summary>
    public string? SoundProblem { get; }
    /// <summary>The sink the game's sound goes to (its ".monitor" source records it).</summary>
    public string? Sink { get; private set; }

    /// <summary>Returns when the window tests can run; otherwise ends the test as skipped, saying why (failed
    /// when the display is required).</summary>
    public void RequireDisplay() => Require(DisplayProblem, "window test");

    public void RequireSound() => Require(DisplayProblem ?? SoundProblem, "sound test");

    private static void Require(string? problem, string what)
    {
        if (problem != null) throw Skip.Because($"{what} cannot run: {problem}");
    }

    private string? SetUpDisplay()
    {
        // Elsewhere a desktop session is taken for granted.
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var display = new PrivateDisplay();
        if (display.Name == null)
        {
            display.Dispose();
            return display.Problem;
        }
        _display = display;
        Native.SetVariable("DISPLAY", display.Name);
        return null;
    }

    private string? SetUpSound()
    {
        if (!OperatingSystem.IsLinux()) return "the sound test records a PulseAudio server (Linux only)";
        if (FindProgram("pactl") == null || FindProgram("parecord") == null)
            return "pactl/parecord not installed (package pulseaudio-utils)";
        if (Run("pactl", "info").Code != 0)
        {
            var daemon = FindProgram("pulseaudio");
            if (daemon == null) return "no PulseAudio server reachable and pulseaudio not installed";
            var runtime = Directory.CreateTempSubdirectory("tovarin-pulse-").FullName;
            _folders.Add(runtime);
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var socket = Path.Combine(runtime, "pulse", "native");
            Directory.CreateDirectory(Path.GetDirectoryName(socket)!);
            Native.SetVariable("XDG_RUNTIME_DIR", runtime);
            Native.SetVariable("PULSE_SERVER", "unix:" + socket);
            var process = Start(daemon, "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--system=false", "-n",
                "--load=module-native-protocol-unix auth-anonymous=1 socket=" + socket,
                "--load=module-null-sink sink_name=tovarin_test sink_properties=device.description=tovarin_test",
                "--log-target=file:" + Path.Combine(runtime, "pulse.log"));
            if (process == null) return "pulseaudio could not be started";
            _started.Add(process);
            if (!WaitUntil(() => process.HasExited || Run("pactl", "info").Code == 0, TimeSpan.FromSeconds(15)) || process.HasExited)
                return "the PulseAudio daemon started here did not come up";
        }
        var sink = Run("pactl", "get-default-sink");
        if (sink.Code != 0 || string.IsNullOrWhiteSpace(sink.Output)) return "the PulseAudio server has no default sink";
        Sink = sink.Output.Trim();
        return null;
    }

    public static string? FindProgram(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var file = Path.Combine(dir, name);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private static Process? Start(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info);
        if (process == null) return null;
        // Drain the pipes so a chatty server never blocks on them.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public static (int Code, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Polls a real process's state; the only waiting these tests do outside of running frames.</summary>
    private static bool WaitUntil(Func<bool> done, TimeSpan patience)
    {
        var end = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < end)
        {
            if (done()) return true;
            Thread.Sleep(20);
        }
        return done();
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                Native.Signal(process.Id);
                if (!process.WaitForExit(5000)) process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    public void Dispose()
    {
        for (int i = _started.Count - 1; i >= 0; i--) Stop(_started[i]);
        _started.Clear();
        _display?.Dispose();
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

[CollectionDefinition(Name)]
public sealed class DesktopCollection : ICollectionFixture<Desktop>
{
    /// <summary>Every test here shares the one display and runs alone: a process can hold one window only.</summary>
    public const string Name = "Desktop";
}
