/*
 * Checks the node tree: lookup by path and name, sibling order, re-parenting, scene switches and
 * copies of subtrees. Tests build a small tree in a fresh TestWorld, change it and compare the
 * result at once, since tree changes need no frame to take effect; a scene requested with Load is
 * the exception and arrives with the next frame. Where lifecycle hooks matter, a Recorder writes
 * them to the world's log, and Take empties that log so the next comparison sees only later
 * entries. Computed positions are compared through AssertNear, which the tween tests use too.
 */
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Tests;

public class TreeTests
{
    /// <summary>
    /// Builds Canvas/Bg/Btns with Shop and Play, plus a second Bg beside the first that holds
    /// Btns/Other. The repeated names let the lookup tests show that a path does not back up to try
    /// a later sibling. The caller must dispose T.
    /// </summary>
    private static (TestWorld T, Node Canvas, Node Play) Menu()
    {
        var t = new TestWorld();
        var canvas = t.World.CreateRoot("Canvas");
        var bg = canvas.Add("Bg");
        var btns = bg.Add("Btns");
        btns.Add("Shop");
        var play = btns.Add("Play");
        canvas.Add("Bg").Add("Btns").Add("Other");
        return (t, canvas, play);
    }

    [Theory]
    [InlineData("Canvas/Bg/Btns/Play", "Canvas/Bg/Btns/Play")]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Canvas/Bg/Btns/Other", null)] // the first "Bg" wins, as in a path lookup
    [InlineData("Canvas/Bg/Missing", null)]
    [InlineData("Nope/Bg", null)]
    [InlineData("", null)]
    public void World_find_follows_a_path_from_a_root(string path, string? found)
    {
        var (t, _, _) = Menu();
        using var _t = t;
        // A failed lookup returns null and does not throw, and the null then passes through to the
        // comparison. For a hit, the node's own Path has to give back the text that was searched
        // for.
        Assert.Equal(found, t.World.Find(path)?.Path);
    }

    [Fact]
    public void Find_sees_inactive_nodes_and_skips_destroyed_ones_find_active_does_not()
    {
        var (t, canvas, play) = Menu();
        using var _t = t;
        // Only Btns is switched off, so Play is inactive through its parent alone. That is enough
        // to hide it from FindActive, while the path and deep lookups still return it.
        play.Parent!.SetActive(false);
        Assert.Same(play, canvas.Find("Bg/Btns/Play"));
        Assert.Same(play, canvas.FindDeep("Play"));
        Assert.Null(t.World.FindActive("Play"));
        Assert.Same(canvas.Child("Bg")!.Child("Btns")!.Child("Shop"), t.World.Find("Canvas/Bg/Btns/Shop"));

        play.Parent.SetActive(true);
        Assert.Same(play, t.World.FindActive("Play"));
        // No frame runs before the next two checks, so a destroyed node has to vanish from lookups
        // at once.
        play.Destroy();
        Assert.Null(canvas.Find("Bg/Btns/Play"));
        Assert.Null(canvas.FindDeep("Play"));
    }

    [Fact]
    public void Sibling_order_is_insertion_order_and_can_be_changed()
    {
        using var t = new TestWorld();
        var p = t.World.CreateRoot("P");
        var a = p.Add("a");
        var b = p.Add("b");
        var c = p.Add("c");
        static string Order(Node n) => string.Join("", n.Children.Select(x => x.Name));
        Assert.Equal("abc", Order(p));
        Assert.Equal(2, c.SiblingIndex);

        a.SetAsLastSibling();
        Assert.Equal("bca", Order(p));
        Assert.Equal(2, a.SiblingIndex);
        a.SetAsFirstSibling();
        Assert.Equal("abc", Order(p));
        // The index is the place the node has afterwards: c moves from 2 to 1 and pushes b back,
        // giving "acb".
        c.SetSiblingIndex(1);
        Assert.Equal("acb", Order(p));
        // A negative index counts as 0, so b goes to the front and does not cause an exception.
        b.SetSiblingIndex(-5);
        Assert.Equal("bac", Order(p));

        // Re-parenting puts the node last under its new parent.
        var q = t.World.CreateRoot("Q");
        // Gives Q a child beforehand, so that "xb" shows b being added last and not first.
        q.Add("x");
        b.SetParent(q);
        Assert.Equal("xb", Order(q));
        Assert.Equal("ac", Order(p));
    }

