using Tovarin.Engine.Scene;
using Tovarin.Shell;

namespace Tovarin.Services;

/// <summary>The ad front over both networks and the reward cooldown. Comes with a later change; for now it logs.</summary>
public sealed class AdsManager : Component
{
    private static AdsManager? _instance;

    static AdsManager() => Statics.OnClear(() => _instance = null);

    public static AdsManager? instance => Statics.IsLive(_instance) ? _instance : null;

    public List<string> adsAPIname = ["admob", "video"];
    public bool rewardButtonAvailable = true;
    public int rewardButtonCountMax = 600;
    public int rewardButtonCount;

    protected override void OnCreated()
    {
        if (Statics.IsLive(_instance) && _instance != this && _instance!.World == World)
        {
            Node.Destroy();
            return;
        }
        _instance = this;
        Node.SurviveSceneSwitches();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void AdsManagerShowBanner() => World.Log.Info("AdsManagerShowBanner: adverts not yet available");
    public void AdsManagerHideBanner() => World.Log.Info("all banner hide");
    public void AdsManagerShowScreenVideo() => World.Log.Info("AdsManagerShowScreenVideo: adverts not yet available");
    public void AdsManagerShowScreenStill() => World.Log.Info("AdsManagerShowScreenStill: adverts not yet available");
    public void AdsManagerShowRewardVideo() => World.Log.Info("AdsManagerShowRewardVideo: adverts not yet available");
    public void RewardCoolDownProp() => World.Log.Info("RewardCoolDownProp: adverts not yet available");
    public void RewardButtonCoolDown() => World.Log.Info("RewardButtonCoolDown: adverts not yet available");
}

/// <summary>The video-ad network's adapter. Comes with a later change; for now it logs.</summary>
public sealed class VideoAdsHelper : Component
{
    private static VideoAdsHelper? _instance;

    static VideoAdsHelper() => Statics.OnClear(() => _instance = null);

    public static VideoAdsHelper? instance => Statics.IsLive(_instance) ? _instance : null;

    protected override void OnCreated()
    {
        if (Statics.IsLive(_instance) && _instance != this && _instance!.World == World)
        {
            Node.Destroy();
            return;
        }
        _instance = this;
        Node.SurviveSceneSwitches();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void ShowVideoAdsVideo() => World.Log.Info("ShowVideoAdsVideo: video adverts not yet available");
    public void ShowVideoAdsReward() => World.Log.Info("ShowVideoAdsReward: video adverts not yet available");
}
