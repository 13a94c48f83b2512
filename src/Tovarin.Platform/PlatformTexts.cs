using Tovarin.Engine.Scene;

namespace Tovarin.Platform;

/// <summary>The few texts of the stand-ins' screens: from the game's lookup (in the player's language) once the game
/// gives one, else from the English string table.</summary>
public static class PlatformTexts
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Dictionary<string, string>> Tables = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Func<string, string?>> Lookups = new();

    /// <summary>The game's own lookup for the screens of <paramref name="world"/>; asked each time a screen is made.</summary>
    public static void Provide(World world, Func<string, string?> lookup) => Lookups.AddOrUpdate(world, lookup);

    public static string Get(World world, string key, string fallback)
    {
        if (Lookups.TryGetValue(world, out var lookup)) return lookup(key) ?? fallback;
        var table = Tables.GetValue(world, Load);
        return table.TryGetValue(key, out var text) ? text : fallback;
    }

    private static Dictionary<string, string> Load(World world)
    {
        var table = new Dictionary<string, string>();
        var text = world.Resources.LoadText("LocalizedConfig/Text/English")?.Text;
        if (text == null) return table;
        foreach (var line in text.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq > 0) table[line[..eq]] = line[(eq + 1)..].TrimEnd('\r');
        }
        return table;
    }
}
