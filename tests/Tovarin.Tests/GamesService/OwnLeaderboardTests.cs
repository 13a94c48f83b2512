/*
 * Checks the leaderboard shown without an online service from its two ends. One test seeds the
 * stored best games, opens the overlay and reads its rows as text; the other feeds finished games
 * to PlayerStatistics and reads back the list it keeps. Both work on the settings of a BoardWorld,
 * which each test creates and disposes for itself.
 */
using Tovarin.Board;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Xunit;

namespace Tovarin.Tests.GamesService;

/// <summary>Without an online service the leaderboard is the player's own best games: score, date, highest card.</summary>
public sealed class OwnLeaderboardTests
{
    /// <summary>
    /// A missing row, cell or text reads as "(none)", so a test can assert that a row is absent.
    /// </summary>
    private static string Cell(BoardWorld w, int row, string cell) =>
        w.World.Find($"SdkOverlay/Leaderboard/Panel/Row{row}/{cell}")?.GetComponent<Text>()?.Content ?? "(none)";

    [Fact]
    public void The_leaderboard_lists_the_best_finished_games_with_dates_and_cards_and_the_game_under_way_in_its_place()
    {
        var day1 = new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        var day2 = new DateTimeOffset(2026, 12, 20, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        using var w = BoardWorld.Game("[[2,4],[8],[],[64]]", score: 5000, more: s =>
        {
            // Entries are parted by spaces, and each holds score;Unix seconds;highest card. The
            // third cannot be parsed and must be dropped, which is why row 3 is empty below. The
            // running game's 5000 belongs between 9000 and 1200.75, and the latter shows rounded
            // as 1,201.
            s.SetString(PlayerStatistics.BestGamesKey, $"9000;{day2};1024 1200.75;{day1};256 bad;entry;x");
            s.SetFloat("bestScore", 9000);
        });
        w.Seconds(1.5);
        GooglePlayManager.instance!.OnShowLeaderBoard();
        w.Frame();

        Assert.Equal("9,000", Cell(w, 0, "Value"));
        Assert.Equal("20 Dec 2026   best card 1024", Cell(w, 0, "Name"));
        Assert.Equal("5,000", Cell(w, 1, "Value"));
        Assert.Equal("This game   best card 64", Cell(w, 1, "Name"));
        Assert.Equal("1,201", Cell(w, 2, "Value"));
        Assert.Equal("1 Dec 2026   best card 256", Cell(w, 2, "Name"));
        Assert.Equal("(none)", Cell(w, 3, "Value"));
        Assert.DoesNotContain(w.World.Find("SdkOverlay/Leaderboard/Panel")!.Children, n => n.Find("Name")?.GetComponent<Text>()?.Content == "alice");
    }

    [Fact]
    public void Each_finished_game_is_kept_with_its_end_and_only_the_ten_best_stay()
    {
        using var w = new BoardWorld(preset: s => s.SetInt("isFirst", 1));
        var stats = new PlayerStatistics(w.Settings);
        // Scores rise from 100 to 1200, so the ten best are 1200 down to 300, and games 1 and 2
        // fall out. Even games saw card 512 and odd ones 128, which ties each kept card to its
        // game.
        for (int i = 1; i <= 12; i++)
        {
            var game = new GameStats { Score = i * 100 };
            game.Saw(i % 2 == 0 ? 512 : 128);
            stats.Add(game, 1_800_000_000 + i);
        }
        // A game without points still counts as played, giving 13, but takes no place among the
        // best.
        stats.Add(new GameStats { Score = 0 }, 1_900_000_000);
        var best = stats.BestGames;
        Assert.Equal(PlayerStatistics.KeptBestGames, best.Count);
        Assert.Equal((1200f, 1_800_000_012d, 512), best[0]);
        Assert.Equal((300f, 1_800_000_003d, 128), best[^1]);
        Assert.Equal(13, stats.Games);
    }
}
