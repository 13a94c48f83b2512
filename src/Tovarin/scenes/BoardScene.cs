using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Overlap;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>
/// The play board's scene data: the node tree under "GameView" and the level-up pop-up beside it (the card and effect
/// templates are in BoardTemplates.cs). Laid out on the 720 x 1280 canvas (y up) with nothing that matters within 24 units of an edge:
/// the score, level and tension bars on top, four columns of cards in the middle, the pool between the tool
/// buttons at the bottom.
/// </summary>
public static partial class BoardScene
{
    /// <summary>Card size on the canvas (the faces are drawn at twice this).</summary>
    public static readonly Vector2 CardSize = new(150, 200);

    /// <summary>The overlap area of cards and column bases: narrower than a card, so that a dragged card never
    /// touches the targets of two neighbouring columns (170 apart) at once and the target is never in doubt.</summary>
    public static readonly Vector2 DropArea = new(80, 200);

    /// <summary>The column area: full width, 680 high, so that eight cards fit above the pool.</summary>
    public const float ColumnAreaTop = 305, ColumnAreaBottom = 295;

    /// <summary>Centres of the four columns and of the two pool slots.</summary>
    public static readonly float[] ColumnX = [105, 275, 445, 615];
    /// <summary>A card's width apart: the preview card shows whole beside the ready card.</summary>
    public static readonly Vector2 ReadySlot = new(442, 165);
    public static readonly Vector2 PreviewSlot = new(292, 165);

    /// <summary>The how-to-play guide: in front of the effect layer, behind the message box and the overlays.</summary>
    public const int GuideOrder = EffectManager.LayerOrder + 10;

    /// <summary>Builds "GameView" (stretched over <paramref name="canvas"/>) and the level-up pop-up under the canvas.</summary>
    public static Node BuildGameView(World world, Node canvas)
    {
        var view = canvas.Add(ViewTable.Game);
        view.Stretch();

        // A little past the canvas on every side, so that the board's shake never uncovers its edges.
        var bg = view.Add("Bg").Stretch(-8, -8, -8, -8);
        UiBuild.SetImage(bg, "UI/bgGame", takesPresses: true);

        var ui = view.Add("UIView").Stretch();
        var top = ui.Add("Top").Stretch();
        var bottom = ui.Add("Bottom").Stretch();
        var gaming = view.Add("Gaming").Stretch();
        var fever = BuildFever(view);
        var guide = view.Add("Guide").Stretch();

        // The board's buttons call the board, which exists once the tree is complete.
        Action<int> click = code => GameView.Current?.menuClick(code);

        var top1 = BuildTop(top, click);
        var bottom1 = BuildBottom(bottom, click);
        var zoneLight = BuildGaming(gaming);
        BuildGuide(guide, click);
        // The guide is the board's top layer, board effects (the revive blast's confetti) included; the board hides it
        // whenever a view comes in front (see GameView.CoverGuide).
        guide.AddComponent<DrawOrder>().Order = GuideOrder;
        guide.AddComponent<Group>();
        guide.SetActive(false);

        var levelUp = LevelUpScene.Build(canvas);

        var board = new GameView
        {
            levelUpUI = levelUp,
            needToLevelUpText = top1.Percent,
            pointText = top1.Points,
            tenstionSlider = top1.Tension,
            tensionFlame = top1.Flame,
            feverTimeEffect = fever,
            lightList = [bottom1.ChangeLight, bottom1.CutLight, top1.SkinsLight],
            discardZoneLight = zoneLight,
            cardPrefab = new Template("Card", BuildCard),
            mergeEffect = new Template("mergeEffect", MergeEffect),
            merge2048Effect = new Template("merge2048Effect", Merge2048Effect),
            merge2048Effect2 = new Template("merge2048Effect2", Merge2048Effect2),
            cardDustEffect = new Template("cardDustEffect", CardDustEffect),
        };
        view.AddComponent(board);
        view.AddComponent<GameViewCheck>();
        view.AddComponent<StatisticsKeeper>();
        return view;
    }

    // ---- top: pause, score, skins, points, best score, level bar, tension bar ----

    private sealed record TopParts(Text Percent, Text Points, Slider Tension, Node Flame, Node SkinsLight);

