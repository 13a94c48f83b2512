namespace Tovarin.Engine.Raylib;

/// <summary>How the window opens: its first size in pixels, its title, the folder holding Fonts/, Texture/ and Sound/,
/// and an optional PNG for the window icon.</summary>
public sealed record WindowOptions(int Width, int Height, string Title, string ResourceRoot, string? IconPath);
