using System.Globalization;
using Tovarin.Automation;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Scenes;
using Tovarin.Services;
using Tovarin.Shell;
using Xunit.Abstractions;
using Face = Tovarin.Engine.Raylib.FontFace;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>
/// Every text of every string table, measured with the real fonts against the box that shows it, at the window sizes
/// 360 x 640 and 540 x 960. The boxes are found by playing the game headless through its screens (in English): a text
/// that carries a key shows that key; a text made in code shows the keys whose English words it showed, or the keys
/// this file names for it. A key that no box shows must be named as never shown, so a new text cannot slip past.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class TranslationFitTests(Desktop desktop, ITestOutputHelper output)
{
    /// <summary>The smallest size a text may be drawn at, in window pixels (as at the smallest window).</summary>
    private const float MinPixels = 9;
    /// <summary>How far shrink-to-fit may take a text below the size its screen gives it.</summary>
    private const float MinShrink = 0.7f;

    /// <summary>The window sizes, and the larger-text option at each (small labels drawn larger).</summary>
    private static readonly (string Name, float Scale, bool Large)[] Windows =
        [("360x640", 640f / 1280, false), ("540x960", 960f / 1280, false), ("360x640 larger text", 640f / 1280, true), ("540x960 larger text", 960f / 1280, true)];

    private const string Board =
        """{"cardData":[[128,32,8],[64,16,4,2],[256,128,32,16,8],[16,4]],"pool":[4,2],"discard":1,"curScore":3418}""";

    // Each step ends on a screen that has settled; every text that exists after any frame is taken as a box.
    private const string Tour = """
        frames 150
        tap Canvas/MainView/Btns/Stats
        wait 0.7
        tap Canvas/StatisticsView/Bg/Close
        wait 0.3
        tap Canvas/MainView/Btns/Replays
        wait 0.7
        tap Canvas/ReplaysView/Bg/List/Viewport/Content/Row1/Delete
        frames 2
        tap Canvas/ReplaysView/Bg/Close
        wait 0.3
        tap Canvas/MainView/Btns/Options
        wait 0.7
        tap Canvas/OptionsView/Bg/Close
        wait 0.3
        tap Canvas/MainView/Btns/Leaderboard
        wait 0.7
        tap SdkOverlay/Leaderboard/Close
        wait 0.3
        tap Canvas/MainView/Btns/Share
        wait 0.7
        tap SdkOverlay/Share/Cancel
        wait 0.3
        tap Canvas/MainView/Btns/Play
        wait 0.75
        tap SdkOverlay/Advert/Close
        wait 0.5
        tap Canvas/GameView/UIView/Top/Pause
        wait 0.67
        tap Canvas/PauseView/Bg/Btns/Help
        wait 0.67
        tap Canvas/DescriptionView/Bg/Close
        wait 0.25
        tap Canvas/PauseView/Bg/Btns/Shop
        wait 0.67
        tap Canvas/ShopView/Bg/ChargeAdsButton
        wait 1.5
        frames 1
        """;

    /// <summary>Texts made in code from keys, which no English words of theirs give away: the keys and the box's
    /// path (its end), with the words measured (the keys' values filled in with wide numbers).</summary>
    private static readonly (string[] Keys, string Box, Func<Func<string, string>, string> Words)[] Made =
    [
        (["DailyDue"], "MainView/DailyReward/Text", t => t("DailyDue").Replace("\\n", "\n", StringComparison.Ordinal)),
        (["LevelShort"], "LevelUpView/Bg/Star/Sprite/Level", t => Fill(t("LevelShort"), "88")),
        (["ToastPointUp"], "DebugMessageBox/Text", t => Fill(t("ToastPointUp"), "100")),
        (["ToastPointDown"], "DebugMessageBox/Text", t => Fill(t("ToastPointDown"), "-100")),
        (["ToastGift"], "DebugMessageBox/Text", t => Fill(t("ToastGift"), "100")),
        (["StatsSeconds"], "StatisticsView/Bg/Rows/Time/Value", t => Fill(t("StatsSeconds"), "59")),
        (["StatsMinutes"], "StatisticsView/Bg/Rows/Time/Value", t => Fill(t("StatsMinutes"), "59", "59")),
        (["StatsHours"], "StatisticsView/Bg/Rows/Time/Value", t => Fill(t("StatsHours"), "9999", "59")),
        (["GameChange", "GameCut", "GameDiscard"], "StatisticsView/Bg/Rows/Tools/Value",
            t => $"{t("GameChange")} 99  {t("GameCut")} 99  {t("GameDiscard")} 99"),
        (["FeverMultiplier", "FeverSecondsLeft"], "Tension/Fever/Text", t => Fill(t("FeverMultiplier"), "1.5") + "  " + Fill(t("FeverSecondsLeft"), "10")),
        (["ShopCoolDownSeconds"], "ChargeAdsCoolDown/ChargeAdsCoolDownCount", t => Fill(t("ShopCoolDownSeconds"), "888")),
        (["AdSkipIn"], "SdkOverlay/Advert/Skip/Text", t => Fill(t("AdSkipIn"), "5")),
        (["AdFree"], "SdkOverlay/Advert/Card/Free", t => t("AdFree") + "  \u2022  2048 TOVARIN"),
        (["ToastNoVideo"], "DebugMessageBox/Text", t => t("ToastNoVideo")),
        (["ToastSignedOut"], "DebugMessageBox/Text", t => t("ToastSignedOut")),
        (["LoadingReady"], "key:Loading", t => t("LoadingReady")),
        (["AchUnlocked"], "SdkOverlay/Achievements/Panel/Row0/Value", t => t("AchUnlocked")),
        (["AchProgress"], "AchievementsView/Bg/Rows/Row5/State", t => Fill(t("AchProgress"), "13", "13")),
        (["AchUnlocked"], "AchievementsView/Bg/Rows/Row5/State", t => t("AchUnlocked")),
        (["AchToast", "Ach1Name"], "AchievementBanner/Strip/Text", t => t("AchToast") + "  " + t("Ach1Name")),
        (["AchToast", "Ach2Name"], "AchievementBanner/Strip/Text", t => t("AchToast") + "  " + t("Ach2Name")),
        (["AchToast", "Ach3Name"], "AchievementBanner/Strip/Text", t => t("AchToast") + "  " + t("Ach3Name")),
        (["AchToast", "Ach4Name"], "AchievementBanner/Strip/Text", t => t("AchToast") + "  " + t("Ach4Name")),
        (["AchToast", "Ach5Name"], "AchievementBanner/Strip/Text", t => t("AchToast") + "  " + t("Ach5Name")),
        (["GsSignedInAs"], "SdkOverlay/Achievements/Panel/Subtitle", t => Fill(t("GsSignedInAs"), "Maximilian")),
        (["DealRank"], "DailyView/Bg/Rank", t => Fill(t("DealRank"), "888", "888")),
        (["DealStreak"], "DailyView/Bg/Streak", t => Fill(t("DealStreak"), "888")),
        (["DealSaved"], "DailyView/Bg/Saved", t => Fill(t("DealSaved"), "daily-2027-01-15-1234567.tvr")),
        (["DealNotSaved"], "DailyView/Bg/Saved", t => t("DealNotSaved")),
        (["DealSavedToast"], "DebugMessageBox/Text", t => t("DealSavedToast")),
        (["DealNotSaved"], "DebugMessageBox/Text", t => t("DealNotSaved")),
        (["GsSignedInAs"], "GamesServiceStatus/Caption", t => Fill(t("GsSignedInAs"), "Maximilian")),
        (["GsSignInFailed"], "GamesServiceStatus/Caption", t => t("GsSignInFailed")),
        (["GsSignedOut"], "GamesServiceStatus/Caption", t => t("GsSignedOut")),
        (["GsScoreNotSent"], "GamesServiceStatus/Caption", t => t("GsScoreNotSent")),
        (["GsAchievementNotSent"], "GamesServiceStatus/Caption", t => t("GsAchievementNotSent")),
        (["LevelUpSkin"], "LevelUpView/Bg/Unlock/Text", t => t("LevelUpSkin")),
        (["LevelUpNext"], "LevelUpView/Bg/Unlock/Text", t => Fill(t("LevelUpNext"), "65")),
        (["LevelUpAll"], "LevelUpView/Bg/Unlock/Text", t => t("LevelUpAll")),
        (["OptionsValue"], "OptionsView/Bg/MusicValue", t => Fill(t("OptionsValue"), "100")),
        (["GsThisGame", "GsBestCard"], "SdkOverlay/Leaderboard/Panel/Row0/Name", t => t("GsThisGame") + "   " + Fill(t("GsBestCard"), "2048")),
        (["GsEarlier"], "SdkOverlay/Leaderboard/Panel/Row0/Name", t => t("GsEarlier")),
        (["GsBestCard"], "SdkOverlay/Leaderboard/Panel/Row0/Name", t => "31 Dec 2026   " + Fill(t("GsBestCard"), "2048")),
        (["WideLevel"], "Surround/Left/RowLevel/Label", t => t("WideLevel") + " 88"),
        (["WideKeysChoose", "WideKeysDrop", "WideKeysNumbers", "WideKeysHelp", "WideKeysPause"], "Surround/Right/RowKeys/Text",
            t => t("WideKeysChoose") + "\n" + t("WideKeysDrop") + "\n" + t("WideKeysNumbers") + "\n" + t("WideKeysHelp") + "\n" + t("WideKeysPause")),
        (["WideDrops", "WideMerges", "WideHighest", "WideFever", "WideToolsUsed", "WideTime"], "Surround/Right/RowFigures/Labels",
            t => string.Join('\n', t("WideDrops"), t("WideMerges"), t("WideHighest"), t("WideFever"), t("WideToolsUsed"), t("WideTime"))),
        (["ReplaysNow"], "ReplaysView/Bg/List/Viewport/Content/Row0/About", t => t("ReplaysNow") + "   88:88"),
        (["ReplaysScore"], "ReplaysView/Bg/List/Viewport/Content/Row1/About", t => t("ReplaysScore") + " 888.88K   88:88"),
        (["ReplaysUnfinished"], "ReplaysView/Bg/List/Viewport/Content/Row1/About", t => t("ReplaysUnfinished") + "   88:88"),
        (["ReplaysSure"], "ReplaysView/Bg/List/Viewport/Content/Row1/Delete/Text", t => t("ReplaysSure")),
        (["ReplaysNotDeleted"], "ReplaysView/Bg/Status", t => t("ReplaysNotDeleted")),
        (["ReplaysNoFolder"], "ReplaysView/Bg/Status", t => t("ReplaysNoFolder")),
    ];

    /// <summary>Keys of the tables that no screen shows (kept for the stand-ins and for later screens).</summary>
    private static readonly string[] NeverShown =
    [
        "AppTitle", "MainPlay", "MainDaily", "GameScore", "GameBest", "GameLevel", "GameNextLevel", "GamePoints", "GameFever",
        "GameSkins", "DiscardZone", "GuideClose", "SkinsNew", "SkinsSelected", "ShopBuy",
        "FbFailTitle", "FbFailVideo", "FbFailShare", "DailyTitle", "DailyNext", "AdLoading", "Ok", "Yes", "No", "Points",
        "AdTag", "GsNoAchievements",
        // The revive view reads the price on Continue against the player's points, under "ShopBalance".
        "ReviveCost",
        // The stand-in's own board of reported scores: the game shows the player's own best games instead.
        "GsBestHere", "GsNoScores",
    ];

    /// <summary>Texts of the window's replay bar, which no headless tour meets.</summary>
    private static readonly string[] ReplayBar = ["ReplayKeys", "ReplayPaused", "ReplayEnded", "ReplayDiverged"];

    private sealed class Box(Text text, string path)
    {
        public Text Text { get; } = text;
        public string Path { get; } = path;
        public float Width, Height, ScaleY = 1;
        public string? Key;
        public readonly HashSet<string> Shown = new(StringComparer.Ordinal);
    }

    /// <summary>One measurement: what is drawn where, and the keys it stands for.</summary>
    private sealed record Entry(string[] Keys, Box Box, Func<Func<string, string>, string> Words, bool Tip = false);

    [Fact]
    public void Every_text_of_every_table_fits_its_box_with_the_real_font_at_both_window_sizes()
    {
        desktop.RequireDisplay();
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        var log = new Log();
        var store = new ResourceStore(resources, log);
        var tables = LocalizationManager.lang.ToDictionary(n => n,
            n => LocalizationManager.Parse(store.LoadText(LocalizationManager.TablePath + n)?.Text ?? throw new InvalidOperationException(n + " table missing")));
        var english = tables["English"];

        var (boxes, tips) = Boxes(resources);
        var entries = Entries(boxes, tips, english);

        var placed = entries.SelectMany(e => e.Keys).ToHashSet(StringComparer.Ordinal);
        var unplaced = english.Keys.Where(k => !placed.Contains(k) && !NeverShown.Contains(k)).ToList();
        Assert.True(unplaced.Count == 0, "keys with no box the tour met (show them somewhere, or name them as never shown): " + string.Join(", ", unplaced));
        var shownAfterAll = NeverShown.Where(placed.Contains).ToList();
        Assert.True(shownAfterAll.Count == 0, "named as never shown but shown: " + string.Join(", ", shownAfterAll));

        // The characters of every table are in the first atlases: none costs a reload when it first shows.
        var late = tables.SelectMany(t => t.Value.Values.SelectMany(v => v.EnumerateRunes()).Where(r => r.Value > 32 && !Face.InFirstAtlases(r.Value))
            .Select(r => $"{t.Key}: U+{r.Value:X4}")).Distinct().ToList();
        Assert.True(late.Count == 0, "characters outside the first atlases: " + string.Join(", ", late));

        var backend = RaylibBackend.TryCreate(
            new WindowOptions(RaylibBackend.MinWidth, RaylibBackend.MinHeight, "fit", resources, null) { VSync = false, OpenAudio = false },
            log, out var error);
        Assert.True(backend != null, error);
        using var windowBackend = backend;
        using var display = new Face(Path.Combine(resources, "Fonts", "Display.ttf"), log);
        using var bold = new Face(Path.Combine(resources, "Fonts", "Bold.ttf"), log);
        Assert.False(display.IsBuiltIn || bold.IsBuiltIn, "the fonts did not load");

        var problems = new List<string>();
        foreach (var (language, table) in tables)
        {
            string T(string key) => table.TryGetValue(key, out var v) ? v : english[key];
            output.WriteLine($"{language}: {table.Count} texts");
            foreach (var (window, scale, large) in Windows)
            {
                int measured = 0, fit = 0;
                var tightest = new List<(float Share, string What)>();
                foreach (var entry in entries)
                {
                    measured++;
                    var words = entry.Words(T);
                    var problem = Measure(entry, words, entry.Box.Text.Face == Tovarin.Engine.Ui.FontFace.Bold ? bold : display, scale, large, out float share);
                    tightest.Add((share, $"{string.Join("+", entry.Keys)} {share:P0}"));
                    if (problem == null) fit++;
                    else problems.Add($"{language} at {window}: {string.Join("+", entry.Keys)} in {entry.Box.Path} '{words}': {problem}");
                }
                output.WriteLine($"  {window}: {fit} of {measured} texts fit; most shrunk: " +
                    string.Join(", ", tightest.OrderBy(t => t.Share).Take(3).Select(t => t.What)));
            }
        }
        Assert.True(display.AddedLater == 0 && bold.AddedLater == 0, "characters were added to the atlases after the start");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static string? Measure(Entry entry, string words, Face face, float scale, bool large, out float share)
    {
        var box = entry.Box;
        float own = box.Text.FontSize;
        var look = new Text
        {
            Content = words,
            FontSize = large && own <= PlayerOptions.SmallText ? own * PlayerOptions.LargeTextScale : own,
            Face = box.Text.Face,
            Wrap = box.Text.Wrap,
            ShrinkToFit = box.Text.ShrinkToFit,
            LineSpacing = box.Text.LineSpacing,
        };
        var tip = TooltipLayer.TextBox(words);
        float width = entry.Tip ? tip.X : box.Width, height = entry.Tip ? tip.Y : box.Height;
        var atlas = face.AtlasFor(look.FontSize * box.ScaleY * scale);
        var layout = new TextLayout();
        layout.Make(look, width, height, atlas, face.Version);
        float widest = layout.Widths.Count == 0 ? 0 : layout.Widths.Max();
        float block = TextLayout.BlockHeight(layout.Size, look.LineSpacing, layout.Lines.Count);
        float pixels = layout.Size * box.ScaleY * scale;
        // Against the size the screen gives the text: larger text may use its extra room, never go below that.
        share = layout.Size / own;
        if (widest > width + 0.5f) return $"{widest:0} wide in {width:0}";
        if (layout.Lines.Count > 1 && block > height + 0.5f) return $"{layout.Lines.Count} lines {block:0} high in {height:0}";
        if (pixels < MinPixels - 0.01f) return $"drawn at {pixels:0.0} px";
        if (share < MinShrink - 0.0001f) return $"shrunk to {share:P0}";
        return null;
    }

    private static string Fill(string format, params string[] args)
    {
        for (int i = 0; i < args.Length; i++) format = format.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", args[i], StringComparison.Ordinal);
        return format;
    }

    private static List<Entry> Entries(Dictionary<Text, Box> boxes, List<(string Key, Box Box)> tips, Dictionary<string, string> english)
    {
        var entries = new List<Entry>();
        var byValue = english.GroupBy(e => e.Value.Replace("\\n", "\n", StringComparison.Ordinal), StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(e => e.Key).ToArray(), StringComparer.Ordinal);
        foreach (var box in boxes.Values)
        {
            if (box.Key is { Length: > 0 } key && english.ContainsKey(key))
            {
                entries.Add(new Entry([key], box, t => Fill(t(key), "88")));
                continue;
            }
            // A text made in code, in English words of the table: it shows those keys.
            foreach (var shown in box.Shown)
                if (byValue.TryGetValue(shown, out var keys))
                    foreach (var k in keys)
                        entries.Add(new Entry([k], box, t => t(k).Replace("\\n", "\n", StringComparison.Ordinal)));
        }
        foreach (var (keys, path, words) in Made)
        {
            var hit = boxes.Values.Where(b => path.StartsWith("key:", StringComparison.Ordinal)
                ? b.Key == path[4..] : b.Path.EndsWith(path, StringComparison.Ordinal)).ToList();
            Assert.True(hit.Count > 0, $"the tour met no box {path} (for {string.Join(", ", keys)}); it met {string.Join(", ", boxes.Values.Select(b => b.Path).Where(p => p.StartsWith(path.Split('/')[0], StringComparison.Ordinal)))}");
            foreach (var box in hit) entries.Add(new Entry(keys, box, words));
        }
        var bar = new Box(new Text { FontSize = Tovarin.Host.ReplayHost.StateFontSize, Face = Tovarin.Engine.Ui.FontFace.Bold, ShrinkToFit = true },
            "ReplayBar/Strip/Keys") { Width = Tovarin.Host.ReplayHost.StateBox.X, Height = Tovarin.Host.ReplayHost.StateBox.Y };
        foreach (var key in ReplayBar) entries.Add(new Entry([key], bar, t => t(key)));
        var back = new Box(new Text { FontSize = Tovarin.Host.ReplayHost.StateFontSize, Face = Tovarin.Engine.Ui.FontFace.Bold, ShrinkToFit = true },
            "ReplayBar/Strip/Back") { Width = Tovarin.Host.ReplayHost.BackBox.X, Height = Tovarin.Host.ReplayHost.BackBox.Y };
        entries.Add(new Entry(["ReplayBack"], back, t => t("ReplayBack")));
        foreach (var (key, box) in tips)
            entries.Add(new Entry([key], box, t => t(key), Tip: true));
        // A pop-up met twice (opened in the tour and made again from its template) is measured once.
        return entries.DistinctBy(e => (string.Join("+", e.Keys), e.Box.Path, e.Box.Width, e.Box.Height)).ToList();
    }

    /// <summary>Plays the tour headless and keeps every text box it meets, and the tooltips' keys.</summary>
    private static (Dictionary<Text, Box> Boxes, List<(string Key, Box Box)> Tips) Boxes(string resources)
    {
        var dir = Directory.CreateTempSubdirectory("tovarin-fit-").FullName;
        var boxes = new Dictionary<Text, Box>();
        var tipKeys = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            var log = new Log();
            // A wide window, so that the panels beside the board are met too (the canvas's boxes are the same).
            using var world = new World(new HeadlessBackend { WindowPixelSize = new(1280, 720) }, resources: new ResourceStore(resources, log), log: log);
            world.Settings.SetInt("isFirst", 1);
            world.Settings.SetInt("Level", 4);
            world.Settings.SetInt("LevelScore", 11990);
            world.Settings.SetString("gameData", Board);
            // Kept recordings for the replays view: this run's own, a finished one and a damaged one.
            var replays = Path.Combine(dir, "replays");
            Directory.CreateDirectory(replays);
            Recording(Path.Combine(replays, "b.tvr"), 2, "1234.5");
            Recording(Path.Combine(replays, "now.tvr"), 1, null);
            File.WriteAllText(Path.Combine(replays, "a.tvr"), "not a replay");
            var shelf = new Platform.Replays.ReplayShelf(replays) { CurrentRun = Path.Combine(replays, "now.tvr"), CanPlay = true };
            Startup.Install(world, new GameOptions { DataDir = dir, CacheDir = Path.Combine(dir, "cache"), Replays = shelf });
            void Run(string script)
            {
                var runner = new ScriptRunner(Script.Parse(script), world, headless: true);
                while (!runner.Finished)
                {
                    runner.BeforeFrame();
                    world.RunFrame(World.HeadlessFrameSeconds);
                    runner.AfterFrame(World.HeadlessFrameSeconds);
                    Collect(world, boxes, tipKeys);
                }
            }
            // First a video advert, which only the revive's and the game's own moments show: its skip button counts down.
            Run("frames 150");
            VideoAdsHelper.instance?.ShowInterstitialAd();
            Run("frames 30");
            Assert.True(world.Find("SdkOverlay/Advert/Skip") != null, "no video advert came up");
            Run("wait 6\ntap SdkOverlay/Advert/Skip\nwait 0.5");
            Run(Tour);
            // Screens the tour does not open: the leaderboard of a player with no game yet, the pop-ups it skipped and
            // the stand-ins' achievements list.
            Tovarin.Board.GameView.GetInstance.curScore = 0;
            world.Settings.SetFloat("bestScore", 0);
            GooglePlayManager.instance?.OnShowLeaderBoard();
            Run("frames 30");
            Assert.True(world.Find("SdkOverlay/Leaderboard/Panel/Empty") != null, "the leaderboard of no games has no words for it");
            GooglePlayManager.instance?.OnShowAchievement();
            var canvas = world.Find("Canvas")!;
            foreach (var name in world.Resources.TemplateNames.Where(n => n.StartsWith("Prefab/", StringComparison.Ordinal)).ToList())
                world.Make(name, canvas);
            for (int i = 0; i < 30; i++)
            {
                world.RunFrame(World.HeadlessFrameSeconds);
                Collect(world, boxes, tipKeys);
            }
        }
        finally
        {
            Statics.ClearAll();
            Directory.Delete(dir, recursive: true);
        }
        // A tooltip shows in a box of its own, as wide as its words make it.
        var tips = new List<(string Key, Box Box)>();
        var tipText = new Text { FontSize = TooltipLayer.FontSize, Face = Tovarin.Engine.Ui.FontFace.Bold, ShrinkToFit = true };
        foreach (var key in tipKeys)
        {
            var box = new Box(tipText, "Tooltip/Box/Text");
            tips.Add((key, box));
        }
        return (boxes, tips);
    }

    /// <summary>A recording of a few frames started <paramref name="hoursAgo"/> before the epoch's 2027; finished
    /// with its top score, or left as a run that died leaves it.</summary>
    private static void Recording(string path, int hoursAgo, string? score)
    {
        var start = new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero).AddHours(-hoursAgo).ToUnixTimeMilliseconds() / 1000.0;
        using var writer = new Tovarin.Engine.Replay.ReplayWriter(File.Create(path), new Tovarin.Engine.Replay.ReplayHeader { Game = "fit", Seed = 1, StartTime = start });
        for (int i = 0; i < 30; i++) writer.Write(new Tovarin.Engine.Replay.ReplayFrame(1f / 60, Tovarin.Engine.Input.RawInput.None, 0, null));
        if (score != null) writer.Finish(0, new Dictionary<string, string> { ["score"] = "0", [Platform.Replays.ReplayShelf.TopScoreKey] = score });
    }

    private static void Collect(World world, Dictionary<Text, Box> boxes, HashSet<string> tipKeys)
    {
        foreach (var root in world.AllRoots) Walk(root);

        void Walk(Node node)
        {
            if (node.IsDestroyed) return;
            foreach (var c in node.Components)
            {
                if (c is Tooltip tip && tip.key.Length > 0) tipKeys.Add(tip.key);
                if (c is not Text text) continue;
                if (!boxes.TryGetValue(text, out var box))
                {
                    box = new Box(text, node.Path);
                    boxes[text] = box;
                }
                var scale = node.WorldScale;
                if (node.ActiveInHierarchy && MathF.Abs(scale.X) > 0.99f && MathF.Abs(scale.Y) > 0.99f)
                {
                    // Measured at rest: a pop-up that scales in is taken once it has its size.
                    box.Width = node.Size.X;
                    box.Height = node.Size.Y;
                    box.ScaleY = MathF.Abs(scale.Y);
                }
                else if (box.Width == 0)
                {
                    box.Width = node.Size.X;
                    box.Height = node.Size.Y;
                }
                box.Key = node.GetComponent<LocalizationText>()?.key.Trim();
                if (text.Content.Length > 1) box.Shown.Add(text.Content);
            }
            foreach (var child in node.Children) Walk(child);
        }
    }
}
