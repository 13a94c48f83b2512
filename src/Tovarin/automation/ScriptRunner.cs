using System.Numerics;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;

namespace Tovarin.Automation;

/// <summary>
/// Plays a script into a running world, one frame at a time: before each frame the host calls
/// <see cref="BeforeFrame"/>, which runs the commands that take no time (set, dump, screenshot, quit) and
/// then hands the world at most one injected input for the frame; after the frame, <see cref="AfterFrame"/>
/// tells it how much real time passed. Errors throw <see cref="ScriptException"/>.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Frames a drag (or drop) takes to move from its press to its release.</summary>
    public const int DragFrames = 10;

    private readonly Script _script;
    private readonly World _world;
    private readonly bool _headless;
    private int _next;
    private IEnumerator<RawInput?>? _current;
    private double _realSeconds;
    // The script's pointer: held and where (world units), carried from one command to the next.
    private bool _held;
    private Vector2? _position;

    /// <param name="skipLeadingSets">The host applied the leading sets before start-up.</param>
    public ScriptRunner(Script script, World world, bool headless, bool skipLeadingSets = true)
    {
        _script = script;
        _world = world;
        _headless = headless;
        _next = skipLeadingSets ? script.LeadingSets.Count : 0;
    }

    public bool Finished { get; private set; }

    /// <summary>Runs the script up to the next frame it needs. Afterwards either the world may run a frame or
    /// <see cref="Finished"/> is true (or the world was asked to quit).</summary>
    public void BeforeFrame()
    {
        while (!Finished && !_world.QuitRequested)
        {
            if (_current != null)
            {
                if (_current.MoveNext())
                {
                    if (_current.Current is { } input)
                        _world.Input.Inject(input);
                    return;
                }
                _current = null;
            }
            if (_next >= _script.Commands.Count)
            {
                Finished = true;
                return;
            }
            _current = Start(_script.Commands[_next++]);
        }
    }

    /// <summary>Real seconds the last frame took (headless: 1/60).</summary>
    public void AfterFrame(float realSeconds) => _realSeconds += realSeconds;

    // Runs a command that takes no time and returns null, or returns the frames of one that does.
    private IEnumerator<RawInput?>? Start(ScriptCommand command)
    {
        switch (command)
        {
            case SetCommand set:
                Script.Apply(set, _world.Settings);
                return null;
            case DumpCommand dump:
                Dump(dump);
                return null;
            case ScreenshotCommand shot:
                var error = _world.Backend.SaveCanvas(FullPath(shot.Line, "screenshot", shot.File));
                if (error != null)
                    throw new ScriptException(shot.Line, $"screenshot: {error}");
                return null;
            case QuitCommand:
                _world.Quit();
                return null;
            case FramesCommand frames:
                return Idle(frames.Count);
            case WaitCommand wait:
                return _headless ? Idle(HeadlessFrames(wait.Seconds)) : WaitReal(wait.Seconds);
            case PointerCommand pointer:
                return Pointer(pointer);
            case KeyCommand key:
                return Key(key.Key);
            case TapCommand tap:
                var at = Centre(tap.Line, "tap", tap.Path);
                return Gesture(at, at, moves: 0);
            case DragCommand drag:
                var from = Centre(drag.Line, "drag", drag.From);
                var to = Centre(drag.Line, "drag", drag.To);
                return Gesture(from, to, DragFrames);
            case DropCommand drop:
                var board = AutomationHooks.Board(_world)
                    ?? throw new ScriptException(drop.Line, "drop: no board");
                if (!board.TryPlanDrop(drop.Column, out var press, out var release, out var why))
                    throw new ScriptException(drop.Line, $"drop: {why}");
                return Gesture(press, release, DragFrames);
            default:
                throw new ScriptException(command.Line, $"cannot run '{command.GetType().Name}'");
        }
    }

    /// <summary>Frames a headless <c>wait S</c> takes: S x 60, rounded up.</summary>
    public static int HeadlessFrames(double seconds) =>
        (int)Math.Clamp(Math.Ceiling(seconds / World.HeadlessFrameSeconds - 1e-6), 0, int.MaxValue);

    /// <summary>Script coordinates (canvas pixels, y down) to world units (y up).</summary>
    public static Vector2 ToWorld(Vector2 script) => new(script.X, World.CanvasSize.Y - script.Y);

    private static IEnumerator<RawInput?> Idle(int frames)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
    }

    private IEnumerator<RawInput?> WaitReal(double seconds)
    {
        var until = _realSeconds + seconds;
        while (_realSeconds < until)
            yield return null;
    }

    private IEnumerator<RawInput?> Pointer(PointerCommand command)
    {
        _position = ToWorld(command.Point);
        _held = command.Action switch
        {
            PointerAction.Press => true,
            PointerAction.Release => false,
            _ => _held,
        };
        yield return new RawInput(_held, _position, Array.Empty<Key>());
    }

    private IEnumerator<RawInput?> Key(Key key)
    {
        yield return new RawInput(_held, _position, [key]);
    }

    // Press at `from`, `moves` frames of movement ending at `to`, release there.
    private IEnumerator<RawInput?> Gesture(Vector2 from, Vector2 to, int moves)
    {
        _held = true;
        _position = from;
        yield return new RawInput(true, from, Array.Empty<Key>());
        for (int i = 1; i <= moves; i++)
        {
            _position = Vector2.Lerp(from, to, i / (float)moves);
            yield return new RawInput(true, _position, Array.Empty<Key>());
        }
        _held = false;
        _position = to;
        yield return new RawInput(false, to, Array.Empty<Key>());
    }

    private Vector2 Centre(int line, string command, string path)
    {
        var node = _world.Find(path);
        if (node == null || node.IsDestroyed)
            throw new ScriptException(line, $"{command}: no node '{Quote.Cut(path)}'");
        if (!node.ActiveInHierarchy)
            throw new ScriptException(line, $"{command}: node '{Quote.Cut(path)}' is inactive");
        var centre = node.WorldRect.Center;
        // The press goes to whatever is in front there: another node that takes it (an advert, a pop-up) would
        // get the tap instead, and nothing may be skipped silently.
        var hit = _world.Pointer.HitTest(centre);
        if (hit != null && hit != node && !hit.IsDescendantOf(node) && !node.IsDescendantOf(hit))
            throw new ScriptException(line, $"{command}: '{Quote.Cut(path)}' is covered by '{Quote.Cut(hit.Path)}', which would take the press");
        return centre;
    }

    private static string FullPath(int line, string command, string file)
    {
        try
        {
            return Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            throw new ScriptException(line, $"{command}: '{Quote.Cut(file)}' is not a file name: {e.Message}");
        }
    }

    private void Dump(DumpCommand dump)
    {
        var path = FullPath(dump.Line, "dump", dump.File);
        if (FileKinds.OutputProblem(path) is { } problem)
            throw new ScriptException(dump.Line, $"dump: {problem}");
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, StateDump.ToJson(_world));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(dump.Line, $"dump: cannot write {path}: {e.Message}");
        }
    }
}
