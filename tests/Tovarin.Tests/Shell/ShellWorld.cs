using System.Numerics;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Xunit;

namespace Tovarin.Tests.Shell;

/// <summary>A headless world for one shell test, the managers added as the test needs them.</summary>
internal sealed class ShellWorld(bool resources = true, IBackend? backend = null, string? root = null)
    : HeadlessWorld(resources, backend, root)
{
    public void Key(Key key) => World.Input.Inject(new RawInput(false, null, [key]));

    public void Tap(Vector2 at)
    {
        World.Input.Inject(new RawInput(true, at, Array.Empty<Key>()));
        Frame();
        World.Input.Inject(new RawInput(false, at, Array.Empty<Key>()));
        Frame();
    }

}

/// <summary>A folder under the system's temporary folder, removed at the end of the test.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tovarin-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
