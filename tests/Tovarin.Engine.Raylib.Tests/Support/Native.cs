using System.Runtime.InteropServices;

namespace Tovarin.Engine.Raylib.Tests.Support;

/// <summary>The process environment as native libraries see it. .NET keeps its own copy on Unix, which GLFW,
/// libpulse and Xlib never read, so a variable meant for them is set on both sides.</summary>
internal static partial class Native
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>Asks a process we started to end (SIGTERM, so that Xvfb removes its lock and socket) or, with
    /// <paramref name="interrupt"/>, as Ctrl+C does (SIGINT, so that a recorder finishes its file).</summary>
    public static void Signal(int pid, bool interrupt = false) => Kill(pid, interrupt ? 2 : 15);

    public static void SetVariable(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value == null) UnsetEnv(name);
        else SetEnv(name, value, 1);
    }

    /// <summary>Sets variables until disposed, then puts the old values back.</summary>
    public static IDisposable Scoped(params (string Name, string? Value)[] vars)
    {
        var old = vars.Select(v => (v.Name, Environment.GetEnvironmentVariable(v.Name))).ToArray();
        foreach (var (name, value) in vars) SetVariable(name, value);
        return new Restore(old);
    }

    private sealed class Restore((string Name, string? Value)[] old) : IDisposable
    {
        public void Dispose()
        {
            foreach (var (name, value) in old) SetVariable(name, value);
        }
    }
}
