using Tovarin.Engine.Input;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using Xunit.Abstractions;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

/// <summary>The real game from the main menu with the keyboard alone: every view and pop-up is reached with Tab,
/// the arrows and Enter, and left with Escape one step at a time.</summary>
public sealed class KeyboardWalkTests(ITestOutputHelper output)
{
    /// <summary>Presses keys and keeps, for each screen reached, the keys that led there from the main menu.</summary>
    private sealed class Walker(BoardWorld w, ITestOutputHelper output)
    {
        private readonly List<string> _path = new();
        private readonly List<(string Front, string Keys)> _rows = new();

        public string Front => FrontOf(w);

        public void Press(Key key, string? label = null)
        {
            w.Key(key);
            w.Frames(3);
            _path.Add(label ?? key.ToString());
            _path[^1] = _path[^1] == "ShiftTab" ? "Shift+Tab" : _path[^1];
        }

        /// <summary>Tab (or Shift+Tab) until the focus is on <paramref name="path"/>; fails when it never comes.</summary>
        public void FocusOn(string path, bool backwards = false)
        {
            var focus = w.World.Focus;
            int tabs = 0;
            if (!focus.Shown)
            {
                w.Key(Key.Tab);
                w.Frames(2);
                tabs++;
            }
            int limit = focus.Reachable.Count + 1;
            for (int i = 0; i < limit && focus.Focused?.Node.Path != "Canvas/" + path; i++)
            {
                w.Key(backwards ? Key.ShiftTab : Key.Tab);
                w.Frames(2);
                tabs++;
            }
            Assert.True(focus.Focused?.Node.Path == "Canvas/" + path,
                $"{path} never took the focus; reachable: {string.Join(", ", focus.Reachable.Select(b => b.Node.Path))}");
            Assert.True(focus.Shown);
            _path.Add($"{(backwards ? "Shift+Tab" : "Tab")} to {path[(path.LastIndexOf('/') + 1)..]} ({tabs})");
        }

        public void Expect(string front)
        {
            Assert.True(front == Front, $"after {string.Join(" ", _path)} the front is {Front}, not {front}");
            if (!_rows.Any(r => r.Front == front)) _rows.Add((front, string.Join(", ", _path)));
        }

        /// <summary>Escape goes back one step, to <paramref name="front"/>, and the way there is forgotten.</summary>
        public void Back(string front, int steps)
        {
            w.Key(Key.Escape);
            w.Frames(3);
            Assert.True(front == Front, $"Escape from {string.Join(" ", _path)} leads to {Front}, not {front}");
            _path.RemoveRange(_path.Count - steps, steps);
        }

        public void Print()
        {
            output.WriteLine("| view or pop-up | keys from the main menu |");
            output.WriteLine("|---|---|");
            foreach (var (front, keys) in _rows) output.WriteLine($"| {front} | {(keys.Length == 0 ? "(start)" : keys)} |");
            output.WriteLine("(\"Tab to X (n)\": n presses of Tab from where the focus was; Escape leaves each one back to the row before it)");
        }
    }

    /// <summary>What the player faces: an overlay, the shop, the top pop-up, or the view shown.</summary>
    private static string FrontOf(BoardWorld w)
    {
        if (w.World.Find("SdkOverlay") is { ActiveInHierarchy: true } overlay)
            for (int i = overlay.Children.Count - 1; i >= 0; i--)
                if (overlay.Children[i].ActiveInHierarchy) return "overlay " + overlay.Children[i].Name;
        if (Shown(w, "Canvas/LevelUpView")) return "LevelUpView";
        if (Shown(w, "Canvas/ShopView")) return "ShopView";
        if (Stack.Count > 0) return Stack[^1];
        return Shown(w, "Canvas/MainView") ? "MainView" : "GameView";
    }

