/*
 * Drives the shop pop-up on a simulated board, tapping nodes by scene path and reading back texts,
 * stored settings and button states. The tests start from Opened, which sets a balance, taps the
 * cut button with no cuts left and lets a frame run. Shop, Enabled and Message then read from that
 * world. Expected prices are taken from the ShopView component rather than written here, so a test
 * follows a price change as long as its opening balance still covers the price.
 */
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class ShopViewTests
{
    private const string Bg = "Canvas/ShopView/Bg/";
    /// <summary>
    /// The order is shared: the purchase theory indexes this array by type (0 change, 1 cut, 2
    /// discard), and Enabled returns its flags in the same order.
    /// </summary>
    private static readonly string[] Buys = ["ChangeBuy", "CutBuy", "DiscardBuy"];

    private static ShopView Shop(BoardWorld w) => Node(w, "Canvas/ShopView").GetComponent<ShopView>()!;

    /// <summary>The shop as the board opens it: a tool button pressed with a count of 0.</summary>
    private static BoardWorld Opened(int points)
    {
        var w = BoardWorld.Game("[[2],[],[],[]]", more: s =>
        {
            s.SetInt("Point", points);
            // With no cuts left, the tap below opens the shop. With one in hand the same button
            // would start a cut instead.
            s.SetInt("cut", 0);
        });
        Assert.False(Shown(w, "Canvas/ShopView"));
        Tap(w, "Canvas/GameView/UIView/Bottom/CutBtn");
        Assert.True(Shown(w, "Canvas/ShopView"));
        // One frame runs before a test looks at the shop, as button states are read after a frame
        // wherever the balance has changed.
        w.Frame();
        return w;
    }

    private static bool[] Enabled(BoardWorld w) => Buys.Select(b => Node(w, Bg + b).GetComponent<Button>()!.Interactable).ToArray();

    /// <summary>
    /// Gives null when the box is missing, inactive or has no text, so a purchase without a message
    /// fails the comparison instead of throwing.
    /// </summary>
    private static string? Message(BoardWorld w) =>
        w.World.Find("DebugMessageBox") is { ActiveSelf: true } box ? box.Find("Text")?.GetComponent<Text>()?.Content : null;

    [Fact]
    public void The_shop_starts_hidden_with_its_prices_and_shows_the_balance_when_opened()
    {
        using var w = Opened(125);
        var shop = Shop(w);
        Assert.Equal("125", Text(w, Bg + "Point"));
        Assert.Equal(shop.costChangeCard.ToString(), Text(w, Bg + "ChangeBuy/Price"));
        Assert.Equal(shop.costCutCard.ToString(), Text(w, Bg + "CutBuy/Price"));
        Assert.Equal(shop.costDiscardCard.ToString(), Text(w, Bg + "DiscardBuy/Price"));
        Assert.Empty(Stack);
    }

    [Theory]
    [InlineData(0, "change")]
    [InlineData(1, "cut")]
    [InlineData(2, "discard")]
    public void A_purchase_adds_one_tool_stores_it_and_spends_its_price(int type, string key)
    {
        using var w = Opened(200);
        var shop = Shop(w);
        int price = new[] { shop.costChangeCard, shop.costCutCard, shop.costDiscardCard }[type];
        // Opened presets just the cut count, so the starting count is read here and the purchase
        // is checked as a step of one.
        int before = w.Settings.GetInt(key, 0);
        Tap(w, Bg + Buys[type]);
        Assert.Equal(before + 1, w.Settings.GetInt(key, 0));
        Assert.Equal(200 - price, w.Settings.GetInt("Point"));
        Assert.Equal((200 - price).ToString(), Text(w, Bg + "Point"));
        Assert.Equal((200 - price).ToString(), Text(w, "Canvas/GameView/UIView/Top/Point/Num"));
        Assert.Equal("Point -" + price, Message(w));
        Assert.Contains("count", w.Sounds);
    }

    [Fact]
    public void A_balance_equal_to_a_price_enables_that_purchase_and_after_it_every_priced_purchase_is_disabled()
    {
        using var w = Opened(0);
        var shop = Shop(w);
        Assert.Equal([false, false, false], Enabled(w));
        // Raises the balance from 0 to exactly the price of a cut, the boundary where buying must
        // be allowed. The other two buttons depend on whether their prices are no higher than
        // that.
        DataManager.GetInstance.PointChange(shop.costCutCard);
        Assert.Equal(shop.costCutCard.ToString(), Text(w, Bg + "Point"));
        w.Frame();
        Assert.Equal([shop.costChangeCard <= shop.costCutCard, true, shop.costDiscardCard <= shop.costCutCard], Enabled(w));
        Tap(w, Bg + "CutBuy");
        Assert.Equal(1, w.Board.cutCount);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, w.Settings.GetInt("Point", -1));
        w.Frame();
        Assert.Equal([false, false, false], Enabled(w));
        // A disabled purchase cannot be made.
        Tap(w, Bg + "CutBuy");
        Assert.Equal(1, w.Board.cutCount);
    }

    [Fact]
    public void Closing_hides_the_shop_and_always_sets_game_time_running()
    {
        using var w = Opened(50);
        // Stops the clock first, so the 1 read after closing must have been set by the close
        // itself.
        w.World.Clock.TimeScale = 0;
        int start = w.Sounds.Count;
        Tap(w, Bg + "Close");
        Assert.Equal(["btnClick"], w.SoundsSince(start));
        Assert.False(Shown(w, "Canvas/ShopView"));
        Assert.Equal(1, w.World.Clock.TimeScale);
        Assert.Empty(Stack);
    }

    [Theory]
    [InlineData("Change", "ChangeBtnLabel")]
    [InlineData("Cut", "CutBtnLabel")]
    [InlineData("Discard", "DiscardBtnLabel")]
    public void The_shop_names_each_tool_as_the_board_does(string row, string boardLabel)
    {
        using var w = Opened(100);
        // Just the shop's name is put in capitals, so the board's label has to be in capitals
        // already.
        Assert.Equal(Text(w, "Canvas/GameView/UIView/Bottom/" + boardLabel), Text(w, Bg + row + "Row/Name").ToUpperInvariant());
    }
}
