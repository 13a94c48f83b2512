using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Automation.Monkey;

/// <summary>
/// The soak: random input for a number of frames, with the invariants checked after every one. The monkey presses and
/// drags anywhere (off the canvas and far outside it too), taps every kind of active button and the cards, plays the
/// ready card, presses keys, and now and then quits and starts again from the same data folder. The first broken
/// invariant ends the run with its name, the frame and the seed.
/// </summary>
public sealed class MonkeyRun
{
    private readonly Func<World> _open;
    private readonly long _frames;
    private readonly long _seed;
    private readonly bool _dev;
    private readonly Random _random;

    private static readonly Key[] Keys =
    [
        Key.Escape, Key.D1, Key.D2, Key.D3, Key.D4, Key.F11, Key.Enter, Key.Space,
        Key.A, Key.B, Key.D, Key.E, Key.H, Key.M, Key.Q, Key.R, Key.S, Key.W, Key.X, Key.Z,
        Key.Tab, Key.ShiftTab, Key.Up, Key.Down, Key.Left, Key.Right, Key.CtrlZ,
    ];

    /// <param name="open">Builds a world on the data folder, as a launch of the program would.</param>
    public MonkeyRun(Func<World> open, long frames, long seed, bool dev)
    {
        _open = open;
        _frames = frames;
        _seed = seed;
        _dev = dev;
        _random = new Random(unchecked((int)(seed ^ (seed >> 32))));
    }

    public long FramesRun { get; private set; }
    public int Restarts { get; private set; }
    public int GamesOver { get; private set; }
    public int SavesChecked { get; private set; }
    public double WallSeconds { get; private set; }
    public Break? Broken { get; private set; }
    public long BrokenAt { get; private set; }

    public double FramesPerSecond => WallSeconds > 0 ? FramesRun / WallSeconds : 0;

    /// <summary>Runs until the frames are done, an invariant breaks or <paramref name="stop"/> says so; true when
    /// everything held.</summary>
    public bool Run(Func<bool> stop)
    {
        var clock = Stopwatch.StartNew();
        string? restoredFrom = null;
        try
        {
            while (FramesRun < _frames && !stop() && Broken == null)
            {
                var world = _open();
                try
                {
                    world.Input.ScriptOwnsPointer = true;
                    using var checks = new Invariants(world, restoredFrom);
                    var steps = Steps(world).GetEnumerator();
                    while (FramesRun < _frames && !stop())
                    {
                        steps.MoveNext();
                        if (steps.Current is { } input) world.Input.Inject(input);
                        world.RunFrame(world.Backend.BeginFrame());
                        FramesRun++;
                        if (checks.AfterFrame() is { } broken)
                        {
                            Broken = broken;
                            BrokenAt = FramesRun;
                            break;
                        }
                        if (world.QuitRequested || _quitNow) break;
                    }
                    restoredFrom = world.Settings.GetString("gameData", "0");
                    GamesOver += checks.GamesOver;
                    SavesChecked += checks.SavesChecked;
                }
                finally
                {
                    // As a window close would: the settings are flushed.
                    world.Dispose();
                    _quitNow = false;
                }
                Restarts++;
            }
        }
        finally
        {
            WallSeconds = clock.Elapsed.TotalSeconds;
        }
        Restarts--;
        return Broken == null;
    }

    public string Verdict() => Broken == null
        ? $"monkey: {FramesRun} frames, {Restarts} restarts, {GamesOver} games over, {SavesChecked} saved games checked, every invariant held (seed {_seed}); " +
          $"{FramesPerSecond.ToString("N0", CultureInfo.InvariantCulture)} frames/s"
        : $"monkey: invariant broken at frame {BrokenAt} (seed {_seed}): {Broken.Invariant}: {Broken.Detail}";

    private bool _quitNow;

    // ---- the random player ----

    private IEnumerable<RawInput?> Steps(World world)
    {
        while (true)
        {
            int pick = _random.Next(100);
            IEnumerable<RawInput?> action = pick switch
            {
                < 27 => PlayCard(world),
                < 30 => PlayStreak(world),
                < 50 => TapButton(world),
                < 57 => TapCard(world),
                < 67 => RandomDrag(),
                < 72 => RandomPress(),
                < 80 => PressKey(),
                < 81 => QuitAndRestart(),
                _ => Idle(_random.Next(1, 90)),
            };
            foreach (var input in action) yield return input;
        }
    }

    /// <summary>A run of drops one after another, which fills the columns up to game over and beyond.</summary>
    private IEnumerable<RawInput?> PlayStreak(World world)
    {
        for (int n = _random.Next(20, 80); n > 0; n--)
        {
            foreach (var input in PlayCard(world)) yield return input;
            foreach (var input in Idle(_random.Next(1, 40))) yield return input;
        }
    }