    /// <summary>
    /// The rows cover a neutral parent, an uneven scale, a rotation, and an even scale with a
    /// rotation. None combines an uneven scale with a rotated parent.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(2f, 0.5f, 0f)]
    [InlineData(1f, 1f, 90f)]
    [InlineData(3f, 3f, 30f)]
    public void Set_parent_keeps_the_world_position_and_scale_under_a_scaled_or_rotated_parent(float sx, float sy, float rot)
    {
        using var t = new TestWorld();
        var from = t.World.CreateRoot("From");
        from.LocalPosition = new(50, 70);
        from.Scale = new(1.5f, 1.5f);
        var node = from.Add("Node");
        node.LocalPosition = new(10, -20);
        node.Scale = new(2, 2);
        var to = t.World.CreateRoot("To");
        to.LocalPosition = new(300, 400);
        to.Scale = new(sx, sy);
        to.Rotation = rot;

        // Starts the node with a rotation of its own, so that SetParent has to work out a new
        // local angle under a rotated parent and cannot simply reset it. The world scale to keep
        // is 2 x 1.5 = 3 on both axes; under the parent scaled by 3 that needs a local scale of 1.
        node.Rotation = 15;
        var before = node.Position;
        var scaleBefore = node.WorldScale;
        var rotationBefore = node.WorldRotation;
        node.SetParent(to);
        AssertNear(before, node.Position);
        AssertNear(scaleBefore, node.WorldScale);
        Assert.Equal(rotationBefore, node.WorldRotation, 3);
        Assert.Same(to, node.Parent);

        // Without keeping, the local values stay and the world position follows the new parent.
        var local = node.LocalPosition;
        // Here local holds what the first SetParent worked out under the other parent. It is not
        // recomputed, so it is compared exactly, while the world position follows from the matrix
        // of From.
        node.SetParent(from, keepWorldPosition: false);
        Assert.Equal(local, node.LocalPosition);
        AssertNear(Vector2.Transform(local, from.WorldMatrix), node.Position);
    }

    [Fact]
    public void Moving_a_live_child_to_the_root_keeps_it_live_where_it_is()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateRoot("P");
        parent.LocalPosition = new(100, 200);
        var child = parent.Add("C");
        child.LocalPosition = new(5, 5);
        t.Record(child, "c");
        // Drops the entries written when the recorder was added. The empty log after AddRoot then
        // proves that the move neither disabled and enabled the node nor created its component
        // again.
        t.Take();
        t.World.AddRoot(child);
        Assert.Empty(t.Take());
        Assert.True(child.ActiveInHierarchy);
        Assert.Null(child.Parent);
        AssertNear(new Vector2(105, 205), child.Position);
        Assert.Contains(child, t.World.SceneRoots);

