using System.Globalization;

namespace Tovarin.Engine.Storage;

/// <summary>What a stored key must hold: its type, its range, and what stands in for it when it holds
/// something else and the backup has nothing better.</summary>
public readonly record struct SettingRule(SettingType Type, double Min, double Max, SettingValue? WhenDamaged);

/// <summary>
/// The keys a program expects in its settings file, with their types and ranges. The store checks what it loads
/// against them: a value of another type is converted where the conversion is exact and is damage otherwise;
/// a number outside its range is clamped to it.
/// </summary>
public sealed class SettingsSchema
{
    private readonly Dictionary<string, SettingRule> _keys = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, SettingRule Rule)> _prefixes = new();

    public SettingsSchema Int(string key, int min = int.MinValue, int max = int.MaxValue, int? whenDamaged = null)
    {
        _keys[key] = new SettingRule(SettingType.Int, min, max, whenDamaged is { } v ? SettingValue.Of(v) : null);
        return this;
    }

    /// <summary>Every key that starts with <paramref name="prefix"/> holds an int.</summary>
    public SettingsSchema IntPrefix(string prefix, int min = int.MinValue, int max = int.MaxValue)
    {
        _prefixes.Add((prefix, new SettingRule(SettingType.Int, min, max, null)));
        return this;
    }

    /// <summary>A float key; the range also keeps out NaN and the infinities.</summary>
    public SettingsSchema Float(string key, float min = -float.MaxValue, float max = float.MaxValue)
    {
        _keys[key] = new SettingRule(SettingType.Float, min, max, null);
        return this;
    }

    public SettingsSchema String(string key)
    {
        _keys[key] = new SettingRule(SettingType.String, 0, 0, null);
        return this;
    }

    public bool TryFind(string key, out SettingRule rule)
    {
        if (_keys.TryGetValue(key, out rule))
            return true;
        foreach (var (prefix, r) in _prefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                rule = r;
                return true;
            }
        return false;
    }

    /// <summary>The value as the rule's type when the conversion loses nothing (the int 50000 for a float, the
    /// text "1" for an int); null when it would.</summary>
    public static SettingValue? Convert(SettingValue value, SettingType type)
    {
        if (value.Type == type)
            return value;
        const NumberStyles Whole = NumberStyles.AllowLeadingSign;
        const NumberStyles Real = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        var c = CultureInfo.InvariantCulture;
        switch (type)
        {
            case SettingType.Int:
                if (value.Type == SettingType.Float)
                    return value.Float % 1 == 0 && value.Float >= int.MinValue && value.Float < 2147483648f
                        ? SettingValue.Of((int)value.Float) : null;
                return int.TryParse(value.String, Whole, c, out var i) ? SettingValue.Of(i) : null;
            case SettingType.Float:
                if (value.Type == SettingType.Int)
                    return (int)(double)(float)value.Int == value.Int && (double)(float)value.Int == value.Int
                        ? SettingValue.Of((float)value.Int) : null;
                // Text only when it names that float exactly ("0.5", not "0.1", which no float holds).
                return float.TryParse(value.String, Real, c, out var f) && float.IsFinite(f)
                       && double.TryParse(value.String, Real, c, out var d) && d == f
                    ? SettingValue.Of(f) : null;
            default:
                return SettingValue.Of(value.Type == SettingType.Int
                    ? value.Int.ToString(c)
                    : value.Float.ToString(c));
        }
    }
}
