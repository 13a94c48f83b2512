using System.Text.Json;
using System.Text.Json.Nodes;
using Tovarin.Tests.EndToEnd;
using Xunit;

namespace Tovarin.Tests.Storage;

/// <summary>
/// A player's settings.json with one key of the wrong type or out of range: the real executable starts on it,
/// and everything else the player had is still there, in memory and in both files.
/// </summary>
public sealed class StoredDataTests
{
    private const string SavedGame = """{"cardData":[[2],[4,2],[8],[16,8]],"pool":[2,4],"discard":4,"curScore":150}""";

    // A player well into the game; the backup is the write before, with a different wallet.
    private static JsonObject Good() => new()
    {
        ["isFirst"] = Entry("int", 1),
        ["Point"] = Entry("int", 1234),
        ["bestScore"] = Entry("float", 5000),
        ["Level"] = Entry("int", 7),
        ["LevelScore"] = Entry("int", 10),
        ["cut"] = Entry("int", 3),
        ["change"] = Entry("int", 2),
        ["discard"] = Entry("int", 4),
        ["skinidx"] = Entry("int", 100),
        ["gameData"] = Entry("string", SavedGame),
    };

    private const int BackupPoint = 999;

    private static JsonObject Entry(string type, JsonNode? value) => new() { ["type"] = type, ["value"] = value };

    public static TheoryData<string, string, string, string, string, bool> Cases => new()
    {
        // key, stored type, stored value (JSON), expected type, expected value (JSON), whether that is damage
        { "isFirst", "string", "\"1\"", "int", "1", false },
        { "isFirst", "string", "\"yes\"", "int", "1", true },
        { "isFirst", "float", "1", "int", "1", false },
        { "Point", "string", "\"1234\"", "int", "1234", false },
        { "Point", "float", "1234", "int", "1234", false },
        { "Point", "float", "1234.5", "int", BackupPoint.ToString(), true },
        { "Point", "string", "\"lots\"", "int", BackupPoint.ToString(), true },
        { "Level", "float", "7", "int", "7", false },
        { "cut", "string", "\"3\"", "int", "3", false },
        { "bestScore", "int", "5000", "float", "5000", false },
        { "bestScore", "string", "\"5000\"", "float", "5000", false },
        // out of range
        { "Point", "int", "-100", "int", "0", false },
        { "cut", "int", "-5", "int", "0", false },
        { "change", "int", "-1", "int", "0", false },
        { "discard", "int", "-2", "int", "0", false },
        { "Level", "int", "0", "int", "1", false },
        { "Level", "int", "2147483647", "int", "2147483646", false },
        // A best score taken back to 0 is beaten by the restored game's 150 at once.
        { "bestScore", "float", "-1", "float", "150", false },
        { "bestScore", "float", "\"NaN\"", "float", "150", false }, // the file's own spelling of a float NaN
        { "bestScore", "string", "\"NaN\"", "float", "5000", true }, // text, not a float: damage
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_bad_key_is_mended_with_a_warning_naming_it_and_nothing_else_is_lost(
        string key, string storedType, string storedValue, string type, string value, bool damaged)
    {
        using var dir = new TempFolder();
        var data = dir.Combine("data");
        Directory.CreateDirectory(data);
        var stored = Good();
        stored[key] = Entry(storedType, JsonNode.Parse(storedValue));
        File.WriteAllText(Path.Combine(data, "settings.json"), stored.ToJsonString());
        var backup = Good();
        backup["Point"] = Entry("int", BackupPoint);
        File.WriteAllText(Path.Combine(data, "settings.json.bak"), backup.ToJsonString());

        var run = TovarinProcess.Run(["--headless", "--seed", "1", "--data-dir", data, "--script", "-"],
            "frames 130\ndump state.json\n", dir.Path);
        Assert.True(run.ExitCode == 0, run.Stderr);

        var expected = Good();
        expected[key] = Entry(type, JsonNode.Parse(value));
        using var dump = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("state.json")));
        AssertHolds(expected, dump.RootElement.GetProperty("settings"), "in memory");
        foreach (var file in new[] { "settings.json", "settings.json.bak" })
        {
            using var onDisk = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, file)));
            // The backup may be the backup as it was, the file as it was (a mended file is rewritten), or a
            // state on the way: the bad key's value may differ there, nothing else.
            if (file.EndsWith(".bak", StringComparison.Ordinal) && (Same(stored, onDisk.RootElement) || Same(backup, onDisk.RootElement)))
                continue;
            AssertHolds(expected, onDisk.RootElement, file, except: file.EndsWith(".bak", StringComparison.Ordinal) ? key : null);
        }

        // A value that could not be converted is damage: the file as it was is kept aside.
        Assert.Equal(damaged, File.Exists(Path.Combine(data, "settings.json.damaged-1")));

        var warnings = dump.RootElement.GetProperty("log").EnumerateArray()
            .Where(l => l.GetProperty("level").GetString() == "warning").Select(l => l.GetProperty("text").GetString()!).ToList();
        Assert.Contains(warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
        // The board shows what was stored: the saved game with its score, not a first-run game.
        var board = dump.RootElement.GetProperty("board");
        Assert.Equal(150, board.GetProperty("curScore").GetDouble());
        if (key != "Level")
            Assert.Equal(7, board.GetProperty("level").GetInt32());
    }

    private static void AssertHolds(JsonObject expected, JsonElement settings, string where, string? except = null)
    {
        foreach (var (key, entry) in expected)
        {
            if (key == except)
                continue;
            Assert.True(settings.TryGetProperty(key, out var actual), $"{key} is missing {where}");
            Assert.True(JsonNode.DeepEquals(entry, JsonNode.Parse(actual.GetRawText())),
                $"{key} is {actual.GetRawText()} {where}, expected {entry!.ToJsonString()}");
        }
    }

    private static bool Same(JsonObject written, JsonElement onDisk) =>
        JsonNode.DeepEquals(written, JsonNode.Parse(onDisk.GetRawText()));
}
