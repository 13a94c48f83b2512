/*
 * Pins down when tasks, delayed calls and repeating timers step, and what ends them. A test world
 * runs headless frames of fixed length, 60 to the second, and an Owner component runs iterators
 * that note the frame number at each step, so the expected lists are exact schedules. A task's
 * first step runs inside StartTask; each wait it yields then decides the frame and phase of the
 * next one. Disposing the world rethrows exceptions the engine reported, so a step that throws
 * unnoticed still fails its test.
 */
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;

namespace Tovarin.Engine.Tests;

public class TaskTests
{
    /// <summary>
    /// Steps is the record the tests compare. Updated lets a test act from inside the update phase,
    /// where the frame number is the current one.
    /// </summary>
    private sealed class Owner : Component, IStepsEachFrame
    {
        public readonly List<string> Steps = new();
        public Action? Updated;
        protected internal override void OnUpdate() => Updated?.Invoke();

        /// <summary>Writes "name@frame" before each wait and at its end.</summary>
        public IEnumerator<Wait> Run(string name, params Wait[] waits)
        {
            // An iterator body does not run until it is first advanced, so an empty Steps proves
            // the task never started. Two waits give two "name@frame" lines, then the end line.
            foreach (var w in waits)
            {
                Steps.Add($"{name}@{World.Clock.Frame}");
                yield return w;
            }
            Steps.Add($"{name} end@{World.Clock.Frame}");
        }
    }

    /// <summary>
    /// Finishes only when a test sets IsDone, so the frame of completion is exact.
    /// </summary>
    private sealed class Operation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// The caller owns the world and must dispose it, which each test does with a using on the
    /// tuple's first item.
    /// </summary>
    private static (TestWorld, Owner) Make()
    {
        var t = new TestWorld();
        var owner = t.World.CreateRoot("N").AddComponent<Owner>();
        return (t, owner);
    }

