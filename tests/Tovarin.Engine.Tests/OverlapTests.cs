/*
 * Checks when nodes with an OverlapArea are told that they began or ended overlapping, and which
 * of the two is told. Most tests start from Pair, two areas that lie apart, then move or remove
 * one, run frames and read the entries through Events. Changes are noticed only when a frame runs,
 * so each move is followed by one. The last test compares the world with a plain check of every
 * pair over many frames of random movement.
 */
using System.Numerics;
using Tovarin.Engine.Overlap;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Tests;

public class OverlapTests
{
    /// <summary>
    /// With centred rectangles 50 wide, A spans 75 to 125 and B spans 275 to 325 on x, and both
    /// span 75 to 125 on y. One frame runs and its entries are dropped, so tests start with nothing
    /// touching. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (TestWorld T, Node A, Node B) Pair()
    {
        var t = new TestWorld();
        var a = t.World.CreateRoot("A");
        a.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        a.AddComponent<OverlapArea>();
        t.Record(a, "a");
        var b = t.World.CreateRoot("B");
        b.Place(Vector2.Zero, new Vector2(300, 100), new Vector2(50, 50));
        b.AddComponent<OverlapArea>();
        t.Record(b, "b");
        t.Frame();
        t.Take();
        return (t, a, b);
    }

    /// <summary>
    /// Take empties the whole list, so entries of other kinds are lost here too, not kept for a
    /// later call.
    /// </summary>
    private static List<string> Events(TestWorld t) => t.Take().Where(s => s.Contains("began") || s.Contains("ended")).ToList();

    [Fact]
    public void Begin_and_end_reach_both_nodes_once_per_pair()
    {
        var (t, a, b) = Pair();
        using var _ = t;
        // B now spans 115 to 165, which overlaps A by 10.
        b.Position = new Vector2(140, 100);
        t.Frame();
        Assert.Equal(["a:began B", "b:began A"], Events(t));
        Assert.Equal(1, t.World.Overlaps.TouchingCount);

        // Still touching, moving about: nothing new.
        b.Position = new Vector2(130, 110);
        t.Frames(3);
        Assert.Empty(Events(t));

        b.Position = new Vector2(300, 100);
        t.Frame();
        Assert.Equal(["a:ended B", "b:ended A"], Events(t));
        t.Frames(2);
        Assert.Empty(Events(t));
    }

    [Fact]
    public void Touching_edges_do_not_overlap_and_the_size_and_offset_override_the_rectangle()
    {
        var (t, a, b) = Pair();
        using var _ = t;
        b.Position = new Vector2(150, 100); // edges meet at x = 125
        t.Frame();
        Assert.Empty(Events(t));

        var area = b.GetComponent<OverlapArea>()!;
        area.Size = new Vector2(10, 10);
        area.Offset = new Vector2(-20, 0); // 125..135 → touches a's edge only
        t.Frame();
        Assert.Empty(Events(t));
        // The area's centre is now 150 - 21 = 129, so it spans 124 to 134 and reaches 1 unit past
        // A's edge at 125. That the size counts shows too: the node's own rectangle still only
        // touches.
        area.Offset = new Vector2(-21, 0);
        t.Frame();
        Assert.Equal(["a:began B", "b:began A"], Events(t));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("destroy later")]
    [InlineData("disable area")]
    public void An_end_is_sent_to_the_other_node_when_one_goes_away_while_touching(string how)
    {
        var (t, a, b) = Pair();
        using var _ = t;
        var holder = t.World.CreateRoot("Holder");
        // The parent is there for the case that deactivates B through its ancestor; the other
        // cases act on B itself.
        b.SetParent(holder);
        b.Position = new Vector2(120, 100);
        t.Frame();
        Assert.Equal(2, Events(t).Count);

        switch (how)
        {
            case "deactivate": b.SetActive(false); break;
            case "deactivate parent": holder.SetActive(false); break;
            case "destroy": b.Destroy(); break;
            case "destroy later": b.Destroy(0.01f); break;
            default: b.GetComponent<OverlapArea>()!.Enabled = false; break;
        }
        // Two frames give the delayed destroy time to fall due before the events are read.
        t.Frames(2);
        var events = Events(t);
        Assert.Contains("a:ended B", events);
        // Only when the area alone is disabled does B's node stay active, so only then does B hear
        // its own end. In the other cases B is inactive or destroyed and just A is told.
        Assert.Equal(how == "disable area" ? ["a:ended B", "b:ended A"] : ["a:ended B"], events);
        Assert.Equal(0, t.World.Overlaps.TouchingCount);
        // The area that went away must be dropped as well as its pair, which leaves only A's.
        Assert.Equal(1, t.World.Overlaps.AreaCount);
    }

