using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>
/// The game's scenes: "first" holds the application node and the services' nodes, "Loading" the loading screen,
/// "Game" the canvas with the board behind the main menu. Also registers the effect templates.
/// </summary>
public static class GameScenes
{
    public const string First = "first";

    /// <summary>Registers every scene and template and starts the first scene.</summary>
    /// <summary>The zone named <paramref name="id"/>, or UTC (none named, or one this machine does not know).</summary>
    private static TimeZoneInfo Zone(string? id, World world)
    {
        if (id == null) return TimeZoneInfo.Utc;
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            world.Log.Warning("time zone " + id + " is not known here; dates show in UTC");
            return TimeZoneInfo.Utc;
        }
    }

    public static void Install(World world, GameOptions options)
    {
        world.Clock.Zone = Zone(options.TimeZone, world);
        Statics.ClearAll();
        EffectTemplates.Register(world.Resources);
        ViewTable.RegisterTemplates(world.Resources);
        world.Scenes.Register(First, w => BuildFirst(w, options));
        world.Scenes.Register("Loading", LoadingScene.Build);
        world.Scenes.Register("Game", BuildGame);
        world.Scenes.Start(First);
    }

    private static void BuildFirst(World world, GameOptions options)
    {
        var app = new Node(world, "Application");
        var game = app.AddComponent<GameApplication>();
        game.devKeys = options.Dev;
        game.dailyDay = options.Daily;
        game.cacheFolder = options.CacheDir;
        game.replayFolder = Path.Combine(options.DataDir, "replays");
        game.replaying = options.ReplayPath != null;
        game.replays = options.Replays
            ?? new Platform.Replays.ReplayShelf(Path.Combine(options.DataDir, Platform.Replays.ReplayShelf.FolderName));
        game.systemLanguage = options.SystemLanguage;
        app.AddComponent<LargeLabels>();
        app.AddComponent<WideLayout>();
        world.AddRoot(app);
        world.CreateRoot("AdmobManager").AddComponent<AdmobManager>().ads = options.Ads;
        world.CreateRoot("AdsManager").AddComponent<AdsManager>();
        world.CreateRoot("VideoAdsHelper").AddComponent<VideoAdsHelper>().ads = options.Ads;
        world.CreateRoot("BackKey").AddComponent<BackKey>();
        world.CreateRoot("FocusRing").AddComponent<FocusRing>();
        world.CreateRoot("Tooltip").AddComponent<TooltipLayer>();
        var games = world.CreateRoot("GooglePlayManager");
        games.AddComponent(new GooglePlayManager { signInSucceeds = options.GamesService == GamesServiceMode.Ok, dataFolder = options.DataDir, accountName = options.AccountName });
        games.AddComponent<AchievementWatch>();
        world.CreateRoot("AchievementBanner").AddComponent<AchievementBanner>();
    }

    /// <summary>The canvas with the board ("GameView", active) behind the main menu ("MainView").</summary>
    public static void BuildGame(World world)
    {
        var canvas = UiBuild.CanvasRoot(world, "Canvas");
        BoardScene.BuildGameView(world, canvas);
        MainViewScene.Build(world, canvas);
        ShopScene.Build(world, canvas);
        world.AddRoot(canvas);
    }
}
