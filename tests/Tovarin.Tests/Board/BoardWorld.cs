using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Storage;
using Tovarin.Scenes;
using Tovarin.Views;

namespace Tovarin.Tests.Board;

/// <summary>
/// The real game started headless through <see cref="Startup"/>, stepped to the moment the board is on screen and its
/// pool has been dealt. Settings given beforehand stand for what an earlier run left on the device. Every exception a
/// hook, task or tween threw fails the test at Dispose.
/// </summary>
internal sealed class BoardWorld : HeadlessWorld
{
    private readonly string _dataDir;
    private readonly bool _ownsDataDir;

    public BoardWorld(IEnumerable<KeyValuePair<string, SettingValue>>? stored = null, Action<SettingsStore>? preset = null,
        bool dev = false, long seed = 7, bool showBoard = true, AdsMode ads = AdsMode.Fill, GamesServiceMode games = GamesServiceMode.Ok,
        string? systemLanguage = null, string? dataFolder = null, DateOnly? daily = null, Engine.Backend.IBackend? backend = null)
        : base(settings: Earlier(stored, preset), seed: seed, backend: backend)
    {
        // As in a scripted run: the last injected pointer state lasts until the next injection.
        World.Input.ScriptOwnsPointer = true;
        // A folder of the caller's outlives the world (a restart reads it); one of our own goes with it.
        _ownsDataDir = dataFolder == null;
        _dataDir = dataFolder ?? Path.Combine(Path.GetTempPath(), "tovarin-board-" + Guid.NewGuid().ToString("N"));
        Startup.Install(World, new GameOptions
        {
            DataDir = _dataDir, CacheDir = Path.Combine(_dataDir, "cache"), Headless = true, Dev = dev, Seed = seed,
            Ads = ads, GamesService = games, SystemLanguage = systemLanguage, Daily = daily,
        });
        for (int i = 0; i < 600 && (GameView.Current == null || World.Find("Canvas/EffectView") == null); i++) Frame();
        if (GameView.Current == null) throw new InvalidOperationException("the board never came up");
        Frame();
        if (showBoard) ViewManager.GetInstance.showView("GameView", true, true, null, 0, -1);
        WaitForReadyCard();
    }

    /// <summary>A board restored from a saved game: <paramref name="cardData"/> is the JSON of the four columns.</summary>
    public static BoardWorld Game(string cardData, int preview = 2, int ready = 2, int discard = 1, float score = 0,
        Action<SettingsStore>? more = null, bool dev = false, bool showBoard = true, string? dataFolder = null,
        GamesServiceMode games = GamesServiceMode.Ok) =>
        new(preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetInt("discard", discard);
            s.SetString("gameData", SavedText(cardData, preview, ready, discard, score));
            more?.Invoke(s);
        }, dev: dev, showBoard: showBoard, games: games, dataFolder: dataFolder);

    public static string SavedText(string cardData, int preview, int ready, int discard = 1, float score = 0) =>
        "{\"cardData\":" + cardData + ",\"pool\":[" + preview + "," + ready + "],\"discard\":" + discard +
        ",\"curScore\":" + score.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    public GameView Board => GameView.Current ?? throw new InvalidOperationException("no board");

    /// <summary>What an earlier run left on the device: <paramref name="stored"/>, then <paramref name="preset"/>.</summary>
    private static SettingsStore Earlier(IEnumerable<KeyValuePair<string, SettingValue>>? stored, Action<SettingsStore>? preset)
    {
        var settings = new SettingsStore();
        if (stored != null)
            foreach (var (key, value) in stored) Put(settings, key, value);
        preset?.Invoke(settings);
        return settings;
    }

    public static void Put(SettingsStore store, string key, SettingValue value)
    {
        switch (value.Type)
        {
            case SettingType.Int: store.SetInt(key, value.Int); break;
            case SettingType.Float: store.SetFloat(key, value.Float); break;
            default: store.SetString(key, value.String); break;
        }
    }

    /// <summary>Steps until the ready card can be dragged (at most 2 s).</summary>
    public void WaitForReadyCard()
    {
        for (int i = 0; i < 120 && !ReadyCard; i++) Frame();
    }

    public bool ReadyCard => Board.cardPoolCards.Count > 1 && Board.cardPoolCards[1]?.GetComponent<Card>() is { isReady: true, isSeted: false };

    public int[][] Columns => Board.cardDataList.Select(c => c.ToArray()).ToArray();

    public int?[] Pool => Board.cardPoolCards.Select(n => n is { IsDestroyed: false } ? n.GetComponent<Card>()?.myNum : null).ToArray();

    public Card Ready => Board.cardPoolCards[1]!.GetComponent<Card>()!;

    /// <summary>Makes the ready card (and the preview card) the given values, faces and all.</summary>
    public void SetPool(int ready, int? preview = null)
    {
        Ready.myNum = ready;
        Board.LoadCardSprite(ready, Ready.mySprite!);
        if (preview is { } p && Board.cardPoolCards[0]?.GetComponent<Card>() is { } c)
        {
            c.myNum = p;
            Board.LoadCardSprite(p, c.mySprite!);
        }
    }

    public void Inject(bool held, Vector2 at, params Key[] keys) => World.Input.Inject(new RawInput(held, at, keys));

    /// <summary>The gesture a script's drop makes: press on the ready card, ten frames of movement, release.</summary>
    public void Drop(int column)
    {
        if (!Board.TryPlanDrop(column, out var press, out var release, out var error))
            throw new InvalidOperationException(error);
        Gesture(press, release);
    }

    public void Gesture(Vector2 from, Vector2 to, int moves = 10)
    {
        Inject(true, from);
        Frame();
        for (int i = 1; i <= moves; i++)
        {
            Inject(true, Vector2.Lerp(from, to, i / (float)moves));
            Frame();
        }
        Inject(false, to);
        Frame();
    }

    public void Key(Key key)
    {
        World.Input.Inject(new RawInput(false, null, [key]));
        Frame();
    }

    public List<string> SoundsSince(int index) => World.Audio.Played.Skip(index).Select(p => p.Name).ToList();

    /// <summary>What a kill at this moment would leave on the device: what the store was handed.</summary>
    public KeyValuePair<string, SettingValue>[] Stored => Settings.Entries.ToArray();

    protected override void CleanUp()
    {
        try
        {
            if (_ownsDataDir && Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
