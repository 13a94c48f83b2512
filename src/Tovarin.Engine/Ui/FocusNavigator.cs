using System.Numerics;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Ui;

/// <summary>Implemented by a component on a focusable button's node that answers keys itself while focused (a
/// slider takes Left and Right); true when it took the key.</summary>
public interface IFocusKeys
{
    bool OnFocusKey(Key key);
}

/// <summary>
/// Keyboard focus over the buttons a press could reach now: those shown, pressable and not covered by anything in
/// front of them (a pop-up's backdrop covers the view below it), so the front view or pop-up is navigated without
/// being named. Tab and Shift+Tab go through them in reading order, the arrows to the nearest one that way (or on in
/// reading order when none lies that way), Enter and Space press the focused one. A pointer that moves hides the
/// focus until a key is pressed again.
/// </summary>
/// <remarks>When a pop-up opens the focus starts on its biggest button, which is its main action ("Play", "Resume",
/// "Continue"), unless one says <see cref="Button.FocusFirst"/>; Enter with no focus shown presses that one. When
/// it closes the focus goes back to the button it covered.</remarks>
public sealed class FocusNavigator
{
    private readonly World _world;
    private readonly List<Button> _reachable = new();
    private readonly List<Button> _scratch = new();
    private readonly List<Button> _buttons = new();
    private Vector2 _lastPointer = new(float.NaN);
    private Button? _marked;
    // Focused buttons that something came in front of, oldest first.
    private readonly List<Button> _covered = new();
    // The button a key put the focus on last (not one the focus fell to when the front changed).
    private Button? _placedByKey;

    internal FocusNavigator(World world) => _world = world;

    /// <summary>The button that Enter or Space would press (null when none is reachable).</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus is shown: after a navigation key, until the pointer moves.</summary>
    public bool Shown { get; private set; }

    /// <summary>Whether the navigator answers keys at all: a game that wants keyboard focus turns it on.</summary>
    public bool Enabled { get; set; }

    /// <summary>Asked for each navigation key that went down: true when the game takes this key now (the board's
    /// arrows), so the navigator leaves it alone.</summary>
    public Func<Key, bool>? GameTakes { get; set; }

    /// <summary>Drawn round the focused button while the focus is shown: the game gives the node (and its look); the
    /// navigator places it over the button, a little larger by <see cref="RingMargin"/>.</summary>
    public Node? Ring { get; set; }
    public float RingMargin { get; set; } = 8;

    /// <summary>The buttons the focus can go to now, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Button> Reachable
    {
        get
        {
            Refresh();
            return _reachable;
        }
    }

    /// <summary>Puts the focus on <paramref name="button"/> and shows it (a game's own keys move it this way).</summary>
    public void FocusOn(Button? button)
    {
        Focused = button;
        _placedByKey = button;
        Shown = button != null;
    }

    /// <summary>Hides the focus, as a pointer move does.</summary>
    public void Hide() => Shown = false;

    internal void Step()
    {
        var input = _world.Input;
        if (input.PointerDown || (input.PointerOverCanvas && input.PointerPosition != _lastPointer && !float.IsNaN(_lastPointer.X)))
            Shown = false;
        _lastPointer = input.PointerOverCanvas ? input.PointerPosition : new Vector2(float.NaN);

        if (Enabled)
            foreach (var key in NavigationKeys)
            {
                if (!input.KeyDownUnblocked(key) || GameTakes?.Invoke(key) == true) continue;
                if (Handle(key)) input.Consume(key);
            }

        // A pop-up that opened over the focused button takes the focus at once: the ring must not linger over it.
        if (Shown && Focused is { IsDestroyed: false, Node.ActiveInHierarchy: true } focused)
        {
            _world.Pointer.CollectForHits();
            if (!CanPress(_world.Pointer, focused)) Refresh();
        }
        PlaceRing();
    }

    private static readonly Key[] NavigationKeys = [Key.Tab, Key.ShiftTab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space];

