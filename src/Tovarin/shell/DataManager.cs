using System.Globalization;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Services;
using Tovarin.Views;

namespace Tovarin.Shell;

/// <summary>The points wallet over the stored "Point"; the only writer of that key.</summary>
public sealed class DataManager : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<DataManager> Slot = new();

    /// <summary>The wallet; a bare one (over the application's settings) when none is attached yet.</summary>
    public static DataManager GetInstance => Slot.OrBare(() => new DataManager());

    private int point;
    public int pointInitial = 300;

    /// <summary>Settings of a bare wallet come from the application's world.</summary>
    private World? OwnWorld => Node != null ? World : GameApplication.Current?.World;

    private SettingsStore? Settings => OwnWorld?.Settings;

    protected override void OnCreated()
    {
        Slot.Store(this);
        Node.SurviveSceneSwitches();
    }

    public int GetPoint()
    {
        point = Settings?.GetInt("Point", 0) ?? 0;
        return point;
    }

    public void PointChange(int num)
    {
        var settings = Settings;
        int stored = settings?.GetInt("Point", 0) ?? 0;
        // Saturate rather than wrap: a balance near the int limit stays there.
        int next = (int)Math.Clamp((long)stored + num, int.MinValue, int.MaxValue);
        point = next;
        if (num >= 1) ShowMessage(LocalizationManager.Format("ToastPointUp", "Point +{0}", num.ToString(CultureInfo.InvariantCulture)));
        else if (num < 0) ShowMessage(LocalizationManager.Format("ToastPointDown", "Point {0}", num.ToString(CultureInfo.InvariantCulture)));
        if (next <= 0)
        {
            next = 0;
            point = 0;
        }
        settings?.SetInt("Point", next);
        PointLabels.RefreshBoard();
        PointLabels.RefreshShop(OwnWorld);
        SoundManager.GetInstance.PlaySound("count");
    }

    public void InitializePoint()
    {
        point = pointInitial;
        Settings?.SetInt("Point", pointInitial);
    }

    private static void ShowMessage(string text)
    {
        var ads = AdmobManager.instance;
        if (ads != null) ads.ShowDebugMessage(text);
    }

    /// <summary>On the first frame the board's points label is refreshed, when the board is up.</summary>
    protected override void OnFirstFrame()
    {
        if (World.FindActive(ViewTable.Game) != null) PointLabels.RefreshBoard();
    }

    /// <summary>Every frame: the development key C adds 100 points (only with --dev).</summary>
    protected override void OnUpdate()
    {
        if (GameApplication.Current is { devKeys: true } && World.Input.KeyDown(Key.C)) PointChange(100);
    }
}
