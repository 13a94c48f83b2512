using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// Keeps native libraries from writing to the console: raylib speaks only of errors (our own log names the files
/// that failed), and ALSA's complaints when no sound card exists are dropped. TOVARIN_RAYLIB_LOG=info or warning
/// brings raylib's lines back for debugging.
/// </summary>
internal static unsafe class NativeQuiet
{
    private static bool s_alsaDone;

    public static void Apply()
    {
        RL.SetTraceLogLevel(Environment.GetEnvironmentVariable("TOVARIN_RAYLIB_LOG") switch
        {
            "info" => TraceLogLevel.Info,
            "warning" => TraceLogLevel.Warning,
            _ => TraceLogLevel.Error,
        });
        if (s_alsaDone || !OperatingSystem.IsLinux()) return;
        s_alsaDone = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsa);
    }

    [UnmanagedCallersOnly]
    private static void IgnoreAlsa(nint file, int line, nint function, int error, nint format)
    {
    }
}
