using System.IO.Compression;
using System.Text;
using Tovarin.Automation;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Storage;
using Tovarin.Host;
using Tovarin.Platform.GamesService;
using Tovarin.Tests.EndToEnd;
using Xunit;
using Xunit.Abstractions;

namespace Tovarin.Tests.Storage;

/// <summary>
/// Real files the game wrote (a recording of a short game, its settings.json and games-service.json) and a script of
/// every command, mutated at random with a fixed seed and handed to the readers in-process. A reader may refuse a file with its own
/// error; anything else it throws (or memory it runs out of) is a fault. The faults are listed, not counted
/// away: the first few cases of each kind are named with their seed so that one can be run again.
/// </summary>
public sealed class ReaderFuzzTests
{
    private const int Cases = 1500;

    private readonly ITestOutputHelper _output;

    public ReaderFuzzTests(ITestOutputHelper output) => _output = output;

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    [Fact]
    public void A_mutated_recording_is_read_or_refused_with_the_readers_own_error()
    {
        var original = Fixture("recording.tvr");
        ReplayFormat.Read(new MemoryStream(original)); // the fixture itself reads
        var faults = Run("recording bytes", Cases, 101, random =>
        {
            var bytes = Mutate(random, original, headerLength: 0);
            Refusing(() => ReplayFormat.Read(new MemoryStream(bytes)));
        });
        Assert.Empty(faults);
    }

    [Fact]
    public void A_recording_mutated_inside_its_compressed_stream_with_a_matching_checksum_is_read_or_refused()
    {
        var original = Fixture("recording.tvr");
        int line = Array.IndexOf(original, (byte)'\n') + 1;
        var payload = Inflate(original.AsSpan(line).ToArray());
        int headerEnd = HeaderEnd(payload);
        var faults = Run("recording payload", Cases, 202, random =>
        {
            // Half the cases leave the header alone, so that the frames' reader is reached.
            var inner = Mutate(random, payload[..^8], headerLength: random.Next(2) == 0 ? 0 : headerEnd);
            var sealedInner = inner.Concat(BitConverter.GetBytes(Fnv(inner))).ToArray();
            var bytes = original[..line].Concat(Deflate(sealedInner)).ToArray();
            Refusing(() => ReplayFormat.Read(new MemoryStream(bytes)));
        });
        Assert.Empty(faults);
    }

    [Fact]
    public void A_mutated_settings_file_loads_or_is_set_aside_and_the_store_never_throws()
    {
        var original = Fixture("settings.json");
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        var faults = Run("settings.json", Cases, 303, random =>
        {
            File.WriteAllBytes(path, MutateJson(random, original));
            var log = new Log();
            using var store = SettingsStore.Open(path, log, StoredKeys.Schema);
            // What the store hands the game is within the keys' ranges.
            if (store.GetFloat("bestScore") is var best && !(best >= 0))
                throw new InvalidDataException($"bestScore {best} came through");
            var statistics = new Tovarin.Board.PlayerStatistics(store);
            if (!(statistics.Best >= 0) || !(statistics.Seconds < 1e10))
                throw new InvalidDataException($"statistics of {statistics.Best} best and {statistics.Seconds} s came through");
            foreach (var aside in Directory.GetFiles(folder.Path, "settings.json.damaged-*"))
                File.Delete(aside);
        });
        Assert.Empty(faults);
    }

    [Fact]
    public void A_mutated_games_service_file_loads_or_is_set_aside()
    {
        var original = Fixture("games-service.json");
        using var folder = new TempFolder();
        var path = folder.Combine(GamesServiceFile.FileName);
        var faults = Run("games-service.json", Cases, 404, random =>
        {
            File.WriteAllBytes(path, MutateJson(random, original));
            new GamesServiceFile(path).Load(new Log());
        });
        Assert.Empty(faults);
    }

    [Fact]
    public void A_mutated_script_is_read_or_refused_with_the_scripts_own_error()
    {
        var original = Fixture("script.txt");
        Script.Parse(Encoding.UTF8.GetString(original)); // the fixture itself parses
        var faults = Run("script", Cases, 505, random =>
        {
            var text = Encoding.UTF8.GetString(random.Next(2) == 0 ? Mutate(random, original, 0) : MutateJson(random, original));
            try
            {
                var script = Script.Parse(Script.ReadText(new StringReader(text)));
                script.ApplyLeadingSets(new SettingsStore());
            }
            catch (Exception e) when (e is ScriptException or IOException)
            {
            }
        });
        Assert.Empty(faults);
    }

