using System.Globalization;
using System.Text;

namespace Tovarin.AssetGen;

/// <summary>The English string table and the path file.</summary>
internal static class Texts
{
    public static readonly (string Key, string Value)[] English = Build();

    private static (string, string)[] Build()
    {
        var list = new List<(string, string)>();
        string[] names = ["Contrast", "Ocean", "Candy", "Forest", "Neon", "Pixel", "Letterpress", "Sakura", "Cosmos", "Fruit Pop", "Steel", "Royal", "Hologram"];
        for (int i = 0; i < 13; i++)
            list.Add(($"Skin{i}", string.Create(CultureInfo.InvariantCulture, $"Level {5 * (i + 1)}")));
        for (int i = 0; i < 13; i++) list.Add(($"SkinName{i}", names[i]));
        list.AddRange(
        [
            ("SkinName100", "Classic"),
            ("AppTitle", "2048 TOVARIN"),
            ("MainPlay", "Play"),
            ("MainShare", "Share"),
            ("MainLeaderboard", "Leaderboard"),
            ("MainQuit", "Quit"),
            ("MainBest", "Best"),
            ("MainDaily", "Daily gift"),
            ("GameScore", "Score"),
            ("GameBest", "Best"),
            ("GameLevel", "Level"),
            ("GameNextLevel", "Next"),
            ("GamePoints", "Points"),
            ("GameDiscard", "Discard"),
            ("GameCut", "Cut"),
            ("GameChange", "Change"),
            ("GameFever", "FEVER TIME!"),
            ("GameSkins", "Skins"),
            ("CutTip", "Click a card to cut it out"),
            ("DiscardZone", "Drop here to discard"),
            ("GuideTitle", "How to play"),
            ("GuideText", "Drag the card onto a column. Equal cards merge and double!"),
            ("GuideClose", "Got it"),
            ("PauseTitle", "Paused"),
            ("PauseResume", "Resume"),
            ("PauseRestart", "Restart"),
            ("PauseHome", "Home"),
            ("PauseHelp", "How to play"),
            ("PauseMusic", "Music"),
            ("PauseShop", "Shop"),
            ("PauseQuit", "Quit"),
            ("PauseUndo", "Undo"),
            ("HelpTitle", "How to play"),
            ("Help1", "Drag the ready card from the pool onto a column, or onto an empty column."),
            ("Help2", "A card that lands on a card of the same value merges with it into double the value, and merges chain down the column."),
            ("Help3", "Quick merges fill the tension bar. When it is full, fever time multiplies your score and merges earn points."),
            ("Help4", "A column holds up to 8 cards. The rainbow wild card merges with any card."),
            ("Help5", "Discard throws the ready card away, Cut removes one card from a column, Change turns the ready card into a wild card."),
            ("Help6", "Make a 2048 to burst it off the board and win two discards. Level up to unlock new card skins!"),
            ("Help7", "Stuck? The hint (H) lights the column a good player would choose. Undo (Ctrl+Z, or in the pause) takes back your last drop. Both cost a few points."),
            ("ReviveTitle", "Out of moves!"),
            ("ReviveText", "Keep this game going? The last three cards of every column will be cleared."),
            ("ReviveContinue", "Continue"),
            ("ReviveShare", "Share"),
            ("ReviveNoThanks", "No thanks"),
            ("ReviveCost", "Cost"),
            ("LevelUpTitle", "Level up!"),
            ("LevelUpOkay", "Okay"),
            ("LevelUpSkin", "A new card skin is unlocked!"),
            ("LevelUpNext", "Next card skin at level {0}"),
            ("LevelUpAll", "Every card skin is yours!"),
            ("SkinsTitle", "Card skins"),
            ("SkinsUnlocked", "Unlocked"),
            ("SkinsNew", "NEW"),
            ("SkinsSelected", "In use"),
            ("ShopTitle", "Shop"),
            ("ShopChange", "Change"),
            ("ShopCut", "Cut"),
            ("ShopDiscard", "Discard"),
            ("ShopBuy", "Buy"),
            ("ShopFreePoints", "Free points"),
            ("ShopWatch", "Watch a video for 20 points"),
            ("ShopCoolDown", "Next video in"),
            ("ShopClose", "Close"),
            ("ShopBalance", "Your points"),
            ("OverTitle", "Game over"),
            ("OverScore", "Score"),
            ("OverBest", "Best"),
            ("OverReplay", "Play again"),
            ("OverChallenge", "Challenge a friend"),
            ("OverBack", "Menu"),
            ("FbFailTitle", "Oops!"),
            ("FbFailVideo", "No video is ready right now. Please try again in a moment."),
            ("FbFailShare", "Sharing did not work this time. Please try again later."),
            ("DailyTitle", "Daily gift"),
            ("DailyNext", "Next gift in"),
            ("DailyFree", "Free gift!"),
            ("AdLoading", "Loading..."),
            ("AdSkip", "Skip"),
            ("AdReward", "Reward earned!"),
            ("AdSponsored", "Sponsored"),
            ("Close", "Close"),
            ("Ok", "OK"),
            ("Yes", "Yes"),
            ("No", "No"),
            ("Points", "Points"),
            ("ShopCoolDownSeconds", "{0} s"),
            ("FeverMultiplier", "x{0}"),
            ("FeverSecondsLeft", "{0} s"),
            ("GameFeverTag", "FEVER"),
            ("ToastNoVideo", "No video right now, try again soon"),
            ("ToastSignedOut", "Not signed in: no leaderboard yet"),
            ("ToastGift", "Daily gift +{0}"),
            ("TipPause", "Pause"),
            ("TipSkins", "Card skins"),
            ("TipChange", "Change: make the ready card wild"),
            ("TipCut", "Cut: take one card out"),
            ("TipDiscard", "Discard: throw the ready card away"),
            ("TipClose", "Close"),
            ("TipShare", "Share the game"),
            ("TipLeaderboard", "Leaderboard"),
            ("TipQuit", "Quit the game"),
            ("TipMenu", "Main menu"),
            ("TipRestart", "New game"),
            ("TipHome", "Main menu"),
            ("TipShop", "Shop"),
            ("TipHelp", "How to play"),
            ("TipMusic", "Sound on or off"),
            ("TipGuideClose", "Got it"),
            ("TipHint", "Hint: show a good move (H)"),
            ("TipUndo", "Take back the last drop (Ctrl+Z)"),
            ("HelpChain", "Merge chain"),
            ("HelpTools", "Tools"),
            ("HelpOdds", "Every deal: 2 comes 9 %, each of 4 to 64 18 %, the wild card 1 %."),
            ("HelpOddsTitle", "The deal"),
            ("TipOptions", "Volume, motion, text size, language"),
            ("TipStats", "Your statistics"),
            ("MainStats", "Stats"),
            ("MainOptions", "Options"),
            ("PauseOptions", "Options"),
            ("OptionsTitle", "Options"),
            ("OptionsMusic", "Music volume"),
            ("OptionsSound", "Sound volume"),
            ("OptionsMotion", "Reduce motion"),
            ("OptionsText", "Larger text"),
            ("OptionsNote", "The pause menu's music switch mutes both."),
            ("OptionsValue", "{0} %"),
            ("QuitTitle", "Quit?"),
            ("QuitText", "Leave the game? Your board is kept for next time."),
            ("QuitYes", "Quit"),
            ("QuitNo", "Stay"),
            ("StatsTitle", "Statistics"),
            ("StatsGames", "Games played"),
            ("StatsBest", "Best score"),
            ("StatsMedian", "Median score"),
            ("StatsHighest", "Highest card"),
            ("Stats2048", "2048s made"),
            ("StatsFever", "Fever times"),
            ("StatsTools", "Tools used"),
            ("StatsHelps", "Hints / undos used"),
            ("StatsTime", "Time played"),
            ("StatsStreak", "Games over 10K in a row"),
            ("StatsCards", "High cards made"),
            ("StatsLast", "Last 50 scores"),
            ("StatsNone", "No games yet: play one!"),
            ("ReplayKeys", "Space pause · ←/→ seek · ↑/↓ speed"),
            ("ReplayPaused", "Paused - Space plays"),
            ("ReplayEnded", "Replay ended"),
            ("ReplayDiverged", "Went another way"),
            ("OptionsLanguage", "Language"),
            ("TipLanguage", "Change the language"),
            ("Loading", "Loading…"),
            ("LoadingReady", "Ready!"),
            ("MainMenu", "Menu"),
            ("GameBestTag", "BEST"),
            ("GameChangeTag", "CHANGE"),
            ("GameCutTag", "CUT"),
            ("GameDiscardTag", "DISCARD"),
            ("LevelShort", "LV {0}"),
            ("DailyDue", "Good\\nDay"),
            ("ToastPointUp", "Point +{0}"),
            ("ToastPointDown", "Point {0}"),
            ("StatsSeconds", "{0} s"),
            ("StatsMinutes", "{0} min {1} s"),
            ("StatsHours", "{0} h {1} min"),
            ("AdSkipIn", "Skip in {0}"),
            ("AdTagline", "Merge the cards. Reach 2048!"),
            ("AdFree", "Free to play"),
            ("AdWatchHint", "Watch to the end to earn your reward"),
            ("AdTag", "Ad"),
            ("ShareTitle", "Share"),
            ("ShareNoPicture", "no picture"),
            ("ShareSave", "Save to Pictures"),
            ("ShareOpen", "Open folder"),
            ("ShareCancel", "Cancel"),
            ("GsBestHere", "Best scores on this computer"),
            ("GsNoScores", "No scores yet. Play a game!"),
            ("GsSignedInAs", "Signed in as {0}"),
            ("GsSignInFailed", "Could not sign in to the games service"),
            ("GsSignedOut", "Signed out of the games service"),
            ("GsScoreNotSent", "Your best score could not reach the leaderboard"),
            ("GsAchievementNotSent", "The achievement could not reach the games service"),
            ("GsNoAchievements", "No achievements yet"),
            ("AchTitle", "Achievements"),
            ("AchUnlocked", "Unlocked"),
            ("AchLocked", "Locked"),
            ("AchToast", "Achievement unlocked!"),
            ("AchProgress", "{0} / {1}"),
            ("Ach1Name", "First 2048"),
            ("Ach1Text", "Make a 2048 card"),
            ("Ach2Name", "Chain reaction"),
            ("Ach2Text", "Merge five times with one drop"),
            ("Ach3Name", "Fever pitch"),
            ("Ach3Text", "Start fever time three times in one game"),
            ("Ach4Name", "Rising star"),
            ("Ach4Text", "Reach level 10"),
            ("Ach5Name", "Collector"),
            ("Ach5Text", "Unlock all 13 card skins"),
            ("MainAchievements", "Awards"),
            ("TipAchievements", "Achievements"),
            ("StatsAchievements", "Achievements"),
            ("HelpChange", "Change"),
            ("GsRanking", "2048 TOVARIN ranking"),
            ("MainDailyDeal", "Daily"),
            ("TipDailyDeal", "The daily deal: the same cards for everyone today"),
            ("DealTitle", "Daily deal"),
            ("DealBest", "Day's best"),
            ("DealRank", "Among your days: #{0} of {1}"),
            ("DealStreak", "Days in a row: {0}"),
            ("DealSave", "Save replay"),
            ("DealSaved", "Replay saved: {0}"),
            ("DealSavedToast", "Replay saved"),
            ("DealNotSaved", "The replay could not be saved"),
            ("StatsDaily", "Daily deals in a row"),
            ("StatsCalendar", "Daily deal, last 30 days"),
            ("Help8", "Daily deal: one game a day from the menu, the same cards for everyone. No tools to buy, no undo, no revive: your best of the day counts."),
        ]);
        return list.ToArray();
    }



