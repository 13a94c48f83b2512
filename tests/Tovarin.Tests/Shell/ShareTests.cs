/*
 * Follows a share from ShareButton through the window capture to the sheet at SdkOverlay/Share and
 * its buttons. Start installs the whole game, lets it run for 60 frames and points the sheet at a
 * temporary pictures folder. ShareScreen only files the request. The capture and the sheet come
 * with the next frame, so the tests run one before they look for either. CapturingBackend supplies
 * a picture, and the plain headless backend gives none.
 */
using System.Numerics;
using Tovarin.Engine.Audio;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Share;
using Tovarin.Scenes;
using Tovarin.Services;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class ShareTests
{
    /// <summary>A headless backend whose window capture writes a stand-in picture and records when it was asked.</summary>
    private sealed class CapturingBackend : IBackend
    {
        /// <summary>
        /// Timing, input and audio are passed on to a headless backend, so the world runs as it
        /// does in other tests and only the capture differs.
        /// </summary>
        private readonly HeadlessBackend _inner = new();
        public List<(string Path, long Frame)> Captures { get; } = new();
        /// <summary>
        /// Set after construction, because the backend must exist before the world that is built on
        /// it. A capture made before that is recorded with frame -1.
        /// </summary>
        public World? World { get; set; }
        public bool Draws => false;
        public IAudioOutput Audio => _inner.Audio;
        public float BeginFrame() => _inner.BeginFrame();
        public RawInput PollInput() => _inner.PollInput();
        public void Draw(RenderList list) { }
        public void EndFrame() { }
        public bool CloseRequested => false;
        public Vector2 WindowPixelSize => new(540, 960);
        public string? SaveCanvas(string path) => "not here";

        public string? CaptureWindow(string path)
        {
            // Writes the first four bytes of a PNG signature. The file exists and can be copied,
            // but it is not an image that could be decoded.
            File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
            Captures.Add((path, World?.Clock.Frame ?? -1));
            // Null means success; a failure is reported as text, as SaveCanvas does.
            return null;
        }

        public void Dispose() { }
    }

    /// <summary>
    /// The caller owns the returned world and has to dispose it, which is what the "using var _ =
    /// w" in the tests is for.
    /// </summary>
    private static (ShellWorld W, ShareButton Share) Start(TempFolder dir, IBackend? backend = null)
    {
        var w = new ShellWorld(backend: backend);
        Startup.Install(w.World, StartupTests.Options(dir.Path));
        w.Frames(60);
        var share = w.World.Find("Application")!.GetComponent<ShareButton>()!;
        // Must be set before a Save is tapped, so that the copy lands in the temporary folder and
        // not in the user's own pictures.
        share.Sheet.PicturesFolder = Path.Combine(dir.Path, "Pictures");
        return (w, share);
    }

    private static Node Sheet(ShellWorld w) => w.World.Find("SdkOverlay/Share")!;

    [Fact]
    public void Headless_the_share_warns_and_opens_the_sheet_without_a_picture()
    {
        using var dir = new TempFolder();
        var (w, share) = Start(dir);
        using var _ = w;
        share.ShareScreen();
        Assert.Null(w.World.Find("SdkOverlay/Share"));
        w.Frame();
        var path = Path.Combine(dir.Path, "cache", "shared img.png");
        Assert.Contains(path, w.AllLines);
        Assert.Contains(w.Lines(LogLevel.Warning), l => l.StartsWith("share without a picture", StringComparison.Ordinal));
        Assert.False(File.Exists(path));
        Assert.True(Sheet(w).ActiveInHierarchy);
        // There is no file to copy, so Save is shown but cannot be pressed.
        Assert.False(Sheet(w).Find("Save")!.GetComponent<Button>()!.Interactable);
        Assert.Contains("2048 TOVARIN", Sheet(w).Find("Panel/Subject")!.GetComponent<Text>()!.Content);

        w.Tap(Sheet(w).Find("Cancel")!.WorldRect.Center);
        // Cancelling reports an empty app name, which is why the expected line ends in a blank.
        Assert.Contains("Share result: NotShared, selected app: ", w.AllLines);
        Assert.Null(w.World.Find("SdkOverlay/Share"));
    }

    [Fact]
    public void The_picture_is_taken_at_the_end_of_the_frame_of_the_request_and_can_be_saved_to_pictures()
    {
        using var dir = new TempFolder();
        var backend = new CapturingBackend();
        var (w, share) = Start(dir, backend);
        using var _ = w;
        backend.World = w.World;
        // The number of the frame about to run. The click is made before it, and the capture must
        // carry this number and not a later one.
        long frame = w.World.Clock.Frame + 1;
        w.World.Find("Canvas/MainView/Btns/Share")!.GetComponent<Button>()!.Click();
        w.Frame();
        var capture = Assert.Single(backend.Captures);
        Assert.Equal(Path.Combine(dir.Path, "cache", "shared img.png"), capture.Path);
        Assert.Equal(frame, capture.Frame);
        Assert.Contains("btnClick", w.Sounds);

        w.Tap(Sheet(w).Find("Save")!.WorldRect.Center);
        Assert.Contains("Share result: Shared, selected app: Pictures", w.AllLines);
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "Pictures")));
        Assert.Equal("2048 TOVARIN 1.png", Path.GetFileName(saved));
    }

    [Fact]
    public void Open_folder_hands_the_picture_folder_to_the_file_manager_and_two_shares_overwrite_one_file()
    {
        using var dir = new TempFolder();
        var backend = new CapturingBackend();
        var (w, share) = Start(dir, backend);
        using var _ = w;
        var opened = new List<string>();
        // Takes the place of starting a real file manager. Returning null tells the sheet that it
        // worked.
        share.Sheet.OpenFolder = folder =>
        {
            opened.Add(folder);
            return null;
        };
        share.ShareScreen();
        w.Frame();
        // The first sheet is still open here. The second share closes it, which accounts for the
        // NotShared line checked below.
        share.ShareScreen();
        w.Frame();
        Assert.Equal(2, backend.Captures.Count);
        Assert.Single(backend.Captures.Select(c => c.Path).Distinct());
        Assert.Contains("Share result: NotShared, selected app: ", w.AllLines);

        w.Tap(Sheet(w).Find("Open")!.WorldRect.Center);
        // The folder handed over is the cache folder the capture was written to, not
        // PicturesFolder.
        Assert.Equal([Path.Combine(dir.Path, "cache")], opened);
        Assert.Contains("Share result: Shared, selected app: File manager", w.AllLines);
        // 300 is also the default passed in, so this holds when Point is unset or is 300, and
        // fails if sharing stored another value.
        Assert.Equal(300, w.World.Settings.GetInt("Point", 300));
    }

    [Fact]
    public void The_sheet_takes_every_press_while_it_is_shown()
    {
        using var dir = new TempFolder();
        var (w, share) = Start(dir);
        using var _ = w;
        share.ShareScreen();
        w.Frame();
        var play = w.World.Find("Canvas/MainView/Btns/Play")!;
        // The tap goes to where Play lies under the sheet. Had it got through, the menu would be
        // hidden and "Ready" would have played.
        w.Tap(play.WorldRect.Center);
        Assert.True(w.World.Find("Canvas/MainView")!.ActiveSelf);
        Assert.DoesNotContain("Ready", w.Sounds);
    }
}
