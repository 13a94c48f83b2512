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
        _work.Add(() =>
        {
            try
            {
                done.SetResult(load());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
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
