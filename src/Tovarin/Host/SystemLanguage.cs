using System.Runtime.InteropServices;

namespace Tovarin.Host;

/// <summary>The shipped language closest to the desktop's: the locale variables on Linux and macOS, the user's
/// interface language on Windows. Null when none of the shipped languages is close (the game shows English).</summary>
public static class SystemLanguage
{
    public static string? Detect(Func<string, string?> env) =>
        OperatingSystem.IsWindows() ? FromWindowsLanguageId(GetUserDefaultUILanguage()) : FromLocale(env);

    /// <summary>The first locale variable that is set (LC_ALL, then LC_MESSAGES, then LANG), as POSIX reads them.</summary>
    public static string? FromLocale(Func<string, string?> env)
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = env(name);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocaleName(value);
        }
        return null;
    }

    /// <summary>"de_DE.UTF-8", "pt_BR", "ru_RU@euro", "fr-CA": the language part decides; Portuguese of any country
    /// reads the Brazilian table.</summary>
    public static string? FromLocaleName(string locale)
    {
        var code = locale.Trim();
        int cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) code = code[..cut];
        return code.ToLowerInvariant() switch
        {
            "en" => "English",
            "de" => "German",
            "fr" => "French",
            "es" => "Spanish",
            "pt" => "BrazilianPortuguese",
            "ru" => "Russian",
            _ => null,
        };
    }

    /// <summary>A Windows language id: its low ten bits name the language.</summary>
    public static string? FromWindowsLanguageId(int id) => (id & 0x3FF) switch
    {
        0x09 => "English",
        0x07 => "German",
        0x0C => "French",
        0x0A => "Spanish",
        0x16 => "BrazilianPortuguese",
        0x19 => "Russian",
        _ => null,
    };

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();
}