    [Fact]
    public void The_first_step_runs_inside_start_and_a_zero_delay_resumes_on_a_later_frame()
    {
        var (t, o) = Make();
        using var _ = t;
        t.Frames(3);
        var task = o.StartTask(o.Run("z", Wait.Seconds(0)));
        // No frame has run since StartTask, so this line was written during the call, at frame 3.
        Assert.Equal(["z@3"], o.Steps);
        Assert.True(task.IsRunning);
        t.Frame();
        Assert.Equal(["z@3", "z end@4"], o.Steps);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void A_zero_delay_started_during_the_task_phase_does_not_resume_in_the_same_pass()
    {
        var (t, o) = Make();
        using var _ = t;
        o.StartTask(Chain(o));
        t.Frames(3);
        // Each resumed step yields another zero delay while tasks are being stepped. Were it
        // picked up in the same pass, b, c and d would all carry frame 1.
        Assert.Equal(["a@0", "b@1", "c@2", "d@3"], o.Steps);

        static IEnumerator<Wait> Chain(Owner o)
        {
            foreach (var s in new[] { "a", "b", "c", "d" })
            {
                o.Steps.Add($"{s}@{o.World.Clock.Frame}");
                yield return Wait.Seconds(0);
            }
        }
    }

    [Fact]
    public void Invoke_with_zero_delay_from_an_update_runs_on_the_next_frame()
    {
        var (t, o) = Make();
        using var _ = t;
        bool ran = false;
        o.Updated = () =>
        {
            // Asked for during frame 2, the call must not run before that frame is over, even with
            // no delay.
            if (t.World.Clock.Frame == 2) o.Invoke(() => ran = true, 0);
        };
        t.Frames(2);
        Assert.False(ran);
        t.Frame();
        Assert.True(ran);
    }

    [Theory]
    [InlineData(WaitKind.NextFrame, 0.0, 1)]
    [InlineData(WaitKind.Seconds, 0.5, 30)]
    [InlineData(WaitKind.Seconds, 1.0, 60)]
    [InlineData(WaitKind.RealSeconds, 0.25, 15)]
    public void Waits_resume_on_the_frame_their_time_is_reached(WaitKind kind, double seconds, int frame)
    {
        var (t, o) = Make();
        using var _ = t;
        var wait = kind switch
        {
            WaitKind.NextFrame => Wait.NextFrame,
            WaitKind.Seconds => Wait.Seconds(seconds),
            _ => Wait.RealSeconds(seconds),
        };
        o.StartTask(o.Run("w", wait));
        // Stops one frame short to show the wait is not early, then runs one more to show it is
        // not late. For 0.5 seconds that is 29 frames, then the 30th.
        t.Frames(frame - 1);
        Assert.Equal(["w@0"], o.Steps);
        t.Frame();
        Assert.Equal(["w@0", $"w end@{frame}"], o.Steps);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_updates_of_the_same_frame()
    {
        var (t, o) = Make();
        using var _ = t;
        o.Updated = () =>
        {
            // The task starts before "update@2" is written, and its first step runs at once, so
            // "e@2" comes first. The first wait ends at the close of frame 2, the second at the
            // close of frame 3.
            if (t.World.Clock.Frame == 2) o.StartTask(o.Run("e", Wait.EndOfFrame, Wait.EndOfFrame));
            o.Steps.Add($"update@{t.World.Clock.Frame}");
        };
        t.Frames(3);
        // A wait for the end of the frame made during the end-of-frame phase means the next frame's end.
        Assert.Equal(["update@1", "e@2", "update@2", "e@2", "update@3", "e end@3"], o.Steps);
    }

    [Fact]
    public void Waiting_for_an_operation_resumes_once_it_is_done_on_a_later_frame()
    {
        var (t, o) = Make();
        using var _ = t;
        var op = new Operation();
        o.StartTask(o.Run("op", Wait.For(op)));
        t.Frames(5);
        Assert.Equal(["op@0"], o.Steps);
        // Set between frames 5 and 6, so frame 6 is the first that can see it.
        op.IsDone = true;
        t.Frame();
        Assert.Equal(["op@0", "op end@6"], o.Steps);

        // An operation already done still waits for the task phase of a later frame.
        o.Updated = () =>
        {
            if (t.World.Clock.Frame == 7) o.StartTask(o.Run("done", Wait.For(op)));
        };
        t.Frame();
        Assert.DoesNotContain("done end@7", o.Steps);
        t.Frame();
        Assert.Contains("done end@8", o.Steps);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("destroy component")]
    [InlineData("stop")]
    public void A_task_ends_without_its_remaining_steps(string how)
    {
        using var t = new TestWorld();
        var parent = t.World.CreateRoot("P");
        var node = parent.Add("N");
        var o = node.AddComponent<Owner>();
        // The first wait lasts 0.1 seconds, six frames, so after two frames the task is still
        // inside it when it is ended.
        var task = o.StartTask(o.Run("t", Wait.Seconds(0.1), Wait.NextFrame));
        t.Frames(2);
        switch (how)
        {
            case "deactivate": node.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": node.Destroy(); break;
            case "destroy component": o.DestroyComponent(); break;
            default: o.StopTask(task); break;
        }
        // Checked before another frame runs: the task has to end within the call itself.
        Assert.False(task.IsRunning);
        // Switching the nodes back on shows that a task ended by deactivation stays ended. A
        // destroyed node is left alone.
        if (!node.IsDestroyed)
        {
            node.SetActive(true);
            parent.SetActive(true);
        }
        // One second is well past the 0.1 the task was waiting for, so a surviving task would have
        // added steps.
        t.Step(1);
        Assert.Equal(["t@0"], o.Steps);
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_node_and_says_so()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        var o = node.AddComponent<Owner>();
        node.SetActive(false);
        // Starting here does not throw; it returns a handle that is already finished, and the
        // iterator is never advanced.
        var task = o.StartTask(o.Run("t", Wait.NextFrame));
        Assert.False(task.IsRunning);
        Assert.Empty(o.Steps);
        Assert.Contains(t.World.Log.Entries, e => e.Level == Logging.LogLevel.Warning && e.Text.Contains("inactive"));
    }

    [Fact]
    public void A_task_that_throws_is_logged_reported_and_ended()
    {
        var (t, o) = Make();
        using var _ = t;
        // Without this, disposing the world would throw the very exception the test provokes.
        t.ExpectFailures = true;
        var task = o.StartTask(Throws());
        // The task throws on frame 1; the second frame shows that it is not stepped again, as one
        // failure is expected.
        t.Frames(2);
        Assert.False(task.IsRunning);
        Assert.Single(t.Failures);
        Assert.Contains(t.World.Log.Entries, e => e.Level == Logging.LogLevel.Error && e.Text.Contains("bad step"));

        static IEnumerator<Wait> Throws()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void Stop_all_tasks_ends_only_that_components_tasks()
    {
        using var t = new TestWorld();
        var node = t.World.CreateRoot("N");
        var a = node.AddComponent<Owner>();
        var b = node.AddComponent<Owner>();
        a.StartTask(a.Run("a", Wait.NextFrame));
        // The timer would tick on the next frame, so the missing "tick" shows that StopAllTasks
        // ends timers too. Both components sit on one node, so b's task carrying on shows that the
        // node is not the unit.
        a.Repeat(() => a.Steps.Add("tick"), 0, 1);
        b.StartTask(b.Run("b", Wait.NextFrame));
        a.StopAllTasks();
        t.Step(1);
        Assert.Equal(["a@0"], a.Steps);
        Assert.Equal(["b@0", "b end@1"], b.Steps);
    }

    [Fact]
    public void A_repeating_timer_steps_after_its_delay_then_every_interval_and_stops_on_deactivation()
    {
        var (t, o) = Make();
        using var _ = t;
        var frames = new List<long>();
        var timer = o.Repeat(() => frames.Add(t.World.Clock.Frame), 0.5f, 1f);
        t.Step(3.6);
        // Half a second is frame 30, and each interval adds 60. The run covers 3.6 seconds, 216
        // frames, so the step due at 270 is not reached.
        Assert.Equal([30, 90, 150, 210], frames);

        o.Node.SetActive(false);
        Assert.False(timer.IsRunning);
        o.Node.SetActive(true);
        // A timer still alive would have stepped at frames 270, 330 and 390 in these three
        // seconds.
        t.Step(3);
        Assert.Equal(4, frames.Count);
    }

    [Fact]
    public void A_repeating_timer_with_no_delay_steps_on_the_next_frame_and_stops_with_its_handle()
    {
        var (t, o) = Make();
        using var _ = t;
        int n = 0;
        var timer = o.Repeat(() => n++, 0, 0.5f);
        // Unlike StartTask, Repeat does not call its action before it returns.
        Assert.Equal(0, n);
        t.Frame();
        Assert.Equal(1, n);
        t.Step(1);
        // Steps fall on frames 1, 31 and 61; the last is exactly where the one-second run ends.
        Assert.Equal(3, n);
        timer.Stop();
        t.Step(2);
        Assert.Equal(3, n);
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_task_phase_its_condition_holds()
    {
        var (t, o) = Make();
        using var _ = t;
        bool go = false;
        // The lambda captures the variable, not its value, so the change made after frame 4 is
        // seen when the condition is tested on frame 5.
        o.StartTask(o.Run("u", Wait.Until(() => go)));
        t.Frames(4);
        go = true;
        t.Frame();
        Assert.Equal(["u@0", "u end@5"], o.Steps);
    }
}
