using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Ads;
using Tovarin.Services;
using Tovarin.Shell;

namespace Tovarin.Tests.Services;

/// <summary>
/// A headless world with the wallet and the three advert services on their own roots, as the first scene makes them,
/// and a stand-in for the shop's rewarded-advert button and its cooldown cover. Nothing here draws random numbers
/// but the ad front. Every exception a hook or task threw fails the test at Dispose.
/// </summary>
internal sealed class AdsWorld : HeadlessWorld
{
    public AdsWorld(AdsMode admob = AdsMode.Fill, AdsMode? video = null, long seed = 7, int point = 300, bool shop = true,
        Action<AdsWorld>? before = null) : base(seed: seed)
    {
        World.Input.ScriptOwnsPointer = true;
        World.Settings.SetInt("Point", point);
        var app = World.CreateRoot("App");
        app.AddComponent<ResManager>();
        app.AddComponent<SoundManager>();
        app.AddComponent<DataManager>();
        Admob = World.CreateRoot("AdmobManager").AddComponent<AdmobManager>();
        Admob.ads = admob;
        Front = World.CreateRoot("AdsManager").AddComponent<AdsManager>();
        Video = World.CreateRoot("VideoAdsHelper").AddComponent<VideoAdsHelper>();
        Video.ads = video ?? admob;
        if (shop) BuildShop();
        before?.Invoke(this);
        Frame();
        if (shop) Front.RewardCoolDownProp();
    }

    public AdmobManager Admob { get; }
    public AdsManager Front { get; }
    public VideoAdsHelper Video { get; }

    public Button? ChargeButton => World.Find("ShopView/ChargeAdsButton")?.GetComponent<Button>();
    public Node? Cover => World.Find("ShopView/ChargeAdsButton/ChargeAdsCoolDown");
    public string? Count => World.Find("ShopView/ChargeAdsButton/ChargeAdsCoolDown/ChargeAdsCoolDownCount")?.GetComponent<Text>()?.Content;

    private void BuildShop()
    {
        var shop = World.CreateRoot("ShopView");
        var button = shop.Add("ChargeAdsButton").Place(new(0.5f, 0.5f), new(0, 0), new(200, 100));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var cover = button.Add("ChargeAdsCoolDown").Stretch();
        cover.AddComponent<Image>();
        cover.Add("ChargeAdsCoolDownCount").Stretch().AddComponent<Text>();
    }

    public int Points => World.Settings.GetInt("Point", -1);

    /// <summary>The advert on screen, if any.</summary>
    public AdvertScreen? Advert => World.Find("SdkOverlay/Advert") is { IsDestroyed: false } n ? n.GetComponent<AdvertScreen>() : null;

    public HouseAds Runtime => HouseAds.For(World);

    /// <summary>The debug message box's text while it is shown.</summary>
    public string? Message => World.Find("DebugMessageBox") is { ActiveSelf: true } box ? box.Find("Text")?.GetComponent<Text>()?.Content : null;

    /// <summary>Presses and releases at the centre of the node, over two frames, as a script's tap does.</summary>
    public void Tap(string path)
    {
        var node = World.Find(path) ?? throw new InvalidOperationException("no " + path);
        var at = node.WorldRect.Center;
        World.Input.Inject(new RawInput(true, at, Array.Empty<Key>()));
        Frame();
        World.Input.Inject(new RawInput(false, at, Array.Empty<Key>()));
        Frame();
    }

    public int CountSounds => World.Audio.Played.Count(p => p.Name == "count");
}
