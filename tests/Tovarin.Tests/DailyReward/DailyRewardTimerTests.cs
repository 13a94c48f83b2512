/*
 * Tests the daily reward timer without a world: when a reward is due, how long is left, how the
 * next time is stored and how amounts are drawn. Each test makes a Fixture with its own settings,
 * log, seeded random source and a clock that returns the Now field, so time passes only when a
 * test changes Now. RestartWait writes the next due time to the settings, and the other time
 * queries work from that stored value.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Time;
using Tovarin.Platform.DailyReward;
using Xunit;

namespace Tovarin.Tests.DailyReward;

public sealed class DailyRewardTimerTests
{
    /// <summary>2026-12-23 10:00:00 UTC.</summary>
    private const double Start = 1_798_020_000;

    /// <summary>
    /// Field initializers run before the constructor body, so the settings, clock and log exist
    /// when the timer is built. The clock lambda reads Now on each call.
    /// </summary>
    private sealed class Fixture
    {
        public readonly SettingsStore Settings = new();
        public readonly GameClock Clock = new();
        public readonly Log Log = new();
        public double Now = Start;
        public readonly DailyRewardTimer Timer;

        public Fixture(long seed = 1)
        {
            Clock.Now = () => Now;
            Timer = new DailyRewardTimer(Settings, Clock, new GameRandom(seed), Log);
        }
    }

    /// <summary>
    /// With nothing stored the reward is due. The boundary is inclusive: one millisecond before six
    /// hours it is not due, at exactly six hours it is.
    /// </summary>
    [Fact]
    public void The_first_reward_is_due_at_once_and_a_restart_waits_the_full_six_hours()
    {
        var f = new Fixture();
        Assert.True(f.Timer.CanRewardNow());
        f.Timer.RestartWait();
        Assert.Equal("2026-12-23T16:00:00.000Z", f.Settings.GetString(DailyRewardTimer.Key));
        Assert.False(f.Timer.CanRewardNow());
        Assert.Equal(TimeSpan.FromHours(6), f.Timer.TimeUntilNextReward());
        f.Now += 6 * 3600 - 0.001;
        Assert.False(f.Timer.CanRewardNow());
        f.Now += 0.001;
        Assert.True(f.Timer.CanRewardNow());
    }

    /// <summary>
    /// The time left is the stored time minus the clock and is not held at zero: 6 h less a shift
    /// of 7 h gives -1 h, and a shift of -24 h gives 30 h.
    /// </summary>
    [Theory]
    [InlineData(7 * 3600, true, -3600)]
    [InlineData(-24 * 3600, false, 30 * 3600)]
    [InlineData(-3600, false, 7 * 3600)]
    public void Moving_the_clock_forward_makes_the_reward_due_and_back_lengthens_the_wait(double shift, bool due, double leftSeconds)
    {
        var f = new Fixture();
        f.Timer.RestartWait();
        f.Now += shift;
        Assert.Equal(due, f.Timer.CanRewardNow());
        Assert.Equal(TimeSpan.FromSeconds(leftSeconds), f.Timer.TimeUntilNextReward());
    }

    /// <summary>
    /// The second timer keeps its default wait yet reports 90 s, because the wait settings count
    /// only when RestartWait computes the time to store.
    /// </summary>
    [Fact]
    public void The_next_time_survives_a_new_timer_over_the_same_settings_and_a_custom_wait_applies()
    {
        var f = new Fixture();
        f.Timer.WaitHours = 0;
        f.Timer.WaitMinutes = 1;
        f.Timer.WaitSeconds = 30;
        f.Timer.RestartWait();
        var again = new DailyRewardTimer(f.Settings, f.Clock, new GameRandom(2));
        Assert.Equal(TimeSpan.FromSeconds(90), again.TimeUntilNextReward());
        f.Now += 90;
        Assert.True(again.CanRewardNow());
    }

    /// <summary>
    /// Asking twice must log one warning, not one per call, since the menu may ask often. A restart
    /// replaces the bad text with a readable time.
    /// </summary>
    [Theory]
    [InlineData("not a time")]
    [InlineData("")]
    [InlineData("2026-13-45T99:00:00.000Z")]
    public void A_stored_time_it_cannot_read_makes_the_reward_due_with_one_warning(string stored)
    {
        var f = new Fixture();
        f.Settings.SetString(DailyRewardTimer.Key, stored);
        Assert.True(f.Timer.CanRewardNow());
        Assert.True(f.Timer.CanRewardNow());
        Assert.Single(f.Log.Entries, e => e.Level == LogLevel.Warning);
        f.Timer.RestartWait();
        Assert.False(f.Timer.CanRewardNow());
    }

    /// <summary>
    /// A whole number from 150 to 200 inclusive has 51 values. Rounding down to fives gives each of
    /// 150 to 195 five of them but leaves 200 only itself, hence about 1000 of 51,000 draws.
    /// </summary>
    [Fact]
    public void Rewards_are_multiples_of_five_from_150_to_200_with_200_drawn_about_once_in_51()
    {
        var f = new Fixture(seed: 42);
        var counts = new Dictionary<int, int>();
        const int draws = 51_000;
        for (int i = 0; i < draws; i++)
        {
            int r = f.Timer.DrawReward();
            counts[r] = counts.GetValueOrDefault(r) + 1;
        }
        Assert.Equal(Enumerable.Range(0, 11).Select(k => 150 + 5 * k), counts.Keys.Order());
        // Expected 5000 each for 150..195 and 1000 for 200; the bounds are loose enough for any seed.
        Assert.InRange(counts[200], 800, 1200);
        foreach (var k in counts.Keys.Where(k => k != 200)) Assert.InRange(counts[k], 4600, 5400);
    }

    /// <summary>
    /// Rounding down can go below the minimum: 7 to 23 may give 5. The last case has its limits
    /// reversed and must still draw between them.
    /// </summary>
    [Theory]
    [InlineData(7, 23)]
    [InlineData(20, 20)]
    [InlineData(200, 150)]
    public void A_range_set_by_the_scene_is_rounded_down_to_fives_and_never_passes_its_maximum(int min, int max)
    {
        var f = new Fixture();
        f.Timer.MinReward = min;
        f.Timer.MaxReward = max;
        for (int i = 0; i < 500; i++)
        {
            int r = f.Timer.DrawReward();
            Assert.Equal(0, r % 5);
            // Rounding takes off at most 4, so a result stays above the lower limit minus 5. For 7
            // and 23 that means above 2 and at most 23.
            Assert.True(r <= Math.Max(min, max) && r > Math.Min(min, max) - 5, r.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Equal seeds must give equal sequences; the check for distinct values rules out a draw that
    /// merely repeats a few amounts.
    /// </summary>
    [Fact]
    public void Draws_follow_the_seed()
    {
        var a = new Fixture(seed: 9);
        var b = new Fixture(seed: 9);
        var first = Enumerable.Range(0, 20).Select(_ => a.Timer.DrawReward()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Timer.DrawReward()));
        Assert.True(first.Distinct().Count() > 3);
    }
}
