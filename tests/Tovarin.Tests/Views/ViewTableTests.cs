/*
 * Checks the rows of ViewTable against a running headless game: which views open as pop-ups, which
 * are overlays, and whether Escape closes them. The two theories take their cases from the table
 * itself, so a row added there is tested without a change here. Each test builds its own world and
 * runs two frames after an action before it reads the pop-up stack and the node tree.
 */
using Tovarin.Engine.Input;
using Tovarin.Tests.Board;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

/// <summary>The view table is what the view manager, the back key and the templates go by: each row must hold in the
/// running game.</summary>
public sealed class ViewTableTests
{
    /// <summary>
    /// Rows without a template are left out because the theory opens each pop-up by name and then
    /// looks for its node and close button.
    /// </summary>
    public static TheoryData<string> PopupsWithTemplates =>
        new(ViewTable.Popups.Where(r => r.Template != null).Select(r => r.Name));

    [Theory]
    [MemberData(nameof(PopupsWithTemplates))]
    public void Each_pop_up_opens_from_its_template_and_the_back_key_closes_it_only_where_its_row_says(string name)
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]");
        var row = ViewTable.Find(name)!;
        ViewManager.GetInstance.popView(name, true, null);
        w.Frames(2);
        Assert.Equal([name], Stack);
        Assert.True(Shown(w, "Canvas/" + name + "/Bg/Close"), name + " has no close button where the view manager wires it");

        w.Key(Key.Escape);
        w.Frames(2);
        // The stack and the node must agree: when BackCloses is true the stack is empty and the
        // node hidden, otherwise the name stays on the stack and the node stays shown.
        Assert.Equal(row.BackCloses ? [] : [name], Stack);
        Assert.Equal(!row.BackCloses, Shown(w, "Canvas/" + name));
    }

    public static TheoryData<string> Overlays => new(ViewTable.Overlays.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Each_overlay_is_built_with_the_game_and_the_back_key_closes_it_only_where_its_row_says(string name)
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]");
        var row = ViewTable.Find(name)!;
        // The overlay's node is switched on directly, not through popView, which is why the stack
        // is expected to be empty whether or not Escape closes it.
        Node(w, "Canvas/" + name).SetActive(true);
        w.Frames(2);
        w.Key(Key.Escape);
        w.Frames(2);
        Assert.Equal(!row.BackCloses, Shown(w, "Canvas/" + name));
        Assert.Empty(Stack);
    }

    [Fact]
    public void A_pop_up_is_not_shown_as_a_view_nor_a_view_pushed_as_a_pop_up()
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]");
        ViewManager.GetInstance.showView(ViewTable.Pause, true, true, null, 0, -1);
        ViewManager.GetInstance.popView(ViewTable.Main, true, null);
        ViewManager.GetInstance.popView(ViewTable.Shop, true, null);
        w.Frames(2);
        Assert.Empty(Stack);
        Assert.False(Shown(w, "Canvas/ShopView"));
        Assert.False(Shown(w, "Canvas/PauseView"));
        Assert.True(Shown(w, "Canvas/GameView"));
        // One warning is expected for each of the three misdirected calls above. The conditions
        // are joined with "or", so a line that matches two of the words still counts once, and one
        // more matching warning fails the test.
        Assert.Equal(3, w.Lines(Engine.Logging.LogLevel.Warning).Count(l => l.Contains("popView") || l.Contains("showView") || l.Contains("overlay")));
    }
}
