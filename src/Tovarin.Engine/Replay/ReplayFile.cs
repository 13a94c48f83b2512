using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tovarin.Engine.Input;
using Tovarin.Engine.Storage;

namespace Tovarin.Engine.Replay;

/// <summary>What a run started from: the seed, the wall-clock time, the host's options, the stored settings and
/// the data files the run reads (by name, as text).</summary>
public sealed class ReplayHeader
{
    public string Game { get; set; } = "";
    public long Seed { get; set; }
    /// <summary>Wall-clock time at the start, seconds since the Unix epoch.</summary>
    public double StartTime { get; set; }
    public Dictionary<string, string> Options { get; set; } = new(StringComparer.Ordinal);
    /// <summary>
    /// A list rather than a dictionary, so the order survives the file: ReplayBackend.Attach clears
    /// the store and applies these one after the other.
    /// </summary>
    public List<KeyValuePair<string, SettingValue>> Settings { get; set; } = new();
    public Dictionary<string, string> Files { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>
/// The numbers are written to the file as the first byte of each event, so changing one changes
/// what existing recordings mean.
/// </summary>
public enum ReplayEventKind : byte
{
    /// <summary>A settings change made from outside the frame (a script's set); applied before the frame.</summary>
    Setting = 1,
    /// <summary>The answer the backend gave a window capture in this frame (error text, or none).</summary>
    Capture = 2,
    /// <summary>An answer from outside the frame loop handed to the game in this frame (channel, value).</summary>
    Outside = 3,
}

/// <summary>
/// Which members count depends on the kind: Setting uses Change, Capture uses Text (null when the
/// capture gave no error), and Outside uses Text as the channel and Value as the answer.
/// </summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, SettingChange Change = default, string? Text = null, bool Value = false);

/// <summary>One frame: the real seconds the backend handed the world, the input the world used, and a short
/// digest of the game's state after the frame (see <see cref="ReplayDigest"/>).</summary>
public readonly record struct ReplayFrame(float Seconds, RawInput Input, ushort Digest, ReplayEvent[]? Events);

/// <summary>How a recorded run ended: its frame count, the full digest after the last frame and a few figures
/// the host wants to show (the final score).</summary>
public sealed record ReplayEnd(long Frames, ulong Digest, IReadOnlyDictionary<string, string> Summary)
{
    /// <summary>The run had not finished (it is still going, or it died): no end record, no final digest.</summary>
    public bool Unfinished { get; init; }
}

/// <summary>A refused replay file: another version, not a replay at all, or damaged.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The file: one text line "TOVARIN-REPLAY <version>", then a deflate stream holding the header (JSON), the
/// frames (a flags byte each, then only what changed since the frame before), an end record and a checksum of
/// everything inside the stream. Idle frames cost one byte before compression.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Must not contain a space: Read splits the first line at spaces and expects exactly two
    /// parts, as in "TOVARIN-REPLAY 1".
    /// </summary>
    public const string Magic = "TOVARIN-REPLAY";
    /// <summary>
    /// Read accepts only this exact number, so raise it whenever the layout of frames, events or
    /// the header changes.
    /// </summary>
    public const int Version = 1;
    public const string Extension = ".tvr";

    /// <summary>The end summary's entry naming the frame a window replay starts showing from (it runs the frames
    /// before it unseen, as a seek does): a replay kept for one moment of a longer run opens on that moment.</summary>
    public const string WatchFromSummary = "watchFrom";

    /// <summary>
    /// Held gives the pointer's state in this very frame, while Outside marks only the frame in
    /// which the pointer leaves the canvas. A pointer held still with nothing else new is the
    /// single byte 0x02. The seven low bits are all taken by frame flags, and EndRecord stands
    /// alone in its byte, which is how the reader tells the end from another frame.
    /// </summary>
    internal const byte SecondsChanged = 0x01, Held = 0x02, PositionChanged = 0x04, Outside = 0x08, Keys = 0x10,
        DigestChanged = 0x20, Events = 0x40, EndRecord = 0x80;

    public static ReplayFile Read(string path) => Read(path, unfinished: false);

    /// <summary>Reads what a run has written so far, the one still being written included (as far as its writer
    /// has flushed) and one whose run died; only whole frames count.</summary>
    public static ReplayFile ReadUnfinished(string path) => Read(path, unfinished: true);

    private static ReplayFile Read(string path, bool unfinished)
    {
        // A pipe would block the open until something writes to it.
        if (FileKinds.Of(path) is var kind and not FileKind.Regular)
            throw new ReplayFormatException(FileKinds.Describe(path, kind));
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, unfinished ? FileShare.ReadWrite | FileShare.Delete : FileShare.Read);
            return Read(stream, unfinished);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"cannot read the replay {path}: {e.Message}");
        }
    }

    public static ReplayFile Read(Stream stream) => Read(stream, unfinished: false);

    private static ReplayFile Read(Stream stream, bool unfinished)
    {
        var line = ReadLine(stream);
        var parts = line?.Split(' ');
        if (parts is not [Magic, var versionText])
            throw new ReplayFormatException("not a replay file (no replay header)");
        if (!int.TryParse(versionText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version))
            throw new ReplayFormatException($"damaged replay file: bad version '{versionText}'");
        if (version != Version)
            throw new ReplayFormatException($"replay file version {version} cannot be played: this game plays version {Version}");
        try
        {
            using var inflate = new DeflateStream(stream, CompressionMode.Decompress);
            // Deflate cannot expand more than about 1032 to 1: what the file can hold bounds every count in it.
            long most = stream.CanSeek ? (stream.Length - stream.Position) * MaxInflation + 1024 : long.MaxValue;
            var reader = new Reader(inflate, most);
            var header = ReadHeader(reader.Bytes(reader.Count()));
            var frames = new List<ReplayFrame>();
            var last = new ReplayFrame(Scene.World.HeadlessFrameSeconds, RawInput.None, 0, null);
            Vector2? position = null;
            while (true)
            {
                byte flags;
                if (unfinished)
                {
                    if (reader.TryByte() is not { } next)
                        return new ReplayFile(header, frames, new ReplayEnd(frames.Count, 0, new Dictionary<string, string>()) { Unfinished = true });
                    flags = next;
                }
                else
                    flags = reader.Byte();
                if (flags == EndRecord) break;
                if ((flags & EndRecord) != 0) throw new ReplayFormatException("damaged replay file: bad frame");
                float seconds = (flags & SecondsChanged) != 0
                    ? BitConverter.UInt32BitsToSingle(reader.UInt() ^ BitConverter.SingleToUInt32Bits(last.Seconds))
                    : last.Seconds;
                if (!float.IsFinite(seconds) || seconds < 0)
                    throw new ReplayFormatException($"damaged replay file: frame {frames.Count + 1} lasts {seconds} s");
                if ((flags & Outside) != 0) position = null;
                else if ((flags & PositionChanged) != 0)
                {
                    position = new Vector2(reader.Float(), reader.Float());
                    if (!float.IsFinite(position.Value.X) || !float.IsFinite(position.Value.Y))
                        throw new ReplayFormatException($"damaged replay file: a pointer off the numbers at frame {frames.Count + 1}");
                }
                IReadOnlyList<Key> keys = Array.Empty<Key>();
                if ((flags & Keys) != 0)
                {
                    var k = new Key[reader.Count(bytesEach: 1)];
                    for (int i = 0; i < k.Length; i++) k[i] = (Key)reader.Byte();
                    keys = k;
                }
                ushort digest = (flags & DigestChanged) != 0 ? reader.UShort() : last.Digest;
                ReplayEvent[]? events = null;
                if ((flags & Events) != 0)
                {
                    events = new ReplayEvent[reader.Count(bytesEach: 2)];
                    for (int i = 0; i < events.Length; i++) events[i] = ReadEvent(reader);
                }
                last = new ReplayFrame(seconds, new RawInput((flags & Held) != 0, position, keys), digest, events);
                frames.Add(last);
            }
            long count = reader.Count(bytesEach: 0);
            ulong full = reader.ULong();
            var summary = JsonSerializer.Deserialize<Dictionary<string, string>>(reader.Bytes(reader.Count())) ?? new();
            ulong sum = reader.Checksum;
            if (reader.ULong() != sum) throw new ReplayFormatException("damaged replay file: checksum does not match");
            if (count != frames.Count) throw new ReplayFormatException("damaged replay file: frame count does not match");
            return new ReplayFile(header, frames, new ReplayEnd(count, full, summary));
        }
        // A damaged stream can fail in any reader below it (a missing header member, a bad length, a bad value).
        catch (OutOfMemoryException)
        {
            // Every count is bounded by the file, so only a sound but very long run gets here.
            throw new ReplayFormatException("the replay is too long to hold in this machine's memory");
        }
        catch (Exception e) when (e is not ReplayFormatException)
        {
            throw new ReplayFormatException(e is EndOfStreamException
                ? "damaged replay file: it ends early (the run that wrote it did not finish)"
                : $"damaged replay file: {e.Message}");
        }
    }

    private static string? ReadLine(Stream stream)
    {
        var bytes = new List<byte>();
        while (bytes.Count < 64)
        {
            int b = stream.ReadByte();
            if (b < 0) return null;
            // A line end of CR LF, as a copy through some tools leaves it.
            if (b == '\n') return Encoding.ASCII.GetString(bytes.ToArray()).TrimEnd('\r');
            bytes.Add((byte)b);
        }
        return null;
    }

    /// <summary>
    /// Each member read by GetProperty must be present: a missing one throws, and Read reports it
    /// as damage. Null strings for the game, options and files become empty, and a repeated option
    /// or file name keeps its last value.
    /// </summary>
    private static ReplayHeader ReadHeader(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var header = new ReplayHeader
        {
            Game = root.GetProperty("game").GetString() ?? "",
            Seed = root.GetProperty("seed").GetInt64(),
            StartTime = root.GetProperty("startTime").GetDouble(),
        };
        foreach (var p in root.GetProperty("options").EnumerateObject()) header.Options[p.Name] = p.Value.GetString() ?? "";
        foreach (var p in root.GetProperty("files").EnumerateObject()) header.Files[p.Name] = p.Value.GetString() ?? "";
        foreach (var s in root.GetProperty("settings").EnumerateArray())
        {
            var key = s.GetProperty("key").GetString() ?? throw new JsonException("a setting without a key");
            var v = s.GetProperty("value");
            // The type name is stored beside the value because a JSON number alone does not tell
            // an int from a float: a float 1 is written as 1.
            var value = s.GetProperty("type").GetString() switch
            {
                "int" => SettingValue.Of(v.GetInt32()),
                "float" => SettingValue.Of(v.GetSingle()),
                "string" => SettingValue.Of(v.GetString() ?? ""),
                var t => throw new JsonException($"a setting of unknown type '{t}'"),
            };
            header.Settings.Add(new(key, value));
        }
        return header;
    }

    /// <summary>
    /// The member names must match those ReadHeader asks for. StartTime and float settings must be
    /// finite, since Utf8JsonWriter refuses NaN and infinity.
    /// </summary>
    internal static byte[] WriteHeader(ReplayHeader header)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is copied; that flushes the last of the
        // JSON into it.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("game", header.Game);
            w.WriteNumber("seed", header.Seed);
            w.WriteNumber("startTime", header.StartTime);
            w.WriteStartObject("options");
            foreach (var (k, v) in header.Options) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject("files");
            foreach (var (k, v) in header.Files) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartArray("settings");
            foreach (var (key, value) in header.Settings)
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                WriteValue(w, value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, SettingValue value)
    {
        switch (value.Type)
        {
            case SettingType.Int: w.WriteString("type", "int"); w.WriteNumber("value", value.Int); break;
            case SettingType.Float: w.WriteString("type", "float"); w.WriteNumber("value", value.Float); break;
            default: w.WriteString("type", "string"); w.WriteString("value", value.String); break;
        }
    }

    /// <summary>
    /// Mirrors WriteEvent. The second byte of a setting change says what follows: 0 nothing (a
    /// change without a key), 1 a key without a value, 2 a key and an int, 3 a key and a float, 4 a
    /// key and a string.
    /// </summary>
    private static ReplayEvent ReadEvent(Reader r)
    {
        var kind = (ReplayEventKind)r.Byte();
        switch (kind)
        {
            case ReplayEventKind.Setting:
                byte what = r.Byte();
                if (what == 0) return new ReplayEvent(kind, new SettingChange(null, null));
                var key = r.String();
                SettingValue? value = what switch
                {
                    1 => null,
                    2 => SettingValue.Of(r.Int()),
                    3 => SettingValue.Of(r.Float()),
                    4 => SettingValue.Of(r.String()),
                    _ => throw new InvalidDataException("bad setting change"),
                };
                return new ReplayEvent(kind, new SettingChange(key, value));
            case ReplayEventKind.Capture:
                return new ReplayEvent(kind, Text: r.Byte() == 0 ? null : r.String());
            case ReplayEventKind.Outside:
                // Arguments are evaluated left to right, so the channel is read before its value,
                // as it was written.
                return new ReplayEvent(kind, Text: r.String(), Value: r.Byte() != 0);
            default:
                throw new InvalidDataException($"unknown event {(byte)kind}");
        }
    }

    /// <summary>
    /// Any kind other than Outside and Capture is written as a setting change, so a new kind needs
    /// its own branch here and in ReadEvent. Setting "hp" to the int 5 takes nine bytes: kind 1,
    /// form 2, length 2, the two letters and four bytes for the number.
    /// </summary>
    internal static void WriteEvent(Writer w, ReplayEvent e)
    {
        w.Byte((byte)e.Kind);
        if (e.Kind == ReplayEventKind.Outside)
        {
            w.String(e.Text ?? "");
            w.Byte(e.Value ? (byte)1 : (byte)0);
            return;
        }
        if (e.Kind == ReplayEventKind.Capture)
        {
            // The leading byte keeps null (no error) apart from an empty text.
            w.Byte(e.Text == null ? (byte)0 : (byte)1);
            if (e.Text != null) w.String(e.Text);
            return;
        }
        var change = e.Change;
        if (change.Key == null)
        {
            w.Byte(0);
            return;
        }
        switch (change.Value)
        {
            case null: w.Byte(1); w.String(change.Key); break;
            case { Type: SettingType.Int } v: w.Byte(2); w.String(change.Key); w.Int(v.Int); break;
            case { Type: SettingType.Float } v: w.Byte(3); w.String(change.Key); w.Float(v.Float); break;
            // Takes every type not matched above as a string, so it has to stay last.
            case { } v: w.Byte(4); w.String(change.Key); w.String(v.String); break;
        }
    }

    /// <summary>FNV-1a, 64 bits: enough to tell a damaged file from a sound one.</summary>
    internal static ulong Fnv(ulong hash, ReadOnlySpan<byte> bytes)
    {
        // Passing the earlier result back in continues the hash, so hashing pieces in turn equals
        // hashing them joined. ReplayDigest uses this too: a change here alters the frame digests
        // as well as the file checksum.
        foreach (var b in bytes) hash = (hash ^ b) * 0x100000001B3UL;
        return hash;
    }

    /// <summary>
    /// Reader and Writer must both start here, or the checksums of an undamaged file would differ.
    /// </summary>
    internal const ulong FnvStart = 0xCBF29CE484222325UL;

    private const long MaxInflation = 1100;

    /// <summary>Reads the stream's values; <paramref name="most"/> is how many bytes the stream can hold at most, and
    /// no count or length may ask for more than is left of it.</summary>
    internal sealed class Reader(Stream stream, long most = long.MaxValue)
    {
        private readonly byte[] _one = new byte[8];
        private long _left = most;
        public ulong Checksum { get; private set; } = FnvStart;

        private void Spend(long n)
        {
            if (n > _left) throw new InvalidDataException("a count larger than the file can hold");
            _left -= n;
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            Spend(n);
            stream.ReadExactly(_one, 0, n);
            var span = new ReadOnlySpan<byte>(_one, 0, n);
            Checksum = Fnv(Checksum, span);
            return span;
        }

        public byte Byte() => Take(1)[0];

        /// <summary>The next byte, or null at the end of the stream.</summary>
        public byte? TryByte()
        {
            int n = stream.ReadAtLeast(_one.AsSpan(0, 1), 1, throwOnEndOfStream: false);
            if (n == 0) return null;
            Checksum = Fnv(Checksum, _one.AsSpan(0, 1));
            return _one[0];
        }
        public ushort UShort() => BitConverter.ToUInt16(Take(2));
        public int Int() => BitConverter.ToInt32(Take(4));
        public uint UInt() => BitConverter.ToUInt32(Take(4));
        public float Float() => BitConverter.ToSingle(Take(4));
        public ulong ULong() => BitConverter.ToUInt64(Take(8));

        /// <summary>A count of things of at least <paramref name="bytesEach"/> bytes each still to be read.</summary>
        public int Count(int bytesEach)
        {
            int n = Count();
            if ((long)n * bytesEach > _left) throw new InvalidDataException("a count larger than the file can hold");
            return n;
        }

        public int Count()
        {
            int value = 0, shift = 0;
            while (true)
            {
                byte b = Byte();
                value |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) return value;
                shift += 7;
                if (shift > 28) throw new InvalidDataException("bad length");
            }
        }

        public byte[] Bytes(int n)
        {
            if (n > 64 << 20) throw new InvalidDataException("bad length");
            Spend(n);
            var bytes = new byte[n];
            stream.ReadExactly(bytes);
            Checksum = Fnv(Checksum, bytes);
            return bytes;
        }

        public string String() => Encoding.UTF8.GetString(Bytes(Count()));
    }

    internal sealed class Writer(Stream stream, ulong checksum = FnvStart)
    {
        private readonly byte[] _buf = new byte[8];
        public ulong Checksum { get; private set; } = checksum;

        public void Raw(ReadOnlySpan<byte> bytes)
        {
            stream.Write(bytes);
            Checksum = Fnv(Checksum, bytes);
        }

        public void Byte(byte b)
        {
            _buf[0] = b;
            Raw(_buf.AsSpan(0, 1));
        }

        public void UShort(ushort v) { BitConverter.TryWriteBytes(_buf, v); Raw(_buf.AsSpan(0, 2)); }
        public void Int(int v) { BitConverter.TryWriteBytes(_buf, v); Raw(_buf.AsSpan(0, 4)); }
        public void UInt(uint v) { BitConverter.TryWriteBytes(_buf, v); Raw(_buf.AsSpan(0, 4)); }
        public void Float(float v) { BitConverter.TryWriteBytes(_buf, v); Raw(_buf.AsSpan(0, 4)); }
        public void ULong(ulong v) { BitConverter.TryWriteBytes(_buf, v); Raw(_buf.AsSpan(0, 8)); }

        public void Count(long value)
        {
            do
            {
                byte b = (byte)(value & 0x7F);
                value >>= 7;
                Byte(value != 0 ? (byte)(b | 0x80) : b);
            } while (value != 0);
        }

        public void Bytes(byte[] bytes)
        {
            Count(bytes.Length);
            Raw(bytes);
        }

        public void String(string s) => Bytes(Encoding.UTF8.GetBytes(s));
    }
}

