using System.Text.Encodings.Web;
using System.Text.Json;
using Tovarin.Engine.Logging;

namespace Tovarin.Engine.Storage;

/// <summary>
/// The settings file: <c>{ "KEY": { "type": "int"|"float"|"string", "value": ... } }</c>, written atomically
/// beside a backup of the previous version, and read back with recovery from damage.
/// </summary>
internal static class SettingsFile
{
    // JSON numbers cannot hold these, so a float entry carries them as strings.
    private const string NaN = "NaN";
    private const string PositiveInfinity = "Infinity";
    private const string NegativeInfinity = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string TempPath(string path) => path + ".tmp";
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>
    /// Replaces the file with <paramref name="entries"/>. The new content is complete on disk before it takes
    /// the file's name, and the previous file becomes the backup, so a kill at any moment leaves the file or
    /// its backup whole. A temporary or backup name that something else holds (a folder) does not stop the
    /// save: another temporary name is used, or the file is replaced without a backup. Returns a note for the
    /// log when that happened, else null.
    /// </summary>
    public static string? Write(string path, IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        var stream = FileKinds.CreateTemp(path, out var note);
        var temp = stream.Name;
        try
        {
            using (stream)
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                    WriteJson(writer, entries);
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            // A full disk leaves a cut temporary file: only litter, and it holds space the next save needs.
            TryDelete(temp);
            throw;
        }

        // Replace keeps the old file under the backup name (a hard link where the file system has them) and
        // then renames the temporary file over it: the file itself is never missing.
        if (!File.Exists(path))
        {
            File.Move(temp, path, overwrite: true);
            return note;
        }
        var backup = BackupPath(path);
        string? whyNoBackup = Directory.Exists(backup) ? $"{backup} is a folder" : null;
        if (whyNoBackup == null)
        {
            try
            {
                File.Replace(temp, path, backup, ignoreMetadataErrors: true);
                return note;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && File.Exists(temp) && File.Exists(path))
            {
                whyNoBackup = $"{backup} cannot be written ({e.Message})";
            }
        }
        // Still one rename over the old file, so the file stays whole; only the backup goes without this write.
        File.Move(temp, path, overwrite: true);
        return (note == null ? "" : note + " ") + $"{whyNoBackup}; saving settings without a backup.";
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public static void WriteJson(Utf8JsonWriter writer, IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in entries)
        {
            writer.WriteStartObject(key);
            switch (value.Type)
            {
                case SettingType.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                case SettingType.Float:
                    writer.WriteString("type", "float");
                    var f = value.Float;
                    if (float.IsNaN(f))
                        writer.WriteString("value", NaN);
                    else if (float.IsPositiveInfinity(f))
                        writer.WriteString("value", PositiveInfinity);
                    else if (float.IsNegativeInfinity(f))
                        writer.WriteString("value", NegativeInfinity);
                    else
                        writer.WriteNumber("value", f); // shortest text that reads back to the same float
                    break;
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    /// <summary>Reads a whole file's content; any entry that does not fit the format makes it all damaged.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> json, Dictionary<string, SettingValue> into, out string problem)
    {
        // A UTF-8 byte order mark, as some editors add.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            json = json[3..];
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {Describe(root.ValueKind)}, not an object";
                return false;
            }
            foreach (var member in root.EnumerateObject())
            {
                if (!TryReadEntry(member.Value, out var value))
                {
                    problem = $"bad entry \"{Quote.Cut(member.Name)}\"";
                    return false;
                }
                into[member.Name] = value;
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // Text that does not decode (a lone surrogate escape, say).
            problem = e.Message;
        }
        return false;
    }

    private static bool TryReadEntry(JsonElement entry, out SettingValue value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var v))
            return false;

        if (type.ValueEquals("int"))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
                return false;
            value = SettingValue.Of(i);
            return true;
        }
        if (type.ValueEquals("float"))
        {
            float f;
            if (v.ValueKind == JsonValueKind.Number)
            {
                // A number past the float range would read as infinity; we never write one.
                if (!v.TryGetSingle(out f) || !float.IsFinite(f))
                    return false;
            }
            else if (v.ValueKind == JsonValueKind.String)
            {
                if (v.ValueEquals(NaN))
                    f = float.NaN;
                else if (v.ValueEquals(PositiveInfinity))
                    f = float.PositiveInfinity;
                else if (v.ValueEquals(NegativeInfinity))
                    f = float.NegativeInfinity;
                else
                    return false;
            }
            else
                return false;
            value = SettingValue.Of(f);
            return true;
        }
        if (type.ValueEquals("string"))
        {
            if (v.ValueKind != JsonValueKind.String)
                return false;
            value = SettingValue.Of(v.GetString()!);
            return true;
        }
        return false;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>
    /// Loads the file, else its backup, else nothing. A damaged file is moved aside under a new name
    /// (never over an earlier one) and the log says so; a missing file is not worth a word. With a
    /// <paramref name="schema"/>, a key that holds a value it cannot hold is damage too: the value comes
    /// from the backup where the backup has a good one, the file is moved aside so that the first write
    /// leaves the backup as it is, and the log names the key.
    /// </summary>
    public static Dictionary<string, SettingValue> Load(string path, Log log, out bool recovered, SettingsSchema? schema = null)
    {
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        recovered = false;
        var backup = BackupPath(path);

        var main = TryLoadOne(path, values, log);
        if (main == Outcome.Loaded)
        {
            if (schema == null)
                return values;
            Dictionary<string, SettingValue>? backupValues = null;
            var check = Conform(values, schema, log, key =>
            {
                if (backupValues == null)
                {
                    backupValues = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
                    if (!TryReadQuietly(backup, backupValues))
                        backupValues.Clear();
                }
                return backupValues.TryGetValue(key, out var v) ? v : null;
            });
            if (check == Check.Damaged)
            {
                var kept = FileKinds.MoveAside(path, out var whyNot);
                log.Warning(kept is null
                    ? $"Settings file {path} held a value it cannot hold; it could not be moved aside: {whyNot}"
                    : $"Settings file {path} held a value it cannot hold; kept it as {kept}.");
            }
            recovered = check != Check.Clean; // write the mended values at the first frame
            return values;
        }

        var fromBackup = TryLoadOne(backup, values, log);
        if (fromBackup == Outcome.Loaded)
        {
            log.Warning($"Loaded settings from the backup {backup}.");
            if (schema != null)
                Conform(values, schema, log, _ => null);
            recovered = true; // rewrite the main file at the first frame
            return values;
        }
        values.Clear();
        if (main != Outcome.Missing || fromBackup != Outcome.Missing)
            log.Warning($"No usable settings file at {path}; starting with empty settings.");
        return values;
    }

