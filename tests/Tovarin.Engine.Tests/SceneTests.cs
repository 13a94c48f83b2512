/*
 * Runs scene switching and template instantiation through a TestWorld stepped by hand, one Frame
 * call per engine frame. Scenes are registered as builder callbacks, and Record hooks a node so
 * that its lifecycle events are noted as "label:event" lines. Take returns the lines noted since
 * the previous Take, so each assertion sees just the events of the step before it. Asking for a
 * scene only queues the switch, so the tests step frames before they look at the result.
 */
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void A_switch_takes_effect_at_the_start_of_the_next_frame()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("Menu", w => t.Record(w.CreateRoot("MenuRoot"), "menu"));
        t.World.Scenes.Register("Game", w => t.Record(w.CreateRoot("GameRoot"), "game"));
        // Start only accepts the request here; the frame below builds the Menu scene.
        Assert.True(t.World.Scenes.Start("Menu"));
        t.Frame();
        // The probe is created after the first frame, so Take drops its creation lines while its
        // "first" event still falls in the next frame.
        var probe = t.Record(t.World.CreateRoot("Probe"), "probe");
        t.Take();

        // Asked for during an update: the rest of this frame still runs in the old scene.
        probe.Updated = () =>
        {
            if (t.World.Scenes.CurrentName == "Menu") t.World.Scenes.Load("Game");
        };
        t.Frame();
        Assert.Equal("Menu", t.World.Scenes.CurrentName);
        Assert.Equal(["menu:update", "probe:first", "probe:update"], t.Take());

        t.Frame();
        Assert.Equal("Game", t.World.Scenes.CurrentName);
        // The whole old scene goes before the new builder's node is created. The probe goes with
        // it, because it is a root that was not told to survive switches.
        Assert.Equal(["menu:disabled", "menu:destroyed", "probe:disabled", "probe:destroyed", "game:created", "game:enabled", "game:first", "game:update"],
            t.Take());
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Load")]
    [InlineData("Background")]
    public void An_unknown_scene_is_refused_and_logged(string how)
    {
        using var t = new TestWorld();
        // Each route has its own way of refusing: Start and Load return false, LoadInBackground
        // returns null.
        bool ok = how switch
        {
            "Start" => t.World.Scenes.Start("Nowhere"),
            "Load" => t.World.Scenes.Load("Nowhere"),
            _ => t.World.Scenes.LoadInBackground("Nowhere") != null,
        };
        t.Frame();
        Assert.False(ok);
        Assert.Equal("", t.World.Scenes.CurrentName);
        Assert.Contains(t.World.Log.Entries, e => e.Level == Logging.LogLevel.Error && e.Text.Contains("Nowhere"));
    }

    [Fact]
    public void A_held_back_background_load_waits_below_one_then_completes_once_when_released()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("Menu", w => w.CreateRoot("MenuRoot"));
        t.World.Scenes.Register("Game", w => w.CreateRoot("GameRoot"));
        t.World.Scenes.Start("Menu");
        var load = t.World.Scenes.LoadInBackground("Game")!;
        load.AllowActivation = false;
        int completed = 0;
        load.Completed += l =>
        {
            Assert.Same(load, l);
            Assert.Equal("Game", t.World.Scenes.CurrentName);
            completed++;
        };

        float last = -1;
        // Three times LoadFrames is more than the load needs, so only AllowActivation can still be
        // holding it back.
        for (int i = 0; i < SceneManager.LoadFrames * 3; i++)
        {
            t.Frame();
            // Progress may stand still while the load is held, but must not go backwards.
            Assert.True(load.Progress >= last);
            last = load.Progress;
        }
        Assert.True(load.Progress is > 0.5f and < 1f, $"progress {load.Progress}");
        Assert.False(load.IsDone);
        Assert.Equal("Menu", t.World.Scenes.CurrentName);
        Assert.Equal(0, completed);

        load.AllowActivation = true;
        t.Frame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Game", t.World.Scenes.CurrentName);
        Assert.NotNull(t.World.Find("GameRoot"));
        Assert.Null(t.World.Find("MenuRoot"));
        // Thirty further frames would expose a Completed event raised again after the switch.
        t.Frames(30);
        Assert.Equal(1, completed);
    }

    private sealed class Loader : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// The second step is reached only once the load is done. It notes the scene name at that
        /// moment, which shows that waiters resume after the switch.
        /// </summary>
        public IEnumerator<Wait> Run(SceneLoad load)
        {
            Steps.Add("start");
            yield return Wait.For(load);
            Steps.Add("done " + World.Scenes.CurrentName);
        }
    }

    [Fact]
    public void A_task_can_wait_for_a_background_load_from_a_surviving_node()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("Game", w => w.CreateRoot("GameRoot"));
        var keeper = t.World.CreateRoot("Keeper");
        // Without this the switch would destroy the keeper, and the Loader waiting on it could not
        // record its second step.
        keeper.SurviveSceneSwitches();
        var loader = keeper.AddComponent<Loader>();
        var load = t.World.Scenes.LoadInBackground("Game")!;
        loader.StartTask(loader.Run(load));
        t.Frames(SceneManager.LoadFrames);
        Assert.Equal(["start"], loader.Steps);
        t.Frames(2);
        Assert.Equal(["start", "done Game"], loader.Steps);
    }

    [Fact]
    public void Templates_registered_in_the_store_make_fresh_trees_whose_hooks_run_on_attach()
    {
        var store = new ResourceStore(null);
        using var t = new TestWorld(store);
        int built = 0;
        store.RegisterTemplate("Prefabs/Card", w =>
        {
            built++;
            // The node is built detached, so its hooks stay silent until Make attaches it to a
            // parent or to the scene.
            var root = new Node(w, "Card");
            t.Record(root, "card");
            root.Add("Face").AddComponent<Image>();
            return root;
        });
        var parent = t.World.CreateRoot("Board");

        var a = t.World.Make("Prefabs/Card", parent)!;
        var b = t.World.Make("Prefabs/Card", parent)!;
        Assert.Equal(2, built);
        Assert.NotSame(a, b);
        Assert.Same(parent, a.Parent);
        // Two cards give two created and enabled pairs and nothing else, so building the template
        // itself raised no event.
        Assert.Equal(["card:created", "card:enabled", "card:created", "card:enabled"], t.Take());
        Assert.NotNull(a.Find("Face")!.GetComponent<Image>());
        Assert.IsType<Template>(store.Load("Prefabs/Card"));

        var root = t.World.Make("Prefabs/Card")!;
        Assert.Contains(root, t.World.SceneRoots);
        Assert.Null(t.World.Make("Prefabs/Missing", parent));
        // Still two: the third card became a scene root, and the missing template added nothing to
        // the board.
        Assert.Equal(2, parent.Children.Count);
    }
}
