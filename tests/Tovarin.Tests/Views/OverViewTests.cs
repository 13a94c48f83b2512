using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class OverViewTests
{
    private const string Bg = "Canvas/OverView/Bg/";

    private static BoardWorld Over(float cur = 300, float best = 900)
    {
        var w = BoardWorld.Game("[[2,4],[8],[],[]]", score: cur);
        w.Board.curScore = cur;
        w.Board.bestScore = best;
        ViewManager.GetInstance.popView("OverView", true, null);
        w.Frame();
        return w;
    }

    [Theory]
    [InlineData(0f, 0f, "0", "0")]
    [InlineData(1234.5f, 98765.4f, "1234.5", "98765.4")]
    [InlineData(12345678f, 123456789f, "12345680", "123456800")]
    public void Opening_shows_both_scores_as_plain_numbers_without_unit_letters(float cur, float best, string curText, string bestText)
    {
        using var w = Over(cur, best);
        Assert.Equal(curText, Text(w, Bg + "CurScore"));
        Assert.Equal(bestText, Text(w, Bg + "BestScore"));
    }

    [Fact]
    public void Replay_closes_the_pop_up_and_starts_a_new_game()
    {
        using var w = Over();
        int start = w.Sounds.Count;
        Tap(w, Bg + "Btns/Replay");
        Assert.Equal("btnClick", w.SoundsSince(start)[0]);
        Assert.Empty(Stack);
        Assert.All(w.Columns, Assert.Empty);
        Assert.Equal("0", w.Settings.GetString("gameData", ""));
    }

    [Fact]
    public void Back_discards_the_saved_game_and_shows_the_main_menu()
    {
        using var w = Over();
        Tap(w, Bg + "Btns/Back");
        Assert.Empty(Stack);
        Assert.Equal("0", w.Settings.GetString("gameData", ""));
        Assert.True(Shown(w, "Canvas/MainView"));
        Assert.False(Shown(w, "Canvas/GameView"));
    }

    [Fact]
    public void Challenge_opens_the_share_sheet_and_keeps_the_pop_up()
    {
        using var w = Over();
        Tap(w, Bg + "Btns/Challenge");
        Assert.True(Shown(w, "SdkOverlay/Share"));
        Assert.Equal(["OverView"], Stack);
    }
}
