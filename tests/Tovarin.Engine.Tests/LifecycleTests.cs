/*
 * Checks when component hooks run as nodes are created, attached, switched on and off, and
 * destroyed, and what stops with a destroyed node. Most tests put recorders on nodes through
 * Record, act on the tree or run frames, and compare the name:hook strings that Take hands over
 * and clears. Creation, enabling, disabling and immediate destruction show up without a frame in
 * between, while first-frame and update hooks need one. A Take whose result is ignored just
 * discards the setup's hooks, so the next comparison starts empty.
 */
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Tween;

namespace Tovarin.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_through_a_whole_life()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        t.Record(node, "a");
        Assert.Equal(["a:created", "a:enabled"], t.Take());

        t.Frames(2);
        Assert.Equal(["a:first", "a:update", "a:update"], t.Take());

        // The frame run while the node is inactive adds no update, and switching it on again
        // brings enabled but neither created nor first.
        node.SetActive(false);
        t.Frame();
        node.SetActive(true);
        t.Frame();
        node.Destroy();
        t.Frame();
        Assert.Equal(["a:disabled", "a:enabled", "a:update", "a:disabled", "a:destroyed"], t.Take());
    }

    [Fact]
    public void Created_waits_until_an_inactive_node_first_becomes_active_and_comes_once()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        // The node is switched off before the recorders are added, so adding them must not create
        // them.
        node.SetActive(false);
        var a = t.Record(node, "a");
        var b = t.Record(node, "b");
        t.Frames(2);
        Assert.Empty(t.Take());
        Assert.False(a.IsCreated);

        node.SetActive(true);
        // Every sibling is created before any is enabled.
        Assert.Equal(["a:created", "b:created", "a:enabled", "b:enabled"], t.Take());
        node.SetActive(false);
        // Created belongs to the first activation only; from here on the pair is just disabled and
        // enabled.
        node.SetActive(true);
        Assert.Equal(["a:disabled", "b:disabled", "a:enabled", "b:enabled"], t.Take());
        Assert.True(b.IsCreated);
    }

    [Fact]
    public void A_detached_tree_runs_no_hook_until_it_is_attached()
    {
        using var t = new TestWorld();
        // A node made with the constructor belongs to the world but hangs under no root, so it
        // counts as inactive although nobody switched it off.
        var root = new Node(t.World, "Template");
        var child = root.Add("Child");
        t.Record(root, "root");
        t.Record(child, "child");
        t.Frames(3);
        Assert.Empty(t.Take());
        Assert.False(child.ActiveInHierarchy);

        var parent = t.World.CreateRoot("Canvas");
        root.SetParent(parent);
        // The walk finishes a node before it goes to its children: root is created and enabled
        // before child is created. Only components on the same node are created together first.
        Assert.Equal(["root:created", "root:enabled", "child:created", "child:enabled"], t.Take());
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Hooks_of_a_parent_see_its_whole_subtree_active()
    {
        using var t = new TestWorld();
        var root = new Node(t.World, "Root");
        var child = root.Add("Child");
        var probe = t.Record(root, "root");
        var childRec = t.Record(child, "child");
        // These are nullable so that a hook that never runs fails the test: xunit's Assert.True
        // and Assert.False both reject null.
        bool? childActiveAtEnable = null, childFound = null, childActiveAtDisable = null;
        // Runs while the root is being enabled, before the child's own hooks, and must already
        // find the child active and both recorders reachable.
        probe.EnabledHook = () =>
        {
            childActiveAtEnable = child.ActiveInHierarchy;
            childFound = root.GetComponentInChildren<Recorder>() is { } r && (r == probe || r == childRec) &&
                root.GetComponentsInChildren<Recorder>().Count == 2;
        };
        t.World.AddRoot(root);
        Assert.True(childActiveAtEnable);
        Assert.True(childFound);

        // On the way down the child must already be inactive when the root's disabled hook runs.
        var watcher = new DisableProbe(() => childActiveAtDisable = child.ActiveInHierarchy);
        root.AddComponent(watcher);
        root.SetActive(false);
        Assert.False(childActiveAtDisable);
    }

    [Fact]
    public void A_hook_that_deactivates_its_node_while_it_is_being_activated_leaves_hooks_paired()
    {
        using var t = new TestWorld();
        var parent = new Node(t.World, "P");
        var child = parent.Add("C");
        var p = t.Record(parent, "p");
        t.Record(child, "c");
        bool once = false;
        // Switches the parent off from inside its own first enabled hook. The once flag lets the
        // later activation go through; without it the parent would switch itself off again and the
        // child would never be created.
        p.EnabledHook = () =>
        {
            if (once) return;
            once = true;
            parent.SetActive(false);
        };
        t.World.AddRoot(parent);
        // The activation stops before it reaches the child, so the child has no hooks yet, and no
        // disabled without an enabled.
        Assert.Equal(["p:created", "p:enabled", "p:disabled"], t.Take());
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // The parent was created in the first attempt and is only enabled now, while the child
        // gets its created for the first time.
        Assert.Equal(["p:enabled", "c:created", "c:enabled"], t.Take());
    }

    /// <summary>
    /// Runs the given action from OnDisabled, so a test can look at the tree at that very moment.
    /// </summary>
    private sealed class DisableProbe(Action onDisabled) : Component
    {
        protected internal override void OnDisabled() => onDisabled();
    }

    [Fact]
    public void First_frame_comes_once_even_across_deactivation_and_component_toggles()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        var a = t.Record(node, "a");
        a.RecordUpdates = false;
        t.Take();
        // Disabled before any frame has run, so the first frame passes without a:first, and the
        // hook comes in the frame after the component is enabled again.
        a.Enabled = false;
        t.Frame();
        a.Enabled = true;
        t.Frame();
        node.SetActive(false);
        node.SetActive(true);
        t.Frames(2);
        Assert.Equal(["a:disabled", "a:enabled", "a:first", "a:disabled", "a:enabled"], t.Take());
    }

    [Fact]
    public void Enabled_and_disabled_follow_every_change_of_the_node_or_an_ancestor()
    {
        using var t = new TestWorld();
        var top = t.World.CreateRoot("Top");
        var mid = top.Add("Mid");
        var leaf = mid.Add("Leaf");
        t.Record(leaf, "leaf");
        t.Take();

        // The leaf is active only if it and its ancestors are all switched on. It goes down with
        // mid, so switching top off as well changes nothing for it.
        mid.SetActive(false);
        top.SetActive(false);
        // Already inactive in the hierarchy: no second disabled.
        mid.SetActive(true);
        Assert.Equal(["leaf:disabled"], t.Take());
        Assert.False(leaf.ActiveInHierarchy);

        // Mid was switched on again while top was off, so this one call is enough to bring the
        // leaf back.
        top.SetActive(true);
        leaf.SetActive(false);
        leaf.SetActive(true);
        top.SetActive(false);
        Assert.Equal(["leaf:enabled", "leaf:disabled", "leaf:enabled", "leaf:disabled"], t.Take());
    }

    [Fact]
    public void A_disabled_component_gets_no_steps_and_no_activation_hooks()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        var a = t.Record(node, "a");
        t.Frame();
        t.Take();

        a.Enabled = false;
        t.Frames(2);
        // Toggling the node must not reach a component that is itself disabled, so only the
        // a:disabled from above is recorded.
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal(["a:disabled"], t.Take());
        Assert.False(a.IsActiveAndEnabled);

        a.Enabled = true;
        t.Frame();
        // No a:first here, as the component had its first frame before it was disabled.
        Assert.Equal(["a:enabled", "a:update"], t.Take());
    }

    [Fact]
    public void Destroy_after_a_delay_waits_game_seconds_then_stops_tasks_timers_and_tweens_quietly()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        var rec = t.Record(node, "a");
        rec.RecordUpdates = false;
        var steps = 0;
        // Starts one of each kind of work that could outlive the node: a task, a repeating timer,
        // a tween and a sequence. Both completion callbacks set the same flag.
        rec.StartTask(Forever(() => steps++));
        int ticks = 0;
        rec.Repeat(() => ticks++, 0, 0.1f);
        bool completed = false;
        node.MoveLocalTo(new(100, 0), 5).OnComplete(() => completed = true);
        var seq = t.World.Tweens.Sequence().Append(node.ScaleTo(2, 5)).AppendCallback(() => completed = true);
        t.Take();

        node.Destroy(0.5f);
        // After 0.45 s the 0.5 s delay is still running; the next 0.1 s brings the total to 0.55 s
        // and passes it.
        t.Step(0.45);
        Assert.False(node.IsDestroyed);
        t.Step(0.1);
        Assert.True(node.IsDestroyed);
        Assert.Equal(["a:first", "a:disabled", "a:destroyed"], t.Take());

        int stepsAtDeath = steps, ticksAtDeath = ticks;
        var x = node.LocalPosition.X;
        // Six more seconds would have finished the five-second tweens, so an unchanged position
        // and an unset flag show that they were dropped, not completed.
        t.Step(6);
        Assert.Equal(stepsAtDeath, steps);
        Assert.Equal(ticksAtDeath, ticks);
        Assert.Equal(x, node.LocalPosition.X);
        Assert.False(completed);
        Assert.False(seq.IsAlive);
        Assert.Equal(0, t.World.Tweens.Count);
        Assert.Null(t.World.Find("N"));
    }

    /// <summary>
    /// Never ends by itself, so the step count stops growing only if the task is stopped from
    /// outside.
    /// </summary>
    private static IEnumerator<Wait> Forever(Action step)
    {
        while (true)
        {
            step();
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Destroy_now_takes_the_subtree_out_children_first_disabled_then_all_destroyed()
    {
        using var t = new TestWorld();
        var root = t.World.CreateRoot("Root");
        var child = root.Add("Child");
        t.Record(root, "root");
        t.Record(child, "child");
        t.Take();
        // No frame runs between the call and the checks: the hooks and the removal from the parent
        // happen inside Destroy.
        child.Destroy();
        Assert.Equal(["child:disabled", "child:destroyed"], t.Take());
        Assert.Empty(root.Children);
        Assert.Null(child.Parent);

        root.Destroy();
        Assert.Equal(["root:disabled", "root:destroyed"], t.Take());
        Assert.Empty(t.World.SceneRoots);
        Assert.Empty(t.World.LiveComponents);
    }

    [Fact]
    public void A_never_activated_component_is_destroyed_without_hooks()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        // Never being active means never being created, so there is neither a disabled nor a
        // destroyed to pair with it.
        node.SetActive(false);
        t.Record(node, "a");
        node.Destroy();
        Assert.Empty(t.Take());
    }

    [Fact]
    public void Components_added_or_destroyed_during_updates_take_effect_sanely()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        var first = t.Record(node, "first");
        var victim = t.Record(node, "victim");
        Recorder? late = null;
        // Runs after the recorder has noted its own update. The check on late makes the change
        // happen once, though this is called in every frame.
        first.Updated = () =>
        {
            if (late != null) return;
            late = t.Record(node, "late");
            victim.DestroyComponent();
        };
        t.Take();

        t.Frame();
        // The new one is created at once but steps from the next frame; the destroyed one steps no more.
        Assert.Equal(["first:first", "first:update", "late:created", "late:enabled", "victim:disabled", "victim:destroyed"], t.Take());
        t.Frame();
        Assert.Equal(["first:update", "late:first", "late:update"], t.Take());
        Assert.DoesNotContain(victim, node.Components);
        Assert.Equal(2, node.Components.Count);
    }

    [Fact]
    public void Destroying_a_node_from_an_update_stops_its_later_components_in_the_same_frame()
    {
        using var t = new TestWorld();
        // The killer is created first and so steps before the target; had the target survived,
        // t:update would follow k:update.
        var killer = t.World.CreateRoot("Killer");
        var target = t.World.CreateRoot("Target");
        var k = t.Record(killer, "k");
        t.Record(target, "t");
        t.Frame();
        t.Take();
        k.Updated = () => target.Destroy();
        t.Frame();
        Assert.Equal(["k:update", "t:disabled", "t:destroyed"], t.Take());
    }

    /// <summary>
    /// Overrides the fixed step alone, to show that a component without an update or first-frame
    /// hook is still stepped.
    /// </summary>
    private class FixedOnly : Component, IStepsEachFrame
    {
        public int Fixed;
        protected internal override void OnFixedUpdate() => Fixed++;
    }

    /// <summary>
    /// Declares no hook itself, so it is stepped only if an inherited override counts as well.
    /// </summary>
    private sealed class InheritsFixed : FixedOnly
    {
    }

    private sealed class FirstOnly : Component, IStepsEachFrame
    {
        public int First;
        protected internal override void OnFirstFrame() => First++;
    }

    [Fact]
    public void Components_with_only_one_kind_of_step_still_get_it()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        var fixedOnly = node.AddComponent<FixedOnly>();
        var inherited = node.AddComponent<InheritsFixed>();
        var first = node.AddComponent<FirstOnly>();
        t.World.Step(1);
        // One second holds about fifty fixed steps; the range leaves room for one lost to
        // rounding. The inherited override must get exactly as many.
        Assert.InRange(fixedOnly.Fixed, 48, 50);
        Assert.Equal(fixedOnly.Fixed, inherited.Fixed);
        Assert.Equal(1, first.First);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_reported_and_the_frame_goes_on()
    {
        using var t = new TestWorld { ExpectFailures = true };
        var node = t.World.CreateRoot("N");
        var bad = t.Record(node, "bad");
        bad.Updated = () => throw new InvalidOperationException("boom");
        // Recorded after the failing component on the same node, so its update shows that the
        // exception did not end the round of steps.
        t.Record(node, "good");
        t.Take();
        t.Frame();
        Assert.Contains("good:update", t.Take());
        // The exception reaches the failure list once, and its message reaches the log as an
        // error.
        Assert.Single(t.Failures);
        Assert.Contains(t.World.Log.Entries, e => e.Level == Logging.LogLevel.Error && e.Text.Contains("boom"));
    }
}