    [Fact]
    public void Every_view_and_pop_up_is_reached_from_the_main_menu_with_keys_and_left_with_escape()
    {
        using var w = new BoardWorld(preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetInt("Point", 100);
        }, showBoard: false);
        var walk = new Walker(w, output);
        walk.Expect("MainView");

        walk.Press(Key.Escape);
        walk.Expect(QuitView.Name);
        walk.Back("MainView", 1);

        foreach (var (button, front) in new[]
                 {
                     ("MainView/Btns/Options", OptionsView.Name), ("MainView/Btns/Stats", StatisticsView.Name),
                     ("MainView/Btns/Leaderboard", "overlay Leaderboard"), ("MainView/Btns/Share", "overlay Share"),
                     ("MainView/Btns/Achievements", AchievementsView.Name), ("MainView/Btns/Replays", ReplaysView.Name),
                 })
        {
            walk.FocusOn(button);
            walk.Press(Key.Enter);
            walk.Expect(front);
            walk.Back("MainView", 2);
            // The focus comes back to the button that opened what Escape closed.
            Assert.Equal("Canvas/" + button, w.World.Focus.Focused?.Node.Path);
        }

        // The focus stayed on the button that opened the last screen; Play is further on.
        walk.FocusOn("MainView/Btns/Play");
        walk.Press(Key.Enter);
        // The still advert between the menu and the board: Escape closes it once it may be closed.
        walk.Expect("overlay Advert");
        for (int i = 0; i < 20 && walk.Front != "GameView"; i++)
        {
            w.Seconds(0.5);
            w.Key(Key.Escape);
            w.Frames(3);
        }
        walk.Expect("GameView");
        walk.FocusOn("GameView/UIView/Top/Skins");
        walk.Press(Key.Enter);
        walk.Expect("SkinsView");
        walk.Back("GameView", 2);

        walk.Press(Key.Escape);
        walk.Expect("PauseView");
        foreach (var (button, front) in new[]
                 {
                     ("PauseView/Bg/Btns/Help", "DescriptionView"), ("PauseView/Bg/Btns/Options", OptionsView.Name),
                     // The shop closes the pause to show itself; Escape brings the pause back, not the live board.
                     ("PauseView/Bg/Btns/Shop", "ShopView"),
                 })
        {
            walk.FocusOn(button, backwards: true);
            walk.Press(Key.Space);
            walk.Expect(front);
            walk.Back("PauseView", 2);
            Assert.Equal("Canvas/" + button, w.World.Focus.Focused?.Node.Path);
        }
        walk.Back("GameView", 1);

        walk.Press(Key.Escape);
        walk.FocusOn("PauseView/Bg/Btns/Home");
        walk.Press(Key.Enter);
        walk.Expect("MainView");
        walk.Print();

