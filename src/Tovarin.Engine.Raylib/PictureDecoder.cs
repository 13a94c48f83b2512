using System.Collections.Concurrent;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// Reads and decodes picture files on one worker thread, in the order asked. One thread, not the pool: a decoded
/// picture's memory comes from that thread's heap, and the pool's many threads would each keep a heap of their own
/// resident after the pictures are freed.
/// </summary>
internal sealed class PictureDecoder : IDisposable
{
    private readonly BlockingCollection<(string Path, TaskCompletionSource<Raylib_cs.Image> Done)> _work = new();
    private readonly Thread _thread;

    public PictureDecoder()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "picture decoder" };
        _thread.Start();
    }

    public Task<Raylib_cs.Image> Decode(string path)
    {
        var done = new TaskCompletionSource<Raylib_cs.Image>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add((path, done));
        return done.Task;
    }

    private void Run()
    {
        foreach (var (path, done) in _work.GetConsumingEnumerable())
        {
            try
            {
                // Reading and decoding touch no GL state; the texture is made on the drawing thread.
                done.SetResult(RL.LoadImage(path));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
