using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Ads;
using Tovarin.Services;
using Tovarin.Shell;
using Tovarin.Tests.Shell;

namespace Tovarin.Tests.Services;

/// <summary>
/// A headless world with the wallet and the three advert services on their own roots, as the first scene makes them,
/// and a stand-in for the shop's rewarded-advert button and its cooldown cover. Nothing here draws random numbers
/// but the ad front. Every exception a hook or task threw fails the test at Dispose.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public AdsWorld(AdsMode admob = AdsMode.Fill, AdsMode? video = null, long seed = 7, int point = 300, bool shop = true,
        Action<AdsWorld>? before = null)
    {
        Statics.ClearAll();
        Log = new Log();
        World = new World(new HeadlessBackend(), new SettingsStore(), new ResourceStore(ShellWorld.ResourceRoot, Log), seed, Log);
        World.Failed += e => Failures.Add(e);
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

    public World World { get; }
    public Log Log { get; }
    public List<Exception> Failures { get; } = new();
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

    public void Frame() => World.RunFrame(World.HeadlessFrameSeconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(double s) => Frames((int)Math.Ceiling(s * 60 - 1e-6));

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

    public IEnumerable<string> Lines(LogLevel level) => Log.Entries.Where(e => e.Level == level).Select(e => e.Text);

    public List<string> AllLines => Log.Entries.Select(e => e.Text).ToList();

    public int CountSounds => World.Audio.Played.Count(p => p.Name == "count");

    public void Dispose()
    {
        World.Dispose();
        Statics.ClearAll();
        if (Failures.Count > 0) throw new AggregateException("the world reported failures", Failures);
    }
}
