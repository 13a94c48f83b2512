namespace Tovarin.Engine.Storage;

public enum SettingType { Int, Float, String }

/// <summary>One stored value; only the field named by <see cref="Type"/> is meaningful, the others keep
/// their defaults (0, 0, "").</summary>
public readonly record struct SettingValue(SettingType Type, int Int, float Float, string String)
{
    internal static SettingValue Of(int value) => new(SettingType.Int, value, 0f, "");
    internal static SettingValue Of(float value) => new(SettingType.Float, 0, value, "");
    internal static SettingValue Of(string value) => new(SettingType.String, 0, 0f, value);
}

/// <summary>One change of the store: a key set to a value, a key deleted (no value), or every key deleted (no key).</summary>
public readonly record struct SettingChange(string? Key, SettingValue? Value);
