using System.Globalization;
using Tovarin.Board;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The end of a daily game: its score, the day's best, where the day stands among the player's own days,
/// the streak; play the day again or go back to the menu.</summary>
public sealed class DailyView : Component, IStepsEachFrame
{
    public const string Name = "DailyView";

    /// <summary>The channel of the answer to "save the replay": a replay of this run reads the answer it had.</summary>
    public const string SaveChannel = "dailyReplaySaved";

    /// <summary>The folder under the recordings where a daily game's replays are kept (the run's own recordings are
    /// pruned; these are not).</summary>
    public const string FolderName = "daily";

    private bool saving;
    private bool? saved;
    private string? savedName;

    /// <summary>Runs each time the pop-up opens, with the game that just ended.</summary>
    protected override void OnEnabled()
    {
        var board = GameView.Current;
        if (board?.lastDaily is not { } last) return;
        var records = new DailyRecords(World.Settings);
        var (rank, of) = records.Rank(last.Day);
        Set("Bg/Day", DailyDeal.DayName(last.Day));
        Set("Bg/Score", GameApplication.FloatText(last.Score));
        Set("Bg/Best", GameApplication.FloatText(records.Best(last.Day) ?? last.Score));
        Set("Bg/Rank", LocalizationManager.Format("DealRank", "Among your days: #{0} of {1}", N(rank), N(of)));
        Set("Bg/Streak", LocalizationManager.Format("DealStreak", "Days in a row: {0}",
            N(records.Streak(GameView.Today(World, GameApplication.Current?.dailyDay)))));
        Set("Bg/Saved", "");
        Node.Find("Bg/Btns/Save")?.SetActive(true);
    }

    /// <summary>Keeps the run's recording up to this frame, the daily game included, as a file that --replay plays
    /// back to this summary.</summary>
    public void SaveReplay()
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        if (saving || GameView.Current?.lastDaily is not { } last) return;
        saving = true;
        saved = null;
        var score = ((long)Math.Floor(last.Score)).ToString(CultureInfo.InvariantCulture);
        var name = "daily-" + DailyDeal.DayName(last.Day) + "-" + score;
        savedName = name + ReplayFormat.Extension;
        // Played back, the answer is the one the recorded run had.
        if (World.Outside.Replaying) return;
        if (World.Backend is not RecordingBackend recorder || GameApplication.Current?.replayFolder is not { } folder)
        {
            World.Log.Warning("DailyView: this run is not recorded; no replay to keep");
            saved = false;
            return;
        }
        var path = Path.Combine(folder, FolderName, savedName);
        // A day played again to the same score keeps both.
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, FolderName, $"{name}-{i}{ReplayFormat.Extension}");
        // Watched from a second before the game began, not from the start of the run.
        long from = Math.Max(0, (GameView.Current?.dailyStartFrame ?? 0) - 60);
        recorder.KeepCopy(path, () => new Dictionary<string, string>
        {
            ["score"] = last.Score.ToString(CultureInfo.InvariantCulture),
            ["daily"] = DailyDeal.DayName(last.Day),
            [ReplayFormat.WatchFromSummary] = from.ToString(CultureInfo.InvariantCulture),
        }, problem =>
        {
            if (problem != null) World.Log.Warning("DailyView: the replay could not be kept: " + problem);
            else World.Log.Info("DailyView: replay kept as " + path);
            savedName = Path.GetFileName(path);
            saved = problem == null;
        });
    }

    protected override void OnUpdate()
    {
        if (!saving) return;
        bool ok;
        if (World.Outside.Replaying)
        {
            if (!World.Outside.TryReplayed(SaveChannel, out ok)) return;
        }
        else
        {
            if (saved is not { } answer) return;
            ok = answer;
            World.Outside.Answered(SaveChannel, ok);
        }
        saving = false;
        saved = null;
        var text = ok
            ? LocalizationManager.Format("DealSaved", "Replay saved: {0}", savedName ?? "")
            : LocalizationManager.Text("DealNotSaved", "The replay could not be saved");
        Set("Bg/Saved", text);
        if (ok) Node.Find("Bg/Btns/Save")?.SetActive(false);
        AdmobManager.instance?.ShowDebugMessage(ok ? LocalizationManager.Text("DealSavedToast", "Replay saved") : text);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void Set(string path, string value)
    {
        if (Node.Find(path)?.GetComponent<Text>() is { } text) text.Content = value;
    }

    /// <summary>0 plays the day's deal again, 1 goes back to the menu (the daily game stays over until then).</summary>
    public void menuClick(int type)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        switch (type)
        {
            case 0:
                ViewManager.GetInstance.popView(Name, false, null);
                GameView.Current?.RestartDaily();
                break;
            case 1:
                ViewManager.GetInstance.popView(Name, false, null);
                GameView.Current?.RestartDaily();
                ViewManager.GetInstance.showView(ViewTable.Main, true, false, null, 0, -1);
                break;
        }
    }
}
