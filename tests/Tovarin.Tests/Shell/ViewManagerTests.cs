/*
 * Drives ViewManager's showView and popView over a small canvas and checks which nodes are active,
 * the stack of open pop-up names, the callbacks and the sounds. Screens builds the world, the
 * managers and the canvas, and has to run first, because the tests then reach the manager through
 * its static GetInstance. Each test disposes the world it was given. Views replace one another,
 * while pop-ups stack: opening pushes a name and closing takes the last one off.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class ViewManagerTests
{
    /// <summary>A canvas with two views (the main view shown) and two pop-ups (hidden), each with Bg/Close.</summary>
    private static (ShellWorld W, Node Canvas) Screens()
    {
        var w = new ShellWorld();
        w.AddManagers();
        var canvas = new Node(w.World, "Canvas") { SizeDelta = World.CanvasSize, LocalPosition = World.CanvasSize / 2 };
        canvas.Add("GameView").Stretch();
        canvas.Add("MainView").Stretch();
        // Hidden before the canvas becomes a root, so a pop-up that is active later was activated
        // by the test or the manager.
        foreach (var name in new[] { "PauseView", "DescriptionView" }) Popup(canvas.Add(name)).SetActive(false);
        w.World.AddRoot(canvas);
        return (w, canvas);
    }

    private static Node Popup(Node pop)
    {
        pop.Stretch();
        // Placed 300 left of centre on purpose: a test expects X to be 0 once the pop-up is open,
        // which shows that opening moves Bg to the middle.
        var bg = pop.Add("Bg").Place(new(0.5f, 0.5f), new(-300, 40), new(500, 600));
        bg.Add("Close").Place(new(1, 1), new(-40, -40), new(80, 80)).AddComponent<Image>();
        return pop;
    }

    private static Node Find(ShellWorld w, string path) => w.World.Find(path)!;

    /// <summary>
    /// Ordered from the bottom pop-up to the front one. ToList takes a copy at each read, so every
    /// assertion sees the current names.
    /// </summary>
    private static List<string> Stack => ViewManager.GetInstance.PopupNames.ToList();

    [Fact]
    public void Showing_a_view_puts_it_in_front_runs_its_callback_and_then_hides_the_shown_view()
    {
        var (w, canvas) = Screens();
        using var _ = w;
        var vm = ViewManager.GetInstance;
        vm.showView("MainView", true, true, null, 0, -1);
        // Switched off by hand, so that its being active later can only come from the showView
        // call under test.
        Find(w, "Canvas/GameView").SetActive(false);

        var order = new List<string>();
        // The callback records whether MainView is still active at that moment. "True" in the text
        // proves that the old view is hidden after the callback and not before it.
        vm.showView("GameView", true, true, v => order.Add("cb " + v.Name + " main active " + Find(w, "Canvas/MainView").ActiveSelf), 0, -1);

        var game = Find(w, "Canvas/GameView");
        Assert.True(game.ActiveSelf);
        // The last sibling is the one in front, so the expected index is the child count less one.
        Assert.Equal(canvas.Children.Count - 1, game.SiblingIndex);
        Assert.Equal(["cb GameView main active True"], order);
        Assert.Contains("cbOpen", w.AllLines);
        Assert.False(Find(w, "Canvas/MainView").ActiveSelf);
        // Screens gives the views no noBtn child, yet by now both have one: on in the view that
        // was left, off in the view that is shown.
        Assert.True(Find(w, "Canvas/MainView/noBtn").ActiveSelf);
        Assert.False(Find(w, "Canvas/GameView/noBtn").ActiveSelf);
    }

    [Fact]
    public void Showing_the_shown_view_again_changes_nothing_for_it_but_hides_the_others()
    {
        var (w, _) = Screens();
        using var __ = w;
        var vm = ViewManager.GetInstance;
        vm.showView("GameView", true, true, null, 0, -1);
        vm.showView("MainView", true, true, null, 0, -1);
        // Switched on behind the manager's back, so there is a second visible view for the
        // repeated request to hide.
        Find(w, "Canvas/GameView").SetActive(true);
        int calls = 0;
        vm.showView("MainView", true, true, _ => calls++, 0, -1);
        // The view is already the shown one, so its callback is not run, though the other views
        // are still hidden.
        Assert.Equal(0, calls);
        Assert.True(Find(w, "Canvas/MainView").ActiveSelf);
        Assert.False(Find(w, "Canvas/GameView").ActiveSelf);
    }

    [Fact]
    public void A_pop_up_over_a_pop_up_hides_it_and_closing_the_top_one_shows_it_again()
    {
        var (w, _) = Screens();
        using var __ = w;
        var vm = ViewManager.GetInstance;
        vm.popView("PauseView", true, null);
        // Bg started at X -300.
        Assert.Equal(0, Find(w, "Canvas/PauseView/Bg").AnchoredPosition.X);
        vm.popView("DescriptionView", true, null);
        Assert.Equal(["PauseView", "DescriptionView"], Stack);
        Assert.False(Find(w, "Canvas/PauseView").ActiveSelf);
        Assert.True(Find(w, "Canvas/DescriptionView").ActiveSelf);

        // Closing the top name leaves ["PauseView"], and the pop-up that is now last is activated
        // again.
        vm.popView("DescriptionView", false, null);
        Assert.Equal(["PauseView"], Stack);
        Assert.True(Find(w, "Canvas/PauseView").ActiveSelf);
        Assert.False(Find(w, "Canvas/DescriptionView").ActiveSelf);

        vm.popView("PauseView", false, null);
        Assert.Empty(Stack);
        // One sound for each of the four calls. PauseView coming back when DescriptionView closes
        // plays no "pop" of its own.
        Assert.Equal(["pop", "pop", "closePop", "closePop"], w.Sounds);
    }

    [Fact]
    public void Closing_a_pop_up_that_is_not_on_top_removes_the_top_name_and_shows_the_one_below()
    {
        var (w, _) = Screens();
        using var __ = w;
        var vm = ViewManager.GetInstance;
        vm.popView("PauseView", true, null);
        vm.popView("DescriptionView", true, null);
        // The stack is [PauseView, DescriptionView], and the close names the lower one. The last
        // name is removed whatever name was asked for, so PauseView remains and is shown, while
        // DescriptionView stays active because only the named pop-up is a candidate for hiding.
        vm.popView("PauseView", false, null);
        Assert.Equal(["PauseView"], Stack);
        Assert.True(Find(w, "Canvas/PauseView").ActiveSelf);
        Assert.True(Find(w, "Canvas/DescriptionView").ActiveSelf);
    }

    [Fact]
    public void Closing_with_an_empty_stack_hides_plays_and_calls_back()
    {
        var (w, _) = Screens();
        using var __ = w;
        // Activated directly, so its name was never pushed and the close meets an empty stack.
        Find(w, "Canvas/PauseView").SetActive(true);
        Node? got = null;
        ViewManager.GetInstance.popView("PauseView", false, p => got = p);
        Assert.False(Find(w, "Canvas/PauseView").ActiveSelf);
        Assert.Same(Find(w, "Canvas/PauseView"), got);
        Assert.Equal(["closePop"], w.Sounds);
        Assert.Empty(Stack);
    }

    [Fact]
    public void Opening_the_front_pop_up_again_does_nothing()
    {
        var (w, _) = Screens();
        using var __ = w;
        var vm = ViewManager.GetInstance;
        vm.popView("PauseView", true, null);
        int calls = 0;
        // PauseView is already the last name, so there is no second push, sound or callback.
        vm.popView("PauseView", true, _ => calls++);
        Assert.Equal(["PauseView"], Stack);
        Assert.Equal(["pop"], w.Sounds);
        Assert.Equal(0, calls);
        Assert.True(Find(w, "Canvas/PauseView").ActiveSelf);
    }

    [Fact]
    public void The_close_button_plays_the_click_then_closes()
    {
        var (w, _) = Screens();
        using var __ = w;
        ViewManager.GetInstance.popView("PauseView", true, null);
        w.Frame();
        var close = Find(w, "Canvas/PauseView/Bg/Close");
        w.Tap(close.WorldRect.Center);
        // The click sound comes before the close sound, and the tap closes by the same route as
        // popView with false: node hidden, name removed.
        Assert.Equal(["pop", "btnClick", "closePop"], w.Sounds);
        Assert.False(Find(w, "Canvas/PauseView").ActiveSelf);
        Assert.Empty(Stack);
    }

    [Fact]
    public void Screens_missing_under_the_canvas_are_made_from_their_templates_once()
    {
        var (w, canvas) = Screens();
        using var __ = w;
        int builds = 0;
        // The key is "Prefab/" plus the name asked for. The template calls its node
        // "FromTemplate", but it is later found as Canvas/FbFail, so the manager gives it the
        // requested name.
        w.Resources.RegisterTemplate("Prefab/FbFail", world =>
        {
            builds++;
            return Popup(new Node(world, "FromTemplate"));
        });
        w.Resources.RegisterTemplate("Prefab/ShopLikeView", world =>
        {
            builds++;
            return new Node(world, "Other").Stretch();
        });
        var vm = ViewManager.GetInstance;
        vm.popView("FbFail", true, null);
        var pop = Find(w, "Canvas/FbFail");
        Assert.True(pop.ActiveSelf);
        Assert.Equal(["FbFail"], Stack);
        vm.popView("FbFail", false, null);
        // Opening again after a close reuses the node under the canvas, as the Same check below
        // confirms.
        vm.popView("FbFail", true, null);
        Assert.Same(pop, Find(w, "Canvas/FbFail"));

        vm.showView("ShopLikeView", true, true, null, 0, -1);
        Assert.True(Find(w, "Canvas/ShopLikeView").ActiveSelf);
        vm.showView("ShopLikeView", true, true, null, 0, -1);
        // Two templates, each asked for twice, make one build each.
        Assert.Equal(2, builds);
        Assert.Equal(canvas, pop.Parent);
    }

    [Fact]
    public void A_pop_up_without_template_keeps_its_placeholder_and_later_requests_are_ignored()
    {
        var (w, _) = Screens();
        using var __ = w;
        ViewManager.GetInstance.popView("ReviveView", true, null);
        // The first request finds neither node nor template and logs one warning. The second finds
        // the placeholder and adds nothing, so the single-entry warning list covers both calls.
        ViewManager.GetInstance.popView("ReviveView", true, null);
        Assert.Equal(["ReviveView"], w.Lines(LogLevel.Warning));
        Assert.Empty(Stack);
        Assert.Empty(w.Sounds);
    }
}
