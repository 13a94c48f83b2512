using System.Numerics;

namespace Tovarin.Engine.Scene;

/// <summary>
/// A node of the scene tree. Every node also carries a UI rectangle (anchors, pivot, size offset), so that
/// canvas layout and hit testing work on any node; a plain node simply has a zero-size rectangle.
/// Positions are canvas units, origin at the lower-left corner of the canvas, y up.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Vector2 _localPosition;
    private Vector2 _scale = Vector2.One;
    private float _rotation;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;

    public Node(World world, string name = "Node")
    {
        World = world;
        Name = name;
        Id = world.NextNodeId();
    }

    public World World { get; }
    public string Name { get; set; }
    public long Id { get; }
    public string Tag { get; set; } = "Untagged";
    public Node? Parent { get; private set; }
    public ListView<Node> Children => new(_children);
    public ListView<Component> Components => new(_components);
    public bool IsDestroyed { get; private set; }

    /// <summary>True for the root of a scene or of the surviving set, and for every node under one.</summary>
    public bool IsAttached { get; private set; }
    public bool SurvivesSceneSwitch { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    // ---- rectangle model -------------------------------------------------------------------------------

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetRect(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetRect(_anchorMin, value, _pivot, _sizeDelta);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetRect(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    /// <summary>Size beyond what the anchors give: the whole size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetRect(_anchorMin, _anchorMax, _pivot, value);
    }

    public Vector2 Size
    {
        get
        {
            var parentSize = Parent?.Size ?? Vector2.Zero;
            return (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        }
    }

    private void SetRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta) return;
        var oldSize = _children.Count > 0 ? Size : default;
        var oldPivot = _pivot;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        if (_children.Count > 0) ChildrenFollow(oldSize, oldPivot);
    }

    /// <summary>Keeps each child's anchored position when this rectangle changes its size or pivot, so that what is
    /// anchored to an edge stays on that edge whichever was set first.</summary>
    private void ChildrenFollow(Vector2 oldSize, Vector2 oldPivot)
    {
        var size = Size;
        if (size == oldSize && _pivot == oldPivot) return;
        foreach (var child in _children)
        {
            var shift = child.AnchorReference(size, _pivot) - child.AnchorReference(oldSize, oldPivot);
            var childOldSize = (child._anchorMax - child._anchorMin) * oldSize + child._sizeDelta;
            if (shift != Vector2.Zero) child.LocalPosition += shift;
            if (child._children.Count > 0) child.ChildrenFollow(childOldSize, child._pivot);
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point in the parent's rectangle.</summary>
    public Vector2 AnchoredPosition
    {
        get => _localPosition - AnchorReference();
        set => LocalPosition = value + AnchorReference();
    }

    /// <summary>Where in the parent's local space a zero anchored position puts the pivot.</summary>
    private Vector2 AnchorReference() => Parent == null ? Vector2.Zero : AnchorReference(Parent.Size, Parent._pivot);

    private Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot) =>
        -parentPivot * parentSize + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * parentSize;

    /// <summary>Stretches the rectangle over the parent, inset by the given margins.</summary>
    public Node Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2(left * (1 - Pivot.X) - right * Pivot.X, bottom * (1 - Pivot.Y) - top * Pivot.Y);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 on each axis) with a fixed size.</summary>
    public Node Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>The rectangle's four corners in world space (lower-left, lower-right, upper-right, upper-left).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var size = Size;
        var min = -Pivot * size;
        var max = min + size;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(min, m);
        corners[1] = Vector2.Transform(new Vector2(max.X, min.Y), m);
        corners[2] = Vector2.Transform(max, m);
        corners[3] = Vector2.Transform(new Vector2(min.X, max.Y), m);
    }

    /// <summary>Axis-aligned world bounds of the rectangle.</summary>
    public RectF WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    // ---- transform -------------------------------------------------------------------------------------

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public float LocalY
    {
        get => _localPosition.Y;
        set => LocalPosition = new Vector2(_localPosition.X, value);
    }

    public Vector2 Scale
    {
        get => _scale;
        set
        {
            if (_scale == value) return;
            _scale = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => _rotation;
        set
        {
            if (_rotation == value) return;
            _rotation = value;
            MarkDirty();
        }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(_localPosition);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>Product of the scales from the root down to this node.</summary>
    public Vector2 WorldScale => Parent == null ? _scale : _scale * Parent.WorldScale;

    // A node is only ever clean when its parent is, so a dirty node's subtree is dirty already.
    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var child in _children) child.MarkDirty();
    }

    // ---- hierarchy -------------------------------------------------------------------------------------

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? World.RootIndex(this);

    /// <summary>Adds a child node named <paramref name="name"/> and returns it.</summary>
    public Node Add(string name)
    {
        var child = new Node(World, name);
        child.SetParent(this, keepWorldPosition: false);
        return child;
    }

    public Node Add(Node child)
    {
        child.SetParent(this, keepWorldPosition: false);
        return child;
    }

    /// <summary>Moves the node under <paramref name="parent"/> (last place), optionally keeping where it is in the world
    /// (position, scale and rotation). A null parent makes a live node a root of the current scene; a detached node
    /// stays detached.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = true)
    {
        if (IsDestroyed) return;
        if (parent == null && Parent == null) return;
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"cannot move {Name} under itself");
        var worldPos = Position;
        var worldScale = WorldScale;
        var worldRotation = WorldRotation;
        bool wasActive = ActiveInHierarchy;
        bool wasAttached = IsAttached;
        if (Parent != null) Parent._children.Remove(this);
        else if (IsAttached) World.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        MarkDirty();
        _worldDirty = true;
        if (keepWorldPosition)
        {
            var ps = parent?.WorldScale ?? Vector2.One;
            Scale = new Vector2(ps.X == 0 ? worldScale.X : worldScale.X / ps.X, ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y);
            Rotation = worldRotation - (parent?.WorldRotation ?? 0);
            Position = worldPos;
        }
        if (parent == null && wasAttached) World.AddRootEntry(this);
        else SetAttached(parent?.IsAttached ?? false);
        World.RefreshActivation(this, wasActive);
    }

    /// <summary>Sum of the rotations from the root down to this node, in degrees.</summary>
    public float WorldRotation => Parent == null ? _rotation : _rotation + Parent.WorldRotation;

    public bool IsDescendantOf(Node ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    internal void SetAttached(bool attached)
    {
        if (IsAttached == attached) return;
        IsAttached = attached;
        foreach (var child in _children) child.SetAttached(attached);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Bg/Btns/Play").</summary>
    public Node? Find(string path) => string.IsNullOrEmpty(path) ? null : Find(path.AsSpan());

    /// <summary>As <see cref="Find(string)"/>, walking the path in place: views look nodes up every frame, and
    /// splitting the path would allocate each time.</summary>
    internal Node? Find(ReadOnlySpan<char> path)
    {
        Node? current = this;
        while (path.Length > 0)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            path = slash < 0 ? default : path[(slash + 1)..];
            if (part.Length == 0) continue;
            current = current.Child(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>The first direct child with this name.</summary>
    public Node? Child(string name) => Child(name.AsSpan());

    internal Node? Child(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (!c.IsDestroyed && name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>The first node of this name anywhere below this one, depth first.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public Node Root => Parent == null ? this : Parent.Root;

    // ---- activation ------------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        World.RefreshActivation(this, was);
    }

    internal bool ComputeActiveInHierarchy() =>
        !IsDestroyed && IsAttached && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    // ---- components ------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in _children)
        {
            if (!includeInactive && !child.ActiveInHierarchy) continue;
            var hit = child.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsAttached) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.Collect(list, includeInactive);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    // ---- destruction -----------------------------------------------------------------------------------

    /// <summary>Destroys the node and everything under it now: components get their destroyed hook, tasks and
    /// timers stop, tweens on these nodes end quietly, and the node leaves the tree.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        bool was = ActiveInHierarchy;
        World.DestroyNode(this, was);
        if (Parent != null) Parent._children.Remove(this);
        else if (IsAttached) World.RemoveRoot(this);
        Parent = null;
    }

    /// <summary>Destroys the node after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(float seconds) => World.DestroyLater(this, seconds);

    /// <summary>Makes the node inactive after <paramref name="seconds"/> of game time, at the moment of the frame a
    /// delayed <see cref="Destroy(float)"/> would take it away: for a node kept to be shown again.</summary>
    public void DeactivateAfter(float seconds) => World.DestroyLater(this, seconds, keep: true);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    /// <summary>Keeps this node's root alive across scene switches.</summary>
    public void SurviveSceneSwitches() => World.MarkSurviving(Root);

    /// <summary>A deep copy of this subtree, made with each component's <see cref="Component.CopyTo"/>. The copy is
    /// not attached anywhere until it is given a parent.</summary>
    public Node Copy(Node? parent = null)
    {
        var map = new Dictionary<Node, Node>();
        var copy = CopyTree(map);
        // Components are copied once the whole tree exists, so that references inside it can be remapped.
        // The copy is detached, so none of their hooks run before it is given a parent.
        foreach (var (from, to) in map)
            foreach (var c in from._components)
                if (!c.IsDestroyed) to.AddComponent(c.CopyFor(to, map));
        if (parent != null) copy.SetParent(parent, keepWorldPosition: false);
        return copy;
    }

    private Node CopyTree(Dictionary<Node, Node> map)
    {
        var n = new Node(World, Name)
        {
            Tag = Tag, _anchorMin = _anchorMin, _anchorMax = _anchorMax, _pivot = _pivot, _sizeDelta = _sizeDelta,
            _localPosition = _localPosition, _scale = _scale, _rotation = _rotation, _activeSelf = _activeSelf,
        };
        map[this] = n;
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var cc = child.CopyTree(map);
            cc.Parent = n;
            n._children.Add(cc);
        }
        return n;
    }

    public override string ToString() => Path;
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;
    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Top && o.Y < Top;
    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Top, o.Top);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
