namespace Tovarin.Engine.Time;

/// <summary>Game time and real (unscaled) time, advanced once per frame by the world.</summary>
public sealed class GameClock
{
    public const float MaxFrameSeconds = 0.1f;
    public const float FixedStepSeconds = 0.02f;

    /// <summary>Seconds of game time since start-up; stops while <see cref="TimeScale"/> is 0.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long Frame { get; private set; }

    private float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Wall-clock time of the host, as seconds since the Unix epoch; tests may set it. A host starts it with
    /// <see cref="StartWallClock"/>, so that a run reads the time it was started at plus the frames' time.</summary>
    public Func<double> Now { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

    /// <summary><see cref="Now"/> as a UTC date and time, to the millisecond.</summary>
    public DateTimeOffset WallTime => DateTimeOffset.UnixEpoch.AddMilliseconds(Math.Round(Now() * 1000));

    /// <summary>The time zone dates are shown in: UTC unless the host gives the player's (a headless run keeps UTC, so
    /// that what it shows does not depend on the machine's zone).</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;

    /// <summary><paramref name="time"/> as a clock in <see cref="Zone"/> reads it.</summary>
    public DateTimeOffset Local(DateTimeOffset time) => TimeZoneInfo.ConvertTime(time, Zone);

    /// <summary>Real seconds the frames were handed since start-up, unclamped (a stall counts in full).</summary>
    public double RealElapsed { get; private set; }

    /// <summary>From now on the wall clock reads <paramref name="start"/> (seconds since the Unix epoch) plus the real
    /// seconds of the frames run since start-up: the system's time at launch in a window, or a script's chosen
    /// start, which then goes on frame by frame, the same in every run.</summary>
    public void StartWallClock(double start) => Now = () => start + RealElapsed;

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        RealElapsed += realSeconds;
        UnscaledDeltaTime = Math.Min(realSeconds, MaxFrameSeconds);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        Frame++;
    }
}
