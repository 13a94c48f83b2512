/*
 * Pins down how a frame runs and how time passes in it. One test makes something come due in each
 * phase of a single frame and compares the log with the expected order. The others count frames,
 * updates, fixed steps and timer ticks against the clock, with normal, stalled, invalid, scaled
 * and stopped time. TestWorld or World runs headless frames of a sixtieth of a second, so the
 * expected numbers follow from frame counts.
 */
using System.Numerics;
using Tovarin.Engine.Overlap;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Time;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Tests;

public class FrameTests
{
    /// <summary>
    /// Logs each callback under the name of its phase. The log is shared with the world's and has
    /// to be set when the component is made.
    /// </summary>
    private sealed class Phases : Component, IPointerHandler, IStepsEachFrame
    {
        public List<string> Log = null!;
        public bool Armed;

        void IPointerHandler.OnPointerDown(Vector2 position) => Write("press");
        protected internal override void OnFixedUpdate() => Write("fixed");
        protected internal override void OnUpdate() => Write("update");
        protected internal override void OnOverlapBegan(Node other) => Write("overlap");
        /// <summary>
        /// Written without the Armed check, because the doomed node's component is never armed.
        /// </summary>
        protected internal override void OnDestroyed() => Log.Add("destroy");

        private void Write(string what)
        {
            if (Armed) Log.Add(what);
        }

        public IEnumerator<Wait> Timed()
        {
            // Even a wait of zero seconds hands control back, so the line after it is written in
            // the task phase and not inside StartTask.
            yield return Wait.Seconds(0);
            Write("task");
        }

        public IEnumerator<Wait> Late()
        {
            yield return Wait.EndOfFrame;
            Write("end of frame");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("Next", w => t.Log.Add("scene"));
        var doomed = t.World.CreateRoot("Doomed");
        // The frame under test also switches scenes; without this the node would go with the old
        // scene instead of by its own Destroy.
        doomed.SurviveSceneSwitches();
        doomed.AddComponent(new Phases { Log = t.Log });

        var root = t.World.CreateRoot("Root");
        root.SurviveSceneSwitches();
        root.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        root.AddComponent<Image>();
        root.AddComponent<OverlapArea>();
        var phases = root.AddComponent(new Phases { Log = t.Log });
        var other = t.World.CreateRoot("Other");
        other.SurviveSceneSwitches();
        other.Place(Vector2.Zero, new Vector2(400, 400), new Vector2(50, 50));
        other.AddComponent<OverlapArea>();
        t.Frame(); // first frames and the fixed-step accumulator out of the way

        // Everything below comes due in the next frame.
        doomed.Destroy(0);
        t.World.Scenes.Load("Next");
        t.Press(new Vector2(100, 100));
        // The nodes are 50 wide and now only 10 apart, so they overlap for the first time in the
        // coming frame.
        other.Position = new Vector2(110, 110);
        phases.StartTask(phases.Timed());
        phases.StartTask(phases.Late());
        float v = 0;
        t.World.Tweens.To(() => v, x =>
        {
            v = x;
            // Keeps any call of the setter before arming out of the log.
            if (phases.Armed) t.Log.Add("tween");
        }, 1, 1);
        phases.Armed = true;
        // Two frames make about 0.033 s of game time, which is past one fixed step of some 0.02 s
        // but short of a second, so "fixed" is logged exactly once.
        t.Frame();

        Assert.Equal(["scene", "destroy", "press", "fixed", "overlap", "update", "task", "tween", "end of frame"], t.Take());
    }

    [Fact]
    public void Frame_counter_and_time_advance_once_per_frame_and_long_frames_are_clamped()
    {
        using var t = new TestWorld();
        var clock = t.World.Clock;
        t.Frames(60);
        Assert.Equal(60, clock.Frame);
        Assert.Equal(1.0, clock.Time, 4);
        Assert.Equal(World.HeadlessFrameSeconds, clock.DeltaTime);

        // A single frame of 2.5 s counts as 0.1 s, so the time goes from 1.0 to 1.1 while the
        // frame counter rises by just one.
        t.Slices(2.5f);
        Assert.Equal(GameClock.MaxFrameSeconds, clock.DeltaTime);
        Assert.Equal(GameClock.MaxFrameSeconds, clock.UnscaledDeltaTime);
        Assert.Equal(1.1, clock.Time, 4);
        Assert.Equal(61, clock.Frame);

        // A negative and a NaN duration still count as frames, 61 to 63, but add no time.
        t.Slices(-1f, float.NaN);
        Assert.Equal(0, clock.DeltaTime);
        Assert.Equal(1.1, clock.Time, 4);
        Assert.Equal(63, clock.Frame);

        // The setter turns a negative or NaN scale into 0, so game time can't run backwards or
        // become NaN.
        clock.TimeScale = -2;
        Assert.Equal(0, clock.TimeScale);
        clock.TimeScale = float.NaN;
        Assert.Equal(0, clock.TimeScale);
        clock.TimeScale = 0.5f;
        t.Frame();
        Assert.Equal(World.HeadlessFrameSeconds / 2, clock.DeltaTime, 6);
    }

