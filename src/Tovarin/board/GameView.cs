using System.Globalization;
using Tovarin.Engine.Input;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Board;

/// <summary>
/// The board: four columns of cards, the two-card pool, tools, score, levels and fever time, and the saved game.
/// Split by concern over the GameView.*.cs files; this one holds the fields, the lifecycle and the node look-ups.
/// </summary>
public sealed partial class GameView : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<GameView> Slot = new();

    /// <summary>The live board.</summary>
    public static GameView GetInstance => Slot.Live!;

    /// <summary>The live board, or null when there is none (for callers that must not fail).</summary>
    internal static GameView? Current => Slot.Live;

    // ---- layout, colours and levels ----
    public float cardYSpace = 50;
    public int[] levelNeed = { 3000, 4000, 50, 6000, 7000 };
    public Color[] colors =
    {
        Color.Hex("#00A0E9"), Color.Hex("#EA68A2"), Color.Hex("#FF6333"), Color.Hex("#FF4747"),
        Color.Hex("#7E6B5A"), Color.Hex("#F6B37F"), Color.Hex("#009944"),
    };
    public int curColor;
    public Slider? levelPro;
    public Text?[] levelTextList = new Text?[2];
    public int[] levelNum = new int[2];
    public Image?[] levelColorNode = new Image?[3];
    public Node? levelUpUI;
    public Text? needToLevelUpText;

    // ---- board lists ----
    public List<Node> cardSlotList = new();
    public List<List<Node>> cardUIList = new();
    public List<Node> cardPoolList = new();
    public List<Node?> cardPoolCards = new();

    // ---- score, counts and labels ----
    public float curScore;
    public Text? curScoreText;
    public float bestScore;
    public Text? bestScoreText;
    public Text? pointText;
    /// <summary>The tools' counts, by tool type (<see cref="ChangeTool"/>, <see cref="CutTool"/>, <see cref="DiscardTool"/>).</summary>
    private readonly ToolCount[] tools;
    public int changeCount { get => tools[ChangeTool].Value; set => tools[ChangeTool].Set(value, World.Settings); }
    public int cutCount { get => tools[CutTool].Value; set => tools[CutTool].Set(value, World.Settings); }
    public int discardCount { get => tools[DiscardTool].Value; set => tools[DiscardTool].Set(value, World.Settings); }
    public Node?[] adSpriteList = new Node?[3];

    // ---- interaction ----
    public Node? collisioning;
    public Node? proline;
    public bool onDisCard;
    public Node? discardBtn;
    public bool onCuting;
    public Node? cutTip;
    public Node?[] lightList = new Node?[3];
    public Node? shopUI;
    public bool isOver;

    // ---- tension and fever time ----
    public Slider? tenstionSlider;
    public Node? tensionFlame;
    public float tensionCheckTime;
    public float tensionCheckTimeOriginal = 10;
    public float bonusScore = 1;
    public float bonusScoreOriginal = 1;
    public float bonusScoreFeverTime = 1.5f;
    public float feverTimeLength;
    public float feverTimeLengthOriginal = 10;
    public Node? feverTimeEffect;
    public bool feverTime;

    // ---- effects, template and skins ----
    public Template? mergeEffect;
    public Template? merge2048Effect;
    public Template? merge2048Effect2;
    public Template? cardDustEffect;
    public Template? cardPrefab;
    public int curSkinIdx = 100;
    public int[] skinsNeed = (int[])SkinNeeds.Clone();
    public int[] skinsNew = new int[13];
    public Node? skinsSprite;

    /// <summary>Where a discard-zone highlight lives (scene); shown while the dragged card is over the zone.</summary>
    public Node? discardZoneLight;

    private Node? guide;

    /// <summary>The levels that unlock the skins, in skin order.</summary>
    public static readonly int[] SkinNeeds = { 5, 10, 15, 20, 25, 30, 35, 40, 45, 50, 55, 60, 65 };

    public GameView() => tools = [new("change", model.Tools, ChangeTool), new("cut", model.Tools, CutTool), new("discard", model.Tools, DiscardTool)];

    /// <summary>Runs once when the board's node first becomes live: the scene's nodes and templates exist.</summary>
    protected override void OnCreated()
    {
        Slot.Store(this);
        if (Views.ViewManager.Current is { } views) views.ViewsChanged += CoverGuide;
        initUI();
        initSkins();
        var settings = World.Settings;
        if (settings.GetInt("isFirst", 0) == 1)
        {
            setProp(settings.GetInt("cut", 0), CutTool);
            setProp(settings.GetInt("change", 0), ChangeTool);
            bestScore = Finite(settings.GetFloat("bestScore", 0));
            SetText(bestScoreText, ScoreText(bestScore));
        }
        else
        {
            settings.SetInt("isFirst", 1);
            DataManager.GetInstance.InitializePoint();
            setProp(1, CutTool);
            settings.SetString("gameData", FirstRunGame);
        }
        SoundManager.GetInstance.LoadBg();
        WarmUp();
        gameStart();
    }

    /// <summary>Runs before the board's first every-frame step.</summary>
    protected override void OnFirstFrame()
    {
        PointUpdate();
        setScore(0);
        bonusScore = bonusScoreOriginal;
        levelUpUI?.SetActive(false);
        feverTime = false;
    }

    /// <summary>Runs each time the board's node becomes active (and right after creation).</summary>
    protected override void OnEnabled()
    {
        updataVal();
        badgeTimer?.Stop();
        badgeTimer = Repeat(updataVal, 1, 1);
        ResumeStalledMerges();
        // A check that was waiting, or was stopped with the board's tasks when it was hidden, comes once it is shown.
        overCheckDue = true;
    }

    /// <summary>Runs when the board's node becomes inactive; its timed tasks have already stopped.</summary>
    protected override void OnDisabled()
    {
        badgeTimer?.Stop();
        FinishPendingRemovals();
        FinishPendingCuts();
    }

    /// <summary>Runs when the board's node is destroyed (its scene unloaded).</summary>
    protected override void OnDestroyed()
    {
        if (Views.ViewManager.Current is { } views) views.ViewsChanged -= CoverGuide;
    }

    private TaskHandle? badgeTimer;

    protected override void OnUpdate()
    {
        RunClocks();
        CountGameTime();
        RunDueOverCheck();
        // A chain's combo texts would stay in front of a view that came over the board (pause, level-up, shop).
        if (!BoardInFront()) EffectManager.Current?.EndFlyTexts();
        CoverGuide();
        if (DevKeys && World.Input.KeyDown(Key.P)) Burst2048(null);
        CheckUndoKey();
        RunHint();
        CheckColumnKeys();
    }

    /// <summary>Whether the development keys work (the game was started with --dev).</summary>
    public bool DevKeys => GameApplication.Current is { devKeys: true };

    /// <summary>The back key with nothing closable in front: the pause opens, but only over the bare board.</summary>
    public void BackKeyOverBoard()
    {
        if (!Node.ActiveInHierarchy || !BoardInFront()) return;
        Views.ViewManager.Current?.popView(Views.ViewTable.Pause, true, null);
    }

    /// <summary>The guide draws in front of the board's effects, so a view that comes over the board (pause, revive,
    /// shop, level-up) must hide it, spotlight and hand included; it shows again once the board is in front.</summary>
    internal void CoverGuide()
    {
        if (Guide is not { ActiveSelf: true } guide || guide.GetComponent<Group>() is not { } group) return;
        bool shown = BoardInFront();
        group.Alpha = shown ? 1 : 0;
        group.Interactable = group.BlocksPresses = shown;
    }

    /// <summary>Whether the player faces the bare board: the keys that act on it (pause, column keys) do nothing
    /// otherwise.</summary>
    private bool BoardInFront()
    {
        var views = Views.ViewManager.Current;
        if (views == null) return false;
        // The board runs behind the main menu until Play; there the keys are the menu's, and pausing a hidden game
        // would put the pause pop-up over the menu.
        if (Views.MainView.Current is { } menu && menu.Node.ActiveInHierarchy) return false;
        // The shop and the level-up view are drawn in front of every pop-up: a pause opened now would wait unseen
        // behind them and catch the player out when they close.
        if ((shopUI ?? World.Find("Canvas/ShopView")) is { ActiveInHierarchy: true } || levelUpUI is { ActiveInHierarchy: true }) return false;
        // Only over the bare board. Once open, another press opens nothing more; and a pop-up left under the pause
        // (the revive or skins view) would come back over the new game or the main menu after its Restart or Home.
        return views.PopupNames.Count == 0;
    }

    private void initUI()
    {
        for (int i = 0; i < BoardModel.ColumnCount; i++) cardSlotList.Add(Require("Gaming/CardSlot/Slot" + i.ToString(CultureInfo.InvariantCulture)));
        for (int i = 0; i < BoardModel.PoolSize; i++) cardPoolList.Add(Require("Gaming/CardPool/Pool" + i.ToString(CultureInfo.InvariantCulture)));

        var canvas = World.Find("Canvas");
        var area = cardSlotList[0].Parent;
        float canvasHeight = canvas?.Size.Y ?? World.CanvasSize.Y;
        float height = canvasHeight + (area?.SizeDelta.Y ?? 0);
        cardYSpace = (height - 262) / 7;

        discardBtn = Node.Find("UIView/Bottom/DiscardBtn");
        tools[DiscardTool].Label = FindText("UIView/Bottom/DiscardBtn/Num");
        tools[CutTool].Label = FindText("UIView/Bottom/CutBtn/Num");
        tools[ChangeTool].Label = FindText("UIView/Bottom/ChangeBtn/Num");
        cutTip = Node.Find("Gaming/Middle/CutTip");
        bestScoreText = FindText("UIView/Top/BestScore/Num");
        curScoreText = FindText("UIView/Top/CurScore");
        proline = Node.Find("Gaming/CardPool/Proline");
        levelPro = Node.Find("UIView/Top/Level/LevelPro")?.GetComponent<Slider>();
        if (levelPro != null) levelPro.Value = 0;
        levelTextList[0] = FindText("UIView/Top/Level/CurLevel/Num");
        levelTextList[1] = FindText("UIView/Top/Level/NextLevel/Num");
        levelColorNode[0] = Node.Find("UIView/Top/Level/CurLevel")?.GetComponent<Image>();
        levelColorNode[1] = Node.Find("UIView/Top/Level/NextLevel")?.GetComponent<Image>();
        levelColorNode[2] = Node.Find("UIView/Top/Level/LevelPro/Fill Area/Fill")?.GetComponent<Image>();
        adSpriteList[0] = Node.Find("UIView/Bottom/ChangeBtn/AdSprite");
        adSpriteList[1] = Node.Find("UIView/Bottom/CutBtn/AdSprite");
        adSpriteList[2] = Node.Find("UIView/Bottom/DiscardBtn/AdSprite");
        skinsSprite = Node.Find("UIView/Top/Skins/NewSprite");

        curSkinIdx = World.Settings.GetInt("skinidx", 100);

        int have = World.Random.Range(0, colors.Length - 1);
        curColor = getRandom(have, 1, colors.Length)[0];
        SetColor(levelColorNode[0], colors[have]);
        SetColor(levelColorNode[2], colors[have]);
        SetColor(levelColorNode[1], colors[curColor]);
    }

    private Node Require(string path)
    {
        var node = Node.Find(path);
        if (node != null) return node;
        World.Log.Error("GameView: missing node " + path);
        return Node.Add(path.Replace('/', '_'));
    }

    private Text? FindText(string path) => Node.Find(path)?.GetComponent<Text>();

    private Node? Guide => guide is { IsDestroyed: false } ? guide : guide = Node.Child("Guide");

    /// <summary>Set once the player has made a first drop (or closed the guide): the how-to-play guide is not shown again.</summary>
    public const string GuideDoneKey = "guideDone";

    /// <summary>The player has dropped a card before: a player with games in the statistics has too.</summary>
    private bool GuideDone => World.Settings.GetInt(GuideDoneKey, 0) == 1 || World.Settings.GetInt(PlayerStatistics.GamesKey, 0) > 0;

    private void EndGuide()
    {
        Guide?.SetActive(false);
        if (World.Settings.GetInt(GuideDoneKey, 0) != 1) World.Settings.SetInt(GuideDoneKey, 1);
    }

    private static void SetColor(Image? image, Color color)
    {
        if (image != null) image.Color = color;
    }

    private static void SetText(Text? text, string content)
    {
        if (text != null) text.Content = content;
    }

    private static string ScoreText(float value) =>
        GameApplication.Current?.CountUnit(value)[3] ?? value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The largest finite float stands in for anything beyond it.</summary>
    private static float Finite(float value) =>
        float.IsNaN(value) ? 0 : float.IsPositiveInfinity(value) ? float.MaxValue : float.IsNegativeInfinity(value) ? -float.MaxValue : value;

    /// <summary>A timed task on the board's node: <paramref name="action"/> after <paramref name="seconds"/> of game
    /// time; null while the board is hidden, where its tasks would stop at once.</summary>
    private TaskHandle? Delayed(Action action, float seconds) =>
        Node.ActiveInHierarchy ? StartTask(GameApplication.GetInstance.DelayedAction(action, seconds)) : null;

    private void PlaySound(string name) => SoundManager.GetInstance.PlaySound(name);

    /// <summary>The points label shows the wallet.</summary>
    public void PointUpdate() => SetText(pointText, DataManager.GetInstance.GetPoint().ToString(CultureInfo.InvariantCulture));
}