    private IEnumerable<RawInput?> Idle(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    private IEnumerable<RawInput?> QuitAndRestart()
    {
        // Rarer than the other actions: a restart costs a start-up.
        if (_random.Next(8) != 0) yield break;
        _quitNow = true;
        yield return null;
    }

    /// <summary>The ready card onto a column, the bin or anywhere, at a random pace; sometimes by a number key.</summary>
    private IEnumerable<RawInput?> PlayCard(World world)
    {
        var board = GameView.Current;
        var ready = board?.ReadyNow;
        if (board == null || ready == null)
        {
            yield return null;
            yield break;
        }
        // A drop that can be taken back is, now and then, as a player who slipped would.
        if (board.CanUndo && _random.Next(4) == 0)
        {
            yield return Input(false, null, Key.CtrlZ);
            yield break;
        }
        int moves = _random.Next(1, 12);
        var from = ready.Node.Position;
        Vector2 to;
        int kind = _random.Next(10);
        if (kind < 7 && board.TryPlanDrop(_random.Next(BoardModel.ColumnCount), out var press, out var release, out _))
        {
            from = press;
            to = release;
        }
        else if (kind < 8 && world.Find("Canvas/GameView/Gaming/DiscardZone") is { } zone)
        {
            var at = zone.WorldRect.Center;
            to = new Vector2(at.X, at.Y / GameView.DragLift);
        }
        else if (kind < 9)
        {
            yield return Input(false, null, Key.D1 + _random.Next(BoardModel.ColumnCount));
            yield break;
        }
        else
        {
            to = AnyPoint();
        }
        foreach (var input in Drag(from, to, moves)) yield return input;
    }

    private IEnumerable<RawInput?> TapButton(World world)
    {
        var buttons = new List<Node>();
        foreach (var root in world.AllRoots) CollectButtons(root, buttons);
        if (buttons.Count == 0)
        {
            yield return null;
            yield break;
        }
        var at = buttons[_random.Next(buttons.Count)].WorldRect.Center;
        yield return Input(true, at);
        for (int i = _random.Next(0, 3); i > 0; i--) yield return Input(true, at);
        yield return Input(false, at);
    }

    private static void CollectButtons(Node node, List<Node> into)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        if (node.GetComponent<Button>() is { Interactable: true } && node.GetComponent<Card>() == null) into.Add(node);
        foreach (var child in node.Children) CollectButtons(child, into);
    }

    private IEnumerable<RawInput?> TapCard(World world)
    {
        var board = GameView.Current;
        if (board == null || board.cardUIList.Count == 0)
        {
            yield return null;
            yield break;
        }
        // Arm the cut first now and then, so that taps on cards do cut.
        if (_random.Next(3) == 0 && world.Find("Canvas/GameView/UIView/Bottom/CutBtn") is { ActiveInHierarchy: true } cut)
        {
            yield return Input(true, cut.WorldRect.Center);
            yield return Input(false, cut.WorldRect.Center);
        }
        var column = board.cardUIList[_random.Next(board.cardUIList.Count)];
        if (column.Count == 0)
        {
            yield return null;
            yield break;
        }
        var card = column[_random.Next(column.Count)];
        if (card.IsDestroyed) yield break;
        var rect = card.WorldRect;
        var at = new Vector2(rect.Center.X, rect.Top - MathF.Min(board.cardYSpace, rect.Height) / 2);
        yield return Input(true, at);
        yield return Input(false, at);
    }

    private IEnumerable<RawInput?> RandomDrag()
    {
        var from = AnyPoint();
        var to = AnyPoint();
        int moves = _random.Next(0, 20);
        // Part of the way off the canvas: the pointer leaves the window.
        bool leaves = _random.Next(4) == 0;
        yield return Input(true, from);
        for (int i = 1; i <= moves; i++)
            yield return leaves && i > moves / 2 ? Input(true, null) : Input(true, Vector2.Lerp(from, to, i / (float)moves));
        yield return Input(false, _random.Next(5) == 0 ? null : to);
    }

    private IEnumerable<RawInput?> RandomPress()
    {
        var at = AnyPoint();
        yield return Input(true, at);
        for (int i = _random.Next(0, 40); i > 0; i--) yield return Input(true, at);
        yield return Input(false, at);
    }

    private IEnumerable<RawInput?> PressKey()
    {
        Key key;
        if (_dev && _random.Next(5) == 0) key = _random.Next(2) == 0 ? Key.P : Key.C;
        else key = Keys[_random.Next(Keys.Length)];
        yield return Input(false, null, key);
    }

    /// <summary>Mostly on the canvas, sometimes just off it, now and then far away.</summary>
    private Vector2 AnyPoint()
    {
        int kind = _random.Next(20);
        if (kind == 0)
        {
            float[] far = [-1e7f, -100000, -1, 0, 1e5f, 1e7f, 3.4e38f, -3.4e38f];
            return new Vector2(far[_random.Next(far.Length)], far[_random.Next(far.Length)]);
        }
        if (kind < 3)
            return new Vector2(_random.NextSingle() * 1000 - 140, _random.NextSingle() * 1700 - 210);
        return new Vector2(_random.NextSingle() * World.CanvasSize.X, _random.NextSingle() * World.CanvasSize.Y);
    }

    private static RawInput Input(bool held, Vector2? at, params Key[] keys) => new(held, at, keys);

    private static IEnumerable<RawInput?> Drag(Vector2 from, Vector2 to, int moves)
    {
        yield return Input(true, from);
        for (int i = 1; i <= moves; i++) yield return Input(true, Vector2.Lerp(from, to, i / (float)moves));
        yield return Input(false, to);
    }
}
