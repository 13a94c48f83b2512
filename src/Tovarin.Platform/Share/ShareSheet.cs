using System.Diagnostics;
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
    public Func<string, string?> OpenFolder { get; set; } = StartFileManager;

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
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return pictures;
    }

    /// <summary>Starts the platform's file manager with the folder as its one argument, never through a shell.</summary>
    private static string? StartFileManager(string folder)
    {
        string program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(folder);
            using var process = Process.Start(info);
            return process == null ? program + " did not start" : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return e.Message;
        }
    }

    // ---- the sheet ---------------------------------------------------------------------------------------

    private Node Build(ShareRequest request)
    {
        var overlay = Overlay.Root(_world);
        var sheet = overlay.Add("Share").Stretch();
        sheet.AddComponent<FullScreenOverlay>();
        var dim = sheet.AddComponent<Image>();
        dim.Sprite = Sprite.White;
        dim.Color = new Color(0, 0, 0, 0.55f);

        var panel = sheet.Add("Panel").Place(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(620, 640));
        Overlay.SetImage(_world, panel, "UI/panel", Color.Hex("#FFF6E6"));
        var ink = Color.Hex("#5A3A22");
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

/// <summary>The surviving root "SdkOverlay" that every stand-in draws its screens in, over everything else.</summary>
public static class Overlay
{
    public const int Order = 1000;

    public static Node Root(World world)
    {
        var root = world.Find("SdkOverlay");
        if (root != null && !root.IsDestroyed) return root;
        root = new Node(world, "SdkOverlay") { SizeDelta = World.CanvasSize, LocalPosition = World.CanvasSize / 2 };
        root.AddComponent<Canvas>();
        root.AddComponent<DrawOrder>().Order = Order;
        world.AddRoot(root);
        root.SurviveSceneSwitches();
        return root;
    }

    internal static Image SetImage(World world, Node node, string sprite, Color fallback)
    {
        var img = node.AddComponent<Image>();
        img.Sprite = world.Resources.LoadSprite("Texture/" + sprite);
        if (img.Sprite == null)
        {
            img.Sprite = Sprite.White;
            img.Color = fallback;
        }
        img.Kind = img.Sprite.HasBorder ? ImageKind.Sliced : ImageKind.Simple;
        return img;
    }

    internal static Text Label(Node parent, string name, string content, float size, Vector2 pos, Vector2 box, Color color)
    {
        var node = parent.Add(name).Place(new Vector2(0.5f, 0.5f), pos, box);
        var t = node.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Bold = true;
        t.Color = color;
        t.ShrinkToFit = true;
        return t;
    }

    internal static Button Button(World world, Node parent, string name, string caption, string sprite, Vector2 pos, Action onClick)
    {
        var node = parent.Add(name).Place(new Vector2(0.5f, 0), pos, new Vector2(440, 96));
        SetImage(world, node, sprite, Color.Hex("#6BBF59"));
        var label = Label(node, "Text", caption, 36, new Vector2(0, 4), new Vector2(400, 60), Color.White);
        label.Shadow = new Color(0, 0, 0, 0.35f);
        var b = node.AddComponent<Button>();
        b.AddListener(onClick);
        return b;
    }
}
