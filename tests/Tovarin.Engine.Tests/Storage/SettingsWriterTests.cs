/*
 * Exercises a settings store whose writes happen on a writer apart from the calling thread.
 * Setting a value changes memory, EndFrame hands a snapshot of the whole state to the writer if it
 * is free, and Flush blocks until the newest state has been tried on disk. Most tests pass their
 * own write delegate, so they decide when a write finishes or fails; the others use the real file.
 * Errors from the writer reach the log only at a frame's end, which is why several tests call
 * EndFrame once more before they look at the log.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;

namespace Tovarin.Engine.Tests.Storage;

public class SettingsWriterTests : IDisposable
{
    // Only guards against a hung test; nothing is measured.
    private static readonly TimeSpan Stuck = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has a folder and
    /// settings path of its own.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly string _path;

    public SettingsWriterTests() => _path = _folder.Combine("settings.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>A disk that takes as long as the test wants: each write waits for a permit, then writes
    /// the real file.</summary>
    private sealed class SlowDisk(string path)
    {
        /// <summary>
        /// Starts with no permits, so a write blocks until the test calls Allow.
        /// </summary>
        private readonly SemaphoreSlim _permits = new(0);
        /// <summary>
        /// Counts writes that have begun. Each WaitUntilWriting takes one count, so a second call
        /// can only be met by a second write.
        /// </summary>
        private readonly SemaphoreSlim _started = new(0);
        public readonly List<KeyValuePair<string, SettingValue>[]> Writes = new();

        /// <summary>
        /// The order matters: the snapshot is recorded before the start is signalled, so a test
        /// past WaitUntilWriting finds it in Writes, and the file is touched only after a permit
        /// arrives.
        /// </summary>
        public void Write(KeyValuePair<string, SettingValue>[] snapshot)
        {
            lock (Writes)
                Writes.Add(snapshot);
            _started.Release();
            Assert.True(_permits.Wait(Stuck));
            SettingsFile.Write(path, snapshot);
        }

        public void WaitUntilWriting() => Assert.True(_started.Wait(Stuck));

        public void Allow(int writes) => _permits.Release(writes);
    }

    /// <summary>
    /// Reads the file back through the engine's own parser; the parser's problem text becomes the
    /// message if the assertion fails.
    /// </summary>
    private static Dictionary<string, SettingValue> Parse(string path)
    {
        var values = new Dictionary<string, SettingValue>();
        Assert.True(SettingsFile.TryParse(File.ReadAllBytes(path), values, out var problem), problem);
        return values;
    }

    [Fact]
    public void Frames_go_on_while_the_disk_is_slow_and_only_the_newest_snapshot_is_written_next()
    {
        var disk = new SlowDisk(_path);
        using var store = new SettingsStore(new Log(), disk.Write, _path);

        store.SetInt("frame", 0);
        store.EndFrame();
        disk.WaitUntilWriting();

        // The writer is still held with {frame: 0}, so these frames find it busy. An EndFrame that
        // waited for the disk would hang here, as no permit has been given yet.
        for (var frame = 1; frame <= 100; frame++)
        {
            store.SetInt("frame", frame);
            store.SetString("key" + frame, "v" + frame);
            store.EndFrame();
        }
        // Far more permits than writes to come, so no later write blocks.
        disk.Allow(1000);
        store.WaitForWriter();
        // One write after 101 frames, still holding frame 0: the later changes neither queued
        // snapshots of their own nor altered the one handed over.
        Assert.Equal(0, Assert.Single(disk.Writes).Single().Value.Int);

        store.EndFrame(); // the first frame after the write hands over the newest state
        store.WaitForWriter();
        store.Flush();

        // The Flush above finds nothing new and adds no third write. The second snapshot has 101
        // entries: "frame" and key1 to key100.
        Assert.Equal(2, disk.Writes.Count);
        var onDisk = Parse(_path);
        Assert.Equal(101, onDisk.Count);
        Assert.Equal(100, onDisk["frame"].Int);
        Assert.All(Enumerable.Range(1, 100), i => Assert.Equal("v" + i, onDisk["key" + i].String));
    }

    [Fact]
    public void Flush_returns_only_when_everything_set_before_it_is_on_disk()
    {
        var disk = new SlowDisk(_path);
        using var store = new SettingsStore(new Log(), disk.Write, _path);

        store.SetInt("a", 1);
        store.EndFrame();
        disk.WaitUntilWriting();
        store.SetInt("b", 2); // after the last frame, while {a} is still being written

        // Flush blocks until its write is done, so it needs its own thread while this one hands
        // out the permits.
        var flush = new Thread(store.Flush);
        flush.Start();
        disk.Allow(1);
        disk.WaitUntilWriting(); // {a} is done; the flush handed over {a, b} and waits for it
        // The second write has started but has no permit, so a Flush that had returned by now
        // would have come back before {a, b} was on disk.
        Assert.True(flush.IsAlive);
        disk.Allow(1);
        Assert.True(flush.Join(Stuck));
        Assert.Equal(2, disk.Writes.Count);

        var onDisk = Parse(_path);
        Assert.Equal(1, onDisk["a"].Int);
        Assert.Equal(2, onDisk["b"].Int);
    }

    [Fact]
    public void Flush_from_the_real_writer_holds_keys_set_between_frames_and_after_the_last_one()
    {
        var store = SettingsStore.Open(_path, new Log());
        // EndFrame follows i = 0, 7, 14 and so on up to 49, so keys such as n1 to n6 share the
        // frame that comes after n7.
        for (var i = 0; i < 50; i++)
        {
            store.SetInt("n" + i, i);
            if (i % 7 == 0)
                store.EndFrame();
        }
        store.Flush();

        var onDisk = Parse(_path);
        Assert.Equal(50, onDisk.Count);
        Assert.Equal(49, onDisk["n49"].Int);

        // Neither change is followed by a frame or a Flush, so only Dispose can bring them to the
        // file. That is also why the store is disposed by hand: the file is read afterwards.
        store.SetFloat("last", 1.5f);
        store.DeleteKey("n0");
        store.Dispose(); // flushes too
        onDisk = Parse(_path);
        Assert.Equal(1.5f, onDisk["last"].Float);
        Assert.False(onDisk.ContainsKey("n0"));
    }

    [Fact]
    public void A_failing_write_is_logged_once_per_run_of_failures_and_the_next_snapshot_is_written()
    {
        // Changed by the test and read in the write delegate on the writer's side, hence the
        // Volatile calls.
        var failing = true;
        var written = new List<KeyValuePair<string, SettingValue>[]>();
        var log = new Log();
        using var store = new SettingsStore(log, s =>
        {
            if (Volatile.Read(ref failing))
                throw new IOException("disk full");
            lock (written)
                written.Add(s);
        }, _path);

        // Flush forces one write attempt per call, so each Frame stands for exactly one failure or
        // success.
        void Frame(int i)
        {
            store.SetInt("k" + i, i);
            store.EndFrame();
            store.Flush();
            store.EndFrame(); // the writer's log lines reach the log on the main thread
        }

        for (var i = 0; i < 5; i++)
            Frame(i);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(_path, error.Text);
        Assert.Contains("disk full", error.Text);
        Assert.Empty(written);

        Volatile.Write(ref failing, false);
        Frame(5);
        // Snapshots hold the full state, so the five failed ones lose nothing: this one write
        // carries k0 to k5, six entries.
        Assert.Equal(6, Assert.Single(written).Length);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);

        Volatile.Write(ref failing, true);
        Frame(6);
        Frame(7);
        // The successful write ended the first run of failures. Frames 6 and 7 form a second run
        // and add one error between them, which makes two.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void An_unwritable_folder_does_not_stop_opening_and_a_later_flush_retries()
    {
        // A file where the folder should be: no permission trick, so it holds even for root.
        var blocker = _folder.Combine("data");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "settings.json");
        var log = new Log();

        using var store = SettingsStore.Open(path, log);
        store.SetInt("Point", 300);
        Assert.Equal(300, store.GetInt("Point"));
        store.EndFrame();
        store.Flush();
        store.EndFrame();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(path));

        // Nothing is set after the failure, so the value reaches the disk only if the store still
        // counts the failed state as unwritten. The missing folder is made on the way.
        File.Delete(blocker);
        store.Flush();
        Assert.Equal(300, Parse(path)["Point"].Int);
    }

    [Fact]
    public void Changes_within_the_window_after_a_write_go_to_disk_in_one_write_and_a_flush_does_not_wait_for_the_window()
    {
        var writes = new List<KeyValuePair<string, SettingValue>[]>();
        // A window far longer than the test, so nothing here depends on how fast it runs.
        using var store = new SettingsStore(new Log(), s =>
        {
            lock (writes)
                writes.Add(s);
        }, _path, window: TimeSpan.FromHours(1));

        store.SetInt("frame", 0);
        store.EndFrame();
        store.WaitForWriter();
        for (var frame = 1; frame <= 200; frame++)
        {
            store.SetInt("frame", frame);
            store.EndFrame(); // the writer is still within its window: nothing is handed over
        }
        Assert.Single(writes);

        store.Flush(); // hands over the newest state and is written at once
        Assert.Equal(2, writes.Count);
        // The 200 changes to one key collapse into a single entry with the last value.
        Assert.Equal(200, writes[1].Single().Value.Int);
    }

    [Fact]
    public void Headless_the_first_write_is_waited_for_so_its_failure_is_logged_in_the_frame_that_handed_it_over()
    {
        var log = new Log();
        using var store = new SettingsStore(log, _ =>
        {
            Thread.Sleep(30); // a slow disk that then refuses, not a wait of the test's
            throw new IOException("no space left on device");
        }, _path);
        store.SetInt("Point", 1);
        // With lockstep the frame waits for the write, so the error is in the log without a
        // further EndFrame.
        store.EndFrame(lockstep: true);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no space left on device", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_window_the_frame_does_not_wait_for_the_first_write_and_its_failure_is_logged_at_a_later_frame()
    {
        var log = new Log();
        // Declared before the store, so it is disposed after it; a write made while the store
        // closes can still wait on the event.
        using var disk = new ManualResetEventSlim();
        using var store = new SettingsStore(log, _ =>
        {
            Assert.True(disk.Wait(Stuck));
            throw new IOException("no space left on device");
        }, _path);
        store.SetInt("Point", 1);
        store.EndFrame(); // returns while the disk holds the write
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        disk.Set();
        // Both calls are needed: the first lets the write fail, the second moves its error into
        // the log.
        store.WaitForWriter();
        store.EndFrame();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no space left on device", StringComparison.Ordinal));
    }
}
