using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Views;

namespace Tovarin.Shell;

/// <summary>The application singleton: attaches the shell's managers, runs the scene flow and offers the shared helpers.</summary>
public sealed class GameApplication : Component
{
    private static readonly InstanceSlot<GameApplication> Slot = new();

    public static GameApplication GetInstance => Slot.Live!;

    /// <summary>The live instance, or null before start-up (for callers that must not fail).</summary>
    internal static GameApplication? Current => Slot.Live;

    private ViewManager? viewManager;
    private ResManager? resManager;
    private SoundManager? soundManager;
    private EffectManager? effectManager;
    private DataManager? dataManager;
    private Player? player;
    private ShareButton? shareButton;

    private int missionIdx;
    private int levelIdx;
    // Past T the short-scale names go on, so that the largest float still shows as at most four digits, two
    // decimals and a unit: every score label fits its box at any score.
    private static readonly string[] unitCof = ["", "K", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc", "Ud"];

    /// <summary>The pending background load of <see cref="nextScenes"/>.</summary>
    public SceneLoad? operation;
    private string nextScenes = "";

    /// <summary>The shortest time the loading screen stays up, so that it is seen rather than flashed.</summary>
    public float minLoadingSeconds = 0.5f;

    /// <summary>Whether development keys (C, P) work; set from the command line before the node becomes live.</summary>
    public bool devKeys;

    /// <summary>The day the menu's daily deal plays (--daily), or null for the UTC date of the game's clock.</summary>
    public DateOnly? dailyDay;

    /// <summary>The folder of the run's recordings (a daily game's replay is kept under it); null for none.</summary>
    public string? replayFolder;

    /// <summary>The temporary cache folder (the screenshot share writes there); null for the platform's default.</summary>
    public string? cacheFolder;

    /// <summary>The desktop's language (a name of <see cref="LocalizationManager.lang"/>), shown until the player
    /// picks one; null for English.</summary>
    public string? systemLanguage;

    /// <summary>A replay: shares stay in the cache folder and open no program.</summary>
    public bool replaying;

    /// <summary>The kept recordings (the replays view, the game-over replay); set before the node becomes live.</summary>
    public Tovarin.Platform.Replays.ReplayShelf? replays;

    /// <summary>Runs when the application node becomes live: stores the instance, keeps the node and attaches the managers.</summary>
    protected override void OnCreated()
    {
        Slot.Store(this);
        Node.SurviveSceneSwitches();
        Tovarin.Platform.PlatformTexts.Provide(World, key => LocalizationManager.GetInstance.GetValue(key));
        dataManager = Node.AddComponent<DataManager>();
        resManager = Node.AddComponent<ResManager>();
        soundManager = Node.AddComponent<SoundManager>();
        viewManager = Node.AddComponent<ViewManager>();
        effectManager = Node.AddComponent<EffectManager>();
        player = Node.AddComponent<Player>();
        shareButton = Node.AddComponent<ShareButton>();
        LoadScenes("Game", OnGameLoaded);
    }

    private void OnGameLoaded(SceneLoad load)
    {
        if (!load.IsDone) return;
        EffectManager.GetInstance?.SetEffect();
        ViewManager.GetInstance?.showView(ViewTable.Main, true, true, null, 0, -1);
    }

    /// <summary>Switches to "Loading" and loads <paramref name="name"/> in the background, held back until it is ready.</summary>
    public void LoadScenes(string name, Action<SceneLoad> cb)
    {
        nextScenes = name;
        World.Scenes.Load("Loading");
        StartTask(LoadInBackground(cb));
    }

    /// <summary>A held-back load stops at 0.9 once it has loaded (give or take float rounding).</summary>
    public const float LoadedProgress = 0.899f;

    private IEnumerator<Wait> LoadInBackground(Action<SceneLoad> cb)
    {
        operation = World.Scenes.LoadInBackground(nextScenes);
        if (operation == null) yield break;
        var load = operation;
        load.AllowActivation = false;
        load.Completed += cb;
        double shownAt = World.Clock.UnscaledTime;
        bool released = false;
        StartPreload(() => released);
        // The load is held back until it has finished loading and the loading screen has been up long enough (and
        // what the main menu and the board draw is ready, if told to wait for that); what is left is made ready on
        // later frames at rest. It is released once, so that the completion (effect layer, main menu) runs once.
        yield return Wait.Until(() =>
        {
            double shown = World.Clock.UnscaledTime - shownAt;
            if (load.Progress < LoadedProgress || shown < minLoadingSeconds) return false;
            return Preloaded || (boardReady && shown >= minLoadingSeconds + maxPreloadSeconds) || shown >= minLoadingSeconds + maxPreloadSeconds + maxBoardWaitSeconds;
        });
        released = true;
        load.AllowActivation = true;
        yield return Wait.For(load);
    }

    /// <summary>Pictures handed to the backend at a time (it decodes eight at once).</summary>
    private const int PreloadBatch = 16;

    /// <summary>How much longer than its minimum the loading screen may wait for every picture and sound.</summary>
    public float maxPreloadSeconds = 0f;

    /// <summary>How much longer than that the loading screen may wait for the pictures of the main menu and the board
    /// (none by default: a Play tapped before they are ready waits for them instead, see <see cref="WhenBoardReady"/>).</summary>
    public float maxBoardWaitSeconds = 0f;

    /// <summary>The longest a Play tapped before the board's pictures are ready waits for them.</summary>
    public float maxPlayWaitSeconds = 1f;

    private bool playWaiting;

    /// <summary>Runs <paramref name="play"/> (the board coming up from the main menu) once what the board draws is
    /// ready, so that its first frames wait for no file: at once in the usual case and without a window; when Play
    /// is tapped the moment the main menu takes input, after the few frames the preload needs (at most
    /// <see cref="maxPlayWaitSeconds"/>). A second tap meanwhile adds nothing; a pop-up opened meanwhile cancels it.</summary>
    public void WhenBoardReady(Action play)
    {
        // Only the idle main menu goes on with the preload.
        if (boardReady || !World.Backend.Draws || !IdleOnMainMenu())
        {
            play();
            return;
        }
        if (playWaiting) return;
        playWaiting = true;
        StartTask(PlayWhenReady(play));
    }

    private IEnumerator<Wait> PlayWhenReady(Action play)
    {
        double from = World.Clock.UnscaledTime;
        yield return Wait.Until(() => boardReady || !IdleOnMainMenu() || World.Clock.UnscaledTime - from >= maxPlayWaitSeconds);
        playWaiting = false;
        if (IdleOnMainMenu()) play();
    }

    /// <summary>Every picture, font size and sound the preload makes ready is ready (at once without a window).</summary>
    public bool Preloaded { get; private set; }

    private bool boardReady;

    // Files still to hand to the backend, the first first; a skin unlocked during play goes to the front.
    private readonly LinkedList<string> pendingPictures = new();
    private readonly Queue<string> pendingSounds = new();
    private bool preloading;
    private Func<bool> loadingReleased = () => true;

    /// <summary>Makes every picture, font size and sound that a screen can show or play ready, a few a frame, so
    /// that no frame of play waits for a file: first what the main menu, the board and its effects draw (a Play
    /// tapped before those are ready waits for them), then the sounds beside the pop-ups' pictures, every skin's
    /// preview and the cards of the other unlocked skins. It works on the loading screen, on the main menu with
    /// nothing over it, and on the board when nothing moves on it (a step costs a few milliseconds, which a still
    /// frame has to spare), never while a card is in hand or a drop plays out. Without a window there is nothing
    /// to load.</summary>
    private void StartPreload(Func<bool> released)
    {
        if (!World.Backend.Draws)
        {
            // Nothing to load.
            boardReady = Preloaded = true;
            return;
        }
        loadingReleased = released;
        var res = World.Resources;
        var (pictures, first) = PreloadedPictures(res, World.Settings.GetInt("skinidx", 100), World.Settings.GetInt("Level", 1));
        foreach (var name in pictures) pendingPictures.AddLast(name);
        firstPending.UnionWith(pictures.Take(first));
        // The music is streamed as it plays, never read whole.
        foreach (var name in res.ClipNames("Sound").Where(n => n != "Sound/Bg")) pendingSounds.Enqueue(name);
        RunPreload();
    }

    // Pictures of the main menu and the board not yet handed to the backend.
    private readonly HashSet<string> firstPending = new(StringComparer.Ordinal);

    /// <summary>Makes the cards of <paramref name="skin"/> ready ahead of the rest (a skin just unlocked, which the
    /// skins view can put on the board next): behind the level-up pop-up, before its Okay opens the skins view.</summary>
    public void PreloadSkin(int skin)
    {
        if (!World.Backend.Draws) return;
        var prefix = "Texture/GameSp/" + skin.ToString(CultureInfo.InvariantCulture) + "-";
        var cards = World.Resources.SpriteNames("Texture/GameSp").Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        for (int i = cards.Count - 1; i >= 0; i--)
        {
            pendingPictures.Remove(cards[i]);
            pendingPictures.AddFirst(cards[i]);
        }
        Preloaded = false;
        RunPreload();
    }

    private void RunPreload()
    {
        if (preloading) return;
        preloading = true;
        StartTask(Preload());
    }

    private IEnumerator<Wait> Preload()
    {
        var backend = World.Backend;
        var res = World.Resources;
        bool more = false;
        // Every step inside a frame, where a recording keeps the backend's answer with the frame a replay gives it to.
        yield return Wait.NextFrame;
        while (pendingPictures.Count > 0 || pendingSounds.Count > 0 || more)
        {
            bool loading = !loadingReleased();
            if (!loading && !MayPreloadNow())
            {
                yield return Wait.NextFrame;
                continue;
            }
            if (!more) more = HandOver();
            // Sounds are read on this thread: one a frame in play.
            for (int i = loading || !InPlay() ? 2 : 1; boardReady && pendingSounds.Count > 0 && i > 0; i--)
                if (res.LoadClip(pendingSounds.Dequeue()) is { } clip) World.Preload(clip);
            // The loading screen has frames to spare: two steps a frame there.
            more = backend.PreloadStep();
            if (loading && more) more = backend.PreloadStep();
            // The next batch waits for the next frame's step.
            if (!more) more = HandOver();
            yield return Wait.NextFrame;
        }
        boardReady = true;
        Preloaded = true;
        preloading = false;
    }

    /// <summary>Hands the backend, which has made the last ones ready, the next pictures: what the main menu and the
    /// board draw all at once, then the rest in batches, so that few wait there and a skin just unlocked, put first
    /// here, is not queued behind the rest. True when it handed any.</summary>
    private bool HandOver()
    {
        if (firstPending.Count == 0) boardReady = true;
        int handed = 0;
        for (; pendingPictures.Count > 0 && (firstPending.Count > 0 || handed < PreloadBatch); handed++)
        {
            var name = pendingPictures.First!.Value;
            pendingPictures.RemoveFirst();
            firstPending.Remove(name);
            if (World.Resources.LoadSprite(name) is { } sprite) World.Preload(sprite);
        }
        return handed > 0;
    }

    /// <summary>The pictures the preload makes ready, in order, and how many of the first are those the main menu,
    /// the board and its effects draw: the interface of those screens, the chosen skin's cards, the wild cards, the
    /// card back, the effects and the animations. Then the rest of the interface (the pop-ups), every skin's preview
    /// and the cards of the other skins unlocked at <paramref name="level"/> (any of which the skins view can put on
    /// the board).</summary>
    internal static (List<string> Pictures, int First) PreloadedPictures(ResourceStore res, int skin, int level)
    {
        string own = "Texture/GameSp/" + skin.ToString(CultureInfo.InvariantCulture) + "-";
        // The wild cards and the pop-ups' sample cards are always drawn from the first skin.
        const string wild = "Texture/GameSp/100-";
        var cards = res.SpriteNames("Texture/GameSp");
        var ui = res.SpriteNames("Texture/UI");
        var first = ui.Where(n => BoardInterface.Contains(n["Texture/UI/".Length..]))
            .Concat(cards.Where(n => n.StartsWith(own, StringComparison.Ordinal) || n.StartsWith(wild, StringComparison.Ordinal)
                                     || n == "Texture/GameSp/cardBack"))
            .Concat(res.SpriteNames("Texture/Fx")).Concat(res.SpriteNames("Texture/Anim"))
            .Distinct(StringComparer.Ordinal).ToList();
        var all = first.Concat(ui)
            .Concat(cards.Where(n => n.EndsWith("-card16", StringComparison.Ordinal)))
            .Concat(Enumerable.Range(0, Board.GameView.SkinNeeds.Length).Where(i => level >= Board.GameView.SkinNeeds[i])
                .SelectMany(i => cards.Where(n => n.StartsWith("Texture/GameSp/" + i.ToString(CultureInfo.InvariantCulture) + "-", StringComparison.Ordinal))))
            .Distinct(StringComparer.Ordinal).ToList();
        return (all, first.Count);
    }

    /// <summary>The interface pictures the main menu, the board (its guide and fever frame included) and the level-up
    /// pop-up draw (a test holds this to the scenes).</summary>
    internal static readonly HashSet<string> BoardInterface = new(StringComparer.Ordinal)
    {
        "bgMain", "logo", "levelBarBg", "levelBarFill", "btnCircleGold", "btnHome", "btnLeaderboard", "btnOptions",
        "btnPillBlue", "btnPillGold", "btnPillRed", "btnPlay", "btnQuit", "btnShare", "btnStats", "coin", "icGift",
        "scoreBox", "trophy",
        "bgGame", "adBadge", "btnGuideClose", "btnHint", "btnPause", "btnSkins", "btnToolChange", "btnToolCut",
        "countBadge", "cutTip", "cutLine", "dim", "discardZone", "discardZoneActive", "dropTarget", "feverFrame", "feverText",
        "guideArrow", "guideBubble", "guideHand", "light", "newDot", "poolSlot", "slot", "tensionBarBg",
        "tensionBarFill", "tensionFlame", "white", "panelDark",
        "btnPillGreen", "levelStar", "panel", "panelInset", "skinLocked",
    };

    /// <summary>A preload step may run now: the main menu is idle, or the board is up and nothing moves on it (or the
    /// level-up pop-up stands in front of it).</summary>
    private static bool MayPreloadNow() =>
        IdleOnMainMenu() || InPlay() && Board.GameView.Current is { } board && (board.AtRest || board.levelUpUI is { ActiveInHierarchy: true });

    private static bool InPlay() => ViewManager.Current is { } views && views.IsShown("GameView");

    /// <summary>The main menu faces the player with no pop-up over it and no game on screen.</summary>
    private static bool IdleOnMainMenu() =>
        ViewManager.Current is { } views && views.IsShown("MainView") && !views.IsShown("GameView") && views.PopupNames.Count == 0;

    /// <summary>A task that waits <paramref name="time"/> game seconds and then calls <paramref name="cb"/>; the caller
    /// starts it on one of its own components.</summary>
    public IEnumerator<Wait> DelayedAction(Action? cb, float time)
    {
        yield return Wait.Seconds(time);
        cb?.Invoke();
    }

    /// <summary>A task that moves a position towards <paramref name="tarPos"/> once per frame at the speed
    /// tarPos.x / time, reporting every step.</summary>
    public IEnumerator<Wait> Vec3TweenTo(Vector3 first, Vector3 tarPos, float time, Action<Vector3> cb)
    {
        var cur = first;
        float speed = tarPos.X / time;
        if (cur != tarPos && !(speed > 0 && float.IsFinite(speed)))
        {
            // A zero or negative speed would never arrive.
            World.Log.Warning($"Vec3TweenTo: target x {tarPos.X.ToString(CultureInfo.InvariantCulture)} and time {time.ToString(CultureInfo.InvariantCulture)} give no forward speed");
            yield break;
        }
        while (cur != tarPos)
        {
            float step = speed * World.Clock.DeltaTime;
            var delta = tarPos - cur;
            float dist = delta.Length();
            cur = dist <= step ? tarPos : cur + delta / dist * step;
            cb(cur);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Number text with a unit letter: [value, unit index, "$" value unit, value unit].</summary>
    public string[] CountUnit(float num)
    {
        if (float.IsNaN(num)) return ["NaN", "0", "$NaN", "NaN"];
        if (float.IsInfinity(num))
        {
            var inf = num > 0 ? InfinityText : "-" + InfinityText;
            return [inf, "0", "$" + inf, inf];
        }
        int i = 0;
        // Divided once, in double, by the exact power of a thousand: a thousand-fold step after step in float
        // drifts in the last digit (2,660,502 T showed as 2660503T).
        double reduced = num;
        while (reduced >= 10000 && i < unitCof.Length - 1)
        {
            i++;
            reduced = num / Math.Pow(1000, i);
        }
        float a = i == 0 ? Cut2(num) : (float)(Math.Truncate(reduced * 100) / 100);
        var text = FloatText(a);
        return [text, i.ToString(CultureInfo.InvariantCulture), "$" + text + unitCof[i], text + unitCof[i]];
    }

    /// <summary>"∞" when the game's fonts have the glyph; they do (see the font check in the tests).</summary>
    internal static string InfinityText { get; set; } = "∞";

    private static float Cut2(float num)
    {
        float scaled = num * 100f;
        // Beyond the int range the cut is done in floating point; such numbers have no decimals left anyway.
        if (scaled >= int.MinValue && scaled < 2147483648f) return (int)scaled / 100f;
        return MathF.Truncate(scaled) / 100f;
    }

    /// <summary>The general text of a 32-bit float: up to seven significant digits, no separators, no exponent.</summary>
    internal static string FloatText(float v)
    {
        if (v == 0) return "0";
        var s = v.ToString("G7", CultureInfo.InvariantCulture);
        int e = s.IndexOf('E');
        if (e < 0) return s;
        // Spell out the exponent form: "1.5E+09" is "1500000000".
        bool negative = s[0] == '-';
        var mantissa = s[(negative ? 1 : 0)..e];
        int exponent = int.Parse(s[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int point = mantissa.IndexOf('.');
        var digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        int intDigits = (point < 0 ? mantissa.Length : point) + exponent;
        string text;
        if (intDigits >= digits.Length) text = digits + new string('0', intDigits - digits.Length);
        else if (intDigits > 0) text = digits[..intDigits] + "." + digits[intDigits..];
        else text = "0." + new string('0', -intDigits) + digits;
        return negative ? "-" + text : text;
    }

    public int[] GetGameInfo() => [missionIdx, levelIdx];

    /// <summary>Records a mission result: the best level per mission is stored, and the mission moves on at its end.</summary>
    public void SetGameInfo(int[] info)
    {
        if (info == null || info.Length < 2) return;
        missionIdx = info[0];
        levelIdx = info[1];
        var key = "MissionPros-" + missionIdx.ToString(CultureInfo.InvariantCulture);
        if (levelIdx > World.Settings.GetInt(key, 0)) World.Settings.SetInt(key, levelIdx);
        if (missionIdx == 2 && levelIdx == 45)
        {
            missionIdx = 3;
            levelIdx = 0;
        }
        else if (levelIdx == 100)
        {
            missionIdx = missionIdx == 5 ? 0 : missionIdx + 1;
            levelIdx = 0;
        }
    }

    public void InsertAd()
    {
        int n = World.Settings.GetInt("InsertAd", 0) + 1;
        World.Settings.SetInt("InsertAd", n == 3 ? 0 : n);
    }

    public void MusicClick(bool isSet, Image musicBtn)
    {
        var sound = SoundManager.GetInstance;
        if (isSet) sound.setIsOpen(!sound.isOpen);
        ResManager.GetInstance.loadSprite(sound.isOpen ? "UI/musicOn" : "UI/musicOff", o => musicBtn.Sprite = o as Sprite);
    }

    public void StartPlay() => ViewManager.GetInstance.showView(ViewTable.Game, true, true, null, 0, -1);

    /// <summary>Starts a screenshot share. <paramref name="cb"/> is never called: nobody is told the outcome.</summary>
    public void onShareBtnClick(Action<bool>? cb) => shareButton?.ShareScreen();

    public void onVideoBtnClick(Action<int>? cb, int idType) { }

    public void onGiftBtnClick(Action<int>? cb) { }

    private void fbFail(int type)
    {
        ViewManager.GetInstance.popView("FbFail", true, pop =>
        {
            var video = pop.Find("Bg/VideoText");
            var share = pop.Find("Bg/ShareText");
            video?.SetActive(type == 1);
            share?.SetActive(type != 1);
            pop.SetActive(true);
        });
    }
}

/// <summary>An empty component attached with the managers.</summary>
public sealed class Player : Component
{
    private static readonly InstanceSlot<Player> Slot = new();

    public static Player GetInstance => Slot.OrBare(() => new Player());
}
