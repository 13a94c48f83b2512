using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Views;

namespace Tovarin.Shell;

/// <summary>The shop's points label; the shop view implements it so that a wallet change refreshes it while it is shown.</summary>
public interface IShopPoints
{
    void MyPointUpdate();
}

/// <summary>The points labels that a wallet change refreshes: the board's and, while it is shown, the shop's.</summary>
internal static class PointLabels
{
    public static void RefreshBoard() => GameView.Current?.PointUpdate();

    public static void RefreshShop(World? world)
    {
        var shop = world?.FindActive(ViewTable.Shop);
        if (shop == null) return;
        foreach (var c in shop.Components)
            if (c is IShopPoints points) points.MyPointUpdate();
    }
}
