using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Platform.GamesService;
using Tovarin.Services;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Tests;

/// <summary>
/// A headless world for one test, over the built game's resources unless told otherwise. The game's managers live in
/// the world's registry and are found through the current world of the test's thread, so tests run side by side;
/// every exception a hook, task or tween threw fails the test at Dispose.
/// </summary>
internal abstract class HeadlessWorld : IDisposable
{
    public static string ResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    protected HeadlessWorld(bool resources = true, IBackend? backend = null, string? root = null, SettingsStore? settings = null,
        long seed = 1)
    {
        Statics.ClearAll();
        Log = new Log();
        Resources = new ResourceStore(root ?? (resources ? ResourceRoot : null), Log);
        World = new World(backend ?? new HeadlessBackend(), settings ?? new SettingsStore(), Resources, seed, Log);
        // As a headless run: the games service's disk answers land at fixed frames, however fast the disk is.
        World.Outside.Lockstep = true;
        World.Failed += e => Failures.Add(e);
    }

    public World World { get; }
    public Log Log { get; }
    public ResourceStore Resources { get; }
    public SettingsStore Settings => World.Settings;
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

    public void Frame()
    {
        // A test may hold two worlds (a restart): the managers looked up below are this one's.
        World.MakeCurrent();
        World.RunFrame(World.HeadlessFrameSeconds);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(double s) => Frames((int)Math.Ceiling(s / World.HeadlessFrameSeconds - 1e-6));

    public IEnumerable<string> Lines(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.Text);

    public List<string> AllLines => Log.Entries.Select(e => e.Text).ToList();

    public List<string> Sounds => World.Audio.Played.Select(p => p.Name).ToList();

    /// <summary>Runs after the world is gone and the statics are cleared, before failures are reported.</summary>
    protected virtual void CleanUp()
    {
    }

    public void Dispose()
    {
        World.Dispose();
        Statics.ClearAll();
        CleanUp();
        if (Failures.Count > 0) throw new AggregateException("the world reported failures", Failures);
    }
}