        // Already a root: nothing changes; a destroyed node does not come back.
        t.World.AddRoot(child);
        Assert.Single(t.World.SceneRoots, r => r == child);
        parent.Destroy();
        t.World.AddRoot(parent);
        Assert.DoesNotContain(parent, t.World.SceneRoots);
    }

    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        using var t = new TestWorld();
        var a = t.World.CreateRoot("A");
        var b = a.Add("B");
        // A node counts as its own descendant here, so both calls throw, and the tree must be
        // unchanged afterwards.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void Surviving_roots_stay_through_a_scene_switch_and_the_rest_is_destroyed()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("One", w => w.CreateRoot("OneRoot").Add("Deep"));
        t.World.Scenes.Register("Two", w => w.CreateRoot("TwoRoot"));
        // Start builds the scene at once, which the lookup of OneRoot/Deep below relies on. Load
        // further down only requests the switch, so CurrentName stays "One" until a frame has run.
        t.World.Scenes.Start("One");
        var app = t.World.CreateRoot("App");
        t.Record(app, "app");
        var deep = t.World.Find("OneRoot/Deep")!;
        // Marking any node keeps its whole root.
        var service = deep.Add("Service");
        service.SurviveSceneSwitches();
        app.SurviveSceneSwitches();
        // Created outside the scene's build function and not marked, so it has to go with the old
        // scene.
        var gone = t.Record(t.World.CreateRoot("Gone"), "gone");
        t.Take();

        t.World.Scenes.Load("Two");
        Assert.Equal("One", t.World.Scenes.CurrentName);
        t.Frame();
        Assert.Equal("Two", t.World.Scenes.CurrentName);
        Assert.Contains("gone:destroyed", t.Take());
        Assert.True(gone.IsDestroyed);
        Assert.NotNull(t.World.Find("App"));
        Assert.Same(service, t.World.Find("OneRoot/Deep/Service"));
        Assert.NotNull(t.World.Find("TwoRoot"));
        // Survivors are still found by World.Find, but SceneRoots does not list them, which leaves
        // TwoRoot alone here.
        Assert.Equal(["TwoRoot"], t.World.SceneRoots.Select(r => r.Name));
        Assert.True(app.ActiveInHierarchy);
    }

    [Fact]
    public void A_surviving_root_moved_into_the_scene_goes_with_it_until_marked_again()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("S", w => w.CreateRoot("SceneRoot"));
        t.World.Scenes.Start("S");
        var keeper = t.World.CreateRoot("Keeper");
        keeper.SurviveSceneSwitches();
        // Moving the node under a scene root drops its mark. Detaching it again makes it an
        // ordinary scene root, so it has to be marked a second time to outlive the load.
        keeper.SetParent(t.World.Find("SceneRoot"));
        Assert.Empty(t.World.SurvivingRoots);
        keeper.SetParent(null);
        Assert.Contains(keeper, t.World.SceneRoots);
        keeper.SurviveSceneSwitches();
        var moved = t.World.CreateRoot("Moved");
        moved.SurviveSceneSwitches();
        moved.SetParent(t.World.Find("SceneRoot"));
        // Loads the scene that is already current: its old root is still destroyed, and Moved goes
        // with it as a child.
        t.World.Scenes.Load("S");
        t.Frame();
        Assert.False(keeper.IsDestroyed);
        Assert.True(moved.IsDestroyed);
        Assert.Equal(["Keeper"], t.World.SurvivingRoots.Select(r => r.Name));
    }

    /// <summary>
    /// Carries one reference into the copied subtree, one out of it and a plain value, so the copy
    /// test can tell how each is treated.
    /// </summary>
    private sealed class Holder : Component
    {
        public Node? Target;
        public Node? Outside;
        public int Value;
        public List<string>? Log;

        protected internal override void OnCreated() => Log?.Add("holder:created");

        /// <summary>
        /// Expects the fields to hold the original's values already. Remap swaps a node found in
        /// the map for its copy and leaves others as they are, so Target changes and Outside does
        /// not. Without this override, the copy's Target would still point into the original
        /// subtree.
        /// </summary>
        protected override void OnCopied(Component original, IReadOnlyDictionary<Node, Node> map)
        {
            Target = Remap(Target, map);
            Outside = Remap(Outside, map);
        }
    }

    [Fact]
    public void Copy_of_a_live_subtree_copies_components_remaps_references_and_runs_hooks_once_attached()
    {
        using var t = new TestWorld();
        var outside = t.World.CreateRoot("Outside");
        var item = t.World.CreateRoot("List").Add("Item");
        item.LocalPosition = new(10, 20);
        item.Tag = "Normal";
        item.SizeDelta = new(80, 40);
        var label = item.Add("Label");
        var text = label.AddComponent<Text>();
        text.Content = "hello";
        var hidden = item.Add("Hidden");
        hidden.SetActive(false);
        var holder = item.AddComponent<Holder>();
        holder.Target = label;
        holder.Outside = outside;
        holder.Value = 7;
        // Set after AddComponent, so the original's OnCreated found no log and wrote nothing. A
        // later "holder:created" can only come from the copy, which shares this list.
        holder.Log = t.Log;
        t.Record(label, "label");
        t.Take();

        // Without a parent the copy stays detached: its components exist, but their hooks wait
        // until SetParent attaches it. They then run for the item before its child.
        var copy = item.Copy();
        Assert.Empty(t.Take());
        Assert.False(copy.IsAttached);
        var copiedHolder = copy.GetComponent<Holder>()!;
        Assert.False(copiedHolder.IsCreated);

        copy.SetParent(item.Parent!, keepWorldPosition: false);
        Assert.Equal(["holder:created", "label:created", "label:enabled"], t.Take());
        Assert.True(copiedHolder.IsCreated);
        Assert.Equal(7, copiedHolder.Value);
        Assert.Same(copy.Child("Label"), copiedHolder.Target);
        Assert.Same(outside, copiedHolder.Outside);
        Assert.NotSame(text, copy.Find("Label")!.GetComponent<Text>());
        Assert.Equal("hello", copy.Find("Label")!.GetComponent<Text>()!.Content);
        Assert.False(copy.Child("Hidden")!.ActiveSelf);
        Assert.Equal((item.LocalPosition, item.Tag, item.SizeDelta), (copy.LocalPosition, copy.Tag, copy.SizeDelta));
        Assert.Equal(["Label", "Hidden"], copy.Children.Select(c => c.Name));

        // The original is untouched and independent.
        text.Content = "changed";
        Assert.Equal("hello", copy.Find("Label")!.GetComponent<Text>()!.Content);
        Assert.Same(label, holder.Target);
    }

    [Fact]
    public void Copy_with_a_parent_attaches_at_once_and_a_button_copy_has_no_listeners()
    {
        using var t = new TestWorld();
        var list = t.World.CreateRoot("List");
        var item = list.Add("Item");
        var button = item.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        // The new node follows Item, hence sibling index 1. Its listener list starts empty, so a
        // click on it does not reach the original's handler.
        var copy = item.Copy(list);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, copy.SiblingIndex);
        var copiedButton = copy.GetComponent<Button>()!;
        Assert.Equal(0, copiedButton.ListenerCount);
        copiedButton.Click();
        Assert.Equal(0, clicks);
        button.Click();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Passes when the straight-line distance is strictly below eps. A NaN coordinate fails too,
    /// because the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float eps = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
