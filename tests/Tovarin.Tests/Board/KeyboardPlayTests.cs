/*
 * Checks that number keys D1 to D4 drop the ready card on the first to fourth column with the same
 * rules as a drag: same sound, same merge, same refusal by a full column. Tests build a BoardWorld
 * from column text, send a key, let time run where a deal or merge must finish, and compare the
 * columns as text through Json. The last test puts another view in front and expects the key to
 * change nothing.
 */
using Tovarin.Engine.Input;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Board;

public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Eight cards ending in 256, so a ready 8 matches nothing at the end of this column and is
    /// refused.
    /// </summary>
    private const string FullSecond = "[[],[2,4,8,16,32,64,128,256],[],[]]";

    [Theory]
    [InlineData(Key.D1, "[[8],[],[],[]]")]
    [InlineData(Key.D4, "[[],[],[],[8]]")]
    public void A_number_key_drops_the_ready_card_on_that_column_as_a_drag_would(Key key, string expected)
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", preview: 4, ready: 8);
        var ready = w.Ready;
        int sounds = w.Sounds.Count;
        w.Key(key);
        Assert.Equal(expected, Json(w.Columns));
        Assert.True(ready.isSeted);
        Assert.Equal("PutCard", w.SoundsSince(sounds)[0]);
        // After 0.7 seconds the preview 4 has moved up into the ready place, Pool[1].
        w.Seconds(0.7);
        Assert.True(w.ReadyCard);
        Assert.Equal(4, w.Pool[1]);
    }

    [Fact]
    public void A_key_drop_merges_like_a_dragged_one()
    {
        using var w = BoardWorld.Game("[[],[],[8],[]]", preview: 2, ready: 8);
        w.Key(Key.D3);
        w.Seconds(1.5);
        Assert.Equal("[[],[],[16],[]]", Json(w.Columns));
        Assert.True(w.Board.curScore > 0);
    }

    [Fact]
    public void A_full_column_refuses_a_key_drop_of_another_value_and_the_card_stays_ready()
    {
        using var w = BoardWorld.Game(FullSecond, preview: 4, ready: 8);
        var ready = w.Ready;
        w.Key(Key.D2);
        Assert.Equal(FullSecond, Json(w.Columns));
        Assert.False(ready.isSeted);
        Assert.Equal(System.Numerics.Vector2.Zero, ready.Node.LocalPosition);
        Assert.True(w.ReadyCard);
    }

    [Fact]
    public void Keys_do_nothing_while_the_main_menu_or_a_pop_up_is_in_front_of_the_board()
    {
        using (var menu = BoardWorld.Game("[[],[],[],[]]", preview: 4, ready: 8, showBoard: false))
        {
            menu.Key(Key.D1);
            Assert.Equal("[[],[],[],[]]", Json(menu.Columns));
        }
        using var w = BoardWorld.Game("[[],[],[],[]]", preview: 4, ready: 8);
        ViewManager.GetInstance.popView("PauseView", true, null);
        w.Frames(30);
        w.Key(Key.D1);
        Assert.Equal("[[],[],[],[]]", Json(w.Columns));
        Assert.True(w.ReadyCard);
    }

    private static string Json(int[][] columns) =>
        "[" + string.Join(",", columns.Select(c => "[" + string.Join(",", c) + "]")) + "]";
}