    private bool Handle(Key key)
    {
        Refresh();
        if (_reachable.Count == 0) return false;
        bool wasShown = Shown;
        Shown = true;
        // After the pointer was used the place the keys left is stale: the front's main button takes the focus.
        if (!wasShown) Focused = Biggest();
        if (key is Key.Enter or Key.Space)
        {
            var button = Focused;
            // A deciding button that came in front by itself (a pop-up opened) is first only shown.
            if (button is { KeyNeedsFocus: true } && _placedByKey != button)
            {
                _placedByKey = button;
                return true;
            }
            button?.Click();
            return true;
        }
        // The first key after the pointer was used only shows where the focus is.
        if (!wasShown)
        {
            _placedByKey = Focused;
            return true;
        }
        if (Focused != null && key is not (Key.Tab or Key.ShiftTab))
            foreach (var c in Focused.Node.Components)
                if (c is IFocusKeys { } own && c.Enabled && own.OnFocusKey(key)) return true;
        Focused = key switch
        {
            Key.Tab => Step(+1),
            Key.ShiftTab => Step(-1),
            Key.Up => Toward(new Vector2(0, 1)) ?? Step(-1),
            Key.Down => Toward(new Vector2(0, -1)) ?? Step(+1),
            Key.Left => Toward(new Vector2(-1, 0)) ?? Step(-1),
            _ => Toward(new Vector2(1, 0)) ?? Step(+1),
        };
        _placedByKey = Focused;
        return true;
    }

    private Button Step(int by)
    {
        int at = Focused != null ? _reachable.IndexOf(Focused) : -1;
        if (at < 0) return _reachable[by > 0 ? 0 : ^1];
        return _reachable[((at + by) % _reachable.Count + _reachable.Count) % _reachable.Count];
    }

    /// <summary>The nearest reachable button whose centre lies in <paramref name="direction"/> from the focused one
    /// (within 45 degrees of it), distance across the way counting double.</summary>
    private Button? Toward(Vector2 direction)
    {
        if (Focused == null) return null;
        var from = Focused.Node.WorldRect.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            if (b == Focused) continue;
            var d = b.Node.WorldRect.Center - from;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            if (along <= 1 || across > along) continue;
            float score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Finds the reachable buttons again; when the focused one is no longer among them, the focus goes to
    /// the biggest.</summary>
    private void Refresh()
    {
        _scratch.Clear();
        _buttons.Clear();
        foreach (var root in _world.SceneRoots) Collect(root);
        foreach (var root in _world.SurvivingRoots) Collect(root);
        if (_buttons.Count > 0)
        {
            var pointer = _world.Pointer;
            pointer.CollectForHits();
            foreach (var b in _buttons)
                if (CanPress(pointer, b)) _scratch.Add(b);
        }
        _reachable.Clear();
        PutInReadingOrder(_scratch, _reachable);
        if (Focused != null && _reachable.Contains(Focused)) return;
        // A button that is still there but covered or hidden (a pop-up opened over it) gets the focus back once it
        // can be pressed again; what was covered after it goes with it.
        Cover();
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var back = _covered[i];
            if (back.IsDestroyed)
            {
                _covered.RemoveAt(i);
                continue;
            }
            if (!_reachable.Contains(back)) continue;
            _covered.RemoveRange(i, _covered.Count - i);
            Focused = back;
            return;
        }
        Focused = Biggest();
    }

    /// <summary>Whether a press could reach the button: at its centre, or (for one partly covered, such as a card
    /// under another in a stack) near the middle of one of its edges.</summary>
    private static bool CanPress(PointerDispatcher pointer, Button b)
    {
        // In a scrolled list the button counts when the list can be pressed: the focus scrolls it into view.
        if (ScrollerOf(b) is { } scroller)
        {
            var hit = pointer.HitCollected(scroller.Node.WorldRect.Center);
            return hit != null && (hit == scroller.Node || hit.IsDescendantOf(scroller.Node));
        }
        var r = b.Node.WorldRect;
        var c = r.Center;
        float ix = r.Width * 0.38f, iy = r.Height * 0.38f;
        ReadOnlySpan<Vector2> probes = [c, c + new Vector2(0, iy), c - new Vector2(0, iy), c - new Vector2(ix, 0), c + new Vector2(ix, 0)];
        foreach (var p in probes)
            if (PointerDispatcher.ButtonAt(pointer.HitCollected(p)) == b) return true;
        return false;
    }

