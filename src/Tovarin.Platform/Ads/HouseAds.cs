using Tovarin.Engine.Scene;
using Tovarin.Platform.Share;

namespace Tovarin.Platform.Ads;

/// <summary>
/// What both advert stand-ins share in one world: the callback queue and the one advert on screen. It sits on the
/// surviving root "SdkOverlay". Every delay counts unscaled frame time, so a stopped game clock stops no advert, and
/// every callback runs here, at the start of the every-frame steps of a later frame.
/// </summary>
public sealed class HouseAds : Component, IStepsEachFrame
{
    private readonly List<Pending> _pending = new();
    private AdvertScreen? _screen;

    private readonly record struct Pending(double Due, long Frame, Action Call);

    /// <summary>The world's stand-in runtime, made (with the overlay root) on first use.</summary>
    public static HouseAds For(World world)
    {
        var root = Overlay.Root(world);
        return root.GetComponent<HouseAds>() ?? root.AddComponent<HouseAds>();
    }

    /// <summary>How long a load takes, in seconds of real time.</summary>
    public double LoadSeconds { get; set; } = 1.0;

    /// <summary>Length of a rewarded advert, in real seconds.</summary>
    public double RewardedSeconds { get; set; } = 10;

    /// <summary>Length of a video interstitial, in real seconds.</summary>
    public double VideoSeconds { get; set; } = 8;

    /// <summary>When a video interstitial may be skipped.</summary>
    public double SkipAfterSeconds { get; set; } = 3;

    /// <summary>Whether a full-screen advert is on screen (another one cannot be shown meanwhile).</summary>
    public bool IsShowing => _screen is { IsDestroyed: false };

    /// <summary>The advert on screen, if any.</summary>
    public AdvertScreen? Screen => IsShowing ? _screen : null;

    /// <summary>Runs <paramref name="call"/> on a later frame, once <paramref name="delay"/> real seconds have passed.</summary>
    public void Post(Action call, double delay = 0) =>
        _pending.Add(new Pending(World.Clock.UnscaledTime + delay, World.Clock.Frame, call));

    /// <summary>Puts up a full-screen advert; <paramref name="ended"/> hears how it ended and <paramref name="earned"/>
    /// that a rewarded one has run to the end, each on a later frame.</summary>
    public AdvertScreen Present(AdvertKind kind, Action<AdvertEnd> ended, Action? earned = null)
    {
        _screen = AdvertScreen.Build(this, kind, end => Post(() => ended(end)), earned == null ? null : () => Post(earned));
        return _screen;
    }

    protected override void OnUpdate()
    {
        double now = World.Clock.UnscaledTime + 1e-9;
        long frame = World.Clock.Frame;
        // Calls posted by a callback wait for a later frame, so the loop never chases its own tail.
        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.Frame >= frame || p.Due > now)
            {
                i++;
                continue;
            }
            _pending.RemoveAt(i);
            p.Call();
        }
    }

    protected override void OnDestroyed() => World.Input.KeysBlocked = false;
}

/// <summary>What both network stand-ins hold: their world, how their network answers loads, and the shared runtime.</summary>
public abstract class HouseSdk
{
    protected HouseSdk(World world, AdFill fill)
    {
        World = world;
        Fill = fill;
    }

    public World World { get; }
    public AdFill Fill { get; set; }
    public HouseAds Runtime => HouseAds.For(World);
}

/// <summary>The mobile-ads stand-in: rewarded adverts, interstitials and banners answered by the house advert.</summary>
public sealed class HouseMobileAds : HouseSdk, IMobileAds
{
    public HouseMobileAds(World world, AdFill fill) : base(world, fill) { }

    /// <summary>Which interstitial units show a video (the rest show a still picture), as the dashboard sets them up.</summary>
    public HashSet<string> VideoUnits { get; } = new();

    /// <summary>What a watched rewarded advert reports, as the dashboard sets it up.</summary>
    public Reward Reward { get; set; } = new("Points", 20);

    public bool Initialized { get; private set; }

    public void Initialize(string appId)
    {
        // The application id identifies the publisher; it is not written anywhere.
        Initialized = true;
        World.Log.Info("house ads: initialised");
    }

    public IRewardedAd CreateRewardedAd(string adUnitId) => new HouseRewardedAd(this);

    public IInterstitialAd CreateInterstitial(string adUnitId) =>
        new HouseInterstitial(this, VideoUnits.Contains(adUnitId) ? AdvertKind.VideoInterstitial : AdvertKind.StillInterstitial);

    public IBannerView CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => new HouseBanner(this, position);

    /// <summary>Answers a load after the load time: the loaded flag is set, or the error message is given.</summary>
    internal void Load(Func<bool> stillWanted, Action loaded, Action<string> failed)
    {
        var fill = Fill;
        Runtime.Post(() =>
        {
            if (!stillWanted()) return;
            switch (fill)
            {
                case AdFill.Fill: loaded(); break;
                case AdFill.NoFill: failed("No fill."); break;
                default: failed("Network error."); break;
            }
        }, Runtime.LoadSeconds);
    }
}

internal enum AdState { New, Loading, Loaded, Failed, Shown, Destroyed }

/// <summary>What the rewarded advert and the interstitials share: their state and their loads.</summary>
internal abstract class HouseFullScreenAd
{
    protected readonly HouseMobileAds _sdk;
    protected AdState _state = AdState.New;
    private int _load;

    protected HouseFullScreenAd(HouseMobileAds sdk) => _sdk = sdk;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public bool IsLoaded() => _state == AdState.Loaded;

