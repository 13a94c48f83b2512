using TaskScheduler = Tovarin.Engine.Tasks.TaskScheduler;
using System.Numerics;
using Tovarin.Engine.Audio;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Overlap;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Time;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Scene;

/// <summary>
/// Everything a running game has: the scene tree, time, input, tasks, tweens, overlaps, settings, resources,
/// audio and the backend. <see cref="RunFrame(float)"/> is the one place that says what a frame is, step by step.
/// </summary>
public sealed class World : IDisposable
{
    public static readonly Vector2 CanvasSize = new(720, 1280);
    public const float HeadlessFrameSeconds = 1f / 60f;

    private readonly List<Component> _components = new();
    // Only the components that have a first-frame, every-frame or fixed step of their own (they say so with
    // IStepsEachFrame): most (images, texts) have none, and walking them twice a frame would be the biggest cost of a frame.
    private readonly List<Component> _stepping = new();
    private readonly List<Node> _sceneRoots = new();
    private readonly List<Node> _survivingRoots = new();
    // Nodes to destroy (or, when Keep, to deactivate) once the game time reaches At.
    private readonly List<(Node Node, double At, bool Keep)> _pendingDestroys = new();
    private long _nextNodeId;
    private long _nextComponentOrder;
    private double _fixedAccumulator;
    private bool _componentsDirty;
    internal readonly List<Ui.GridLayout> Grids = new();

    public World(IBackend? backend = null, SettingsStore? settings = null, ResourceStore? resources = null, long seed = 1,
        Log? log = null)
    {
        Clock = new GameClock();
        Log = log ?? new Log();
        Log.FrameSource = () => Clock.Frame;
        Backend = backend ?? new HeadlessBackend();
        Settings = settings ?? new SettingsStore();
        Resources = resources ?? new ResourceStore(null, Log);
        Random = new GameRandom(seed);
        Input = new InputState();
        Tasks = new TaskScheduler(this);
        Tweens = new Tweener(this);
        Overlaps = new OverlapSystem(this);
        Pointer = new PointerDispatcher(this);
        Focus = new FocusNavigator(this);
        Audio = new AudioPlayer(this, Backend.Audio);
        Scenes = new SceneManager(this);
        Renderer = new RenderListBuilder(this);
        MakeCurrent();
    }

    // Flows with the code that runs the world, across awaits too, and not to code that runs another world.
    private static readonly AsyncLocal<World?> CurrentWorld = new();

    /// <summary>The world whose frame this code runs, or the one it made last: where code that has no world at hand
    /// (a manager's static accessor) finds its world. Null once that world is disposed.</summary>
    public static World? Current => CurrentWorld.Value is { _disposed: false } w ? w : null;

