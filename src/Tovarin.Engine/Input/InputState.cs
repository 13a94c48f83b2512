using System.Numerics;

namespace Tovarin.Engine.Input;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Escape, Enter, Space, Up, Down, Left, Right, Backspace, Tab,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What the backend read this frame: whether the primary pointer is held, where it is (canvas units,
/// origin lower-left, y up; null when outside the canvas), the keys that went down and how far the mouse wheel
/// turned (notches, positive away from the player).</summary>
public readonly record struct RawInput(bool PointerHeld, Vector2? PointerPosition, IReadOnlyList<Key> KeysDown, float Wheel = 0)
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

    internal void BeginFrame(RawInput fromBackend)
    {
        RawInput raw;
        if (_injected.Count > 0)
        {
            raw = _injected.Dequeue();
            _lastInjected = raw with { KeysDown = Array.Empty<Key>(), Wheel = 0 };
        }
        else if (ScriptOwnsPointer)
        {
            raw = _lastInjected with { KeysDown = fromBackend.KeysDown, Wheel = fromBackend.Wheel };
        }
        else
        {
            raw = fromBackend;
        }

        Frame = raw;
        bool wasHeld = _held;
        var wasAt = (PointerOverCanvas, PointerPosition);
        _held = raw.PointerHeld;
        PointerDown = _held && !wasHeld;
        PointerUp = !_held && wasHeld;
        PointerOverCanvas = raw.PointerPosition.HasValue;
        Wheel = float.IsFinite(raw.Wheel) ? raw.Wheel : 0;
        if (raw.PointerPosition is { } p) PointerPosition = p;
        _keysDown.Clear();
        foreach (var k in raw.KeysDown) _keysDown.Add(k);
        Came = _held || PointerUp || raw.KeysDown.Count > 0 || wasAt != (PointerOverCanvas, PointerPosition);
    }

    /// <summary>Whether anything came in this frame: a press held or let go, a pointer move, a key.</summary>
    public bool Came { get; private set; }

    /// <summary>What this frame's input was made of, after injected input took its place: a recording of it
    /// replays the frame.</summary>
    public RawInput Frame { get; private set; } = RawInput.None;

    /// <summary>While true, the pointer follows only injected input (a scripted run), not the real mouse.</summary>
    public bool ScriptOwnsPointer { get; set; }
}
