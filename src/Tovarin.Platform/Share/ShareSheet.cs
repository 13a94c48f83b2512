using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Platform.Share;

public enum ShareResult { Unknown, Shared, NotShared }

/// <summary>What a share hands to the sheet: files (no MIME type), a subject and a text.</summary>
public sealed class ShareRequest
{
    private readonly List<string> _files = new();

    public IReadOnlyList<string> Files => _files;
    public string Subject { get; private set; } = "";
    public string Text { get; private set; } = "";
    public Action<ShareResult, string>? Callback { get; private set; }

    public ShareRequest AddFile(string path)
    {
        _files.Add(path);
        return this;
    }

    public ShareRequest SetSubject(string subject)
    {
        Subject = subject;
        return this;
    }

    public ShareRequest SetText(string text)
    {
        Text = text;
        return this;
    }

    public ShareRequest SetCallback(Action<ShareResult, string> callback)
    {
        Callback = callback;
        return this;
    }
}

/// <summary>
/// The desktop's stand-in for a phone's share sheet: a small sheet over the game (node "SdkOverlay/Share") offering
/// "Save to Pictures", "Open folder" and "Cancel". It reports Shared with the chosen target's name, or NotShared.
/// </summary>
public sealed class ShareSheet
{
    public const string PicturesTarget = "Pictures";
    public const string FolderTarget = "File manager";

    private readonly World _world;
    private Node? _sheet;
    private ShareRequest? _request;

    public ShareSheet(World world) => _world = world;

    /// <summary>Where "Save to Pictures" copies the picture; the user's pictures folder by default.</summary>
    public string PicturesFolder { get; set; } = DefaultPicturesFolder();

    /// <summary>Opens a folder in the system's file manager; replaceable so that tests start no program.</summary>
    public Func<string, string?> OpenFolder { get; set; } = FileManager.Open;

    public bool IsShown => _sheet is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Shows the sheet for <paramref name="request"/>; a sheet already up is replaced (its share is not shared).</summary>
    public void Show(ShareRequest request)
    {
        if (IsShown) Finish(ShareResult.NotShared, "");
        _request = request;
        _sheet?.Destroy();
        _sheet = Build(request);
    }

    /// <summary>Chooses "Save to Pictures": copies the first file into the pictures folder under a new name.</summary>
    public void ChooseSave()
    {
        var file = _request?.Files.FirstOrDefault();
        if (file == null || !File.Exists(file))
        {
            _world.Log.Warning("share: no picture to save");
            Finish(ShareResult.NotShared, "");
            return;
        }
        try
        {
            // Never a relative folder: that would put the picture wherever the game happened to be started.
            if (!Path.IsPathRooted(PicturesFolder))
                throw new IOException($"the system names no pictures folder (\"{PicturesFolder}\" is not an absolute path)");
            Directory.CreateDirectory(PicturesFolder);
            var target = FreeName(PicturesFolder, _request!.Subject.Length > 0 ? _request.Subject : "shared", ".png");
            File.Copy(file, target);
            _world.Log.Info("share: saved " + target);
            Finish(ShareResult.Shared, PicturesTarget);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning("share: cannot save to " + PicturesFolder + ": " + e.Message);
            Finish(ShareResult.NotShared, "");
        }
    }

    /// <summary>Chooses "Open folder": shows the folder that holds the picture in the file manager.</summary>
    public void ChooseOpenFolder()
    {
        var file = _request?.Files.FirstOrDefault();
        var folder = file != null ? Path.GetDirectoryName(Path.GetFullPath(file)) : null;
        if (folder == null || !Directory.Exists(folder))
        {
            _world.Log.Warning("share: no folder to open");
            Finish(ShareResult.NotShared, "");
            return;
        }
        var error = OpenFolder(folder);
        if (error != null)
        {
            _world.Log.Warning("share: cannot open " + folder + ": " + error);
            Finish(ShareResult.NotShared, "");
            return;
        }
        Finish(ShareResult.Shared, FolderTarget);
    }

    public void ChooseCancel() => Finish(ShareResult.NotShared, "");

