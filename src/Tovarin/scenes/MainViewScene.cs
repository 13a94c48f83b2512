using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>The main menu under the canvas: title, best score, Play, the round buttons and the daily reward.</summary>
public static class MainViewScene
{
    /// <summary>
    /// Anchor at the middle of the bottom edge: x counts from the centre line and y upwards from
    /// the bottom, so (0, 545) is centred and 545 up.
    /// </summary>
    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static Node Build(World world, Node canvas)
    {
        var view = canvas.Add(ViewTable.Main).Stretch();
        var menu = view.AddComponent<MainView>();

        var bg = view.Add("Bg").Stretch();
        UiBuild.SetImage(bg, "UI/bgMain", takesPresses: true);

        UiBuild.Image(view, "Title", "UI/logo", Bottom, new Vector2(0, 985), new Vector2(600, 338));

        var best = UiBuild.Image(view, "Best", "UI/scoreBox", Bottom, new Vector2(0, 725), new Vector2(380, 124));
        UiBuild.Image(best, "Trophy", "UI/trophy", new Vector2(0, 0.5f), new Vector2(62, 4), new Vector2(84, 84));
        Localized(UiBuild.Text(best, "Label", "Best", 30, new Vector2(0.5f, 1), new Vector2(40, -34), new Vector2(240, 36), Look.Ink), "MainBest");
        UiBuild.Text(best, "Num", "0", 54, new Vector2(0.5f, 0), new Vector2(40, 42), new Vector2(260, 60), Look.Ink);

        var btns = view.Add("Btns").Stretch();
        // Beside the best score: the achievements, a trophy on a gold button.
        var awards = UiBuild.Button(btns, "Achievements", "UI/btnCircleGold", Bottom, new Vector2(262, 730), new Vector2(96, 99), () => menu.menuClick(8));
        UiBuild.Image(awards.Node, "Icon", "UI/trophy", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(58, 58));
        Look.Tip(awards.Node, "TipAchievements", "Achievements");
        Localized(Look.Caption(awards.Node, "Text", "Awards", 24, new Vector2(0.5f, 0), new Vector2(0, -20), new Vector2(130, 32)), "MainAchievements");
        UiBuild.Button(btns, "Play", "UI/btnPlay", Bottom, new Vector2(0, 545), new Vector2(400, 148), () => menu.menuClick(2));
        // Beside Play, under the achievements: the day's deal, a gold button showing the day of the month.
        var daily = UiBuild.Button(btns, "Daily", "UI/btnCircleGold", Bottom, new Vector2(262, 545), new Vector2(96, 99), () => menu.menuClick(9));
        UiBuild.Text(daily.Node, "Day", "1", 40, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(80, 56), Look.Ink);
        Look.Tip(daily.Node, "TipDailyDeal", "The daily deal: the same cards for everyone today");
        Localized(Look.Caption(daily.Node, "Text", "Daily", 24, new Vector2(0.5f, 0), new Vector2(0, -20), new Vector2(130, 32)), "MainDailyDeal");

        (string Name, string Sprite, string Caption, string Key, int Code, string Tip, string TipText)[] round =
        [
            ("Share", "UI/btnShare", "Share", "MainShare", 1, "TipShare", "Share the game"),
            ("Leaderboard", "UI/btnLeaderboard", "Leaderboard", "MainLeaderboard", 5, "TipLeaderboard", "Leaderboard"),
            ("Menu", "UI/btnHome", "Menu", "MainMenu", 4, "TipMenu", "Main menu"),
            ("Quit", "UI/btnQuit", "Quit", "MainQuit", 3, "TipQuit", "Quit the game"),
        ];
        for (int i = 0; i < round.Length; i++)
        {
            var (name, sprite, caption, key, code, tip, tipText) = round[i];
            float x = (i - 1.5f) * 150;
            var b = UiBuild.Button(btns, name, sprite, Bottom, new Vector2(x, 360), new Vector2(124, 128), () => menu.menuClick(code));
            Look.Tip(b.Node, tip, tipText);
            var label = Look.Caption(b.Node, "Text", caption, 28, new Vector2(0.5f, 0), new Vector2(0, -26), new Vector2(146, 36));
            if (key.Length > 0) Localized(label, key);
        }

        // Either side of the daily gift: the player's statistics and options.
        (string Name, string Sprite, string Caption, string Key, float X, int Code, string Tip)[] corner =
        [
            ("Stats", "UI/btnStats", "Stats", "MainStats", -265, 7, "Your statistics"),
            ("Options", "UI/btnOptions", "Options", "MainOptions", 265, 6, "Volume, motion and text size"),
        ];
        foreach (var (name, sprite, caption, key, x, code, tip) in corner)
        {
            var b = UiBuild.Button(btns, name, sprite, Bottom, new Vector2(x, 178), new Vector2(100, 103), () => menu.menuClick(code));
            Look.Tip(b.Node, "Tip" + name, tip);
            Localized(Look.Caption(b.Node, "Text", caption, 26, new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(140, 34)), key);
        }

        // The label shows the countdown or "Good\nDay" (two lines), so it takes the button's height below the tag
        // (room for both lines with larger text too).
        var gift = UiBuild.Button(view, "DailyReward", "UI/btnPillGold", Bottom, new Vector2(0, 165), new Vector2(340, 100),
            () => UIManager.Instance?.DailyRewardBtn());
        UiBuild.Image(gift.Node, "Icon", "UI/icGift", new Vector2(0, 0.5f), new Vector2(58, 4), new Vector2(60, 60));
        var giftText = UiBuild.Text(gift.Node, "Text", UIManager.DueText, 30, new Vector2(0.5f, 0.5f), new Vector2(28, -9), new Vector2(230, 82),
            Look.Ink);
        UIManager.Attach(canvas, gift, giftText);
        // A tag on the button's top edge says what the button is: a free gift, or when the next one comes.
        var tag = UiBuild.Image(gift.Node, "Tag", "UI/btnPillRed", new Vector2(0.5f, 1), new Vector2(0, 8), new Vector2(230, 50));
        var tagText = Look.Caption(tag, "Text", "Free gift!", 28, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(200, 36));
        tagText.ShrinkToFit = true;
        tag.AddComponent(new GiftTag { button = gift, text = tagText });

        // Across from the balance: the kept replays.
        var replays = PopupScenes.Pill(btns, "Replays", "UI/btnPillBlue", Vector2.Zero, new Vector2(230, 76), "Replays", "MainReplays", 32);
        replays.Node.AnchorMin = replays.Node.AnchorMax = Bottom;
        replays.Node.AnchoredPosition = new Vector2(-205, 1198);
        replays.AddListener(() => menu.menuClick(10));
        Look.Tip(replays.Node, "TipReplays", "Watch your last games again");

        // The balance, where the first path of "Config/Road" ends: the daily gift's coins fly here.
        var point = UiBuild.Image(view, "Point", "UI/scoreBox", Bottom, new Vector2(200, 1198), new Vector2(250, 72));
        UiBuild.Image(point, "Icon", "UI/coin", new Vector2(0, 0.5f), new Vector2(34, 2), new Vector2(56, 56));
        var pointText = UiBuild.Text(point, "Num", "0", 40, new Vector2(0.5f, 0.5f), new Vector2(22, 2), new Vector2(160, 52), Look.Ink);
        var flight = view.Add("GiftFlight").Stretch();
        view.AddComponent(new GiftMoment { pointText = pointText, counter = point, flight = flight });

        return view;
    }

    private static void Localized(Text text, string key) => text.Node.AddComponent<LocalizationText>().key = key;

    /// <summary>Follows the daily-reward button: "Free gift!" while it can be taken, "Next gift in" while it counts down.</summary>
    private sealed class GiftTag : Component, IStepsEachFrame
    {
        public Button? button;
        public Text? text;

        protected override void OnUpdate()
        {
            if (button == null || text == null) return;
            bool due = button.Interactable;
            text.Content = LocalizationManager.GetInstance.GetValue(due ? "DailyFree" : "DailyNext") ?? (due ? "Free gift!" : "Next gift in");
            if (Node.GetComponent<Image>() is { } plate) plate.Color = due ? Color.White : new Color(0.55f, 0.45f, 0.4f, 1f);
        }
    }
}