    /// <summary>Starts a load; only the latest one answers, and only while nothing else has happened since.</summary>
    protected void StartLoad()
    {
        _state = AdState.Loading;
        int load = ++_load;
        _sdk.Load(() => load == _load && _state == AdState.Loading,
            () =>
            {
                _state = AdState.Loaded;
                OnAdLoaded?.Invoke();
            },
            message =>
            {
                _state = AdState.Failed;
                OnAdFailedToLoad?.Invoke(message);
            });
    }
}

internal sealed class HouseRewardedAd : HouseFullScreenAd, IRewardedAd
{
    public HouseRewardedAd(HouseMobileAds sdk) : base(sdk) { }

    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (_state == AdState.Shown) return;
        StartLoad();
    }

    public void Show()
    {
        if (_state != AdState.Loaded)
        {
            _sdk.World.Log.Info("house ads: rewarded advert not loaded, nothing shown");
            return;
        }
        var runtime = _sdk.Runtime;
        if (runtime.IsShowing)
        {
            runtime.Post(() => OnAdFailedToShow?.Invoke("Another advert is on screen."));
            return;
        }
        _state = AdState.Shown;
        runtime.Post(() => OnAdOpening?.Invoke());
        // The reward comes the moment the advert has been watched to the end; the close only closes.
        runtime.Present(AdvertKind.Rewarded, _ => OnAdClosed?.Invoke(), () => OnUserEarnedReward?.Invoke(_sdk.Reward));
    }
}

internal sealed class HouseInterstitial : HouseFullScreenAd, IInterstitialAd
{
    private readonly AdvertKind _kind;

    public HouseInterstitial(HouseMobileAds sdk, AdvertKind kind) : base(sdk) => _kind = kind;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (_state is AdState.Shown or AdState.Destroyed) return;
        StartLoad();
    }

    public void Show()
    {
        var what = _kind == AdvertKind.VideoInterstitial ? "video interstitial" : "still interstitial";
        if (_state != AdState.Loaded)
        {
            _sdk.World.Log.Info("house ads: " + what + " not loaded, nothing shown");
            return;
        }
        var runtime = _sdk.Runtime;
        if (runtime.IsShowing)
        {
            _sdk.World.Log.Info("house ads: another advert is on screen, " + what + " not shown");
            return;
        }
        _state = AdState.Shown;
        runtime.Present(_kind, _ =>
        {
            if (_state != AdState.Destroyed) OnAdClosed?.Invoke();
        });
    }

    public void Destroy() => _state = AdState.Destroyed;
}

internal sealed class HouseBanner : IBannerView
{
    private readonly HouseMobileAds _sdk;
    private readonly BannerPosition _position;
    private Node? _strip;
    private bool _hidden;
    private bool _destroyed;

    public HouseBanner(HouseMobileAds sdk, BannerPosition position)
    {
        _sdk = sdk;
        _position = position;
    }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        _sdk.Load(() => !_destroyed,
            () =>
            {
                if (_strip is not { IsDestroyed: false }) _strip = AdvertScreen.BuildBanner(_sdk.Runtime, _position);
                _strip.SetActive(!_hidden);
            },
            message => _sdk.World.Log.Info("house ads: banner failed to load: " + message));
    }

    public void Show()
    {
        _hidden = false;
        if (_strip is { IsDestroyed: false }) _strip.SetActive(true);
    }

    public void Hide()
    {
        _hidden = true;
        if (_strip is { IsDestroyed: false }) _strip.SetActive(false);
    }

    public void Destroy()
    {
        _destroyed = true;
        if (_strip is { IsDestroyed: false }) _strip.Destroy();
        _strip = null;
    }
}

/// <summary>
/// The video-ad network's stand-in. Its placements (each a kind of advert, as the dashboard sets them up) become
/// ready a load time after initialisation and again a load time after each show, when the network has fill.
/// </summary>
public sealed class HouseVideoAds : HouseSdk, IVideoAds
{
    private readonly HashSet<string> _ready = new();
    private bool _initialized;

    public HouseVideoAds(World world, AdFill fill) : base(world, fill) { }

    public Dictionary<string, AdvertKind> Placements { get; } = new();

    public void Initialize(string gameId, bool testMode)
    {
        if (_initialized) return;
        _initialized = true;
        var fill = Fill;
        Runtime.Post(() =>
        {
            if (fill == AdFill.Fail)
            {
                World.Log.Warning("video ads: initialisation failed (network error)");
                return;
            }
            World.Log.Info("video ads: initialised");
            foreach (var placement in Placements.Keys) Cache(placement, 0);
        }, Runtime.LoadSeconds);
    }

    private void Cache(string placement, double delay)
    {
        if (Fill != AdFill.Fill)
        {
            World.Log.Info("video ads: no fill for " + placement);
            return;
        }
        if (delay <= 0) _ready.Add(placement);
        else Runtime.Post(() => _ready.Add(placement), delay);
    }

    public bool IsReady(string placementId) => _ready.Contains(placementId);

    public void Show(string placementId, ShowOptions options)
    {
        var runtime = Runtime;
        if (!_ready.Contains(placementId) || !Placements.TryGetValue(placementId, out var kind))
        {
            World.Log.Info("video ads: " + placementId + " not ready, nothing shown");
            runtime.Post(() => options.resultCallback?.Invoke(ShowResult.Failed));
            return;
        }
        if (runtime.IsShowing)
        {
            World.Log.Info("video ads: another advert is on screen, " + placementId + " not shown");
            runtime.Post(() => options.resultCallback?.Invoke(ShowResult.Failed));
            return;
        }
        _ready.Remove(placementId);
        runtime.Present(kind, end =>
        {
            Cache(placementId, runtime.LoadSeconds);
            options.resultCallback?.Invoke(end == AdvertEnd.Completed ? ShowResult.Finished : ShowResult.Skipped);
        });
    }
}
