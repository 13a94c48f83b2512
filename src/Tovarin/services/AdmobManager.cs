using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Ads;
using Tovarin.Shell;

namespace Tovarin.Services;

/// <summary>
/// The adapter to the mobile-ads network: one rewarded advert, a video and a still interstitial and an optional
/// banner, each reloaded after it closes. A watched rewarded advert pays 20 points. Also owns the debug message box,
/// the game's only toast ("Point +20").
/// </summary>
public sealed class AdmobManager : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<AdmobManager> Slot = new();

    public static AdmobManager? instance => Slot.Live;

    // Application and ad unit ids, as the network issues them; build settings, never logged.
    public string appID = "ca-app-pub-6418573920471583~2950184736";
    public string adID1 = "ca-app-pub-6418573920471583/7310492853";
    public string adID2 = "ca-app-pub-6418573920471583/1849260371";
    public string adID2_2 = "ca-app-pub-6418573920471583/5082716934";
    public string adID3 = "ca-app-pub-6418573920471583/3627108459";

    public IInterstitialAd? interstitial_ad;
    public IInterstitialAd? interstitialStill_ad;
    public IRewardedAd? rewardedAd;
    public IBannerView? banner;

    public bool admobAvailable;
    public Node? debugMessageBox;
    public Text? debugMessage;
    private TaskHandle? hideTask;

    /// <summary>How the desktop's stand-in network answers loads (--ads).</summary>
    public AdsMode ads = AdsMode.Fill;

    /// <summary>The network's SDK: the house-advert stand-in unless one is given before the first frame.</summary>
    public IMobileAds? sdk;

    private IMobileAds Sdk => sdk ??= new HouseMobileAds(World, ads.ToFill()) { VideoUnits = { adID2 } };

    /// <summary>How long the debug message stays up.</summary>
    public const float MessageSeconds = 1f;

    protected override void OnCreated()
    {
        if (!Slot.Claim(this)) return;
        Node.SurviveSceneSwitches();
        if (debugMessageBox == null) BuildMessageBox();
    }

    protected override void OnFirstFrame()
    {
        Sdk.Initialize(appID);
        RequestRewardedAd();
        RequestInterstitialAd();
        RequestInterstitialStillAd();
        debugMessageBox?.SetActive(false);
    }

    public void RequestRewardedAd()
    {
        var ad = Sdk.CreateRewardedAd(adID3);
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        // The previous advert is dropped, not destroyed; its late events still come here.
        rewardedAd = ad;
        ad.LoadAd(AdRequest.Default());
    }

    public void RequestInterstitialAd()
    {
        interstitial_ad = Sdk.CreateInterstitial(adID2);
        interstitial_ad.LoadAd(AdRequest.Default());
        interstitial_ad.OnAdClosed += HandleAdClosed;
    }

    public void RequestInterstitialStillAd()
    {
        interstitialStill_ad = Sdk.CreateInterstitial(adID2_2);
        interstitialStill_ad.LoadAd(AdRequest.Default());
        interstitialStill_ad.OnAdClosed += HandleAdClosed;
    }

    public void RequestBanner()
    {
        banner?.Destroy();
        banner = Sdk.CreateBanner(adID1, BannerSize.Standard, BannerPosition.Bottom);
        banner.LoadAd(AdRequest.Default());
    }

    public void ShowBanner() => banner?.Show();

    public void HideBanner() => banner?.Hide();

    public void ShowInterstitialAd() => interstitial_ad?.Show();

    public void ShowInterstitialStillAd() => interstitialStill_ad?.Show();

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        World.Log.Info("NOT Loaded Interstitial");
        RequestRewardedAd();
        SayNothingToGive("ToastNoVideo", "No video right now, try again soon");
    }

    /// <summary>How long a plain-word answer stays up: a sentence takes longer to read than "Point +20".</summary>
    public const float AnswerSeconds = 2.5f;

    /// <summary>Tells the player in plain words why a press did nothing: the stand-in had nothing to give.</summary>
    public void SayNothingToGive(string key, string fallback) =>
        ShowDebugMessage(LocalizationManager.GetInstance.GetValue(key) ?? fallback, AnswerSeconds);

    public void HandleRewardedAdLoaded()
    {
        World.Log.Info("HandleRewardedAdLoaded event received");
        admobAvailable = true;
    }

    public void HandleRewardedAdFailedToLoad(string message)
    {
        World.Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);
        admobAvailable = false;
    }

    public void HandleRewardedAdOpening() => World.Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(string message) =>
        World.Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);

    public void HandleRewardedAdClosed()
    {
        World.Log.Info("HandleRewardedAdClosed event received");
        RequestRewardedAd();
    }

    /// <summary>A watched rewarded advert pays 20 points whatever amount the network reports.</summary>
    public void HandleUserEarnedReward(Reward reward)
    {
        World.Log.Info("HandleRewardedAdRewarded event received for " +
            reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        DataManager.GetInstance.PointChange(20);
        AdsManager.instance?.RewardButtonCoolDown();
        ShowDebugMessage(LocalizationManager.Format("ToastPointUp", "Point +{0}", "20"));
    }

    /// <summary>Closing either interstitial reloads both.</summary>
    public void HandleAdClosed()
    {
        interstitial_ad?.Destroy();
        RequestInterstitialAd();
        interstitialStill_ad?.Destroy();
        RequestInterstitialStillAd();
    }

    /// <summary>Shows the debug message box with <paramref name="text"/> for one second; a newer message replaces it.</summary>
    public void ShowDebugMessage(string text) => ShowDebugMessage(text, MessageSeconds);

    public void ShowDebugMessage(string text, float seconds)
    {
        if (debugMessageBox == null || debugMessageBox.IsDestroyed) BuildMessageBox();
        if (debugMessage != null) debugMessage.Content = text;
        debugMessageBox!.SetActive(true);
        hideTask?.Stop();
        hideTask = StartTask(HideLater(seconds));
    }

    private IEnumerator<Wait> HideLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        debugMessageBox?.SetActive(false);
    }

    /// <summary>Where the box sits on every screen: the strip between the canvas margin and the pool cards, below the
    /// tool buttons and below every pop-up's panel, so that it covers no banner, badge or pop-up text. The games
    /// service's status shares the strip and stands aside while the box is up.</summary>
    public static readonly Vector2 MessageCentre = new(360, 44), MessageSize = new(460, 40);

    /// <summary>Whether the debug message box is up now.</summary>
    public bool MessageShown => debugMessageBox is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The box is a surviving root of its own, drawn over every screen.</summary>
    private void BuildMessageBox()
    {
        var box = new Node(World, "DebugMessageBox");
        box.Place(new Vector2(0.5f, 0.5f), MessageCentre, MessageSize);
        box.AddComponent<DrawOrder>().Order = 900;
        UiBuild.SetImage(box, "UI/toast", new Color(0.1f, 0.1f, 0.15f, 0.85f)).BorderScale = 0.35f;
        var t = UiBuild.SetText(box.Add("Text").Stretch(20, 3, 20, 3), "", 28);
        World.AddRoot(box);
        box.SurviveSceneSwitches();
        box.SetActive(false);
        debugMessageBox = box;
        debugMessage = t;
    }
}
