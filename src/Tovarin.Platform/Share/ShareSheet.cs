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

    private Node Build(ShareRequest request)
    {
        var sheet = Overlay.Screen(_world, "Share", 0.55f);

        var panel = sheet.Add("Panel").Place(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(620, 640));
        UiBuild.SetImage(panel, "UI/panel", Color.Hex("#FFF6E6"), takesPresses: true);
        var ink = Overlay.Ink;
        Overlay.Label(panel, "Title", "Share", 44, new Vector2(0, 260), new Vector2(540, 60), ink);
        var about = request.Subject + (request.Text.Length > 0 ? "\n" + request.Text : "");
        var aboutText = Overlay.Label(panel, "Subject", about, 26, new Vector2(0, 180), new Vector2(540, 80), ink);
        aboutText.Wrap = true;
        var picture = request.Files.Count > 0 ? Path.GetFileName(request.Files[0]) : "no picture";
        Overlay.Label(panel, "File", picture, 22, new Vector2(0, 120), new Vector2(540, 30), ink.WithAlpha(0.7f));

        Overlay.Button(_world, sheet, "Save", "Save to Pictures", "UI/btnPillGreen", new Vector2(0, 430), ChooseSave)
            .Interactable = request.Files.Count > 0;
        Overlay.Button(_world, sheet, "Open", "Open folder", "UI/btnPillBlue", new Vector2(0, 320), ChooseOpenFolder)
            .Interactable = request.Files.Count > 0;
        Overlay.Button(_world, sheet, "Cancel", "Cancel", "UI/btnPillGrey", new Vector2(0, 210), ChooseCancel);
        return sheet;
    }
}
