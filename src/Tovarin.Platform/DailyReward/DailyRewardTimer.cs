using System.Globalization;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Time;

namespace Tovarin.Platform.DailyReward;

/// <summary>The daily-reward timer the game asks: is a reward due, how long until the next, how much, and restart.</summary>
public interface IDailyRewardTimer
{
    /// <summary>True on the first launch (nothing stored) or once the stored next time is not later than now.</summary>
    bool CanRewardNow();

    /// <summary>The stored next time minus now; may be negative once due.</summary>
    TimeSpan TimeUntilNextReward();

    /// <summary>A uniform draw from the reward range, both ends included, rounded down to a multiple of 5.</summary>
    int DrawReward();

    /// <summary>Sets the next time to now plus the wait and stores it at once.</summary>
    void RestartWait();
}

/// <summary>
/// The desktop's daily-reward timer: the next reward time lives in the settings store (key <see cref="Key"/>) as a
/// UTC time text, so that moving between time zones or daylight saving neither gives nor takes an hour. Now is the
/// engine clock's wall time, which tests set.
/// </summary>
public sealed class DailyRewardTimer : IDailyRewardTimer
{
    public const string Key = "DailyRewardNext";
    private const string Format = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly SettingsStore _settings;
    private readonly GameClock _clock;
    private readonly GameRandom _random;
    private readonly Log? _log;
    private string? _warnedAbout;

    public DailyRewardTimer(SettingsStore settings, GameClock clock, GameRandom random, Log? log = null)
    {
        _settings = settings;
        _clock = clock;
        _random = random;
        _log = log;
    }

    public int WaitHours { get; set; } = 6;
    public int WaitMinutes { get; set; }
    public int WaitSeconds { get; set; }
    public int MinReward { get; set; } = 150;
    public int MaxReward { get; set; } = 200;

    public TimeSpan Wait => new(WaitHours, WaitMinutes, WaitSeconds);

    private DateTimeOffset Now => _clock.WallTime;

    /// <summary>The stored next reward time, or null when none is stored (or the text is not one we wrote).</summary>
    public DateTimeOffset? NextRewardTime
    {
        get
        {
            if (!_settings.HasKey(Key)) return null;
            var text = _settings.GetString(Key, "");
            if (DateTimeOffset.TryParseExact(text, Format, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at))
                return at;
            if (_warnedAbout != text)
            {
                // A damaged value makes the reward due rather than locking it away for good.
                _warnedAbout = text;
                _log?.Warning("daily reward: stored time '" + Quote.Cut(text) + "' is not readable; the reward is due");
            }
            return null;
        }
    }

    public bool CanRewardNow() => NextRewardTime is not { } next || next <= Now;

    public TimeSpan TimeUntilNextReward()
    {
        var now = Now;
        if (NextRewardTime is { } next) return next - now;
        // Nothing stored: the time of day, as the timer has always answered (the game asks only while waiting).
        return TimeZoneInfo.ConvertTime(now, TimeZoneInfo.Local).TimeOfDay;
    }

    public int DrawReward()
    {
        int min = Math.Min(MinReward, MaxReward), max = Math.Max(MinReward, MaxReward);
        // Range excludes its upper bound; int.MaxValue itself cannot be drawn, which no reward range comes near.
        int drawn = _random.Range(min, max == int.MaxValue ? max : max + 1);
        return (int)(Math.Floor(drawn / 5.0) * 5);
    }

    public void RestartWait() =>
        _settings.SetString(Key, (Now + Wait).ToUniversalTime().ToString(Format, CultureInfo.InvariantCulture));
}
