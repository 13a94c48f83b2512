using Tovarin.Engine.Tasks;

namespace Tovarin.Engine.Scene;

/// <summary>
/// Behaviour attached to a node. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component is attached to an active node, or when its node first becomes
/// active in the hierarchy (every sibling component of a template already exists by then).</item>
/// <item><see cref="OnEnabled"/> right after creation and each time the node becomes active again;
/// <see cref="OnDisabled"/> each time it becomes inactive (its tasks and repeating timers have stopped by then).</item>
/// <item><see cref="OnFirstFrame"/> once, just before the first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnFixedUpdate"/> for every 0.02 s of game time that has passed, <see cref="OnUpdate"/> once per frame,
/// while the node is active and the component enabled.</item>
/// <item><see cref="OnDestroyed"/> once, when the node (or the component) is destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; private set; } = null!;
    public World World => Node.World;

    public bool IsCreated { get; internal set; }
    internal bool IsStarted { get; set; }
    /// <summary>Whether OnEnabled was the last of OnEnabled / OnDisabled this component had.</summary>
    internal bool HadEnabled { get; set; }
    internal bool IsLive { get; set; }
    internal long CreationOrder { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the every-frame and fixed steps run; the node's activity is separate.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsCreated && !IsDestroyed) World.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, created, not destroyed and on an active node.</summary>
    public bool IsActiveAndEnabled => _enabled && IsCreated && !IsDestroyed && Node.ActiveInHierarchy;

    internal void Attach(Node node) => Node = node;

    internal bool IsActiveOrPending() => !IsDestroyed && Node != null && Node.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>Another node's overlap area began to overlap one on this node.</summary>
    protected internal virtual void OnOverlapBegan(Node other) { }
    protected internal virtual void OnOverlapEnded(Node other) { }

    /// <summary>Starts a timed task; its first step runs now, up to its first wait.</summary>
    public TaskHandle StartTask(IEnumerator<Wait> steps) => World.Tasks.Start(this, steps);

    public void StopTask(TaskHandle? task) => task?.Stop();

    public void StopAllTasks() => World.Tasks.StopAll(this);

    /// <summary>Calls <paramref name="step"/> after <paramref name="delay"/> game seconds and then every
    /// <paramref name="interval"/> seconds while the node stays active.</summary>
    public TaskHandle Repeat(Action step, float delay, float interval) => World.Tasks.Repeat(this, step, delay, interval);

    /// <summary>Calls <paramref name="step"/> once after <paramref name="delay"/> game seconds.</summary>
    public TaskHandle Invoke(Action step, float delay) => World.Tasks.Start(this, InvokeSteps(step, delay));

    private static IEnumerator<Wait> InvokeSteps(Action step, float delay)
    {
        yield return Wait.Seconds(delay);
        step();
    }

    /// <summary>Destroys only this component.</summary>
    public void DestroyComponent() => World.DestroyComponent(this);

    /// <summary>Makes the copy of this component for a copied node. The default copies every field; override
    /// <see cref="OnCopied"/> to point node references inside the copied tree at their copies.</summary>
    internal Component CopyFor(Node target, IReadOnlyDictionary<Node, Node> map)
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = null!;
        copy.IsCreated = copy.IsStarted = copy.IsLive = copy.IsDestroyed = copy.HadEnabled = false;
        copy.OnCopied(this, map);
        return copy;
    }

    /// <summary>Called on a fresh copy (not yet attached) with the original and the map from original to copied nodes.</summary>
    protected virtual void OnCopied(Component original, IReadOnlyDictionary<Node, Node> map) { }

    protected static Node? Remap(Node? node, IReadOnlyDictionary<Node, Node> map) =>
        node != null && map.TryGetValue(node, out var copy) ? copy : node;
}

internal enum Hook { Created, Enabled, Disabled, FirstFrame, Update, FixedUpdate, Destroyed }