    /// <summary>Makes this world the <see cref="Current"/> one of the code that calls (done by each frame and on creation).</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(CurrentWorld.Value, this)) CurrentWorld.Value = this;
    }

    /// <summary>The objects kept for the code running in this world (see <see cref="WorldRegistry"/>).</summary>
    public WorldRegistry Registry { get; } = new();

    private bool _disposed;

    public GameClock Clock { get; }
    public Log Log { get; }
    public IBackend Backend { get; }
    public SettingsStore Settings { get; }
    public ResourceStore Resources { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public TaskScheduler Tasks { get; }
    public Tweener Tweens { get; }
    public OverlapSystem Overlaps { get; }
    public PointerDispatcher Pointer { get; }
    /// <summary>Keyboard focus over the buttons in front.</summary>
    public FocusNavigator Focus { get; }
    public AudioPlayer Audio { get; }
    public SceneManager Scenes { get; }
    public RenderListBuilder Renderer { get; }
    /// <summary>Answers from outside the frame loop, which recordings keep and replays hand back.</summary>
    public Replay.OutsideAnswers Outside { get; } = new();

    /// <summary>Set by the game (or a window close) to end the run after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Roots of the current scene, then the roots that survive scene switches.</summary>
    public ListView<Node> SceneRoots => new(_sceneRoots);
    public ListView<Node> SurvivingRoots => new(_survivingRoots);

    public RootList AllRoots => new(_sceneRoots, _survivingRoots);

    internal long NextNodeId() => ++_nextNodeId;

    // ---- roots -------------------------------------------------------------------------------------------

    /// <summary>Adds a root node to the current scene; its subtree becomes live (hooks run).</summary>
    public Node AddRoot(Node node)
    {
        if (node.IsDestroyed) return node;
        if (node.Parent != null) node.SetParent(null, keepWorldPosition: true);
        if (node.IsAttached) return node;
        bool was = node.ActiveInHierarchy;
        _sceneRoots.Add(node);
        node.SetAttached(true);
        RefreshActivation(node, was);
        return node;
    }

    public Node CreateRoot(string name) => AddRoot(new Node(this, name));

    /// <summary>Makes a live node that just left its parent a root of the current scene.</summary>
    internal void AddRootEntry(Node node)
    {
        _sceneRoots.Add(node);
        node.SetAttached(true);
    }

    internal void RemoveRoot(Node node)
    {
        _sceneRoots.Remove(node);
        _survivingRoots.Remove(node);
        // Under another node it shares that node's fate; as a root again it has to be marked again.
        node.SurvivesSceneSwitch = false;
        node.SetAttached(false);
    }

    internal int RootIndex(Node node)
    {
        int i = _sceneRoots.IndexOf(node);
        return i >= 0 ? i : _survivingRoots.IndexOf(node);
    }

    internal void MarkSurviving(Node root)
    {
        if (root.SurvivesSceneSwitch) return;
        if (!root.IsAttached) AddRoot(root);
        _sceneRoots.Remove(root);
        _survivingRoots.Add(root);
        root.SurvivesSceneSwitch = true;
    }

    /// <summary>Finds a node by path from a root of the current scene, else of the surviving roots
    /// ("Canvas/GameView/UIView"). Inactive nodes are found too.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var span = path.AsSpan();
        int slash = span.IndexOf('/');
        var rootName = slash < 0 ? span : span[..slash];
        var rest = slash < 0 ? default : span[(slash + 1)..];
        return FindFrom(_sceneRoots, rootName, rest) ?? FindFrom(_survivingRoots, rootName, rest);
    }

    private static Node? FindFrom(List<Node> roots, ReadOnlySpan<char> rootName, ReadOnlySpan<char> rest)
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed || !rootName.SequenceEqual(root.Name)) continue;
            var hit = rest.Length == 0 ? root : root.Find(rest);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The first active node of this name anywhere in the tree.</summary>
    public Node? FindActive(string name)
    {
        foreach (var root in _sceneRoots)
            if (FindActive(root, name) is { } hit) return hit;
        foreach (var root in _survivingRoots)
            if (FindActive(root, name) is { } hit) return hit;
        return null;
    }

    private static Node? FindActive(Node node, string name)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Name == name) return node;
        foreach (var c in node.Children)
        {
            var hit = FindActive(c, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Makes a fresh node tree from the template registered at <paramref name="path"/>, under
    /// <paramref name="parent"/> (or as a scene root). Null when there is no such template.</summary>
    public Node? Make(string path, Node? parent = null) => Resources.LoadTemplate(path) is { } t ? Make(t, parent) : null;

    public Node Make(Template template, Node? parent = null)
    {
        var node = template.Build(this);
        if (parent != null) node.SetParent(parent, keepWorldPosition: false);
        else AddRoot(node);
        return node;
    }

    // ---- components and activation -------------------------------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        c.CreationOrder = ++_nextComponentOrder;
        c.IsLive = true;
        _components.Add(c);
        if (c is IStepsEachFrame) _stepping.Add(c);
        if (c.Node.ActiveInHierarchy)
        {
            Create(c);
            Enable(c);
        }
    }

    // OnEnabled and OnDisabled come in pairs: the flag says which one the component had last.
    private void Enable(Component c)
    {
        if (c.HadEnabled || c.IsDestroyed || !c.IsCreated || !c.Enabled || !c.Node.ActiveInHierarchy) return;
        c.HadEnabled = true;
        Call(c, Hook.Enabled);
    }

    internal void Disable(Component c)
    {
        if (!c.HadEnabled) return;
        c.HadEnabled = false;
        Call(c, Hook.Disabled, ignoreDestroyed: true);
    }

    internal void EnabledChanged(Component c)
    {
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    private void Create(Component c)
    {
        if (c.IsCreated) return;
        c.IsCreated = true;
        Call(c, Hook.Created);
    }

    /// <summary>Recomputes activity below <paramref name="node"/> after a change and runs the hooks.</summary>
    internal void RefreshActivation(Node node, bool wasActive)
    {
        bool now = node.ComputeActiveInHierarchy();
        if (now == wasActive && now == node.ActiveInHierarchy) return;
        if (now) Activate(node);
        else Deactivate(node);
    }

    // The whole subtree changes state first, then the hooks run node by node from the top: a hook sees the
    // hierarchy as it now is (a parent's OnEnabled finds its active children). A hook may change activity again;
    // nodes whose state has flipped back by their turn are skipped.
    private void Activate(Node node)
    {
        if (node.ActiveInHierarchy || !node.ComputeActiveInHierarchy()) return;
        var nodes = RentNodes();
        MarkActive(node, nodes);
        var comps = RentComponents();
        foreach (var n in nodes)
        {
            if (!n.ActiveInHierarchy) continue;
            comps.Clear();
            comps.AddRange(n.Components.Items);
            // Create every component of the node before any is enabled, as a template expects.
            foreach (var c in comps)
                if (!c.IsDestroyed && n.ActiveInHierarchy) Create(c);
            foreach (var c in comps)
                if (n.ActiveInHierarchy) Enable(c);
        }
        Return(nodes, comps);
    }

    private static void MarkActive(Node node, List<Node> nodes)
    {
        if (node.ActiveInHierarchy || !node.ComputeActiveInHierarchy()) return;
        node.SetActiveInHierarchy(true);
        nodes.Add(node);
        foreach (var child in node.Children) MarkActive(child, nodes);
    }

    private void Deactivate(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var nodes = RentNodes();
        MarkInactive(node, nodes);
        var comps = RentComponents();
        foreach (var n in nodes)
        {
            if (n.ActiveInHierarchy) continue;
            Tasks.StopAllOn(n);
            Pointer.NodeGone(n);
            comps.Clear();
            comps.AddRange(n.Components.Items);
            foreach (var c in comps)
                if (!n.ActiveInHierarchy) Disable(c);
        }
        Return(nodes, comps);
    }

    private static void MarkInactive(Node node, List<Node> nodes)
    {
        if (!node.ActiveInHierarchy) return;
        node.SetActiveInHierarchy(false);
        nodes.Add(node);
        foreach (var child in node.Children) MarkInactive(child, nodes);
    }

    // Hooks can start activations of their own, so the scratch lists are pooled rather than shared.
    private readonly Stack<List<Node>> _nodeLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private List<Node> RentNodes() => _nodeLists.Count > 0 ? _nodeLists.Pop() : new List<Node>();
    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();

    private void Return(List<Node> nodes, List<Component> comps)
    {
        nodes.Clear();
        comps.Clear();
        _nodeLists.Push(nodes);
        _componentLists.Push(comps);
    }

    internal void DestroyNode(Node node, bool wasActive)
    {
        if (wasActive) Deactivate(node);
        DestroySubtree(node);
    }

    // What a destroy goes through, copied first (hooks may change the tree): a destroy inside a hook copies behind
    // and takes its part away again, so the lists are reused instead of a copy made for every node.
    private readonly List<Component> _finishing = new();
    private readonly List<Node> _destroying = new();

    private void DestroySubtree(Node node)
    {
        node.MarkDestroyed();
        Tasks.StopAllOn(node);
        int first = _finishing.Count;
        _finishing.AddRange(node.Components.Items);
        int end = _finishing.Count;
        for (int i = first; i < end; i++) FinishComponent(_finishing[i]);
        _finishing.RemoveRange(first, end - first);
        first = _destroying.Count;
        _destroying.AddRange(node.Children.Items);
        end = _destroying.Count;
        for (int i = first; i < end; i++) DestroySubtree(_destroying[i]);
        _destroying.RemoveRange(first, end - first);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        FinishComponent(c);
        c.Node.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Tasks.StopAll(c);
        bool created = c.IsCreated;
        c.IsDestroyed = true;
        c.IsLive = false;
        _componentsDirty = true;
        if (created) Call(c, Hook.Destroyed, ignoreDestroyed: true);
    }

    internal void DestroyLater(Node node, float seconds, bool keep = false) =>
        _pendingDestroys.Add((node, Clock.Time + Math.Max(0, seconds), keep));

    /// <summary>Runs one hook, logging (never raising) a failure so that one broken component does not stop the game.</summary>
    internal void Call(Component c, Hook hook, bool ignoreDestroyed = false)
    {
        if (c.IsDestroyed && !ignoreDestroyed) return;
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.FirstFrame: c.OnFirstFrame(); break;
                case Hook.Update: c.OnUpdate(); break;
                case Hook.FixedUpdate: c.OnFixedUpdate(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            ReportFailure(c, hook.ToString(), e);
        }
    }

    internal void Guard(Component owner, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportFailure(owner, what, e);
        }
    }

    /// <summary>Raised for every exception a hook, task or callback threw (tests turn it into a failure).</summary>
    public event Action<Exception>? Failed;

    internal void ReportFailure(Component? c, string what, Exception e)
    {
        Log.Error($"{c?.GetType().Name ?? "engine"} {what} failed: {e.GetType().Name}: {e.Message}");
        Failed?.Invoke(e);
    }

    // ---- preloading ---------------------------------------------------------------------------------------

    /// <summary>Makes a picture ready to draw before its first frame (a loading screen calls this a few times a
    /// frame): the backend loads it, and a picture as large as the canvas, which may cover it, has its alpha read
    /// on a worker thread. Nothing happens without drawing.</summary>
    public void Preload(Sprite sprite)
    {
        if (!Backend.Draws) return;
        if (sprite.Width >= CanvasSize.X && sprite.Height >= CanvasSize.Y) sprite.ReadOpacityAhead();
        Backend.Preload(sprite);
    }

    /// <summary>Reads a sound before its first play (nothing happens without drawing: a headless run plays silently).</summary>
    public void Preload(AudioClip clip)
    {
        if (Backend.Draws) Backend.Audio.Preload(clip);
    }

        // ---- the frame ---------------------------------------------------------------------------------------

    /// <summary>Advances the world by whole headless frames covering <paramref name="seconds"/> of real time.</summary>
    public void Step(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / HeadlessFrameSeconds - 1e-6);
        for (int i = 0; i < frames; i++) RunFrame(HeadlessFrameSeconds);
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame(HeadlessFrameSeconds);
    }

    /// <summary>The next frame of a running game: the backend's frame start says how much real time has passed
    /// since the last one (headless: 1/60 s). Returns those seconds.</summary>
    public float RunFrame()
    {
        float seconds = Backend.BeginFrame();
        RunFrame(seconds);
        return seconds;
    }

    /// <summary>
    /// One frame of <paramref name="realSeconds"/> real time (clamped to 0.1 s), in this order:
    /// <list type="number">
    /// <item>the clock advances;</item>
    /// <item>a pending scene switch or a finished scene load activates;</item>
    /// <item>nodes whose delayed destroy is due are destroyed;</item>
    /// <item>the backend's input is read, layout runs, pointer events go out and the keyboard focus moves;</item>
    /// <item>fixed steps, 0.02 s of game time each (at most 8 a frame);</item>
    /// <item>overlap events;</item>
    /// <item>every-frame steps in creation order (first-frame hooks just before a component's first step);</item>
    /// <item>timed tasks and repeating timers;</item>
    /// <item>tweens;</item>
    /// <item>audio (music fades, finished one-shots);</item>
    /// <item>layout again, and the draw list goes to the backend (when it draws);</item>
    /// <item>end-of-frame tasks;</item>
    /// <item>the backend ends the frame (window captures, present) and a window close asks to quit;</item>
    /// <item>settings are handed to storage;</item>
    /// <item>destroyed components leave the world's lists.</item>
    /// </list>
    /// </summary>
    public void RunFrame(float realSeconds)
    {
        MakeCurrent();
        Clock.Advance(realSeconds);
        Scenes.BeginFrame();
        RunDestroys();

        Input.BeginFrame(Backend.PollInput());
        Ui.GridLayout.LayoutAll(this);
        Pointer.Dispatch();
        Focus.Step();
        Backend.SetPointerShape(Pointer.Hovered is { ShowsHand: true } ? PointerShape.Hand : PointerShape.Arrow);

        _fixedAccumulator += Clock.DeltaTime;
        int fixedSteps = 0;
        while (_fixedAccumulator >= GameClock.FixedStepSeconds - 1e-7 && fixedSteps < 8)
        {
            _fixedAccumulator -= GameClock.FixedStepSeconds;
            fixedSteps++;
            RunComponents(Hook.FixedUpdate);
        }
        if (fixedSteps == 8) _fixedAccumulator = 0;

        Overlaps.Step();
        RunComponents(Hook.Update);
        Tasks.RunDue();
        Tweens.Step(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Audio.Update();

        Ui.GridLayout.LayoutAll(this);
        if (Backend.Draws) Backend.Draw(Renderer.Build(Input.Came));
        Tasks.RunEndOfFrame();
        Backend.EndFrame();
        if (Backend.CloseRequested) Quit();
        Settings.EndFrame(Outside.Lockstep);
        CompactComponents();
    }

    private void RunComponents(Hook hook)
    {
        int count = _stepping.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _stepping[i];
            if (!c.IsLive || !c.Enabled || !c.IsCreated || !c.Node.ActiveInHierarchy) continue;
            if (hook == Hook.Update && !c.IsStarted)
            {
                c.IsStarted = true;
                Call(c, Hook.FirstFrame);
                if (!c.IsLive || !c.Enabled || !c.Node.ActiveInHierarchy) continue;
            }
            else if (hook == Hook.FixedUpdate && !c.IsStarted)
            {
                continue;
            }
            Call(c, hook);
        }
    }

    private void RunDestroys()
    {
        if (_pendingDestroys.Count == 0) return;
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            var (node, at, keep) = _pendingDestroys[i];
            if (node.IsDestroyed) { _pendingDestroys.RemoveAt(i--); continue; }
            if (Clock.Time + 1e-9 < at) continue;
            _pendingDestroys.RemoveAt(i--);
            if (keep) node.SetActive(false);
            else node.Destroy();
        }
    }

    private void CompactComponents()
    {
        if (!_componentsDirty) return;
        _componentsDirty = false;
        _components.RemoveAll(static c => !c.IsLive);
        _stepping.RemoveAll(static c => !c.IsLive);
    }

    /// <summary>Live components in creation order (for tools and tests).</summary>
    public IEnumerable<Component> LiveComponents => _components.Where(c => c.IsLive);

    // ---- scene switches --------------------------------------------------------------------------------

    internal void ReplaceScene(Scene scene)
    {
        foreach (var root in _sceneRoots.ToArray()) root.Destroy();
        _sceneRoots.Clear();
        scene.Build(this);
    }

    private readonly List<Action> _atEnd = new();

    /// <summary>Runs <paramref name="finish"/> when the world is disposed, before the settings are flushed: for
    /// components that write files behind, whose last changes must reach the disk.</summary>
    public void AtEnd(Action finish) => _atEnd.Add(finish);

    public void Dispose()
    {
        foreach (var finish in _atEnd)
        {
            try
            {
                finish();
            }
            catch (Exception e)
            {
                ReportFailure(null, "end", e);
            }
        }
        _atEnd.Clear();
        Settings.Dispose();
        Backend.Dispose();
        _disposed = true;
        Registry.Clear();
    }
}
