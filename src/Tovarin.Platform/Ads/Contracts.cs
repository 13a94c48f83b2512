namespace Tovarin.Platform.Ads;

/// <summary>How the advert stand-ins answer a load: with an advert, with no fill, or with a network error.</summary>
public enum AdFill { Fill, NoFill, Fail }

/// <summary>The kinds of full-screen advert; each decides whether it counts down, may be skipped and pays.</summary>
public enum AdvertKind { Rewarded, VideoInterstitial, StillInterstitial }

/// <summary>How a shown advert ended for the player.</summary>
public enum AdvertEnd { Completed, Skipped, ClosedEarly }

/// <summary>A request for an advert: default settings, no keywords and no extras.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

/// <summary>What a rewarded advert pays, as the network's dashboard defines it.</summary>
public readonly record struct Reward(string Type, double Amount);

public enum BannerSize { Standard }

public enum BannerPosition { Bottom, Top }

/// <summary>The mobile-ads SDK: initialisation and the three advert objects it makes.</summary>
public interface IMobileAds
{
    void Initialize(string appId);
    IRewardedAd CreateRewardedAd(string adUnitId);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IBannerView CreateBanner(string adUnitId, BannerSize size, BannerPosition position);
}

/// <summary>One rewarded advert: loaded once, shown once. Events arrive on the main thread on a later frame.</summary>
public interface IRewardedAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<string>? OnAdFailedToShow;
    event Action<Reward>? OnUserEarnedReward;
    event Action? OnAdClosed;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>One interstitial (video or still, as its ad unit is set up): loaded once, shown once.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdClosed;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>A banner strip; it appears when it has loaded unless it was hidden.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>The outcome the video-ad network reports for a shown placement.</summary>
public enum ShowResult { Failed, Skipped, Finished }

public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback { get; init; }
}

/// <summary>The video-ad network's SDK: initialise, ask whether a placement is ready, show it.</summary>
public interface IVideoAds
{
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    void Show(string placementId, ShowOptions options);
}
