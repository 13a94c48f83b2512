using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Share;

namespace Tovarin.Platform.GamesService;

/// <summary>
/// The desktop's games service: signs in as the computer's user after a short delay (or fails, as chosen on the
/// command line), keeps scores and achievement progress in "games-service.json" in the data folder, and shows the
/// leaderboard and the achievements as overlays over the game ("SdkOverlay/Leaderboard", "SdkOverlay/Achievements").
/// Answers come on a later frame, counted in unscaled time so that a stopped game clock does not hold them back.
/// Scores and progress are accepted only from a signed-in user, as the real service does.
/// </summary>
public sealed class LocalGamesService : Component, IGamesPlatform, IStepsEachFrame
{
    public const float DefaultSignInSeconds = 1f;
    public const float DefaultReportSeconds = 0.2f;

    private readonly List<(double At, Action Answer)> _pending = new();
    // Answers that wait for the file: the write's number (0 until the change is handed to the writer) and, in
    // lockstep, the frame the answer is due in.
    private readonly List<(long Write, long Due, Action<bool> Answer)> _onDisk = new();
    private WriteBehind<Snapshot>? _writer;
    // The content last handed to the writer: the backup of the next write.
    private byte[]? _handed;
    private bool _dirty;
    // Lockstep: the number of the first write, and once it has been waited for, whether the file can be written.
    private long _firstWrite;
    private bool? _writable;
    private readonly List<Action<bool>> _signInCallbacks = new();
    private bool _signingIn;
    private bool _active;
    private bool _debugLog;
    private Node? _screen;

    /// <summary>Whether sign-in succeeds (--games-service ok|fail).</summary>
    public bool SignInSucceeds { get; set; } = true;

    /// <summary>The account name a sign-in reports.</summary>
    public string AccountName { get; set; } = Environment.UserName;

    public float SignInSeconds { get; set; } = DefaultSignInSeconds;
    public float ReportSeconds { get; set; } = DefaultReportSeconds;

    /// <summary>The data folder that holds the file; null keeps everything in memory.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Achievements the overlay lists even before any progress on them, in this order, with their titles.</summary>
    public IReadOnlyList<(string Id, string Title)> KnownAchievements { get; set; } = Array.Empty<(string, string)>();

    /// <summary>The player's own best games, best first, shown as the leaderboard when there is no online service to
    /// rank them against others; null shows the scores reported to this computer's board.</summary>
    public Func<IReadOnlyList<OwnGame>>? OwnGames { get; set; }

    /// <summary>Leaderboard titles for the overlay, by id.</summary>
    public IReadOnlyDictionary<string, string> LeaderboardTitles { get; set; } = new Dictionary<string, string>();

    public GamesServiceFile Store { get; private set; } = new(null);

    /// <summary>Writes the file, on the writer's thread (tests put a slow disk here).</summary>
    internal Func<string, byte[], bool, string?> WriteFile { get; set; } = GamesServiceFile.Write;

    // What a write puts on disk: the content, and the state before it, which the write leaves as the backup. So
    // whichever writes the writer skips for newer ones, the last leaves the last two states handed over.
    private sealed record Snapshot(byte[] Content, byte[]? Before);

    private long Submit()
    {
        var content = Store.Serialize();
        var number = _writer!.Submit(new Snapshot(content, _handed));
        _handed = content;
        return number;
    }

    public bool IsAuthenticated { get; private set; }

    public string UserName { get; private set; } = "";

    public bool IsScreenShown => _screen is { IsDestroyed: false };

    public void Activate(bool debugLog)
    {
        _debugLog = debugLog;
        _active = true;
        Store = new GamesServiceFile(DataFolder != null ? Path.Combine(DataFolder, GamesServiceFile.FileName) : null);
        Store.Load(World.Log);
        // Written behind, like the settings: a report never makes a frame wait on the disk, but for a headless run's
        // first, whose frame waits for it; a headless run's writes skip the wait for the device (its frames cost
        // microseconds, a device's flush milliseconds), and the file is still replaced whole.
        if (Store.Path is { } path && _writer == null)
        {
            bool durable = !World.Outside.Lockstep;
            byte[]? onDisk = null; // the writer's thread only
            _writer = new WriteBehind<Snapshot>(s =>
            {
                // After writes skipped for newer ones, the file first catches up with the state before this one, so
                // that the backup this write leaves is that state.
                string? note = null;
                if (s.Before != null && !ReferenceEquals(s.Before, onDisk))
                {
                    note = WriteFile(path, s.Before, durable);
                    onDisk = s.Before;
                }
                note = WriteFile(path, s.Content, durable) ?? note;
                onDisk = s.Content;
                return note;
            }, "games-service file " + path,
                SettingsStore.CoalesceWindow);
            World.AtEnd(FinishWrites);
        }
        Debug("activated" + (Store.Path != null ? " with " + Store.Path : " in memory"));
    }