/// <summary>A whole recorded run, read into memory.</summary>
public sealed record ReplayFile(ReplayHeader Header, IReadOnlyList<ReplayFrame> Frames, ReplayEnd End);

/// <summary>Writes a replay as the run goes: the header at once, a frame at a time, the end record last. A file
/// whose run died before <see cref="Finish"/> reads as damaged.</summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly Stream _file;
    private readonly DeflateStream _deflate;
    /// <summary>
    /// Gathers the many writes of a few bytes into 64 KiB blocks before they reach the compressor,
    /// so recent frames may not be in the file until Dispose.
    /// </summary>
    private readonly BufferedStream _buffer;
    private readonly ReplayFormat.Writer _w;
    /// <summary>
    /// The frame the next one is compared with; its start must equal that of the reader's own
    /// previous frame.
    /// </summary>
    private ReplayFrame _last = new(Scene.World.HeadlessFrameSeconds, RawInput.None, 0, null);
    private bool _finished;

    public ReplayWriter(Stream file, ReplayHeader header)
    {
        _file = file;
        var line = Encoding.ASCII.GetBytes($"{ReplayFormat.Magic} {ReplayFormat.Version}\n");
        _file.Write(line);
        // The file is left open so that Dispose can close it itself, after the compressor has
        // written its last block. The text line above is neither compressed nor covered by the
        // checksum.
        _deflate = new DeflateStream(_file, CompressionLevel.SmallestSize, leaveOpen: true);
        _buffer = new BufferedStream(_deflate, 1 << 16);
        _w = new ReplayFormat.Writer(_buffer);
        _w.Bytes(ReplayFormat.WriteHeader(header));
    }

    public long Frames { get; private set; }

    public void Write(in ReplayFrame frame)
    {
        if (_finished) return;
        byte flags = 0;
        if (frame.Seconds != _last.Seconds) flags |= ReplayFormat.SecondsChanged;
        if (frame.Input.PointerHeld) flags |= ReplayFormat.Held;
        var pos = frame.Input.PointerPosition;
        // Only the step from inside to outside sets a flag. For positions (5, 5), null, null the
        // second frame sets Outside and the third sets nothing.
        if (pos == null) { if (_last.Input.PointerPosition != null) flags |= ReplayFormat.Outside; }
        else if (pos != _last.Input.PointerPosition) flags |= ReplayFormat.PositionChanged;
        if (frame.Input.KeysDown.Count > 0) flags |= ReplayFormat.Keys;
        if (frame.Digest != _last.Digest) flags |= ReplayFormat.DigestChanged;
        // An empty array is treated like null, and both read back as null.
        if (frame.Events is { Length: > 0 }) flags |= ReplayFormat.Events;
        // The flags go first because they tell the reader which fields follow; the order below
        // must stay that of ReplayFormat.Read. A frame with no flags ends here, at one byte.
        _w.Byte(flags);
        // Frame times differ from frame to frame in their low bits only: the change of the bits packs well.
        if ((flags & ReplayFormat.SecondsChanged) != 0)
            _w.UInt(BitConverter.SingleToUInt32Bits(frame.Seconds) ^ BitConverter.SingleToUInt32Bits(_last.Seconds));
        if ((flags & ReplayFormat.PositionChanged) != 0)
        {
            _w.Float(pos!.Value.X);
            _w.Float(pos.Value.Y);
        }
        if ((flags & ReplayFormat.Keys) != 0)
        {
            _w.Count(frame.Input.KeysDown.Count);
            foreach (var k in frame.Input.KeysDown) _w.Byte((byte)k);
        }
        if ((flags & ReplayFormat.DigestChanged) != 0) _w.UShort(frame.Digest);
        if ((flags & ReplayFormat.Events) != 0)
        {
            _w.Count(frame.Events!.Length);
            foreach (var e in frame.Events) ReplayFormat.WriteEvent(_w, e);
        }
        // Replaced only after the fields are written, since the XOR of the seconds still needs the
        // earlier frame.
        _last = frame;
        Frames++;
    }

    /// <summary>Pushes every frame written so far into the file, so that a reader of the unfinished file sees them.</summary>
    public void Flush()
    {
        if (_finished || _disposed) return;
        _buffer.Flush();
        _deflate.Flush();
        _file.Flush();
    }

    /// <summary>Writes the end record and closes the stream.</summary>
    public void Finish(ulong digest, IReadOnlyDictionary<string, string> summary)
    {
        if (_finished) return;
        WriteEnd(_w, Frames, digest, summary);
        _finished = true;
        Dispose();
    }

    private static void WriteEnd(ReplayFormat.Writer w, long frames, ulong digest, IReadOnlyDictionary<string, string> summary)
    {
        w.Byte(ReplayFormat.EndRecord);
        w.Count(frames);
        w.ULong(digest);
        w.Bytes(JsonSerializer.SerializeToUtf8Bytes(summary));
        w.ULong(w.Checksum);
    }

    /// <summary>
    /// Writes to <paramref name="target"/> a whole recording of the run so far, ended after the last frame written
    /// with <paramref name="digest"/>, while this one goes on. The file must be readable and seekable. What was
    /// written is flushed to a byte boundary (a deflate sync flush) and copied; the end record follows in a deflate
    /// stream of its own, which goes on the same stream of blocks as far as a reader is concerned.
    /// </summary>
    public void WriteCopy(Stream target, ulong digest, IReadOnlyDictionary<string, string> summary)
    {
        if (_finished || _disposed) throw new InvalidOperationException("the recording is closed");
        if (!_file.CanRead || !_file.CanSeek) throw new NotSupportedException("the recording cannot be read back");
        _buffer.Flush();
        _deflate.Flush();
        _file.Flush();
        long end = _file.Position;
        try
        {
            _file.Position = 0;
            var chunk = new byte[1 << 16];
            for (long left = end; left > 0;)
            {
                int n = _file.Read(chunk, 0, (int)Math.Min(chunk.Length, left));
                if (n <= 0) throw new IOException("the recording is shorter than was written");
                target.Write(chunk, 0, n);
                left -= n;
            }
        }
        finally
        {
            _file.Position = end;
        }
        using var deflate = new DeflateStream(target, CompressionLevel.SmallestSize, leaveOpen: true);
        WriteEnd(new ReplayFormat.Writer(deflate, _w.Checksum), Frames, digest, summary);
    }

    private bool _disposed;

    /// <summary>Closes the file; without <see cref="Finish"/> the file is left unfinished (and reads as damaged).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Each layer is closed even when the one above could not write out what it held.
        try
        {
            _buffer.Dispose();
        }
        finally
        {
            try
            {
                _deflate.Dispose();
            }
            finally
            {
                _file.Dispose();
            }
        }
    }
}
