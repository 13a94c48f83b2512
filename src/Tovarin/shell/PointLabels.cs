using Tovarin.Engine.Scene;

namespace Tovarin.Shell;

/// <summary>The points labels that a wallet change refreshes: the board's and, while it is shown, the shop's.</summary>
internal static class PointLabels
{
    public static void RefreshBoard()
    {
        // Filled in once the board's GameView exists.
    }

    public static void RefreshShop(World? world)
    {
        if (world?.FindActive("ShopView") == null) return;
    }
}
