/*
 * Checks the list of kept recordings: its rows, the Play, Delete and Folder buttons, and moving
 * through it by keyboard. Shelf writes recordings of known age and length to a temporary folder
 * and wraps them in a ReplayShelf; Menu starts the world on the main menu and hands that shelf to
 * the application, which must happen before the list is opened. Play does not start anything here:
 * it leaves a request on the shelf, which the tests collect with Take. Each test declares the
 * shelf before the world, so the world is disposed first and the folder after it.
 */
using Tovarin.Engine.Input;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Replays;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Tests.EndToEnd;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class ReplaysViewTests
{
    /// <summary>
    /// The row prefix comes from the view's own constant, so the tests follow it if the rows move
    /// to another parent.
    /// </summary>
    private const string Rows = "Canvas/ReplaysView/" + ReplaysView.Rows;

    /// <summary>A recording of <paramref name="frames"/> frames of 1/60 s, started at <paramref name="start"/>;
    /// finished with its top score, or left as a run that died leaves it.</summary>
    private static void Recording(string path, DateTimeOffset start, int frames, string? score)
    {
        // The header wants seconds since 1970 as a fraction, hence the division by 1000.0 rather
        // than by a whole number.
        var writer = new ReplayWriter(File.Create(path), new ReplayHeader { Game = "test", Seed = 1, StartTime = start.ToUnixTimeMilliseconds() / 1000.0 });
        // The length shown in the list follows from the frame count: 60 * 75 frames of 1/60 s make
        // 75 s, shown as 1:15.
        for (int i = 0; i < frames; i++) writer.Write(new ReplayFrame(1f / 60, RawInput.None, 0, null));
        // The run ended on a fresh board after its game: its end score is 0, its top score the game's.
        if (score != null) writer.Finish(0, new Dictionary<string, string> { ["score"] = "0", [ReplayShelf.TopScoreKey] = score });
        else writer.Dispose();
    }

    /// <summary>
    /// Owns the folder and the four files in it. Newest first they are now, b, a and c, which gives
    /// rows 0 to 3; tests that tap a row by number depend on this order.
    /// </summary>
    private sealed class Shelf : IDisposable
    {
        public readonly TempFolder Folder = new();
        public readonly List<string> Opened = new();
        public ReplayShelf Kept { get; }
        /// <summary>
        /// Read when the folder is opened, not when the shelf is built, so a test can set it after
        /// construction. Null stands for success.
        /// </summary>
        public string? OpenProblem;

        public Shelf()
        {
            var dir = Folder.Combine("replays");
            Directory.CreateDirectory(dir);
            Recording(Path.Combine(dir, "a.tvr"), new DateTimeOffset(2026, 12, 30, 9, 5, 0, TimeSpan.Zero), 60 * 75, "1234.5");
            Recording(Path.Combine(dir, "b.tvr"), new DateTimeOffset(2026, 12, 31, 10, 0, 0, TimeSpan.Zero), 60 * 12, null);
            // Newest of the four and named as CurrentRun below, so it is listed as this session
            // and offers no Delete.
            Recording(Path.Combine(dir, "now.tvr"), new DateTimeOffset(2026, 12, 31, 12, 0, 0, TimeSpan.Zero), 60 * 3, null);
            File.WriteAllText(Path.Combine(dir, "c.tvr"), "not a replay at all");
            // A file without a readable header has no start time, so the list falls back on the
            // time of last writing. Setting that to the oldest of the four keeps the row last and
            // its date fixed.
            File.SetLastWriteTimeUtc(Path.Combine(dir, "c.tvr"), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            Kept = new ReplayShelf(dir)
            {
                CurrentRun = Path.Combine(dir, "now.tvr"),
                CanPlay = true,
                OpenFolder = f =>
                {
                    Opened.Add(f);
                    return OpenProblem;
                },
            };
        }

        public void Dispose() => Folder.Dispose();
    }

    /// <summary>
    /// Starts on the main menu instead of the board. The shelf is set after the world has been
    /// built, as the application instance belongs to that world.
    /// </summary>
    private static BoardWorld Menu(Shelf shelf)
    {
        var w = new BoardWorld(preset: s => s.SetInt("isFirst", 1), showBoard: false);
        GameApplication.GetInstance.replays = shelf.Kept;
        return w;
    }

    private static Button Button(BoardWorld w, string path) => Node(w, path).GetComponent<Button>()!;

    /// <summary>
    /// The four rows cover the cases of the list: the running session can be played but not
    /// deleted, an unfinished run shows its length without a score, a finished one shows its top
    /// score rather than its end score of 0, and a damaged file can be deleted but not played.
    /// </summary>
    [Fact]
    public void The_main_menu_lists_the_kept_recordings_newest_first_with_date_score_and_length()
    {
        using var shelf = new Shelf();
        using var w = Menu(shelf);
        Tap(w, "Canvas/MainView/Btns/Replays");
        Assert.Equal(["ReplaysView"], Stack);
        Assert.False(Shown(w, "Canvas/ReplaysView/Bg/List/None"));
        (string Date, string About, bool Playable, bool Deletable)[] expected =
        [
            ("31 Dec 2026, 12:00", "This session   0:03", true, false),
            ("31 Dec 2026, 10:00", "Unfinished   0:12", true, true),
            ("30 Dec 2026, 09:05", "Score 1234.5   1:15", true, true),
            ("1 Jan 2026, 00:00", "Cannot be played: the file is damaged", false, true),
        ];
        for (int i = 0; i < expected.Length; i++)
        {
            var row = Rows + "Row" + i + "/";
            Assert.Equal(expected[i].Date, Text(w, row + "Date"));
            Assert.Equal(expected[i].About, Text(w, row + "About"));
            Assert.Equal(expected[i].Playable, Button(w, row + "Play").Interactable);
            Assert.Equal(expected[i].Deletable, Shown(w, row + "Delete"));
        }
        // Rows are numbered from 0, so the absence of Row4 shows that four files gave four rows.
        Assert.Null(w.World.Find(Rows + "Row4"));
    }

    /// <summary>
    /// The chosen zone is 14 hours ahead of UTC, so the newest recording's 12:00 becomes 02:00 on
    /// the following day, and day, month and year all change. The zone must be set before the list
    /// opens and writes its texts.
    /// </summary>
    [Fact]
    public void Dates_are_shown_in_the_clocks_time_zone_which_a_headless_run_keeps_at_utc()
    {
        using var shelf = new Shelf();
        using var w = Menu(shelf);
        w.World.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Pacific/Kiritimati");
        Tap(w, "Canvas/MainView/Btns/Replays");
        Assert.Equal("1 Jan 2027, 02:00", Text(w, Rows + "Row0/Date"));
    }

    /// <summary>
    /// Row2 is a.tvr in the newest-first order. The second value of the request is the frame to
    /// start from, and 0 means the whole recording.
    /// </summary>
    [Fact]
    public void Play_asks_for_that_recording_from_its_start_and_the_list_stays_open()
    {
        using var shelf = new Shelf();
        using var w = Menu(shelf);
        Tap(w, "Canvas/MainView/Btns/Replays");
        Tap(w, Rows + "Row2/Play");
        Assert.Equal(new ReplayRequest(Path.Combine(shelf.Kept.Folder, "a.tvr"), 0), shelf.Kept.Take());
        Assert.Equal(["ReplaysView"], Stack);
    }

    /// <summary>
    /// The first tap just changes the button's text to ask; the second deletes. The rows below then
    /// move up, so a.tvr goes from Row2 to Row1 and Row3 no longer exists.
    /// </summary>
    [Fact]
    public void Delete_asks_once_then_removes_the_file_and_its_row()
    {
        using var shelf = new Shelf();
        using var w = Menu(shelf);
        Tap(w, "Canvas/MainView/Btns/Replays");
        var file = Path.Combine(shelf.Kept.Folder, "b.tvr");
        Tap(w, Rows + "Row1/Delete");
        Assert.True(File.Exists(file));
        Assert.Equal("Sure?", Text(w, Rows + "Row1/Delete/Text"));
        Tap(w, Rows + "Row1/Delete");
        w.Frame();
        Assert.False(File.Exists(file));
        Assert.Equal("Score 1234.5   1:15", Text(w, Rows + "Row1/About"));
        Assert.Null(w.World.Find(Rows + "Row3"));
        Assert.True(File.Exists(shelf.Kept.CurrentRun));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("no file manager", "The folder could not be opened")]
    public void Show_folder_opens_the_recordings_folder_and_says_so_when_it_cannot(string? problem, string status)
    {
        using var shelf = new Shelf();
        shelf.OpenProblem = problem;
        using var w = Menu(shelf);
        Tap(w, "Canvas/MainView/Btns/Replays");
        Tap(w, "Canvas/ReplaysView/Bg/Folder");
        Assert.Equal([shelf.Kept.Folder], shelf.Opened);
        Assert.Equal(status, Text(w, "Canvas/ReplaysView/Bg/Status"));
        // Contains throws on null, so when there is no problem a NUL character is searched for
        // instead, which is not expected in a log line. The warning must then be absent, and with
        // a problem its text must appear.
        Assert.Equal(problem != null, w.Lines(Engine.Logging.LogLevel.Warning).Any(l => l.Contains(problem ?? "\0", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_statistics_open_the_replays_and_closing_them_returns_to_the_statistics()
    {
        using var shelf = new Shelf();
        using var w = Menu(shelf);
        Tap(w, "Canvas/MainView/Btns/Stats");
        Tap(w, "Canvas/StatisticsView/Bg/Replays");
        Assert.Equal(["StatisticsView", "ReplaysView"], Stack);
        Tap(w, "Canvas/ReplaysView/Bg/Close");
        Assert.Equal(["StatisticsView"], Stack);
        Assert.True(Shown(w, "Canvas/StatisticsView"));
    }

    /// <summary>
    /// Presses a key, lets two frames pass and returns the focused node in short form:
    /// Canvas/ReplaysView/Bg/Folder becomes Folder. A node outside the list keeps its full path,
    /// and null means that nothing has the focus.
    /// </summary>
    private static string? After(BoardWorld w, Key key)
    {
        w.Key(key);
        w.Frames(2);
        return w.World.Focus.Focused?.Node.Path.Replace(Rows, "").Replace("Canvas/ReplaysView/Bg/", "");
    }

    [Fact]
    public void The_keys_alone_open_the_list_go_over_every_row_play_delete_and_come_back_to_the_menu()
    {
        using var shelf = new Shelf();
        using var w = Menu(shelf);
        // The bound of 12 presses ends the loop if Tab never reaches the button; the next
        // assertion then fails with the place where the focus stopped.
        for (int i = 0; i < 12 && w.World.Focus.Focused?.Node.Path != "Canvas/MainView/Btns/Replays"; i++) After(w, Key.Tab);
        Assert.Equal("Canvas/MainView/Btns/Replays", w.World.Focus.Focused?.Node.Path);
        Assert.Equal("Row0/Play", After(w, Key.Enter));
        Assert.Equal(["ReplaysView"], Stack);
        // Row by row in reading order, the damaged file's row only its Delete; the folder and close come round.
        var order = new List<string?>();
        // Eight presses visit the seven other stops and return to Row0/Play, which proves that the
        // order is a closed ring. Row0 has no Delete and Row3 no usable Play, so each gives a
        // single stop.
        for (int i = 0; i < 8; i++) order.Add(After(w, Key.Tab));
        Assert.Equal(["Row1/Play", "Row1/Delete", "Row2/Play", "Row2/Delete", "Row3/Delete", "Folder", "Close", "Row0/Play"], order);
        // Up and Down keep to the column they are in (this session's Play stands at its row's end).
        Assert.Equal("Row1/Delete", After(w, Key.Down));
        Assert.Equal("Row2/Delete", After(w, Key.Down));
        Assert.Equal("Row1/Delete", After(w, Key.Up));
        Assert.Equal("Row1/Play", After(w, Key.Left));
        // Space presses Play without moving the focus, so the same name comes back and the request
        // is checked on the next line.
        Assert.Equal("Row1/Play", After(w, Key.Space));
        Assert.Equal(new ReplayRequest(Path.Combine(shelf.Kept.Folder, "b.tvr"), 0), shelf.Kept.Take());
        var file = Path.Combine(shelf.Kept.Folder, "b.tvr");
        Assert.Equal("Row1/Delete", After(w, Key.Right));
        // Enter follows the same two steps as a tap: the file must survive the first press and be
        // gone after the second.
        After(w, Key.Enter);
        Assert.True(File.Exists(file));
        After(w, Key.Enter);
        Assert.False(File.Exists(file));
        // The row went: the focus stays in the list.
        Assert.StartsWith("Row", After(w, Key.Tab));
        Assert.Equal("Canvas/MainView/Btns/Replays", FocusAfterEscape(w));
        Assert.Empty(Stack);
    }

    /// <summary>
    /// Returns the full path, as the focus is expected to be back on the menu button that opened
    /// the list.
    /// </summary>
    private static string? FocusAfterEscape(BoardWorld w)
    {
        w.Key(Key.Escape);
        w.Frames(3);
        return w.World.Focus.Focused?.Node.Path;
    }

    /// <summary>
    /// Neither a recording nor the replays folder is created by this test, so the list has nothing
    /// to show and must display its None text without a first row.
    /// </summary>
    [Fact]
    public void An_empty_folder_says_there_are_no_replays_yet()
    {
        using var folder = new TempFolder();
        using var w = new BoardWorld(preset: s => s.SetInt("isFirst", 1), showBoard: false);
        GameApplication.GetInstance.replays = new ReplayShelf(folder.Combine("replays"));
        Tap(w, "Canvas/MainView/Btns/Replays");
        Assert.True(Shown(w, "Canvas/ReplaysView/Bg/List/None"));
        Assert.Null(w.World.Find(Rows + "Row0"));
    }
}
