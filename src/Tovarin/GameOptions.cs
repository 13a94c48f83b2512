namespace Tovarin;

/// <summary>How the advert stand-ins answer loads.</summary>
public enum AdsMode { Fill, NoFill, Fail }

/// <summary>How the games-service stand-in answers sign-in.</summary>
public enum GamesServiceMode { Ok, Fail }

/// <summary>Everything the command line decides, handed to the host and to start-up.</summary>
public sealed record GameOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>Holds settings.json, its backup, tovarin.log and games-service.json.</summary>
    public required string DataDir { get; init; }
    /// <summary>Temporary files (the screenshot share).</summary>
    public required string CacheDir { get; init; }
    public long Seed { get; init; }
    /// <summary>Where the world's wall clock starts (--clock, else the system's time at launch); it then advances
    /// with the frames' time.</summary>
    public DateTimeOffset ClockStart { get; init; } = DateTimeOffset.UtcNow;
    /// <summary>The start came from --clock.</summary>
    public bool ClockGiven { get; init; }
    public bool Headless { get; init; }
    /// <summary>The games-service account to sign in as, or null for <see cref="AccountName"/>'s default.</summary>
    public string? Account { get; init; }
    /// <summary>The account a headless run signs in as: the same on every machine, so that its dumps and files are.</summary>
    public const string HeadlessAccount = "Player";
    /// <summary>The account signed in: <see cref="Account"/>, else the fixed one headless and the system's user in a window.</summary>
    public string AccountName => Account ?? (Headless ? HeadlessAccount : Environment.UserName);
    /// <summary>A script file, "-" for standard input, or null.</summary>
    public string? ScriptPath { get; init; }
    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;
    /// <summary>The size came from the command line: it wins over the size the last run left.</summary>
    public bool WindowSizeGiven { get; init; }
    /// <summary>The day whose daily deal the menu plays (--daily), or null for the UTC date of the clock.</summary>
    public DateOnly? Daily { get; init; }
    /// <summary>Enables the development keys.</summary>
    public bool Dev { get; init; }
    public AdsMode Ads { get; init; } = AdsMode.Fill;
    public GamesServiceMode GamesService { get; init; } = GamesServiceMode.Ok;
    /// <summary>Where this run's recording goes instead of replays/ of the data folder, or null.</summary>
    public string? RecordPath { get; init; }
    /// <summary>A recording to play back instead of a new run, or null.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>How fast a window replay plays (1 is as recorded).</summary>
    public double Speed { get; init; } = 1;
    /// <summary>A bot plays instead of the player (--bot), or null.</summary>
    public Automation.Bots.BotOptions? Bot { get; init; }
    /// <summary>Frames of the soak (--monkey), or null.</summary>
    public long? MonkeyFrames { get; init; }
    /// <summary>The kept recordings as the host shares them with the game; null: the data folder's, none playable.</summary>
    public Platform.Replays.ReplayShelf? Replays { get; init; }
    /// <summary>The desktop's language among the shipped tables (null: English); it applies until the player picks
    /// one. Headless runs leave it null, so that they depend only on their inputs.</summary>
    public string? SystemLanguage { get; init; }
    /// <summary>The id of the time zone dates are shown in (null: UTC). Headless runs leave it null, as above.</summary>
    public string? TimeZone { get; init; }
    /// <summary>The resource store's folder: Resources/ next to the executable.</summary>
    public string ResourceRoot { get; init; } = DefaultResourceRoot;

    public static string DefaultResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");
}
