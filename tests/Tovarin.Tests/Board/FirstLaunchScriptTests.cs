/*
 * Runs the real game as a separate process, steers it with small text scripts and judges it by its
 * exit code, its error output and the JSON dumps the script asks for. Every test makes its own
 * TempFolder, which holds both the dumps and the game's saved settings, so a fresh folder is a
 * first launch and a second script in the same folder is a restart. Load reads one dump by name,
 * and Columns, Pool and Texts pick values out of it. The exit code has to be checked before a dump
 * is read, because a script that stops early leaves later dumps unwritten.
 */
using System.Text.Json;
using Tovarin.Tests.EndToEnd;
using Xunit;

namespace Tovarin.Tests.Board;

/// <summary>The real executable, headless, driven by a script from a first launch.</summary>
public sealed class FirstLaunchScriptTests
{
    /// <summary>
    /// The clone is what makes the returned element usable: the document is disposed on return, and
    /// an element still tied to it would throw when read.
    /// </summary>
    private static JsonElement Load(TempFolder folder, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(folder.Combine(name)));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Each inner array runs from the card at the column's base to the open card, so in [16, 8, 4,
    /// 2] a dropped card lands on the 2.
    /// </summary>
    private static int[][] Columns(JsonElement dump) =>
        dump.GetProperty("board").GetProperty("columns").EnumerateArray()
            .Select(c => c.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();

    /// <summary>
    /// An empty place in the pool is written as JSON null and stays null here, so two pools compare
    /// equal only if their gaps match as well.
    /// </summary>
    private static int?[] Pool(JsonElement dump) =>
        dump.GetProperty("board").GetProperty("pool").EnumerateArray()
            .Select(v => v.ValueKind == JsonValueKind.Null ? (int?)null : v.GetInt32()).ToArray();

    /// <summary>
    /// Only nodes that carry a text property count, since GetProperty would throw on the others;
    /// the path prefix keeps the menu's and the board's own labels out.
    /// </summary>
    private static List<string> Texts(JsonElement dump) =>
        dump.GetProperty("nodes").EnumerateArray()
            .Where(n => n.GetProperty("path").GetString()!.StartsWith("Canvas/EffectView/", StringComparison.Ordinal) &&
                        n.TryGetProperty("text", out _))
            .Select(n => n.GetProperty("text").GetString()!).ToList();

    [Fact]
    public void Dropping_the_ready_2_on_the_fourth_column_resolves_the_first_run_chain_and_a_restart_restores_it()
    {
        using var folder = new TempFolder();
        // Columns count from zero, so "drop 3" is the fourth. The combo texts are short-lived, so
        // two dumps are taken while the chain still runs, and the last wait lets the board settle
        // before after.json.
        var first = TovarinProcess.RunScript(folder, """
            frames 130
            tap Canvas/MainView/Btns/Play
            tap SdkOverlay/Advert/Close
            frames 5
            dump before.json
            drop 3
            wait 1.4
            dump combo2.json
            wait 1.2
            dump combo34.json
            wait 1.5
            dump after.json
            """);
        Assert.True(first.ExitCode == 0, first.Stderr + first.Stdout);

        var before = Load(folder, "before.json");
        // The fourth column holds 16, 8, 4, 2, so a dropped 2 makes 4, 8, 16 and then 32: each
        // result equals the card beneath it until none is left.
        Assert.Equal([[2], [4, 2], [8, 4, 2], [16, 8, 4, 2]], Columns(before));
        Assert.True(before.GetProperty("board").GetProperty("readyCard").GetBoolean());

        Assert.Contains("X 2", Texts(Load(folder, "combo2.json")));
        var later = Texts(Load(folder, "combo34.json"));
        Assert.Contains("X 3", later);
        Assert.Contains("X 4", later);

        var after = Load(folder, "after.json");
        var board = after.GetProperty("board");
        Assert.Equal([[2], [4, 2], [8, 4, 2], [32]], Columns(after));
        // Each merge pays its new value times its place in the chain: 4 + 8 * 2 + 16 * 3 + 32 * 4
        // = 196.
        Assert.Equal(196, board.GetProperty("curScore").GetDouble());
        Assert.Equal(196, board.GetProperty("bestScore").GetDouble());
        Assert.Equal(196, board.GetProperty("levelPoints").GetInt32());
        Assert.Equal(1, board.GetProperty("level").GetInt32());
        Assert.Equal(1, board.GetProperty("cut").GetInt32());
        Assert.False(board.GetProperty("isOver").GetBoolean());
        var sounds = after.GetProperty("sounds").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToList();
        // Sounds from the menu and the opening come earlier in the log, so the comparison starts
        // at the first PutCard.
        var fromDrop = sounds.Skip(sounds.IndexOf("PutCard")).ToList();
        Assert.Equal(
            ["PutCard", "Merge0", "MatchSound", "Merge1", "MatchSound", "Merge2", "MatchSound", "ment1_GOOD", "Merge3", "MatchSound"],
            fromDrop);
        Assert.DoesNotContain(after.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() == "error");
        var pool = Pool(after);

        // Using the same folder makes this a restart: the second process gets its board only from
        // what the first one saved.
        var second = TovarinProcess.RunScript(folder, """
            frames 130
            dump restored.json
            """);
        Assert.True(second.ExitCode == 0, second.Stderr + second.Stdout);
        var restored = Load(folder, "restored.json");
        Assert.Equal(Columns(after), Columns(restored));
        Assert.Equal(pool, Pool(restored));
        Assert.Equal(196, restored.GetProperty("board").GetProperty("curScore").GetDouble());
        Assert.Equal(196, restored.GetProperty("board").GetProperty("levelPoints").GetInt32());
    }

    [Fact]
    public void The_dump_keeps_the_board_while_it_waits_behind_the_main_menu_and_a_hidden_board_has_no_card_to_drag()
    {
        using var folder = new TempFolder();
        var run = TovarinProcess.RunScript(folder, """
            frames 130
            dump menu.json
            tap Canvas/MainView/Btns/Play
            tap SdkOverlay/Advert/Close
            frames 5
            tap Canvas/GameView/UIView/Top/Pause
            frames 30
            tap Canvas/PauseView/Bg/Btns/Home
            frames 60
            dump home.json
            """);
        Assert.True(run.ExitCode == 0, run.Stderr + run.Stdout);
        // The board is dumped once before Play was ever tapped and once after going home from the
        // pause view; no card was dropped, so both show the opening columns.
        foreach (var name in new[] { "menu.json", "home.json" })
        {
            var dump = Load(folder, name);
            Assert.True(dump.TryGetProperty("board", out var board), name + " has no board");
            Assert.Equal([[2], [4, 2], [8, 4, 2], [16, 8, 4, 2]], Columns(dump));
            if (name == "home.json") // hidden now, no longer only covered
                Assert.False(board.GetProperty("readyCard").GetBoolean());
            Assert.Contains(dump.GetProperty("nodes").EnumerateArray(), n => n.GetProperty("path").GetString() == "Canvas/MainView");
        }
    }

    [Theory]
    // The advert that Play brings up lies over the whole board.
    [InlineData("frames 2\ndrop 0\n", "drop: the ready card is covered by 'SdkOverlay/Advert")]
    [InlineData("frames 2\ntap Canvas/GameView/UIView/Top/Pause\n", "tap: 'Canvas/GameView/UIView/Top/Pause' is covered by 'SdkOverlay/Advert")]
    [InlineData("frames 2\ndrag Canvas/GameView/UIView/Bottom/CutBtn Canvas/GameView/Gaming\n", "drag: 'Canvas/GameView/UIView/Bottom/CutBtn' is covered by 'SdkOverlay/Advert")]
    // The pause pop-up over the board's buttons and cards.
    [InlineData("tap SdkOverlay/Advert/Close\nframes 5\ntap Canvas/GameView/UIView/Top/Pause\nframes 30\ndrop 1\n", "drop: the ready card is covered by 'Canvas/PauseView")]
    [InlineData("tap SdkOverlay/Advert/Close\nframes 5\ntap Canvas/GameView/UIView/Top/Pause\nframes 30\ntap Canvas/GameView/UIView/Bottom/ChangeBtn\n", "tap: 'Canvas/GameView/UIView/Bottom/ChangeBtn' is covered by 'Canvas/PauseView")]
    public void A_press_that_something_in_front_would_take_is_a_script_error_naming_the_line_and_what_covers_it(string steps, string problem)
    {
        using var folder = new TempFolder();
        // The trailing "set" proves that the script stopped: had it run on after the refused
        // press, the key "never" would be in the saved settings.
        var script = "frames 130\ntap Canvas/MainView/Btns/Play\n" + steps + "set int never 1\n";
        var run = TovarinProcess.RunScript(folder, script);
        Assert.Equal(2, run.ExitCode);
        // With the steps "frames 2" and "drop 0" the script splits into six pieces, the last one
        // empty after the closing newline; 6 - 2 = 4 is the drop's line number counted from one.
        var line = script.Split('\n').Length - 2; // the line before the last set
        Assert.Contains($"script line {line}: {problem}", run.Stderr);
        Assert.DoesNotContain("\"never\"", File.ReadAllText(folder.Combine("data", "settings.json")));
    }
}
