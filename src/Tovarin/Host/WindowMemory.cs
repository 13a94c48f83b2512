using System.Globalization;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;

namespace Tovarin.Host;

/// <summary>
/// Keeps the window's size, position and full-screen state from one run to the next in one settings key of the
/// desktop build, "x,y,width,height,fullscreen" in screen units (for example "120,80,540,960,0"). A saved window
/// that no screen shows enough of to grab comes back centred on the primary screen.
/// </summary>
public static class WindowMemory
{
    public const string Key = "desktopWindow";
    /// <summary>How much of the window (each way) a screen must show for the saved position to stand.</summary>
    public const int MinVisible = 64;

    public static string Format(WindowPlacement p) => string.Join(',',
        new[] { p.Bounds.X, p.Bounds.Y, p.Bounds.Width, p.Bounds.Height, p.FullScreen ? 1 : 0 }
            .Select(n => n.ToString(CultureInfo.InvariantCulture)));

    public static WindowPlacement? Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 5) return null;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                return null;
        if (n[2] <= 0 || n[3] <= 0 || n[4] is not (0 or 1)) return null;
        return new WindowPlacement(new ScreenRect(n[0], n[1], n[2], n[3]), n[4] == 1);
    }

    /// <summary>The stored placement, or null when there is none or it cannot be read (logged).</summary>
    public static WindowPlacement? Load(SettingsStore settings, Log log)
    {
        if (!settings.HasKey(Key)) return null;
        var text = settings.GetString(Key, "");
        var saved = Parse(text);
        if (saved == null) log.Warning($"{Key}: cannot read '{text}'; the window opens at its default place");
        return saved;
    }

    /// <summary>Where a saved window goes on these screens: its size kept within the minimum and its screen, its
    /// position kept while a screen shows enough of it, else centred on the primary screen.</summary>
    public static WindowPlacement Fit(WindowPlacement saved, IReadOnlyList<ScreenRect> screens, int minWidth, int minHeight)
    {
        if (screens.Count == 0) return saved;
        var b = saved.Bounds;
        var home = screens[0];
        long best = 0;
        foreach (var s in screens)
        {
            var part = s.Intersect(b);
            long area = (long)part.Width * part.Height;
            if (area > best)
            {
                best = area;
                home = s;
            }
        }
        var sized = SizedFor(b, home, minWidth, minHeight);
        foreach (var s in screens)
        {
            var part = s.Intersect(sized);
            if (part.Width >= Math.Min(MinVisible, sized.Width) && part.Height >= Math.Min(MinVisible, sized.Height))
                return saved with { Bounds = sized };
        }
        var primary = screens[0];
        var c = SizedFor(b, primary, minWidth, minHeight);
        var centred = c with { X = primary.X + (primary.Width - c.Width) / 2, Y = primary.Y + (primary.Height - c.Height) / 2 };
        return saved with { Bounds = centred };
    }

    private static ScreenRect SizedFor(ScreenRect b, ScreenRect screen, int minWidth, int minHeight) => b with
    {
        Width = Math.Clamp(b.Width, minWidth, Math.Max(minWidth, screen.Width)),
        Height = Math.Clamp(b.Height, minHeight, Math.Max(minHeight, screen.Height)),
    };

    /// <summary>Puts a just-opened window where the last run left it. <paramref name="sizeGiven"/> (the command
    /// line asked for a size): only the position is taken, the window stays at its size and not full screen.</summary>
    public static void Restore(IBackend backend, WindowPlacement? saved, bool sizeGiven, int minWidth, int minHeight)
    {
        if (saved is not { } s || backend.Placement is not { } now) return;
        if (sizeGiven)
            s = new WindowPlacement(s.Bounds with { Width = now.Bounds.Width, Height = now.Bounds.Height }, false);
        backend.Place(Fit(s, backend.Screens, minWidth, minHeight));
    }

    /// <summary>Stores the window's placement (nothing when there is no window).</summary>
    public static void Save(IBackend backend, SettingsStore settings)
    {
        if (backend.Placement is { } p) settings.SetString(Key, Format(p));
    }
}