    public void Authenticate(Action<bool> callback)
    {
        if (IsAuthenticated)
        {
            Later(0, () => callback(true));
            return;
        }
        _signInCallbacks.Add(callback);
        if (_signingIn) return;
        _signingIn = true;
        Debug("signing in");
        Later(SignInSeconds, FinishSignIn);
    }

    private void FinishSignIn()
    {
        _signingIn = false;
        bool ok = _active && SignInSucceeds && AccountName.Length > 0;
        IsAuthenticated = ok;
        UserName = ok ? AccountName : "";
        Debug(ok ? "signed in as " + UserName : "sign-in failed");
        var callbacks = _signInCallbacks.ToArray();
        _signInCallbacks.Clear();
        foreach (var cb in callbacks) cb(ok);
    }

    public void SignOut()
    {
        if (IsAuthenticated) Debug("signed out " + UserName);
        IsAuthenticated = false;
        UserName = "";
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        if (!IsAuthenticated)
        {
            Debug("score " + score.ToString(CultureInfo.InvariantCulture) + " not reported: not signed in");
            Later(ReportSeconds, () => callback(false));
            return;
        }
        var player = UserName;
        Later(ReportSeconds, () =>
        {
            if (Store.SubmitScore(leaderboardId, player, score, Timestamp())) AfterWrite(callback);
            else callback(true);
        });
    }

