/*
 * Drives GooglePlayManager and LocalGamesService through sign-in, reports, status texts, overlays
 * and disk writes in simulated time. A call on the manager is logged and handed to the service,
 * whose answer comes back some frames later as a log line and a status; the file itself is written
 * on another thread. ServiceWorld builds the smallest world for this and can swap the disk for a
 * function that is slow, held or failing. Most tests sign in first, and state meant for a later
 * run is checked after the world is disposed, since the end of a run writes what is still waiting.
 */
using System.Text.Json;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Ui;
using Tovarin.Platform.GamesService;
using Tovarin.Scenes;
using Tovarin.Services;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.GamesService;

/// <summary>A headless world holding only the games service's node, as the first scene has it.</summary>
internal sealed class ServiceWorld : HeadlessWorld
{
    /// <param name="disk">Writes the service's file in place of the real disk, on the writer's thread.</param>
    /// <param name="lockstep">As a headless run (answers at fixed frames), or as a window (answers when the disk is done).</param>
    public ServiceWorld(string? folder, bool ok = true, string account = "alice", Func<string, byte[], bool, string?>? disk = null,
        bool lockstep = true)
    {
        // Set before the service is added, so that its very first request to the outside already
        // follows the chosen mode.
        World.Outside.Lockstep = lockstep;
        var node = World.CreateRoot("GooglePlayManager");
        // A service is built here just when the disk is replaced, because WriteFile has to be in
        // place before the first write. Otherwise platform stays null and the manager provides its
        // own LocalGamesService, which Local then casts to.
        var local = disk == null ? null
            : node.AddComponent(new LocalGamesService { SignInSucceeds = ok, DataFolder = folder, AccountName = account, WriteFile = disk });
        Manager = new GooglePlayManager { signInSucceeds = ok, dataFolder = folder, accountName = account, platform = local };
        // The manager acts as soon as it is added, so its fields are filled in beforehand.
        node.AddComponent(Manager);
    }

    /// <summary>
    /// Stays usable through the whole test; Local, Status and SignIn all depend on it. SignIn just
    /// lets 1.2 s pass, as the manager signs in by itself and is done within 1.1 s.
    /// </summary>
    public GooglePlayManager Manager { get; }
    public LocalGamesService Local => (LocalGamesService)Manager.platform!;
    public string Status => World.Find("GamesServiceStatus")!.GetComponent<Text>()!.Content;
    public int Count(string line) => Log.Entries.Count(e => e.Text == line);
    public void SignIn() => Seconds(1.2);
}

public sealed class GamesServiceTests
{
    /// <summary>
    /// The id under which the manager's reports are stored, used to look into the file directly.
    /// </summary>
    private const string Board = GPGSIds.leaderboard_2048tovarinranking;

    [Fact]
    public void Sign_in_succeeds_after_a_short_delay_with_the_account_name_which_clears_its_own_time_later()
    {
        using var dir = new TempFolder();
        using var s = new ServiceWorld(dir.Path);
        // The two waits bracket the delay: still signed out at 0.5 s, signed in by 1.1 s.
        s.Seconds(0.5);
        Assert.Equal("no Login", s.Status);
        Assert.False(s.Local.IsAuthenticated);
        s.Seconds(0.6);
        Assert.True(s.Local.IsAuthenticated);
        Assert.Contains("Success : alice", s.Lines(LogLevel.Info));
        Assert.Equal("alice", s.Status);
        // "no Login", shown at creation, does not take the name along when its time is up: the name has its own.
        s.Seconds(1.3);
        Assert.Equal("alice", s.Status);
        // At 2.4 s the name was still up and at 2.7 s it is gone, which fits 1.5 s counted from a
        // sign-in at about one second.
        s.Seconds(0.3);
        Assert.Equal("", s.Status);
        Assert.Equal(1, s.Count("games service: signing in"));
    }