    [Fact]
    public void A_returning_node_begins_again()
    {
        var (t, a, b) = Pair();
        using var _ = t;
        b.Position = new Vector2(120, 100);
        t.Frame();
        b.SetActive(false);
        t.Frame();
        b.SetActive(true);
        t.Frame();
        // A hears the end while B, inactive, hears none. On return both begin again, so the pair
        // was forgotten and not kept as still touching.
        Assert.Equal(["a:began B", "b:began A", "a:ended B", "a:began B", "b:began A"], Events(t));
    }

    [Fact]
    public void A_handler_that_destroys_the_other_node_gets_a_clean_end()
    {
        var (t, a, b) = Pair();
        using var _ = t;
        // Destroys B in the middle of the notification, before B's own turn, so "b:began A" is
        // missing. A still gets its end, and no pair may be left behind.
        a.AddComponent(new Eater());
        b.Position = new Vector2(120, 100);
        t.Frame();
        Assert.True(b.IsDestroyed);
        t.Frame();
        Assert.Equal(["a:began B", "a:ended B"], Events(t));
        Assert.Equal(0, t.World.Overlaps.TouchingCount);
    }

    private sealed class Eater : Component
    {
        protected internal override void OnOverlapBegan(Node other) => other.Destroy();
    }

    [Fact]
    public void Many_areas_pair_up_correctly()
    {
        using var t = new TestWorld();
        var nodes = new List<Node>();
        for (int i = 0; i < 6; i++)
        {
            var n = t.World.CreateRoot("N" + i);
            // Each overlaps only its neighbours on the row.
            n.Place(Vector2.Zero, new Vector2(100 + i * 40, 100), new Vector2(50, 50));
            n.AddComponent<OverlapArea>();
            t.Record(n, "n" + i);
            nodes.Add(n);
        }
        t.Frame();
        var events = Events(t);
        // Centres are 40 apart and widths are 50, so neighbours overlap by 10 and the next but one
        // leaves a gap of 30. Six areas in a row make 5 pairs, with two events each.
        Assert.Equal(10, events.Count);
        Assert.Equal(5, t.World.Overlaps.TouchingCount);
        Assert.Contains("n0:began N1", events);
        Assert.DoesNotContain("n0:began N2", events);
        Assert.Contains("n5:began N4", events);
    }

    [Fact]
    public void Areas_moving_about_begin_and_end_exactly_as_a_test_of_every_pair_says()
    {
        using var t = new TestWorld();
        // The fixed seed gives the same layout and the same jumps on every run of one runtime, so
        // a failure can be repeated.
        var random = new Random(3);
        var nodes = new List<Node>();
        for (int i = 0; i < 40; i++)
        {
            var n = t.World.CreateRoot("N" + i);
            n.Place(Vector2.Zero, new Vector2(random.Next(0, 700), random.Next(0, 300)), new Vector2(random.Next(5, 120), random.Next(5, 120)));
            n.AddComponent<OverlapArea>();
            t.Record(n, "n" + i);
            nodes.Add(n);
        }
        // Pairs that overlapped in the previous frame, with the lower index first so that each
        // pair appears once.
        var touching = new HashSet<(int, int)>();
        for (int frame = 0; frame < 60; frame++)
        {
            // Some areas jump (the sorted order changes a lot), one comes and goes, one is NaN for a while.
            foreach (var n in nodes.Where((_, i) => (i + frame) % 7 == 0))
                n.Position = new Vector2(random.Next(0, 700), random.Next(0, 300));
            nodes[5].SetActive(frame % 10 < 6);
            // Runs after the jumps above, so node 9 is in the middle or at NaN whatever they gave
            // it. NaN compares false with every number, a hard case for anything that keeps areas
            // in sorted order.
            nodes[9].Position = frame is > 20 and < 30 ? new Vector2(float.NaN, 100) : new Vector2(350, 150);
            t.Frame();

            var now = new HashSet<(int, int)>();
            // The slow reference: all 40 * 39 / 2 = 780 pairs, tested after the frame on the same
            // rectangles the areas use by default.
            for (int i = 0; i < nodes.Count; i++)
            for (int j = i + 1; j < nodes.Count; j++)
                if (nodes[i].ActiveInHierarchy && nodes[j].ActiveInHierarchy && nodes[i].WorldRect.Overlaps(nodes[j].WorldRect))
                    now.Add((i, j));
            var expected = new List<string>();
            foreach (var (i, j) in now.Except(touching)) expected.AddRange([$"n{i}:began N{j}", $"n{j}:began N{i}"]);
            foreach (var (i, j) in touching.Except(now))
            {
                // A node that went inactive hears nothing; the other still gets its end.
                if (nodes[i].ActiveInHierarchy) expected.Add($"n{i}:ended N{j}");
                if (nodes[j].ActiveInHierarchy) expected.Add($"n{j}:ended N{i}");
            }
            // Both sides are sorted because the order of events within a frame is not under test.
            // Duplicates still count, so an event sent twice fails.
            Assert.Equal(expected.Order(), Events(t).Order());
            Assert.Equal(now.Count, t.World.Overlaps.TouchingCount);
            touching = now;
        }
    }
}
