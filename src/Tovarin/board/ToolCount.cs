using System.Globalization;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Ui;

namespace Tovarin.Board;

/// <summary>One tool's count as the board keeps it: every change shows on its label and is stored under its key.</summary>
public sealed class ToolCount(string key, int[] counts, int index)
{
    /// <summary>The count, kept in <paramref name="counts"/> (the board model's) at <paramref name="index"/>.</summary>
    public int Value
    {
        get => counts[index];
        private set => counts[index] = value;
    }
    /// <summary>The settings key the count is kept under (the daily deal keeps its counts apart).</summary>
    public string Key { get; set; } = key;

    /// <summary>The key of the player's own count.</summary>
    public string PlayerKey { get; } = key;

    /// <summary>The count on the tool's button.</summary>
    public Text? Label { get; set; }

    public void Set(int value, SettingsStore settings)
    {
        Show(value);
        settings.SetInt(Key, value);
    }

    public void Add(int delta, SettingsStore settings) => Set(Value + delta, settings);

    /// <summary>Shows and stores the count as the board model left it.</summary>
    public void Store(SettingsStore settings) => Set(Value, settings);

    /// <summary>Takes the stored count without writing it back.</summary>
    public void Load(SettingsStore settings) => Show(settings.GetInt(Key, 0));

    private void Show(int value)
    {
        Value = value;
        if (Label != null) Label.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
