/*
 * Exercises InstanceSlot, which hands out one live component per world. The tests attach a Thing
 * to a root node with Make, put it in the slot by Store, Claim or Replace, and then read it back
 * through Live or OrBare. Live answers for the current world, so in the test with two worlds the
 * order of the MakeCurrent, Frame and Dispose calls decides which object is expected.
 */
using Tovarin.Engine.Scene;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class InstanceSlotTests
{
    private sealed class Thing : Component;

    private static Thing Make(World world, string name)
    {
        var node = new Node(world, name);
        var thing = node.AddComponent<Thing>();
        world.AddRoot(node);
        return thing;
    }

    public static TheoryData<string> Policies => new() { "store", "claim", "replace" };

    /// <summary>
    /// Any name other than "store" and "claim" ends up in Replace, so a policy added to Policies
    /// needs a branch of its own here or it would be tested as Replace.
    /// </summary>
    private static void Hold(InstanceSlot<Thing> slot, string policy, Thing thing)
    {
        if (policy == "store") slot.Store(thing);
        else if (policy == "claim") slot.Claim(thing);
        else slot.Replace(thing);
    }

    [Theory]
    [MemberData(nameof(Policies))]
    public void No_policy_hands_out_an_object_once_it_is_destroyed(string policy)
    {
        using var w = new ShellWorld(resources: false);
        var slot = new InstanceSlot<Thing>();
        var thing = Make(w.World, "A");
        Hold(slot, policy, thing);
        Assert.Same(thing, slot.Live);
        thing.Node.Destroy();
        w.Frame();
        Assert.Null(slot.Live);
        var bare = slot.OrBare(() => new Thing());
        Assert.Null(bare.Node);
        // The second call gets the first bare object back, so the factory runs only when the slot
        // has nothing to give.
        Assert.Same(bare, slot.OrBare(() => new Thing()));
    }

    [Fact]
    public void A_second_object_of_the_same_world_keeps_or_takes_the_place_as_its_policy_says()
    {
        using var w = new ShellWorld(resources: false);

        var stored = new InstanceSlot<Thing>();
        var (a, b) = (Make(w.World, "A"), Make(w.World, "B"));
        stored.Store(a);
        stored.Store(b);
        Assert.Same(b, stored.Live);

        var claimed = new InstanceSlot<Thing>();
        var (c, d) = (Make(w.World, "C"), Make(w.World, "D"));
        Assert.True(claimed.Claim(c));
        Assert.False(claimed.Claim(d));
        w.Frame();
        Assert.Same(c, claimed.Live);
        // The refused object does not linger: Claim returns false and the loser's node is gone
        // once a frame has run.
        Assert.True(d.Node.IsDestroyed);

        var replaced = new InstanceSlot<Thing>();
        var (e, f) = (Make(w.World, "E"), Make(w.World, "F"));
        replaced.Replace(e);
        replaced.Replace(f);
        w.Frame();
        Assert.Same(f, replaced.Live);
        Assert.True(e.Node.IsDestroyed);
        // Store only swaps the reference. The displaced a keeps its node, even after the frames
        // that removed d and e.
        Assert.False(a.Node.IsDestroyed);
    }

    [Fact]
    public async Task Two_worlds_side_by_side_each_hand_out_their_own_object_and_a_disposed_world_none()
    {
        using var one = new ShellWorld(resources: false);
        using var two = new ShellWorld(resources: false);
        var slot = new InstanceSlot<Thing>();
        var a = Make(one.World, "A");
        var b = Make(two.World, "B");
        slot.Store(a);
        slot.Store(b);
        Assert.False(slot.Claim(Make(one.World, "C")));

        one.World.MakeCurrent();
        Assert.Same(a, slot.Live);
        var bareOne = slot.OrBare(() => new Thing());
        Assert.Same(a, bareOne);
        // Running a frame makes its world the current one, so the same slot now answers with b
        // although MakeCurrent was last called on the other world.
        two.Frame();
        Assert.Same(b, slot.Live);

        // The current world goes with the code that runs it, into the work it starts and past an await; code that does
        // not come from it (a thread started without its context) has no world, and nothing is handed out there.
        Assert.Same(b, await Task.Run(() => slot.Live));
        Assert.Same(b, slot.Live);
        // Starts out as a, so the null found later proves that the thread ran and overwrote it.
        Thing? elsewhere = a;
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() => elsewhere = slot.Live);
            thread.Start();
            thread.Join();
        }
        Assert.Null(elsewhere);

        // Disposing the current world leaves no current world at all. The entry of the other world
        // is untouched and is handed out again once that world is made current.
        two.World.Dispose();
        Assert.Null(World.Current);
        Assert.Null(slot.Live);
        one.World.MakeCurrent();
        Assert.Same(a, slot.Live);
    }

    [Fact]
    public void A_bare_object_serves_until_one_is_stored_and_clearing_forgets_both()
    {
        using var w = new ShellWorld(resources: false);
        var slot = new InstanceSlot<Thing>();
        var bare = slot.OrBare(() => new Thing());
        var real = Make(w.World, "Real");
        slot.Store(real);
        Assert.Same(real, slot.OrBare(() => new Thing()));
        Statics.ClearAll();
        Assert.Null(slot.Live);
        Assert.NotSame(bare, slot.OrBare(() => new Thing()));
    }
}
