using System.Diagnostics;

namespace Tovarin.Tests.Shared;

/// <summary>
/// A display for window tests on Linux: the session's own when DISPLAY is set, else a private Xvfb (1280 x 1400, GLX)
/// that picks a free display number itself and is stopped by its process id at the end. <see cref="Problem"/> says why
/// there is none.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public PrivateDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd: the server picks a free display number and writes it on its standard output when it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1400x24", "+extension", "GLX", "-noreset", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        try
        {
            _xvfb = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Problem = $"no display (DISPLAY is unset) and Xvfb could not be started: {e.Message}";
            return;
        }
        if (_xvfb == null)
        {
            Problem = "no display (DISPLAY is unset) and Xvfb could not be started";
            return;
        }
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            Problem = "Xvfb did not report a display";
            return;
        }
        Name = ":" + number;
        Started = true;
    }

    /// <summary>The display's name (":93"), or null when there is none.</summary>
    public string? Name { get; }
    public string? Problem { get; }
    /// <summary>Whether the display is a private Xvfb of this object's.</summary>
    public bool Started { get; }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            // SIGTERM, so that Xvfb removes its lock file and socket; a server that hangs is killed.
            _ = kill(_xvfb.Id, 15);
            if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
