/*
 * Steps sequences of waits and repeating timers, both kept as handles in one list in start order.
 * Start runs a task's first step at once; after that RunDue resumes the tasks whose wait is over
 * and fires timers, while RunEndOfFrame resumes those waiting for the end of a frame. Both go
 * through Advance, which runs one step and records the next wait on the handle. Stopping only
 * clears IsRunning, and the sweep that closes each phase removes the entry.
 */
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Tasks;

/// <summary>A running timed task or repeating timer; stopping it drops its remaining steps.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait>? Steps;
    internal Wait Current;
    /// <summary>
    /// Frame in which the current wait or the timer was made; RunDue acts only in a later one.
    /// </summary>
    internal long YieldFrame;
    /// <summary>
    /// Measured on the clock's Time for timers and Seconds, on UnscaledTime for RealSeconds; 0 and
    /// unread for other waits.
    /// </summary>
    internal double ResumeAt;
    // Repeating timer
    internal Action? RepeatStep;
    internal double Interval;
    internal bool WaitsForNextEnd;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs the timed tasks and repeating timers of every component, in the order they were started.</summary>
public sealed class TaskScheduler
{
    private readonly World _world;
    private readonly List<TaskHandle> _tasks = new();
    private readonly List<TaskHandle> _endOfFrame = new();
    private bool _inEndOfFrame;

    internal TaskScheduler(World world) => _world = world;

    public int Count => _tasks.Count(t => t.IsRunning);

    /// <summary>
    /// The first step runs before this returns, so the handle may already be finished.
    /// </summary>
    internal TaskHandle Start(Component owner, IEnumerator<Wait> steps)
    {
        var task = new TaskHandle(owner) { Steps = steps };
        if (!owner.IsActiveOrPending())
        {
            _world.Log.Warning($"task not started: {owner.GetType().Name} on {owner.Node?.Name} is inactive");
            task.IsRunning = false;
            return task;
        }
        // Listed before its first step, so a StopAll made by that step finds it.
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    /// <summary>
    /// Runs nothing yet: even with a delay of 0 the first step comes in a later frame. An interval
    /// of 0 or less becomes 0.0001.
    /// </summary>
    internal TaskHandle Repeat(Component owner, Action step, float delay, float interval)
    {
        var task = new TaskHandle(owner)
        {
            RepeatStep = step,
            Interval = Math.Max(interval, 0.0001),
            ResumeAt = _world.Clock.Time + Math.Max(delay, 0),
            YieldFrame = _world.Clock.Frame,
        };
        if (!owner.IsActiveOrPending())
        {
            task.IsRunning = false;
            return task;
        }
        _tasks.Add(task);
        return task;
    }

    /// <summary>
    /// Clears flags only, so a step may call it while a phase is walking the list by index.
    /// </summary>
    internal void StopAll(Component owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner) t.IsRunning = false;
        foreach (var t in _endOfFrame)
            if (t.Owner == owner) t.IsRunning = false;
    }

    internal void StopAllOn(Node node)
    {
        foreach (var t in _tasks)
            if (t.Owner.Node == node) t.IsRunning = false;
        foreach (var t in _endOfFrame)
            if (t.Owner.Node == node) t.IsRunning = false;
    }

    /// <summary>The timed-task phase: every task whose wait is over takes its next step.</summary>
    internal void RunDue()
    {
        var clock = _world.Clock;
        // Tasks started by a step land past this count and wait for the next pass; their first
        // step has already run in Start.
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (!t.IsRunning) continue;
            if (t.RepeatStep != null)
            {
                RunTimer(t, clock);
                continue;
            }
            if (t.Current.Kind == WaitKind.EndOfFrame) continue;
            bool due;
            // An Until condition is caller's code and may throw; that ends its own task and the
            // pass goes on.
            try
            {
                due = IsDue(t, clock);
            }
            catch (Exception e)
            {
                t.IsRunning = false;
                _world.ReportFailure(t.Owner, "task wait", e);
                continue;
            }
            if (due) Advance(t);
        }
        _tasks.RemoveAll(t => !t.IsRunning);
    }

    private void RunTimer(TaskHandle t, Time.GameClock clock)
    {
        // One step per frame at most, keeping the schedule (no drift).
        if (clock.Frame <= t.YieldFrame || clock.Time + 1e-9 < t.ResumeAt) return;
        // Counts from the planned time: with interval 1, a step due at 5 but run at 5.3 is next
        // due at 6, not 6.3.
        t.ResumeAt += t.Interval;
        // More than one interval behind, the missed steps are dropped: due at 5 and run at 8.5, 6
        // is below 7.5, so the schedule restarts from 8.5.
        if (t.ResumeAt < clock.Time - t.Interval) t.ResumeAt = clock.Time;
        _world.Guard(t.Owner, "repeating timer", t.RepeatStep!);
    }

    /// <summary>
    /// The 1e-9 lets a time that rounding left just short of ResumeAt count as reached.
    /// </summary>
    private static bool IsDue(TaskHandle t, Time.GameClock clock) => t.Current.Kind switch
    {
        WaitKind.NextFrame => clock.Frame > t.YieldFrame,
        WaitKind.Seconds => clock.Frame > t.YieldFrame && clock.Time + 1e-9 >= t.ResumeAt,
        WaitKind.RealSeconds => clock.Frame > t.YieldFrame && clock.UnscaledTime + 1e-9 >= t.ResumeAt,
        // Like every wait, these resume on a later frame than the one they were made in, even when already true.
        WaitKind.Operation => clock.Frame > t.YieldFrame && (t.Current.Operation == null || t.Current.Operation.IsDone),
        WaitKind.Until => clock.Frame > t.YieldFrame && (t.Current.Condition == null || t.Current.Condition()),
        _ => false,
    };

    /// <summary>The end-of-frame phase, after drawing.</summary>
    internal void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            // An equal frame is enough here, so a wait made in this frame's RunDue ends in this
            // same frame.
            if (t.IsRunning && t.RepeatStep == null && t.Current.Kind == WaitKind.EndOfFrame && t.YieldFrame <= _world.Clock.Frame
                && !t.WaitsForNextEnd)
                Advance(t);
        }
        foreach (var t in _tasks) t.WaitsForNextEnd = false;
        _inEndOfFrame = false;
        _tasks.RemoveAll(t => !t.IsRunning);
    }

    private void Advance(TaskHandle t)
    {
        bool more = false;
        try
        {
            more = t.Steps!.MoveNext();
        }
        catch (Exception e)
        {
            _world.ReportFailure(t.Owner, "task", e);
        }
        // A throw leaves more false and ends the task; a step that stopped its own task has its
        // new wait ignored.
        if (!more || !t.IsRunning)
        {
            t.IsRunning = false;
            return;
        }
        var clock = _world.Clock;
        t.Current = t.Steps!.Current;
        t.YieldFrame = clock.Frame;
        t.WaitsForNextEnd = _inEndOfFrame && t.Current.Kind == WaitKind.EndOfFrame;
        // Counts from now, so unlike a timer lateness adds up: a 1 second wait made at 5.3 ends at
        // 6.3.
        t.ResumeAt = t.Current.Kind switch
        {
            WaitKind.Seconds => clock.Time + Math.Max(0, t.Current.Duration),
            WaitKind.RealSeconds => clock.UnscaledTime + Math.Max(0, t.Current.Duration),
            _ => 0,
        };
    }
}
