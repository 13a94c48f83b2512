using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Services;

/// <summary>
/// The advert adapter. Adverts themselves come with a later change; for now the show calls only log, and the debug
/// message box (the game's only toast, "Point +20") works for real.
/// </summary>
public sealed class AdmobManager : Component
{
    private static AdmobManager? _instance;

    static AdmobManager() => Statics.OnClear(() => _instance = null);

    public static AdmobManager? instance => Statics.IsLive(_instance) ? _instance : null;

    public bool admobAvailable;
    public Node? debugMessageBox;
    public Text? debugMessage;
    private TaskHandle? hideTask;

    /// <summary>How long the debug message stays up.</summary>
    public const float MessageSeconds = 1f;

    protected override void OnCreated()
    {
        if (Statics.IsLive(_instance) && _instance != this && _instance!.World == World)
        {
            Node.Destroy();
            return;
        }
        _instance = this;
        Node.SurviveSceneSwitches();
        if (debugMessageBox == null) BuildMessageBox();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void RequestRewardedAd() => World.Log.Info("RequestRewardedAd: adverts not yet available");
    public void RequestInterstitialAd() => World.Log.Info("RequestInterstitialAd: adverts not yet available");
    public void RequestInterstitialStillAd() => World.Log.Info("RequestInterstitialStillAd: adverts not yet available");
    public void RequestBanner() => World.Log.Info("RequestBanner: adverts not yet available");
    public void ShowBanner() => World.Log.Info("ShowBanner: adverts not yet available");
    public void HideBanner() => World.Log.Info("HideBanner: adverts not yet available");
    public void ShowInterstitialAd() => World.Log.Info("ShowInterstitialAd: adverts not yet available");
    public void ShowInterstitialStillAd() => World.Log.Info("ShowInterstitialStillAd: adverts not yet available");
    public void ShowRewardedAd() => World.Log.Info("ShowRewardedAd: adverts not yet available");

    /// <summary>Shows the debug message box with <paramref name="text"/> for one second; a newer message replaces it.</summary>
    public void ShowDebugMessage(string text)
    {
        if (debugMessageBox == null || debugMessageBox.IsDestroyed) BuildMessageBox();
        if (debugMessage != null) debugMessage.Content = text;
        debugMessageBox!.SetActive(true);
        hideTask?.Stop();
        hideTask = StartTask(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(MessageSeconds);
        debugMessageBox?.SetActive(false);
    }

    /// <summary>The box is a surviving root of its own, drawn over every screen.</summary>
    private void BuildMessageBox()
    {
        var box = new Node(World, "DebugMessageBox");
        box.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 640), new Vector2(520, 112));
        box.AddComponent<DrawOrder>().Order = 900;
        var bg = box.AddComponent<Image>();
        bg.Sprite = World.Resources.LoadSprite("Texture/UI/toast") ?? Engine.Resources.Sprite.White;
        bg.Kind = bg.Sprite.HasBorder ? ImageKind.Sliced : ImageKind.Simple;
        bg.Color = bg.Sprite == Engine.Resources.Sprite.White ? new Color(0.1f, 0.1f, 0.15f, 0.85f) : Color.White;
        bg.RaycastTarget = false;
        var label = box.Add("Text").Stretch(16, 8, 16, 8);
        var t = label.AddComponent<Text>();
        t.FontSize = 40;
        t.Bold = true;
        t.Color = Color.White;
        t.ShrinkToFit = true;
        World.AddRoot(box);
        box.SurviveSceneSwitches();
        box.SetActive(false);
        debugMessageBox = box;
        debugMessage = t;
    }
}
