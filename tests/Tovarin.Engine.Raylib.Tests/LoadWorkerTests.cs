using Tovarin.Engine.Raylib;
using Xunit;

namespace Tovarin.Engine.Raylib.Tests;

public class LoadWorkerTests
{
    [Fact]
    public async Task A_queued_job_that_is_needed_now_runs_on_the_waiting_thread_once_and_not_again_on_the_worker()
    {
        using var worker = new LoadWorker();
        using var gate = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        var first = worker.Start(() =>
        {
            started.Set();
            gate.Wait();
            return 1;
        });
        int runs = 0, caller = Environment.CurrentManagedThreadId, ranOn = 0;
        var second = worker.Start(() =>
        {
            Interlocked.Increment(ref runs);
            ranOn = Environment.CurrentManagedThreadId;
            return 2;
        });
        var failing = worker.Start<int>(() => throw new InvalidDataException("damaged"));
        started.Wait();

        // The worker is held in the first job: the second would wait behind it.
        worker.RunNowIfQueued(second);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(caller, ranOn);
        Assert.Equal(2, await second);
        worker.RunNowIfQueued(failing);
        Assert.True(failing.IsFaulted);
        await Assert.ThrowsAsync<InvalidDataException>(() => failing);

        gate.Set();
        Assert.Equal(1, await first);
        // The worker has passed the taken jobs by once this one, queued after them, is done.
        var last = worker.Start(() => 3);
        Assert.Equal(3, await last);
        Assert.Equal(1, runs);
        worker.RunNowIfQueued(second);
        Assert.Equal(1, runs);
    }
}
