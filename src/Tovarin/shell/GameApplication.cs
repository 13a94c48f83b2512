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
        // has been up long enough: what is left then loads when first drawn); then it is released once, so that
        // the completion (effect layer, main menu) runs exactly once.
        yield return Wait.Until(() =>
        {
            double shown = World.Clock.UnscaledTime - shownAt;
            return load.Progress >= LoadedProgress && shown >= minLoadingSeconds && (preloaded || shown >= minLoadingSeconds + MaxPreloadSeconds);
        });
        released = true;
        load.AllowActivation = true;
        yield return Wait.For(load);
    }

    /// <summary>Pictures made ready a frame while the loading screen is up.</summary>
    private const int PreloadPerFrame = 6;

    /// <summary>How much longer than its minimum the loading screen may wait for the pictures.</summary>
    private const double MaxPreloadSeconds = 0.5;

    /// <summary>Makes the game scene's pictures (the interface, effects, animations, the chosen skin's cards and the
    /// skins view's previews) and
    /// the font sizes ready to draw, a few a frame, so that the first frames after the loading screen, the first
    /// shop and the first effects do not wait for them; it stops when the loading screen goes. Without a window there
    /// is nothing to load.</summary>
    private IEnumerator<Wait> Preload(Action done, Func<bool> stop)
    {
        var backend = World.Backend;
        if (backend.Draws)
        {
            var res = World.Resources;
            string skin = World.Settings.GetInt("skinidx", 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + "-";
            var names = res.SpriteNames("Texture/UI").Concat(res.SpriteNames("Texture/Fx")).Concat(res.SpriteNames("Texture/Anim"))
                .Concat(res.SpriteNames("Texture/GameSp").Where(n => n.StartsWith("Texture/GameSp/" + skin, StringComparison.Ordinal)
                                                                    || n.EndsWith("-card16", StringComparison.Ordinal)))
                .ToList();
            bool fonts = true;
            for (int next = 0; (next < names.Count || fonts) && !stop();)
            {
                for (int i = 0; i < PreloadPerFrame && next < names.Count; i++)
                    if (res.LoadSprite(names[next++]) is { } sprite) World.Preload(sprite);
                fonts = fonts && backend.PreloadStep();
                yield return Wait.NextFrame;
            }
        }
        done();
    }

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
