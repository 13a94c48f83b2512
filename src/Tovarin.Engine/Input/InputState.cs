using System.Numerics;

namespace Tovarin.Engine.Input;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Escape, Enter, Space, Up, Down, Left, Right, Backspace, Tab,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>Tab with Shift held: one key to the game, as it means the opposite of Tab.</summary>
    ShiftTab,
    /// <summary>Z with Control held: the undo key of desktop programs.</summary>
    CtrlZ,
}

/// <summary>A press (<paramref name="Down"/>) or a release of the primary pointer, where it happened (canvas units,
/// y up; null outside the canvas).</summary>
public readonly record struct PointerEdge(bool Down, Vector2? Position);

/// <summary>What the backend read this frame: whether the primary pointer is held, where it is (canvas units,
/// origin lower-left, y up; null when outside the canvas), the keys that went down (in the order they did) and how
/// far the mouse wheel turned (notches, positive away from the player). A backend that hears every press and
/// release gives them in <paramref name="Edges"/>, in order, so that a press and release between two frames still
/// count; null when it only knows the state at the frame.</summary>
public readonly record struct RawInput(bool PointerHeld, Vector2? PointerPosition, IReadOnlyList<Key> KeysDown, float Wheel = 0,
    IReadOnlyList<PointerEdge>? Edges = null)
{
    public static readonly RawInput None = new(false, null, Array.Empty<Key>());
}

/// <summary>The primary pointer and keys as the game reads them in a frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = new();
    private readonly Queue<RawInput> _injected = new();
    private bool _held;

    public bool PointerDown { get; private set; }
    public bool PointerHeld => _held;
    public bool PointerUp { get; private set; }
    /// <summary>Last known pointer position in canvas units (origin lower-left, y up).</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Whether the pointer is over the canvas (false in the letterbox or outside the window).</summary>
    public bool PointerOverCanvas { get; private set; }

    /// <summary>How far the mouse wheel turned this frame, in notches; positive away from the player.</summary>
    public float Wheel { get; private set; }

    public bool KeyDown(Key key) => !KeysBlocked && _keysDown.Contains(key);
    public IReadOnlyCollection<Key> KeysDown => KeysBlocked ? Array.Empty<Key>() : _keysDown;

    /// <summary>Whether the key went down this frame even while keys are blocked: for the back key, which may close
    /// the very overlay that blocks them.</summary>
    public bool KeyDownUnblocked(Key key) => _keysDown.Contains(key);

    /// <summary>Takes a key press for one handler: for the rest of the frame the key no longer reads as down.</summary>
    public void Consume(Key key) => _keysDown.Remove(key);

    /// <summary>While true no key reads as down: an overlay that takes all input sets it while it is shown.</summary>
    public bool KeysBlocked { get; set; }

    /// <summary>Queues input that replaces the backend's for one frame each (scripts drive the game this way).</summary>
    public void Inject(RawInput input) => _injected.Enqueue(input);

    /// <summary>Whether injected input is still waiting to be used.</summary>
    public bool HasInjected => _injected.Count > 0;

    /// <summary>The last injected pointer state stays in force until the next injection, so a held press lasts.</summary>
    private RawInput _lastInjected = RawInput.None;

    // Presses, releases and keys that came faster than frames: each frame takes one pointer edge and each key once,
    // the rest wait for the frames after, in order.
    private readonly Queue<PointerEdge> _pendingEdges = new();
    private readonly Queue<Key> _pendingKeys = new();
    private readonly List<Key> _frameKeys = new();

    internal void BeginFrame(RawInput fromBackend)
    {
        RawInput raw;
        if (_injected.Count > 0)
        {
            raw = _injected.Dequeue();
            _lastInjected = raw with { KeysDown = Array.Empty<Key>(), Wheel = 0, Edges = null };
        }
        else if (ScriptOwnsPointer)
        {
            raw = _lastInjected with { KeysDown = fromBackend.KeysDown, Wheel = fromBackend.Wheel };
        }
        else
        {
            raw = fromBackend;
        }

        bool wasHeld = _held;
        var wasAt = (PointerOverCanvas, PointerPosition);
        QueueEdges(raw, wasHeld);
        bool held;
        Vector2? at;
        if (_pendingEdges.TryDequeue(out var edge))
        {
            held = edge.Down;
            // Until the queue is used up the pointer stays where its edge happened.
            at = edge.Position;
        }
        else
        {
            held = raw.PointerHeld;
            at = raw.PointerPosition;
        }
        _held = held;
        PointerDown = _held && !wasHeld;
        PointerUp = !_held && wasHeld;
        PointerOverCanvas = at.HasValue;
        Wheel = float.IsFinite(raw.Wheel) ? raw.Wheel : 0;
        if (at is { } p) PointerPosition = p;

        foreach (var k in raw.KeysDown) _pendingKeys.Enqueue(k);
        _keysDown.Clear();
        _frameKeys.Clear();
        // A key pressed twice before a frame counts twice: the second press goes to the next frame.
        while (_pendingKeys.TryPeek(out var key) && _keysDown.Add(key))
        {
            _frameKeys.Add(key);
            _pendingKeys.Dequeue();
        }

        Frame = new RawInput(_held, at, _frameKeys.Count == 0 ? Array.Empty<Key>() : _frameKeys.ToArray(), Wheel);
        Came = _held || PointerUp || _frameKeys.Count > 0 || wasAt != (PointerOverCanvas, PointerPosition);
    }

    /// <summary>Whether input that came faster than frames is still waiting for its frame.</summary>
    public bool HasPending => _pendingEdges.Count > 0 || _pendingKeys.Count > 0;

    /// <summary>Queues this frame's edges that change the pointer's state; when the edges do not end in the state the
    /// backend reads (an edge it missed), one more edge brings the state in line.</summary>
    private void QueueEdges(RawInput raw, bool wasHeld)
    {
        bool state = _pendingEdges.Count > 0 ? _pendingEdges.Last().Down : wasHeld;
        if (raw.Edges is { } edges)
            foreach (var e in edges)
            {
                if (e.Down == state) continue;
                _pendingEdges.Enqueue(e);
                state = e.Down;
            }
        if (state != raw.PointerHeld && (raw.Edges != null || _pendingEdges.Count > 0))
            _pendingEdges.Enqueue(new PointerEdge(raw.PointerHeld, raw.PointerPosition));
    }

    /// <summary>Whether anything came in this frame: a press held or let go, a pointer move, a key.</summary>
    public bool Came { get; private set; }

    /// <summary>What this frame's input was made of, after injected input took its place: a recording of it
    /// replays the frame.</summary>
    public RawInput Frame { get; private set; } = RawInput.None;

    /// <summary>While true, the pointer follows only injected input (a scripted run), not the real mouse.</summary>
    public bool ScriptOwnsPointer { get; set; }
}
