using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>
/// The pop-up templates the view manager makes under the canvas when they are first opened: pause, revive,
/// game over and the how-to-play page. Each is a dark veil over the canvas (it takes the presses meant for the
/// screen below) with a rounded panel "Bg" in the middle, a title ribbon and the close button "Bg/Close".
/// </summary>
public static class PopupScenes
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Offsets from this anchor run down from the parent's top edge, so they are negative;
    /// positions give the centre of the placed node, not its top.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);

    // ---- pause ----

    public static Node BuildPause(World world)
    {
        var (root, bg) = Popup(world, ViewTable.Pause, new Vector2(600, 800), "PauseTitle", "Paused");
        var pause = root.AddComponent<PauseView>();
        pause.shopUI = world.Find("Canvas/ShopView");
        var btns = bg.Add("Btns").Stretch();

        var resume = Pill(btns, "Resume", "UI/btnPillGreen", new Vector2(0, -200), new Vector2(380, 124), "Resume", "PauseResume", 46);
        resume.AddListener(() => pause.menuClick(4));

        (string Name, string Sprite, string Caption, string Key, float X, float Y, int Code, string Tip, string TipText)[] round =
        [
            ("Restart", "UI/btnRestart", "Restart", "PauseRestart", -210, -385, 1, "TipRestart", "New game"),
            ("Home", "UI/btnHome", "Home", "PauseHome", -70, -385, 3, "TipHome", "Main menu"),
            ("Shop", "UI/btnShop", "Shop", "PauseShop", 70, -385, 5, "TipShop", "Shop"),
            ("Undo", "UI/btnUndo", "Undo", "PauseUndo", 210, -385, 7, "TipUndo", "Take back the last drop (Ctrl+Z)"),
            ("Help", "UI/btnHelp", "How to play", "PauseHelp", -210, -590, 0, "TipHelp", "How to play"),
            ("Options", "UI/btnOptions", "Options", "PauseOptions", 70, -590, 6, "TipOptions", "Volume, motion and text size"),
            ("Quit", "UI/btnQuit", "Quit", "PauseQuit", 210, -590, -1, "TipQuit", "Quit the game"),
        ];
        foreach (var (name, sprite, caption, key, x, y, code, tip, tipText) in round)
        {
            var b = UiBuild.Button(btns, name, sprite, Top, new Vector2(x, y), new Vector2(124, 128),
                code >= 0 ? () => pause.menuClick(code) : pause.QuitButton);
            Label(b.Node, caption, key);
            Look.Tip(b.Node, tip, tipText);
        }

        // The undo's price, on a plate at the button's foot like the tools' counts.
        var undo = btns.Find("Undo")!;
        var price = UiBuild.Image(undo, "Price", "UI/white", new Vector2(1, 1), new Vector2(-6, -14), new Vector2(78, 40));
        price.GetComponent<Image>()!.Color = Look.Ink.WithAlpha(0.85f);
        price.GetComponent<Image>()!.BorderScale = 1;
        UiBuild.Image(price, "Coin", "UI/coin", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(30, 30));
        UiBuild.Text(price, "Num", Board.GameView.UndoPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 24,
            new Vector2(0.5f, 0.5f), new Vector2(14, 0), new Vector2(44, 32), Look.Cream);

        // The switch's picture is the pause view's music sprite; it shows the music state.
        var music = UiBuild.Button(btns, "Music", "UI/musicOnSprite", Top, new Vector2(-70, -590), new Vector2(130, 65),
            () => pause.menuClick(2));
        music.Node.GetComponent<Image>()!.PreserveAspect = true;
        Look.Tip(music.Node, "TipMusic", "Sound on or off");
        var musicLabel = Label(music.Node, "Music", "PauseMusic");
        musicLabel.Node.AnchoredPosition = new Vector2(0, -52);
        return root;
    }

    // ---- revive ----

    public static Node BuildRevive(World world)
    {
        var (root, bg) = Popup(world, ViewTable.Revive, new Vector2(600, 900), "ReviveTitle", "Out of moves!");
        var text = UiBuild.Text(bg, "Text", "Keep this game going? The last three cards of every column will be cleared.", 28,
            Top, new Vector2(0, -160), new Vector2(500, 100), Look.Ink);
        text.Wrap = true;
        // Some languages need a third line; then the words shrink a little rather than run into the ring.
        text.ShrinkToFit = true;
        Localize(text, "ReviveText");

        UiBuild.Image(bg, "Ring", "UI/timerRing", Top, new Vector2(0, -340), new Vector2(210, 210));
        var time = UiBuild.Text(bg, "Time", " 20", 84, Top, new Vector2(-8, -344), new Vector2(160, 100), Look.Ink);

        // What the player has, so that the price on Continue reads against it at a glance.
        var balanceBox = UiBuild.Image(bg, "BalanceBox", "UI/panelInset", Top, new Vector2(0, -518), new Vector2(400, 84));
        Localize(UiBuild.Text(balanceBox, "Label", "Your points", 30, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(200, 50), Look.Ink, bold: false), "ShopBalance");
        UiBuild.Image(balanceBox, "Coin", "UI/coin", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(52, 52));
        var balance = UiBuild.Text(bg, "Balance", "0", 40, Top, new Vector2(136, -518), new Vector2(130, 60), Look.Ink);
        balance.Alignment = TextAlign.Left;

        var btns = bg.Add("Btns").Stretch();
        // Continue carries its price: the coin and the cost, then the word.
        var video = Pill(btns, "Video", "UI/btnPillGreen", new Vector2(0, -650), new Vector2(420, 124), "Continue", "ReviveContinue", 44);
        video.Node.Find("Text")!.Place(Centre, new Vector2(64, 6), new Vector2(240, 84));
        UiBuild.Image(video.Node, "Coin", "UI/coin", new Vector2(0, 0.5f), new Vector2(52, 4), new Vector2(56, 56));
        var cost = Look.Caption(bg, "Cost", "10", 44, Top, new Vector2(-62, -644), new Vector2(96, 60));
        cost.Alignment = TextAlign.Left;
        Pill(btns, "Share", "UI/btnPillBlue", new Vector2(-140, -800), new Vector2(250, 100), "Share", "ReviveShare", 36);
        Pill(btns, "Jump", "UI/btnPillGrey", new Vector2(140, -800), new Vector2(250, 100), "No thanks", "ReviveNoThanks", 36);

        // The view binds its own buttons when it is created.
        var revive = root.AddComponent<ReviveView>();
        revive.timeText = time;
        revive.continueCostText = cost;
        revive.balanceText = balance;
        revive.shopUI = world.Find("Canvas/ShopView");
        return root;
    }

    // ---- game over ----

    public static Node BuildOver(World world)
    {
        var (root, bg) = Popup(world, ViewTable.Over, new Vector2(620, 1060), "OverTitle", "Game over");
        UiBuild.Image(bg, "Trophy", "UI/trophy", Top, new Vector2(0, -190), new Vector2(120, 120));
        var newBest = UiBuild.Image(bg, "NewBest", "UI/white", Top, new Vector2(170, -190), new Vector2(180, 52));
        newBest.GetComponent<Image>()!.Color = Look.Pink;
        newBest.Rotation = 8;
        var mark = Look.Caption(newBest, "Text", "New best!", 30, Centre, new Vector2(0, 2), new Vector2(170, 44));
        Localize(mark, "OverNewBest");
        ScoreRow(bg, "ScoreBox", "CurScore", "Score", "OverScore", -320);
        ScoreRow(bg, "BestBox", "BestScore", "Best", "OverBest", -420);

        // The game that ended, in three figures: its highest card, its drops and the time it was played.
        var figures = UiBuild.Image(bg, "Figures", "UI/panelInset", Top, new Vector2(0, -570), new Vector2(520, 170));
        (string Name, string Caption, string Key, float X)[] cells =
        [
            ("Highest", "Highest card", "OverHighest", -170),
            ("Drops", "Drops", "OverDrops", 0),
            ("Time", "Time played", "OverTime", 170),
        ];
        foreach (var (name, caption, key, x) in cells)
        {
            var cell = figures.Add(name).Place(Centre, new Vector2(x, 0), new Vector2(170, 160));
            Localize(UiBuild.Text(cell, "Label", caption, 24, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(166, 34), Look.Ink, bold: false), key);
            if (name == "Highest")
                UiBuild.Image(cell, "Card", "GameSp/100-card2", Centre, new Vector2(0, -18), new Vector2(66, 88));
            else
                UiBuild.Text(cell, "Value", "0", 44, Centre, new Vector2(0, -18), new Vector2(166, 60), Look.Ink);
        }

        var btns = bg.Add("Btns").Stretch();
        Pill(btns, "Replay", "UI/btnPillGreen", new Vector2(0, -735), new Vector2(420, 118), "Play again", "OverReplay", 44);
        Pill(btns, "Watch", "UI/btnPillBlue", new Vector2(-135, -865), new Vector2(260, 96), "Watch replay", "OverWatch", 30);
        Pill(btns, "Challenge", "UI/btnPillBlue", new Vector2(135, -865), new Vector2(260, 96), "Challenge a friend", "OverChallenge", 26);
        Pill(btns, "Back", "UI/btnPillOrange", new Vector2(0, -975), new Vector2(260, 92), "Menu", "OverBack", 36);
        // It opens while the old game's cards burst off the board: in front of the effect layer, not under its dust.
        root.AddComponent<DrawOrder>().Order = EffectManager.LayerOrder + 10;
        root.AddComponent<OverView>();
        return root;
    }

    /// <summary>
    /// The number hangs on the panel beside the box, not inside it, and both are placed by the same
    /// y. Right-aligned, it ends at 90 + 125 = 215, which is 15 short of the box's right edge at
    /// 230.
    /// </summary>
    private static void ScoreRow(Node bg, string box, string value, string caption, string key, float y)
    {
        var row = UiBuild.Image(bg, box, "UI/panelInset", Top, new Vector2(0, y), new Vector2(460, 90));
        Localize(UiBuild.Text(row, "Label", caption, 32, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(160, 50), Look.Ink, bold: false), key);
        var num = UiBuild.Text(bg, value, "0", 44, Top, new Vector2(90, y), new Vector2(250, 60), Look.Ink);
        num.Alignment = TextAlign.Right;
    }

    // ---- how to play ----

    /// <summary>What one deal gives, in per cent: the same table the board deals from, shown on the help page.</summary>
    public static readonly (int Value, int Percent)[] DealOdds =
        BoardModel.DealTable.Select(row => (row.Value, (int)Math.Round(row.Chance * 100))).ToArray();

    /// <summary>
    /// PictureX and TextX are centres measured from the row's left edge. A picture 180 wide spans 2
    /// to 182 and the text 216 to 516, so both fit in the 520 with a gap between them.
    /// </summary>
    private const float HelpWidth = 520, PictureX = 92, TextX = 366, TextWidth = 300;

    /// <summary>The how-to-play page: a picture beside each rule (a drop, a merge chain, fever time, the wild card,
    /// the tools, the 2048) and the odds of the deal, on a page that scrolls with the wheel or a drag.</summary>
    public static Node BuildDescription(World world)
    {
        var (root, bg) = Popup(world, ViewTable.Description, new Vector2(640, 1080), "HelpTitle", "How to play");
        var page = UiBuild.Image(bg, "Page", "UI/panelInset", Top, new Vector2(0, -570), new Vector2(560, 900));
        var (scroll, content) = ScrollPage(page.Add("Viewport").Stretch(20, 12, 20, 12));
        // In the page's right margin, outside the masked viewport: there is more below, and how much.
        ScrollBar.Add(page, scroll, new Vector2(-10, 0), 8, 860);

        float y = -16;
        y = Rule(content, y, 190, 1, "Drag the ready card from the pool onto a column, or onto an empty column.", DropPicture);
        y = Rule(content, y, 200, 2, "A card that lands on a card of the same value merges with it into double the value, and merges chain down the column.", ChainPicture);
        y = Rule(content, y, 190, 3, "Quick merges fill the tension bar. When it is full, fever time multiplies your score and merges earn points.", FeverPicture);
        y = Rule(content, y, 150, 4, "A column holds up to 8 cards. The rainbow wild card merges with any card.", WildPicture);
        y = Rule(content, y, 200, 5, "Discard throws the ready card away, Cut removes one card from a column, Change turns the ready card into a wild card.", ToolsPicture);
        y = Rule(content, y, 170, 6, "Make a 2048 to burst it off the board and win two discards. Level up to unlock new card skins!", BurstPicture);
        y = Rule(content, y, 200, 7, HelpHintText, HintPicture);
        y = Rule(content, y, 220, 8, HelpDailyText, DailyPicture);
        y = Odds(content, y);
        content.SizeDelta = new Vector2(0, -y + 16);
        return root;
    }

    /// <summary>One rule: its picture on the left, its paragraph ("Help" and <paramref name="n"/>) on the right.</summary>
    private static float Rule(Node content, float y, float height, int n, string text, Action<Node> picture)
    {
        // Nodes are placed by their centre, hence the half height: for y = -16 and a height of 190
        // the row is centred at -111.
        var row = content.Add("Rule" + n).Place(Top, new Vector2(0, y - height / 2), new Vector2(HelpWidth, height));
        var pic = row.Add("Picture").Place(new Vector2(0, 0.5f), new Vector2(PictureX, 0), new Vector2(180, height - 10));
        picture(pic);
        // The text is a child of the content, not of the row, and its anchor is the top middle.
        // TextX counts from the left edge, so half the width comes off: 366 - 260 = 106.
        var t = UiBuild.Text(content, "Help" + n, text, 24, Top, new Vector2(TextX - HelpWidth / 2, y - height / 2),
            new Vector2(TextWidth, height - 16), Look.Ink, bold: false);
        t.Wrap = true;
        t.Alignment = TextAlign.Left;
        // The rule's number also makes the translation key, so renumbering a rule ties it to
        // another translated text.
        Localize(t, "Help" + n);
        return y - height;
    }

    private const string HelpHintText = "Stuck? The hint (H) lights the column a good player would choose. Undo (Ctrl+Z, or in the pause) takes back your last drop. Both cost a few points.";

    private const string HelpDailyText = "Daily deal: one game a day from the menu, the same cards for everyone. No tools to buy, no undo, no revive: your best of the day counts.";

    // The menu's daily deal button, with a day of the month on it.
    private static void DailyPicture(Node pic)
    {
        var button = Picture(pic, "Daily", "UI/btnCircleGold", new Vector2(0, 6), new Vector2(110, 113));
        UiBuild.Text(button, "Day", "15", 48, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(90, 60), Look.Ink);
    }

    // The hint's bulb and the undo's arrow, as the board and the pause show them.
    private static void HintPicture(Node pic)
    {
        Picture(pic, "Hint", "UI/btnHint", new Vector2(-40, 10), new Vector2(88, 90));
        Picture(pic, "Undo", "UI/btnUndo", new Vector2(44, -18), new Vector2(88, 90));
    }

    private static Node Card(Node parent, string name, int value, Vector2 pos, float height)
    {
        var face = value == BoardModel.WildCard ? "GameSp/100-cardX" : "GameSp/100-card" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var card = UiBuild.Image(parent, name, face, new Vector2(0.5f, 0.5f), pos, new Vector2(height * 0.75f, height));
        return card;
    }

    /// <summary>
    /// The position is that of the picture's centre, measured from the middle of the parent, as in
    /// Card and Word.
    /// </summary>
    private static Node Picture(Node parent, string name, string sprite, Vector2 pos, Vector2 size, float rotation = 0)
    {
        var node = UiBuild.Image(parent, name, sprite, new Vector2(0.5f, 0.5f), pos, size);
        node.Rotation = rotation;
        return node;
    }

    /// <summary>
    /// Without a key the words stay as written, which suits signs such as "+" and "=".
    /// </summary>
    private static Text Word(Node parent, string name, string words, float size, Vector2 pos, Vector2 box, Color color, string? key = null)
    {
        var t = UiBuild.Text(parent, name, words, size, new Vector2(0.5f, 0.5f), pos, box, color);
        if (key != null) Localize(t, key);
        return t;
    }

    // A column with a 4 on it; the ready 2 goes up onto it.
    private static void DropPicture(Node pic)
    {
        // Added first, so the cards are drawn over it. The lane spans -52 to 88, which leaves the
        // ready card, centred at -52, half out of its lower end.
        var lane = Picture(pic, "Lane", "UI/white", new Vector2(0, 18), new Vector2(80, 140));
        lane.GetComponent<Image>()!.Color = new Color(0.45f, 0.2f, 0.05f, 0.16f);
        Card(pic, "Column", 4, new Vector2(0, 50), 70);
        Picture(pic, "Arrow", "UI/guideArrow", new Vector2(44, -8), new Vector2(60, 40), 90);
        Card(pic, "Ready", 2, new Vector2(0, -52), 70);
    }

    // 2 + 2 makes 4, and the 4 merges on with the 4 below it into 8.
    private static void ChainPicture(Node pic)
    {
        for (int line = 0; line < 2; line++)
        {
            int v = 2 << line;
            float y = 44 - line * 88;
            Card(pic, "A" + line, v, new Vector2(-60, y), 58);
            Word(pic, "Plus" + line, "+", 28, new Vector2(-30, y), new Vector2(26, 40), Look.Ink);
            Card(pic, "B" + line, v, new Vector2(0, y), 58);
            Word(pic, "Makes" + line, "=", 28, new Vector2(30, y), new Vector2(26, 40), Look.Ink);
            Card(pic, "C" + line, v * 2, new Vector2(60, y), 58);
        }
        Word(pic, "Label", "Merge chain", 20, new Vector2(0, -92), new Vector2(180, 26), Look.Orange, "HelpChain");
    }

    // The tension bar full and burning, and the multiplier it brings.
    private static void FeverPicture(Node pic)
    {
        var tag = Picture(pic, "Tag", "UI/white", new Vector2(0, 50), new Vector2(116, 38));
        tag.GetComponent<Image>()!.Color = Color.Hex("#C2361F");
        Word(tag, "Label", "FEVER", 24, new Vector2(0, 1), new Vector2(100, 30), Color.Hex("#FFD54A"), "GameFeverTag");
        var track = Picture(pic, "Track", "UI/tensionBarBg", new Vector2(-10, 0), new Vector2(150, 26));
        track.GetComponent<Image>()!.Color = Color.Hex("#7A2A1E");
        // A child of the track, 6 smaller each way, so a rim of 3 shows around the full bar.
        Picture(track, "Fill", "UI/tensionBarFill", Vector2.Zero, new Vector2(144, 20));
        Picture(pic, "Flame", "UI/tensionFlame", new Vector2(76, 6), new Vector2(30, 40));
        // A fixed text without a key; it isn't read from the scoring, so a changed multiplier has
        // to be changed here by hand.
        Word(pic, "Times", "x1.5", 34, new Vector2(0, -50), new Vector2(120, 44), Look.Orange);
    }

    private static void WildPicture(Node pic)
    {
        // The first 100 is the wild card's value, the last one the card's height. The 32 beside it
        // is only an example of a card it can merge with.
        Card(pic, "Wild", 100, new Vector2(-40, 0), 100);
        Word(pic, "Plus", "+", 30, new Vector2(12, 0), new Vector2(30, 40), Look.Ink);
        Card(pic, "Any", 32, new Vector2(58, 0), 100);
    }

    private static void ToolsPicture(Node pic)
    {
        (string Name, string Sprite, string Words, string Key)[] tools =
        [
            ("Change", "UI/btnToolChange", "Change", "HelpChange"),
            ("Cut", "UI/btnToolCut", "Cut", "ShopCut"),
            ("Discard", "UI/btnToolDiscard", "Discard", "ShopDiscard"),
        ];
        for (int i = 0; i < tools.Length; i++)
        {
            var (name, sprite, words, key) = tools[i];
            float x = -62 + i * 62;
            Picture(pic, name, sprite, new Vector2(x, 24), new Vector2(56, 58));
            Word(pic, name + "Label", words, 20, new Vector2(x, -22), new Vector2(66, 26), Look.Ink, key.Length > 0 ? key : null);
        }
        Word(pic, "Label", "Tools", 20, new Vector2(0, -70), new Vector2(180, 26), Look.Orange, "HelpTools");
    }

    private static void BurstPicture(Node pic)
    {
        // The glow is added before the card so that it lies behind it, and at 170 across it shows
        // around a card of 90 by 120.
        var glow = Picture(pic, "Glow", "Fx/glow", Vector2.Zero, new Vector2(170, 170));
        glow.GetComponent<Image>()!.Color = Color.Hex("#FFD54A").WithAlpha(0.8f);
        Card(pic, "Card", 2048, Vector2.Zero, 120);
    }

    /// <summary>The odds of a deal: a small card of each value with its share below, and a sentence saying so.</summary>
    private static float Odds(Node content, float y)
    {
        var title = UiBuild.Text(content, "OddsTitle", "The deal", 30, Top, new Vector2(0, y - 24), new Vector2(HelpWidth, 40), Look.Orange);
        Localize(title, "HelpOddsTitle");
        var row = content.Add("Odds").Place(Top, new Vector2(0, y - 110), new Vector2(HelpWidth, 130));
        float step = HelpWidth / DealOdds.Length;
        for (int i = 0; i < DealOdds.Length; i++)
        {
            var (value, percent) = DealOdds[i];
            float x = -HelpWidth / 2 + step * (i + 0.5f);
            string name = value == BoardModel.WildCard ? "Wild" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Card(row, "Card" + name, value, new Vector2(x, 14), 78);
            Word(row, "Share" + name, percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %", 24,
                new Vector2(x, -50), new Vector2(step, 30), Look.Ink);
        }
        var t = UiBuild.Text(content, "OddsText", "Every deal: 2 comes 9 %, each of 4 to 64 18 %, the wild card 1 %.", 24, Top,
            new Vector2(0, y - 220), new Vector2(HelpWidth - 20, 64), Look.Ink, bold: false);
        t.Wrap = true;
        Localize(t, "HelpOdds");
        return y - 260;
    }

    // ---- shared parts ----

    /// <summary>The veil, the panel "Bg" of <paramref name="size"/> centred (anchored x 0, as the view manager
    /// expects), its title ribbon and its close button, which the view manager wires.</summary>
    internal static (Node Root, Node Bg) Popup(World world, string name, Vector2 size, string titleKey, string title)
    {
        // The root has no parent yet, so it starts with the canvas size. ShopScene, which attaches
        // its root itself, calls Stretch again afterwards.
        var root = new Node(world, name) { SizeDelta = World.CanvasSize };
        root.Stretch();
        // Added before the panel, so it lies behind it and catches the presses that miss it.
        UiBuild.SetImage(root.Add("Dim").Stretch(), "UI/dim", takesPresses: true);
        var bg = UiBuild.Image(root, "Bg", "UI/panel", Centre, Vector2.Zero, size, takesPresses: true);
        // Centred 6 below the panel's top edge, the ribbon stands out 54 above it and covers 66 of
        // the panel, so content should start lower than that.
        var ribbon = UiBuild.Image(bg, "Header", "UI/panelHeader", Top, new Vector2(0, -6), new Vector2(420, 120));
        var caption = Look.Caption(ribbon, "Title", title, 46, Centre, new Vector2(0, 8), new Vector2(300, 64));
        caption.Bold = false;
        Localize(caption, titleKey);
        var close = UiBuild.Image(bg, "Close", "UI/btnClose", new Vector2(1, 1), new Vector2(-34, -34), new Vector2(84, 86), takesPresses: true);
        // No listener is added here; ShopScene attaches one of its own to this button after the
        // call.
        close.AddComponent<Button>();
        Look.Tip(close, "TipClose", "Close");
        return (root, bg);
    }

    /// <summary>A pill button with a white caption; the caller adds its listener.</summary>
    internal static Button Pill(Node parent, string name, string sprite, Vector2 pos, Vector2 size, string caption, string key, float fontSize)
    {
        var node = UiBuild.Image(parent, name, sprite, Top, pos, size, takesPresses: true);
        var button = node.AddComponent<Button>();
        // The caption's box is the pill less 60 in width and 40 in height, 320 by 84 for the 380
        // by 124 Resume pill, so a very small pill would leave no room for words.
        var text = Look.Caption(node, "Text", caption, fontSize, Centre, new Vector2(0, 6), new Vector2(size.X - 60, size.Y - 40));
        Localize(text, key);
        return button;
    }

    /// <summary>A caption under a round button, in the panel's ink.</summary>
    private static Text Label(Node button, string caption, string key)
    {
        // Anchored to the button's bottom edge, so the caption follows the button's height and
        // sits below the picture.
        var t = UiBuild.Text(button, "Text", caption, 28, new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(160, 36), Look.Ink);
        Localize(t, key);
        return t;
    }

    /// <summary>Makes <paramref name="viewport"/> a masked page that scrolls with the wheel or a drag (one that starts
    /// between its items too); its content hangs from the top and grows downwards.</summary>
    internal static (ScrollView Scroll, Node Content) ScrollPage(Node viewport)
    {
        viewport.AddComponent<Mask>();
        UiBuild.AddImage(viewport, takesPresses: true).Color = Color.White.WithAlpha(0);
        var scroll = viewport.AddComponent<ScrollView>();
        var content = viewport.Add("Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// Each call adds another LocalizationText to the node, so call it once per text. To change a
    /// key later, set it on the existing component.
    /// </summary>
    internal static void Localize(Text text, string key) => text.Node.AddComponent<LocalizationText>().key = key;
}