    [Fact]
    public void Step_runs_whole_headless_frames_for_the_given_seconds()
    {
        using var t = new TestWorld();
        t.World.Step(1);
        Assert.Equal(60, t.World.Clock.Frame);
        t.World.Step(0.5);
        Assert.Equal(90, t.World.Clock.Frame);
        // Part of a frame is rounded up to a whole one, so even a millisecond moves the counter.
        t.World.Step(0.001);
        Assert.Equal(91, t.World.Clock.Frame);
    }

    private sealed class Stepper : Component, IStepsEachFrame
    {
        public int Fixed, Updates;
        protected internal override void OnFixedUpdate() => Fixed++;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Fixed_steps_come_every_fifty_hundredths_of_game_time_and_stop_with_it()
    {
        using var t = new TestWorld();
        var s = t.World.CreateRoot("N").AddComponent<Stepper>();
        t.Frames(60);
        Assert.Equal(60, s.Updates);
        // One second holds 50 steps of 0.02 s; adding up sixtieths can fall just short of the last
        // one, hence 49 is allowed.
        Assert.InRange(s.Fixed, 49, 50);

        int before = s.Fixed;
        t.World.Clock.TimeScale = 0;
        t.Frames(30);
        Assert.Equal(before, s.Fixed);
        // Updates go on once per frame while the time scale is 0; only the fixed steps depend on
        // game time.
        Assert.Equal(90, s.Updates);

        t.World.Clock.TimeScale = 2;
        t.Frames(30);
        // Thirty frames are half a second, which a scale of 2 turns into one second of game time,
        // so about 50 steps again.
        Assert.InRange(s.Fixed - before, 49, 51);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_tweens_tasks_and_timers_while_unscaled_ones_run_on()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        var owner = node.AddComponent<Stepper>();
        var unscaledNode = t.World.CreateRoot("U");
        // Linear easing makes the position proportional to the elapsed time, which the check of X
        // at the end relies on.
        node.MoveLocalTo(new(100, 0), 1).SetEase(Ease.Linear);
        unscaledNode.MoveLocalTo(new(100, 0), 1).SetEase(Ease.Linear).SetUnscaled();
        bool waited = false, waitedReal = false;
        owner.StartTask(WaitThen(Wait.Seconds(0.5), () => waited = true));
        owner.StartTask(WaitThen(Wait.RealSeconds(0.5), () => waitedReal = true));
        int ticks = 0;
        owner.Repeat(() => ticks++, 0.1f, 0.1f);

        t.World.Clock.TimeScale = 0;
        t.Step(2);
        var clock = t.World.Clock;
        Assert.Equal(0, clock.Time);
        Assert.Equal(0, clock.DeltaTime);
        Assert.Equal(2.0, clock.UnscaledTime, 3);
        Assert.Equal(World.HeadlessFrameSeconds, clock.UnscaledDeltaTime);
        Assert.Equal(Vector2.Zero, node.LocalPosition);
        Assert.Equal(new Vector2(100, 0), unscaledNode.LocalPosition);
        Assert.False(waited);
        Assert.True(waitedReal);
        Assert.Equal(0, ticks);

        t.World.Clock.TimeScale = 1;
        t.Step(0.55);
        Assert.True(waited);
        // Ticks fall at 0.1, 0.2, 0.3, 0.4 and 0.5 s; rounding may leave the last one out.
        Assert.InRange(ticks, 4, 5);
        Assert.Equal(0.55, clock.Time, 2);
        // 0.55 s of a one-second move over 100 units gives 55, so none of the 2 s spent at scale 0
        // were made up afterwards.
        Assert.InRange(node.LocalPosition.X, 54, 56);
    }

    /// <summary>
    /// Runs the callback once the wait is over. Nothing happens until a task steps the enumerator.
    /// </summary>
    internal static IEnumerator<Wait> WaitThen(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void The_wall_clock_runs_from_its_start_by_the_frames_real_seconds_a_stall_and_a_pause_included()
    {
        var world = new World();
        world.Clock.StartWallClock(1_800_000_000);
        world.StepFrames(120);
        world.Clock.TimeScale = 0; // a paused game: the wall clock goes on
        world.RunFrame(5f);        // a stall, which the frame's own time cuts to 0.1 s
        // 120 frames give 2 s and the stall its full 5 s, so the wall clock is 7 s on.
        // UnscaledTime takes only the clamped 0.1 s of the stall and reaches 2.1.
        Assert.Equal(1_800_000_007.0, world.Clock.Now(), 3);
        Assert.Equal(2.1, world.Clock.UnscaledTime, 3);
        Assert.Equal(new DateTimeOffset(2027, 1, 15, 8, 0, 7, TimeSpan.Zero), world.Clock.WallTime);
    }
}
