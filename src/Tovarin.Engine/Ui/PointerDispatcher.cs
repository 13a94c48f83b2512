using System.Numerics;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Ui;

/// <summary>Implemented by components that want presses that begin (and end) on their node or below it.</summary>
public interface IPointerHandler
{
    void OnPointerDown(Vector2 position) { }
    void OnPointerUp(Vector2 position) { }
}

/// <summary>Press-begin and release events of its node as C# events, for code that registers handlers on a node.</summary>
public sealed class PointerTrigger : Component, IPointerHandler
{
    public event Action<Vector2>? Pressed;
    public event Action<Vector2>? Released;

    void IPointerHandler.OnPointerDown(Vector2 position) => Pressed?.Invoke(position);
    void IPointerHandler.OnPointerUp(Vector2 position) => Released?.Invoke(position);
}

/// <summary>Sends pointer events to the front-most node under the pointer: press-begin to its handlers, a click to
/// its button when the release is over the same button.</summary>
public sealed class PointerDispatcher
{
    private readonly World _world;
    private readonly List<(Node Node, RectF? Clip)> _targets = new();
    private Node? _downTarget;
    private Button? _pressedButton;
    private Button? _hovered;
    private Vector2 _lastHoverPos = new(float.NaN);
    private int _stillFrames;

    internal PointerDispatcher(World world) => _world = world;

    /// <summary>The node that the last press began on (the front-most hit), for tests and the state dump.</summary>
    public Node? LastPressed { get; private set; }

    /// <summary>The pressable button under the pointer, while the world draws (a headless run has no hover).</summary>
    public Button? Hovered => _hovered is { IsDestroyed: false } h && h.Interactable && h.IsActiveAndEnabled ? h : null;

    /// <summary>The press under way turns into a drag: its release clicks nothing (a scrolled list, for example).</summary>
    public void CancelClick()
    {
        if (_pressedButton != null) _pressedButton.IsPressed = false;
        _pressedButton = null;
    }

    internal void Dispatch()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        if (input.PointerDown)
        {
            var hit = input.PointerOverCanvas ? HitTest(pos) : null;
            LastPressed = hit;
            _downTarget = FindHandlerNode(hit);
            _pressedButton = FindButton(hit);
            if (_pressedButton != null) _pressedButton.IsPressed = true;
            if (_downTarget != null) SendPointer(_downTarget, pos, down: true);
        }
        else if (input.PointerUp)
        {
            var down = _downTarget;
            var pressed = _pressedButton;
            _downTarget = null;
            _pressedButton = null;
            if (pressed != null) pressed.IsPressed = false;
            if (down is { IsDestroyed: false }) SendPointer(down, pos, down: false);
            if (pressed != null && input.PointerOverCanvas && FindButton(HitTest(pos)) == pressed)
                pressed.Click();
        }

