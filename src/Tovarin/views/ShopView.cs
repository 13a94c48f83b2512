using System.Globalization;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>
/// The shop: one change, cut or discard per purchase, paid with points, and a rewarded advert that pays points.
/// Shown by whoever holds its node; it starts active so that its first frame runs, and hides itself then.
/// </summary>
public sealed class ShopView : Component, IShopPoints, IStepsEachFrame
{
    public Text? myPoint;
    public int costChangeCard = 60;
    public int costCutCard = 40;
    public int costDiscardCard = 30;
    public Button? changeItemBuy;
    public Button? cutItemBuy;
    public Button? discardItemBuy;
    public Text? costChangeCardText;
    public Text? costCutCardText;
    public Text? costDiscardCardText;

    /// <summary>The pop-up that closed to show the shop, which the back key opens again when the shop closes; null
    /// when the shop came over the board or over a view that stays under it.</summary>
    public string? openedFrom;

    protected override void OnFirstFrame()
    {
        MyPointUpdate();
        AdsManager.instance?.RewardCoolDownProp();
        if (Node.ActiveSelf)
        {
            // The ad front is what normally hides the shop (and the advert button's cooldown cover) here.
            Node.FindDeep("ChargeAdsCoolDown")?.SetActive(false);
            Node.SetActive(false);
        }
        SetText(costChangeCardText, costChangeCard);
        SetText(costCutCardText, costCutCard);
        SetText(costDiscardCardText, costDiscardCard);
    }

    protected override void OnEnabled()
    {
        MyPointUpdate();
        GameView.Current?.CoverGuide();
    }

    protected override void OnDisabled() => openedFrom = null;

    /// <summary>Only what the balance covers can be bought; this follows the balance every frame, also while
    /// game time is stopped.</summary>
    protected override void OnUpdate()
    {
        int point = DataManager.GetInstance.GetPoint();
        if (changeItemBuy != null) changeItemBuy.Interactable = point >= costChangeCard;
        if (cutItemBuy != null) cutItemBuy.Interactable = point >= costCutCard;
        if (discardItemBuy != null) discardItemBuy.Interactable = point >= costDiscardCard;
    }

    public void ButtonItem(int type)
    {
        int price;
        switch (type)
        {
            case 0: price = costChangeCard; break;
            case 1: price = costCutCard; break;
            case 2: price = costDiscardCard; break;
            default: return;
        }
        GameView.GetInstance.ItemChange(type, 1);
        DataManager.GetInstance.PointChange(-price);
        MyPointUpdate();
    }

    public void ButtonChargeAds() => AdmobManager.instance?.ShowRewardedAd();

    /// <summary>Closing always lets game time run again: the revive view stops it while the shop is open.</summary>
    public void CloseShopView()
    {
        World.Clock.TimeScale = 1;
        Node.SetActive(false);
    }

    public void MyPointUpdate() => SetText(myPoint, World.Settings.GetInt("Point", 0));

    private static void SetText(Text? text, int value)
    {
        if (text != null) text.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