    [Fact]
    public void A_failed_sign_in_logs_fall_shows_fail_and_leaves_the_player_signed_out()
    {
        using var s = new ServiceWorld(null, ok: false);
        s.SignIn();
        Assert.Contains("Fall", s.Lines(LogLevel.Info));
        Assert.Equal("Fail", s.Status);
        Assert.False(s.Local.IsAuthenticated);
        Assert.Equal("", s.Local.UserName);
        // Pressed while signed out, this fails at once and also starts another sign-in, which is
        // where the second \"Fall\" below comes from.
        s.Manager.OnShowLeaderBoard();
        Assert.Equal("ShowLeaderBoardFail", s.Status);
        Assert.Null(s.World.Find("SdkOverlay/Leaderboard"));
        s.SignIn();
        Assert.Equal(2, s.Count("Fall"));
    }

    /// <summary>The label keeps the status as it stands; the strip shows the player a line for what is worth telling
    /// (who signed in, what did not work) and nothing, not even its plate, for the routine statuses.</summary>
    [Theory]
    [InlineData("created", "no Login", "")]
    [InlineData("signed in", "alice", "Signed in as alice")]
    [InlineData("sign-in failed", "Fail", "Could not sign in to the games service")]
    [InlineData("signed out", "Logout", "Signed out of the games service")]
    [InlineData("best reported", "ReportLeaderBoard Success", "")]
    [InlineData("report failed", "ReportLeaderBoard Fail", "Your best score could not reach the leaderboard")]
    [InlineData("leaderboard shown", "ShowLeaderBoard", "")]
    [InlineData("report while signed out", "ReportLeaderBoard Fail", "")]
    public void The_strip_tells_the_player_in_words_only_what_is_worth_telling(string moment, string status, string line)
    {
        // The moment picks the whole scenario: two of them make the sign-in fail, and \"report
        // failed\" signs in but has a disk that throws on every write.
        using var dir = new TempFolder();
        using var s = new ServiceWorld(dir.Path, ok: moment is not ("sign-in failed" or "report while signed out"), disk: (path, content, durable) =>
            moment == "report failed" ? throw new IOException("no space left on device") : GamesServiceFile.Write(path, content, durable));
        if (moment != "created")
        {
            s.SignIn();
            // The sign-in's own status clears before the step under test.
            if (moment is not ("signed in" or "sign-in failed")) s.Seconds(2);
        }
        switch (moment)
        {
            case "signed out": s.Manager.OnLogOut(); break;
            case "best reported" or "report failed" or "report while signed out":
                // The report is answered after 0.2 s and a frame, so 0.3 s is enough to see the
                // result while its 1.5 s are still running.
                s.Manager.UpdateLeaderboardScore(1234);
                s.Seconds(0.3);
                break;
            case "leaderboard shown": s.Manager.OnShowLeaderBoard(); break;
        }
        var strip = s.World.Find("GamesServiceStatus")!;
        Assert.Equal(status, s.Status);
        // Status and line are separate: a report that the disk refused and one made while signed
        // out both show \"ReportLeaderBoard Fail\", but the player is told about the first alone.
        Assert.Equal(line, s.Manager.PlayerLine);
        Assert.Equal(line.Length > 0, strip.GetComponent<Image>()!.Enabled);
        // The raw status is never what is drawn.
        Assert.False(strip.GetComponent<Text>()!.Enabled);
        // Each line stays its own 1.5 s (just created, the sign-in's comes a second later and stays its time).
        s.Seconds(moment == "created" ? 3 : 1.6);
        Assert.Equal("", s.Manager.PlayerLine);
        Assert.False(strip.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void The_leaderboard_pressed_before_sign_in_completes_fails_and_opens_once_signed_in()
    {
        using var dir = new TempFolder();
        using var s = new ServiceWorld(dir.Path);
        // One frame in, the sign-in has begun but is about a second from its answer.
        s.World.StepFrames(1);
        s.Manager.OnShowLeaderBoard();
        Assert.Equal("ShowLeaderBoardFail", s.Status);
        Assert.Null(s.World.Find("SdkOverlay/Leaderboard"));
        s.SignIn();
        // The press joined the sign-in already under way rather than starting another.
        Assert.Equal(1, s.Count("games service: signing in"));

        s.Manager.OnShowLeaderBoard();
        Assert.Equal("ShowLeaderBoard", s.Status);
        var close = s.World.Find("SdkOverlay/Leaderboard/Close")!;
        Assert.True(close.ActiveInHierarchy);
        // The game lists the player's own games there: none yet.
        Assert.Equal("No games yet. Play one!", s.World.Find("SdkOverlay/Leaderboard/Panel/Empty")!.GetComponent<Text>()!.Content);
        // The overlay takes every press while it is up.
        Assert.Equal("Leaderboard", AncestorUnderOverlay(s.World.Pointer.HitTest(new System.Numerics.Vector2(360, 1200))));
        // The click ends the screen at once, while its node is looked for again after the next
        // frame.
        close.GetComponent<Button>()!.Click();
        Assert.False(s.Local.IsScreenShown);
        s.World.StepFrames(1);
        Assert.Null(s.World.Find("SdkOverlay/Leaderboard"));
    }

    private static string? AncestorUnderOverlay(Node? node)
    {
        // Climbs from the node itself until the parent is SdkOverlay and returns the name found
        // there, so a label deep in the panel still gives \"Leaderboard\". A null node, or one
        // outside the overlay, gives null.
        for (var n = node; n?.Parent != null; n = n.Parent)
            if (n.Parent.Name == "SdkOverlay") return n.Name;
        return null;
    }

    [Fact]
    public void A_second_status_a_second_after_the_first_stays_its_full_time()
    {
        using var s = new ServiceWorld(null);
        // Lets the sign-in's own status come and go first: up at about one second, cleared 1.5 s
        // later.
        s.Seconds(3);
        s.Manager.OnLogOut();
        Assert.Equal("Logout", s.Status);
        s.Seconds(1);
        s.Manager.OnShowAchievement();
        Assert.Equal("ShowAchievement", s.Status);
        // The first one's time is not the second's: it clears 1.5 s after it came.
        s.Seconds(1.4);
        Assert.Equal("ShowAchievement", s.Status);
        s.Seconds(0.15);
        Assert.Equal("", s.Status);
    }

    [Fact]
    public void Sign_in_and_the_status_count_real_time_so_stopped_game_time_keeps_no_status_up()
    {
        using var s = new ServiceWorld(null);
        // Game time stands still from here on, so whatever still moves in this test runs on real
        // time.
        s.World.Clock.TimeScale = 0;
        s.Seconds(1.5);
        Assert.True(s.Local.IsAuthenticated);
        Assert.Equal("alice", s.Status);
        s.Seconds(1.6);
        Assert.Equal("", s.Status);
    }

    [Fact]
    public void Reports_in_quick_succession_are_answered_and_the_last_reaches_the_disk_when_the_run_ends_at_once()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, GamesServiceFile.FileName);
        using (var s = new ServiceWorld(dir.Path))
        {
            s.SignIn();
            for (int score = 100; score <= 500; score += 100)
            {
                // Five reports, one frame apart, come faster than the 0.2 s in which one is
                // answered, so several are under way together.
                s.Manager.UpdateLeaderboardScore(score);
                s.World.StepFrames(1); // frames that do not wait for the disk
            }
            // Answers wait for their write, which gathers what comes within its window; the frames go on meanwhile.
            var patience = System.Diagnostics.Stopwatch.StartNew();
            // Frames stepped this way do not wait for the writer's thread, so the loop gives it
            // real time with a short sleep until all five answers are in, and gives up after 30 s.
            while (s.Count("ReportLeaderBoard Success") < 5 && patience.Elapsed < TimeSpan.FromSeconds(30))
            {
                s.World.StepFrames(1);
                Thread.Sleep(1);
            }
            Assert.Equal(5, s.Count("ReportLeaderBoard Success"));
            s.Manager.UpdateLeaderboardScore(900);
            s.World.StepFrames(13); // past the answer's time: handed to the writer, perhaps not yet written
        } // the end of the run writes what is still waiting
        // Read after the world is disposed, because until then the 900 may still be waiting to be
        // written.
        var reread = new GamesServiceFile(file);
        reread.Load(new Log());
        Assert.Equal(900, reread.BestOf(Board, "alice"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    // Only guards against a hung test; nothing is timed.
    private static readonly TimeSpan Stuck = TimeSpan.FromSeconds(30);

    [Fact]
    public void Headless_each_answer_lands_the_frame_after_it_was_asked_for_however_slow_the_disk()
    {
        var runs = new List<List<(long Frame, string Text)>>();
        // The same script runs on a fast disk and on one that takes 40 ms a write, longer than a
        // 60th of a second, so answers tied to the disk's speed would land in different frames.
        foreach (int diskMs in new[] { 0, 40 })
        {
            using var dir = new TempFolder();
            using var s = new ServiceWorld(dir.Path, disk: (path, content, durable) =>
            {
                Thread.Sleep(diskMs); // a slow disk, not a wait of the test's
                return GamesServiceFile.Write(path, content, durable);
            });
            s.SignIn();
            // Two reports in one frame, then two a frame apart, while the first writes may still be under way.
            s.Manager.UpdateLeaderboardScore(100);
            s.Manager.UpdateLeaderboardScore(200);
            s.Frame();
            s.Manager.UpdateLeaderboardScore(300);
            s.Frame();
            s.Manager.UpdateLeaderboardScore(400);
            s.Seconds(0.5);
            // Keeps the questions and the answers with their frame numbers, which is what the two
            // runs are compared by.
            runs.Add(s.Log.Entries.Where(e => e.Text.StartsWith("UpdateLeaderboardScore", StringComparison.Ordinal) || e.Text.StartsWith("ReportLeaderBoard", StringComparison.Ordinal))
                .Select(e => (e.Frame, e.Text)).ToList());
        }
        Assert.Equal(runs[0], runs[1]);
        var asked = runs[0].Where(l => l.Text.StartsWith("Update", StringComparison.Ordinal)).Select(l => l.Frame).ToList();
        var answered = runs[0].Where(l => l.Text == "ReportLeaderBoard Success").Select(l => l.Frame).ToList();
        // With the first question in frame 100, the questions fall in frames 100, 100, 101 and 102
        // and the answers in 113, 113, 114 and 115.
        Assert.Equal(4, answered.Count);
        // 0.2 s of the service's own delay (12 frames), then the disk's answer in the next frame.
        Assert.Equal(asked.Select(f => f + 12 + OutsideAnswers.LockstepFrames), answered);
    }

    [Fact]
    public void Headless_only_the_first_write_is_waited_for_and_the_answers_after_it_say_what_the_disk_said_last()
    {
        using var held = new ManualResetEventSlim();
        using var dir = new TempFolder();
        // Shared with the writer's thread, as failing is, hence the Interlocked and Volatile
        // access to both.
        int writes = 0;
        bool heldTooLong = false;
        bool failing = false;
        using var s = new ServiceWorld(dir.Path, disk: (path, content, durable) =>
        {
            // The second write is held until the test lets it go, and fails then: the disk has filled up.
            if (Interlocked.Increment(ref writes) == 2) heldTooLong = !held.Wait(Stuck);
            // Read after the wait above, so the held write sees the value the test sets just
            // before letting it go.
            if (Volatile.Read(ref failing)) throw new IOException("no space left on device");
            return GamesServiceFile.Write(path, content, durable);
        });
        // Steps frames with a short real sleep until the condition holds. It asserts the condition
        // at the end, so running out of time fails the test and does not let it go on.
        void Until(Func<bool> done)
        {
            var patience = System.Diagnostics.Stopwatch.StartNew();
            while (!done() && patience.Elapsed < Stuck)
            {
                s.Frame();
                Thread.Sleep(1);
            }
            Assert.True(done());
        }
        s.SignIn();
        s.Manager.UpdateLeaderboardScore(100);
        // 15 frames, enough for the 12 of the delay and the one in which the answer arrives.
        s.Seconds(0.25);
        Assert.Equal(1, s.Count("ReportLeaderBoard Success"));

        // While the disk holds the second write, a report is answered in its frame: the frames go on.
        s.Manager.UpdateLeaderboardScore(200);
        // Goes on once the second write has really begun; otherwise the next report could be
        // answered before the disk is held.
        Until(() => Volatile.Read(ref writes) == 2);
        s.Manager.UpdateLeaderboardScore(300);
        s.Seconds(0.25);
        // Shows that the answers counted next came while the disk was still held. They rest on the
        // first write, the last one with a known outcome.
        Assert.False(held.IsSet);
        Assert.Equal(3, s.Count("ReportLeaderBoard Success"));

        // Once the disk has said it cannot write, the answers say so.
        Volatile.Write(ref failing, true);
        held.Set();
        // The failure comes from another thread, so its log line is awaited before the next report
        // is made.
        Until(() => s.Lines(LogLevel.Error).Any(l => l.StartsWith("Cannot write games-service file", StringComparison.Ordinal)));
        Assert.False(heldTooLong);
        s.Manager.UpdateLeaderboardScore(400);
        s.Seconds(0.25);
        Assert.Equal(1, s.Count("ReportLeaderBoard Fall"));
        Assert.Equal(3, s.Count("ReportLeaderBoard Success"));
    }

    [Fact]
    public void In_a_window_the_frames_go_on_while_the_disk_holds_a_write_and_its_answer_comes_once_it_is_done()
    {
        using var disk = new ManualResetEventSlim();
        using var dir = new TempFolder();
        using var s = new ServiceWorld(dir.Path, lockstep: false, disk: (path, content, durable) =>
        {
            // Runs on the writer's thread, which stays here until the test sets the event, for 30
            // s at most.
            Assert.True(disk.Wait(Stuck));
            Assert.True(durable); // a window's write reaches the device before the file is replaced
            return GamesServiceFile.Write(path, content, durable);
        });
        s.SignIn();
        s.Manager.UpdateLeaderboardScore(100);
        // In lockstep the answer would have come long before a second is over; here it has to wait
        // for the disk.
        s.Seconds(1);
        Assert.Equal(0, s.Count("ReportLeaderBoard Success"));
        disk.Set();
        // Waits for the write to end; the frame after it is what delivers the answer to the
        // manager.
        s.Local.WaitForDisk();
        s.Frame();
        Assert.Equal(1, s.Count("ReportLeaderBoard Success"));
        Assert.Equal("ReportLeaderBoard Success", s.Status);
    }

    [Fact]
    public void Scores_are_kept_only_when_higher_and_read_back_by_the_next_run()
    {
        using var dir = new TempFolder();
        using (var s = new ServiceWorld(dir.Path))
        {
            s.SignIn();
            s.Manager.UpdateLeaderboardScore(500);
            // A score report puts up no status when it is made, so the sign-in's name stands until
            // the answer comes.
            Assert.Equal("alice", s.Status);
            s.Seconds(0.25);
            Assert.Equal("ReportLeaderBoard Success", s.Status);
            // A lower score is still answered with success; it is just not stored, and the best
            // stays at 500.
            s.Manager.UpdateLeaderboardScore(300);
            s.Seconds(0.25);
            Assert.Equal(2, s.Count("ReportLeaderBoard Success"));
            Assert.Equal(500, s.Local.Store.BestOf(Board, "alice"));
            s.Manager.UpdateLeaderboardScore(900);
            s.Seconds(0.25);
        }
        var file = Path.Combine(dir.Path, GamesServiceFile.FileName);
        using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
        {
            var entries = doc.RootElement.GetProperty("leaderboards").GetProperty(Board);
            // Three reports by one player leave a single row, holding the highest of 500, 300 and
            // 900.
            Assert.Equal(1, entries.GetArrayLength());
            Assert.Equal(900, entries[0].GetProperty("score").GetInt64());
            Assert.Equal("alice", entries[0].GetProperty("player").GetString());
        }
        Assert.False(File.Exists(file + ".tmp"));

        using var next = new ServiceWorld(dir.Path, account: "bob");
        // Asked before the sign-in: the file is loaded when the service starts, whoever signs in
        // later.
        Assert.Equal(900, next.Local.Store.BestOf(Board, "alice"));
        next.SignIn();
        next.Manager.UpdateLeaderboardScore(1200);
        next.Seconds(0.25);
        // The file keeps each account's best (the game's own leaderboard lists the player's games instead).
        Assert.Equal(1200, next.Local.Store.BestOf(Board, "bob"));
        Assert.Equal(900, next.Local.Store.BestOf(Board, "alice"));
    }

    [Fact]
    public void Reports_while_signed_out_fail_and_are_not_kept()
    {
        using var dir = new TempFolder();
        using var s = new ServiceWorld(dir.Path, ok: false);
        s.SignIn();
        s.Manager.UpdateLeaderboardScore(700);
        s.Manager.OnAddAchievement();
        // Unlike a score report, this one shows a status at once and replaces it when the answer
        // comes.
        Assert.Equal("AddAchievement", s.Status);
        s.Seconds(0.25);
        Assert.Contains("ReportLeaderBoard Fall", s.Lines(LogLevel.Info));
        Assert.Contains("AddAchievement Fall", s.Lines(LogLevel.Info));
        Assert.Equal("AddAchievement Fail", s.Status);
        // A refused report causes no write, so the file is not even created.
        Assert.False(File.Exists(Path.Combine(dir.Path, GamesServiceFile.FileName)));
    }

    [Fact]
    public void An_added_achievement_is_unlocked_kept_and_listed()
    {
        using var dir = new TempFolder();
        using var s = new ServiceWorld(dir.Path);
        s.SignIn();
        s.Manager.OnAddAchievement();
        Assert.Equal("AddAchievement", s.Status);
        s.Seconds(0.25);
        Assert.Equal("AddAchievement Success", s.Status);
        Assert.Contains("AddAchievement Success", s.Lines(LogLevel.Info));
        Assert.Equal(100, s.Local.Store.ProgressOf(GPGSIds.achievement_2048tovarintodo1, "alice"));
        Assert.Contains("\"unlocked\": true", File.ReadAllText(Path.Combine(dir.Path, GamesServiceFile.FileName)));
        s.Manager.OnShowAchievement();
        Assert.Equal("ShowAchievement", s.Status);
        // Rows of this overlay are numbered from 0, so Row0 is the first achievement, the one
        // OnAddAchievement unlocks.
        string Value(int row) => s.World.Find("SdkOverlay/Achievements/Panel/Row" + row + "/Value")!.GetComponent<Text>()!.Content;
        Assert.Equal(["Unlocked", "Locked", "Locked", "Locked", "Locked"], Enumerable.Range(0, 5).Select(Value));
        Assert.NotNull(s.World.Find("SdkOverlay/Achievements/Close"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"leaderboards\":{\"CgkIlocalboard0001\":[{\"player\":\"alice\",\"score\":\"lots\"}]}}")]
    [InlineData("{\"leaderboards\":{\"CgkIlocalboard0001\":[{\"score\":5}]}}")]
    // Valid JSON of another shape is not ours either.
    [InlineData("null")]
    [InlineData("{\"leaderboards\":[{\"player\":\"alice\",\"score\":5}]}")]
    [InlineData("{\"achievements\":\"all of them\"}")]
    [InlineData("{\"leaderboards\":{\"CgkIlocalboard0001\":null}}")]
    [InlineData("{\"leaderboards\":{\"CgkIlocalboard0001\":[null]}}")]
    [InlineData("{\"achievements\":{\"a\":[{\"player\":\"alice\"}]}}")]
    public void A_damaged_file_is_set_aside_and_the_service_starts_empty_and_writes_afresh(string damaged)
    {
        using var dir = new TempFolder();
        var file = dir.Write(GamesServiceFile.FileName, damaged);
        using var s = new ServiceWorld(dir.Path);
        // No frame has run yet: the file is read and found damaged while the world is being set
        // up.
        Assert.Contains(s.Lines(LogLevel.Warning), l => l.Contains("is damaged", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllText(file + ".damaged-1"));
        // One bad row is enough to reject the whole file, so nothing of it is taken over.
        Assert.Empty(s.Local.Store.Scores(Board));
        s.SignIn();
        s.Manager.UpdateLeaderboardScore(42);
        s.Seconds(0.25);
        Assert.Equal("ReportLeaderBoard Success", s.Status);
        // The new score goes to the usual name, and a fresh load shows that the service left a
        // readable file there.
        var reread = new GamesServiceFile(file);
        reread.Load(new Log());
        Assert.Equal(42, reread.BestOf(Board, "alice"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_makes_the_report_fail()
    {
        using var dir = new TempFolder();
        // The data folder's place is taken by a file, so nothing can be written under it.
        var blocked = dir.Write("blocked", "x");
        using var s = new ServiceWorld(blocked);
        s.SignIn();
        s.Manager.UpdateLeaderboardScore(10);
        s.Seconds(0.25);
        // The sign-in needs no disk and succeeds; it is the failed write that turns the answer
        // into a failure.
        Assert.Equal("ReportLeaderBoard Fail", s.Status);
        Assert.Contains(s.Lines(LogLevel.Error), l => l.StartsWith("Cannot write games-service file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_manager_destroys_its_own_node_and_the_first_stays()
    {
        using var s = new ServiceWorld(null);
        var later = new GooglePlayManager();
        var node = s.World.CreateRoot("GooglePlayManager2");
        // The check for an earlier manager runs as the component is added, so the node is already
        // destroyed on the next line without a frame in between.
        node.AddComponent(later);
        Assert.True(node.IsDestroyed);
        Assert.Same(s.Manager, GooglePlayManager.instance);
    }

    [Fact]
    public void The_board_reports_its_best_score_cut_to_an_integer()
    {
        using var w = new BoardWorld();
        var manager = GooglePlayManager.instance!;
        var local = (LocalGamesService)manager.platform!;
        // Waits for the sign-in for up to 180 frames, three seconds, because a report made before
        // it would fail.
        for (int i = 0; i < 180 && !local.IsAuthenticated; i++) w.Frame();
        Assert.True(local.IsAuthenticated);
        // The fraction tells cutting from rounding: 1234.9 has to be stored as 1234, where
        // rounding would give 1235.
        w.Board.curScore = 1234.9f;
        w.Board.setScore(0);
        w.Seconds(0.3);
        Assert.Equal(1234, local.Store.BestOf(manager.leaderboardID, local.UserName));
        Assert.Contains("ReportLeaderBoard Success", w.Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData(GamesServiceMode.Ok, "Success : ")]
    [InlineData(GamesServiceMode.Fail, "Fall")]
    public void The_command_line_choice_and_the_data_folder_reach_the_service(GamesServiceMode mode, string line)
    {
        using var dir = new TempFolder();
        // The manager's instance is static and would carry over from an earlier test, so statics
        // are cleared before this world is built and again at the end.
        Statics.ClearAll();
        var log = new Log();
        using var world = new World(new HeadlessBackend(), new SettingsStore(), new ResourceStore(BoardWorld.ResourceRoot, log), 1, log);
        Startup.Install(world, new GameOptions
        {
            DataDir = dir.Path, CacheDir = Path.Combine(dir.Path, "cache"), Headless = true, GamesService = mode,
        });
        // Long enough for the sign-in, which answers after about a second, to have logged its
        // outcome.
        world.Step(1.5);
        Assert.Contains(log.Entries, e => e.Text.StartsWith(line, StringComparison.Ordinal));
        // Startup.Install has to pass DataDir on to the service; the path of its store shows that
        // it arrived.
        Assert.Equal(Path.Combine(dir.Path, GamesServiceFile.FileName), ((LocalGamesService)GooglePlayManager.instance!.platform!).Store.Path);
        Statics.ClearAll();
    }
}
