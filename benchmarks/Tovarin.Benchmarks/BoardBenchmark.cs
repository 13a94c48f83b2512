using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Scenes;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Benchmarks;

/// <summary>
/// The real game's board, headless, with 32 cards on its columns. <see cref="MergeChainFrame"/>: the cost of one
/// frame while a four-link merge chain runs down the first column (budget: 100 µs a frame).
/// <see cref="IdleFrame"/>: one frame of the same board at rest, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmark
{
    /// <summary>Frames from the release to the end of the chain (four links of 0.6 s) and a little more.</summary>
    public const int ChainFrames = 150;

    // Column 0 ends in 16, 8, 4, 2 and takes the ready 2: 2+2, 4+4, 8+8, 16+16. With the dropped card, 32 cards.
    private const string Board32 =
        "{\"cardData\":[[1024,512,256,128,16,8,4,2],[2,4,8,16,32,64,128,256],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512]]," +
        "\"pool\":[4,2],\"discard\":1,\"curScore\":0}";

    private World _world = null!;
    private GameView _board = null!;

    private void Start()
    {
        Statics.ClearAll();
        var settings = new SettingsStore();
        settings.SetInt("isFirst", 1);
        settings.SetInt("Level", 24);
        settings.SetString("gameData", Board32);
        var root = Path.Combine(AppContext.BaseDirectory, "Resources");
        _world = new World(new HeadlessBackend(), settings, new ResourceStore(root), seed: 7);
        _world.Input.ScriptOwnsPointer = true;
        var data = Directory.CreateTempSubdirectory("tovarin-board-bench-").FullName;
        Startup.Install(_world, new GameOptions { DataDir = data, CacheDir = Path.Combine(data, "cache"), Headless = true, Seed = 7 });
        for (int i = 0; i < 600 && GameView.Current == null; i++) _world.RunFrame(World.HeadlessFrameSeconds);
        _board = GameView.Current ?? throw new InvalidOperationException("no board");
        ViewManager.GetInstance.showView("GameView", true, true, null, 0, -1);
        // Every sprite and clip the chain uses is loaded once here, as a player's first chain would have done.
        Frames(120);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.RunFrame(World.HeadlessFrameSeconds);
    }

    /// <summary>Puts the 32-card board back and drops the ready 2 on the first column: the chain starts.</summary>
    private void Drop()
    {
        _world.Settings.SetString("gameData", Board32);
        _board.gameStart();
        Frames(120);
        if (!_board.TryPlanDrop(0, out var press, out var release, out var error)) throw new InvalidOperationException(error);
        _world.Input.Inject(new RawInput(true, press, Array.Empty<Key>()));
        _world.RunFrame(World.HeadlessFrameSeconds);
        for (int i = 1; i <= 10; i++)
        {
            _world.Input.Inject(new RawInput(true, Vector2.Lerp(press, release, i / 10f), Array.Empty<Key>()));
            _world.RunFrame(World.HeadlessFrameSeconds);
        }
        _world.Input.Inject(new RawInput(false, release, Array.Empty<Key>()));
        _world.RunFrame(World.HeadlessFrameSeconds);
        if (!_board.IsMerging) throw new InvalidOperationException("the drop started no merge");
    }

    [GlobalSetup(Target = nameof(MergeChainFrame))]
    public void SetupChain()
    {
        Start();
        // One chain beforehand warms every path it takes.
        Drop();
        Frames(ChainFrames);
    }

    [IterationSetup(Target = nameof(MergeChainFrame))]
    public void StartChain() => Drop();

    [Benchmark(OperationsPerInvoke = ChainFrames)]
    [InvocationCount(1)]
    [IterationCount(40)]
    public int MergeChainFrame()
    {
        for (int i = 0; i < ChainFrames; i++) _world.RunFrame(World.HeadlessFrameSeconds);
        if (_board.IsMerging || _board.cardDataList[0].Count != 5) throw new InvalidOperationException("the chain did not run to its end");
        return _board.cardDataList[0].Count;
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        Start();
        Frames(120);
    }

    [Benchmark]
    public long IdleFrame()
    {
        _world.RunFrame(World.HeadlessFrameSeconds);
        return _world.Clock.Frame;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Statics.ClearAll();
    }
}