        // Escape, then Enter: the question's main button quits.
        w.Key(Key.Escape);
        w.Frames(3);
        Assert.Equal([QuitView.Name], Stack);
        Assert.NotEmpty(w.World.Focus.Reachable);
        Assert.Equal("Canvas/QuitView/Bg/Btns/Quit", w.World.Focus.Focused?.Node.Path);
        w.Key(Key.Enter);
        w.Seconds(1.2);
        Assert.True(w.World.QuitRequested);
    }

    private static string? FocusedAfter(BoardWorld w, Key key)
    {
        w.Key(key);
        w.Frames(2);
        return w.World.Focus.Focused?.Node.Path;
    }

    [Fact]
    public void A_lost_game_behind_the_menu_opens_the_revive_view_which_escape_leaves_and_keys_answer()
    {
        using var w = new BoardWorld(preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetInt("Point", 0);
            s.SetString("gameData", EndToEnd.SavedBoards.Lost);
        }, showBoard: false);
        var walk = new Walker(w, output);
        walk.Press(Key.Enter);
        walk.Expect("ReviveView");
        // The back key takes no decision about a lost game.
        w.Key(Key.Escape);
        w.Frames(3);
        Assert.Equal("ReviveView", walk.Front);

        // "No thanks" comes after three seconds; the keys reach it then, and the game-over summary opens.
        w.Seconds(3.5);
        walk.FocusOn("ReviveView/Bg/Btns/Jump");
        walk.Press(Key.Enter);
        w.Seconds(1);
        walk.Expect("OverView");
        // Its main button has the focus; Tab goes over them all; Escape closes it onto the new board.
        Assert.Equal("Canvas/OverView/Bg/Btns/Replay", w.World.Focus.Focused?.Node.Path);
        var order = w.World.Focus.Reachable.Select(b => b.Node.Path.Replace("Canvas/OverView/Bg/", "")).ToList();
        // (This world keeps no recording, so "Watch replay" cannot be pressed and the focus passes it by.)
        Assert.Equal(["Close", "Btns/Replay", "Btns/Challenge", "Btns/Back"], order);
        walk.FocusOn("OverView/Bg/Btns/Back");
        walk.Back("GameView", 1);
        Assert.Empty(Stack);
        walk.Print();
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void On_the_game_over_summary_enter_and_space_play_again(Key key)
    {
        using var w = new BoardWorld(preset: s =>
        {
            s.SetInt("isFirst", 1);
            s.SetInt("Point", 0);
            s.SetString("gameData", EndToEnd.SavedBoards.Lost);
        }, showBoard: false);
        w.Key(Key.Enter);
        w.Seconds(4);
        Assert.Equal(["ReviveView"], Stack);
        // "No thanks" shows three seconds after the view.
        w.Seconds(3.5);
        Tap(w, "Canvas/ReviveView/Bg/Btns/Jump");
        w.Frames(3);
        Assert.Equal(["OverView"], Stack);
        // With no ring shown the key presses the summary's main button: play again, on the new board.
        w.Key(key);
        w.Frames(3);
        Assert.Equal("GameView", FrontOf(w));
        Assert.Empty(Stack);
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_tab_wraps_round_in_reading_order()
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]");
        w.Key(Key.Escape);
        w.Frames(3);
        var focus = w.World.Focus;
        string? After(Key key) => FocusedAfter(w, key)?.Replace("Canvas/PauseView/Bg/Btns/", "");

        // The first key shows the focus on the pop-up's main button without moving it.
        Assert.Equal("Resume", After(Key.Down));
        Assert.Equal("Home", After(Key.Down));
        Assert.Equal("Shop", After(Key.Right));
        Assert.Equal("Options", After(Key.Down));
        Assert.Equal("Music", After(Key.Left));
        Assert.Equal("Home", After(Key.Up));
        Assert.Equal("Resume", After(Key.Up));

        // Reading order: the close button first (top right), then row by row; the undo with no drop to take back
        // cannot be pressed and is passed over.
        var order = focus.Reachable.Select(b => b.Node.Path.Replace("Canvas/PauseView/Bg/", "")).ToList();
        Assert.Equal(["Close", "Btns/Resume", "Btns/Restart", "Btns/Home", "Btns/Shop", "Btns/Help", "Btns/Music", "Btns/Options", "Btns/Quit"], order);
        Assert.Equal("Restart", After(Key.Tab));
        Assert.Equal("Resume", After(Key.ShiftTab));
        Assert.Equal("Canvas/PauseView/Bg/Close", FocusedAfter(w, Key.ShiftTab));
        Assert.Equal("Quit", After(Key.ShiftTab));
        Assert.Equal("Canvas/PauseView/Bg/Close", FocusedAfter(w, Key.Tab));

        // A pointer that moves hides the ring; the next key shows it again on the main button.
        w.Inject(false, new System.Numerics.Vector2(100, 100));
        w.Frame();
        w.Inject(false, new System.Numerics.Vector2(120, 110));
        w.Frame();
        Assert.False(focus.Shown);
        Assert.Equal("Resume", After(Key.Tab));
        Assert.True(focus.Shown);
    }

    [Fact]
    public void The_option_sliders_take_the_focus_and_left_and_right_move_them_a_tenth_and_keep_it()
    {
        using var w = BoardWorld.Game("[[2],[],[],[]]");
        ViewManager.GetInstance.popView(OptionsView.Name, true, null);
        w.Frames(3);
        var focus = w.World.Focus;
        Assert.Contains(focus.Reachable, b => b.Node.Path == "Canvas/OptionsView/Bg/Music");
        w.Key(Key.Tab);
        w.Frames(2);
        while (focus.Focused?.Node.Path != "Canvas/OptionsView/Bg/Music")
        {
            w.Key(Key.Tab);
            w.Frames(2);
        }
        var music = Node(w, "Canvas/OptionsView/Bg/Music").GetComponent<OptionSlider>()!;
        float before = music.Value;
        w.Key(Key.Left);
        w.Frames(2);
        w.Key(Key.Left);
        w.Frames(2);
        Assert.Equal(before - 0.2f, music.Value, 3);
        Assert.Equal("Canvas/OptionsView/Bg/Music", focus.Focused?.Node.Path);
        w.Key(Key.Right);
        w.Frames(2);
        Assert.Equal(before - 0.1f, music.Value, 3);
        // Down leaves the slider for the next control below.
        w.Key(Key.Down);
        w.Frames(2);
        Assert.Equal("Canvas/OptionsView/Bg/Sound", focus.Focused?.Node.Path);
    }

    [Theory]
    // Level 1 to 2: Okay only closes the view; level 4 to 5 (every fifth level) it opens the skins.
    [InlineData(1, Key.Enter, "GameView")]
    [InlineData(1, Key.Space, "GameView")]
    [InlineData(1, Key.Escape, "GameView")]
    [InlineData(4, Key.Enter, "SkinsView")]
    [InlineData(4, Key.Escape, "SkinsView")]
    public void The_level_up_view_takes_enter_space_and_escape_as_its_okay(int level, Key key, string then)
    {
        using var w = BoardWorld.Game("[[],[],[],[]]", more: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("LevelScore", level == 1 ? 2990 : 11990);
        });
        w.Frames(2);
        w.Board.setScore(20);
        w.Frames(3);
        Assert.Equal("LevelUpView", FrontOf(w));
        // A board key behind it does nothing to the board.
        int before = w.Board.cardDataList.Sum(c => c.Count);
        w.Key(Key.D1);
        w.Frames(3);
        Assert.Equal(before, w.Board.cardDataList.Sum(c => c.Count));
        w.Key(key);
        w.Frames(3);
        Assert.Equal(then, FrontOf(w));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void A_drop_key_pressed_again_as_the_revive_view_opens_spends_nothing_and_a_second_press_continues(Key key)
    {
        using var w = BoardWorld.Game("[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512]]",
            preview: 2, ready: 4, more: s => s.SetInt("Point", 5000));
        w.Frames(2);
        // The last column takes the ready card from the keys, and then nothing can take the next one.
        w.Key(Key.Right);
        w.Frames(2);
        for (int i = 0; i < 3; i++)
        {
            w.Key(Key.Right);
            w.Frames(2);
        }
        Assert.Equal(3, w.Board.keyColumn);
        w.Key(key);
        for (int i = 0; i < 300 && !Stack.Contains("ReviveView"); i++) w.Frame();
        Assert.Equal(["ReviveView"], Stack);
        w.Key(key);
        w.Frames(3);
        Assert.Equal(5000, w.Settings.GetInt("Point"));
        Assert.Equal(["ReviveView"], Stack);
        Assert.True(w.World.Focus.Shown);
        Assert.Equal("Canvas/ReviveView/Bg/Btns/Video", w.World.Focus.Focused?.Node.Path);
        w.Key(key);
        w.Frames(3);
        Assert.True(w.Settings.GetInt("Point") < 5000, "the second press did not continue");
        Assert.DoesNotContain("ReviveView", Stack);
    }
}
