using System.Collections.Concurrent;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// Runs loads that touch no GL state (reading and decoding pictures, rasterising fonts) on one worker thread, in the
/// order asked; the textures are then made on the drawing thread. One thread, not the pool: native memory freed by a
/// thread stays in that thread's heap, and the pool's many threads would each keep one resident.
/// </summary>
internal sealed class LoadWorker : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public LoadWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "load worker" };
        _thread.Start();
    }

    public Task<T> Start<T>(Func<T> load)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        int taken = 0;
        void Take()
        {
            // Whichever thread takes it first runs it: the worker in its turn, or a thread that needs it now.
            if (Interlocked.Exchange(ref taken, 1) != 0) return;
            lock (_queued) _queued.Remove(done.Task);
            try
            {
                done.SetResult(load());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
        lock (_queued) _queued[done.Task] = Take;
        _work.Add(Take);
        return done.Task;
    }

    // Jobs not yet taken by the worker, by the task they complete.
    private readonly Dictionary<Task, Action> _queued = new();

    /// <summary>Before waiting for <paramref name="task"/>: a job still in the queue runs here and now, so that a frame
    /// that needs one picture or font size does not wait behind the preload's others.</summary>
    public void RunNowIfQueued(Task task)
    {
        if (task.IsCompleted) return;
        Action? run;
        lock (_queued) _queued.TryGetValue(task, out run);
        run?.Invoke();
    }

    private void Run()
    {
        foreach (var job in _work.GetConsumingEnumerable()) job();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