    public enum Check { Clean, Mended, Damaged }

    /// <summary>
    /// Brings every value to its key's type and range: an exact conversion or a clamp mends it (a warning each);
    /// anything else is damage, replaced by <paramref name="fallback"/>'s value for the key when that fits,
    /// else by the rule's stand-in, else removed (the key reads as absent).
    /// </summary>
    public static Check Conform(Dictionary<string, SettingValue> values, SettingsSchema schema, Log log,
        Func<string, SettingValue?> fallback)
    {
        var result = Check.Clean;
        foreach (var key in values.Keys.Order(StringComparer.Ordinal).ToArray())
        {
            if (!schema.TryFind(key, out var rule))
                continue;
            var stored = values[key];
            var name = Quote.Cut(key, 60);
            var converted = SettingsSchema.Convert(stored, rule.Type);
            if (converted is null || !rule.Holds(converted.Value))
            {
                var replacement = fallback(key) is { } old && SettingsSchema.Convert(old, rule.Type) is { } fit && rule.Holds(fit)
                    ? Clamp(fit, rule) : (SettingValue?)null;
                var how = replacement is { } r ? $"took {Describe(r)} from the backup"
                    : rule.WhenDamaged is { } stand ? $"using {Describe(stand)}"
                    : "it reads as absent";
                var what = converted is null ? $"which is not {TypeName(rule.Type)}" : "which the game never writes";
                log.Warning($"Settings key \"{name}\" holds {Describe(stored)}, {what}; {how}.");
                if ((replacement ?? rule.WhenDamaged) is { } now)
                    values[key] = now;
                else
                    values.Remove(key);
                result = Check.Damaged;
                continue;
            }
            if (converted.Value.Type != stored.Type)
            {
                log.Warning($"Settings key \"{name}\" holds {Describe(stored)} where {TypeName(rule.Type)} belongs; read it as {Describe(converted.Value)}.");
                if (result == Check.Clean)
                    result = Check.Mended;
            }
            var clamped = Clamp(converted.Value, rule);
            if (clamped != converted.Value)
            {
                log.Warning($"Settings key \"{name}\" holds {Describe(converted.Value)}, outside {Range(rule)}; using {Describe(clamped)}.");
                if (result == Check.Clean)
                    result = Check.Mended;
            }
            values[key] = clamped;
        }
        return result;
    }

