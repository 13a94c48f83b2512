using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib;

/// <summary>A picture file decoded for drawing at a given scale, on any thread (no GL state): halved while it is
/// still drawn at most its size after halving, and with its mipmaps when it is drawn smaller than that. Pictures are
/// made at twice the size the canvas draws them at, so most are held at a quarter of their pixels; a larger window
/// decodes them again at a finer size (<see cref="Halvings"/> of the new scale).</summary>
internal readonly record struct PictureFile(Image Image, int Width, int Height, int Halvings)
{
    /// <summary>Canvas pixels per picture pixel up to which a halved picture is still drawn at most its size (a
    /// hair over one: rounding of sizes).</summary>
    private const float Fits = 1.01f;
    private const int MaxHalvings = 3;
    /// <summary>A picture is never halved below this many pixels on a side (small icons, nine-slice corners).</summary>
    private const int MinSide = 16;

    /// <summary>How many times a picture of <paramref name="width"/> x <paramref name="height"/> drawn at
    /// <paramref name="drawnScale"/> canvas pixels per picture pixel can be halved.</summary>
    public static int HalvingsFor(float drawnScale, int width, int height)
    {
        int k = 0;
        while (k < MaxHalvings && drawnScale * (2 << k) <= Fits && width >> (k + 1) >= MinSide && height >> (k + 1) >= MinSide) k++;
        return k;
    }

    /// <summary>Canvas pixels per texture pixel past which a halved picture looks soft: it is then decoded again at a
    /// finer size. A little over one (a picture drawn a tenth larger than the preload took it to be, a short scale
    /// tween) is not worth the memory of a texture four times larger.</summary>
    private const float Soft = 1.1f;

    /// <summary>Whether a picture held at <paramref name="halvings"/> is drawn so much larger than its pixels at
    /// <paramref name="drawnScale"/> that it is to be decoded again at a finer size.</summary>
    public static bool TooCoarse(float drawnScale, int halvings) => halvings > 0 && drawnScale * (1 << halvings) > Soft;

    /// <summary>Whether a picture held at <paramref name="halvings"/> is drawn smaller than its pixels (it then needs
    /// mipmaps to stay smooth).</summary>
    public static bool DrawnSmaller(float drawnScale, int halvings) => drawnScale * (1 << halvings) < 0.99f;

    /// <summary>Reads <paramref name="path"/> for drawing at <paramref name="drawnScale"/>; an invalid image when it
    /// cannot be read.</summary>
    public static unsafe PictureFile Decode(string path, float drawnScale)
    {
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image)) return new PictureFile(image, 0, 0, 0);
        int width = image.Width, height = image.Height;
        int k = HalvingsFor(drawnScale, width, height);
        // A filtered resize (colour weighted by alpha) straight to the size: smoother than halving k times.
        if (k > 0) RL.ImageResize(&image, Math.Max(1, width >> k), Math.Max(1, height >> k));
        if (DrawnSmaller(drawnScale, k)) RL.ImageMipmaps(&image);
        return new PictureFile(image, width, height, k);
    }

    /// <summary>Reads <paramref name="path"/> again at <paramref name="halvings"/>, with its mipmaps: for a texture
    /// first made to be drawn at its size and then drawn smaller (a shrinking tween). Generating them on the GPU
    /// instead costs the drawing thread a hundred milliseconds the first time under a software rasteriser.</summary>
    public static unsafe PictureFile DecodeWithMipmaps(string path, int halvings)
    {
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image)) return new PictureFile(image, 0, 0, 0);
        int width = image.Width, height = image.Height;
        if (halvings > 0) RL.ImageResize(&image, Math.Max(1, width >> halvings), Math.Max(1, height >> halvings));
        RL.ImageMipmaps(&image);
        return new PictureFile(image, width, height, halvings);
    }

    public bool HasMipmaps => Image.Mipmaps > 1;
}
