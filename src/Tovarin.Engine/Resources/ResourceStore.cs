using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Resources;

/// <summary>
/// The read-only resource store over a folder: synchronous loads by kind and name without extension.
/// A missing or unreadable resource returns null; nothing here throws on bad content.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".txt", ".json", ""];
    private static readonly string[] ClipExtensions = [".wav", ".ogg"];
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _files = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public ResourceStore(string? root, Log? log = null)
    {
        Root = root;
        _log = log;
    }

    /// <summary>The folder that holds Texture/, Sound/, Config/ and the rest; null for an empty store.</summary>
    public string? Root { get; }

    public void RegisterTemplate(string path, Func<World, Node> build) => _templates[path] = new Template(path, build);

    public IEnumerable<string> TemplateNames => _templates.Keys;

    /// <summary>Loads whatever lies at <paramref name="path"/>: a registered template, a picture, a text or a clip.</summary>
    public object? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_templates.TryGetValue(path, out var template)) return template;
        return (object?)LoadSprite(path) ?? (object?)LoadText(path) ?? LoadClip(path);
    }

    public Template? LoadTemplate(string path) =>
        !string.IsNullOrEmpty(path) && _templates.TryGetValue(path, out var t) ? t : null;

    public Sprite? LoadSprite(string path) => Cached("sprite:" + path, () =>
    {
        var file = FindFile(path, [".png"]);
        if (file == null) return null;
        if (!TryReadPngSize(file, out int w, out int h))
        {
            _log?.Warning($"not a PNG picture: {file}");
            return null;
        }
        return new Sprite(path, file, w, h) { Border = ReadBorder(file) };
    });

    /// <summary>Names of the pictures in <paramref name="folder"/> (not below it), as <see cref="LoadSprite"/> takes
    /// them, in name order; none when the folder does not exist.</summary>
    public IReadOnlyList<string> SpriteNames(string folder) => Names(folder, [".png"]);

    /// <summary>Names of the sounds in <paramref name="folder"/>, as <see cref="LoadClip"/> takes them, in name order.</summary>
    public IReadOnlyList<string> ClipNames(string folder) => Names(folder, ClipExtensions);

    private IReadOnlyList<string> Names(string folder, string[] extensions)
    {
        if (Root == null || folder.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(folder)) return [];
        var dir = System.IO.Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir)
            .Where(f => extensions.Contains(System.IO.Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Select(f => folder.TrimEnd('/') + "/" + System.IO.Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
    }

    public TextAsset? LoadText(string path) => Cached("text:" + path, () =>
    {
        var file = FindFile(path, TextExtensions);
        if (file == null) return null;
        try
        {
            return new TextAsset(path, File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"cannot read {file}: {e.Message}");
            return null;
        }
    });

    public AudioClip? LoadClip(string path) => Cached("clip:" + path, () =>
    {
        var file = FindFile(path, ClipExtensions);
        if (file == null) return null;
        return new AudioClip(System.IO.Path.GetFileName(path), file, WavLength(file));
    });

    public FontAsset? LoadFont(string path) => Cached("font:" + path, () =>
    {
        var file = FindFile(path, [".ttf", ".otf"]);
        return file == null ? null : new FontAsset(path, file);
    });

    private T? Cached<T>(string key, Func<T?> load) where T : class
    {
        if (string.IsNullOrEmpty(key) || key.EndsWith(':')) return null;
        if (_files.TryGetValue(key, out var hit)) return hit as T;
        var loaded = load();
        _files[key] = loaded;
        return loaded;
    }

    private string? FindFile(string path, string[] extensions)
    {
        if (Root == null || path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path)) return null;
        foreach (var ext in extensions)
        {
            var file = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    private static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var stream = File.OpenRead(file);
            if (stream.Read(head) < 24) return false;
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Nine-slice borders live beside the picture in "NAME.border": "left bottom right top" in pixels.</summary>
    private static Vector4 ReadBorder(string pngFile)
    {
        var file = System.IO.Path.ChangeExtension(pngFile, ".border");
        if (!File.Exists(file)) return Vector4.Zero;
        string[] parts;
        try
        {
            parts = File.ReadAllText(file).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Vector4.Zero;
        }
        if (parts.Length != 4) return Vector4.Zero;
        var v = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return Vector4.Zero;
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    // Chunk ids are four raw bytes; reading them as text could swallow more than four.
    private static string Tag(BinaryReader reader) => System.Text.Encoding.ASCII.GetString(reader.ReadBytes(4));

    /// <summary>Length of a PCM WAV file in seconds, from its header; 0 when it cannot be read.</summary>
    public static double WavLength(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var reader = new BinaryReader(stream);
            if (Tag(reader) != "RIFF") return 0;
            reader.ReadInt32();
            if (Tag(reader) != "WAVE") return 0;
            int byteRate = 0;
            while (stream.Position + 8 <= stream.Length)
            {
                var id = Tag(reader);
                int size = reader.ReadInt32();
                // A damaged size would send the reader back over the same chunk forever.
                if (size < 0 || (id == "fmt " && size < 16)) return 0;
                if (id == "fmt ")
                {
                    reader.ReadInt16(); reader.ReadInt16(); reader.ReadInt32();
                    byteRate = reader.ReadInt32();
                    stream.Position += size - 12;
                }
                else if (id == "data")
                {
                    return byteRate > 0 ? (double)size / byteRate : 0;
                }
                else
                {
                    stream.Position += size + (size & 1);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return 0;
    }
}

/// <summary>A named factory that builds a fresh node tree each time it is made.</summary>
public sealed class Template
{
    private readonly Func<World, Node> _build;

    public Template(string name, Func<World, Node> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public Node Build(World world) => _build(world);

    public override string ToString() => Name;
}
