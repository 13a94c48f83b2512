/*
 * Holds the scripting reference to what the game does by reading the markdown itself as test data.
 * Doc loads the file from the repository, Section cuts out one chapter, and regular expressions
 * pull names from its table rows. Those names are compared either with the node paths in JSON
 * dumps left by scripted runs of the game, or with StoredKeys.Schema inside the test process. The
 * example test goes the other way and feeds the document's own script to the game. Runs write into
 * a TempFolder, which has to outlive the reading of its dumps.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tovarin.Engine.Storage;
using Tovarin.Host;
using Xunit;

namespace Tovarin.Tests.EndToEnd;

/// <summary>docs/scripting.md against the game: its example runs, every node path it lists is on one of the
/// screens a player reaches, and every stored key it lists is one the game keeps, with that type.</summary>
public sealed partial class ScriptingDocTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the nearest one holding Tovarin.sln, so the result
    /// depends neither on the working directory nor on how deep the output folder lies. Past the
    /// file system root Parent is null, which ends the loop and fails the assertion.
    /// </summary>
    private static string Doc()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tovarin.sln")))
            dir = dir.Parent;
        Assert.True(dir != null, "the repository root (Tovarin.sln) is not above the test folder");
        return File.ReadAllText(Path.Combine(dir!.FullName, "docs", "scripting.md"));
    }

    private static string Section(string doc, string heading)
    {
        // The leading line break ties the match to the start of a line. Only the beginning of the
        // heading is compared, so a longer heading with the same start would match too.
        int start = doc.IndexOf("\n## " + heading, StringComparison.Ordinal);
        Assert.True(start >= 0, $"no section '{heading}'");
        // Starting four characters on, past the line break, two hashes and space, keeps the search
        // from finding the same heading again. Deeper headings have a third hash where the space
        // must be, so subsections stay inside the section.
        int end = doc.IndexOf("\n## ", start + 4, StringComparison.Ordinal);
        return end < 0 ? doc[start..] : doc[start..end];
    }

    /// <summary>The first cell of each table row, when it is in backticks.</summary>
    private static List<string> FirstCells(string section) =>
        FirstCell().Matches(section).Select(m => m.Groups[1].Value).ToList();

    /// <summary>
    /// Matches only when a single backticked name fills the first cell. A cell listing two names is
    /// passed over, which is why the stored keys test has a pattern of its own.
    /// </summary>
    [GeneratedRegex(@"^\| `([^`]+)` \|", RegexOptions.Multiline)]
    private static partial Regex FirstCell();

    // Every screen the reference names, each ending in a dump.
    private static readonly string Tour = $"""
        set int isFirst 1
        set int Level 4
        set int LevelScore 11990
        set int Point 500
        set string gameData {SavedBoards.MidGame}
        frames 120
        dump main.json
        tap Canvas/MainView/Btns/Play
        wait 1
        dump board.json
        tap Canvas/GameView/UIView/Top/Pause
        frames 30
        dump pause.json
        tap Canvas/PauseView/Bg/Btns/Help
        frames 30
        dump help.json
        tap Canvas/DescriptionView/Bg/Close
        frames 30
        tap Canvas/PauseView/Bg/Btns/Shop
        frames 30
        dump shop.json
        tap Canvas/ShopView/Bg/Close
        frames 30
        tap Canvas/GameView/UIView/Top/Skins
        frames 30
        dump skins.json
        tap Canvas/SkinsView/Bg/Close
        frames 30
        drop 1
        wait 2
        dump levelup.json
        tap Canvas/LevelUpView/Bg/Okay
        wait 1
        tap Canvas/SkinsView/Bg/Close
        frames 30
        tap Canvas/GameView/UIView/Top/Pause
        frames 30
        tap Canvas/PauseView/Bg/Btns/Home
        wait 1
        tap Canvas/MainView/Btns/Leaderboard
        wait 1
        dump leaderboard.json
        tap SdkOverlay/Leaderboard/Close
        frames 30
        tap Canvas/MainView/Btns/Share
        wait 1
        dump share.json
        tap SdkOverlay/Share/Cancel
        frames 30
        tap Canvas/MainView/DailyReward
        wait 1
        dump gift.json
        key Escape
        frames 30
        dump quit.json
        tap Canvas/QuitView/Bg/Btns/Stay
        frames 30
        tap Canvas/MainView/Btns/Stats
        frames 30
        dump stats.json
        tap Canvas/StatisticsView/Bg/Achievements
        frames 30
        dump achievements.json
        key Escape
        frames 30
        tap Canvas/StatisticsView/Bg/Close
        frames 30
        tap Canvas/MainView/Btns/Options
        frames 30
        tap Canvas/OptionsView/Bg/Language/Next
        frames 5
        dump options.json
        """;

    /// <summary>
    /// Evaluated lazily: the dumps are opened only while the caller enumerates, so the folder must
    /// still exist at that point.
    /// </summary>
    private static IEnumerable<string> PathsIn(TempFolder folder)
    {
        foreach (var file in Directory.GetFiles(folder.Path, "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var node in doc.RootElement.GetProperty("nodes").EnumerateArray())
                yield return node.GetProperty("path").GetString()!;
        }
    }

    /// <summary>
    /// The listed screens need different saved states and arguments, so four runs are made and
    /// their paths pooled.
    /// </summary>
    [Fact]
    public void Every_node_path_of_the_reference_is_on_a_screen_the_game_shows()
    {
        using var tour = new TempFolder();
        var result = TovarinProcess.RunScript(tour, Tour, "--ads", "nofill");
        Assert.True(result.ExitCode == 0, result.Stderr);
        using var lost = new TempFolder();
        result = TovarinProcess.RunScript(lost, $"set int isFirst 1\nset string gameData {SavedBoards.Lost}\nframes 120\ntap Canvas/MainView/Btns/Play\nwait 4\ndump revive.json\n" +
            // Given up: the game's summary, then from the menu the replays, this run's own recording among them.
            "tap Canvas/ReviveView/Bg/Btns/Jump\nwait 1\ndump over.json\ntap Canvas/OverView/Bg/Btns/Back\nwait 1\n" +
            "tap Canvas/MainView/Btns/Replays\nframes 30\ndump replays.json\n",
            "--ads", "nofill");
        Assert.True(result.ExitCode == 0, result.Stderr);
        // The advert that Play shows when the network fills.
        using var advert = new TempFolder();
        // Leaves out the "--ads nofill" of the two runs above, so that Play brings up the advert
        // instead of going on to the board.
        result = TovarinProcess.RunScript(advert, "set int isFirst 1\nframes 120\ntap Canvas/MainView/Btns/Play\nwait 1\ndump advert.json\n");
        Assert.True(result.ExitCode == 0, result.Stderr);
        // A daily game one drop from its end, and its summary.
        using var daily = new TempFolder();
        // The saved board is pasted in without quotes as the value of "game", so it must itself be
        // valid JSON. The day is the same one given to --daily below.
        var dailyGame = "{\"day\":\"2027-01-15\",\"dealt\":9,\"game\":" + SavedBoards.Lost + "}";
        result = TovarinProcess.RunScript(daily, $"set int isFirst 1\nset string dailyGame {dailyGame}\nframes 120\ndump daily-menu.json\n" +
            "tap Canvas/MainView/Btns/Daily\nwait 4\ndump daily.json\n", "--daily", "2027-01-15");
        Assert.True(result.ExitCode == 0, result.Stderr);
        var seen = PathsIn(tour).Concat(PathsIn(lost)).Concat(PathsIn(advert)).Concat(PathsIn(daily)).ToHashSet();

        var listed = FirstCells(Section(Doc(), "Node paths"));
        // Without a floor on the count, a changed table layout would yield no paths, nothing would
        // be missing and the test would pass without checking anything.
        Assert.True(listed.Count > 40, $"only {listed.Count} paths found in the reference");
        // The check runs one way: a path the game shows but the reference leaves out is not
        // reported.
        var missing = listed.Where(p => !seen.Contains(p)).ToList();
        Assert.True(missing.Count == 0, "not on any screen: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_stored_key_of_the_reference_is_kept_by_the_game_with_its_type()
    {
        var section = Section(Doc(), "Stored keys");
        // A row may list several backticked keys in its first cell and several comma-separated
        // types in its second.
        var rows = Regex.Matches(section, @"^\| (`[^|]+`) \| ([a-z, ]+) \|", RegexOptions.Multiline);
        Assert.True(rows.Count >= 10, "the stored keys table is missing");
        foreach (Match row in rows)
        {
            var keys = Regex.Matches(row.Groups[1].Value, "`([^`]+)`").Select(m => m.Groups[1].Value).ToList();
            var types = row.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries);
            for (int i = 0; i < keys.Count; i++)
            {
                Assert.True(StoredKeys.Schema.TryFind(keys[i], out var rule), $"{keys[i]} is not a key the game keeps");
                // Types pair with keys by position, and the last type serves the keys left over:
                // three keys with the types "int, string" are checked as int, string, string.
                var type = types[Math.Min(i, types.Length - 1)];
                Assert.True(rule.Type.ToString().Equals(type, StringComparison.OrdinalIgnoreCase), $"{keys[i]} is a {rule.Type}, not a {type}");
            }
        }
    }

    [Fact]
    public void The_example_script_runs_as_it_stands()
    {
        var doc = Doc();
        // The phrase must stay in the document ahead of the example; without it the index is -1
        // and the slice below throws.
        int at = doc.IndexOf("An example", StringComparison.Ordinal);
        // Singleline lets the dot cross line breaks, and the lazy quantifier stops at the first
        // closing fence. The opening fence must carry no language name. A failed match gives an
        // empty block, which the next assertion catches.
        var block = Regex.Match(doc[at..], "```\n(.*?)```", RegexOptions.Singleline).Groups[1].Value;
        Assert.Contains("dump after-drop.json", block);
        using var folder = new TempFolder();
        var result = TovarinProcess.RunScript(folder, block, "--ads", "nofill");
        Assert.True(result.ExitCode == 0, result.Stderr);
        using var dump = JsonDocument.Parse(File.ReadAllBytes(folder.Combine("after-drop.json")));
        // Columns count from zero, so this is the second column from the dump's start.
        var column = dump.RootElement.GetProperty("board").GetProperty("columns")[1].EnumerateArray().Select(v => v.GetInt32());
        Assert.Equal([64, 16, 8], column);
    }
}
