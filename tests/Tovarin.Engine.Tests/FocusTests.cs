/*
 * Drives the keyboard focus of a TestWorld the way a player would: Press injects a key and runs a
 * frame, and the tests then read which button has the focus, whether the ring is shown and which
 * clicks were recorded. Menu builds the common screen of four buttons, and Screen keeps the click
 * log. Input and scene changes take effect in a frame, so each one needs a frame before it is
 * checked.
 */
using System.Numerics;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Xunit;

namespace Tovarin.Engine.Tests;

/// <summary>The keyboard focus over plain buttons: where it starts, the order it goes in, what a pop-up in front does
/// to it, and the buttons that want a key to have put it there before Enter presses them.</summary>
public sealed class FocusTests
{
    private sealed class Screen(TestWorld t)
    {
        public readonly List<string> Clicks = new();
        public readonly Node Canvas = MakeCanvas(t);

        private static Node MakeCanvas(TestWorld t)
        {
            var canvas = t.World.CreateRoot("Canvas");
            canvas.AddComponent<Canvas>();
            return canvas;
        }

        /// <summary>
        /// The listener records the button's name, so Clicks shows both which buttons were pressed
        /// and in what order.
        /// </summary>
        public Button Add(Node parent, string name, float x, float y, float w = 100, float h = 60)
        {
            var n = parent.Add(name);
            n.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
            n.AddComponent<Image>();
            var b = n.AddComponent<Button>();
            b.AddListener(() => Clicks.Add(name));
            return b;
        }
    }

    /// <summary>
    /// Returns the name of the focused button after the key's frame, or null when nothing has the
    /// focus.
    /// </summary>
    private static string? Press(TestWorld t, Key key)
    {
        t.World.Input.Inject(new RawInput(false, null, [key]));
        t.Frame();
        return t.World.Focus.Focused?.Node.Name;
    }

    private static (TestWorld T, Screen S) Menu()
    {
        var t = new TestWorld();
        t.World.Focus.Enabled = true;
        var s = new Screen(t);
        // Two rows: a wide main button on top, three small ones under it (added out of order).
        s.Add(s.Canvas, "Right", 500, 300);
        s.Add(s.Canvas, "Main", 360, 600, 400, 120);
        s.Add(s.Canvas, "Left", 200, 305);
        s.Add(s.Canvas, "Middle", 350, 295);
        // One frame has to run before the tests ask which buttons can be reached.
        t.Frame();
        return (t, s);
    }

    [Fact]
    public void The_first_key_shows_the_biggest_button_tab_goes_in_reading_order_and_the_arrows_go_that_way()
    {
        var (t, s) = Menu();
        using var _ = t;
        Assert.Equal(["Main", "Left", "Middle", "Right"], t.World.Focus.Reachable.Select(b => b.Node.Name));
        Assert.False(t.World.Focus.Shown);
        // The first key only brings up the ring on Main; it doesn't also move down from there.
        Assert.Equal("Main", Press(t, Key.Down));
        Assert.True(t.World.Focus.Shown);
        Assert.Equal("Left", Press(t, Key.Tab));
        Assert.Equal("Middle", Press(t, Key.Right));
        Assert.Equal("Main", Press(t, Key.Up));
        // Main is first in reading order, so going back from it wraps round to Right, and the next
        // Tab wraps forward to Main again.
        Assert.Equal("Right", Press(t, Key.ShiftTab));
        Assert.Equal("Main", Press(t, Key.Tab));
        Assert.Empty(s.Clicks);
        Press(t, Key.Space);
        Assert.Equal(["Main"], s.Clicks);
    }