        // A still pointer is looked at again now and then: what lies under it may have moved or gone.
        if (_world.Backend.Draws && input.PointerOverCanvas && (pos != _lastHoverPos || ++_stillFrames >= 10))
        {
            _lastHoverPos = pos;
            _stillFrames = 0;
            var over = FindButton(HitTest(pos));
            if (over != _hovered)
            {
                if (_hovered != null) _hovered.IsHovered = false;
                _hovered = over;
                if (over != null) over.IsHovered = true;
            }
        }
    }

    // No closures here: Dispatch runs every frame, and a lambda capturing the position would cost it an allocation.
    private void SendPointer(Node node, Vector2 pos, bool down)
    {
        // A handler may add or remove components: the ones there when the event came are told, from a copy.
        int first = _handlers.Count;
        _handlers.AddRange(node.Components.Items);
        for (int i = first; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (c is not IPointerHandler h || c.IsDestroyed || !c.Enabled) continue;
            try
            {
                if (down) h.OnPointerDown(pos);
                else h.OnPointerUp(pos);
            }
            catch (Exception e)
            {
                _world.ReportFailure(c, down ? "press" : "release", e);
            }
        }
        _handlers.RemoveRange(first, _handlers.Count - first);
    }

    private readonly List<Component> _handlers = new();

    internal void NodeGone(Node node)
    {
        if (_downTarget != null && (_downTarget == node || _downTarget.IsDescendantOf(node))) _downTarget = null;
        if (_pressedButton != null && (_pressedButton.Node == node || _pressedButton.Node.IsDescendantOf(node)))
        {
            _pressedButton.IsPressed = false;
            _pressedButton = null;
        }
        if (_hovered != null && (_hovered.Node == node || _hovered.Node.IsDescendantOf(node)))
        {
            _hovered.IsHovered = false;
            _hovered = null;
        }
    }

    private static Node? FindHandlerNode(Node? hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is IPointerHandler && !c.IsDestroyed && c.Enabled) return n;
        return null;
    }

    private static Button? FindButton(Node? hit)
    {
        for (var n = hit; n != null; n = n.Parent)
        {
            var b = n.GetComponent<Button>();
            if (b != null && b.Enabled) return b.Interactable && InteractableGroups(n) ? b : null;
        }
        return null;
    }

    private static bool InteractableGroups(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.GetComponent<Group>() is { Interactable: false }) return false;
        return true;
    }

    /// <summary>The front-most active node with a press target (a graphic that takes presses) under the point.</summary>
    public Node? HitTest(Vector2 point)
    {
        _targets.Clear();
        CollectTargets();
        return HitCollected(point);
    }

    /// <summary>Gathers the press targets once for several <see cref="HitCollected"/> calls in the same state.</summary>
    internal void CollectForHits()
    {
        _targets.Clear();
        CollectTargets();
    }

    /// <summary>The button a press at <paramref name="point"/> would press, as <see cref="FindButton"/> sees it.</summary>
    internal static Button? ButtonAt(Node? hit) => FindButton(hit);

    internal Node? HitCollected(Vector2 point)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var (node, clip) = _targets[i];
            if (clip is { } c && !c.Contains(point)) continue;
            if (Contains(node, point)) return node;
        }
        return null;
    }

    private static bool Contains(Node node, Vector2 point)
    {
        Matrix3x2.Invert(node.WorldMatrix, out var inv);
        var local = Vector2.Transform(point, inv);
        var size = node.Size;
        var min = -node.Pivot * size;
        return local.X >= min.X && local.X <= min.X + size.X && local.Y >= min.Y && local.Y <= min.Y + size.Y;
    }

    private readonly List<(Node Node, RectF? Clip)> _scratch = new();
    private readonly Backend.Layers _layers = new();

    private void CollectTargets()
    {
        _layers.Reset();
        // What goes around the canvas is only looked at: a press in the window always lands on the canvas.
        // The two root lists one after the other: a concatenation would allocate on every pointer move.
        foreach (var root in _world.SceneRoots)
            if (root.GetComponent<Surround>() == null) Walk(root, null);
        foreach (var root in _world.SurvivingRoots)
            if (root.GetComponent<Surround>() == null) Walk(root, null);
        _layers.Sort(_targets, _scratch);
    }

    private void Walk(Node node, RectF? clip)
    {
        if (!node.ActiveInHierarchy) return;
        var order = node.GetComponent<DrawOrder>();
        bool layered = order is { Enabled: true };
        int outer = layered ? _layers.Enter(order!.Order) : 0;
        WalkInLayer(node, clip);
        if (layered) _layers.Leave(outer);
    }

    private void WalkInLayer(Node node, RectF? clip)
    {
        if (node.GetComponent<Group>() is { BlocksPresses: false }) return;
        bool target = false;
        foreach (var c in node.Components)
            if (c is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false }) target = true;
        if (target)
        {
            _targets.Add((node, clip));
            _layers.Tag();
        }
        if (node.GetComponent<Mask>() is { Enabled: true })
        {
            var r = node.WorldRect;
            clip = clip is { } outer ? outer.Intersect(r) : r;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], clip);
    }
}
