using System.Runtime.InteropServices;

namespace Tovarin.Host;

/// <summary>
/// Turns SIGINT, SIGTERM, SIGHUP (the terminal closed) and SIGQUIT into a request for a clean end: the host loop finishes its frame, flushes the
/// settings and exits 0. A second signal while the loop is stuck flushes from here and ends the process.
/// Installed first thing, so that a signal during start-up (a long script being read) is kept and honoured
/// once the loop runs.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile Action _emergencyFlush = static () => { };
    private int _count;
    private long _firstAt;

    /// <summary>A signal this soon after the first is the same request: closing a terminal sends SIGHUP from the
    /// kernel and again from the shell, and Ctrl+C reaches every process of the group, a launcher's forward too.</summary>
    public static readonly TimeSpan RepeatGrace = TimeSpan.FromSeconds(1);

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGTERM, SIGHUP or SIGQUIT; Ctrl+C still arrives as SIGINT.
            }
        }
    }

    public bool Requested => Volatile.Read(ref _count) > 0;

    /// <summary>What a second signal saves before the process ends (nothing until there is something to save).</summary>
    public void FlushOnSecondSignal(Action flush) => _emergencyFlush = flush;

    private volatile bool _over;

    /// <summary>The run is over and the process about to exit: a signal from now on is let go (its default action would
    /// end the process with the signal's status after a clean end).</summary>
    public void RunOver() => _over = true;

    private void OnSignal(PosixSignalContext context)
    {
        if (_over)
        {
            context.Cancel = true;
            return;
        }
        Interlocked.CompareExchange(ref _firstAt, Environment.TickCount64, 0);
        if (Interlocked.Increment(ref _count) == 1)
        {
            context.Cancel = true;
            return;
        }
        if (Environment.TickCount64 - Volatile.Read(ref _firstAt) < RepeatGrace.TotalMilliseconds)
        {
            context.Cancel = true;
            return;
        }
        // Again: the main loop has not got round to it. Save what there is and let the signal end the process.
        _emergencyFlush();
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _registrations.Clear();
    }
}
