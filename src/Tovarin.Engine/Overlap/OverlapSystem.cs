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
    private readonly HashSet<(OverlapArea, OverlapArea)> _touching = new();
    private readonly List<(OverlapArea A, OverlapArea B, bool Began)> _events = new();
    private readonly List<(OverlapArea, OverlapArea)> _gone = new();
    private RectF[] _bounds = new RectF[64];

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
        foreach (var pair in _touching)
            if (pair.Item1 == area || pair.Item2 == area) _gone.Add(pair);
        foreach (var pair in _gone)
        {
            _touching.Remove(pair);
            _events.Add((pair.Item1, pair.Item2, false));
        }
        _gone.Clear();
    }

    internal void NodeGone(Node node)
    {
        // Areas are removed through their components' disabled and destroyed hooks; nothing else to do here.
    }

    internal void Step()
    {
        int n = _areas.Count;
        if (_bounds.Length < n) _bounds = new RectF[Math.Max(n, _bounds.Length * 2)];
        for (int i = 0; i < n; i++) _bounds[i] = _areas[i].WorldBounds;
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                var a = _areas[i];
                var b = _areas[j];
                if (a.Node == b.Node) continue;
                var key = a.Node.Id < b.Node.Id ? (a, b) : (b, a);
                bool touch = _bounds[i].Overlaps(_bounds[j]);
                if (touch)
                {
                    if (_touching.Add(key)) _events.Add((key.Item1, key.Item2, true));
                }
                else if (_touching.Remove(key))
                {
                    _events.Add((key.Item1, key.Item2, false));
                }
            }
        }
        if (_events.Count == 0) return;
        var events = _events.ToArray();
        _events.Clear();
        foreach (var (a, b, began) in events)
        {
            Send(a, b.Node, began);
            Send(b, a.Node, began);
        }
    }

    private void Send(OverlapArea to, Node other, bool began)
    {
        if (to.Node.IsDestroyed || !to.Node.ActiveInHierarchy) return;
        foreach (var c in to.Node.Components.ToArray())
        {
            if (c.IsDestroyed || !c.IsCreated) continue;
            var comp = c;
            _world.Guard(c, began ? "overlap began" : "overlap ended", () =>
            {
                if (began) comp.OnOverlapBegan(other);
                else comp.OnOverlapEnded(other);
            });
        }
    }
}
