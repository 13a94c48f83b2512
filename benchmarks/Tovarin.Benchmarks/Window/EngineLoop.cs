/*
 * Times frames of the engine drawing the layout that BenchScene defines, and returns the samples
 * with a start-up time as Figures. Run opens a window with vsync and sound off, has Build fill the
 * world with nodes, and draws one frame to close the start-up figure. Warm-up frames follow
 * untimed, then the timed ones, with Wobbling turning the cards as they run. Only after the timing
 * does Run check the particle count and the log, throwing instead of returning figures when either
 * is off.
 */
using System.Diagnostics;
using System.Numerics;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Raylib;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Benchmarks.Window;

/// <summary>The bench scene as game code would build it, run by the engine in the window backend.</summary>
internal static class EngineLoop
{
    private sealed class Wobbling : Component, IStepsEachFrame
    {
        public int Index;
        /// <summary>
        /// The angle comes from the clock, not from a running sum, so the frame rate does not alter
        /// the motion. Index shifts the phase: at time 0 card 0 stands at 0 degrees and card 1 at 8
        /// * sin(1), about 6.7.
        /// </summary>
        protected override void OnUpdate() => Node.Rotation = BenchScene.Wobble(Index, (float)World.Clock.Time);
    }

    public static Figures Run(string resources, int warmup, int frames)
    {
        var log = new Log();
        var options = new WindowOptions(BenchScene.WindowWidth, BenchScene.WindowHeight, "bench (engine)", resources, null)
        {
            VSync = false,
            OpenAudio = false,
        };
        var backend = RaylibBackend.TryCreate(options, log, out var error)
                      ?? throw new InvalidOperationException($"no window: {error}");
        var world = new World(backend, resources: new ResourceStore(resources, log), log: log);
        Build(world);

        world.RunFrame();
        // Counted from the start of the process, so it takes in the runtime's start, opening the
        // window, loading the sprites and the first frame.
        double startup = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        for (int i = 0; i < warmup; i++) world.RunFrame();

        // Sized before the loop, so that storing a sample allocates nothing while frames are
        // timed.
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            var start = clock.Elapsed;
            world.RunFrame();
            times[i] = (clock.Elapsed - start).TotalMilliseconds;
        }
        // Particles live 60 at the least, so a run that outlasts this loses some and fails here.
        int live = world.LiveComponents.OfType<ParticleEmitter>().Sum(e => e.LiveCount);
        if (live != BenchScene.Particles) throw new InvalidOperationException($"{live} particles alive, not {BenchScene.Particles}");
        foreach (var warning in log.Entries.Where(e => e.Level != LogLevel.Info))
            throw new InvalidOperationException("the bench scene logged: " + warning.Text);
        world.Dispose();
        return Figures.From(times, startup);
    }

    private static void Build(World world)
    {
        var res = world.Resources;
        var canvas = world.AddRoot(UiBuild.CanvasRoot(world, "Canvas"));

        var bg = canvas.Add("Bg");
        bg.Stretch();
        bg.AddComponent<Image>().Sprite = res.LoadSprite(BenchScene.Background) ?? throw Missing(BenchScene.Background);

        for (int i = 0; i < BenchScene.Cards; i++)
        {
            var card = canvas.Add($"Card{i}");
            card.Place(Vector2.Zero, BenchScene.CardCentre(i), BenchScene.CardSize);
            // The paths repeat after 11 cards: card 0 and card 11 both load 100-card2.
            var path = BenchScene.CardSprite(i);
            card.AddComponent<Image>().Sprite = res.LoadSprite(path) ?? throw Missing(path);
            card.AddComponent<Wobbling>().Index = i;
        }
        // Labels hang from the canvas, not from their cards, so Wobbling never sets their
        // rotation. Label 7 reads 2560 at size 44, centred on (360, 960), 60 below its card.
        for (int i = 0; i < BenchScene.Texts; i++)
        {
            var label = canvas.Add($"Label{i}");
            label.Place(Vector2.Zero, BenchScene.LabelCentre(i), new Vector2(140, 70));
            var text = label.AddComponent<Text>();
            text.Content = BenchScene.Label(i);
            text.FontSize = BenchScene.LabelSize(i);
            text.Color = Color.White;
        }

        var burst = canvas.Add("Particles");
        burst.Place(Vector2.Zero, BenchScene.Emitter, new Vector2(10, 10));
        // Set up while inactive: the burst is thrown when the node becomes active.
        burst.SetActive(false);
        var emitter = burst.AddComponent<ParticleEmitter>();
        emitter.Sprite = res.LoadSprite(BenchScene.Spark) ?? throw Missing(BenchScene.Spark);
        emitter.Burst = BenchScene.Particles;
        emitter.SpeedMin = BenchScene.SpeedMin;
        emitter.SpeedMax = BenchScene.SpeedMax;
        emitter.Gravity = 0;
        emitter.LifeMin = BenchScene.LifeMin;
        emitter.LifeMax = BenchScene.LifeMax;
        emitter.SizeMin = BenchScene.SizeMin;
        emitter.SizeMax = BenchScene.SizeMax;
        emitter.SpinMin = BenchScene.SpinMin;
        emitter.SpinMax = BenchScene.SpinMax;
        emitter.EndScale = BenchScene.EndScale;
        burst.SetActive(true);
    }

    private static Exception Missing(string path) => new FileNotFoundException($"bench resource missing: {path}");
}
