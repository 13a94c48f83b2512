/*
 * Starts the built program under dotnet, waits for it to exit and hands back its status and both
 * output streams.
 */
using System.Diagnostics;

namespace Tovarin.Benchmarks;

/// <summary>The executable beside this assembly (Tovarin.dll with its Resources/), run to its end.</summary>
public static class TovarinProcess
{
    public static (int Status, string Stdout, string Stderr) Run(string folder, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tovarin.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Standard error is read in the background while standard output is read here: reading one
        // to its end first could leave the child blocked on the other's full pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout, stderr.Result);
    }
}
