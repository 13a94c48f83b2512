using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;
using Tovarin.Platform.GamesService;
using Tovarin.Shell;

namespace Tovarin.Services;

/// <summary>
/// The games service: signs the player in on the first frame, submits the best score to the game's leaderboard,
/// shows the leaderboard and the achievements. Every step writes a short status into the status label, which clears
/// itself 1.5 s later. The label's text is that status as it stands; what the strip shows the player is a line of
/// their own language for the statuses worth telling (who is signed in, what did not work), and nothing for the rest.
/// </summary>
public sealed class GooglePlayManager : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<GooglePlayManager> Slot = new();

    public static GooglePlayManager? instance => Slot.Live;

    public const float StatusSeconds = 1.5f;

    /// <summary>The status label; a small surviving label at the foot of the canvas when the scene sets none.</summary>
    public Text? text;

    public string leaderboardID = GPGSIds.leaderboard_2048tovarinranking;

    /// <summary>The games platform; the local service when the scene sets none.</summary>
    public IGamesPlatform? platform;

    /// <summary>Whether the local service's sign-in succeeds (--games-service).</summary>
    public bool signInSucceeds = true;

    /// <summary>Where the local service keeps its file; null keeps it in memory.</summary>
    public string? dataFolder;

    /// <summary>The account the local service signs in as; null for the computer's user name.</summary>
    public string? accountName;

    private Image? plate;

    /// <summary>The strip's line for the player, drawn in place of the status.</summary>
    private Text? caption;

    /// <summary>Runs when the manager's node becomes live.</summary>
    protected override void OnCreated()
    {
        if (!Slot.Claim(this)) return;
        platform ??= LocalService();
        platform.Activate(debugLog: true);
        if (text == null) BuildLabel();
        ShowStatus("no Login");
        Node.SurviveSceneSwitches();
    }

    /// <summary>Runs before the manager's first every-frame step.</summary>
    protected override void OnFirstFrame() => OnLogin();

    /// <summary>The points toast takes the status's strip while it is up; the status shows again after it.</summary>
    protected override void OnUpdate()
    {
        if (group == null || group.IsDestroyed) return;
        group.Alpha = AdmobManager.instance is { MessageShown: true } ? 0 : 1;
    }

    private Group? group;

    private LocalGamesService LocalService()
    {
        var local = new LocalGamesService
        {
            SignInSucceeds = signInSucceeds,
            DataFolder = dataFolder,
            AccountName = accountName ?? Environment.UserName,
            KnownAchievements =
            [
                // Keys of the string table: the list shows them in the player's language.
                (GPGSIds.achievement_2048tovarintodo1, "Ach1Name"),
                (GPGSIds.achievement_2048tovarintodo2, "Ach2Name"),
                (GPGSIds.achievement_2048tovarintodo3, "Ach3Name"),
                (GPGSIds.achievement_2048tovarintodo4, "Ach4Name"),
                (GPGSIds.achievement_2048tovarintodo5, "Ach5Name"),
            ],
            // A key of the string table, as the achievements' titles are.
            LeaderboardTitles = new Dictionary<string, string> { [leaderboardID] = "GsRanking" },
            // No online service here: the leaderboard is the player's own best games.
            OwnGames = OwnBestGames,
        };
        Node.AddComponent(local);
        return local;
    }

    /// <summary>The finished games kept with the statistics, the game under way, and a best score from before the
    /// statistics kept games (or from a game not finished yet), best first.</summary>
    private IReadOnlyList<OwnGame> OwnBestGames()
    {
        var games = new Board.PlayerStatistics(World.Settings).BestGames
            .Select(g => new OwnGame(g.Score, g.Ended, g.HighestCard)).ToList();
        if (Board.GameView.Current is { curScore: > 0 } board)
            games.Add(new OwnGame(board.curScore, World.Clock.Now(), board.Stats.HighestCard, Playing: true));
        float best = World.Settings.GetFloat("bestScore", 0);
        if (best > 0 && games.All(g => g.Score < best)) games.Add(new OwnGame(best, double.NaN, 0));
        return games.OrderByDescending(g => g.Score).ToList();
    }

    public void OnLogin()
    {
        var p = platform;
        if (p == null || p.IsAuthenticated) return;
        p.Authenticate(success =>
        {
            if (success)
            {
                World.Log.Info("Success : " + p.UserName);
                ShowStatus(p.UserName, LocalizationManager.Format("GsSignedInAs", "Signed in as {0}", p.UserName));
            }
            else
            {
                World.Log.Info("Fall");
                ShowStatus("Fail", LocalizationManager.Text("GsSignInFailed", "Could not sign in to the games service"));
            }
        });
    }

    public void OnLogOut()
    {
        platform?.SignOut();
        ShowStatus("Logout", LocalizationManager.Text("GsSignedOut", "Signed out of the games service"));
    }

    public void OnShowLeaderBoard()
    {
        OnLogin();
        if (platform is not { IsAuthenticated: true } p)
        {
            ShowStatus("ShowLeaderBoardFail");
            AdmobManager.instance?.SayNothingToGive("ToastSignedOut", "Not signed in: no leaderboard yet");
            return;
        }
        ShowStatus("ShowLeaderBoard");
        p.ShowLeaderboardUI(leaderboardID);
    }

    public void UpdateLeaderboardScore(int score)
    {
        World.Log.Info("UpdateLeaderboardScore " + score.ToString(CultureInfo.InvariantCulture));
        platform?.ReportScore(score, leaderboardID,
            Answered("ReportLeaderBoard Success", "ReportLeaderBoard Fall", "ReportLeaderBoard Fail", "GsScoreNotSent",
                "Your best score could not reach the leaderboard"));
    }

    public void OnShowAchievement()
    {
        ShowStatus("ShowAchievement");
        platform?.ShowAchievementsUI();
    }

    public void OnAddAchievement()
    {
        ShowStatus("AddAchievement");
        platform?.ReportProgress(GPGSIds.achievement_2048tovarintodo1, 100.0,
            Answered("AddAchievement Success", "AddAchievement Fall", "AddAchievement Fail", "GsAchievementNotSent",
                "The achievement could not reach the games service"));
    }

    /// <summary>The answer to a report: a success is logged and shown as <paramref name="success"/>; a failure is
    /// logged as <paramref name="failLog"/> and shown as <paramref name="failStatus"/>, the player reading the table's
    /// <paramref name="failKey"/> if signed in. A success tells the player nothing (a best score is reported at every
    /// rise), and neither does a report refused for want of a sign-in, which the player never asked for (the board's
    /// first report goes out before the sign-in has answered).</summary>
    private Action<bool> Answered(string success, string failLog, string failStatus, string failKey, string failLine) => ok =>
    {
        World.Log.Info(ok ? success : failLog);
        bool tell = !ok && platform is { IsAuthenticated: true };
        ShowStatus(ok ? success : failStatus, tell ? LocalizationManager.Text(failKey, failLine) : "");
    };

    private TaskHandle? clearing;

    /// <summary>Shows <paramref name="status"/>, the player reading <paramref name="line"/> (nothing when empty), for
    /// <see cref="StatusSeconds"/> of real time from now: a later status replaces it and starts the time afresh, and
    /// stopped game time (a pop-up, the shop) does not keep it up.</summary>
    private void ShowStatus(string status, string line = "")
    {
        SetStatus(status, line);
        clearing?.Stop();
        clearing = StartTask(ClearStatus());
    }

    private IEnumerator<Wait> ClearStatus()
    {
        yield return Wait.RealSeconds(StatusSeconds);
        clearing = null;
        SetStatus("", "");
    }

    private void SetStatus(string status, string line)
    {
        if (text == null || text.IsDestroyed) return;
        text.Content = status;
        // A label that a scene gave has no strip of ours: it shows the status itself.
        if (caption == null || caption.IsDestroyed)
        {
            if (plate != null) plate.Enabled = status.Length > 0;
            return;
        }
        caption.Content = line;
        if (plate != null) plate.Enabled = line.Length > 0;
    }

    /// <summary>A surviving root of its own, low on the canvas, drawn over the screens but under the stand-ins' overlays.</summary>
    private void BuildLabel()
    {
        var root = World.Find("GamesServiceStatus");
        if (root == null || root.IsDestroyed)
        {
            root = new Node(World, "GamesServiceStatus");
            // Between the board's card tray and the canvas margin, so that it covers neither.
            root.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 38), new Vector2(460, 28));
            root.AddComponent<DrawOrder>().Order = 950;
            UiBuild.SetImage(root, "UI/panelDark", new Color(0.2f, 0.1f, 0.05f, 0.6f)).BorderScale = 0.35f;
            // The status itself is kept, not drawn; the caption is the player's line.
            UiBuild.SetText(root, "", 22).Enabled = false;
            UiBuild.Text(root, "Caption", "", 22, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 28)).ShrinkToFit = true;
            World.AddRoot(root);
            root.SurviveSceneSwitches();
        }
        text = root.GetComponent<Text>();
        caption = root.Find("Caption")?.GetComponent<Text>();
        plate = root.GetComponent<Image>();
        group = root.GetComponent<Group>() ?? root.AddComponent<Group>();
    }

    /// <summary>For tests and tools: the status shown now.</summary>
    internal string Status => text?.Content ?? "";

    /// <summary>For tests and tools: the line the player reads in the strip now.</summary>
    internal string PlayerLine => caption?.Content ?? "";
}

/// <summary>Ids of the games service's leaderboard and achievements (build settings).</summary>
public static class GPGSIds
{
    public const string leaderboard_2048tovarinranking = "CgkIlocalboard0001";
    public const string achievement_2048tovarintodo1 = "CgkIlocalachiev001";
    public const string achievement_2048tovarintodo2 = "CgkIlocalachiev002";
    public const string achievement_2048tovarintodo3 = "CgkIlocalachiev003";
    public const string achievement_2048tovarintodo4 = "CgkIlocalachiev004";
    public const string achievement_2048tovarintodo5 = "CgkIlocalachiev005";
}