    public static void Generate()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in English)
        {
            if (k.Contains('=') || v.Contains('=') || v.Contains('\n')) throw new InvalidOperationException($"bad entry {k}");
            sb.Append(k).Append('=').Append(v).Append('\n');
        }
        Manifest.WriteText("LocalizedConfig/Text/English.txt", sb.ToString());

        // paths in canvas units (origin lower left, y up)
        (float x, float y)[][] paths =
        [
            // From the main menu's gift button up the right edge, clear of the menu's buttons and title and inside the
            // canvas, to the coin of its points counter (not over the balance, which changes as they land): the daily
            // gift's coins fly this way.
            [(540, 190), (700, 190), (700, 260), (700, 1100), (700, 1280), (469, 1200)],
            [(80, 1180), (360, 860), (640, 1180)],
        ];
        var json = new StringBuilder("[\n");
        for (int p = 0; p < paths.Length; p++)
        {
            json.Append("  [\n");
            for (int i = 0; i < paths[p].Length; i++)
            {
                var (x, y) = paths[p][i];
                json.Append(string.Create(CultureInfo.InvariantCulture, $"    {{ \"x\": {x}, \"y\": {y}, \"z\": 0 }}"));
                json.Append(i < paths[p].Length - 1 ? ",\n" : "\n");
            }
            json.Append(p < paths.Length - 1 ? "  ],\n" : "  ]\n");
        }
        json.Append("]\n");
        Manifest.WriteText("Config/Road.json", json.ToString());
    }
}