    private static TopParts BuildTop(Node top, Action<int> click)
    {
        Look.Tip(Button(top, "Pause", "UI/btnPause", 72, 1204, 92, 94, () => click(GameView.PauseButton)).Node, "TipPause", "Pause");

        var score = At(top, "CurScore", 360, 1206, 380, 96);
        var scoreText = UiBuild.SetText(score, "0", 78);
        scoreText.Shadow = Look.Shade;
        scoreText.ShadowOffset = new Vector2(0, -4);

        var skinsLight = At(top, "SkinsLight", 648, 1204, 170, 170);
        UiBuild.SetImage(skinsLight, "UI/light");
        skinsLight.SetActive(false);
        var skins = Button(top, "Skins", "UI/btnSkins", 648, 1204, 92, 94, () => click(GameView.SkinsButton));
        Look.Tip(skins.Node, "TipSkins", "Card skins");
        var dot = Child(skins.Node, "NewSprite", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(30, 30));
        UiBuild.SetImage(dot, "UI/newDot");
        dot.SetActive(false);

        // The hint: the count it holds, or the price once they are spent.
        var hint = Button(top, "HintBtn", "UI/btnHint", 556, 1204, 80, 82, () => click(GameView.HintButton));
        Look.Tip(hint.Node, "TipHint", "Hint: show a good move (H)");
        var hintNum = Child(hint.Node, "Num", new Vector2(1, 1), new Vector2(-8, -8), new Vector2(36, 36));
        UiBuild.SetImage(hintNum, "UI/countBadge");
        var hintCount = hintNum.AddComponent<Text>();
        hintCount.Content = GameView.FirstHints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        hintCount.FontSize = 22;
        hintCount.Bold = true;
        hintCount.Color = Color.White;
        var hintPrice = Child(hint.Node, "Price", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(70, 30));
        UiBuild.SetImage(hintPrice, "UI/white").Color = Look.Ink.WithAlpha(0.85f);
        var priceText = Label(hintPrice, "Num", GameView.HintPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 22,
            new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(40, 28), Look.Cream);
        _ = priceText;
        var priceCoin = Child(hintPrice, "Coin", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(24, 24));
        UiBuild.SetImage(priceCoin, "UI/coin");
        hintPrice.SetActive(false);

        var point = At(top, "Point", 236, 1116, 236, 58);
        UiBuild.SetImage(point, "UI/scoreBox");
        var coin = Child(point, "Icon", new Vector2(0, 0.5f), new Vector2(30, 1), new Vector2(50, 50));
        UiBuild.SetImage(coin, "UI/coin");
        var points = Label(point, "Num", "0", 34, new Vector2(0.5f, 0.5f), new Vector2(22, 1), new Vector2(160, 46), Look.Ink);

        var best = At(top, "BestScore", 484, 1116, 236, 58);
        UiBuild.SetImage(best, "UI/scoreBox");
        PopupScenes.Localize(Label(best, "Label", "BEST", 22, new Vector2(0, 0.5f), new Vector2(44, 1), new Vector2(70, 40), Look.Cream), "GameBestTag");
        Label(best, "Num", "0", 34, new Vector2(0.5f, 0.5f), new Vector2(30, 1), new Vector2(150, 46), Look.Ink);

        var level = At(top, "Level", 360, 1058, 620, 56);
        var bar = Child(level, "LevelPro", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 30));
        UiBuild.SetImage(bar, "UI/levelBarBg");
        var levelSlider = SliderFill(bar, "UI/white", new Color(1, 1, 1), 4);
        var percent = Label(level, "Percent", "00.00%", 24, new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(200, 30), Color.White);
        percent.Outline = Look.Ink.WithAlpha(0.8f);
        percent.OutlineWidth = 2;
        Badge(level, "CurLevel", new Vector2(0, 0.5f), new Vector2(30, 0));
        Badge(level, "NextLevel", new Vector2(1, 0.5f), new Vector2(-30, 0));
        _ = levelSlider;

