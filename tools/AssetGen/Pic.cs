/*
 * Locates the repository's folders, holds a picture while it is drawn, and keeps totals of what
 * was written. A caller creates a Pic, draws on its Canvas and calls Save, which encodes the
 * bitmap, hands the bytes to Manifest.Write and then adds an Entry to the listing. Manifest's
 * lists and counters are static, so they add up over the whole run until Program.cs prints them.
 */
using System.Globalization;

namespace Tovarin.AssetGen;

/// <summary>Where things are: the repository root is the folder above tools/AssetGen.</summary>
internal static class Paths
{
    /// <summary>
    /// Found once, when the class is first used. The folders below are rebuilt from it at each
    /// access, so assigning Root moves them too.
    /// </summary>
    public static string Root { get; set; } = FindRoot();
    public static string Assets => Path.Combine(Root, "assets");
    public static string Docs => Path.Combine(Root, "docs");
    private static string ToolFonts => Path.Combine(Root, "tools", "AssetGen", "Fonts");

    /// <summary>
    /// Prefers the copy in assets/Fonts. The fallback path is returned without a check, so a font
    /// missing from both folders only shows when the path is opened.
    /// </summary>
    public static string Font(string file)
    {
        var shipped = Path.Combine(Assets, "Fonts", file);
        return File.Exists(shipped) ? shipped : Path.Combine(ToolFonts, file);
    }

    private static string FindRoot()
    {
        // The working folder is tried first, so running inside another checkout picks that one
        // over the checkout holding the built program.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "tools", "AssetGen"))) return dir.FullName;
        }
        throw new InvalidOperationException("run inside the repository (no tools/AssetGen above the working folder)");
    }
}

/// <summary>One entry of the listing in assets/README.md.</summary>
internal sealed record Entry(string Group, string Name, int Width, int Height, string Purpose, string? Border);

internal static class Manifest
{
    public static List<Entry> Sprites { get; } = [];
    public static List<(string Name, double Seconds, string Purpose)> Sounds { get; } = [];
    public static long Bytes;
    public static int Files;

    /// <summary>
    /// The counters move only after the write succeeds. Writing the same path twice replaces the
    /// file but counts twice.
    /// </summary>
    public static void Write(string relative, byte[] data)
    {
        var path = Path.Combine(Paths.Assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        Bytes += data.Length;
        Files++;
    }

    /// <summary>
    /// No byte order mark and only LF line ends, so the same text gives the same bytes on Windows
    /// and elsewhere.
    /// </summary>
    public static void WriteText(string relative, string text) =>
        Write(relative, new System.Text.UTF8Encoding(false).GetBytes(text.Replace("\r\n", "\n")));
}

/// <summary>A picture being drawn; <see cref="Save"/> writes it under Texture/ and lists it.</summary>
internal sealed class Pic : IDisposable
{
    private readonly SKBitmap _bitmap;

    public Pic(int width, int height)
    {
        Width = width;
        Height = height;
        _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Canvas = new SKCanvas(_bitmap);
        Canvas.Clear(SKColors.Transparent);
    }

    public int Width { get; }
    public int Height { get; }
    public SKCanvas Canvas { get; }

    public byte[] Encode()
    {
        // Pending drawing has to reach the bitmap before its pixels are read.
        Canvas.Flush();
        using var pixmap = _bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public SKImage Snapshot()
    {
        Canvas.Flush();
        return SKImage.FromBitmap(_bitmap);
    }

    /// <param name="border">Nine-slice borders "left bottom right top" in pixels, or null.</param>
    public void Save(string group, string name, string purpose, (int L, int B, int R, int T)? border = null)
    {
        Manifest.Write(Path.Combine("Texture", name + ".png"), Encode());
        string? b = null;
        if (border is { } v)
        {
            // For example (12, 8, 12, 10) gives "12 8 12 10". The file ends with a newline, while
            // the listing entry does not.
            b = string.Create(CultureInfo.InvariantCulture, $"{v.L} {v.B} {v.R} {v.T}");
            Manifest.WriteText(Path.Combine("Texture", name + ".border"), b + "\n");
        }
        Manifest.Sprites.Add(new Entry(group, name, Width, Height, purpose, b));
    }

    public void Dispose()
    {
        // The canvas draws into the bitmap's pixels, so it goes first.
        Canvas.Dispose();
        _bitmap.Dispose();
    }
}
