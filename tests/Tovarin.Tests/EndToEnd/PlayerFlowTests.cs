/*
 * Plays whole scenes of the game through scripts, in a real headless process, and checks the state
 * dumped along the way. A script usually sets the stored values it needs, goes to the board with
 * ToBoard, acts, and dumps after each step. Run plays it to the end, insists on status 0 and
 * returns one dump; the others are read afterwards from the same folder with Dump. That folder
 * also holds the stored data, so a second Run in it is a relaunch of the same game, and a test
 * that needs a clean start takes a new folder.
 */
using System.Text.Json;
using Xunit;

namespace Tovarin.Tests.EndToEnd;

/// <summary>Saved games ("gameData") that scripts start from.</summary>
internal static class SavedBoards
{
    /// <summary>
    /// Each column is listed from its base to its open card, so the last number is the one a drop
    /// lands on. The pool holds the preview card first and the ready card second: here a 2 is ready
    /// and a 4 follows. The 2 matches the open card of the second column only, which is why tests
    /// that need a merge use "drop 1".
    /// </summary>
    public const string MidGame =
        """{"cardData":[[128,32,8],[64,16,4,2],[256,128,32,16,8],[16,4]],"pool":[4,2],"discard":0,"curScore":3418}""";
    // Every column full and no top card equal to the ready 2: the game is lost as soon as it starts.
    public const string Lost =
        """{"cardData":[[512,256,128,64,32,16,8,4],[256,64,128,32,16,8,4,16],[128,64,32,16,8,4,2,8],[64,32,16,8,4,2,64,32]],"pool":[4,2],"discard":0,"curScore":12950}""";
}

/// <summary>The real executable, headless, through the flows a player goes through from the main menu: each
/// script starts from a stored state, plays as a player would and dumps what the game holds at each step.</summary>
public sealed class PlayerFlowTests
{
    /// <summary>
    /// Ends at frame 182: 120 for the main view to come up, 2 for the tap and 60 for the wait. The
    /// final line break lets further commands be appended directly.
    /// </summary>
    private const string ToBoard = "frames 120\ntap Canvas/MainView/Btns/Play\nwait 1\n";

