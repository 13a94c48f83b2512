using System.Numerics;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Overlap;

/// <summary>An axis-aligned overlap rectangle on its node: the node's rectangle, or <see cref="Size"/> when set,
/// shifted by <see cref="Offset"/>.</summary>
public sealed class OverlapArea : Component
{
    public Vector2? Size { get; set; }
    public Vector2 Offset { get; set; }

    /// <summary>Unique among the areas a system has known: pairs are keyed by the two ids.</summary>
    internal int Id;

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
/// <remarks>Broad phase: the areas are kept sorted by their left edge (an insertion sort, nearly free from one frame
/// to the next), and each is tested only against those whose left edge lies before its right edge. Pairs are keyed by
/// the two areas' ids packed in one long.</remarks>
public sealed class OverlapSystem
{
    private struct Touch
    {
        public OverlapArea A, B;
        public long Seen;
    }

    private readonly World _world;
    private readonly List<OverlapArea> _areas = new();
    // Touching pairs (A before B by node id) and the step that last saw them touch.
    private readonly Dictionary<long, Touch> _touching = new();
    private List<(OverlapArea A, OverlapArea B, bool Began)> _events = new();
    private List<(OverlapArea A, OverlapArea B, bool Began)> _sending = new();
    private readonly List<long> _gone = new();
    private readonly List<long> _began = new();
    private readonly List<Component> _receivers = new();
    private RectF[] _bounds = new RectF[64];
    private int[] _order = new int[64];
    private float[] _left = new float[64];
    private bool _orderStale = true;
    private int _nextId;
    private long _step;

    internal OverlapSystem(World world) => _world = world;

    public int AreaCount => _areas.Count;
    public int TouchingCount => _touching.Count;

    internal void Add(OverlapArea area)
    {
        if (_areas.Contains(area)) return;
        area.Id = ++_nextId;
        _areas.Add(area);
        _orderStale = true;
    }

    internal void Remove(OverlapArea area)
    {
        if (!_areas.Remove(area)) return;
        _orderStale = true;
        foreach (var (key, touch) in _touching)
            if (touch.A == area || touch.B == area) _gone.Add(key);
        foreach (var key in _gone)
        {
            var touch = _touching[key];
            _touching.Remove(key);
            _events.Add((touch.A, touch.B, false));
        }
        _gone.Clear();
    }

    private static long Key(OverlapArea a, OverlapArea b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    internal void Step()
    {
        long step = ++_step;
        int n = _areas.Count;
        if (_bounds.Length < n)
        {
            _bounds = new RectF[Math.Max(n, _bounds.Length * 2)];
            _order = new int[_bounds.Length];
            _left = new float[_bounds.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _bounds[i] = _areas[i].WorldBounds;
            // A NaN edge sorts last; such an area overlaps nothing.
            _left[i] = float.IsNaN(_bounds[i].X) ? float.PositiveInfinity : _bounds[i].X;
        }
        SortByLeftEdge(n);

        // Only touching pairs are looked up; pairs that stopped touching are the ones left with an old step.
        for (int s = 0; s < n; s++)
        {
            int i = _order[s];
            var bi = _bounds[i];
            for (int t = s + 1; t < n; t++)
            {
                int j = _order[t];
                var bj = _bounds[j];
                if (!(bj.X < bi.Right)) break;
                if (!bi.Overlaps(bj)) continue;
                var a = _areas[i];
                var b = _areas[j];
                if (a.Node == b.Node) continue;
                ref var touch = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_touching, Key(a, b));
                if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref touch)) touch.Seen = step;
                else _began.Add(((long)Math.Min(i, j) << 32) | (uint)Math.Max(i, j));
            }
        }
        if (_began.Count > 0)
        {
            // Pairs that begin together are told (and kept) in the order of the areas' list, as a plain double loop
            // over the list would find them.
            _began.Sort();
            foreach (var pair in _began)
            {
                var a = _areas[(int)(pair >> 32)];
                var b = _areas[(int)(pair & 0xffffffff)];
                var touch = a.Node.Id < b.Node.Id ? new Touch { A = a, B = b, Seen = step } : new Touch { A = b, B = a, Seen = step };
                _touching.Add(Key(a, b), touch);
                _events.Add((touch.A, touch.B, true));
            }
            _began.Clear();
        }
        if (_touching.Count > 0)
        {
            foreach (var (key, touch) in _touching)
                if (touch.Seen != step) _gone.Add(key);
            foreach (var key in _gone)
            {
                var touch = _touching[key];
                _touching.Remove(key);
                _events.Add((touch.A, touch.B, false));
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

    /// <summary>Puts the area indices in order of their left edges, starting from last frame's order.</summary>
    private void SortByLeftEdge(int n)
    {
        if (_orderStale)
        {
            for (int i = 0; i < n; i++) _order[i] = i;
            _orderStale = false;
        }
        for (int s = 1; s < n; s++)
        {
            int index = _order[s];
            float x = _left[index];
            int t = s - 1;
            while (t >= 0 && _left[_order[t]] > x)
            {
                _order[t + 1] = _order[t];
                t--;
            }
            _order[t + 1] = index;
        }
    }

    private void Send(OverlapArea to, Node other, bool began)
    {
        if (to.Node.IsDestroyed || !to.Node.ActiveInHierarchy) return;
        int first = _receivers.Count;
        _receivers.AddRange(to.Node.Components.Items);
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
