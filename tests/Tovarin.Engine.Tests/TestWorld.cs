using System.Numerics;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Tests;

/// <summary>A headless world for one test. Any exception a hook, task or callback throws fails the test at
/// <see cref="Dispose"/> unless the test expects failures.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(ResourceStore? resources = null, long seed = 1, bool draws = false)
    {
        Backend = new HeadlessBackend { Draws = draws };
        World = new World(Backend, resources: resources, seed: seed);
        World.Failed += e => Failures.Add(e);
    }

    public World World { get; }
    public HeadlessBackend Backend { get; }
    public List<Exception> Failures { get; } = new();
    public bool ExpectFailures { get; set; }

    /// <summary>What recorders and callbacks wrote, in order.</summary>
    public List<string> Log { get; } = new();

    public void Frame() => World.RunFrame(World.HeadlessFrameSeconds);

    public void Frames(int n) => World.StepFrames(n);

    public void Step(double seconds) => World.Step(seconds);

    /// <summary>Runs frames of uneven length (real seconds each).</summary>
    public void Slices(params float[] seconds)
    {
        foreach (var s in seconds) World.RunFrame(s);
    }

    public void Press(Vector2 at) => World.Input.Inject(new RawInput(true, at, Array.Empty<Key>()));
    public void Release(Vector2 at) => World.Input.Inject(new RawInput(false, at, Array.Empty<Key>()));

    /// <summary>Presses at <paramref name="down"/> for one frame and releases at <paramref name="up"/> the next.</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        Press(down);
        Frame();
        Release(up ?? down);
        Frame();
    }

    public List<string> Take()
    {
        var copy = Log.ToList();
        Log.Clear();
        return copy;
    }

    public Recorder Record(Node node, string name) => node.AddComponent(new Recorder(Log, name));

    public void Dispose()
    {
        World.Dispose();
        if (!ExpectFailures && Failures.Count > 0) throw new AggregateException("engine reported failures", Failures);
    }
}

/// <summary>Writes "name:hook" for each lifecycle hook and overlap event it receives.</summary>
internal class Recorder : Component, IStepsEachFrame
{
    private readonly List<string> _log;

    public Recorder(List<string> log, string name)
    {
        _log = log;
        Name = name;
    }

    public string Name { get; }
    public Action? Updated { get; set; }
    public Action? Created { get; set; }
    public Action? EnabledHook { get; set; }
    public bool RecordUpdates { get; set; } = true;

    private void Write(string hook) => _log.Add(Name + ":" + hook);

    protected internal override void OnCreated()
    {
        Write("created");
        Created?.Invoke();
    }

    protected internal override void OnEnabled()
    {
        Write("enabled");
        EnabledHook?.Invoke();
    }

    protected internal override void OnDisabled() => Write("disabled");
    protected internal override void OnFirstFrame() => Write("first");

    protected internal override void OnUpdate()
    {
        if (RecordUpdates) Write("update");
        Updated?.Invoke();
    }

    protected internal override void OnDestroyed() => Write("destroyed");
    protected internal override void OnOverlapBegan(Node other) => Write("began " + other.Name);
    protected internal override void OnOverlapEnded(Node other) => Write("ended " + other.Name);
}
