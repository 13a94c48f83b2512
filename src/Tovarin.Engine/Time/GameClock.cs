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

    /// <summary>Wall-clock time of the host, as seconds since the Unix epoch; tests may set it.</summary>
    public Func<double> Now { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = Math.Min(realSeconds, MaxFrameSeconds);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        Frame++;
    }
}
