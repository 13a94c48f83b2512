/*
 * Gives the asset tests one located folder, one resource store over it and two small decoders.
 * AssetFolder finds the folder once, on first use, and shares the store through static properties.
 * Png.Read and Wav.Read take the bytes straight from disk, so tests can compare what the store
 * reports with what a file holds. Both decode the whole file into memory and fail on formats they
 * do not handle.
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

    /// <summary>
    /// Must stay below Root and Log: static initializers run in textual order, so higher up it
    /// would be built from nulls.
    /// </summary>
    public static ResourceStore Store { get; } = new(Root, Log);

    /// <summary>
    /// Climbs from the test binaries towards the drive root and takes the first "assets" folder
    /// that has a "Texture" folder inside, so an unrelated "assets" folder is passed over. A
    /// failure here surfaces as a type initialization error in the first test that touches this
    /// class.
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

/// <summary>Just enough of a PNG reader (8-bit RGBA or RGB, not interlaced) to look at pixels.</summary>
public sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, row by row from the top, whatever the file's own
    /// colour type was.
    /// </summary>
    private byte[] _rgba = [];

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // In a picture 300 wide, pixel (2, 1) starts at (1 * 300 + 2) * 4 = 1208. Callers keep
            // x below Width, since a larger x lands in the next row.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static Png Read(string file)
    {
        var data = File.ReadAllBytes(file);
        // The first chunk follows the eight-byte PNG signature.
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // In the IHDR body, byte 8 is the bit depth, byte 9 the colour type and byte 12
                // the interlace method.
                if (body[8] != 8 || body[12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced");
                colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is its body plus 12 bytes: length, type and checksum, four each.
            pos += 12 + len;
        }
        int bpp = colourType switch { 6 => 4, 2 => 3, _ => throw new NotSupportedException("colour type " + colourType) };
        // All IDAT bodies form one zlib stream, so they are joined first. Writing left the
        // position at the end, and without the rewind there would be nothing to decompress.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each unpacked row has one filter byte in front of its pixels. At 300 RGBA pixels the
        // stride is 1200, so row 2 starts at 2 * 1201 = 2402.
        int stride = width * bpp;
        // Starts as zeros, which is what PNG prescribes as the row above the first one. The two
        // buffers swap roles after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper-left bytes, with 0 beyond the left edge. The left one must
                // already be decoded, so the loop has to run from left to right.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast wraps the sum modulo 256, as PNG filtering expects: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png { Width = width, Height = height, _rgba = rgba };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>A 16-bit PCM WAV file's format and samples (first channel).</summary>
public sealed record Wav(int Channels, int Rate, int Bits, short[] Samples)
{
    public double Seconds => Samples.Length / (double)Rate;

    /// <summary>
    /// Walks the RIFF chunks from offset 12 and returns at "data". The "fmt " chunk has to come
    /// first, because the frame count is divided by its channel number.
    /// </summary>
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
            if (id == "fmt ")
            {
                // Format tag 1 is plain PCM.
                Assert.Equal(1, BitConverter.ToInt16(d, pos + 8));
                channels = BitConverter.ToInt16(d, pos + 10);
                rate = BitConverter.ToInt32(d, pos + 12);
                bits = BitConverter.ToInt16(d, pos + 22);
            }
            else if (id == "data")
            {
                // A frame is one two-byte sample per channel: 400 bytes of stereo make 100 frames,
                // and the loop keeps the first sample of each.
                int frames = size / (2 * channels);
                var s = new short[frames];
                for (int k = 0; k < frames; k++) s[k] = BitConverter.ToInt16(d, pos + 8 + k * 2 * channels);
                return new Wav(channels, rate, bits, s);
            }
            // Chunks are padded to an even length, so a body of 5 bytes moves the position by 8 +
            // 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + file);
    }
}
