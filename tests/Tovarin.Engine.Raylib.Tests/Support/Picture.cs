using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib.Tests.Support;

/// <summary>A PNG read back into RGBA bytes (decoded by raylib's image loader, which needs no window).</summary>
internal sealed unsafe class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba, int colorType)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
        ColorType = colorType;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The PNG header's colour type: 2 is RGB, 6 is RGBA.</summary>
    public int ColorType { get; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var head = File.ReadAllBytes(path).AsSpan(0, 26).ToArray();
        Assert.True(head[0] == 0x89 && head[1] == 'P' && head[2] == 'N' && head[3] == 'G', $"{path} is not a PNG");
        int colorType = head[25];
        var image = RL.LoadImage(path);
        Assert.True(RL.IsImageValid(image), $"{path} could not be decoded");
        try
        {
            var colors = RL.LoadImageColors(image);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            RL.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, bytes, colorType);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Pixel at (x, y), origin top-left.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            Assert.InRange(x, 0, Width - 1);
            Assert.InRange(y, 0, Height - 1);
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>Pixel at a canvas point given in canvas units with y up (the engine's coordinates).</summary>
    public (byte R, byte G, byte B, byte A) AtCanvas(float x, float yUp) =>
        this[(int)MathF.Floor(x * Width / 720f), (int)MathF.Floor((1280 - yUp) * Height / 1280f)];

    public static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    public static (byte, byte, byte, byte) Hex(string hex)
    {
        var s = hex.TrimStart('#');
        return (Convert.ToByte(s[..2], 16), Convert.ToByte(s[2..4], 16), Convert.ToByte(s[4..6], 16), 255);
    }

    /// <summary>Share of pixels in a rectangle (top-left origin, pixels) farther than <paramref name="tolerance"/>
    /// from <paramref name="color"/>.</summary>
    public double ShareUnlike(int x0, int y0, int x1, int y1, (byte, byte, byte, byte) color, int tolerance)
    {
        int unlike = 0, all = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            all++;
            if (Distance(this[x, y], color) > tolerance) unlike++;
        }
        return all == 0 ? 0 : unlike / (double)all;
    }

    /// <summary>Bounding box (top-left origin) of the pixels farther than <paramref name="tolerance"/> from
    /// <paramref name="background"/>; null when there are none.</summary>
    public (int X0, int Y0, int X1, int Y1)? Ink((byte, byte, byte, byte) background, int tolerance, int x0 = 0, int y0 = 0,
        int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            if (Distance(this[x, y], background) <= tolerance) continue;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        return maxX < 0 ? null : (minX, minY, maxX + 1, maxY + 1);
    }

    /// <summary>Bounding box (top-left origin) of the pixels within <paramref name="tolerance"/> of
    /// <paramref name="color"/>; null when there are none.</summary>
    public (int X0, int Y0, int X1, int Y1)? Near((byte, byte, byte, byte) color, int tolerance)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            if (Distance(this[x, y], color) > tolerance) continue;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        return maxX < 0 ? null : (minX, minY, maxX + 1, maxY + 1);
    }

    public static Vector2 Center((int X0, int Y0, int X1, int Y1) box) => new((box.X0 + box.X1) / 2f, (box.Y0 + box.Y1) / 2f);

    /// <summary>Width and height from a PNG file's header without decoding it.</summary>
    public static (int Width, int Height) SizeOf(string path)
    {
        var head = File.ReadAllBytes(path).AsSpan(16, 8);
        return (BinaryPrimitives.ReadInt32BigEndian(head), BinaryPrimitives.ReadInt32BigEndian(head[4..]));
    }
}
