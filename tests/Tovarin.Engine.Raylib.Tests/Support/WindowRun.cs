using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Raylib.Tests.Support;

/// <summary>A real window in this process with a world drawn into it, for one test.</summary>
internal sealed class WindowRun : IDisposable
{
    private readonly string _folder;

    /// <param name="capped">At 60 frames a second as the game runs (frames at rest are then not drawn again).</param>
    public WindowRun(int width = 540, int height = 960, string? resourceRoot = null, bool audio = false, bool capped = false)
    {
        _folder = Directory.CreateTempSubdirectory("tovarin-window-").FullName;
        Log = new Log();
        var options = new WindowOptions(width, height, "2048 TOVARIN", resourceRoot ?? AssetsRoot, null)
        {
            VSync = capped,
            OpenAudio = audio,
        };
        Backend = RaylibBackend.TryCreate(options, Log, out var error)
                  ?? throw new InvalidOperationException($"the window did not open: {error}");
        World = new World(Backend, resources: new ResourceStore(resourceRoot ?? AssetsRoot, Log), log: Log);
        World.Failed += e => throw new InvalidOperationException("a component failed", e);
    }

    /// <summary>The game's resources as copied next to the test assembly.</summary>
    public static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public Log Log { get; }
    public RaylibBackend Backend { get; }
    public World World { get; }

    public string File(string name) => Path.Combine(_folder, name);

    /// <summary>Runs frames as the game's loop does (real frame times).</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) World.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/> of them.</summary>
    public bool FramesUntil(Func<bool> done, int limit = 300)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            Frames();
        }
        return done();
    }

    /// <summary>Draws one frame and reads the canvas back as the `screenshot` command writes it.</summary>
    public Picture Canvas()
    {
        Frames();
        var file = File($"canvas-{World.Clock.Frame}.png");
        Assert.Null(Backend.SaveCanvas(file));
        return Picture.Load(file);
    }

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
