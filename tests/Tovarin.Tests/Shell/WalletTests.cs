/*
 * Checks the point balance that DataManager keeps under the "Point" setting: its lower limit, the
 * message box, the sound and the refresh of a shown shop. Wallet seeds the setting and then adds
 * the managers, after which tests call DataManager through GetInstance. Message reads the box as a
 * player would see it.
 */
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Scenes;
using Tovarin.Services;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class WalletTests
{
    /// <summary>
    /// Null leaves "Point" unset, as on a first launch.
    /// </summary>
    private static ShellWorld Wallet(int? stored)
    {
        var w = new ShellWorld();
        if (stored is { } p) w.World.Settings.SetInt("Point", p);
        var app = w.AddManagers();
        app.AddComponent<DataManager>();
        w.World.CreateRoot("AdmobManager").AddComponent<AdmobManager>();
        return w;
    }

    /// <summary>
    /// Null also when the box is missing or inactive, so it means that no message is on show.
    /// </summary>
    private static string? Message(ShellWorld w)
    {
        var box = w.World.Find("DebugMessageBox");
        return box is { ActiveSelf: true } ? box.Find("Text")?.GetComponent<Text>()?.Content : null;
    }

    /// <summary>
    /// In the first row 300 - 500 is stored as 0, yet the message gives the requested -500. A
    /// change of 0 shows no message but still plays the sound.
    /// </summary>
    [Theory]
    [InlineData(300, -500, "Point -500", 0)]
    [InlineData(0, 20, "Point +20", 20)]
    [InlineData(300, -100, "Point -100", 200)]
    [InlineData(50, 0, null, 50)]
    public void A_change_shows_its_message_stores_a_balance_never_below_zero_and_plays_count(int before, int num, string? message, int after)
    {
        using var w = Wallet(before);
        DataManager.GetInstance.PointChange(num);
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(after, w.World.Settings.GetInt("Point", -1));
        Assert.Equal(after, DataManager.GetInstance.GetPoint());
        Assert.Equal(message, Message(w));
        Assert.Equal(["count"], w.Sounds);
    }

    [Fact]
    public void The_message_stays_one_second_and_a_newer_one_replaces_it()
    {
        using var w = Wallet(0);
        DataManager.GetInstance.PointChange(20);
        w.Frames(30);
        DataManager.GetInstance.PointChange(5);
        Assert.Equal("Point +5", Message(w));
        // The second message came 30 frames after the first. Had the first one's time gone on
        // running, the box would have closed by now; it closes between frames 59 and 61 of the new
        // message.
        w.Frames(59);
        Assert.Equal("Point +5", Message(w));
        w.Frames(2);
        Assert.Null(Message(w));
    }

    [Fact]
    public void The_first_launch_balance_is_300()
    {
        using var w = Wallet(null);
        Assert.Equal(0, DataManager.GetInstance.GetPoint());
        DataManager.GetInstance.InitializePoint();
        Assert.Equal(300, w.World.Settings.GetInt("Point", -1));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 100)]
    public void The_C_key_adds_100_points_only_in_development_runs(bool dev, int gained)
    {
        using var dir = new TempFolder();
        using var w = new ShellWorld();
        Startup.Install(w.World, StartupTests.Options(dir.Path, dev));
        w.Frames(60);
        // Read after the start-up frames, so only the key press counts.
        int before = w.World.Settings.GetInt("Point", 0);
        w.Key(Key.C);
        w.Frame();
        Assert.Equal(before + gained, w.World.Settings.GetInt("Point", 0));
    }

    [Fact]
    public void A_change_refreshes_the_shown_shop_and_not_a_hidden_one()
    {
        using var w = Wallet(40);
        var shop = w.World.CreateRoot("ShopView");
        var label = shop.AddComponent<ShopProbe>();
        DataManager.GetInstance.PointChange(10);
        Assert.Equal(1, label.Refreshed);
        shop.SetActive(false);
        DataManager.GetInstance.PointChange(10);
        Assert.Equal(1, label.Refreshed);
    }

    /// <summary>
    /// Counts the refresh calls it gets through IShopPoints.
    /// </summary>
    private sealed class ShopProbe : Component, IShopPoints
    {
        public int Refreshed;
        public void MyPointUpdate() => Refreshed++;
    }
}