        // The tension bar is a hot bar of its own: a deep red track, its "FEVER" tag in front and a flame at its end,
        // so that it never reads as a second level bar.
        var tension = At(top, "Tension", 388, 1008, 424, 28);
        var track = UiBuild.SetImage(tension, "UI/tensionBarBg");
        track.Color = Color.Hex("#7A2A1E");
        var tensionSlider = SliderFill(tension, "UI/tensionBarFill", Color.White, 3);
        var flame = Child(tension, "Flame", new Vector2(1, 0.5f), new Vector2(22, -2), new Vector2(36, 48));
        UiBuild.SetImage(flame, "UI/tensionFlame");
        FlameFrames(flame);
        flame.SetActive(false);
        var tag = Child(tension, "Tag", new Vector2(0, 0.5f), new Vector2(-68, 0), new Vector2(116, 38));
        UiBuild.SetImage(tag, "UI/white").Color = Color.Hex("#C2361F");
        var feverLabel = Label(tag, "Label", "FEVER", 24, new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(100, 30), Look.Gold);
        feverLabel.Outline = Look.Ink.WithAlpha(0.7f);
        PopupScenes.Localize(feverLabel, "GameFeverTag");
        // While fever time runs: the multiplier and the seconds left, on the bar itself.
        var readout = Child(tension, "Fever", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 40));
        var plate = UiBuild.SetImage(readout, "UI/white");
        plate.Color = Color.Hex("#7A2A1E");
        Label(readout, "Text", "", 28, new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(176, 34), Look.Gold);
        readout.AddComponent<FeverReadout>();
        plate.Enabled = false;

        return new TopParts(percent, points, tensionSlider, flame, skinsLight);
    }

    private static void Badge(Node level, string name, Vector2 anchor, Vector2 pos)
    {
        var badge = Child(level, name, anchor, pos, new Vector2(56, 56));
        var img = UiBuild.SetImage(badge, "UI/white");
        // Borders of half the badge's size: a round badge.
        img.BorderScale = 1;
        var num = Label(badge, "Num", "1", 28, new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(50, 40), Color.White);
        num.Shadow = Look.Shade;
        num.ShadowOffset = new Vector2(0, -2);
        if (name != "CurLevel") return;
        // The badge of the level just reached shines once the level-up view has let the player back to the board.
        var shine = Child(badge, "Shine", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        UiBuild.AddImage(shine).Enabled = false;
        shine.AddComponent<SpriteAnimation>();
        shine.AddComponent<BadgeShine>();
    }

    /// <summary>A slider over <paramref name="bar"/> whose fill sits in "Fill Area/Fill", inset by <paramref name="inset"/>.</summary>
    private static Slider SliderFill(Node bar, string sprite, Color color, float inset)
    {
        var area = bar.Add("Fill Area").Stretch(inset, inset, inset, inset);
        var fill = area.Add("Fill");
        var img = UiBuild.SetImage(fill, sprite);
        img.Color = color;
        var slider = bar.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Value = 0;
        return slider;
    }

    // ---- bottom: the three tool buttons with counts and advert badges ----

    private sealed record BottomParts(Node ChangeLight, Node CutLight);

    private static BottomParts BuildBottom(Node bottom, Action<int> click)
    {
        var changeLight = ToolLight(bottom, "ChangeLight", ChangeX);
        var cutLight = ToolLight(bottom, "CutLight", CutX);
        Look.Tip(Tool(bottom, "ChangeBtn", "UI/btnToolChange", "CHANGE", "GameChangeTag", ChangeX, 96, 98, () => click(GameView.ChangeTool)), "TipChange", "Change: make the ready card wild");
        Look.Tip(Tool(bottom, "CutBtn", "UI/btnToolCut", "CUT", "GameCutTag", CutX, 96, 98, () => click(GameView.CutTool)), "TipCut", "Cut: take one card out");
        Look.Tip(Tool(bottom, "DiscardBtn", "UI/discardZone", "DISCARD", "GameDiscardTag", 612, 142, 142, () => click(GameView.DiscardTool)), "TipDiscard", "Discard: throw the ready card away");
        return new BottomParts(changeLight, cutLight);
    }

    /// <summary>The change and cut buttons, left of the pool, clear of the preview card and the canvas margin.</summary>
    private const float ChangeX = 72, CutX = 168;

    private static Node ToolLight(Node parent, string name, float x)
    {
        var light = At(parent, name, x, 196, 170, 170);
        UiBuild.SetImage(light, "UI/light");
        light.SetActive(false);
        return light;
    }

    private static Node Tool(Node parent, string name, string sprite, string caption, string key, float x, float w, float h, Action onClick)
    {
        var button = Button(parent, name, sprite, x, 196, w, h, onClick);
        var label = Label(parent, name + "Label", caption, 22, Vector2.Zero, new Vector2(x, 196 - h / 2 - 18), new Vector2(130, 28), Color.White);
        label.Shadow = Look.Shade;
        PopupScenes.Localize(label, key);
        var num = Child(button.Node, "Num", new Vector2(1, 1), new Vector2(-12, -12), new Vector2(40, 40));
        UiBuild.SetImage(num, "UI/countBadge");
        var count = num.AddComponent<Text>();
        count.Content = "0";
        count.FontSize = 24;
        count.Bold = true;
        count.Color = Color.White;
        var ad = Child(button.Node, "AdSprite", new Vector2(1, 1), new Vector2(-12, -12), new Vector2(44, 44));
        UiBuild.SetImage(ad, "UI/adBadge");
        ad.SetActive(false);
        return button.Node;
    }

    // ---- the play area: columns, cut hint, pool, target marker, discard zone ----

    private static Node BuildGaming(Node gaming)
    {
        var area = gaming.Add("CardSlot").Stretch(0, ColumnAreaBottom, 0, ColumnAreaTop);
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            var slot = area.Add("Slot" + c);
            // The base node sits 100 below the area's top, so the head card's top edge is 10 below it.
            slot.Place(new Vector2(0, 1), new Vector2(ColumnX[c], -100), CardSize);
            slot.Tag = GameView.TakesDrop;
            var lane = Child(slot, "Lane", new Vector2(0.5f, 0.5f), new Vector2(0, -219), new Vector2(160, 640));
            var laneImg = UiBuild.SetImage(lane, "UI/white");
            laneImg.Color = new Color(0.45f, 0.2f, 0.05f, 0.13f);
            var mark = Child(slot, "Mark", new Vector2(0.5f, 0.5f), new Vector2(0, -10), CardSize);
            var markImg = UiBuild.SetImage(mark, "UI/slot");
            markImg.Color = new Color(1, 1, 1, 0.55f);
            var drop = slot.AddComponent<OverlapArea>();
            drop.Size = DropArea;
            drop.Offset = new Vector2(0, -10);
        }

        var middle = gaming.Add("Middle").Stretch();
        // Below the columns, so that it hides none of the cards the player is about to tap.
        var tip = At(middle, "CutTip", 360, 311, 560, 64);
        UiBuild.SetImage(tip, "UI/cutTip");
        PopupScenes.Localize(Label(tip, "Text", "Click a card to cut it out", 26, new Vector2(0.5f, 0.5f), new Vector2(30, 4), new Vector2(420, 40), Look.Cream), "CutTip");
        tip.SetActive(false);

        var pool = gaming.Add("CardPool").Stretch();
        var tray = At(pool, "Tray", (PreviewSlot.X + ReadySlot.X) / 2, 165, ReadySlot.X - PreviewSlot.X + CardSize.X + 4, 226);
        UiBuild.SetImage(tray, "UI/poolSlot");
        var proline = At(pool, "Proline", 0, 0, 172, 222);
        UiBuild.SetImage(proline, "UI/dropTarget");
        proline.SetActive(false);
        At(pool, "Pool0", PreviewSlot.X, PreviewSlot.Y, CardSize.X, CardSize.Y);
        At(pool, "Pool1", ReadySlot.X, ReadySlot.Y, CardSize.X, CardSize.Y);

        var zone = At(gaming, "DiscardZone", 612, 190, 190, 230);
        zone.Tag = GameView.DiscardZone;
        zone.AddComponent<OverlapArea>();
        var active = Child(zone, "Active", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(150, 150));
        UiBuild.SetImage(active, "UI/discardZoneActive");
        active.SetActive(false);
        return active;
    }

    // ---- fever time and the how-to-play overlay ----

    private static Node BuildFever(Node view)
    {
        var fever = view.Add("FeverEffect").Stretch();
        var frame = fever.Add("Frame").Stretch(6, 6, 6, 6);
        UiBuild.SetImage(frame, "UI/feverFrame");
        var title = At(fever, "Title", 360, 640, 480, 144);
        UiBuild.SetImage(title, "UI/feverText");
        title.AddComponent<PopAndFade>();
        var sparks = At(fever, "Sparks", 360, 40, 10, 10);
        var e = sparks.AddComponent<ParticleEmitter>();
        e.Sprite = UiBuild.Sprite(view.World, "Fx/spark");
        e.Burst = 0;
        e.Rate = 18;
        e.BirthBox = new Vector2(680, 10);
        e.Direction = 90;
        e.Spread = 30;
        e.SpeedMin = 150;
        e.SpeedMax = 320;
        e.Gravity = 0;
        e.LifeMin = 0.8f;
        e.LifeMax = 1.4f;
        e.SizeMin = 14;
        e.SizeMax = 26;
        e.StartColor = Look.Gold.WithAlpha(0.9f);
        e.EndColor = Look.Orange.WithAlpha(0);
        fever.SetActive(false);
        return fever;
    }

    private static void BuildGuide(Node guide, Action<int> click)
    {
        // The spotlight of a first game: the board dims everywhere but over the ready card and the column it goes to.
        var hole = At(guide, "Spotlight", 425, 515, 220, 930);
        UiBuild.SetImage(hole, "UI/white");
        hole.AddComponent<Mask>().ShowGraphic = false;
        var dim = hole.Add("Dim");
        dim.AnchorMin = dim.AnchorMax = new Vector2(0.5f, 0.5f);
        dim.SizeDelta = World.CanvasSize + new Vector2(16, 16);
        dim.Position = World.CanvasSize / 2;
        // Decorative: the ready card under the veil must still take the drag.
        UiBuild.AddImage<HoleImage>(dim, UiBuild.Sprite(guide.World, "UI/dim") ?? Engine.Resources.Sprite.White).Color = new Color(1, 1, 1, 0.75f);

        // Only the close button takes presses: a press on the ready card must reach the card.
        var bubble = At(guide, "Bubble", 360, 470, 480, 220);
        UiBuild.SetImage(bubble, "UI/guideBubble");
        var title = Label(bubble, "Title", "How to play", 34, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(400, 44), Look.Orange);
        title.Shadow = null;
        PopupScenes.Localize(title, "GuideTitle");
        var text = Label(bubble, "Text", "Drag the card onto a column. Equal cards merge and double!", 26,
            new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(420, 90), Look.Ink);
        text.Wrap = true;
        PopupScenes.Localize(text, "GuideText");
        var arrow = At(guide, "Arrow", 400, 300, 100, 66);
        UiBuild.SetImage(arrow, "UI/guideArrow");
        arrow.Rotation = 90;
        var hand = At(guide, "Hand", 436, 140, 80, 96);
        UiBuild.SetImage(hand, "UI/guideHand");
        Look.Tip(Button(guide, "Close", "UI/btnGuideClose", 574, 558, 64, 66, () => click(GameView.GuideCloseButton)).Node, "TipGuideClose", "Got it");
        // The hand nudges up and down so that the eye finds the ready card.
        hand.AddComponent<Bob>();
    }

    /// <summary>The drain flame flickers through its frame series for as long as it is shown.</summary>
    private static void FlameFrames(Node flame)
    {
        var frames = new Sprite?[8];
        for (int i = 0; i < frames.Length; i++) frames[i] = UiBuild.Sprite(flame.World, "Anim/Flame" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (frames.Any(f => f == null)) return;
        var anim = flame.AddComponent<UIimageAnimation>();
        anim.imageTemplete = flame.GetComponent<Image>();
        anim.imageTemplete!.Sprite = frames[0];
        anim.imageSprite = frames;
        anim.speed = 1f / 12;
    }

    // ---- small builders ----

    /// <summary>A child centred at (<paramref name="x"/>, <paramref name="y"/>) of a parent stretched over the canvas.</summary>
    private static Node At(Node parent, string name, float x, float y, float w, float h) =>
        parent.Add(name).Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    private static Node Child(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        parent.Add(name).Place(anchor, pos, size);

    private static Text Label(Node parent, string name, string content, float size, Vector2 anchor, Vector2 pos, Vector2 box, Color color) =>
        UiBuild.Text(parent, name, content, size, anchor, pos, box, color);

    private static Button Button(Node parent, string name, string sprite, float x, float y, float w, float h, Action onClick) =>
        UiBuild.Button(parent, name, sprite, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), onClick);
}
