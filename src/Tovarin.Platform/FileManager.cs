using System.Diagnostics;

namespace Tovarin.Platform;

/// <summary>Shows a folder in the system's file manager.</summary>
public static class FileManager
{
    /// <summary>Starts the platform's file manager with the folder as its one argument, never through a shell;
    /// null when it started, else what went wrong.</summary>
    public static string? Open(string folder)
    {
        string program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(folder);
            using var process = Process.Start(info);
            return process == null ? program + " did not start" : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return e.Message;
        }
    }
}
