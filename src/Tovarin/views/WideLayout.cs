using System.Globalization;
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Scenes;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>
/// A window wider than the canvas: the screen's background art carried out to the window's edges and, while the
/// board is in front, two panels beside it with what a player looks at between drops: score and best, the level
/// and its progress, the tools' counts, the keys, the odds of the deal and the figures of the game under way. All of
/// it hangs under the surround root "Surround", which is active only in a wide window, so portrait windows and
/// headless runs have exactly the nodes they had.
/// </summary>
public sealed class WideLayout : Component, IStepsEachFrame
{
    /// <summary>Room beside the canvas (canvas units) that the panels need; less shows the art alone.</summary>
    public const float PanelRoom = 320;
    public const float PanelMaxWidth = 600;
    private const float PanelHeight = 930;
    private const float FiguresHeight = 270;
    private const float ValuesWidth = 150;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Color Veil = new(0.22f, 0.09f, 0.02f, 0.22f);
    private static readonly Color Dim = new(0.1f, 0.04f, 0.01f, 0.55f);
    private static readonly Color KeyCap = new(0.42f, 0.26f, 0.14f, 0.85f);

    private Node? root;
    private Node? artUnder, artLeft, artRight, veilLeft, veilRight, left, right, dim;
    private Image? artUnderImage, artLeftImage, artRightImage;
    private string art = "";

    private Text? score, best, level, levelPercent, figures, values, keys;
    private Node? levelFill;
    private readonly Text?[] toolCounts = new Text?[3];
    private readonly Image?[] oddsCards = new Image?[PopupScenes.DealOdds.Length];
    private int oddsSkin = -1;
    private float panelWidth = -1;

    /// <summary>The surround root, made on the first frame (the application node is live by then).</summary>
    public Node? Root => root;

    protected override void OnFirstFrame()
    {
        root = UiBuild.CanvasRoot(World, "Surround");
        root.AddComponent<Surround>();
        World.AddRoot(root);
        root.SurviveSceneSwitches();
        // The same art under the canvas too: the window's pixels at the canvas's edges then blend art with art, not
        // with nothing (a dark seam down each edge).
        artUnder = root.Add("ArtUnder");
        artUnderImage = UiBuild.SetImage(artUnder, "UI/bgMain");
        artLeft = root.Add("ArtLeft");
        artLeftImage = UiBuild.SetImage(artLeft, "UI/bgMain");
        artRight = root.Add("ArtRight");
        artRightImage = UiBuild.SetImage(artRight, "UI/bgMain");
        veilLeft = Plain(root.Add("VeilLeft"), Veil);
        veilRight = Plain(root.Add("VeilRight"), Veil);
        left = BuildLeft(root);
        right = BuildRight(root);
        dim = Plain(root.Add("Dim").Stretch(), Dim);
        dim.SetActive(false);
        root.SetActive(false);
    }

    /// <summary>Every frame: follows the window's shape and refreshes what the panels show.</summary>
    protected override void OnUpdate()
    {
        if (root == null) return;
        var size = Surround.SizeFor(World.Backend.WindowPixelSize);
        float side = (size.X - World.CanvasSize.X) / 2;
        bool wide = side > 1;
        if (root.ActiveSelf != wide) root.SetActive(wide);
        if (!wide) return;
        root.SizeDelta = size;

        var board = GameView.Current;
        bool boardInFront = board is { Node.ActiveInHierarchy: true } && MainView.Current is not { Node.ActiveInHierarchy: true };
        ShowArt(boardInFront ? "UI/bgGame" : "UI/bgMain", side);
        // A pop-up or an overlay dims the canvas: the sides go darker with it.
        bool dimmed = ViewManager.Current is { PopupNames.Count: > 0 } || OverlayUp()
            || World.Find("SdkOverlay") is { } overlay && overlay.Children.Any(c => c.ActiveSelf && c.Name != "Banner");
        SetActive(dim, dimmed);
        bool panels = boardInFront && side >= PanelRoom;
        SetActive(left, panels);
        SetActive(right, panels);
        if (!panels) return;
        float width = Math.Min(side - 48, PanelMaxWidth);
        if (width != panelWidth)
        {
            panelWidth = width;
            float x = World.CanvasSize.X / 2 + side / 2;
            Resize(left!, new Vector2(-x, 0), width);
            Resize(right!, new Vector2(x, 0), width);
            PlaceOdds(width);
        }
        Refresh(board!);
    }

