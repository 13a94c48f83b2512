/*
 * Checks when the how-to-play guide is shown, within one run and across restarts. A restart is
 * played by copying the settings of one BoardWorld, disposing it and building a second from the
 * copy, so only what was stored can carry over. A drop, closing the guide, a stored guideDone or
 * earlier finished games each keep it away.
 */
using Tovarin.Engine.Storage;
using Tovarin.Tests.Shell;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.Board;

/// <summary>The how-to-play guide shows until the player's first drop, once: not at every start, restored games included.</summary>
public sealed class GuideTests
{
    private const string Guide = "Canvas/GameView/Guide";

    /// <summary>
    /// ToList copies the entries, so they can be handed to the next world after this one is
    /// disposed.
    /// </summary>
    private static List<KeyValuePair<string, SettingValue>> Left(BoardWorld w) => w.Settings.Entries.ToList();

    [Fact]
    public void The_first_drop_ends_the_guide_for_the_next_game_and_for_the_next_start_with_its_restored_game()
    {
        List<KeyValuePair<string, SettingValue>> left;
        using (var w = new BoardWorld())
        {
            Assert.True(Shown(w, Guide));
            w.Drop(3);
            w.Seconds(1);
            Assert.False(Shown(w, Guide));
            // "0" stands for no saved game, so gameStart deals a new one instead of restoring.
            w.Settings.SetString("gameData", "0");
            w.Board.gameStart();
            w.Frame();
            Assert.False(Shown(w, Guide));
            w.Seconds(1);
            left = Left(w);
        }
        using var next = new BoardWorld(stored: left);
        // Makes sure the second start really restores a game, since otherwise it would test a new
        // game again.
        Assert.NotEqual("0", next.Settings.GetString("gameData", "0"));
        Assert.False(Shown(next, Guide));
    }

    [Theory]
    // A restored game whose player never dropped: the guide is still due.
    [InlineData(0, 0, true)]
    // A player with finished games has dropped before the guide was remembered.
    [InlineData(0, 3, false)]
    [InlineData(1, 0, false)]
    public void A_restored_game_shows_the_guide_only_to_a_player_who_never_dropped(int done, int games, bool shown)
    {
        using var w = BoardWorld.Game("[[2,4],[8],[],[]]", more: s =>
        {
            // A zero leaves the key out of the settings altogether, as for a player who has never
            // stored it.
            if (done != 0) s.SetInt("guideDone", done);
            if (games != 0) s.SetInt("statGames", games);
        });
        Assert.Equal(shown, Shown(w, Guide));
    }

    [Fact]
    public void Closing_the_guide_ends_it_too()
    {
        List<KeyValuePair<string, SettingValue>> left;
        using (var w = new BoardWorld())
        {
            // No card is dropped here, so closing alone must store that the guide is done.
            Tap(w, Guide + "/Close");
            Assert.False(Shown(w, Guide));
            left = Left(w);
        }
        using var next = new BoardWorld(stored: left);
        Assert.False(Shown(next, Guide));
    }
}