    private List<string> Run(string reader, int cases, int seed, Action<Random> one)
    {
        var faults = new List<string>();
        var random = new Random(seed);
        for (int n = 0; n < cases; n++)
        {
            try
            {
                one(random);
            }
            catch (Exception e)
            {
                faults.Add($"{reader} case {n}: {e.GetType().Name}: {e.Message}");
            }
        }
        _output.WriteLine($"{reader}: {cases} cases, {faults.Count} faults");
        foreach (var f in faults.Take(5))
            _output.WriteLine(f);
        return faults;
    }

    // What a reader accepts holds only frame times a run can have.
    private static void Refusing(Func<ReplayFile> read)
    {
        try
        {
            var bad = read().Frames.Select(f => f.Seconds).Where(s => !float.IsFinite(s) || s < 0).ToList();
            if (bad.Count > 0)
                throw new InvalidDataException($"a frame time of {bad[0]} came through");
        }
        catch (ReplayFormatException)
        {
        }
    }

    // Byte-level damage as a disk, a copy or a hand would do it; a few of them at once.
    private static byte[] Mutate(Random random, byte[] original, int headerLength)
    {
        var bytes = original.ToList();
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits && bytes.Count > headerLength; e++)
        {
            int at = headerLength + random.Next(bytes.Count - headerLength);
            switch (random.Next(8))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes[at] = new byte[] { 0x00, 0xFF, 0x7F, 0x80 }[random.Next(4)]; break;
                case 3: bytes.InsertRange(at, RandomBytes(random, 1 + random.Next(8))); break;
                case 4: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16))); break;
                case 5: bytes.RemoveRange(at, bytes.Count - at); break;
                // A huge count or length: the varint of 0x7FFFFFFF.
                case 6: bytes.InsertRange(at, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 }); break;
                default:
                    int from = random.Next(bytes.Count), length = Math.Min(bytes.Count - from, 1 + random.Next(32));
                    bytes.InsertRange(at, bytes.GetRange(from, length));
                    break;
            }
        }
        return bytes.ToArray();
    }

    private static readonly string[] Tokens =
    [
        "-1", "-3.4e38", "3.4e38", "1e39", "99999999999", "-2147483649", "\"NaN\"", "\"Infinity\"", "null", "true",
        "[]", "{}", "\"\"", "\"int\"", "\"float\"", "\"string\"", "\"9223372036854775807\"", "1e308", "0.5",
    ];

    // JSON-aware damage too: a number or a type swapped for another token keeps the file JSON, so the checks
    // behind the parser are reached.
    private static byte[] MutateJson(Random random, byte[] original)
    {
        if (random.Next(2) == 0)
            return Mutate(random, original, 0);
        var text = Encoding.UTF8.GetString(original);
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            var spots = new List<(int Start, int Length)>();
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] == '"')
                {
                    int end = text.IndexOf('"', i + 1);
                    if (end < 0) break;
                    spots.Add((i, end - i + 1));
                    i = end;
                }
                else if (char.IsAsciiDigit(text[i]) || text[i] == '-')
                {
                    int end = i;
                    while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '-' or '.' or 'e' or 'E' or '+')) end++;
                    spots.Add((i, end - i));
                    i = end - 1;
                }
            }
            if (spots.Count == 0) break;
            var (start, length) = spots[random.Next(spots.Count)];
            text = text[..start] + Tokens[random.Next(Tokens.Length)] + text[(start + length)..];
        }
        return Encoding.UTF8.GetBytes(text);
    }

    private static byte[] RandomBytes(Random random, int n)
    {
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }

    // The header is a length (a varint) and that many bytes of JSON.
    private static int HeaderEnd(byte[] payload)
    {
        int length = 0, shift = 0, at = 0;
        while (true)
        {
            byte b = payload[at++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) return at + length;
            shift += 7;
        }
    }

    private static byte[] Inflate(byte[] deflated)
    {
        using var output = new MemoryStream();
        using (var inflate = new DeflateStream(new MemoryStream(deflated), CompressionMode.Decompress))
            inflate.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(raw);
        return output.ToArray();
    }

    // The file's checksum: FNV-1a over everything inside the stream but the checksum itself.
    private static ulong Fnv(byte[] bytes)
    {
        ulong hash = 0xCBF29CE484222325UL;
        foreach (var b in bytes) hash = (hash ^ b) * 0x100000001B3UL;
        return hash;
    }
}
