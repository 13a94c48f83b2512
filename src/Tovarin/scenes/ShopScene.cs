using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>
/// The shop under the canvas ("Canvas/ShopView"): the balance, one row per tool with its buy button and price, and
/// the rewarded-advert button with its cooldown cover. It draws in front of every view and pop-up, since the board
/// and the revive pop-up both send the player here. Built active: its first frame hides it.
/// </summary>
public static class ShopScene
{
    /// <summary>In front of the level-up view (40) and every pop-up, behind the message box and the overlays.</summary>
    public const int Order = 60;

    /// <summary>The cooldown cover's tint over the grey pill: a dark, fully opaque brown.</summary>
    public static readonly Color CoverTint = new(0.42f, 0.26f, 0.14f, 1f);

    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Node Build(World world, Node canvas)
    {
        var (root, bg) = PopupScenes.Popup(world, ViewTable.Shop, new Vector2(620, 960), "ShopTitle", "Shop");
        root.SetParent(canvas, keepWorldPosition: false);
        root.Stretch();
        root.AddComponent<DrawOrder>().Order = Order;
        var shop = new ShopView();

        // The close button is the shop's own, not the view manager's.
        bg.Find("Close")!.GetComponent<Button>()!.AddListener(() =>
        {
            SoundManager.GetInstance.PlaySound("btnClick");
            shop.CloseShopView();
        });

        var balance = UiBuild.Image(bg, "PointBox", "UI/scoreBox", Top, new Vector2(0, -150), new Vector2(330, 84));
        UiBuild.Image(balance, "Coin", "UI/coin", new Vector2(0, 0.5f), new Vector2(46, 2), new Vector2(64, 64));
        shop.myPoint = UiBuild.Text(bg, "Point", "0", 48, Top, new Vector2(26, -148), new Vector2(220, 64), Look.Ink);
        PopupScenes.Localize(UiBuild.Text(bg, "Balance", "Your points", 28, Top, new Vector2(0, -90), new Vector2(300, 36), Look.Ink, bold: false), "ShopBalance");

        (string Name, string Icon, string Caption, string Key, float Y)[] rows =
        [
            ("Change", "UI/btnToolChange", "Change", "ShopChange", -290),
            ("Cut", "UI/btnToolCut", "Cut", "ShopCut", -440),
            ("Discard", "UI/btnToolDiscard", "Discard", "ShopDiscard", -590),
        ];
        var buttons = new Button[3];
        var prices = new Text[3];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, icon, caption, key, y) = rows[i];
            int type = i;
            var row = UiBuild.Image(bg, name + "Row", "UI/panelInset", Top, new Vector2(0, y), new Vector2(540, 132));
            UiBuild.Image(row, "Icon", icon, new Vector2(0, 0.5f), new Vector2(70, 2), new Vector2(96, 98));
            var label = UiBuild.Text(row, "Name", caption, 34, new Vector2(0, 0.5f), new Vector2(220, 2), new Vector2(170, 50), Look.Ink);
            label.Alignment = TextAlign.Left;
            PopupScenes.Localize(label, key);

            var buy = UiBuild.Image(bg, name + "Buy", "UI/btnPillGreen", Top, new Vector2(160, y + 2), new Vector2(190, 96), takesPresses: true);
            buttons[i] = buy.AddComponent<Button>();
            buttons[i].AddListener(() => shop.ButtonItem(type));
            UiBuild.Image(buy, "Coin", "UI/coin", new Vector2(0, 0.5f), new Vector2(48, 4), new Vector2(46, 46));
            prices[i] = Look.Caption(buy, "Price", "0", 38, Centre, new Vector2(22, 5), new Vector2(90, 50));
        }
        (shop.changeItemBuy, shop.cutItemBuy, shop.discardItemBuy) = (buttons[0], buttons[1], buttons[2]);
        (shop.costChangeCardText, shop.costCutCardText, shop.costDiscardCardText) = (prices[0], prices[1], prices[2]);

        PopupScenes.Localize(UiBuild.Text(bg, "FreePoints", "Free points", 30, Top, new Vector2(0, -700), new Vector2(400, 40), Look.Ink, bold: false), "ShopFreePoints");
        var ads = UiBuild.Image(bg, "ChargeAdsButton", "UI/btnPillGold", Top, new Vector2(0, -800), new Vector2(480, 120), takesPresses: true);
        ads.AddComponent<Button>().AddListener(() =>
        {
            SoundManager.GetInstance.PlaySound("btnClick");
            shop.ButtonChargeAds();
        });
        UiBuild.Image(ads, "Icon", "UI/icAd", new Vector2(0, 0.5f), new Vector2(62, 5), new Vector2(64, 64));
        var watch = UiBuild.Text(ads, "Text", "Watch a video for 20 points", 30, Centre, new Vector2(34, 6), new Vector2(330, 70), Look.Ink);
        watch.Wrap = true;
        PopupScenes.Localize(watch, "ShopWatch");

        // The ad front shows this cover and counts on it while the button cools down.
        // A pill of the button's own shape over all of it, edge included, and opaque: nothing of the button shows.
        var cover = ads.Add("ChargeAdsCoolDown").Stretch();
        var coverImg = UiBuild.SetImage(cover, "UI/btnPillGrey", takesPresses: true);
        coverImg.Color = CoverTint;
        Look.Caption(cover, "Label", "Next video in", 24, Top, new Vector2(0, -26), new Vector2(300, 30)).Bold = false;
        PopupScenes.Localize(cover.Find("Label")!.GetComponent<Text>()!, "ShopCoolDown");
        Look.Caption(cover, "ChargeAdsCoolDownCount", "0", 40, Centre, new Vector2(0, -14), new Vector2(200, 50));

        root.AddComponent(shop);
        return root;
    }
}