    /// <summary>The focused button can no longer be pressed: it is kept to go back to, and the focus is let go.</summary>
    private void Cover()
    {
        if (Focused is { IsDestroyed: false } covered && !_covered.Contains(covered))
        {
            _covered.Add(covered);
            if (_covered.Count > 16) _covered.RemoveAt(0);
        }
        Focused = null;
    }

    /// <summary>Where the focus starts on the front screen: the button marked <see cref="Button.FocusFirst"/>, or the
    /// biggest.</summary>
    private Button? Biggest()
    {
        Button? best = null;
        float area = -1;
        foreach (var b in _reachable)
            if (b.FocusFirst) return b;
        foreach (var b in _reachable)
        {
            var r = b.Node.WorldRect;
            if (r.Width * r.Height > area + 1)
            {
                area = r.Width * r.Height;
                best = b;
            }
        }
        return best;
    }

    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        if (node.GetComponent<Button>() is { Interactable: true, Enabled: true, Focusable: true } b && (b.ListenerCount > 0 || AnswersKeys(node)))
            _buttons.Add(b);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>Top row first (y grows upwards), left to right within a row: a button whose centre lies less than
    /// half the row's first button's height below that one's is in the same row.</summary>
    private static void PutInReadingOrder(List<Button> buttons, List<Button> into)
    {
        buttons.Sort((a, b) =>
        {
            int byY = b.Node.WorldRect.Center.Y.CompareTo(a.Node.WorldRect.Center.Y);
            return byY != 0 ? byY : a.Node.WorldRect.Center.X.CompareTo(b.Node.WorldRect.Center.X);
        });
        int start = 0;
        while (start < buttons.Count)
        {
            var first = buttons[start].Node.WorldRect;
            int end = start + 1;
            while (end < buttons.Count && first.Center.Y - buttons[end].Node.WorldRect.Center.Y <= first.Height / 2) end++;
            var row = buttons.GetRange(start, end - start);
            row.Sort((a, b) => a.Node.WorldRect.Center.X.CompareTo(b.Node.WorldRect.Center.X));
            into.AddRange(row);
            start = end;
        }
    }

    private static bool AnswersKeys(Node node)
    {
        foreach (var c in node.Components)
            if (c is IFocusKeys) return true;
        return false;
    }

    /// <summary>The scroll view whose content holds the button, if any.</summary>
    private static ScrollView? ScrollerOf(Button b)
    {
        for (var n = b.Node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<ScrollView>() is { Enabled: true, Content: { } content } scroller &&
                (b.Node == content || b.Node.IsDescendantOf(content)))
                return scroller;
        return null;
    }

    private void PlaceRing()
    {
        // The focused button went (its pop-up closed): the focus moves on now, not at the next look.
        if (Focused is { IsDestroyed: true } or { Node.ActiveInHierarchy: false }) Refresh();
        if (Shown && Focused != null) ScrollerOf(Focused)?.ScrollIntoView(Focused.Node.WorldRect);
        var marked = Shown ? Focused : null;
        if (marked != _marked)
        {
            if (_marked != null) _marked.IsFocused = false;
            if (marked != null) marked.IsFocused = true;
            _marked = marked;
        }
        if (Ring is not { IsDestroyed: false } ring) return;
        bool show = Shown && Focused != null;
        if (ring.ActiveSelf != show) ring.SetActive(show);
        if (!show) return;
        var r = Focused!.Node.WorldRect;
        ring.AnchorMin = ring.AnchorMax = Vector2.Zero;
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.SizeDelta = new Vector2(r.Width, r.Height) + new Vector2(RingMargin * 2);
        ring.Position = r.Center;
    }
}
