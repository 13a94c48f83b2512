namespace Tovarin.Engine.Raylib;

/// <summary>How the window opens: its first size in pixels, its title, the folder holding Fonts/, Texture/ and Sound/,
/// and an optional PNG for the window icon.</summary>
public sealed record WindowOptions(int Width, int Height, string Title, string ResourceRoot, string? IconPath)
{
    /// <summary>Waits for the display's refresh (and caps at 60 frames a second). Benchmarks turn it off.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Whether to open the sound device (a renderer test or benchmark may not want one).</summary>
    public bool OpenAudio { get; init; } = true;
}
