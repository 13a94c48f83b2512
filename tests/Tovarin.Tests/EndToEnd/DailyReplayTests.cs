using System.Text.Json.Nodes;
using Xunit;

namespace Tovarin.Tests.EndToEnd;

/// <summary>A daily game kept as a replay file from its summary, played back with --replay.</summary>
public sealed class DailyReplayTests
{
    // Two drops from its end on 15 January 2027: the 8 merges, the 2 fills the last column, and the day's next card
    // (a 4) is taken by no column.
    private const string Game = "{\"day\":\"2027-01-15\",\"dealt\":20,\"game\":{\"cardData\":[[2,4,2,4,2,4,2,16],[4,2,4,2,4,2,4,32]," +
        "[2,4,2,4,2,4,2,64],[4,2,4,2,4,2,8]],\"pool\":[2,8],\"discard\":0,\"curScore\":900}}";

    [Fact]
    public void A_daily_game_saved_from_its_summary_plays_back_to_its_score_and_summary()
    {
        using var folder = new TempFolder();
        var run = TovarinProcess.RunScript(folder, $"""
            set int isFirst 1
            set string dailyGame {Game}
            frames 130
            tap Canvas/MainView/Btns/Daily
            frames 10
            drop 3
            wait 2
            drop 3
            wait 4
            dump over.json
            tap Canvas/DailyView/Bg/Btns/Save
            frames 5
            dump saved.json
            tap Canvas/DailyView/Bg/Btns/Again
            frames 10
            drop 0
            wait 2
            """, "--daily", "2027-01-15");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var over = JsonNode.Parse(File.ReadAllText(folder.Combine("over.json")))!;
        Assert.Equal("[\"DailyView\"]", over["popups"]!.ToJsonString());
        double score = over["board"]!["curScore"]!.GetValue<double>();
        Assert.True(score > 900, $"the merge scored nothing: {score}");
        Assert.True(over["board"]!["isOver"]!.GetValue<bool>());

        // Kept under replays/daily/, named by the day and the score, apart from the run's own recordings.
        var kept = Assert.Single(Directory.GetFiles(folder.Combine("data", "replays", "daily")));
        Assert.Equal($"daily-2027-01-15-{(long)score}.tvr", Path.GetFileName(kept));
        var saved = JsonNode.Parse(File.ReadAllText(folder.Combine("saved.json")))!;
        Assert.Contains(saved["nodes"]!.AsArray(), n => n!["path"]!.GetValue<string>() == "Canvas/DailyView/Bg/Saved" &&
            n["text"]!.GetValue<string>() == "Replay saved: " + Path.GetFileName(kept));

        // A window opens it on the daily game: a second before the Daily press, past the start-up and the menu.
        var file = Engine.Replay.ReplayFormat.Read(kept);
        Assert.InRange(Tovarin.Host.ReplayHost.WatchFrom(file) ?? 0, 70, 140);

        // It plays to the summary the player saved it from, whatever was played after.
        var after = folder.Write("after.txt", "dump replayed.json\n");
        var replay = TovarinProcess.Run(["--replay", kept, "--headless", "--script", after], workingDirectory: folder.Path);
        Assert.True(replay.ExitCode == 0, replay.Stderr + replay.Stdout);
        Assert.Contains($"final score: {score}", replay.Stdout);
        var replayed = JsonNode.Parse(File.ReadAllText(folder.Combine("replayed.json")))!;
        Assert.Equal("[\"DailyView\"]", replayed["popups"]!.ToJsonString());
        Assert.Equal(over["board"]!["columns"]!.ToJsonString(), replayed["board"]!["columns"]!.ToJsonString());
        Assert.Equal("2027-01-15", replayed["board"]!["daily"]!["day"]!.GetValue<string>());

        // The run's own recording goes on past the save and plays back as a whole too.
        var whole = Assert.Single(Directory.GetFiles(folder.Combine("data", "replays"), "*.tvr"));
        replay = TovarinProcess.Run(["--replay", whole, "--headless"], workingDirectory: folder.Path);
        Assert.True(replay.ExitCode == 0, replay.Stderr + replay.Stdout);
    }

    [Fact]
    public void A_bot_plays_the_daily_day_to_the_same_game_whatever_the_seed_and_its_player_figures_stay_untouched()
    {
        string Game(string seed)
        {
            using var folder = new TempFolder();
            var run = TovarinProcess.Run(["--headless", "--bot", "lookahead", "--games", "1", "--seed", seed, "--daily", "2027-01-15",
                "--data-dir", folder.Combine("data"), "--report", folder.Combine("report.json")], workingDirectory: folder.Path);
            Assert.True(run.ExitCode == 0, run.Stderr);
            var game = JsonNode.Parse(File.ReadAllText(folder.Combine("report.json")))!["perGame"]![0]!;
            Assert.True(game["drops"]!.GetValue<int>() > 50, game.ToJsonString());
            // A daily game is no game of the player's: it counts in no statistics and levels nothing up.
            Assert.Equal(0, game["levelsGained"]!.GetValue<int>());
            var settings = File.ReadAllText(folder.Combine("data", "settings.json"));
            Assert.DoesNotContain("statGames", settings);
            Assert.Contains("dailyScores", settings);
            return game.ToJsonString();
        }

        Assert.Equal(Game("1"), Game("424242"));
    }
}