    /// <summary>
    /// Cloned because the element would be unusable once its document is disposed.
    /// </summary>
    private static JsonElement Dump(TempFolder folder, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.Combine(name)));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// The process has ended before anything is read, so a failed step shows up first as a non-zero
    /// status with its message, not as a missing dump. The dump argument must be a name that the
    /// script itself writes.
    /// </summary>
    private static JsonElement Run(TempFolder folder, string script, string dump, params string[] args)
    {
        var result = TovarinProcess.RunScript(folder, script, args);
        Assert.True(result.ExitCode == 0, result.Stderr + result.Stdout);
        return Dump(folder, dump);
    }

    /// <summary>
    /// Throws when the dump has no board, so callers need one taken while the game scene exists.
    /// </summary>
    private static JsonElement BoardOf(JsonElement dump) => dump.GetProperty("board");

    /// <summary>
    /// The first index is the column from 0, as in the drop command; the last value in a column is
    /// its open card.
    /// </summary>
    private static int[][] Columns(JsonElement dump) =>
        BoardOf(dump).GetProperty("columns").EnumerateArray().Select(c => c.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();

    /// <summary>
    /// Reads the settings as the dump shows them at that moment, not the file, which may have moved
    /// on by the end of the run. A missing key or a value that is not an int throws.
    /// </summary>
    private static int Setting(JsonElement dump, string key) => dump.GetProperty("settings").GetProperty(key).GetProperty("value").GetInt32();

    private static string[] Popups(JsonElement dump) => dump.GetProperty("popups").EnumerateArray().Select(p => p.GetString()!).ToArray();

    private static bool Shows(JsonElement dump, string path) =>
        dump.GetProperty("nodes").EnumerateArray().Any(n => n.GetProperty("path").GetString() == path);

    /// <summary>
    /// Null means either that the node is not in the dump or that it carries no text.
    /// </summary>
    private static string? TextOf(JsonElement dump, string path) =>
        dump.GetProperty("nodes").EnumerateArray().Where(n => n.GetProperty("path").GetString() == path)
            .Select(n => n.TryGetProperty("text", out var t) ? t.GetString() : null).FirstOrDefault();

    /// <summary>
    /// The frame itself is excluded, so passing the frame of an earlier dump leaves only what was
    /// played after that dump.
    /// </summary>
    private static List<string> SoundsAfter(JsonElement dump, long frame) =>
        dump.GetProperty("sounds").EnumerateArray().Where(s => s.GetProperty("frame").GetInt64() > frame)
            .Select(s => s.GetProperty("name").GetString()!).ToList();

    [Fact]
    public void A_lost_board_offers_the_revive_which_clears_the_top_three_cards_and_no_thanks_starts_a_new_game()
    {
        using var folder = new TempFolder();
        // The JSON needs no quotes, as a string value takes the rest of its line; it must
        // therefore stay on one line. Both runs below share this opening, so each writes its own
        // lost.json.
        var start = $"set int isFirst 1\nset int Point 500\nset string gameData {SavedBoards.Lost}\n{ToBoard}dump lost.json\n";
        var revived = Run(folder, start + "tap Canvas/ReviveView/Bg/Btns/Video\nwait 1\ndump revived.json\n", "revived.json", "--ads", "nofill");
        var lost = Dump(folder, "lost.json");
        Assert.Equal(["ReviveView"], Popups(lost));
        // The board behind the main menu finds the game lost as the game starts.
        Assert.Contains("Fail", SoundsAfter(lost, 0));
        Assert.Empty(Popups(revived));
        // Each column of eight loses its last three cards and keeps five: the first goes from 512
        // ... 16, 8, 4 down to 512, 256, 128, 64, 32.
        Assert.Equal([[512, 256, 128, 64, 32], [256, 64, 128, 32, 16], [128, 64, 32, 16, 8], [64, 32, 16, 8, 4]], Columns(revived));
        // With no advert to fill the request, the revive is paid in points: 500 - 10 = 490. The
        // score is kept.
        Assert.Equal(490, Setting(revived, "Point"));
        Assert.Equal(12950, BoardOf(revived).GetProperty("curScore").GetDouble());

        // A second folder is needed because the first run has already changed the stored game and
        // points.
        using var other = new TempFolder();
        // "No thanks" shows only after the revive clock has run three seconds.
        var fresh = Run(other, start + "wait 4\ntap Canvas/ReviveView/Bg/Btns/Jump\nwait 1\ndump new.json\n", "new.json", "--ads", "nofill");
        Assert.Equal(["OverView"], Popups(fresh));
        Assert.All(Columns(fresh), c => Assert.True(c.Length <= 1, "a new game starts on an empty board"));
        Assert.Equal(0, BoardOf(fresh).GetProperty("curScore").GetDouble());
        // The lost game's score moves into the best score while the current one goes back to 0.
        Assert.Equal(12950, BoardOf(fresh).GetProperty("bestScore").GetDouble());
        Assert.False(BoardOf(fresh).GetProperty("isOver").GetBoolean());
    }

    [Fact]
    public void Each_tool_does_its_job_once_and_is_counted_down()
    {
        using var folder = new TempFolder();
        // The steps build on each other in one game, so their order matters. For the drag, the
        // bin's centre at y 1090 is 190 above the lower edge of 1280; the pointer at 1122 is 158
        // above it, and 158 times 1.2 is 189.6, which puts the card on the centre.
        var after = Run(folder, $"""
            set int isFirst 1
            set int change 1
            set int cut 1
            set int discard 1
            set string gameData {SavedBoards.MidGame}
            {ToBoard}
            dump start.json
            tap Canvas/GameView/UIView/Bottom/ChangeBtn
            frames 20
            dump changed.json
            drop 3
            wait 1.5
            dump wild.json
            tap Canvas/GameView/UIView/Bottom/CutBtn
            frames 20
            dump cutting.json
            press 445 700
            frames 1
            release 445 700
            wait 1.5
            dump cut.json
            # The ready card to the bin: the game holds a dragged card at 1.2 times the pointer's height above the
            # canvas's lower edge, so the pointer ends a little below the bin's centre (612, 1090).
            press 400 1115
            frames 2
            move 500 1118
            frames 2
            move 612 1122
            frames 2
            release 612 1122
            wait 1.5
            dump discarded.json
            """, "discarded.json", "--ads", "nofill");

        var start = BoardOf(Dump(folder, "start.json"));
        // The counts come from the settings and not from the saved game, whose own "discard" is 0
        // while the board shows 1.
        Assert.Equal([1, 1, 1], new[] { "change", "cut", "discard" }.Select(k => start.GetProperty(k).GetInt32()));
        // Change: the ready card turns wild, and on the 4 at the top of the fourth column it merges into an 8.
        var changed = BoardOf(Dump(folder, "changed.json"));
        // 100 is the value of a wild card. The tool is counted down as soon as the card turns,
        // before it is dropped.
        Assert.Equal(100, changed.GetProperty("pool")[1].GetInt32());
        Assert.Equal(0, changed.GetProperty("change").GetInt32());
        Assert.Equal([16, 8], Columns(Dump(folder, "wild.json"))[3]);
        // Cut: a press on the open 8 of the third column takes it out.
        Assert.True(BoardOf(Dump(folder, "cutting.json")).GetProperty("onCuting").GetBoolean());
        // The press at 445, 700 falls on the third column. The tap on the button only enters the
        // cutting mode; the press uses the tool up and leaves the mode.
        var cut = Dump(folder, "cut.json");
        Assert.Equal([256, 128, 32, 16], Columns(cut)[2]);
        Assert.Equal(0, BoardOf(cut).GetProperty("cut").GetInt32());
        Assert.False(BoardOf(cut).GetProperty("onCuting").GetBoolean());
        // Discard: the ready card goes to the bin and the preview card becomes the ready one.
        var preview = BoardOf(cut).GetProperty("pool")[0].GetInt32();
        // The preview was read from cut.json because the cards dealt after the first drop are not
        // fixed by the script. Unchanged columns show that the card went to the bin and did not
        // land on the board.
        var discarded = BoardOf(after);
        Assert.Equal(0, discarded.GetProperty("discard").GetInt32());
        Assert.Equal(preview, discarded.GetProperty("pool")[1].GetInt32());
        Assert.Equal(Columns(cut), Columns(after));
    }

    [Fact]
    public void The_shop_sells_a_tool_for_points_a_rewarded_advert_earned()
    {
        using var folder = new TempFolder();
        // No "--ads nofill" here, so adverts do appear. One is already up on reaching the board
        // and has to be closed before Pause can be used; if it were absent, that tap would find no
        // node and end the run with status 2.
        var bought = Run(folder, $"""
            set int isFirst 1
            set int Point 15
            set int discard 0
            set string gameData {SavedBoards.MidGame}
            {ToBoard}
            tap SdkOverlay/Advert/Close
            frames 10
            tap Canvas/GameView/UIView/Top/Pause
            frames 30
            tap Canvas/PauseView/Bg/Btns/Shop
            frames 30
            dump shop.json
            tap Canvas/ShopView/Bg/ChargeAdsButton
            wait 1
            dump advert.json
            wait 30
            tap SdkOverlay/Advert/Close
            wait 1
            dump earned.json
            tap Canvas/ShopView/Bg/DiscardBuy
            frames 30
            dump bought.json
            """, "bought.json");

        // The number may sit on the Num child or on Point itself, so the second path is tried when
        // the first gives no text.
        Assert.Equal("15", TextOf(Dump(folder, "shop.json"), "Canvas/ShopView/Bg/Point/Num") ?? TextOf(Dump(folder, "shop.json"), "Canvas/ShopView/Bg/Point"));
        Assert.True(Shows(Dump(folder, "advert.json"), "SdkOverlay/Advert"));
        var earned = Dump(folder, "earned.json");
        // The advert pays 20 points: 15 + 20 = 35. The tool then costs 30, which leaves 5, so the
        // starting 15 could not have bought it.
        Assert.Equal(35, Setting(earned, "Point"));
        Assert.False(Shows(earned, "SdkOverlay/Advert"));
        Assert.Equal(5, Setting(bought, "Point"));
        // The purchase must reach both the running board and the stored setting, or it would be
        // lost at the next launch.
        Assert.Equal(1, BoardOf(bought).GetProperty("discard").GetInt32());
        Assert.Equal(1, Setting(bought, "discard"));
    }

    [Fact]
    public void A_level_up_at_five_unlocks_a_skin_that_is_picked_and_a_relaunch_restores_the_whole_game()
    {
        using var folder = new TempFolder();
        // LevelScore starts so close to the next level that the one merge of "drop 1", a 2 on a 2,
        // is enough to reach it. Point, cut and change get distinct values so that a mix-up after
        // the relaunch would show.
        var picked = Run(folder, $"""
            set int isFirst 1
            set int Level 4
            set int LevelScore 11990
            set int Point 77
            set int cut 3
            set int change 2
            set string gameData {SavedBoards.MidGame}
            {ToBoard}
            drop 1
            wait 2
            dump levelup.json
            tap Canvas/LevelUpView/Bg/Okay
            wait 1
            dump skins.json
            tap Canvas/SkinsView/Bg/Skins/Viewport/Content/Skin0
            frames 30
            tap Canvas/SkinsView/Bg/Close
            wait 1
            dump picked.json
            quit
            """, "picked.json", "--ads", "nofill");

        var levelUp = Dump(folder, "levelup.json");
        Assert.Equal(5, BoardOf(levelUp).GetProperty("level").GetInt32());
        Assert.Equal("LV 5", TextOf(levelUp, "Canvas/LevelUpView/Bg/Star/Sprite/Level"));
        // The board is reached at frame 182, so a limit of 180 leaves out the sounds of the menu
        // before it.
        Assert.Contains("LevelUp", SoundsAfter(levelUp, 180));
        Assert.True(Shows(Dump(folder, "skins.json"), "Canvas/SkinsView/Bg/Skins/Viewport/Content/Skin0"));
        Assert.Equal(0, BoardOf(picked).GetProperty("skin").GetInt32());
        // The setting alone would not show that the skin is in use, so at least one card on the
        // board must also be drawn with a sprite of skin 0.
        Assert.Contains(picked.GetProperty("nodes").EnumerateArray(), n =>
            n.GetProperty("path").GetString()!.StartsWith("Canvas/GameView/Gaming/CardSlot/", StringComparison.Ordinal) &&
            n.TryGetProperty("sprite", out var s) && s.GetString()!.StartsWith("Texture/GameSp/0-card", StringComparison.Ordinal));

        // This script sets nothing, so whatever it shows was stored by the first run. Play is not
        // tapped either: the board is already loaded behind the main menu.
        var restored = Run(folder, "frames 120\ndump restored.json\n", "restored.json", "--ads", "nofill");
        var before = BoardOf(picked);
        var after = BoardOf(restored);
        Assert.Equal(Columns(picked), Columns(restored));
        // Comparing the JSON text handles the pool array and the plain numbers in one way, and the
        // message shows both values.
        foreach (var key in new[] { "pool", "curScore", "bestScore", "level", "levelPoints", "cut", "change", "discard", "skin" })
            Assert.True(before.GetProperty(key).ToString() == after.GetProperty(key).ToString(), $"{key}: {before.GetProperty(key)} then {after.GetProperty(key)}");
        Assert.Equal(77, Setting(restored, "Point"));
        Assert.Equal("77", TextOf(restored, "Canvas/GameView/UIView/Top/Point/Num"));
    }

    [Fact]
    public void Pause_turns_the_sound_off_and_on_shows_the_help_and_home_and_play_come_back_to_the_same_game()
    {
        using var folder = new TempFolder();
        // "drop 0" puts the ready 2 on an 8, which changes the board without a merge and gives the
        // later comparison something other than the stored game.
        var back = Run(folder, $"""
            set int isFirst 1
            set string gameData {SavedBoards.MidGame}
            {ToBoard}
            drop 0
            wait 1.5
            dump played.json
            tap Canvas/GameView/UIView/Top/Pause
            frames 30
            tap Canvas/PauseView/Bg/Btns/Music
            frames 10
            dump silent.json
            tap Canvas/PauseView/Bg/Btns/Help
            frames 30
            dump help.json
            tap Canvas/DescriptionView/Bg/Close
            frames 30
            tap Canvas/PauseView/Bg/Btns/Music
            frames 10
            dump loud.json
            tap Canvas/PauseView/Bg/Btns/Home
            wait 1
            dump home.json
            tap Canvas/MainView/Btns/Play
            wait 1
            dump back.json
            """, "back.json", "--ads", "nofill");

        var played = Dump(folder, "played.json");
        var silent = Dump(folder, "silent.json");
        var help = Dump(folder, "help.json");
        var loud = Dump(folder, "loud.json");
        // The pause view stays open beneath the switch. silent.json is taken ten frames after the
        // Music tap, so that tap's own click falls before the window checked next.
        Assert.Contains("PauseView", Popups(silent));
        // Switched off, the help's and the close button's clicks are not heard; switched on again, they are.
        Assert.Empty(SoundsAfter(help, silent.GetProperty("frame").GetInt64()));
        Assert.True(Shows(help, "Canvas/DescriptionView/Bg/Close"));
        // loud.json was also taken after the switch had settled, so what is heard between it and
        // home.json comes from the tap on Home.
        Assert.NotEmpty(SoundsAfter(Dump(folder, "home.json"), loud.GetProperty("frame").GetInt64()));
        Assert.True(Shows(Dump(folder, "home.json"), "Canvas/MainView/Btns/Play"));
        // The pause view must not linger after the way through the main menu, and the cards and
        // score must be those from before the pause.
        Assert.Empty(Popups(back));
        Assert.Equal(Columns(played), Columns(back));
        Assert.Equal(BoardOf(played).GetProperty("curScore").GetDouble(), BoardOf(back).GetProperty("curScore").GetDouble());
    }

    [Fact]
    public void The_daily_gift_pays_once_and_a_relaunch_shows_the_time_to_the_next_one()
    {
        using var folder = new TempFolder();
        // The second tap comes in the same run, so again.json shows whether the gift can be taken
        // twice without a restart.
        var gift = Run(folder, "set int isFirst 1\nset int Point 100\nframes 120\ntap Canvas/MainView/DailyReward\nwait 2\ndump gift.json\ntap Canvas/MainView/DailyReward\nwait 2\ndump again.json\n",
            "gift.json", "--ads", "nofill");
        int paid = Setting(gift, "Point");
        // The amount is not fixed by the test; whatever was paid becomes the reference for the
        // later checks.
        Assert.True(paid > 100, $"the gift paid nothing ({paid})");
        Assert.Equal(paid, Setting(Dump(folder, "again.json"), "Point"));
        Assert.True(gift.GetProperty("settings").TryGetProperty("DailyRewardNext", out _));

        // The same folder makes this a relaunch. later.json is taken before the tap, to read the
        // countdown as the menu first shows it, and tapped.json after it, to show that the restart
        // did not free the gift again.
        var later = Run(folder, "frames 120\ndump later.json\ntap Canvas/MainView/DailyReward\nwait 1\ndump tapped.json\n", "tapped.json", "--ads", "nofill");
        Assert.Matches(@"^\d+:\d\d:\d\d$", TextOf(Dump(folder, "later.json"), "Canvas/MainView/DailyReward/Text") ?? "");
        Assert.Equal(paid, Setting(later, "Point"));
    }

    [Fact]
    public void The_leaderboard_lists_the_best_score_of_this_computer_and_closes()
    {
        using var folder = new TempFolder();
        // The merge from "drop 1" lifts the score above the stored 3418, so the best score shown
        // has to come from this play and not from the saved game.
        var closed = Run(folder, $"""
            set int isFirst 1
            set string gameData {SavedBoards.MidGame}
            {ToBoard}
            drop 1
            wait 2
            tap Canvas/GameView/UIView/Top/Pause
            frames 30
            tap Canvas/PauseView/Bg/Btns/Home
            wait 1
            tap Canvas/MainView/Btns/Leaderboard
            wait 1
            dump board.json
            tap SdkOverlay/Leaderboard/Close
            frames 30
            dump closed.json
            """, "closed.json", "--ads", "nofill");

        var shown = Dump(folder, "board.json");
        var best = shown.GetProperty("settings").GetProperty("bestScore").GetProperty("value").GetDouble();
        Assert.True(best > 3418);
        // The texts are searched under the whole overlay, so the test does not depend on which row
        // or label holds the score.
        var texts = shown.GetProperty("nodes").EnumerateArray()
            .Where(n => n.GetProperty("path").GetString()!.StartsWith("SdkOverlay/Leaderboard/", StringComparison.Ordinal) && n.TryGetProperty("text", out _))
            .Select(n => n.GetProperty("text").GetString()!).ToList();
        // Group commas are removed before the search, so "3,420" matches 3420; the cast to long
        // drops any fraction of the stored value.
        Assert.Contains(texts, t => t.Replace(",", "", StringComparison.Ordinal).Contains(((long)best).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        // Closing must take the overlay away and leave the main menu usable underneath.
        Assert.False(Shows(closed, "SdkOverlay/Leaderboard"));
        Assert.True(Shows(closed, "Canvas/MainView/Btns/Play"));
    }
}
