using Tovarin.Engine.Scene;
using Tovarin.Platform.Ads;
using Tovarin.Shell;

namespace Tovarin.Services;

/// <summary>
/// The adapter to the video-ad network: its rewarded video and its video interstitial, shown when the network says
/// they are ready. A rewarded video watched to the end pays the same as the mobile-ads network's.
/// </summary>
public sealed class VideoAdsHelper : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<VideoAdsHelper> Slot = new();

    public static VideoAdsHelper? instance => Slot.Live;

    // The game's id and placements on the network; build settings.
    public string android_game_id = "3719524";
    public string rewarded_video_id = "rewardedVideo";
    public string Interstitial_video_id = "video";

    /// <summary>How the desktop's stand-in network answers (--ads).</summary>
    public AdsMode ads = AdsMode.Fill;

    /// <summary>The network's SDK: the house-advert stand-in unless one is given before the first frame.</summary>
    public IVideoAds? sdk;

    private IVideoAds Sdk => sdk ??= new HouseVideoAds(World, ads.ToFill())
    {
        Placements = { [rewarded_video_id] = AdvertKind.Rewarded, [Interstitial_video_id] = AdvertKind.VideoInterstitial },
    };

    protected override void OnCreated()
    {
        if (!Slot.Claim(this)) return;
        Node.SurviveSceneSwitches();
    }

    protected override void OnFirstFrame() => Initialize();

    public void Initialize() => Sdk.Initialize(android_game_id, false);

    public void ShowRewardedAd()
    {
        if (Sdk.IsReady(rewarded_video_id))
            Sdk.Show(rewarded_video_id, new ShowOptions { resultCallback = HandleShowResult });
        else AdmobManager.instance?.SayNothingToGive("ToastNoVideo", "No video right now, try again soon");
    }

    public void ShowInterstitialAd()
    {
        if (Sdk.IsReady(Interstitial_video_id))
            Sdk.Show(Interstitial_video_id, new ShowOptions { resultCallback = HandleVideoShowResult });
    }

    public void ShowVideoAdsReward() => ShowRewardedAd();

    public void ShowVideoAdsVideo() => ShowInterstitialAd();

    /// <summary>Only a rewarded video watched to the end pays.</summary>
    public void HandleShowResult(ShowResult result)
    {
        LogResult(result);
        if (result != ShowResult.Finished) return;
        DataManager.GetInstance.PointChange(20);
        AdsManager.instance?.RewardButtonCoolDown();
        AdmobManager.instance?.ShowDebugMessage(LocalizationManager.Format("ToastPointUp", "Point +{0}", "20"));
    }

    public void HandleVideoShowResult(ShowResult result) => LogResult(result);

    private void LogResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                World.Log.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                World.Log.Info("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Finished:
                World.Log.Info("The ad was successfully shown.");
                break;
        }
    }
}