    private static SettingValue Clamp(SettingValue value, SettingRule rule)
    {
        switch (value.Type)
        {
            case SettingType.Int:
                return value.Int < rule.Min ? SettingValue.Of((int)rule.Min)
                    : value.Int > rule.Max ? SettingValue.Of((int)rule.Max) : value;
            case SettingType.Float:
                // NaN and the infinities say nothing about how much: they start again from the least value.
                var f = value.Float;
                if (!float.IsFinite(f))
                    return SettingValue.Of(Math.Clamp(0f, (float)rule.Min, (float)rule.Max));
                return f < rule.Min ? SettingValue.Of((float)rule.Min)
                    : f > rule.Max ? SettingValue.Of((float)rule.Max) : value;
            default:
                return value;
        }
    }

    private static string TypeName(SettingType type) => type switch
    {
        SettingType.Int => "an int",
        SettingType.Float => "a float",
        _ => "a string",
    };

    private static string Describe(SettingValue value) => value.Type switch
    {
        SettingType.Int => "the int " + value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingType.Float => "the float " + value.Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "the string " + JsonSerializer.Serialize(Quote.Cut(value.String, 60)),
    };

    private static string Range(SettingRule rule)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return rule.Type == SettingType.Int
            ? $"{((int)rule.Min).ToString(c)} to {((int)rule.Max).ToString(c)}"
            : $"{((float)rule.Min).ToString(c)} to {((float)rule.Max).ToString(c)}";
    }

    private static bool TryReadQuietly(string path, Dictionary<string, SettingValue> into)
    {
        try
        {
            return FileKinds.Of(path) == FileKind.Regular && TryParse(ReadCapped(path, MaxBytes), into, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    private enum Outcome { Loaded, Missing, Unusable }

    /// <summary>The most a settings file can hold; a bigger one is not ours.</summary>
    public const int MaxBytes = 64 << 20;

    private static Outcome TryLoadOne(string path, Dictionary<string, SettingValue> into, Log log)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
            return Outcome.Missing;
        if (kind != FileKind.Regular)
        {
            // Never opened: a pipe would block the start, a device would never end.
            return SetAside(path, FileKinds.Describe(path, kind), log);
        }
        byte[] bytes;
        try
        {
            bytes = ReadCapped(path, MaxBytes);
        }
        catch (InvalidDataException e)
        {
            into.Clear();
            return SetAside(path, $"{path} is damaged ({e.Message})", log);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {path} cannot be read: {e.Message}");
            return Outcome.Unusable;
        }

        if (TryParse(bytes, into, out var problem))
            return Outcome.Loaded;
        into.Clear();
        return SetAside(path, $"{path} is damaged ({problem})", log);
    }

    private static Outcome SetAside(string path, string what, Log log)
    {
        var aside = FileKinds.MoveAside(path, out var whyNot);
        log.Warning(aside is null
            ? $"Settings file {what}; it could not be moved aside: {whyNot}"
            : $"Settings file {what}; kept it as {aside}.");
        return Outcome.Unusable;
    }

    /// <summary>The whole file, or InvalidDataException when it holds more than <paramref name="most"/> bytes.</summary>
    internal static byte[] ReadCapped(string path, int most)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length > most)
            throw new InvalidDataException($"it holds {stream.Length} bytes, more than a settings file can");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
