/*
 * Holds a picture as one RGBA byte array and lets tests read, measure, make and write it. Load
 * passes a file's bytes to Decode, which walks the PNG chunks, inflates the joined IDAT data and
 * undoes the row filters; ToPng goes the other way and has Encode frame the chunks. The colour
 * checks read pixels through the indexer and judge them by Distance, which leaves alpha out.
 * Rectangles and boxes are half-open: the right and bottom edges are one past the last pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Tovarin.Tests.Shared;

/// <summary>A PNG as RGBA bytes: read from a file (8-bit RGB or RGBA, grey or grey with alpha, not interlaced, which is
/// what the game's screenshots and the generated assets are) or made in memory, with the colour checks the tests
/// share. Coordinates are pixels from the top-left unless a name says canvas.</summary>
public sealed class Picture
{
    /// <summary>
    /// Rows run from the top, four bytes a pixel in R, G, B, A order whatever the source's colour
    /// type, so pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    private readonly byte[] _rgba;

    /// <summary>
    /// A given array is kept, not copied, so writes through the indexer change the caller's array
    /// too. Without one the pixels start as zero bytes, which is transparent black.
    /// </summary>
    public Picture(int width, int height, byte[]? rgba = null, int colorType = 6)
    {
        Width = width;
        Height = height;
        _rgba = rgba ?? new byte[width * height * 4];
        ColorType = colorType;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The PNG header's colour type: 2 is RGB, 6 is RGBA.</summary>
    public int ColorType { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // The cast to uint turns a negative number into a huge one, so one comparison covers
            // both ends. Without the check, x = Width would quietly read the first pixel of the
            // next row.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} x {Height} picture");
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
        set
        {
            int i = (y * Width + x) * 4;
            (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]) = value;
        }
    }

    /// <summary>Pixel at a canvas point given in canvas units with y up (the engine's coordinates).</summary>
    public (byte R, byte G, byte B, byte A) AtCanvas(float x, float yUp) =>
        this[(int)MathF.Floor(x * Width / 720f), (int)MathF.Floor((1280 - yUp) * Height / 1280f)];

    /// <summary>
    /// The largest difference of the three colour channels: (10, 20, 30) and (13, 20, 25) are 5
    /// apart. Alpha does not count, so a transparent and a solid pixel of the same colour are 0
    /// apart.
    /// </summary>
    public static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>
    /// Takes RRGGBB or RRGGBBAA, with or without the leading #. Alpha is 255 when it is left out,
    /// so "#FF8000" gives (255, 128, 0, 255).
    /// </summary>
    public static (byte, byte, byte, byte) Hex(string hex)
    {
        var s = hex.TrimStart('#');
        return (Convert.ToByte(s[..2], 16), Convert.ToByte(s[2..4], 16), Convert.ToByte(s[4..6], 16),
            s.Length >= 8 ? Convert.ToByte(s[6..8], 16) : (byte)255);
    }

    /// <summary>Share of pixels in a rectangle farther than <paramref name="tolerance"/> from <paramref name="color"/>.</summary>
    public double ShareUnlike(int x0, int y0, int x1, int y1, (byte, byte, byte, byte) color, int tolerance)
    {
        int unlike = 0, all = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            all++;
            if (Distance(this[x, y], color) > tolerance) unlike++;
        }
        // An empty rectangle gives 0, where the division would give NaN.
        return all == 0 ? 0 : unlike / (double)all;
    }

    /// <summary>Bounding box of the pixels farther than <paramref name="tolerance"/> from <paramref name="background"/>;
    /// null when there are none.</summary>
    public (int X0, int Y0, int X1, int Y1)? Ink((byte, byte, byte, byte) background, int tolerance, int x0 = 0, int y0 = 0,
        int x1 = -1, int y1 = -1) =>
        Box(p => Distance(p, background) > tolerance, x0, y0, x1, y1);

    /// <summary>Bounding box of the pixels within <paramref name="tolerance"/> of <paramref name="color"/>; null when
    /// there are none.</summary>
    public (int X0, int Y0, int X1, int Y1)? Near((byte, byte, byte, byte) color, int tolerance) =>
        Box(p => Distance(p, color) <= tolerance, 0, 0, -1, -1);

    /// <summary>
    /// A negative x1 or y1 stands for the picture's own edge. The result's right and bottom are
    /// exclusive: one matching pixel at (3, 5) gives (3, 5, 4, 6), so X1 - X0 is the width.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1)? Box(Func<(byte, byte, byte, byte), bool> counts, int x0, int y0, int x1, int y1)
    {
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        // These starting values lose to the first matching pixel. maxX stays at -1 only when
        // nothing matched, which is how the null result is told apart.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            if (!counts(this[x, y])) continue;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        return maxX < 0 ? null : (minX, minY, maxX + 1, maxY + 1);
    }

    /// <summary>
    /// With exclusive right and bottom edges the half sum is the true middle: (3, 5, 4, 6) gives
    /// (3.5, 5.5), the centre of that one pixel.
    /// </summary>
    public static Vector2 Center((int X0, int Y0, int X1, int Y1) box) => new((box.X0 + box.X1) / 2f, (box.Y0 + box.Y1) / 2f);

    /// <summary>Width and height from a PNG file's header without decoding it.</summary>
    public static (int Width, int Height) SizeOf(string path)
    {
        // The signature takes 8 bytes and the first chunk's length and type 8 more, so the width
        // is at 16 and the height at 20, both big-endian. A shorter file makes ReadExactly throw.
        var head = new byte[24];
        using (var file = File.OpenRead(path)) file.ReadExactly(head);
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    public static Picture Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no picture at {path}", path);
        return Decode(File.ReadAllBytes(path), path);
    }

    public static Picture Decode(byte[] data, string name = "picture")
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{name} is not a PNG");
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC. The condition
        // makes sure the length and type can be read.
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 is the bit depth and byte 12 the interlace method. The row loop below
                // counts on whole-byte samples and a single pass over the picture.
                if (body[8] != 8 || body[12] != 0) throw new NotSupportedException($"{name}: only 8-bit, non-interlaced");
                colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 is the length, type and CRC fields around the body.
            pos += 12 + len;
        }
        // Bytes per pixel in the file, which is also how far back the filters look for the pixel
        // to the left. Palette pictures (type 3) end in the exception.
        int bpp = colourType switch { 6 => 4, 2 => 3, 4 => 2, 0 => 1, _ => throw new NotSupportedException($"{name}: colour type {colourType}") };
        // The IDAT bodies are pieces of one zlib stream, so they are inflated only once joined,
        // and the stream must be wound back after the writes.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * bpp;
        // The filters take the row above the first as zeros, which a new array is. The two buffers
        // swap after each row, and cur is wholly overwritten before it is read.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte ahead of its pixels, hence stride + 1.
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left, as already restored bytes,
                // with 0 outside the picture. Because cur is restored in place, i must run
                // upwards.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast keeps the sum modulo 256, as the filters need: 250 + 10 becomes 4.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{name}: filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, p = x * bpp;
                // One or two bytes a pixel means grey, whose single sample is repeated in all
                // three colour channels. With two bytes the second is alpha.
                bool grey = bpp <= 2;
                rgba[o] = cur[p];
                rgba[o + 1] = grey ? cur[p] : cur[p + 1];
                rgba[o + 2] = grey ? cur[p] : cur[p + 2];
                rgba[o + 3] = bpp switch { 4 => cur[p + 3], 2 => cur[p + 1], _ => 255 };
            }
            (prev, cur) = (cur, prev);
        }
        return new Picture(width, height, rgba, colourType);
    }

    /// <summary>Writes the picture as an 8-bit RGBA PNG.</summary>
    public void Save(string path) => File.WriteAllBytes(path, ToPng());

    /// <summary>
    /// The output is RGBA even when ColorType says the picture was read from another kind.
    /// </summary>
    public byte[] ToPng()
    {
        var rows = new MemoryStream();
        // The zlib stream must be disposed before rows is read, since that writes its last block
        // and checksum.
        using (var z = new ZLibStream(rows, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < Height; y++)
            {
                // Filter 0 for the row: its bytes are stored as they are.
                z.WriteByte(0);
                z.Write(_rgba, y * Width * 4, Width * 4);
            }
        // The last three bytes stay 0: standard compression, standard filters, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;
        header[9] = 6;
        return Encode([("IHDR", header), ("IDAT", rows.ToArray()), ("IEND", [])]);
    }

    /// <summary>A picture of one colour, with an optional inner rectangle (left, top, right, bottom insets).</summary>
    public static Picture Filled(int width, int height, string hex, (int L, int T, int R, int B, string Hex)? inner = null)
    {
        var picture = new Picture(width, height);
        var outer = Hex(hex);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // The insets count inwards from each edge: at width 10, L = 2 and R = 3 cover x from 2
            // to 6.
            bool inside = inner is { } i && x >= i.L && x < width - i.R && y >= i.T && y < height - i.B;
            picture[x, y] = inside ? Hex(inner!.Value.Hex) : outer;
        }
        return picture;
    }

    public static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The signature and the given chunks, each with its length and CRC: for tests that need a PNG of an
    /// unusual kind.</summary>
    public static byte[] Encode(IEnumerable<(string Type, byte[] Data)> chunks)
    {
        var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, data) in chunks)
        {
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            png.Write(word);
            // The CRC covers the type and the data but not the length, so those two are joined
            // first.
            var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.Write(body);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
            png.Write(word);
        }
        return png.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the lowest: it starts with all bits set and
    /// is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. With a = 50, b = 60, c =
    /// 52 the estimate is 58, the distances are 8, 2 and 6, and b wins. Another tie order would
    /// decode wrong bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
