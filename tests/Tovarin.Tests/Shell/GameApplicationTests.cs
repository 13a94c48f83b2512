/*
 * Checks the application component: how it shortens scores for display, keeps mission progress and
 * the advert counter in the settings, runs delayed and tweened tasks, and attaches the managers at
 * start-up. Each test gets a fresh headless world from App, whose scenes are empty, so only the
 * component's own work shows. Tasks are driven by stepping frames at sixty a second, and saved
 * state is read back through the world's settings.
 */
using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class GameApplicationTests
{
    /// <summary>The application component on a node of its own, without the scene flow it starts.</summary>
    private static (ShellWorld W, GameApplication App) App()
    {
        var w = new ShellWorld();
        Tovarin.Scenes.EffectTemplates.Register(w.Resources);
        // The component switches to Loading on the first frame, so the scene names must be known;
        // empty builders keep real scene content out of the tests.
        w.World.Scenes.Register("Loading", _ => { });
        w.World.Scenes.Register("Game", _ => { });
        var node = new Node(w.World, "Application");
        var app = node.AddComponent<GameApplication>();
        // Joining the world starts the component, which attaches the managers before any frame has
        // run.
        w.World.AddRoot(node);
        return (w, app);
    }

    /// <summary>
    /// A new unit starts only when five digits would stand before the old one: 9999999 is 9999.99K,
    /// and 10000000 becomes 10M. Decimals are cut, not rounded: 12345 / 1000 = 12.345 shows as
    /// 12.34K. Negative and non-finite numbers get no unit.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(1234.567f, "1234.56")]
    [InlineData(9999f, "9999")]
    [InlineData(10000f, "10K")]
    [InlineData(12345f, "12.34K")]
    [InlineData(99999f, "99.99K")]
    [InlineData(1234567f, "1234.56K")]
    [InlineData(9999999f, "9999.99K")]
    [InlineData(10000000f, "10M")]
    [InlineData(12345678f, "12.34M")]
    [InlineData(1500000000f, "1500M")]
    [InlineData(0.129f, "0.12")]
    [InlineData(-12345f, "-12345")]
    [InlineData(float.PositiveInfinity, "∞")]
    [InlineData(float.NegativeInfinity, "-∞")]
    [InlineData(float.NaN, "NaN")]
    public void CountUnit_shows_up_to_four_digits_before_a_unit_letter_cut_to_two_decimals(float num, string shown)
    {
        var (w, app) = App();
        using var _ = w;
        Assert.Equal(shown, app.CountUnit(num)[3]);
    }

    [Fact]
    public void CountUnit_gives_value_unit_index_and_dollar_text_too()
    {
        var (w, app) = App();
        using var _ = w;
        // The order of the four texts is fixed: value, unit index, dollar text and plain text;
        // other tests read them by position.
        Assert.Equal(["12.34", "1", "$12.34K", "12.34K"], app.CountUnit(12345f));
    }

    /// <summary>
    /// The four-digit rule holds between the higher units too: 9.9999e15 is 9999.9T, while 1e16
    /// would be 10000T and so turns into 10Qa.
    /// </summary>
    [Theory]
    [InlineData(2.660502e18f, "2660.5Qa")]
    [InlineData(9.9999e15f, "9999.9T")]
    [InlineData(1e16f, "10Qa")]
    [InlineData(1e20f, "100Qi")]
    [InlineData(3.4e38f, "339.99Ud")] // the float nearest 3.4e38 is just below it
    [InlineData(float.MaxValue, "340.28Ud")]
    public void CountUnit_goes_on_past_T_so_that_any_score_keeps_four_digits_and_a_unit(float num, string shown)
    {
        var (w, app) = App();
        using var _ = w;
        Assert.Equal(shown, app.CountUnit(num)[3]);
    }

    [Fact]
    public void CountUnit_fits_a_label_and_says_the_number_cut_never_raised_across_the_whole_float_range()
    {
        var (w, app) = App();
        using var _ = w;
        // The fixed seed gives the same 5000 numbers on each run, so a failure can be repeated.
        var random = new Random(5);
        for (int n = 0; n < 5000; n++)
        {
            // Exponents run from 1 to 38.5, so the numbers reach from 10 to about 3.2e38, just
            // under the largest float.
            float num = (float)Math.Pow(10, 1 + random.NextDouble() * 37.5);
            var r = app.CountUnit(num);
            // Nine characters are the longest form: four digits, the point, two decimals and a
            // two-letter unit.
            Assert.True(r[3].Length <= 9, $"{num} shows as {r[3]}");
            // Rebuilds the number from its text and unit index: 12.34 and 1 give 12.34 * 1000 =
            // 12340 for 12345.
            double back = double.Parse(r[0], CultureInfo.InvariantCulture) * Math.Pow(1000, int.Parse(r[1], CultureInfo.InvariantCulture));
            // Cut to two decimals of at least 10 before the unit: below, never above, by less than 0.1%.
            Assert.True(back <= num * (1 + 1e-7) && back >= num * (1 - 1e-3), $"{num} shows as {r[3]}");
        }
    }

    /// <summary>
    /// A high enough level ends a mission and moves on to the next at level 0: 45 does so for
    /// mission 2, while 50 leaves mission 3 where it is. Mission 5 is followed by 0. The level
    /// reached is stored under the mission that was played, not the new one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 45 }, 3, 0, "MissionPros-2", 45)]
    [InlineData(new[] { 2, 100 }, 3, 0, "MissionPros-2", 100)]
    [InlineData(new[] { 5, 100 }, 0, 0, "MissionPros-5", 100)]
    [InlineData(new[] { 1, 100 }, 2, 0, "MissionPros-1", 100)]
    [InlineData(new[] { 3, 50 }, 3, 50, "MissionPros-3", 50)]
    [InlineData(new[] { 4, 10 }, 4, 10, "MissionPros-4", 30)]
    public void SetGameInfo_keeps_the_best_level_per_mission_and_moves_missions_on(int[] info, int mission, int level,
        string key, int stored)
    {
        var (w, app) = App();
        using var _ = w;
        // Mission 4 already has a best of 30, so the case with level 10 must not lower it.
        w.World.Settings.SetInt("MissionPros-4", 30);
        app.SetGameInfo(info);
        Assert.Equal([mission, level], app.GetGameInfo());
        Assert.Equal(stored, w.World.Settings.GetInt(key, -1));
    }

    [Fact]
    public void SetGameInfo_with_one_element_changes_nothing()
    {
        var (w, app) = App();
        using var _ = w;
        app.SetGameInfo([3, 50]);
        // An array without a level is ignored as a whole: the earlier mission and level stay, and
        // nothing is stored for mission 1.
        app.SetGameInfo([1]);
        Assert.Equal([3, 50], app.GetGameInfo());
        Assert.False(w.World.Settings.HasKey("MissionPros-1"));
    }

    [Fact]
    public void InsertAd_counts_one_two_zero()
    {
        var (w, app) = App();
        using var _ = w;
        var seen = new List<int>();
        // The fourth call shows that counting goes on from 0 after the wrap.
        for (int i = 0; i < 4; i++)
        {
            app.InsertAd();
            seen.Add(w.World.Settings.GetInt("InsertAd", -1));
        }
        Assert.Equal([1, 2, 0, 1], seen);
    }

    [Fact]
    public void DelayedAction_of_zero_runs_on_a_later_frame_and_without_callback_ends_quietly()
    {
        var (w, app) = App();
        using var _ = w;
        int calls = 0;
        // Even a delay of zero must not call back inside StartTask; the action waits for the next
        // frame.
        var task = app.StartTask(app.DelayedAction(() => calls++, 0));
        Assert.Equal(0, calls);
        w.Frame();
        Assert.Equal(1, calls);
        Assert.False(task.IsRunning);

        var quiet = app.StartTask(app.DelayedAction(null, 0.5f));
        // Half a second is 30 frames, so the task still runs after 29 and has ended after 31. A
        // null callback keeps the full delay.
        w.Frames(29);
        Assert.True(quiet.IsRunning);
        w.Frames(2);
        Assert.False(quiet.IsRunning);
    }

    [Fact]
    public void DelayedAction_stops_with_the_node_that_started_it()
    {
        var (w, app) = App();
        using var _ = w;
        var other = new Node(w.World, "View");
        var view = other.AddComponent<Probe>();
        w.World.AddRoot(other);
        // The first frame switches to Loading, which would otherwise take this node away and end
        // the test for the wrong reason.
        other.SurviveSceneSwitches();
        int calls = 0;
        // The routine comes from the application but is started on the view, so it must live and
        // die with the view's node.
        view.StartTask(app.DelayedAction(() => calls++, 1));
        w.Frames(30);
        other.SetActive(false);
        w.Frames(60);
        Assert.Equal(0, calls);
        other.SetActive(true);
        // Only this new task may count: a single call in the end shows that waking the node did
        // not resume the stopped one.
        view.StartTask(app.DelayedAction(() => calls++, 1));
        w.Frames(61);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Speed depends on the target's X alone: 10 / 2 = 5 a second covers 10 units in 120 frames.
    /// For (1, 10) the speed is 1, but the path is about 10.05 units long, so it takes 603 frames,
    /// far more than the one second asked for.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 2f, 120, 5f)]
    [InlineData(1f, 10f, 1f, 603, 1f)]
    public void Vec3TweenTo_moves_at_target_x_over_time_per_second(float tx, float ty, float time, int frames, float speed)
    {
        var (w, app) = App();
        using var _ = w;
        var target = new Vector3(tx, ty, 0);
        var steps = new List<Vector3>();
        w.Frame();
        app.StartTask(app.Vec3TweenTo(Vector3.Zero, target, time, steps.Add));
        w.Frames(60);
        // The tween starts at zero, so after 60 frames the length of the last step is the distance
        // covered in one second, which is the speed.
        Assert.InRange(steps[^1].Length(), speed * 0.98f, speed * 1.02f);
        w.Frames(frames - 60 + 2);
        // The last call must give the target exactly, not a point just before or past it.
        Assert.Equal(target, steps[^1]);
        int count = steps.Count;
        Assert.InRange(count, frames - 1, frames + 1);
        w.Frames(5);
        Assert.Equal(count, steps.Count);
    }

    /// <summary>
    /// X over time is zero, negative or not finite in these cases, and such a tween could never
    /// arrive. The Y of 3 does not help, since it plays no part in the speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 1f)]
    [InlineData(5f, 0f)]
    [InlineData(5f, -1f)]
    public void Vec3TweenTo_without_a_forward_speed_ends_at_once_with_a_warning(float tx, float time)
    {
        var (w, app) = App();
        using var _ = w;
        int calls = 0;
        var task = app.StartTask(app.Vec3TweenTo(Vector3.Zero, new Vector3(tx, 3, 0), time, _ => calls++));
        w.Frames(3);
        Assert.False(task.IsRunning);
        Assert.Equal(0, calls);
        Assert.Single(w.Lines(LogLevel.Warning), l => l.StartsWith("Vec3TweenTo", StringComparison.Ordinal));
    }

    [Fact]
    public void Vec3TweenTo_from_the_target_never_calls_back()
    {
        var (w, app) = App();
        using var _ = w;
        int calls = 0;
        // The speed is valid here, so there is no warning; the task ends because there is no
        // distance to cover.
        var task = app.StartTask(app.Vec3TweenTo(Vector3.One, Vector3.One, 1, _ => calls++));
        w.Frames(2);
        Assert.Equal(0, calls);
        Assert.False(task.IsRunning);
        Assert.Empty(w.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Start_up_attaches_the_managers_and_they_survive_the_switch_to_Loading()
    {
        var (w, app) = App();
        using var _ = w;
        var node = app.Node;
        // The order counts as well: it is the order in which the components were attached to the
        // node.
        Type[] expected = [typeof(GameApplication), typeof(Tovarin.Shell.DataManager), typeof(ResManager), typeof(SoundManager),
            typeof(Tovarin.Views.ViewManager), typeof(EffectManager), typeof(Player), typeof(Tovarin.Services.ShareButton)];
        Assert.Equal(expected, node.Components.Select(c => c.GetType()));
        // The instances are noted before the scene switch and compared after it, so a manager that
        // was made anew in Loading would fail the test.
        var statics = (GameApplication.GetInstance, ResManager.GetInstance, SoundManager.GetInstance,
            Tovarin.Views.ViewManager.GetInstance, EffectManager.GetInstance, DataManager.GetInstance);
        w.Frame();
        Assert.Equal("Loading", w.World.Scenes.CurrentName);
        Assert.False(node.IsDestroyed);
        Assert.Equal(expected.Length, node.Components.Count);
        Assert.Equal(statics, (GameApplication.GetInstance, ResManager.GetInstance, SoundManager.GetInstance,
            Tovarin.Views.ViewManager.GetInstance, EffectManager.GetInstance, DataManager.GetInstance));
    }

    [Fact]
    public void onShareBtnClick_never_calls_its_callback()
    {
        var (w, app) = App();
        using var _ = w;
        int calls = 0;
        app.onShareBtnClick(_ => calls++);
        w.Frames(5);
        Assert.Equal(0, calls);
        // The click did open the share overlay, so the silent callback is not just a click that
        // did nothing.
        Assert.NotNull(w.World.Find("SdkOverlay/Share"));
    }

    /// <summary>
    /// A component with no behaviour, needed only so that a second node can start tasks of its own.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
