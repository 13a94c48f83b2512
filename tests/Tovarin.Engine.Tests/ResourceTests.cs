/*
 * Checks ResourceStore against a real folder on disk. The constructor fills a temporary root with
 * good and damaged pictures, texts and sounds, then opens the store on it, so the samples must be
 * written before the store is made. The tests load by name without extension and look at the
 * object, at null, or at the warnings in the shared log. xUnit builds a new instance for each
 * test, so no cache or log carries over, and Dispose removes the folder afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;

namespace Tovarin.Engine.Tests;

public sealed class ResourceTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so tests running at the same time cannot
    /// disturb each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tovarin-res-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly ResourceStore _store;

    public ResourceTests()
    {
        Write("Texture/UI/btn.png", Png(6, 4));
        // Goes around Write, so it relies on the line before having created Texture/UI.
        File.WriteAllText(Full("Texture/UI/btn.border"), "2 1 2 1");
        Write("Texture/Bad.png", Encoding.ASCII.GetBytes("not a picture at all, just text"));
        Write("Config/level.txt", Encoding.UTF8.GetBytes("10,20,30"));
        Write("Config/paths.json", Encoding.UTF8.GetBytes("{\"a\":1}"));
        // At 8000 samples a second and one byte a sample, 4000 bytes last 0.5 seconds, which the
        // clip test expects.
        Write("Sound/btnClick.wav", Wav(sampleRate: 8000, dataBytes: 4000));
        // A chunk with a negative size must not send the reader round in circles.
        var broken = Wav(8000, 100);
        // Offset 16 is the size field of the "fmt " chunk: "RIFF", the file size, "WAVE" and the
        // chunk's name take four bytes each before it.
        BinaryPrimitives.WriteInt32LittleEndian(broken.AsSpan(16), -8);
        Write("Sound/broken.wav", broken);
        Write("Sound/short.wav", Encoding.ASCII.GetBytes("RIFF"));
        _store = new ResourceStore(_root, _log);
    }

    public void Dispose()
    {
        // Cleanup is best effort: a file still in use leaves the folder behind instead of failing
        // a test that passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Full(string rel) => Path.Combine(_root, rel);

    private void Write(string rel, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Full(rel))!);
        File.WriteAllBytes(Full(rel), bytes);
    }

    [Fact]
    public void Loads_each_kind_by_name_without_extension()
    {
        var sprite = _store.LoadSprite("Texture/UI/btn")!;
        Assert.Equal((6, 4), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector4(2, 1, 2, 1), sprite.Border);
        Assert.Equal("Texture/UI/btn", sprite.Name);
        // A second load must return the same object, not an equal copy, so callers share one
        // sprite.
        Assert.Same(sprite, _store.LoadSprite("Texture/UI/btn"));

        Assert.Equal("10,20,30", _store.LoadText("Config/level")!.Text);
        Assert.Equal("{\"a\":1}", _store.LoadText("Config/paths")!.Text);

        var clip = _store.LoadClip("Sound/btnClick")!;
        Assert.Equal("btnClick", clip.Name);
        Assert.Equal(0.5, clip.Length, 6);

        Assert.IsType<Sprite>(_store.Load("Texture/UI/btn"));
        Assert.IsType<TextAsset>(_store.Load("Config/level"));
        Assert.IsType<AudioClip>(_store.Load("Sound/btnClick"));
    }

    [Theory]
    [InlineData("Texture/UI/missing")]
    [InlineData("Texture/Bad")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("Texture/UI")]
    public void Missing_or_unusable_things_come_back_null_without_throwing(string path)
    {
        // Each loader gets each path. "Texture/UI" exists but is a folder, "Texture/Bad" exists
        // but does not decode, and the rooted and ".." paths point outside the store's root.
        Assert.Null(_store.LoadSprite(path));
        Assert.Null(_store.LoadText(path));
        Assert.Null(_store.LoadClip(path));
        Assert.Null(_store.LoadFont(path));
        Assert.Null(_store.LoadTemplate(path));
        Assert.Null(_store.Load(path));
    }

    [Fact]
    public void A_broken_picture_is_logged_and_broken_clips_have_no_length()
    {
        Assert.Null(_store.LoadSprite("Texture/Bad"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Bad.png"));
        // Unlike the broken picture, a broken sound still gives a clip object, so callers get a
        // length of 0 and not null.
        Assert.Equal(0, _store.LoadClip("Sound/broken")!.Length);
        Assert.Equal(0, _store.LoadClip("Sound/short")!.Length);
    }

    [Fact]
    public void A_store_without_a_folder_has_only_its_templates()
    {
        var store = new ResourceStore(null);
        Assert.Null(store.LoadSprite("Texture/UI/btn"));
        // Registered templates live in memory, so they are found by name even when the root is
        // null.
        store.RegisterTemplate("Prefab/X", w => new Scene.Node(w, "X"));
        Assert.NotNull(store.Load("Prefab/X"));
        Assert.Equal(["Prefab/X"], store.TemplateNames);
    }

    private static byte[] Wav(int sampleRate, int dataBytes)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first eight bytes: 4 for "WAVE", 24 for the format chunk
        // and 8 for the data chunk's header make 36, plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate); // byte rate: mono, 8 bits
        w.Write((short)1);
        w.Write((short)8);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        return ms.ToArray();
    }

    /// <summary>A real (grey) PNG of the given size.</summary>
    internal static byte[] Png(int width, int height) => Picture.Filled(width, height, "#808080").ToPng();
}
