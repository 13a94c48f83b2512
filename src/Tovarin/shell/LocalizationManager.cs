using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Shell;

/// <summary>The string table "LocalizedConfig/Text/English": key=value lines.</summary>
public sealed class LocalizationManager
{
    private static readonly InstanceSlot<LocalizationManager> Slot = new();

    /// <summary>The manager; the first use loads the table from the application's resource store.</summary>
    public static LocalizationManager GetInstance =>
        Slot.OrBare(() => new LocalizationManager(GameApplication.Current?.World.Resources, GameApplication.Current?.World.Log));

    public static readonly string[] lang = ["Chinese", "English"];

    public string language = lang[1];
    private readonly Dictionary<string, string> dic = new(StringComparer.Ordinal);
    private readonly List<LocalizationText> map = new();

    /// <summary>Makes a manager over <paramref name="resources"/> (tests make their own).</summary>
    internal LocalizationManager(ResourceStore? resources, Log? log)
    {
        var asset = resources?.LoadText("LocalizedConfig/Text/" + language);
        if (asset == null)
        {
            log?.Error("string table LocalizedConfig/Text/" + language + " is missing");
            return;
        }
        Parse(asset.Text, log);
    }

    internal static void SetInstance(LocalizationManager manager) => Slot.Store(manager);

    private void Parse(string text, Log? log)
    {
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Split('=');
            if (parts.Length < 2) continue;
            if (!dic.TryAdd(parts[0], parts[1]))
                log?.Warning("string table: key " + parts[0] + " repeated; the first one is kept");
        }
    }

    public int Count => dic.Count;

    public string? GetValue(string key) => dic.TryGetValue(key, out var v) ? v : null;

    public void RegText(LocalizationText text) => map.Add(text);

    /// <summary>Records the language and applies the table again to the registered texts; the table itself
    /// stays the one loaded at start (only English ships).</summary>
    public void changeLang(int type)
    {
        if (type < 0 || type >= lang.Length) return;
        language = lang[type];
        foreach (var t in map) t.setValue();
    }
}

/// <summary>Puts the table's value for <see cref="key"/> into the text on its node whenever the node becomes active.</summary>
public sealed class LocalizationText : Component
{
    public string key = " ";

    /// <summary>Runs each time the node becomes active.</summary>
    protected override void OnEnabled() => setValue();

    public void setValue()
    {
        key = (key ?? "").Trim();
        var value = LocalizationManager.GetInstance.GetValue(key);
        if (value == null) return;
        var text = Node?.GetComponent<Text>();
        if (text != null) text.Content = value;
    }
}
