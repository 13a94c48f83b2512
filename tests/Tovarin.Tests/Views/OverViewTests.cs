/*
 * Checks the OverView pop-up in a running game world by tapping its buttons and reading its texts,
 * the board and the settings. Two paths lead to the pop-up. Over opens it directly above a small
 * board with the scores written in, which is enough for the number texts and the simple buttons.
 * LastDrop followed by GiveUp plays a game to its end and leaves the revive view, so the summary
 * belongs to a finished game while a new one already lies on the board. GiveUp relies on the open
 * revive view that LastDrop checks for.
 */
using Tovarin.Board;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Replays;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class OverViewTests
{
    private const string Bg = "Canvas/OverView/Bg/";

    private static BoardWorld Over(float cur = 300, float best = 900)
    {
        // The scores go onto the board before the pop-up opens, so they are in place when the view
        // fills its texts.
        var w = BoardWorld.Game("[[2,4],[8],[],[]]", score: cur);
        w.Board.curScore = cur;
        w.Board.bestScore = best;
        ViewManager.GetInstance.popView("OverView", true, null);
        w.Frame();
        return w;
    }

    /// <summary>
    /// The last row pins the rounding: the scores come out with seven significant digits and no
    /// exponent, so 12345678 reads 12345680 and 123456789 reads 123456800.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0", "0")]
    [InlineData(1234.5f, 98765.4f, "1234.5", "98765.4")]
    [InlineData(12345678f, 123456789f, "12345680", "123456800")]
    public void Opening_shows_both_scores_as_plain_numbers_without_unit_letters(float cur, float best, string curText, string bestText)
    {
        using var w = Over(cur, best);
        Assert.Equal(curText, Text(w, Bg + "CurScore"));
        Assert.Equal(bestText, Text(w, Bg + "BestScore"));
    }

    [Fact]
    public void Replay_closes_the_pop_up_and_starts_a_new_game()
    {
        using var w = Over();
        // Sounds made while the world was set up are left out by counting from here, so index 0
        // below is the first sound of the tap itself.
        int start = w.Sounds.Count;
        Tap(w, Bg + "Btns/Replay");
        Assert.Equal("btnClick", w.SoundsSince(start)[0]);
        Assert.Empty(Stack);
        Assert.All(w.Columns, Assert.Empty);
        // Read right after the tap, before the new game has had time to deal and save itself.
        Assert.Equal("0", w.Settings.GetString("gameData", ""));
    }

    [Fact]
    public void Back_discards_the_saved_game_and_shows_the_main_menu()
    {
        using var w = Over();
        Tap(w, Bg + "Btns/Back");
        Assert.Empty(Stack);
        Assert.Equal("0", w.Settings.GetString("gameData", ""));
        Assert.True(Shown(w, "Canvas/MainView"));
        Assert.False(Shown(w, "Canvas/GameView"));
    }

    /// <summary>
    /// The share sheet hangs under SdkOverlay and does not enter the pop-up stack, so the stack
    /// still names OverView alone.
    /// </summary>
    [Fact]
    public void Challenge_opens_the_share_sheet_and_keeps_the_pop_up()
    {
        using var w = Over();
        Tap(w, Bg + "Btns/Challenge");
        Assert.True(Shown(w, "SdkOverlay/Share"));
        Assert.Equal(["OverView"], Stack);
    }

    // One place left on column 3: the 2 fills it, the next card (a 4) fits nowhere and the revive view opens.
    private const string LastPlace =
        "[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512]]";

    /// <summary>
    /// Plays the last possible move and stops with the revive view open. The best score and the
    /// points are set before the world starts; the optional callback runs once the world exists but
    /// before game time passes, which lets a test install a replay shelf for the whole game.
    /// </summary>
    private static BoardWorld LastDrop(float score, float best, Action<BoardWorld>? before = null)
    {
        var w = BoardWorld.Game(LastPlace, preview: 4, ready: 2, score: score, more: s =>
        {
            s.SetFloat("bestScore", best);
            s.SetInt("Point", 0);
        });
        before?.Invoke(w);
        w.Seconds(1.5);
        w.Drop(3);
        w.Seconds(1.5);
        Assert.Equal(["ReviveView"], Stack);
        return w;
    }

    /// <summary>
    /// Leaves the revive view by either way out. Waiting 20.5 s outlasts its 20 s countdown; the
    /// other way waits 3.2 s, because the Jump button stays hidden for the first three seconds and
    /// Tap fails on a hidden node.
    /// </summary>
    private static void GiveUp(BoardWorld w, bool timeOut)
    {
        if (timeOut)
            w.Seconds(20.5);
        else
        {
            w.Seconds(3.2);
            Tap(w, "Canvas/ReviveView/Bg/Btns/Jump");
        }
        w.Frame();
    }

    /// <summary>
    /// The ended game scores 500. Against a best of 300 it becomes the new best and the badge
    /// shows; against 9000 the old best stays and the badge is hidden.
    /// </summary>
    [Theory]
    [InlineData(false, 300f, true)]
    [InlineData(true, 300f, true)]
    [InlineData(false, 9000f, false)]
    public void A_game_given_up_or_timed_out_ends_on_the_summary_of_that_game_over_the_new_board(bool timeOut, float best, bool newBest)
    {
        using var w = LastDrop(score: 500, best: best);
        GiveUp(w, timeOut);

        Assert.Equal(["OverView"], Stack);
        // The new game is on the board behind the pop-up, and the saved game went as the revive view says.
        Assert.All(w.Columns, Assert.Empty);
        Assert.Equal(0, w.Board.curScore);
        // The count is 1 although a second game is already on the board: a dealt game is not
        // counted until it has ended.
        Assert.Equal(1, w.Settings.GetInt("statGames"));
        // The summary is of the game that ended.
        Assert.Equal("500", Text(w, Bg + "CurScore"));
        Assert.Equal(newBest ? "500" : "9000", Text(w, Bg + "BestScore"));
        Assert.Equal(newBest, Shown(w, Bg + "NewBest"));
        // 512 is the highest card of LastPlace. The board behind is empty by now, so the picture
        // must come from the ended game.
        Assert.Equal("Texture/GameSp/100-card512", Node(w, Bg + "Figures/Highest/Card").GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal("1", Text(w, Bg + "Figures/Drops/Value"));
        // The run's recording lists the game's score, not the fresh board's 0 it ends on.
        Assert.Equal(500, w.Board.TopScoreThisRun);
        var ended = w.Board.LastFinished!;
        // LastDrop runs about 3 s in total. The 3.2 s or 20.5 s spent on the revive view would
        // push the value past 3.5, so this also shows that waiting there is not counted as play.
        Assert.InRange(ended.GameSeconds, 2.5, 3.5);
        // The cast cuts the fraction off, so 2.9 s reads 0:02. The fixed 0:0 prefix holds because
        // the range above keeps the value to one digit.
        Assert.Equal("0:0" + (int)ended.GameSeconds, Text(w, Bg + "Figures/Time/Value"));
    }

    [Fact]
    public void Play_again_after_giving_up_keeps_the_game_already_dealt_and_counts_no_empty_game()
    {
        using var w = LastDrop(score: 500, best: 300);
        GiveUp(w, timeOut: false);
        // The player reads the summary a while: that is not time played in the next game.
        w.Seconds(5);
        // The pool is compared again after Replay, so it must be fully dealt here; an empty place
        // would be filled later and make the comparison fail.
        var pool = w.Pool;
        Assert.DoesNotContain(null, pool);
        Tap(w, Bg + "Btns/Replay");
        long pressed = w.World.Clock.Frame;
        w.Seconds(1);
        Assert.Empty(Stack);
        Assert.Equal(pool, w.Pool);
        Assert.Equal(1, w.Settings.GetInt("statGames"));
        Assert.True(w.ReadyCard);
        // One second has passed since Replay. If the 5 s of reading were counted, the value would
        // be above 1.5.
        Assert.InRange(w.Board.Stats.GameSeconds, 0.5, 1.5);
        // The frame number was read after the tap had run its frames, so one frame of slack is
        // allowed for play that began with the release.
        Assert.True(w.Board.Stats.FirstPlayedFrame >= pressed - 1, "the next game's replay would open on the last one's summary");
    }

    [Fact]
    public void Watch_replay_asks_for_this_runs_recording_from_the_frame_the_ended_game_began_and_keeps_the_summary()
    {
        // The test writes no recording to disk: it checks the request left on the shelf, which
        // needs just the path of the current run and CanPlay.
        using var w = LastDrop(score: 500, best: 300, before: _ =>
            GameApplication.GetInstance.replays = new ReplayShelf("replays") { CurrentRun = "replays/run.tvr", CanPlay = true });
        GiveUp(w, timeOut: false);
        var shelf = GameApplication.GetInstance.replays!;
        Tap(w, Bg + "Btns/Watch");
        var asked = shelf.Take();
        Assert.Equal(new ReplayRequest("replays/run.tvr", OverView.ReplayFrom(w.Board.LastFinished!)), asked);
        // Not before the game was picked up, not after it was first played.
        Assert.InRange(asked!.FromFrame, w.Board.LastFinished!.StartFrame, w.Board.LastFinished.FirstPlayedFrame!.Value);
        Assert.Equal(["OverView"], Stack);
    }

    /// <summary>
    /// The first Escape acts like Replay: same pool, no extra game counted. The second finds no
    /// pop-up open and so reaches the board, which answers with the pause view.
    /// </summary>
    [Fact]
    public void Escape_closes_the_summary_onto_the_next_game_and_the_next_press_pauses_it()
    {
        using var w = LastDrop(score: 500, best: 300);
        GiveUp(w, timeOut: false);
        var pool = w.Pool;
        w.Key(Engine.Input.Key.Escape);
        w.Frames(2);
        Assert.Empty(Stack);
        Assert.Equal(pool, w.Pool);
        Assert.Equal(1, w.Settings.GetInt("statGames"));
        w.Key(Engine.Input.Key.Escape);
        w.Frames(2);
        Assert.Equal(["PauseView"], Stack);
    }

    /// <summary>
    /// No shelf is installed here, unlike in the Watch test above, and the button must then refuse
    /// presses.
    /// </summary>
    [Fact]
    public void Without_a_recording_of_the_run_there_is_no_replay_to_watch()
    {
        using var w = LastDrop(score: 500, best: 300);
        GiveUp(w, timeOut: false);
        Assert.False(Node(w, Bg + "Btns/Watch").GetComponent<Button>()!.Interactable);
    }
}
