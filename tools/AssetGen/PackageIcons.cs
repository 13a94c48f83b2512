namespace Tovarin.AssetGen;

/// <summary>
/// The app icon for the packages: PNGs for the desktop's icon theme (tools/package/icons/hicolor) and
/// tools/package/tovarin.ico for the Windows executable. Each size is drawn at that size, not scaled down from
/// 512, so that the small ones stay crisp.
/// </summary>
internal static class PackageIcons
{
    private static readonly int[] ThemeSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];
    // Explorer picks from these; 256 is stored as PNG, the rest as bitmaps, which every Windows version reads.
    private static readonly int[] IcoSizes = [16, 20, 24, 32, 40, 48, 64, 256];

    private static string Folder => Path.Combine(Paths.Root, "tools", "package");

    public static void Generate()
    {
        foreach (int size in ThemeSizes)
        {
            var path = Path.Combine(Folder, "icons", "hicolor", $"{size}x{size}", "apps", "tovarin.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var pic = Draw(size);
            File.WriteAllBytes(path, pic.Encode());
        }
        File.WriteAllBytes(Path.Combine(Folder, "tovarin.ico"), Ico());
    }

    private static Pic Draw(int size)
    {
        var pic = new Pic(size, size);
        Ui.DrawAppIcon(pic.Canvas, size);
        return pic;
    }

    /// <summary>An ICONDIR, its entries, then each image: a PNG for 256, else a 32-bit DIB with its AND mask.</summary>
    private static byte[] Ico()
    {
        var images = IcoSizes.Select(size =>
        {
            using var pic = Draw(size);
            return (size, data: size >= 256 ? pic.Encode() : Dib(pic, size));
        }).ToList();

        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images)
            w.Write(data);
        w.Flush();
        return stream.ToArray();
    }

    private static byte[] Dib(Pic pic, int size)
    {
        using var image = pic.Snapshot();
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        if (!image.ReadPixels(bitmap.PeekPixels()))
            throw new InvalidOperationException("could not read the icon's pixels");
        var pixels = bitmap.GetPixelSpan();
        int maskStride = (size + 31) / 32 * 4;

        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // BITMAPINFOHEADER: the height counts the colour rows and the mask rows together.
        w.Write(40);
        w.Write(size);
        w.Write(size * 2);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0); // BI_RGB
        w.Write(size * size * 4 + maskStride * size);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        // Rows go bottom-up.
        for (int y = size - 1; y >= 0; y--)
            w.Write(pixels.Slice(y * size * 4, size * 4));
        // The AND mask marks the fully transparent pixels, for readers that ignore the alpha channel.
        for (int y = size - 1; y >= 0; y--)
        {
            var row = new byte[maskStride];
            for (int x = 0; x < size; x++)
                if (pixels[(y * size + x) * 4 + 3] == 0)
                    row[x / 8] |= (byte)(0x80 >> (x % 8));
            w.Write(row);
        }
        w.Flush();
        return stream.ToArray();
    }
}
