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
        bool preloaded = false, released = false;
        StartTask(Preload(() => preloaded = true, () => released));
        // The load is held back until it has finished loading and the pictures are ready (or the loading screen
        // has been up long enough: what is left is then made ready on the idle main menu); then it is released
        // once, so that the completion (effect layer, main menu) runs exactly once.
        yield return Wait.Until(() =>
        {
            double shown = World.Clock.UnscaledTime - shownAt;
            return load.Progress >= LoadedProgress && shown >= minLoadingSeconds && (preloaded || shown >= minLoadingSeconds + maxPreloadSeconds);
        });
        released = true;
        load.AllowActivation = true;
        yield return Wait.For(load);
    }

    /// <summary>Files made ready a frame while the loading screen or the idle main menu is up.</summary>
    private const int PreloadPerFrame = 6;

    /// <summary>How much longer than its minimum the loading screen may wait for the pictures.</summary>
    public float maxPreloadSeconds = 0f;

    /// <summary>Makes every picture, font size and sound that a screen can show or play ready, a few a frame, so
    /// that no frame of play waits for a file: the interface, effects, animations, the card back, the chosen skin's
    /// cards and the wild cards, every skin's preview, every sound. It works while the loading screen is up and,
    /// if that goes first, on frames when the main menu is up with nothing over it, never during play. Without a
    /// window there is nothing to load.</summary>
    private IEnumerator<Wait> Preload(Action done, Func<bool> released)
    {
        var backend = World.Backend;
        if (backend.Draws)
        {
            var res = World.Resources;
            var pictures = PreloadedPictures(res, World.Settings.GetInt("skinidx", 100), World.Settings.GetInt("Level", 1));
            // The music is streamed as it plays, never read whole.
            var sounds = res.ClipNames("Sound").Where(n => n != "Sound/Bg").ToList();
            bool more = true;
            int picture = 0, sound = 0;
            while (picture < pictures.Count || sound < sounds.Count || more)
            {
                if (released() && !IdleOnMainMenu())
                {
                    yield return Wait.NextFrame;
                    continue;
                }
                for (int i = 0; i < PreloadPerFrame; i++)
                {
                    if (picture < pictures.Count)
                    {
                        if (res.LoadSprite(pictures[picture++]) is { } sprite) World.Preload(sprite);
                    }
                    else if (sound < sounds.Count)
                    {
                        if (res.LoadClip(sounds[sound++]) is { } clip) World.Preload(clip);
                    }
                    else break;
                }
                more = backend.PreloadStep();
                yield return Wait.NextFrame;
            }
        }
        done();
    }

    /// <summary>The pictures the preload makes ready, those the first screens show first; the cards of the other
    /// skins unlocked at <paramref name="level"/> (any of which the skins view can put on the board) last.</summary>
    internal static List<string> PreloadedPictures(ResourceStore res, int skin, int level)
    {
        string own = "Texture/GameSp/" + skin.ToString(CultureInfo.InvariantCulture) + "-";
        // The wild cards and the pop-ups' sample cards are always drawn from the first skin.
        const string wild = "Texture/GameSp/100-";
        var cards = res.SpriteNames("Texture/GameSp");
        return res.SpriteNames("Texture/UI")
            .Concat(cards.Where(n => n.StartsWith(own, StringComparison.Ordinal) || n.StartsWith(wild, StringComparison.Ordinal)
                                     || n == "Texture/GameSp/cardBack"))
            .Concat(res.SpriteNames("Texture/Fx")).Concat(res.SpriteNames("Texture/Anim"))
            .Concat(cards.Where(n => n.EndsWith("-card16", StringComparison.Ordinal)))
            .Concat(Enumerable.Range(0, Board.GameView.SkinNeeds.Length).Where(i => level >= Board.GameView.SkinNeeds[i])
                .SelectMany(i => cards.Where(n => n.StartsWith("Texture/GameSp/" + i.ToString(CultureInfo.InvariantCulture) + "-", StringComparison.Ordinal))))
            .Distinct(StringComparer.Ordinal).ToList();
    }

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
