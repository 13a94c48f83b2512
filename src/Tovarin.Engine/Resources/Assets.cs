using System.Numerics;

namespace Tovarin.Engine.Resources;

/// <summary>A picture from the resource store. The backend turns <see cref="Path"/> into a texture when it first draws it.</summary>
public sealed class Sprite
{
    public Sprite(string name, string? path, int width, int height)
    {
        Name = name;
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>Resource name without the kind's folder, e.g. "GameSp/100-card8".</summary>
    public string Name { get; }
    /// <summary>File on disk; null for a sprite made in code (drawn as a plain white rectangle).</summary>
    public string? Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero means stretch the whole picture.</summary>
    public Vector4 Border { get; init; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public bool HasBorder => Border != Vector4.Zero;

    private int _opaque; // 0 not checked yet, 1 opaque, 2 not
    private Task<bool>? _opacityAhead;

    /// <summary>Whether every pixel is opaque (a sprite made in code is plain white). Read from the file once, on the
    /// worker thread of <see cref="ReadOpacityAhead"/> when that was started.</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaque == 0)
            {
                bool opaque = Path == null || (_opacityAhead is { } ahead ? ahead.GetAwaiter().GetResult() : PngAlpha.IsOpaque(Path));
                _opaque = opaque ? 1 : 2;
            }
            return _opaque == 1;
        }
    }

    /// <summary>Starts reading <see cref="IsOpaque"/> on a worker thread: decoding a screen-sized picture takes tens
    /// of milliseconds, which a loading screen's frame should not wait for. Called from the drawing thread only.</summary>
    public void ReadOpacityAhead()
    {
        if (_opaque != 0 || _opacityAhead != null || Path is not { } path) return;
        _opacityAhead = Task.Run(() => PngAlpha.IsOpaque(path));
    }

    /// <summary>A plain white sprite, tinted by the image colour.</summary>
    public static Sprite White { get; } = new("White", null, 4, 4);

    public override string ToString() => Name;
}

public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }
    public override string ToString() => Name;
}

public sealed class AudioClip
{
    public AudioClip(string name, string? path, double length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    /// <summary>The clip's name as the sound list reports it (the file name without folder and extension).</summary>
    public string Name { get; }
    public string? Path { get; }
    /// <summary>Length in seconds (0 when unknown).</summary>
    public double Length { get; }
    public override string ToString() => Name;
}

/// <summary>A font file from the resource store.</summary>
public sealed class FontAsset
{
    public FontAsset(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string Path { get; }
}