    [Fact]
    public void A_pop_up_takes_the_focus_to_its_own_buttons_and_gives_it_back_to_the_one_it_covered_when_it_goes()
    {
        var (t, s) = Menu();
        using var _ = t;
        // Three tabs: the first shows Main, the others go on to Left and Middle. The focus must
        // end on a button that is not the default, or its return later would prove nothing.
        Press(t, Key.Tab);
        Press(t, Key.Tab);
        Press(t, Key.Tab);
        Assert.Equal("Middle", t.World.Focus.Focused?.Node.Name);
        var popup = s.Canvas.Add("Popup");
        // The picture of the pop-up lies over all the menu's buttons, which takes them out of
        // Reachable.
        popup.Place(Vector2.Zero, new Vector2(360, 640), new Vector2(720, 1280));
        popup.AddComponent<Image>();
        s.Add(popup, "Okay", 360, 500, 300, 100);
        s.Add(popup, "Close", 600, 900, 60, 60);
        t.Frame();
        Assert.Equal(["Close", "Okay"], t.World.Focus.Reachable.Select(b => b.Node.Name));
        // The focus moves without a key, and to Okay although Close comes first in reading order:
        // 300 by 100 is bigger than 60 by 60.
        Assert.Equal("Okay", t.World.Focus.Focused?.Node.Name);
        Press(t, Key.Enter);
        Assert.Equal(["Okay"], s.Clicks);
        popup.SetActive(false);
        t.Frame();
        Assert.Equal("Middle", t.World.Focus.Focused?.Node.Name);
        Assert.True(t.World.Focus.Shown);
    }

    [Fact]
    public void A_button_that_wants_the_focus_put_on_it_first_is_not_pressed_by_a_key_that_found_it_there()
    {
        var (t, s) = Menu();
        using var _ = t;
        var main = t.World.Focus.Reachable.Single(b => b.Node.Name == "Main");
        main.KeyNeedsFocus = true;
        // No ring yet: Enter only shows it.
        Press(t, Key.Enter);
        Assert.Empty(s.Clicks);
        Assert.True(t.World.Focus.Shown);
        // The key before this one showed the ring on Main, so the focus now counts as put there
        // and Enter presses it.
        Press(t, Key.Enter);
        Assert.Equal(["Main"], s.Clicks);
        // The focus came back to it by itself (the button it was on went): the next Enter only shows it again.
        Press(t, Key.Tab);
        var left = t.World.Focus.Focused!;
        // With Left gone the focus falls back to Main without a key, so KeyNeedsFocus holds back
        // one Enter again.
        left.Node.SetActive(false);
        t.Frame();
        Assert.Equal("Main", t.World.Focus.Focused?.Node.Name);
        Press(t, Key.Enter);
        Assert.Equal(["Main"], s.Clicks);
        Press(t, Key.Enter);
        Assert.Equal(["Main", "Main"], s.Clicks);
    }

    [Fact]
    public void A_button_marked_to_take_the_focus_first_takes_it_rather_than_the_biggest()
    {
        var (t, s) = Menu();
        using var _ = t;
        t.World.Focus.Reachable.Single(b => b.Node.Name == "Middle").FocusFirst = true;
        Assert.Equal("Middle", Press(t, Key.Tab));
        Press(t, Key.Enter);
        // Enter presses at once here, since KeyNeedsFocus is not set on Middle.
        Assert.Equal(["Middle"], s.Clicks);
    }

    [Fact]
    public void A_pointer_that_moves_hides_the_ring_and_the_next_key_shows_it_on_the_main_button_again()
    {
        var (t, _) = Menu();
        using var __ = t;
        Press(t, Key.Tab);
        Press(t, Key.Tab);
        Assert.Equal("Left", t.World.Focus.Focused?.Node.Name);
        // The first call gives the pointer a known place and the second moves it by 10 units, so
        // there is a real move with no button held.
        t.Release(new Vector2(50, 50));
        t.Frame();
        t.Release(new Vector2(60, 50));
        t.Frame();
        Assert.False(t.World.Focus.Shown);
        // The focus was on Left, so going on from there would give Middle; getting Main shows that
        // hiding the ring starts the order afresh.
        Assert.Equal("Main", Press(t, Key.Tab));
        Assert.True(t.World.Focus.Shown);
    }
}
