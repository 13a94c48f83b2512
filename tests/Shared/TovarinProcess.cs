using System.Diagnostics;
using System.Text;

namespace Tovarin.Tests.Shared;

/// <summary>The real executable, copied next to the test assembly with its Resources/ folder, started as
/// <c>dotnet Tovarin.dll ...</c>: the one way every test and fixture launches the game.</summary>
public static class TovarinProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Tovarin.dll");

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? workingDirectory = null, bool withDisplay = true,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        info.ArgumentList.Add(Dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DOTNET_NOLOGO"] = "1";
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // The window runs here stay off the sound server: the sound tests, running at the same time, record
        // everything it plays and must hear only their own clips.
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(Path.GetTempPath(), "tovarin-no-sound-server");
        // The tests read the game's English texts: a window run follows the desktop's language otherwise.
        info.Environment.Remove("LC_MESSAGES");
        info.Environment.Remove("LC_ALL");
        info.Environment["LANG"] = "C.UTF-8";
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            info.Environment[name] = value;
        return info;
    }

    /// <summary>Runs to the end (failing the test after <see cref="Patience"/>), feeding <paramref name="stdin"/>.</summary>
    public static Result Run(IEnumerable<string> args, string? stdin = null, string? workingDirectory = null, bool withDisplay = true,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Process.Start(StartInfo(args, workingDirectory, withDisplay, environment))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (stdin != null)
            process.StandardInput.Write(stdin);
        process.StandardInput.Close();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Tovarin {string.Join(' ', args)} did not end within {Patience.TotalSeconds} s");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs a headless script from a file in <paramref name="folder"/> with the data folder DATA there.</summary>
    public static Result RunScript(TempFolder folder, string script, params string[] extraArgs)
    {
        var file = folder.Write("script.txt", script);
        return Run(["--headless", "--seed", "7", "--data-dir", folder.Combine("data"), "--script", file, .. extraArgs],
            workingDirectory: folder.Path);
    }
}
