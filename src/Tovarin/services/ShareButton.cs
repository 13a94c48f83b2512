using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Platform.Share;
using Tovarin.Shell;

namespace Tovarin.Services;

/// <summary>Shares a picture of the window with the title and the store link through the share sheet.</summary>
public sealed class ShareButton : Component
{
    public const string FileName = "shared img.png";
    public const string Subject = "2048 TOVARIN";

    private ShareSheet? sheet;

    /// <summary>The sheet this share button shows (made on first use).</summary>
    public ShareSheet Sheet => sheet ??= MakeSheet();

    private ShareSheet MakeSheet()
    {
        var made = new ShareSheet(World);
        if (GameApplication.Current is { replaying: true })
        {
            // A replay repeats the choices on the sheet without touching the player's pictures or desktop.
            made.PicturesFolder = Path.Combine(CacheFolder, "Pictures");
            made.OpenFolder = _ => null;
        }
        return made;
    }

    /// <summary>The temporary cache folder the picture is written to.</summary>
    public string CacheFolder => GameApplication.Current?.cacheFolder ?? DefaultCacheFolder();

    /// <summary>Starts the share at the end of this frame and returns at once; nobody is told the outcome.</summary>
    public void ShareScreen() => StartTask(Share());

    private IEnumerator<Wait> Share()
    {
        yield return Wait.EndOfFrame;
        var path = Path.Combine(CacheFolder, FileName);
        World.Log.Info(path);
        var request = new ShareRequest();
        string? error;
        try
        {
            Directory.CreateDirectory(CacheFolder);
            error = World.Backend.CaptureWindow(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (error == null) request.AddFile(path);
        else World.Log.Warning("share without a picture: " + error);
        request.SetSubject(Subject).SetText(BuildSettings.StoreLink).SetCallback(OnResult);
        Sheet.Show(request);
    }

    private void OnResult(ShareResult result, string app) =>
        World.Log.Info("Share result: " + result + ", selected app: " + app);

    private static string DefaultCacheFolder()
    {
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
            cache = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
                : OperatingSystem.IsMacOS()
                    ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), "Library", "Caches")
                    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".cache");
        // Never relative to wherever the game was started.
        if (!Path.IsPathRooted(cache))
            cache = Path.GetTempPath();
        return Path.Combine(cache, "tovarin");
    }
}

/// <summary>Values fixed when the game is built.</summary>
public static class BuildSettings
{
    /// <summary>The store page shared with every screenshot.</summary>
    public const string StoreLink = "https://tovarin.example/2048-tovarin";
}