    /// <summary>What the file keeps for the account (the one that signs in, or has signed in).</summary>
    public double ProgressOf(string achievementId) => Store.ProgressOf(achievementId, IsAuthenticated ? UserName : AccountName);

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        if (!IsAuthenticated || double.IsNaN(progress))
        {
            Debug("progress on " + achievementId + " not reported" + (IsAuthenticated ? ": not a number" : ": not signed in"));
            Later(ReportSeconds, () => callback(false));
            return;
        }
        var player = UserName;
        Later(ReportSeconds, () =>
        {
            if (Store.SubmitProgress(achievementId, player, progress, Timestamp())) AfterWrite(callback);
            else callback(true);
        });
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (!IsAuthenticated)
        {
            Debug("leaderboard not shown: not signed in");
            return;
        }
        Show(BuildLeaderboard(leaderboardId));
    }

    public void ShowAchievementsUI()
    {
        if (!IsAuthenticated)
        {
            Debug("achievements not shown: not signed in");
            return;
        }
        Show(BuildAchievements());
    }

    /// <summary>Closes the leaderboard or achievements overlay, as its close button does.</summary>
    public void CloseScreen()
    {
        if (_screen is { IsDestroyed: false }) _screen.Destroy();
        _screen = null;
    }

    /// <summary>Answers <paramref name="callback"/> once the change is on disk (true) or its write failed (false).</summary>
    private void AfterWrite(Action<bool> callback)
    {
        if (_writer == null)
        {
            callback(true);
            return;
        }
        _dirty = true;
        _onDisk.Add((0, World.Clock.Frame + OutsideAnswers.LockstepFrames, callback));
        HandOver();
    }

    // The writer takes the newest state whenever it is free; what changes while it is busy goes in one write after.
    // Headless, every frame's changes go at once, so that the states handed over, and with them the backup the last
    // write leaves, are the same in every run.
    private void HandOver()
    {
        if (_writer == null || !_dirty) return;
        if (!World.Outside.Lockstep && !_writer.Idle) return;
        _dirty = false;
        long number = Submit();
        if (_firstWrite == 0) _firstWrite = number;
        for (int i = 0; i < _onDisk.Count; i++)
            if (_onDisk[i].Write == 0) _onDisk[i] = _onDisk[i] with { Write = number };
    }

    private void AnswerWritten()
    {
        if (_writer == null) return;
        if (World.Outside.Lockstep && !World.Outside.Replaying)
        {
            AnswerInLockstep();
            return;
        }
        _writer.Drain(World.Log);
        HandOver();
        // The disk answers when it is done, at no frame of its own: a recording keeps which answer came in which
        // frame, and a replay hands them back there, whatever its own disk does.
        for (int i = 0; i < _onDisk.Count; i++)
        {
            bool written;
            if (World.Outside.Replaying)
            {
                if (!World.Outside.TryReplayed(OutsideChannel(i), out written)) continue;
            }
            else
            {
                var number = _onDisk[i].Write;
                if (number == 0 || !_writer.TryGetOutcome(number, out written)) continue;
                World.Outside.Answered(OutsideChannel(i), written);
            }
            var answer = _onDisk[i].Answer;
            _onDisk.RemoveAt(i--);
            answer(written);
        }
    }

    // Headless: each answer lands in its due frame. The first write is waited for there, so that whether the file can
    // be written, and what the writer said about the folder, are known in the same frame in every run; from then on the
    // file is written behind as in a window and each answer says what the disk said last, which is the same for every
    // write unless the disk changes under the running game. Waiting for every write would cost the bots and the soak
    // a rename a report, a millisecond on a busy disk.
    // A loop rather than a predicate over the frame: a closure would be made every frame.
    private bool AnyDue(long frame)
    {
        for (int i = 0; i < _onDisk.Count; i++)
            if (_onDisk[i].Due <= frame) return true;
        return false;
    }

    private void AnswerInLockstep()
    {
        var writer = _writer!;
        long frame = World.Clock.Frame;
        HandOver();
        if (_writable == null)
        {
            if (!AnyDue(frame)) return;
            writer.WaitFor(_firstWrite);
            writer.TryGetOutcome(_firstWrite, out bool first);
            _writable = first;
        }
        else
            _writable = !writer.LastFailed;
        writer.Drain(World.Log);
        for (int i = 0; i < _onDisk.Count; i++)
        {
            if (_onDisk[i].Due > frame) continue;
            bool written = _writable.Value;
            World.Outside.Answered(OutsideChannel(i), written);
            var answer = _onDisk[i].Answer;
            _onDisk.RemoveAt(i--);
            answer(written);
        }
    }

    /// <summary>Blocks until what was handed to the writer is on disk (tests).</summary>
    internal void WaitForDisk() => _writer?.WaitForAll();

    private static string OutsideChannel(int waiting) => "games-service " + waiting.ToString(CultureInfo.InvariantCulture);

    // The end of the run: what is still waiting goes to disk before the process ends.
    private void FinishWrites()
    {
        if (_writer == null) return;
        if (_dirty)
        {
            _dirty = false;
            Submit();
        }
        _writer.Stop();
        _writer.Drain(World.Log);
        _writer = null;
    }

    protected override void OnDestroyed() => FinishWrites();

    /// <summary>Every frame: answers whose time has come, oldest first.</summary>
    protected override void OnUpdate()
    {
        AnswerWritten();
        if (_pending.Count == 0) return;
        double now = World.Clock.UnscaledTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].At > now + 1e-9) continue;
            var answer = _pending[i].Answer;
            _pending.RemoveAt(i--);
            answer();
        }
    }

    private void Later(float seconds, Action answer) => _pending.Add((World.Clock.UnscaledTime + Math.Max(0, seconds), answer));

    private string Timestamp() => World.Clock.WallTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private void Debug(string text)
    {
        if (_debugLog) World.Log.Info("games service: " + text);
    }

    // ---- the overlays ------------------------------------------------------------------------------------

    private static readonly Color Gold = Color.Hex("#E89B12");

    private void Show(Node screen)
    {
        CloseScreen();
        _screen = screen;
    }

    private (Node Screen, Node Panel) Frame(string name, string title, string subtitle)
    {
        var screen = Overlay.Screen(World, name, 0.6f);
        var panel = screen.Add("Panel").Place(new Vector2(0.5f, 0), new Vector2(0, 660), new Vector2(640, 800));
        UiBuild.SetImage(panel, "UI/panel", Color.Hex("#FFF6E6"), takesPresses: true);
        var trophy = panel.Add("Trophy").Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(100, 100));
        UiBuild.SetImage(trophy, "UI/trophy", Gold, takesPresses: true);
        Overlay.Label(panel, "Title", title, 46, new Vector2(0, 230), new Vector2(560, 64), Overlay.Ink);
        Overlay.Label(panel, "Subtitle", subtitle, 26, new Vector2(0, 182), new Vector2(560, 36), Overlay.Ink.WithAlpha(0.7f));
        Overlay.Button(World, screen, "Close", PlatformTexts.Get(World, "Close", "Close"), "UI/btnPillOrange", new Vector2(0, 318), CloseScreen);
        return (screen, panel);
    }

    private static void Row(Node panel, int index, string left, string middle, string right, bool highlight)
    {
        float y = 100 - index * 70;
        var row = panel.Add("Row" + index.ToString(CultureInfo.InvariantCulture)).Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(560, 64));
        UiBuild.SetImage(row, "UI/panelInset", Color.Hex("#F3E3C8"), takesPresses: true);
        var color = highlight ? Gold : Overlay.Ink;
        Aligned(Overlay.Label(row, "Rank", left, 30, new Vector2(-236, 0), new Vector2(60, 44), color), TextAlign.Center);
        Aligned(Overlay.Label(row, "Name", middle, 28, new Vector2(-30, 0), new Vector2(330, 44), Overlay.Ink), TextAlign.Left);
        Aligned(Overlay.Label(row, "Value", right, 30, new Vector2(196, 0), new Vector2(150, 44), color), TextAlign.Right);
    }

    private static void Aligned(Text text, TextAlign align) => text.Alignment = align;

    private Node BuildLeaderboard(string leaderboardId)
    {
        var title = LeaderboardTitles.TryGetValue(leaderboardId, out var t) ? PlatformTexts.Get(World, t, t) : PlatformTexts.Get(World, "MainLeaderboard", "Leaderboard");
        if (OwnGames != null) return BuildOwnGames(title, OwnGames());
        var (screen, panel) = Frame("Leaderboard", title, PlatformTexts.Get(World, "GsBestHere", "Best scores on this computer"));
        var entries = Store.Scores(leaderboardId);
        if (entries.Count == 0)
            Overlay.Label(panel, "Empty", PlatformTexts.Get(World, "GsNoScores", "No scores yet. Play a game!"), 30, new Vector2(0, 40), new Vector2(520, 50), Overlay.Ink);
        for (int i = 0; i < entries.Count && i < 6; i++)
        {
            var e = entries[i];
            Row(panel, i, (i + 1).ToString(CultureInfo.InvariantCulture), e.Player,
                e.Score.ToString("N0", CultureInfo.InvariantCulture), e.Player == UserName);
        }
        return screen;
    }

    private Node BuildOwnGames(string title, IReadOnlyList<OwnGame> games)
    {
        var (screen, panel) = Frame("Leaderboard", title, PlatformTexts.Get(World, "GsOwnBest", "Your best games on this computer"));
        if (games.Count == 0)
            Overlay.Label(panel, "Empty", PlatformTexts.Get(World, "GsNoGames", "No games yet. Play one!"), 30, new Vector2(0, 40), new Vector2(520, 50), Overlay.Ink);
        for (int i = 0; i < games.Count && i < 6; i++)
        {
            var g = games[i];
            var when = g.Playing ? PlatformTexts.Get(World, "GsThisGame", "This game")
                : double.IsFinite(g.Ended) ? World.Clock.Local(DateTimeOffset.FromUnixTimeMilliseconds((long)(g.Ended * 1000)))
                    .ToString("d MMM yyyy", CultureInfo.InvariantCulture)
                : PlatformTexts.Get(World, "GsEarlier", "Earlier");
            var card = g.HighestCard > 0 ? "   " + PlatformTexts.Get(World, "GsBestCard", "best card {0}").Replace("{0}", g.HighestCard.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : "";
            Row(panel, i, (i + 1).ToString(CultureInfo.InvariantCulture), when + card,
                g.Score.ToString("N0", CultureInfo.InvariantCulture), i == 0);
        }
        return screen;
    }

    private Node BuildAchievements()
    {
        var (screen, panel) = Frame("Achievements", PlatformTexts.Get(World, "AchTitle", "Achievements"),
            PlatformTexts.Get(World, "GsSignedInAs", "Signed in as {0}").Replace("{0}", UserName, StringComparison.Ordinal));
        var rows = KnownAchievements.ToList();
        foreach (var id in Store.AchievementIds)
            if (rows.All(r => r.Id != id)) rows.Add((id, id));
        if (rows.Count == 0)
            Overlay.Label(panel, "Empty", PlatformTexts.Get(World, "GsNoAchievements", "No achievements yet"), 30, new Vector2(0, 40), new Vector2(520, 50), Overlay.Ink);
        for (int i = 0; i < rows.Count && i < 6; i++)
        {
            double p = Store.ProgressOf(rows[i].Id, UserName);
            string state = p >= 100 ? PlatformTexts.Get(World, "AchUnlocked", "Unlocked")
                : p > 0 ? p.ToString("0", CultureInfo.InvariantCulture) + "%" : PlatformTexts.Get(World, "AchLocked", "Locked");
            // A title is a key of the game's table when it has one.
            Row(panel, i, p >= 100 ? "★" : "·", PlatformTexts.Get(World, rows[i].Title, rows[i].Title), state, p >= 100);
        }
        return screen;
    }
}

/// <summary>One of the player's own games: its score, when it ended (seconds since the Unix epoch; not finite when not
/// known), the highest card it held, and whether it is the game under way.</summary>
public readonly record struct OwnGame(float Score, double Ended, int HighestCard, bool Playing = false);
