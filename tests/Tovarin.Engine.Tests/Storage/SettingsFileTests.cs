/*
 * Checks how settings are kept on disk: the JSON shape, the backup beside the main file, and
 * recovery from damaged or leftover files. Most tests lay out files in a temporary folder, open a
 * SettingsStore on the path, change values, and then read the files back through Parse or look at
 * the log. Files are read after Flush or after the store is disposed, since that is when the
 * pending write has been done. The names matter throughout: ".bak" is the previous version, ".tmp"
 * a write in progress, and ".damaged-N" a copy set aside.
 */
using System.Text;
using System.Text.Json;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;

namespace Tovarin.Engine.Tests.Storage;

public class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The two texts differ only in the value, 1 or 2, so a test can tell from the number which
    /// file was loaded.
    /// </summary>
    private const string OneEntry = """{ "k": { "type": "int", "value": 1 } }""";
    private const string OtherEntry = """{ "k": { "type": "int", "value": 2 } }""";

    private readonly TempFolder _folder = new();
    private readonly string _path;

    /// <summary>
    /// Only the path is made here; the file stays absent until a test or a store writes it.
    /// </summary>
    public SettingsFileTests() => _path = _folder.Combine("settings.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Reads with the code's own parser and fails the test with the parser's problem text if the
    /// file is not valid.
    /// </summary>
    private static Dictionary<string, SettingValue> Parse(string path)
    {
        var values = new Dictionary<string, SettingValue>();
        Assert.True(SettingsFile.TryParse(File.ReadAllBytes(path), values, out var problem), problem);
        return values;
    }

    /// <summary>
    /// Anything above or beside Info counts, so an error also shows up where a test expects
    /// silence.
    /// </summary>
    private static IEnumerable<LogEntry> Warnings(Log log) => log.Entries.Where(e => e.Level != LogLevel.Info);

    [Fact]
    public void Values_survive_a_round_trip_through_the_file_exactly()
    {
        // Makes 200,800 characters: 200,000 cycling letters, plus a quote, a backslash, a newline
        // and a three-byte character after each thousandth one, so escapes and multi-byte text
        // fall deep inside a long value.
        var big = string.Concat(Enumerable.Range(0, 200_000).Select(i => (char)('a' + i % 26) + (i % 1000 == 0 ? "\"\\\n漢" : "")));
        var expected = new Dictionary<string, SettingValue>
        {
            ["int max"] = SettingValue.Of(int.MaxValue),
            ["int min"] = SettingValue.Of(int.MinValue),
            ["tenth"] = SettingValue.Of(0.1f),
            ["third"] = SettingValue.Of(1f / 3f),
            ["tiny"] = SettingValue.Of(float.Epsilon),
            ["huge"] = SettingValue.Of(float.MaxValue),
            ["negative zero"] = SettingValue.Of(-0f),
            ["nan"] = SettingValue.Of(float.NaN),
            ["up"] = SettingValue.Of(float.PositiveInfinity),
            ["down"] = SettingValue.Of(float.NegativeInfinity),
            ["empty"] = SettingValue.Of(""),
            ["unicode"] = SettingValue.Of("Ünïcødé 漢字 🎴 \"quoted\" back\\slash\ttab\u0001"),
            ["big"] = SettingValue.Of(big),
            ["ключ 🔑"] = SettingValue.Of(1),
            [""] = SettingValue.Of(2),
        };

        var log = new Log();
        // There is no Flush in this block: leaving it disposes the store, and that alone must
        // bring the values to the file before it is opened again.
        using (var store = SettingsStore.Open(_path, log))
        {
            foreach (var (key, value) in expected)
            {
                switch (value.Type)
                {
                    case SettingType.Int: store.SetInt(key, value.Int); break;
                    case SettingType.Float: store.SetFloat(key, value.Float); break;
                    default: store.SetString(key, value.String); break;
                }
            }
        }

        var reopenedLog = new Log();
        using var reopened = SettingsStore.Open(_path, reopenedLog);
        // Entries come back sorted by key ordinally, so the expected pairs are sorted the same way
        // before comparing.
        Assert.Equal(expected.OrderBy(e => e.Key, StringComparer.Ordinal), reopened.Entries);
        // Float equality treats -0 and 0 as the same, so the bits are compared too. The default of
        // 42 is none of the stored values, so a missing key would fail here.
        foreach (var (key, value) in expected.Where(e => e.Value.Type == SettingType.Float))
            Assert.Equal(BitConverter.SingleToInt32Bits(value.Float), BitConverter.SingleToInt32Bits(reopened.GetFloat(key, 42f)));
        Assert.Empty(log.Entries);
        Assert.Empty(reopenedLog.Entries);
    }

    [Fact]
    public void The_file_has_the_same_shape_as_the_dump_settings()
    {
        var entries = new[]
        {
            KeyValuePair.Create("Point", SettingValue.Of(300)),
            KeyValuePair.Create("bestScore", SettingValue.Of(0.5f)),
            KeyValuePair.Create("gameData", SettingValue.Of("0")),
            KeyValuePair.Create("nan", SettingValue.Of(float.NaN)),
        };
        // Writes without a store. The entries are already in ordinal order, capital P before the
        // small letters, and the file must list them in that order.
        SettingsFile.Write(_path, entries);

        using var document = JsonDocument.Parse(File.ReadAllBytes(_path));
        var root = document.RootElement;
        Assert.Equal(["Point", "bestScore", "gameData", "nan"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("int", root.GetProperty("Point").GetProperty("type").GetString());
        Assert.Equal(300, root.GetProperty("Point").GetProperty("value").GetInt32());
        Assert.Equal("float", root.GetProperty("bestScore").GetProperty("type").GetString());
        // 0.5 is exact in binary, so reading the float back as a double needs no tolerance.
        Assert.Equal(0.5, root.GetProperty("bestScore").GetProperty("value").GetDouble());
        Assert.Equal("string", root.GetProperty("gameData").GetProperty("type").GetString());
        Assert.Equal("0", root.GetProperty("gameData").GetProperty("value").GetString());
        Assert.Equal("float", root.GetProperty("nan").GetProperty("type").GetString());
        // JSON has no number for NaN, so it is stored as text while the type stays "float".
        Assert.Equal("NaN", root.GetProperty("nan").GetProperty("value").GetString());
    }

    [Fact]
    public void Each_write_replaces_the_file_and_keeps_the_previous_one_as_backup()
    {
        using var store = SettingsStore.Open(_path, new Log());
        store.SetInt("k", 1);
        store.Flush();
        // The first write had no earlier file to keep, so there is no backup yet.
        Assert.False(File.Exists(_path + ".bak"));

        store.SetInt("k", 2);
        store.Flush();
        Assert.Equal(2, Parse(_path)["k"].Int);
        Assert.Equal(1, Parse(_path + ".bak")["k"].Int);

        store.SetInt("k", 3);
        store.Flush();
        Assert.Equal(3, Parse(_path)["k"].Int);
        // The backup moves along by one write each time: after 1, 2 and 3 it holds 2, and the 1 is
        // gone.
        Assert.Equal(2, Parse(_path + ".bak")["k"].Int);
        Assert.False(File.Exists(_path + ".tmp"));
    }

    // The states a kill can leave between two writes: a half-written temporary file, the backup being
    // renewed, or (after a damaged file was moved aside) only the backup.
    [Theory]
    [InlineData(OneEntry, null, "{ \"k\": { \"ty", 1, false)]
    [InlineData(OneEntry, null, null, 1, false)]
    [InlineData(OneEntry, OtherEntry, OtherEntry, 1, false)]
    [InlineData(OneEntry, "{ \"k\"", null, 1, false)]
    [InlineData(null, OtherEntry, "{", 2, true)]
    [InlineData(null, null, OneEntry, 0, false)]
    public void Loading_uses_the_file_else_the_backup_and_ignores_a_leftover_temporary_file(
        string? main, string? backup, string? temp, int expected, bool warns)
    {
        // A null in the test data means that this file does not exist when the store opens.
        if (main is not null) File.WriteAllText(_path, main);
        if (backup is not null) File.WriteAllText(_path + ".bak", backup);
        if (temp is not null) File.WriteAllText(_path + ".tmp", temp);
        var log = new Log();

        using var store = SettingsStore.Open(_path, log);

        // 0 means nothing was loaded. In the last case the temporary file holds a complete entry
        // with 1, and the result must still be 0, so a temporary file is not used even when it
        // would parse.
        Assert.Equal(expected, store.GetInt("k", 0));
        Assert.Equal(warns, Warnings(log).Any());
        // Also holds for the case with a cut-off backup: the main file was good, so the backup is
        // not set aside.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
    }

    /// <summary>
    /// Each row is a name for the failure message and the file's raw bytes; bytes are needed
    /// because the last row is not valid text.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var data = new TheoryData<string, byte[]>();
        void Add(string name, string text) => data.Add(name, Encoding.UTF8.GetBytes(text));
        Add("empty", "");
        Add("truncated", """{ "k": { "type": "int", "value": 1 }, "gameData": { "type": "str""");
        Add("not JSON", "settings go here");
        Add("trailing garbage", OneEntry + " x");
        Add("top level is an array", "[1, 2]");
        Add("entry is not an object", """{ "k": 5 }""");
        Add("no type", """{ "k": { "value": 5 } }""");
        Add("type is not a string", """{ "k": { "type": 1, "value": 5 } }""");
        Add("no value", """{ "k": { "type": "int" } }""");
        Add("unknown type", """{ "k": { "type": "bool", "value": true } }""");
        Add("int holding text", """{ "k": { "type": "int", "value": "5" } }""");
        Add("int holding a fraction", """{ "k": { "type": "int", "value": 1.5 } }""");
        // One more than int.MaxValue, so it is a whole number that still does not fit.
        Add("int out of range", """{ "k": { "type": "int", "value": 2147483648 } }""");
        Add("float holding a boolean", """{ "k": { "type": "float", "value": true } }""");
        Add("float holding other text", """{ "k": { "type": "float", "value": "abc" } }""");
        // Above the largest float, about 3.4e38; it must count as damage and not turn into
        // infinity.
        Add("float too big", """{ "k": { "type": "float", "value": 1e39 } }""");
        Add("string holding a number", """{ "k": { "type": "string", "value": 5 } }""");
        Add("string holding null", """{ "k": { "type": "string", "value": null } }""");
        // In a raw string the backslash stays, so the file holds the JSON escape for half of a
        // surrogate pair, which is no character by itself.
        Add("lone surrogate escape", """{ "k": { "type": "string", "value": "\uD800" } }""");
        // The entry "a" is good and comes first. It shows that a file is taken whole or not at
        // all, as the test below checks that "a" is absent.
        Add("good entry then a bad one", """{ "a": { "type": "int", "value": 1 }, "k": { "type": "int", "value": [] } }""");
        // The bytes 0xFF and 0xFE never occur in UTF-8. They are put inside an otherwise
        // well-formed string value, so the encoding is the one thing wrong.
        data.Add("invalid UTF-8", [.. Encoding.UTF8.GetBytes("""{ "k": { "type": "string", "value": " """), 0xFF, 0xFE, .. "\" } }"u8]);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_falls_back_to_the_backup_and_is_kept_under_a_new_name(string damage, byte[] content)
    {
        File.WriteAllBytes(_path, content);
        File.WriteAllText(_path + ".bak", OtherEntry);
        var log = new Log();

        using var store = SettingsStore.Open(_path, log);

        // True is used instead of Equal so that the failure message names the kind of damage. The
        // backup holds 2, and -1 would mean nothing was recovered.
        Assert.True(store.GetInt("k", -1) == 2, damage);
        Assert.False(store.HasKey("a"));
        Assert.Equal(content, File.ReadAllBytes(_path + ".damaged-1"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(_path) && e.Text.Contains("damaged"));
        // A second warning names the backup, so the log tells both what was damaged and where the
        // values came from.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(_path + ".bak"));

        // The recovered state is written back as the main file at the next frame.
        store.EndFrame();
        // Flush waits for the write handed over at the frame, so the file can be read straight
        // away.
        store.Flush();
        Assert.Equal(2, Parse(_path)["k"].Int);
        // Saving the recovered state must leave the set-aside copy byte for byte as it was.
        Assert.Equal(content, File.ReadAllBytes(_path + ".damaged-1"));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_gives_empty_settings()
    {
        File.WriteAllText(_path, "{ \"k\": ");
        var log = new Log();

        using var store = SettingsStore.Open(_path, log);

        Assert.Empty(store.Entries);
        Assert.Equal("{ \"k\": ", File.ReadAllText(_path + ".damaged-1"));
        // Damage with no backup to fall back on gives two lines, and both stay warnings because
        // the store still opens, empty.
        Assert.Equal(2, Warnings(log).Count());
        Assert.All(Warnings(log), e => Assert.Equal(LogLevel.Warning, e.Level));
    }

    [Fact]
    public void Damaged_file_and_backup_are_both_kept_and_earlier_damaged_copies_are_never_overwritten()
    {
        // Numbers 1 and 2 are taken beforehand, so the newly damaged file must go to 3.
        File.WriteAllText(_path + ".damaged-1", "first");
        File.WriteAllText(_path + ".damaged-2", "second");
        File.WriteAllText(_path, "third");
        File.WriteAllText(_path + ".bak", "[]");
        var log = new Log();

        using (var store = SettingsStore.Open(_path, log))
        {
            Assert.Empty(store.Entries);
            store.SetInt("k", 1);
        }

        Assert.Equal("first", File.ReadAllText(_path + ".damaged-1"));
        Assert.Equal("second", File.ReadAllText(_path + ".damaged-2"));
        Assert.Equal("third", File.ReadAllText(_path + ".damaged-3"));
        // The backup's copies are numbered under its own name, so it starts at 1 although the main
        // file is at 3. "[]" is valid JSON but still damage, as the top level must be an object.
        Assert.Equal("[]", File.ReadAllText(_path + ".bak.damaged-1"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(_path + ".bak") && e.Text.Contains("damaged"));
        Assert.Equal(1, Parse(_path)["k"].Int);
    }

    [Fact]
    public void A_missing_file_is_empty_without_a_word()
    {
        var log = new Log();
        // The folder "sub" does not exist yet: opening must not mind, and the first save must
        // create it.
        using var store = SettingsStore.Open(_folder.Combine("sub/settings.json"), log);

        Assert.Empty(store.Entries);
        Assert.Empty(log.Entries);

        store.SetString("gameData", "0");
        store.Flush();
        Assert.Equal("0", Parse(_folder.Combine("sub/settings.json"))["gameData"].String);
    }

    [Theory]
    [InlineData(".bak")]
    [InlineData(".tmp")]
    public void A_folder_in_the_way_of_the_backup_or_the_temporary_file_costs_the_backup_never_the_save(string blocked)
    {
        // A main file is there from the start, so the first save already has something to back up
        // and meets the obstacle.
        File.WriteAllText(_path, OneEntry);
        Directory.CreateDirectory(_path + blocked);
        var log = new Log();

        using (var store = SettingsStore.Open(_path, log))
        {
            // Three saves meet the same obstacle, yet one warning in total is expected below, so
            // the message must not repeat with each save.
            for (int i = 2; i <= 4; i++)
            {
                store.SetInt("k", i);
                store.Flush();
                Assert.Equal(i, Parse(_path)["k"].Int);
            }
            store.EndFrame(); // the writer's lines reach the log at a frame
        }

        Assert.True(Directory.Exists(_path + blocked), "the folder in the way was left alone");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        var said = Assert.Single(Warnings(log));
        Assert.Contains(_path + blocked, said.Text);
        if (blocked == ".tmp")
            Assert.Equal(3, Parse(_path + ".bak")["k"].Int); // with the backup as usual: the write before
        // Nothing may be left over from saving under another temporary name. GetFiles does not
        // list folders, so the obstacle itself does not count.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }
}