    // The shop and the level-up view stand in front of the board without being pop-ups: they dim it too.
    private bool OverlayUp()
    {
        if (World.Find("Canvas") is not { } canvas) return false;
        foreach (var row in ViewTable.Rows)
            if (row.Kind == ViewKind.Overlay && canvas.Find(row.Name) is { ActiveInHierarchy: true })
                return true;
        return false;
    }

    private static void SetActive(Node? node, bool active)
    {
        if (node != null && node.ActiveSelf != active) node.SetActive(active);
    }

    // The art's own shape, grown until it covers the side, its inner edge on the canvas's edge.
    private void ShowArt(string sprite, float side)
    {
        if (sprite != art)
        {
            art = sprite;
            var loaded = UiBuild.Sprite(World, sprite);
            if (artUnderImage != null) artUnderImage.Sprite = loaded;
            if (artLeftImage != null) artLeftImage.Sprite = loaded;
            if (artRightImage != null) artRightImage.Sprite = loaded;
        }
        var canvas = World.CanvasSize;
        float k = Math.Max(1, side / canvas.X);
        var tile = canvas * k;
        float x = canvas.X / 2 + tile.X / 2;
        artUnder!.Place(Centre, Vector2.Zero, canvas);
        artLeft!.Place(Centre, new Vector2(-x, 0), tile);
        artRight!.Place(Centre, new Vector2(x, 0), tile);
        float v = canvas.X / 2 + side / 2;
        veilLeft!.Place(Centre, new Vector2(-v, 0), new Vector2(side, canvas.Y));
        veilRight!.Place(Centre, new Vector2(v, 0), new Vector2(side, canvas.Y));
    }

    private static Node Plain(Node node, Color color)
    {
        var img = node.AddComponent<Image>();
        img.Sprite = Engine.Resources.Sprite.White;
        img.Color = color;
        img.RaycastTarget = false;
        return node;
    }

    // ---- the panels ------------------------------------------------------------------------------------------

    private static Node Panel(Node parent, string name)
    {
        var panel = UiBuild.Image(parent, name, "UI/panel", Centre, Vector2.Zero, new Vector2(PanelMaxWidth, PanelHeight));
        return panel;
    }

    private static void Resize(Node panel, Vector2 pos, float width)
    {
        panel.Place(Centre, pos, new Vector2(width, PanelHeight));
        // Rows span the panel less its margins; their own children keep their places from the rows' edges.
        foreach (var row in panel.Children)
            if (row.Name.StartsWith("Row", StringComparison.Ordinal) || row.Name.EndsWith("Title", StringComparison.Ordinal))
                row.SizeDelta = new Vector2(width - 70, row.SizeDelta.Y);
        // The figures' names take the row but for their values' column.
        if (panel.Find("RowFigures/Labels") is { } labels)
        {
            float w = width - 70 - ValuesWidth - 10;
            labels.Place(new Vector2(0, 0.5f), new Vector2(w / 2, 0), new Vector2(w, FiguresHeight));
        }
    }

    // The deal's cards share the row's width: narrower panels get smaller cards.
    private void PlaceOdds(float width)
    {
        if (right?.Find("RowOdds") is not { } odds) return;
        int n = PopupScenes.DealOdds.Length;
        float step = (width - 90) / n;
        float cardW = Math.Min(60, step - 6);
        for (int i = 0; i < n; i++)
        {
            float x = -(width - 90) / 2 + step * (i + 0.5f);
            odds.Find("Card" + i)?.Place(Centre, new Vector2(x, 22), new Vector2(cardW, cardW * 4 / 3));
            if (odds.Find("Share" + i) is { } share)
            {
                share.Place(Centre, new Vector2(x, -50), new Vector2(step, 36));
                if (share.GetComponent<Text>() is { } t) t.FontSize = Math.Min(28, step * 0.44f);
            }
        }
    }

    private static Text Words(Node parent, string name, string content, float size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color color, TextAlign align = TextAlign.Center, bool bold = true, string? key = null)
    {
        var t = UiBuild.Text(parent, name, content, size, anchor, pos, box, color, bold);
        t.Alignment = align;
        if (key != null) PopupScenes.Localize(t, key);
        return t;
    }

