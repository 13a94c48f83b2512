using System.Globalization;

namespace Tovarin.Engine.Storage;

/// <summary>What a stored key must hold: its type, its range, and what stands in for it when it holds
/// something else and the backup has nothing better.</summary>
/// <remarks>With <see cref="OutsideIsDamage"/> a number outside the range is damage rather than clamped: the program
/// never makes such a value, so the file was damaged. <see cref="Valid"/> says which texts a string key can hold.</remarks>
public readonly record struct SettingRule(SettingType Type, double Min, double Max, SettingValue? WhenDamaged,
    bool OutsideIsDamage = false, Func<string, bool>? Valid = null)
{
    /// <summary>Whether the value (already of the rule's type) is one the program can have written.</summary>
    public bool Holds(SettingValue value) => value.Type switch
    {
        SettingType.String => Valid == null || Valid(value.String),
        SettingType.Float when OutsideIsDamage => float.IsFinite(value.Float) && value.Float >= Min && value.Float <= Max,
        SettingType.Int when OutsideIsDamage => value.Int >= Min && value.Int <= Max,
        _ => true,
    };
}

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
    public SettingsSchema Float(string key, float min = -float.MaxValue, float max = float.MaxValue, bool outsideIsDamage = false)
    {
        _keys[key] = new SettingRule(SettingType.Float, min, max, null, outsideIsDamage);
        return this;
    }

    /// <summary>A string key; <paramref name="valid"/>, when given, tells the texts the program writes from damage.</summary>
    public SettingsSchema String(string key, Func<string, bool>? valid = null)
    {
        _keys[key] = new SettingRule(SettingType.String, 0, 0, null, Valid: valid);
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
