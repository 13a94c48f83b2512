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

    private const string GamesService = """{"leaderboards":{"CgkIlocalboard0001":[{"player":"alice","score":4321,"time":""}]},"achievements":{}}""";

    [Theory]
    [InlineData("settings.json")]
    [InlineData("settings.json.bak")]
    [InlineData("settings.json.tmp")]
    [InlineData("games-service.json")]
    [InlineData("games-service.json.tmp")]
    [InlineData("tovarin.log")]
    public void A_folder_in_place_of_any_one_file_of_the_data_folder_costs_nothing_kept_in_the_others(string blocked)
    {
        using var dir = new TempFolder();
        var data = dir.Combine("data");
        Directory.CreateDirectory(data);
        // The saved game's ready 2 merges on column 0, and the new best score goes to the games service.
        var stored = Good();
        stored["bestScore"] = Entry("float", 100);
        stored["gameData"] = Entry("string", """{"cardData":[[2],[4,2],[8],[16,8]],"pool":[4,2],"discard":4,"curScore":150}""");
        File.WriteAllText(Path.Combine(data, "settings.json"), stored.ToJsonString());
        var backup = Good();
        backup["Point"] = Entry("int", BackupPoint);
        File.WriteAllText(Path.Combine(data, "settings.json.bak"), backup.ToJsonString());
        File.WriteAllText(Path.Combine(data, "games-service.json"), GamesService);
        var folder = Path.Combine(data, blocked);
        if (File.Exists(folder)) File.Delete(folder);
        Directory.CreateDirectory(Path.Combine(folder, "inside"));

        var run = TovarinProcess.Run(["--headless", "--seed", "1", "--ads", "nofill", "--data-dir", data, "--script", "-"],
            "frames 130\ntap Canvas/MainView/Btns/Play\nframes 5\ndrop 0\nwait 3\ndump state.json\n", dir.Path);

        // A folder in a data file's own place is set aside whole, like a damaged file; one in the way of a
        // temporary file, the backup or the log is left as it was.
        bool setAside = blocked is "settings.json" or "games-service.json";
        Assert.True(Directory.Exists(Path.Combine(setAside ? folder + ".damaged-1" : folder, "inside")),
            setAside ? "the folder in the file's place was not set aside whole" : "the folder in the way was left as it was");
        if (blocked == "tovarin.log")
        {
            // Without its log the game does not start: nothing else is touched.
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("tovarin.log", run.Stderr);
            Assert.Equal(stored.ToJsonString(), File.ReadAllText(Path.Combine(data, "settings.json")));
            Assert.Equal(GamesService, File.ReadAllText(Path.Combine(data, "games-service.json")));
            return;
        }
        Assert.True(run.ExitCode == 0, run.Stderr);
        using var dump = JsonDocument.Parse(File.ReadAllBytes(dir.Combine("state.json")));
        // What play does not change must be as it was; with the file itself in the way, as its backup had it.
        var kept = blocked == "settings.json" ? backup : Good();
        foreach (var played in new[] { "bestScore", "gameData", "LevelScore", "discard" })
            kept.Remove(played);
        AssertHolds(kept, dump.RootElement.GetProperty("settings"), "in memory");
        {
            using var onDisk = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "settings.json")));
            AssertHolds(kept, onDisk.RootElement, "settings.json");
            if (blocked != "settings.json") // (the backup's game has no merge for that drop)
                Assert.True(onDisk.RootElement.GetProperty("bestScore").GetProperty("value").GetDouble() > 150, "the merge was not saved");
        }
        if (blocked != "settings.json.bak")
        {
            using var onDisk = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "settings.json.bak")));
            AssertHolds(kept, onDisk.RootElement, "settings.json.bak", except: "Point");
        }
        if (blocked != "games-service.json")
        {
            var service = new Tovarin.Platform.GamesService.GamesServiceFile(Path.Combine(data, "games-service.json"));
            service.Load(new Engine.Logging.Log());
            Assert.Equal(4321, service.BestOf("CgkIlocalboard0001", "alice"));
            if (blocked != "settings.json") // (the backup's game has no merge for that drop)
                Assert.Equal(2, service.Scores("CgkIlocalboard0001").Count); // and this player's new best beside it
        }
        Assert.DoesNotContain(dump.RootElement.GetProperty("log").EnumerateArray(),
            l => l.GetProperty("level").GetString() == "error" && !l.GetProperty("text").GetString()!.Contains(blocked, StringComparison.Ordinal));
    }
}