    private static Node Row(Node panel, string name, float y, float height) =>
        panel.Add(name).Place(Top, new Vector2(0, y), new Vector2(PanelMaxWidth - 70, height));

    private static Text Title(Node panel, string name, string caption, string key, float y) =>
        Words(panel, name, caption, 38, Top, new Vector2(0, y), new Vector2(PanelMaxWidth - 70, 50), Look.Orange, key: key);

    private Node BuildLeft(Node parent)
    {
        var panel = Panel(parent, "Left");
        Title(panel, "ScoreTitle", "Score", "WideScore", -70);
        var scoreRow = Row(panel, "RowScore", -150, 90);
        score = Words(scoreRow, "Value", "0", 72, Centre, Vector2.Zero, new Vector2(500, 90), Look.Ink);
        var bestRow = Row(panel, "RowBest", -230, 56);
        Words(bestRow, "Label", "Best", 34, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(200, 50), Look.Ink, TextAlign.Left, false, "WideBest");
        best = Words(bestRow, "Value", "0", 40, new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(260, 50), Look.Ink, TextAlign.Right);

        var levelRow = Row(panel, "RowLevel", -320, 56);
        level = Words(levelRow, "Label", "Level 1", 36, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(260, 50), Look.Ink, TextAlign.Left);
        levelPercent = Words(levelRow, "Value", "0 %", 34, new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(200, 50), Look.Ink, TextAlign.Right, false);
        var barRow = Row(panel, "RowBar", -380, 30);
        var track = Plain(barRow.Add("Track").Stretch(), new Color(0.45f, 0.25f, 0.12f, 0.35f));
        levelFill = Plain(track.Add("Fill"), Look.Orange);
        levelFill.AnchorMin = new Vector2(0, 0);
        levelFill.AnchorMax = new Vector2(0, 1);
        levelFill.Pivot = new Vector2(0, 0.5f);
        levelFill.AnchoredPosition = Vector2.Zero;
        levelFill.SizeDelta = Vector2.Zero;

        Title(panel, "ToolsTitle", "Tools", "WideTools", -470);
        (string Name, string Sprite, string Caption, string Key, int Tool, string Letter)[] tools =
        [
            ("Change", "UI/btnToolChange", "Change", "WideChange", GameView.ChangeTool, "Q"),
            ("Cut", "UI/btnToolCut", "Cut", "ShopCut", GameView.CutTool, "W"),
            ("Discard", "UI/btnToolDiscard", "Discard", "ShopDiscard", GameView.DiscardTool, "E"),
        ];
        for (int i = 0; i < tools.Length; i++)
        {
            var (name, sprite, caption, key, tool, letter) = tools[i];
            var row = Row(panel, "Row" + name, -560 - i * 100, 90);
            UiBuild.Image(row, "Icon", sprite, new Vector2(0, 0.5f), new Vector2(45, 0), new Vector2(82, 86));
            Words(row, "Label", caption, 36, new Vector2(0, 0.5f), new Vector2(230, 0), new Vector2(260, 50), Look.Ink, TextAlign.Left, key: key);
            // The tool's key, as a key cap: the board's keys work whichever panel shows them.
            var cap = Plain(row.Add("Key").Place(new Vector2(1, 0.5f), new Vector2(-165, 0), new Vector2(46, 46)), KeyCap);
            Words(cap, "Text", letter, 28, Centre, Vector2.Zero, new Vector2(46, 46), Look.Cream);
            toolCounts[tool] = Words(row, "Count", "0", 44, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(120, 56), Look.Ink, TextAlign.Right);
        }

        return panel;
    }

