using System.Numerics;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Overlap;

/// <summary>An axis-aligned overlap rectangle on its node: the node's rectangle, or <see cref="Size"/> when set,
/// shifted by <see cref="Offset"/>.</summary>
public sealed class OverlapArea : Component
{
    public Vector2? Size { get; set; }
    public Vector2 Offset { get; set; }

    internal int Slot = -1;

    public RectF WorldBounds
    {
        get
        {
            if (Size is not { } size) return Shift(Node.WorldRect);
            var scale = Node.WorldScale;
            var s = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
            var centre = Vector2.Transform((new Vector2(0.5f, 0.5f) - Node.Pivot) * Node.Size, Node.WorldMatrix);
            return Shift(new RectF(centre.X - s.X / 2, centre.Y - s.Y / 2, s.X, s.Y));
        }
    }

    private RectF Shift(RectF r) => r with { X = r.X + Offset.X, Y = r.Y + Offset.Y };

    protected internal override void OnEnabled() => World.Overlaps.Add(this);
    protected internal override void OnDisabled() => World.Overlaps.Remove(this);
    protected internal override void OnDestroyed() => World.Overlaps.Remove(this);
}

/// <summary>Finds which overlap areas touch each frame and tells the components of both nodes when a pair begins or
/// ends touching. A pair also ends when either node becomes inactive or is destroyed.</summary>
public sealed class OverlapSystem
{
    private readonly World _world;
    private readonly List<OverlapArea> _areas = new();
    // Touching pairs (ordered by node id) and the step that last saw them touch.
    private readonly Dictionary<(OverlapArea, OverlapArea), long> _touching = new();
    private List<(OverlapArea A, OverlapArea B, bool Began)> _events = new();
    private List<(OverlapArea A, OverlapArea B, bool Began)> _sending = new();
    private readonly List<(OverlapArea, OverlapArea)> _gone = new();
    private readonly List<Component> _receivers = new();
    private RectF[] _bounds = new RectF[64];
    private long _step;

    internal OverlapSystem(World world) => _world = world;

    public int AreaCount => _areas.Count;
    public int TouchingCount => _touching.Count;

    internal void Add(OverlapArea area)
    {
        if (!_areas.Contains(area)) _areas.Add(area);
    }

    internal void Remove(OverlapArea area)
    {
        if (!_areas.Remove(area)) return;
        foreach (var pair in _touching.Keys)
            if (pair.Item1 == area || pair.Item2 == area) _gone.Add(pair);
        foreach (var pair in _gone)
        {
            _touching.Remove(pair);
            _events.Add((pair.Item1, pair.Item2, false));
        }
        _gone.Clear();
    }

    internal void Step()
    {
        long step = ++_step;
        int n = _areas.Count;
        if (_bounds.Length < n) _bounds = new RectF[Math.Max(n, _bounds.Length * 2)];
        for (int i = 0; i < n; i++) _bounds[i] = _areas[i].WorldBounds;
        // Only touching pairs are looked up; pairs that stopped touching are the ones left with an old step.
        for (int i = 0; i < n; i++)
        {
            var a = _areas[i];
            var ba = _bounds[i];
            for (int j = i + 1; j < n; j++)
            {
                if (!ba.Overlaps(_bounds[j])) continue;
                var b = _areas[j];
                if (a.Node == b.Node) continue;
                var key = a.Node.Id < b.Node.Id ? (a, b) : (b, a);
                ref var seen = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_touching, key, out bool known);
                seen = step;
                if (!known) _events.Add((key.Item1, key.Item2, true));
            }
        }
        if (_touching.Count > 0)
        {
            foreach (var (pair, seen) in _touching)
                if (seen != step) _gone.Add(pair);
            foreach (var pair in _gone)
            {
                _touching.Remove(pair);
                _events.Add((pair.Item1, pair.Item2, false));
            }
            _gone.Clear();
        }
        if (_events.Count == 0) return;
        // Handlers may end or begin pairs of their own; those wait for the next step.
        (_sending, _events) = (_events, _sending);
        foreach (var (a, b, began) in _sending)
        {
            Send(a, b.Node, began);
            Send(b, a.Node, began);
        }
        _sending.Clear();
    }

    private void Send(OverlapArea to, Node other, bool began)
    {
        if (to.Node.IsDestroyed || !to.Node.ActiveInHierarchy) return;
        int first = _receivers.Count;
        _receivers.AddRange(to.Node.Components);
        for (int i = first; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (c.IsDestroyed || !c.IsCreated) continue;
            try
            {
                if (began) c.OnOverlapBegan(other);
                else c.OnOverlapEnded(other);
            }
            catch (Exception e)
            {
                _world.ReportFailure(c, began ? "overlap began" : "overlap ended", e);
            }
        }
        _receivers.RemoveRange(first, _receivers.Count - first);
    }
}