    private void Finish(ShareResult result, string app)
    {
        var request = _request;
        _request = null;
        if (_sheet is { IsDestroyed: false }) _sheet.Destroy();
        _sheet = null;
        DropPreview();
        request?.Callback?.Invoke(result, app);
    }

    private static string FreeName(string folder, string stem, string ext)
    {
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, stem + " " + n + ext);
            if (!File.Exists(path)) return path;
        }
    }

    private static string DefaultPicturesFolder()
    {
        // Without DoNotVerify a folder that does not exist yet (a new user's home) reads as "", and the picture
        // would land in a relative "Pictures" beside wherever the game was started.
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), "Pictures");
        return pictures;
    }

    // ---- the sheet ---------------------------------------------------------------------------------------

    private string? _previewFile;
    private int _previews;

    /// <summary>The picture to share as a sprite of its own: a copy under a new name each time, since a picture is
    /// known by its file and the shared file is written again by every share.</summary>
    private Sprite? Preview(ShareRequest request)
    {
        var file = request.Files.FirstOrDefault();
        if (file == null || !File.Exists(file) || PngSize(file) is not { } size) return null;
        try
        {
            var copy = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, $"share preview {++_previews}.png");
            File.Copy(file, copy, overwrite: true);
            if (_previewFile != copy) DropPreview();
            _previewFile = copy;
            return new Sprite("share preview", copy, size.Width, size.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning("share: no preview: " + e.Message);
            return null;
        }
    }

    private void DropPreview()
    {
        if (_previewFile == null) return;
        try
        {
            File.Delete(_previewFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        _previewFile = null;
    }

    /// <summary>Width and height from a PNG's header, or null when it is not one.</summary>
    private static (int Width, int Height)? PngSize(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) < 24 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G') return null;
            int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return w > 0 && h > 0 ? (w, h) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Node Build(ShareRequest request)
    {
        var sheet = Overlay.Screen(_world, "Share", 0.55f);

        var panel = sheet.Add("Panel").Place(new Vector2(0.5f, 0), new Vector2(0, 530), new Vector2(620, 900));
        UiBuild.SetImage(panel, "UI/panel", Color.Hex("#FFF6E6"), takesPresses: true);
        var ink = Overlay.Ink;
        Overlay.Label(panel, "Title", PlatformTexts.Get(_world, "ShareTitle", "Share"), 44, new Vector2(0, 385), new Vector2(540, 60), ink);
        var about = request.Subject + (request.Text.Length > 0 ? "\n" + request.Text : "");
        var aboutText = Overlay.Label(panel, "Subject", about, 26, new Vector2(0, 305), new Vector2(540, 80), ink);
        aboutText.Wrap = true;
        // The picture that will be saved, as it is: the player sees what goes out.
        var frame = panel.Add("Preview").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(540, 280));
        UiBuild.SetImage(frame, "UI/panelInset", Color.Hex("#F3E3C8"));
        if (Preview(request) is { } picture)
        {
            var img = UiBuild.AddImage(frame.Add("Picture").Stretch(10, 10, 10, 10), picture);
            img.PreserveAspect = true;
        }
        else
            Overlay.Label(frame, "None", PlatformTexts.Get(_world, "ShareNoPicture", "No picture"), 28, Vector2.Zero, new Vector2(500, 40), ink.WithAlpha(0.7f));

        Overlay.Button(_world, sheet, "Save", PlatformTexts.Get(_world, "ShareSave", "Save to Pictures"), "UI/btnPillGreen", new Vector2(0, 430), ChooseSave)
            .Interactable = request.Files.Count > 0;
        Overlay.Button(_world, sheet, "Open", PlatformTexts.Get(_world, "ShareOpen", "Open folder"), "UI/btnPillBlue", new Vector2(0, 320), ChooseOpenFolder)
            .Interactable = request.Files.Count > 0;
        Overlay.Button(_world, sheet, "Cancel", PlatformTexts.Get(_world, "ShareCancel", "Cancel"), "UI/btnPillGrey", new Vector2(0, 210), ChooseCancel);
        return sheet;
    }
}