    private Node BuildRight(Node parent)
    {
        var panel = Panel(parent, "Right");
        Title(panel, "DealTitle", "The deal", "HelpOddsTitle", -70);
        var odds = Row(panel, "RowOdds", -190, 160);
        float step = (PanelMaxWidth - 90) / PopupScenes.DealOdds.Length;
        for (int i = 0; i < PopupScenes.DealOdds.Length; i++)
        {
            var (value, percent) = PopupScenes.DealOdds[i];
            float x = -(PanelMaxWidth - 90) / 2 + step * (i + 0.5f);
            var card = UiBuild.Image(odds, "Card" + i, "GameSp/100-card2", Centre, new Vector2(x, 22), new Vector2(60, 80));
            oddsCards[i] = card.GetComponent<Image>();
            Words(odds, "Share" + i, percent.ToString(CultureInfo.InvariantCulture) + " %", 28, Centre, new Vector2(x, -50),
                new Vector2(step, 36), Look.Ink);
        }

        Title(panel, "GameTitle", "This game", "WideThisGame", -320);
        var table = Row(panel, "RowFigures", -490, FiguresHeight);
        figures = Words(table, "Labels", "", 32, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, FiguresHeight), Look.Ink, TextAlign.Left, false);
        figures.Wrap = true;
        figures.ShrinkToFit = false;
        figures.LineSpacing = 1.4f;
        values = Words(table, "Values", "", 32, new Vector2(1, 0.5f), new Vector2(-ValuesWidth / 2, 0), new Vector2(ValuesWidth, FiguresHeight), Look.Ink, TextAlign.Right);
        values.Wrap = true;
        values.ShrinkToFit = false;
        values.LineSpacing = 1.4f;

        Title(panel, "KeysTitle", "Keys", "WideKeys", -680);
        var keysRow = Row(panel, "RowKeys", -810, 216);
        keys = Words(keysRow, "Text", "", 25, Centre, Vector2.Zero, new Vector2(520, 216), Look.Ink, bold: false);
        keys.Wrap = true;
        keys.ShrinkToFit = false;
        return panel;
    }

    private static string T(string key, string fallback) => LocalizationManager.GetInstance.GetValue(key) ?? fallback;

    private void Refresh(GameView board)
    {
        Set(score, board.curScoreText?.Content ?? "0");
        Set(best, board.bestScoreText?.Content ?? "0");
        Set(level, T("WideLevel", "Level") + " " + board.levelNum[0].ToString(CultureInfo.InvariantCulture));
        float progress = Math.Clamp(board.levelPro?.Value ?? 0, 0, 1);
        Set(levelPercent, ((int)(progress * 100)).ToString(CultureInfo.InvariantCulture) + " %");
        if (levelFill?.Parent is { } track)
            levelFill.SizeDelta = new Vector2(track.WorldRect.Width / Math.Max(1e-3f, track.WorldScale.X) * progress, 0);
        Set(toolCounts[GameView.ChangeTool], "x " + board.changeCount.ToString(CultureInfo.InvariantCulture));
        Set(toolCounts[GameView.CutTool], "x " + board.cutCount.ToString(CultureInfo.InvariantCulture));
        Set(toolCounts[GameView.DiscardTool], "x " + board.discardCount.ToString(CultureInfo.InvariantCulture));
        if (oddsSkin != board.curSkinIdx)
        {
            oddsSkin = board.curSkinIdx;
            for (int i = 0; i < oddsCards.Length; i++)
                if (oddsCards[i] is { } img) board.LoadCardSprite(PopupScenes.DealOdds[i].Value, img);
        }
        Set(keys, T("WideKeysChoose", "Left, Right: choose a column") + "\n" + T("WideKeysDrop", "Down or Enter: drop there") + "\n"
            + T("WideKeysNumbers", "1 to 4: drop on that column") + "\n" + T("WideKeysHelp", "H: hint, Ctrl+Z: undo") + "\n"
            + T("WideKeysPause", "Escape: pause"));
        var stats = board.Stats;
        Set(figures, string.Join('\n',
            T("WideDrops", "Drops"), T("WideMerges", "Merges"), T("WideHighest", "Highest card"),
            T("WideFever", "Fever times"), T("WideToolsUsed", "Tools used"), T("WideTime", "Time played")));
        Set(values, string.Join('\n',
            N(stats.Drops), N(stats.CardsMade.Values.Sum()), stats.HighestCard > 0 ? N(stats.HighestCard) : "-",
            N(stats.FeverTimes), N(stats.Changes + stats.Cuts + stats.Discards), OverView.Clock(stats.GameSeconds)));
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? text, string content)
    {
        if (text != null && text.Content != content) text.Content = content;
    }
}
