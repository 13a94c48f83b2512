/*
 * Decides from a PNG's bytes whether any pixel could be see-through. IsOpaque loads the file and
 * turns read or decode failures into false; Read walks the chunks, gathering the header,
 * transparency and compressed data. Pictures without an alpha channel are settled from the chunks
 * alone, while those with one go to AlphaIsFull, which inflates row by row and stops at the first
 * sample below full.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tovarin.Engine.Resources;

/// <summary>Tells whether a PNG picture is opaque in every pixel, so that what lies under it need not be drawn.
/// Anything it cannot read for sure (interlaced, damaged, odd depths) counts as not opaque.</summary>
internal static class PngAlpha
{
    public static bool IsOpaque(string file)
    {
        try
        {
            return Read(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Damaged compressed data or an unknown row filter leaves here as InvalidDataException, which
    /// IsOpaque catches; a direct caller must handle it.
    /// </summary>
    public static bool Read(byte[] png)
    {
        // 33 bytes is the 8-byte signature plus a whole IHDR chunk (13 data bytes and 12 of
        // framing).
        if (png.Length < 33 || png[0] != 0x89 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G') return false;
        int width = 0, height = 0, depth = 0, colour = -1;
        bool transparentEntry = false;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The 12 covers the length, type and checksum fields, 4 bytes each; the checksum is
            // skipped, not verified.
            if (length < 0 || at + 12 + length > png.Length) return false;
            var type = png.AsSpan(at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13 || data[12] != 0) return false; // interlaced pictures are not read
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colour = data[9];
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // A palette entry below 255, or a colour key of any kind, makes some pixels transparent.
                transparentEntry = colour != 3 || data.IndexOfAnyExcept((byte)255) >= 0;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The compressed stream may be split over several IDAT chunks, so they are joined
                // before inflating.
                idat.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) return false;
        if (colour is 0 or 2 or 3) return !transparentEntry;
        if (colour is not (4 or 6) || depth is not (8 or 16)) return false;
        // 8-bit RGBA gives 4 bytes a pixel and 1 a sample; 16-bit grey with alpha gives 4 and 2.
        return AlphaIsFull(idat.ToArray(), width, height, (colour == 6 ? 4 : 2) * depth / 8, depth / 8);
    }

    /// <summary>Unfilters the rows and checks the last sample of every pixel.</summary>
    private static bool AlphaIsFull(byte[] compressed, int width, int height, int pixelBytes, int sampleBytes)
    {
        int stride = width * pixelBytes;
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var row = new byte[stride];
        using var inflater = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        Span<byte> filter = stackalloc byte[1];
        for (int y = 0; y < height; y++)
        {
            if (inflater.ReadAtLeast(filter, 1, throwOnEndOfStream: false) < 1) return false;
            if (inflater.ReadAtLeast(row, stride, throwOnEndOfStream: false) < stride) return false;
            Unfilter(filter[0], row, previous, pixelBytes);
            // Alpha is the last sample: with 4-byte pixels and 1-byte samples, x runs 3, 7, 11.
            for (int x = pixelBytes - sampleBytes; x < stride; x += pixelBytes)
                for (int k = 0; k < sampleBytes; k++)
                    if (row[x + k] != 255) return false;
            (previous, row) = (row, previous);
        }
        return true;
    }

    /// <summary>
    /// Restores the row in place, left to right, because later bytes build on restored ones; sums
    /// wrap at 256.
    /// </summary>
    private static void Unfilter(byte type, byte[] row, byte[] up, int bpp)
    {
        switch (type)
        {
            case 0:
                return;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += up[i];
                return;
            case 3:
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + up[i]) >> 1);
                return;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Ties prefer left, then up: a=10, b=20, c=15 gives p=15 and distances 5, 5,
                    // 0, so c is added.
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default:
                throw new InvalidDataException("unknown PNG row filter");
        }
    }
}
