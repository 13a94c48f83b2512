using System.Numerics;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Shell;

/// <summary>Tests that build worlds with the game's managers share their statics, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldStatics
{
    public const string Name = "World statics";
}

/// <summary>A headless world for one shell test; every exception a hook or task throws fails the test at Dispose.</summary>
internal sealed class ShellWorld : IDisposable
{
    public static string ResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public ShellWorld(bool resources = true, IBackend? backend = null, string? root = null)
    {
        Statics.ClearAll();
        Log = new Log();
        Resources = new ResourceStore(root ?? (resources ? ResourceRoot : null), Log);
        World = new World(backend ?? new HeadlessBackend(), resources: Resources, log: Log);
        World.Failed += e => Failures.Add(e);
    }

    public World World { get; }
    public Log Log { get; }
    public ResourceStore Resources { get; }
    public List<Exception> Failures { get; } = new();

    /// <summary>A root carrying the loader, the sound manager and the view manager, as the application node does.</summary>
    public Node AddManagers()
    {
        var app = new Node(World, "App");
        app.AddComponent<ResManager>();
        app.AddComponent<SoundManager>();
        app.AddComponent<ViewManager>();
        World.AddRoot(app);
        return app;
    }

    public void Frame() => World.RunFrame(World.HeadlessFrameSeconds);

    public void Frames(int n) => World.StepFrames(n);

    public void Key(Key key) => World.Input.Inject(new RawInput(false, null, [key]));

    public void Tap(Vector2 at)
    {
        World.Input.Inject(new RawInput(true, at, Array.Empty<Key>()));
        Frame();
        World.Input.Inject(new RawInput(false, at, Array.Empty<Key>()));
        Frame();
    }

    public IEnumerable<string> Lines(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.Text);

    public IEnumerable<string> AllLines => Log.Entries.Select(e => e.Text);

    public List<string> Sounds => World.Audio.Played.Select(p => p.Name).ToList();

    public void Dispose()
    {
        World.Dispose();
        Statics.ClearAll();
        if (Failures.Count > 0) throw new AggregateException("the world reported failures", Failures);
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
