using System.Globalization;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Replays;
using Tovarin.Scenes;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>
/// The kept recordings, newest first, each with its date, its final score and its length: Play watches it in the
/// window with the replay's own keys, Delete (pressed twice) removes its file, and the folder button shows the
/// recordings' folder in the file manager. This run's own recording is listed as far as it has been written.
/// </summary>
public sealed class ReplaysView : Component
{
    public const string Name = "ReplaysView";
    public const string Rows = "Bg/List/Viewport/Content/";

    private Node? content;
    private Text? none;
    private Text? status;
    /// <summary>The file whose Delete was pressed once: the next press on it deletes.</summary>
    private string? confirming;

    protected override void OnCreated()
    {
        content = Node.Find("Bg/List/Viewport/Content");
        none = Node.Find("Bg/List/None")?.GetComponent<Text>();
        status = Node.Find("Bg/Status")?.GetComponent<Text>();
        Node.Find("Bg/Folder")?.GetComponent<Button>()?.AddListener(ShowFolder);
    }

    /// <summary>Runs each time the pop-up opens: the folder is read afresh.</summary>
    protected override void OnEnabled()
    {
        confirming = null;
        Say("");
        Fill();
    }

    private static ReplayShelf? Shelf => GameApplication.Current?.replays;

    private static string T(string key, string fallback) => LocalizationManager.GetInstance.GetValue(key) ?? fallback;

    private void Fill()
    {
        if (content == null) return;
        foreach (var old in content.Children.ToList()) old.Destroy();
        var entries = Shelf?.List() ?? [];
        none?.Node.SetActive(entries.Count == 0);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var row = ReplaysScenes.Row(content, "Row" + i.ToString(CultureInfo.InvariantCulture), i);
            Set(row, "Date", When(e.Started));
            Set(row, "About", About(e));
            var play = row.Find("Play")!.GetComponent<Button>()!;
            play.Interactable = e.Playable && Shelf is { CanPlay: true };
            // The keys start on the newest game that plays, not on the wide folder button under the list.
            play.FocusFirst = true;
            // A damaged file has nothing to play: what is wrong with it takes Play's room.
            if (e.Problem != null)
            {
                play.Node.SetActive(false);
                if (row.Find("About") is { } about)
                    about.Place(new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(12 + ReplaysScenes.AboutWideWidth / 2, -22),
                        new System.Numerics.Vector2(ReplaysScenes.AboutWideWidth, about.SizeDelta.Y));
            }
            play.AddListener(() => Play(e));
            var delete = row.Find("Delete")!.GetComponent<Button>()!;
            // This run's own recording is still being written: no Delete, and Play takes its place at the row's end.
            delete.Node.SetActive(!e.Current);
            if (e.Current) play.Node.AnchoredPosition = delete.Node.AnchoredPosition with { X = -88 };
            delete.AddListener(() => Delete(e, row));
        }
        content.SizeDelta = new System.Numerics.Vector2(0, ReplaysScenes.RowHeight * entries.Count + 16);
    }

    /// <summary>"31 Dec 2026, 16:40" in the player's own time zone (the clock's).</summary>
    public string When(DateTimeOffset started) =>
        started == DateTimeOffset.MinValue ? "-" : World.Clock.Local(started).ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    private static string About(ReplayEntry e)
    {
        if (e.Problem != null) return T("ReplaysDamaged", "Cannot be played: the file is damaged");
        string length = OverView.Clock(e.Seconds);
        if (e.Current) return T("ReplaysNow", "This session") + "   " + length;
        // A run that died (killed, crashed) has no end and so no score.
        if (e.Score == null || !float.TryParse(e.Score, NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
            return T("ReplaysUnfinished", "Unfinished") + "   " + length;
        string score = GameApplication.Current?.CountUnit(s)[3] ?? e.Score;
        return T("ReplaysScore", "Score") + " " + score + "   " + length;
    }

    private static void Set(Node row, string name, string content)
    {
        if (row.Find(name)?.GetComponent<Text>() is { } t) t.Content = content;
    }

    private void Play(ReplayEntry e)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        Shelf?.Play(e.Path);
    }

    private void Delete(ReplayEntry e, Node row)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        if (confirming != e.Path)
        {
            confirming = e.Path;
            Set(row, "Delete/Text", T("ReplaysSure", "Sure?"));
            return;
        }
        confirming = null;
        if (Shelf?.Delete(e.Path) is { } problem)
        {
            World.Log.Warning("replays: cannot delete " + e.Path + ": " + problem);
            Say(T("ReplaysNotDeleted", "That replay could not be deleted"));
            return;
        }
        World.Log.Info("replays: deleted " + e.Path);
        Fill();
    }

    private void ShowFolder()
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        if (Shelf?.ShowFolder() is { } problem)
        {
            World.Log.Warning("replays: cannot open the folder: " + problem);
            Say(T("ReplaysNoFolder", "The folder could not be opened"));
        }
    }

    private void Say(string words)
    {
        if (status != null) status.Content = words;
    }
}
