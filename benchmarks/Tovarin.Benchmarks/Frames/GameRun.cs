using System.Diagnostics;
using System.Numerics;
using Tovarin.Engine.Input;
using Tovarin.Automation;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Scenes;
using Tovarin.Shell;

namespace Tovarin.Benchmarks.Frames;

/// <summary>The real game in this process on a given backend, driven by script text as the command line would
/// drive it, its data (settings, games service) in a folder of its own. Adverts find no fill (an interstitial would take the board's input) and the guide is marked seen.</summary>
internal sealed class GameRun : IDisposable
{
    public readonly World World;
    public readonly Log Log = new();
    private readonly string _data;

    public GameRun(IBackend backend, bool headless, params (string Key, int Value)[] settings)
        : this(backend, headless, lockstep: headless, settings)
    {
    }

    /// <param name="lockstep">The workers' answers at fixed frames, the frame waiting for them, as the program runs
    /// headless; without it they come when the disk is done, as in a window.</param>
    public GameRun(IBackend backend, bool headless, bool lockstep, params (string Key, int Value)[] settings)
    {
        Statics.ClearAll();
        _data = Directory.CreateTempSubdirectory("tovarin-frames-").FullName;
        // The settings file as the program keeps it, so that its writes cost what they cost a player.
        var store = SettingsStore.Open(Path.Combine(_data, "settings.json"), Log);
        store.SetInt("isFirst", 1);
        foreach (var (key, value) in settings) store.SetInt(key, value);
        var root = Path.Combine(AppContext.BaseDirectory, "Resources");
        World = new World(backend, store, new ResourceStore(root, Log), seed: 7, log: Log);
        World.Outside.Lockstep = lockstep;
        Startup.Install(World, new GameOptions
        {
            DataDir = _data, CacheDir = Path.Combine(_data, "cache"), Headless = headless, Seed = 7, Ads = AdsMode.NoFill,
            Dev = true,
        });
    }

    /// <summary>Runs <paramref name="script"/> to its end; <paramref name="frame"/> gets each frame's wall time (ms).</summary>
    public void Play(string script, Action<double>? frame = null)
    {
        var runner = new ScriptRunner(Script.Parse(script), World, headless: !World.Backend.Draws, skipLeadingSets: false);
        World.Input.ScriptOwnsPointer = true;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            runner.BeforeFrame();
            if (runner.Finished || World.QuitRequested) break;
            var start = clock.Elapsed;
            float dt = World.Backend.BeginFrame();
            World.RunFrame(dt);
            runner.AfterFrame(dt);
            frame?.Invoke((clock.Elapsed - start).TotalMilliseconds);
        }
    }

    /// <summary>Frames until <paramref name="done"/> holds (at most <paramref name="limit"/>).</summary>
    public void RunUntil(Func<bool> done, int limit = 3000)
    {
        for (int i = 0; i < limit && !done(); i++) World.RunFrame(World.Backend.BeginFrame());
        if (!done()) throw new InvalidOperationException("the game did not get where the benchmark expected");
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="moves"/>
    /// frames and releases there, as a script's drag; <paramref name="frame"/> runs each frame.</summary>
    public static void Gesture(World world, Vector2 from, Vector2 to, int moves, Action frame)
    {
        world.Input.Inject(new RawInput(true, from, Array.Empty<Key>()));
        frame();
        for (int i = 1; i <= moves; i++)
        {
            world.Input.Inject(new RawInput(true, Vector2.Lerp(from, to, i / (float)moves), Array.Empty<Key>()));
            frame();
        }
        world.Input.Inject(new RawInput(false, to, Array.Empty<Key>()));
        frame();
    }

    public bool Active(string path) => World.Find(path) is { ActiveInHierarchy: true };

    public void Dispose()
    {
        World.Dispose();
        Statics.ClearAll();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(p * sorted.Count))];
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
