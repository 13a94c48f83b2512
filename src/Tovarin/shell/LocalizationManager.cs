using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Shell;

/// <summary>
/// The string tables "LocalizedConfig/Text/NAME": key=value lines, one table per language. A key the chosen table
/// lacks reads from the English one, so a missing translation shows English rather than a layout placeholder.
/// </summary>
public sealed class LocalizationManager
{
    private static readonly InstanceSlot<LocalizationManager> Slot = new();

    /// <summary>The manager; the first use loads the table of the stored language (else the system's, else English)
    /// from the application's resource store.</summary>
    public static LocalizationManager GetInstance => Slot.OrBare(MakeForApplication);

    /// <summary>The shipped tables, by the name of their resource.</summary>
    public static readonly string[] lang = ["English", "German", "French", "Spanish", "BrazilianPortuguese", "Russian"];

    /// <summary>Each language in its own words, as the options show it.</summary>
    public static readonly string[] langNames = ["English", "Deutsch", "Français", "Español", "Português (Brasil)", "Русский"];

    /// <summary>The settings key of the language the player chose; absent until they choose one.</summary>
    public const string LanguageKey = "optLanguage";

    public const string TablePath = "LocalizedConfig/Text/";
    private const string Fallback = "English";

    public string language = Fallback;
    private Dictionary<string, string> dic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> english = new(StringComparer.Ordinal);
    private readonly List<LocalizationText> map = new();
    private readonly ResourceStore? resources;
    private readonly Log? log;

    /// <summary>Heard after every change of language, once the texts that carry a key show the new one.</summary>
    public event Action? LanguageChanged;

    /// <summary>Makes a manager over <paramref name="resources"/> with the table of <paramref name="language"/>
    /// (tests make their own).</summary>
    internal LocalizationManager(ResourceStore? resources, Log? log, string? language = null)
    {
        this.resources = resources;
        this.log = log;
        if (Load(Fallback) is { } table) english = table;
        else log?.Error("string table " + TablePath + Fallback + " is missing");
        int index = IndexOf(language);
        Use(index >= 0 ? lang[index] : Fallback);
    }

    private static LocalizationManager MakeForApplication()
    {
        var app = GameApplication.Current;
        var world = app?.World;
        string? chosen = world?.Settings.GetString(LanguageKey, "");
        return new LocalizationManager(world?.Resources, world?.Log, IndexOf(chosen) >= 0 ? chosen : app?.systemLanguage);
    }

    internal static void SetInstance(LocalizationManager manager) => Slot.Store(manager);

    /// <summary>The index of <paramref name="name"/> in <see cref="lang"/>, or -1.</summary>
    public static int IndexOf(string? name) => name == null ? -1 : Array.IndexOf(lang, name);

    public int Index => Math.Max(0, IndexOf(language));

    private void Use(string name)
    {
        language = name;
        if (name == Fallback)
        {
            dic = english;
            return;
        }
        var table = Load(name);
        if (table == null) log?.Warning("string table " + TablePath + name + " is missing; English is shown");
        dic = table ?? english;
    }

    private Dictionary<string, string>? Load(string name)
    {
        var asset = resources?.LoadText(TablePath + name);
        return asset == null ? null : Parse(asset.Text, name, log);
    }

    /// <summary>The table's own reading rules: lines at LF, key before the first "=", value up to the second.</summary>
    public static Dictionary<string, string> Parse(string text, string name = "", Log? log = null)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Split('=');
            if (parts.Length < 2) continue;
            if (!table.TryAdd(parts[0], parts[1]))
                log?.Warning("string table" + (name.Length > 0 ? " " + name : "") + ": key " + parts[0] + " repeated; the first one is kept");
        }
        return table;
    }

    public int Count => dic.Count;

    /// <summary>The value of <paramref name="key"/> in the language's table, else in the English one, else null.</summary>
    public string? GetValue(string key) => dic.TryGetValue(key, out var v) || english.TryGetValue(key, out v) ? v : null;

    /// <summary>The value of <paramref name="key"/>, or <paramref name="fallback"/> when no table has it.</summary>
    public static string Text(string key, string fallback) => GetInstance.GetValue(key) ?? fallback;

    /// <summary>The value of <paramref name="key"/> with "{0}", "{1}"... replaced by <paramref name="args"/>.</summary>
    public static string Format(string key, string fallback, params string[] args)
    {
        var text = Text(key, fallback);
        for (int i = 0; i < args.Length; i++)
            text = text.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", args[i], StringComparison.Ordinal);
        return text;
    }

    /// <summary>A value of several lines: a table line cannot hold a line break, so it writes "\n" for one.</summary>
    public static string Lines(string key, string fallback) => Text(key, fallback).Replace("\\n", "\n", StringComparison.Ordinal);

    public void RegText(LocalizationText text) => map.Add(text);

    /// <summary>Loads the table of <see cref="lang"/>[<paramref name="type"/>] and shows it at once: every text that
    /// carries a key (registered or on a live node) takes its new value, and <see cref="LanguageChanged"/> tells the
    /// texts made in code.</summary>
    public void changeLang(int type)
    {
        if (type < 0 || type >= lang.Length) return;
        Use(lang[type]);
        foreach (var t in map) t.setValue();
        if (GameApplication.Current?.World is { } world)
            foreach (var root in world.AllRoots.ToList()) Apply(root);
        LanguageChanged?.Invoke();
    }

    private static void Apply(Node node)
    {
        if (node.IsDestroyed) return;
        foreach (var c in node.Components)
            if (c is LocalizationText t) t.setValue();
        foreach (var child in node.Children) Apply(child);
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
