/*
 * Checks tweens: the easing curves, exact end values, delays, sequences, kills, shakes and failing
 * callbacks. A test starts tweens on nodes of a fresh TestWorld and moves time on, either with
 * Step in regular frames or with Slices in frames of chosen uneven lengths, so that ends and
 * joints fall inside a frame and not on its edge. Callbacks write to the world's log, whose order
 * is then compared. End values are mostly compared without tolerance, because a finished tween has
 * to land on its target and not merely near it.
 */
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Tests;

public class TweenTests
{
    // Frame lengths that do not divide any duration used below.
    private static readonly float[] Uneven = [0.013f, 0.05f, 0.031f, 0.1f, 0.007f, 0.043f, 0.09f, 0.02f, 0.061f, 0.1f, 0.1f, 0.1f];

    /// <summary>
    /// Expected values follow from the curves: OutQuad at 0.5 is 1 - 0.5² = 0.75, InOutQuad at 0.25
    /// is 2 x 0.25² = 0.125 and OutCubic at 0.5 is 1 - 0.5³ = 0.875. Unset has to behave like
    /// OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    public void Eases_have_their_shape(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_one()
    {
        // Goes through the enum itself, so a newly added ease is checked without editing this
        // test. The end has no tolerance, because tweens rely on it to reach their target exactly,
        // and a time past the end (1.5) must still give 1.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0), 5);
            Assert.Equal(1f, Eases.Evaluate(ease, 1));
            Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        }
    }

    [Fact]
    public void In_flash_blinks_back_and_forth_on_its_way_to_the_end()
    {
        var samples = Enumerable.Range(0, 101).Select(i => Eases.Evaluate(Ease.InFlash, i / 100f)).ToList();
        int turns = 0;
        // Compares the direction of two neighbouring steps, which takes three samples, hence the
        // start at 2. A change to or from a flat stretch counts as a turn as well.
        for (int i = 2; i < samples.Count; i++)
            if (Math.Sign(samples[i] - samples[i - 1]) != Math.Sign(samples[i - 1] - samples[i - 2])) turns++;
        Assert.True(turns >= 4, $"only {turns} turns");
        Assert.True(samples.Max() <= 1f && samples.Min() >= 0f);
        Assert.Equal(1f, samples[^1]);
    }

    /// <summary>
    /// Each name picks both the tween to start and the check of its result in the test below, so a
    /// new kind needs a case in both switches; otherwise it falls through to the image fade.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "position", "local", "localY", "scale", "alphaGroup", "alphaImage" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_tween_reaches_its_exact_end_value_under_uneven_frames(string kind)
    {
        using var t = new TestWorld();
        var parent = t.World.CreateRoot("Parent");
        // The offset and uneven scale make world and local coordinates differ, so a tween that
        // mixed them up would miss its target.
        parent.LocalPosition = new(13.7f, -4.1f);
        parent.Scale = new(1.3f, 0.7f);
        var node = parent.Add("N");
        node.LocalPosition = new(0.1f, 7.3f);
        node.Scale = new(0.3f, 0.3f);
        // Only the group case gets a Group, while each case has an Image. FadeTo has to choose the
        // Group when there is one and leave the image's own alpha at 0.9.
        var group = kind == "alphaGroup" ? node.AddComponent<Group>() : null;
        var image = node.AddComponent<Image>();
        image.Alpha = 0.9f;
        if (group != null) group.Alpha = 0.9f;

        int done = 0;
        Tween.Tween tween = kind switch
        {
            "position" => node.MoveTo(new(333.3f, 77.7f), 0.37f),
            "local" => node.MoveLocalTo(new(-0.7f, 0.3f), 0.37f),
            "localY" => node.MoveLocalYTo(0.7f, 0.37f),
            "scale" => node.ScaleTo(new Vector2(1.7f, 0.1f), 0.37f),
            _ => node.FadeTo(0.1f, 0.37f),
        };
        tween.OnComplete(() => done++);
        // These frames add up to 0.094 s of the 0.37 s. The next four reach 0.394 s in the third,
        // which ends the tween past its duration; the fourth shows that it does not complete
        // twice.
        t.Slices(0.013f, 0.05f, 0.031f);
        Assert.Equal(0, done);
        t.Slices(0.1f, 0.1f, 0.1f, 0.1f);
        Assert.Equal(1, done);

        switch (kind)
        {
            case "position":
                // Through the parent's matrix and back: exact to rounding only.
                TreeTests.AssertNear(new Vector2(333.3f, 77.7f), node.Position, 1e-3f);
                break;
            case "local":
                Assert.Equal(new Vector2(-0.7f, 0.3f), node.LocalPosition);
                break;
            case "localY":
                // Only Y is tweened, so X must keep its starting value of 0.1.
                Assert.Equal(new Vector2(0.1f, 0.7f), node.LocalPosition);
                break;
            case "scale":
                Assert.Equal(new Vector2(1.7f, 0.1f), node.Scale);
                break;
            case "alphaGroup":
                Assert.Equal(0.1f, group!.Alpha);
                Assert.Equal(0.9f, image.Alpha);
                break;
            default:
                Assert.Equal(0.1f, image.Alpha);
                break;
        }
        t.Frames(10);
        Assert.Equal(1, done);
        // A finished tween must also leave the world's list, or finished tweens would pile up
        // there.
        Assert.Equal(0, t.World.Tweens.Count);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_applies_to_tweens_with_no_ease_of_their_own()
    {
        using var t = new TestWorld();
        var a = t.World.CreateRoot("A");
        var b = t.World.CreateRoot("B");
        var c = t.World.CreateRoot("C");
        a.MoveLocalTo(new(100, 0), 1);
        b.MoveLocalTo(new(100, 0), 1).SetEase(Ease.Linear);
        // Halfway through, OutQuad has covered 75 of the 100 units and Linear 50, so the two nodes
        // tell the default from an ease set on the tween itself.
        t.World.Step(0.5);
        Assert.Equal(75, a.LocalPosition.X, 2);
        Assert.Equal(50, b.LocalPosition.X, 2);

        t.World.Tweens.DefaultEase = Ease.Linear;
        c.MoveLocalTo(new(100, 0), 1);
        t.World.Step(0.5);
        Assert.Equal(50, c.LocalPosition.X, 2);
    }

    [Fact]
    public void A_tween_starts_from_where_the_value_is_when_its_delay_is_over()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        node.MoveLocalTo(new(100, 0), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        t.World.Step(0.2);
        Assert.Equal(Vector2.Zero, node.LocalPosition);
        // Moves the node while the delay still runs. A tween that had stored its start at creation
        // would ignore this and go from 0, reaching 50 instead of 75 at the next check.
        node.LocalPosition = new(50, 0);
        t.World.Step(0.3);
        // 0.25 s into a 0.5 s move from 50.
        Assert.Equal(75, node.LocalPosition.X, 0);
        // Brings the time to 0.8 s, past the end at 0.25 + 0.5 = 0.75 s.
        t.World.Step(0.3);
        Assert.Equal(new Vector2(100, 0), node.LocalPosition);
    }

    [Fact]
    public void A_sequence_keeps_time_across_its_joints_and_fires_callbacks_in_order()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        node.LocalPosition = new(0.3f, 0);
        // The timeline is: move from 0 to 0.3 s with the scale joined from 0 to 0.2 s, a callback
        // at 0.3 s, a pause to 0.4 s, a second callback, then y from 0.4 to 0.65 s. Join starts
        // its tween together with the one appended before it and adds no length here, as it is the
        // shorter.
        var seq = t.World.Tweens.Sequence()
            .Append(node.MoveLocalTo(new(100.1f, 0), 0.3f).SetEase(Ease.Linear).OnComplete(() => t.Log.Add("move")))
            .Join(node.ScaleTo(2.3f, 0.2f).OnComplete(() => t.Log.Add("scale")))
            .AppendCallback(() => t.Log.Add("after move"))
            .AppendInterval(0.1f)
            .AppendCallback(() => t.Log.Add("after interval"))
            .Append(node.MoveLocalYTo(-50.7f, 0.25f).SetEase(Ease.Linear).OnComplete(() => t.Log.Add("y")))
            .OnComplete(() => t.Log.Add("done"));
        Assert.Equal(0.65f, seq.Duration, 5);

        // Time is now 0.16 s, so x has covered 0.16/0.3 of its way and nothing has finished.
        t.Slices(0.07f, 0.09f);
        Assert.Equal(0.3f + (100.1f - 0.3f) * 0.16f / 0.3f, node.LocalPosition.X, 3);
        Assert.Empty(t.Log);
        // Time reaches 0.293 s: the scale ended at 0.2 s, while the move still has 0.007 s to go.
        t.Slices(0.033f, 0.1f);
        Assert.Equal(["scale"], t.Log);
        Assert.Equal(new Vector2(2.3f), node.Scale);
        // At 0.393 s the move is over. Its own completion has to come before the callback appended
        // after it, though both are due at 0.3 s.
        t.Slices(0.1f);
        Assert.Equal(["scale", "move", "after move"], t.Log);
        Assert.Equal(100.1f, node.LocalPosition.X);
        t.Slices(0.011f);
        Assert.Equal(["scale", "move", "after move", "after interval"], t.Log);
        // The move of y began at 0.4 s, so 0.004 s of this frame already belongs to it.
        Assert.Equal(-50.7f * 0.004f / 0.25f, node.LocalY, 3);
        // Only 0.604 s have passed, so y is still moving and the log must not grow. The next frame
        // goes to 0.704 s and ends the sequence.
        t.Slices(0.1f, 0.1f);
        Assert.Equal(4, t.Log.Count);
        t.Slices(0.1f);
        Assert.Equal(["scale", "move", "after move", "after interval", "y", "done"], t.Log);
        Assert.Equal(new Vector2(100.1f, -50.7f), node.LocalPosition);
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void One_long_frame_crossing_every_step_runs_them_all_in_order()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        t.World.Tweens.Sequence()
            .AppendCallback(() => t.Log.Add("start"))
            .Append(node.MoveLocalTo(new(10, 0), 0.01f).OnComplete(() => t.Log.Add("a")))
            .AppendCallback(() => t.Log.Add("between"))
            .Append(node.MoveLocalTo(new(20, 5), 0.01f).OnComplete(() => t.Log.Add("b")))
            .AppendInterval(0.02f)
            .AppendCallback(() => t.Log.Add("end"))
            .OnComplete(() => t.Log.Add("done"));
        // The steps take 0.04 s together, so this single frame passes the whole sequence. Each
        // step still has to be finished in turn: the second move ends at (20, 5) and its
        // completion comes after "between".
        t.Slices(0.1f);
        Assert.Equal(["start", "a", "between", "b", "end", "done"], t.Log);
        Assert.Equal(new Vector2(20, 5), node.LocalPosition);
    }

    [Fact]
    public void A_sequence_goes_on_after_a_callback_destroys_the_target_of_a_finished_step()
    {
        using var t = new TestWorld();
        var card = t.World.CreateRoot("Card");
        t.World.Tweens.Sequence()
            .Append(card.ScaleTo(0, 0.1f))
            .AppendCallback(() => card.Destroy())
            .AppendInterval(0.1f)
            .AppendCallback(() => t.Log.Add("after"))
            .OnComplete(() => t.Log.Add("done"));
        t.World.Step(0.5);
        Assert.Equal(["after", "done"], t.Log);
    }

    [Fact]
    public void A_sequence_ends_quietly_when_a_pending_target_or_its_link_is_destroyed()
    {
        using var t = new TestWorld();
        var a = t.World.CreateRoot("A");
        var b = t.World.CreateRoot("B");
        var owner = t.World.CreateRoot("Owner");
        // Three ways to lose a target halfway through: s1 has a tween still running on a destroyed
        // node, s2 animates no node and depends on its link alone, and lone is a tween outside a
        // sequence. Each has to end without its callbacks.
        var s1 = t.World.Tweens.Sequence()
            .Append(a.MoveLocalTo(new(10, 0), 0.2f))
            .AppendCallback(() => t.Log.Add("s1"))
            .OnComplete(() => t.Log.Add("s1 done"));
        var s2 = t.World.Tweens.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() => t.Log.Add("s2"))
            .SetLink(owner);
        var lone = b.MoveLocalTo(new(10, 0), 0.2f).OnComplete(() => t.Log.Add("lone"));
        // Stops at half of the 0.2 s, so nothing has completed when the nodes are destroyed. The
        // following 0.5 s would fire the callbacks if something were still alive.
        t.World.Step(0.1);
        a.Destroy();
        owner.Destroy();
        b.Destroy();
        t.World.Step(0.5);
        Assert.Empty(t.Log);
        Assert.False(s1.IsAlive || s2.IsAlive || lone.IsAlive);
    }

    [Fact]
    public void Kill_stops_in_place_or_jumps_to_the_end_with_its_completion()
    {
        using var t = new TestWorld();
        var a = t.World.CreateRoot("A");
        var b = t.World.CreateRoot("B");
        var ta = a.MoveLocalTo(new(100, 0), 1).OnComplete(() => t.Log.Add("a"));
        b.MoveLocalTo(new(100, 0), 1).OnComplete(() => t.Log.Add("b"));
        b.ScaleTo(3, 1).OnComplete(() => t.Log.Add("b scale"));
        t.World.Step(0.25);
        var x = a.LocalPosition.X;
        // Without complete, the tween stops where it is and its completion does not run, which is
        // why "a" is missing from the log.
        ta.Kill();
        // Returns how many tweens it ended. Completions run inside the call, in the order the
        // tweens were created, so the log is checked without running another frame.
        Assert.Equal(2, b.KillTweens(complete: true));
        Assert.Equal(["b", "b scale"], t.Log);
        Assert.Equal(new Vector2(100, 0), b.LocalPosition);
        Assert.Equal(new Vector2(3), b.Scale);
        t.World.Step(1);
        Assert.Equal(x, a.LocalPosition.X);
        Assert.Equal(["b", "b scale"], t.Log);
        Assert.Equal(0, t.World.Tweens.Count);
    }

    [Fact]
    public void A_completion_that_starts_a_new_tween_during_a_kill_is_safe()
    {
        using var t = new TestWorld();
        var a = t.World.CreateRoot("A");
        // The completion adds a tween to the same node while KillTweens is still at work on it.
        // That must not upset the kill, and the new move has to bring the node back to zero with a
        // single "back".
        a.MoveLocalTo(new(10, 0), 1).OnComplete(() => a.MoveLocalTo(new(0, 0), 0.1f).OnComplete(() => t.Log.Add("back")));
        a.KillTweens(complete: true);
        t.World.Step(0.2);
        Assert.Equal(["back"], t.Log);
        Assert.Equal(Vector2.Zero, a.LocalPosition);
    }

    [Fact]
    public void A_shake_moves_the_node_and_ends_exactly_where_it_started()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        node.LocalPosition = new(30.3f, 40.7f);
        bool done = false;
        node.ShakePosition(0.5f, new Vector2(20, 10), 10).OnComplete(() => done = true);
        float maxDx = 0, maxDy = 0;
        // The frame lengths reach 0.515 s at the tenth, just past the 0.5 s shake, where the loop
        // stops. The extremes are collected after each frame, because the end position alone would
        // not show that the node had moved.
        foreach (var s in Uneven)
        {
            t.Slices(s);
            maxDx = MathF.Max(maxDx, MathF.Abs(node.LocalPosition.X - 30.3f));
            maxDy = MathF.Max(maxDy, MathF.Abs(node.LocalPosition.Y - 40.7f));
            if (done) break;
        }
        Assert.True(done);
        Assert.Equal(new Vector2(30.3f, 40.7f), node.LocalPosition);
        // The lower limits prove real movement on both axes. The upper ones are the given
        // strengths of 20 and 10 plus 0.01 for rounding.
        Assert.True(maxDx > 2 && maxDx <= 20.01f, $"x moved {maxDx}");
        Assert.True(maxDy > 1 && maxDy <= 10.01f, $"y moved {maxDy}");
    }

    [Fact]
    public void Shakes_are_repeatable_with_the_same_seed()
    {
        // Builds a new world for each call, so runs differ only in the seed. Ten frames are about
        // 0.17 s of the 0.3 s shake, so the path is recorded while the node is still shaking.
        static List<Vector2> Run(long seed)
        {
            using var t = new TestWorld(seed: seed);
            var node = t.World.CreateRoot("N");
            node.ShakePosition(0.3f, new Vector2(10, 10));
            var path = new List<Vector2>();
            for (int i = 0; i < 10; i++)
            {
                t.Frame();
                path.Add(node.LocalPosition);
            }
            return path;
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void A_callback_that_throws_is_reported_and_ends_only_its_tween()
    {
        using var t = new TestWorld { ExpectFailures = true };
        var a = t.World.CreateRoot("A");
        // Throws at 0.1 s, while the scale tween on the same node has another 0.1 s to run. Its
        // exact end value shows that the failure did not stop it, and the single failure shows
        // that the callback was not run again.
        a.MoveLocalTo(new(1, 0), 0.1f).OnComplete(() => throw new InvalidOperationException("bad callback"));
        a.ScaleTo(2, 0.2f);
        t.World.Step(0.5);
        Assert.Single(t.Failures);
        Assert.Equal(new Vector2(2), a.Scale);
    }
}
