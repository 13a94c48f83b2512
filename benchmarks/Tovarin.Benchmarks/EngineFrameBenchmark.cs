using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Overlap;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;

namespace Tovarin.Benchmarks;

/// <summary>
/// The engine's own cost per headless frame (budget: 50 µs) for a busy scene: 500 active nodes with images and
/// texts, 100 tweens running at any time (each restarted as it ends), 20 timed tasks and 40 overlap areas, a
/// quarter of them moving through the others.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    public const int Nodes = 500;
    public const int Tweens = 100;
    public const int Tasks = 20;
    public const int Areas = 40;

    private World _world = null!;
    private Node[] _tweened = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new HeadlessBackend(), seed: 7);
        var canvas = _world.CreateRoot("Canvas");
        canvas.AddComponent<Canvas>();

        // 20 panels of 24 items: 500 nodes under the canvas, every item with an image or a text.
        var items = new List<Node>();
        for (int p = 0; p < 20; p++)
        {
            var panel = canvas.Add("Panel" + p);
            panel.Place(new Vector2(0.5f, 1), new Vector2(0, -60 * p), new Vector2(700, 56));
            panel.AddComponent<Image>();
            for (int i = 0; i < 24; i++)
            {
                var item = panel.Add("Item" + i);
                item.Place(new Vector2(0, 0.5f), new Vector2(14 + 28 * i, 0), new Vector2(26, 26));
                if (i % 3 == 0) item.AddComponent<Text>().Content = i.ToString();
                else item.AddComponent<Image>();
                items.Add(item);
            }
        }

        _tweened = items.Take(Tweens).ToArray();
        for (int i = 0; i < _tweened.Length; i++) StartTween(i);

        var tasks = canvas.Add("Tasks");
        for (int i = 0; i < Tasks; i++)
        {
            var owner = tasks.Add("Task" + i).AddComponent<Ticker>();
            owner.StartTask(owner.Loop(i));
        }

        // Areas in a row on the board: the fixed ones overlap their neighbours, the moving ones sweep across.
        var board = canvas.Add("Board");
        board.Stretch();
        for (int i = 0; i < Areas; i++)
        {
            var n = board.Add("Area" + i);
            n.Place(Vector2.Zero, new Vector2(20 + 17 * i, 300 + (i % 4) * 20), new Vector2(24, 24));
            n.AddComponent<OverlapArea>();
            n.AddComponent<Image>();
            if (i % 4 == 0) n.AddComponent<Sweeper>().Phase = i;
        }

        for (int i = 0; i < 120; i++) _world.RunFrame(World.HeadlessFrameSeconds);
    }

    private void StartTween(int i)
    {
        var node = _tweened[i];
        float duration = 0.4f + (i % 10) * 0.1f;
        var target = node.LocalPosition.Y > 0 ? new Vector2(node.LocalPosition.X, -8) : new Vector2(node.LocalPosition.X, 8);
        if (i % 5 == 4) node.ScaleTo(node.Scale.X > 1 ? 1f : 1.2f, duration).OnComplete(() => StartTween(i));
        else node.MoveLocalTo(target, duration).SetEase(Ease.InOutQuad).OnComplete(() => StartTween(i));
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.RunFrame(World.HeadlessFrameSeconds);

    private sealed class Ticker : Component
    {
        public int Count;

        public IEnumerator<Wait> Loop(int i)
        {
            while (true)
            {
                Count++;
                yield return (i % 3) switch
                {
                    0 => Wait.NextFrame,
                    1 => Wait.Seconds(0.05 + i * 0.01),
                    _ => Wait.EndOfFrame,
                };
            }
        }
    }

    private sealed class Sweeper : Component, IStepsEachFrame
    {
        public float Phase;

        protected override void OnUpdate()
        {
            float x = 360 + 340 * MathF.Sin((float)World.Clock.Time * 2 + Phase);
            Node.LocalPosition = Node.LocalPosition with { X = x - 360 };
        }
    }
}
