using System.Globalization;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Ads;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Services;

/// <summary>
/// The ad front over both networks: one operation per kind of advert that picks a network at random, and the cooldown
/// of the shop's rewarded-advert button after every granted reward.
/// </summary>
public sealed class AdsManager : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<AdsManager> Slot = new();

    public static AdsManager? instance => Slot.Live;

    /// <summary>One entry per network: a draw of 0 picks the mobile-ads network, 1 the video network, more picks none.</summary>
    public List<string> adsAPIname = ["admob", "videoads"];
    public bool rewardButtonAvailable = true;
    public Button? rewardButton;
    public Node? rewardButtonCoolDownImg;
    public Text? rewardButtonCountText;
    /// <summary>Length of the cooldown in frames (ten seconds at 60 frames a second).</summary>
    public int rewardButtonCountMax = 600;
    public int rewardButtonCount;

    protected override void OnCreated()
    {
        if (!Slot.Claim(this)) return;
        Node.SurviveSceneSwitches();
    }

    protected override void OnFirstFrame()
    {
        rewardButtonAvailable = true;
        if (PartsFound) rewardButtonCoolDownImg?.SetActive(false);
    }

    /// <summary>Counts frames, not seconds: the cooldown runs on while game time stands still.</summary>
    protected override void OnUpdate()
    {
        if (rewardButtonAvailable || !PartsFound) return;
        if (rewardButtonCount >= 1)
        {
            rewardButtonCount--;
            // The text changes once a second; it is made again only then.
            int seconds = (rewardButtonCount + FramesPerSecond - 1) / FramesPerSecond;
            if (rewardButtonCountText != null && (seconds != shownSeconds || rewardButtonCountText.Content.Length == 0))
            {
                shownSeconds = seconds;
                rewardButtonCountText.Content = CoolDownText(rewardButtonCount);
            }
        }
        else
        {
            rewardButtonCoolDownImg?.SetActive(false);
            rewardButton!.Interactable = true;
            rewardButtonAvailable = true;
        }
    }

    /// <summary>The game runs at this many frames a second (the window's cap; headless, every frame is 1/60 s).</summary>
    private const int FramesPerSecond = 60;

    /// <summary>Frames left as the player reads them: whole seconds, rounded up ("10 s" for 600 frames).</summary>
    public static string CoolDownText(int framesLeft)
    {
        int seconds = (Math.Max(0, framesLeft) + FramesPerSecond - 1) / FramesPerSecond;
        var format = LocalizationManager.GetInstance.GetValue("ShopCoolDownSeconds") ?? "{0} s";
        return string.Format(CultureInfo.InvariantCulture, format, seconds);
    }

    private int shownSeconds = -1;

    private bool PartsFound => Statics.IsLive(rewardButton);

    private int Draw() => adsAPIname.Count == 0 ? 0 : World.Random.Range(0, adsAPIname.Count);

    public void AdsManagerShowBanner()
    {
        switch (Draw())
        {
            case 0:
                AdmobManager.instance?.ShowBanner();
                break;
            case 1:
                // The video network has no banner: the other network's is taken down.
                AdmobManager.instance?.HideBanner();
                break;
        }
    }

    public void AdsManagerHideBanner()
    {
        AdmobManager.instance?.HideBanner();
        World.Log.Info("all banner hide");
    }

    public void AdsManagerShowScreenVideo()
    {
        switch (DrawNetwork())
        {
            case 0:
                AdmobManager.instance?.ShowInterstitialAd();
                World.Log.Info("admob screen ad");
                break;
            case 1:
                VideoAdsHelper.instance?.ShowVideoAdsVideo();
                World.Log.Info("videoads screen ad");
                break;
        }
    }

    public void AdsManagerShowScreenStill()
    {
        switch (DrawNetwork())
        {
            case 0:
                AdmobManager.instance?.ShowInterstitialStillAd();
                break;
            case 1:
                VideoAdsHelper.instance?.ShowVideoAdsVideo();
                break;
        }
    }

    public void AdsManagerShowRewardVideo()
    {
        switch (DrawNetwork())
        {
            case 0:
                AdmobManager.instance?.ShowRewardedAd();
                World.Log.Info("admob rewarded ad");
                break;
            case 1:
                VideoAdsHelper.instance?.ShowVideoAdsReward();
                World.Log.Info("videoads rewarded ad");
                break;
        }
    }

    /// <summary>
    /// Draws until a network that can answer comes up: 0 only while the mobile-ads network has its rewarded advert
    /// loaded, 1 always, 2 or more for no advert. Returns -1 when no draw could ever end the loop.
    /// </summary>
    private int DrawNetwork()
    {
        bool admob = AdmobManager.instance is { admobAvailable: true };
        if (!admob && adsAPIname.Count < 2)
        {
            World.Log.Info("no advert network can show an advert now");
            return -1;
        }
        while (true)
        {
            int index = Draw();
            if (index != 0 || admob) return index;
        }
    }

    /// <summary>Called by the shop on its first frame, while it is still active: finds the button's parts and hides
    /// the cover and the shop.</summary>
    public void RewardCoolDownProp()
    {
        rewardButton = World.FindActive("ChargeAdsButton")?.GetComponent<Button>();
        rewardButtonCoolDownImg = World.FindActive("ChargeAdsCoolDown");
        rewardButtonCountText = World.FindActive("ChargeAdsCoolDownCount")?.GetComponent<Text>();
        var shop = World.FindActive(ViewTable.Shop);
        rewardButtonCoolDownImg?.SetActive(false);
        shop?.SetActive(false);
    }

    /// <summary>Starts the cooldown (again from the top when one is running).</summary>
    public void RewardButtonCoolDown()
    {
        if (!PartsFound) return;
        rewardButtonAvailable = false;
        rewardButtonCount = rewardButtonCountMax;
        rewardButton!.Interactable = false;
        rewardButtonCoolDownImg?.SetActive(true);
    }
}

internal static class AdsModes
{
    public static AdFill ToFill(this AdsMode mode) => mode switch
    {
        AdsMode.NoFill => AdFill.NoFill,
        AdsMode.Fail => AdFill.Fail,
        _ => AdFill.Fill,
    };
}
