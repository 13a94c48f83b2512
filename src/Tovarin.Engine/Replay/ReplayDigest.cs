using System.Text;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;

namespace Tovarin.Engine.Replay;

/// <summary>
/// A running fingerprint of what a run did: every settings change (the game stores its board, score and wallet as
/// they change), the random generator's state (every draw moves it), and the time scale. Drawing,
/// sound and the log stay out of it, so a run in a window and its replay without one agree.
/// </summary>
public sealed class ReplayDigest : IDisposable
{
    private readonly World _world;
    private ulong _settings = ReplayFormat.FnvStart;

    public ReplayDigest(World world)
    {
        _world = world;
        world.Settings.Changed += OnChanged;
    }

    private void OnChanged(SettingChange change)
    {
        Span<byte> b = stackalloc byte[4];
        _settings = ReplayFormat.Fnv(_settings, Utf8(change.Key ?? "\0all"));
        if (change.Value is not { } v)
        {
            _settings = ReplayFormat.Fnv(_settings, [0xFF]);
            return;
        }
        _settings = ReplayFormat.Fnv(_settings, [(byte)v.Type]);
        switch (v.Type)
        {
            case SettingType.Int: BitConverter.TryWriteBytes(b, v.Int); _settings = ReplayFormat.Fnv(_settings, b); break;
            case SettingType.Float: BitConverter.TryWriteBytes(b, v.Float); _settings = ReplayFormat.Fnv(_settings, b); break;
            default: _settings = ReplayFormat.Fnv(_settings, Utf8(v.String)); break;
        }
    }

    // Encoded into a kept buffer: the board's saved game changes with every drop, and a copy of it each time would be
    // garbage of every frame that drops.
    private byte[] _utf8 = new byte[256];

    private ReadOnlySpan<byte> Utf8(string text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most > _utf8.Length) _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        return _utf8.AsSpan(0, Encoding.UTF8.GetBytes(text, _utf8));
    }

    /// <summary>The fingerprint now.</summary>
    public ulong Full
    {
        get
        {
            var (s0, s1) = _world.Random.State;
            ulong h = _settings;
            h = Mix(h ^ s0);
            h = Mix(h ^ s1);
            return Mix(h ^ BitConverter.SingleToUInt32Bits(_world.Clock.TimeScale));
        }
    }

    /// <summary>The 16 bits of it that every frame carries.</summary>
    public static ushort Short(ulong full) => (ushort)(full ^ (full >> 16) ^ (full >> 32) ^ (full >> 48));

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public void Dispose() => _world.Settings.Changed -= OnChanged;
}
