using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Services;

/// <summary>What the game measures for one achievement.</summary>
public enum AchievementFigure { Bursts2048, LongestChain, FeversInAGame, Level, SkinsUnlocked }

/// <summary>One of the games service's achievements: its id, what counts towards it and how much it takes.</summary>
public sealed record Achievement(string Id, int Number, AchievementFigure Figure, int Goal)
{
    public string NameKey => "Ach" + Number + "Name";
    public string TextKey => "Ach" + Number + "Text";

    /// <summary>The progress in percent that <paramref name="figure"/> stands for, 100 at the goal and beyond.</summary>
    public double Percent(int figure) => figure <= 0 ? 0 : Math.Min(100, 100.0 * figure / Goal);

    /// <summary>The figure that <paramref name="percent"/> stands for (the view shows "3 / 5").</summary>
    public int FigureOf(double percent) => percent >= 100 ? Goal : (int)Math.Floor(percent * Goal / 100 + 1e-6);
}

/// <summary>The five achievements and where their figures come from.</summary>
public static class Achievements
{
    public static readonly Achievement[] All =
    [
        new(GPGSIds.achievement_2048tovarintodo1, 1, AchievementFigure.Bursts2048, 1),
        new(GPGSIds.achievement_2048tovarintodo2, 2, AchievementFigure.LongestChain, 5),
        new(GPGSIds.achievement_2048tovarintodo3, 3, AchievementFigure.FeversInAGame, 3),
        new(GPGSIds.achievement_2048tovarintodo4, 4, AchievementFigure.Level, 10),
        new(GPGSIds.achievement_2048tovarintodo5, 5, AchievementFigure.SkinsUnlocked, 13),
    ];

    /// <summary>The figure of <paramref name="a"/> now: the game on the board and, for the 2048s, the games before it.</summary>
    public static int FigureNow(Achievement a, GameView board, PlayerStatistics stats) => a.Figure switch
    {
        AchievementFigure.Bursts2048 => stats.Bursts2048 + board.Stats.Bursts2048,
        AchievementFigure.LongestChain => board.Stats.LongestChain,
        AchievementFigure.FeversInAGame => board.Stats.FeverTimes,
        AchievementFigure.Level => board.levelNum[0],
        _ => SkinsUnlocked(board),
    };

    // A loop rather than a query: this is read every frame.
    private static int SkinsUnlocked(GameView board)
    {
        int n = 0;
        foreach (int need in board.skinsNeed)
            if (board.levelNum[0] >= need) n++;
        return n;
    }
}

/// <summary>
/// Watches the game's figures and reports each rise of an achievement's progress to the games service, which keeps
/// it; an achievement that the service confirms at 100 % for the first time is announced by the banner. A report
/// that fails is tried again at the figure's next rise. Progress is read back from the service at sign-in, so a
/// restart neither loses an unlock nor announces it again.
/// </summary>
public sealed class AchievementWatch : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<AchievementWatch> Slot = new();

    public static AchievementWatch? Current => Slot.Live;

    private readonly double[] kept = new double[Achievements.All.Length];
    private readonly double[] asked = new double[Achievements.All.Length];
    private string? readFor;

    /// <summary>Heard when an achievement is newly unlocked (the banner listens; so do tests).</summary>
    public event Action<Achievement>? Unlocked;

    /// <summary>Runs when the component becomes live.</summary>
    protected override void OnCreated() => Slot.Store(this);

    /// <summary>The progress the service keeps for achievement <paramref name="i"/>, in percent.</summary>
    public double Progress(int i)
    {
        if (readFor == null && GooglePlayManager.instance?.platform is { } p) return p.ProgressOf(Achievements.All[i].Id);
        return kept[i];
    }

    protected override void OnUpdate()
    {
        var platform = GooglePlayManager.instance?.platform;
        // A replay runs this too, as the recorded run did (its reports are part of what it replays), in a scratch folder.
        if (platform is not { IsAuthenticated: true })
        {
            readFor = null;
            return;
        }
        if (readFor != platform.UserName)
        {
            readFor = platform.UserName;
            for (int i = 0; i < kept.Length; i++) kept[i] = asked[i] = platform.ProgressOf(Achievements.All[i].Id);
        }
        if (GameView.Current is not { } board) return;
        stats ??= new PlayerStatistics(World.Settings);
        for (int i = 0; i < Achievements.All.Length; i++)
        {
            var a = Achievements.All[i];
            double percent = a.Percent(Achievements.FigureNow(a, board, stats));
            if (percent <= asked[i]) continue;
            asked[i] = percent;
            Report(platform, i, percent);
        }
    }

    private PlayerStatistics? stats;

    // Apart from the update, so that the answer's closure is made for a report, not for every achievement a frame.
    private void Report(Tovarin.Platform.GamesService.IGamesPlatform platform, int index, double percent)
    {
        var a = Achievements.All[index];
        string? player = readFor;
        platform.ReportProgress(a.Id, percent, ok =>
        {
            if (readFor != player) return;
            if (!ok)
            {
                asked[index] = kept[index];
                return;
            }
            bool unlocked = percent >= 100 && kept[index] < 100;
            kept[index] = Math.Max(kept[index], percent);
            if (!unlocked) return;
            World.Log.Info("achievement unlocked: " + a.Id);
            Unlocked?.Invoke(a);
        });
    }
}

/// <summary>
/// The short announcement of an unlocked achievement: a strip with a trophy and the achievement's name at the foot
/// of the canvas, where the toast goes (below every pop-up's panel and the pool cards), for a few seconds; it steps
/// aside while a toast is up and shows one unlock after the other.
/// </summary>
public sealed class AchievementBanner : Component, IStepsEachFrame
{
    public const float Seconds = 3f;
    public static readonly Vector2 Centre = new(360, 44), Size = new(600, 60);

    private readonly Queue<Achievement> waiting = new();
    private Node? strip;
    private Text? words;
    private Group? group;
    private bool showing;

    /// <summary>The words shown now, or null while no banner is up (tests read it).</summary>
    public string? Shown => strip is { ActiveSelf: true } ? words?.Content : null;

    protected override void OnCreated()
    {
        Node.SurviveSceneSwitches();
        Node.Place(new Vector2(0.5f, 0.5f), Centre, Size);
        Node.AddComponent<DrawOrder>().Order = 905;
        group = Node.AddComponent<Group>();
        group.BlocksPresses = false;
        strip = Node.Add("Strip").Stretch();
        UiBuild.SetImage(strip, "UI/toast", new Color(0.32f, 0.16f, 0.04f, 0.92f)).BorderScale = 0.35f;
        UiBuild.Image(strip, "Trophy", "UI/trophy", new Vector2(0, 0.5f), new Vector2(40, 2), new Vector2(46, 46));
        words = UiBuild.Text(strip, "Text", "", 26, new Vector2(0.5f, 0.5f), new Vector2(24, 2), new Vector2(500, 44), Color.Hex("#FFD35C"));
        strip.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (AchievementWatch.Current is { } watch) watch.Unlocked += a => waiting.Enqueue(a);
    }

    protected override void OnUpdate()
    {
        if (group != null) group.Alpha = AdmobManager.instance is { MessageShown: true } ? 0 : 1;
        if (showing || waiting.Count == 0 || strip == null || words == null) return;
        var a = waiting.Dequeue();
        words.Content = LocalizationManager.Text("AchToast", "Achievement unlocked!") + "  " + LocalizationManager.Text(a.NameKey, a.NameKey);
        showing = true;
        strip.SetActive(true);
        StartTask(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(Seconds);
        strip?.SetActive(false);
        showing = false;
    }
}
