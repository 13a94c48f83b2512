using System.Runtime.InteropServices;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// Keeps the C heap (glibc on Linux) from holding memory the window no longer uses: pictures and atlases are large,
/// short-lived blocks (decoded, made textures, freed), which glibc would otherwise keep resident in the heap of
/// every thread that touched them. Elsewhere nothing is done.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8, MmapThreshold = -3, TrimThreshold = -1;
    private static bool s_tuned;

    /// <summary>Before the window opens (before GL's threads start): at most two heaps, and blocks from 128 KB up
    /// mapped on their own, so that freeing one gives it back at once.</summary>
    public static void Tune()
    {
        if (s_tuned || !OperatingSystem.IsLinux()) return;
        s_tuned = true;
        try
        {
            mallopt(ArenaMax, 2);
            mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has neither call): its allocator keeps less anyway.
        }
    }

    /// <summary>Gives the heap's free pages back (after the preload, whose decoded pictures are gone), and from then
    /// on lets large blocks come from the heap again and stay there: the software rasteriser takes and frees blocks
    /// of that size every frame, and mapping (or trimming) each anew made every frame about 40 % slower.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
            mallopt(MmapThreshold, 32 * 1024 * 1024);
            mallopt(TrimThreshold, 64 * 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
