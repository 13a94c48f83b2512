/*
 * Finds the assets folder and opens one resource store on it for the tests to share, and reads WAV
 * files into samples. The static properties are set in the order they are written, and Store is
 * built from Root and Log, so it must stay below them. Wav.Read walks the RIFF chunks and returns
 * at the first data chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;

namespace Tovarin.Assets.Tests;

/// <summary>The committed assets folder and a resource store over it.</summary>
public static class AssetFolder
{
    public static string Root { get; } = Find();

    public static Log Log { get; } = new();

    public static ResourceStore Store { get; } = new(Root, Log);

    /// <summary>
    /// Climbs from the test binaries' folder to the drive's root. Asking for a Texture folder
    /// inside keeps an unrelated folder named assets from being taken.
    /// </summary>
    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Texture"))) return candidate;
        }
        // built with an artifacts folder outside the tree: use the folder recorded at build time
        var recorded = typeof(AssetFolder).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "AssetsFolder")?.Value;
        if (recorded != null && Directory.Exists(Path.Combine(recorded, "Texture"))) return recorded;
        throw new DirectoryNotFoundException("no assets/Texture above " + AppContext.BaseDirectory);
    }
}

/// <summary>A 16-bit PCM WAV file's format and samples (first channel).</summary>
public sealed record Wav(int Channels, int Rate, int Bits, short[] Samples)
{
    /// <summary>
    /// Samples has one entry per frame, so the channel count does not come into it.
    /// </summary>
    public double Seconds => Samples.Length / (double)Rate;

    public static Wav Read(string file)
    {
        var d = File.ReadAllBytes(file);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(d, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(d, 8, 4));
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            int size = BitConverter.ToInt32(d, pos + 4);
            // The body starts at pos + 8: format tag (1 is PCM), channels, rate, and the bits per
            // sample at body offset 14.
            if (id == "fmt ")
            {
                Assert.Equal(1, BitConverter.ToInt16(d, pos + 8));
                channels = BitConverter.ToInt16(d, pos + 10);
                rate = BitConverter.ToInt32(d, pos + 12);
                bits = BitConverter.ToInt16(d, pos + 22);
            }
            else if (id == "data")
            {
                // The fmt chunk must have come first, as channels is 0 until then. A frame has two
                // bytes per channel: 400 bytes of stereo are 100 frames.
                int frames = size / (2 * channels);
                var s = new short[frames];
                for (int k = 0; k < frames; k++) s[k] = BitConverter.ToInt16(d, pos + 8 + k * 2 * channels);
                return new Wav(channels, rate, bits, s);
            }
            // Chunks are padded to an even length: a body of 5 bytes moves pos by 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + file);
    }
}
