using System.Buffers.Binary;

namespace Tovarin.Engine.Raylib.Tests.Support;

/// <summary>16-bit PCM WAV files: a tone to play, and a recording's loud stretches.</summary>
internal static class Wav
{
    /// <summary>Writes a mono sine tone of <paramref name="seconds"/> at <paramref name="amplitude"/> (0..1); at 0 Hz
    /// a steady level instead, which adds up the same however far apart overlapping plays start.</summary>
    public static void Tone(string path, double seconds, double hertz, double amplitude, int rate = 44100)
    {
        int n = (int)(seconds * rate);
        var data = new byte[n * 2];
        for (int i = 0; i < n; i++)
        {
            // Short fades at both ends keep the edges from clicking.
            double fade = Math.Min(1, Math.Min(i, n - i) / (0.005 * rate));
            double wave = hertz > 0 ? Math.Sin(2 * Math.PI * hertz * i / rate) : 1;
            short v = (short)(wave * amplitude * fade * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), v);
        }
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
    }

    /// <summary>The samples of a 16-bit recording, all channels interleaved, with its rate and channel count.
    /// A recorder stopped by a signal may leave the sizes in the header unset: the data runs to the end of the file.</summary>
    public static (short[] Samples, int Rate, int Channels) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8), $"{path} is not a WAV file");
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 22));
            }
            else if (id == "data")
            {
                Assert.Equal(16, bits);
                int start = pos + 8;
                int length = size <= 0 || start + size > bytes.Length ? bytes.Length - start : size;
                var samples = new short[length / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(start + i * 2));
                return (samples, rate, channels);
            }
            pos += 8 + Math.Max(0, size) + (size & 1);
        }
        Assert.Fail($"{path} has no data chunk");
        return default;
    }

    /// <summary>Stretches where the sound's peak in 10 ms slices is above <paramref name="threshold"/>, joined over
    /// gaps shorter than 100 ms: (start seconds, end seconds, peak).</summary>
    public static List<(double Start, double End, int Peak)> Bursts(short[] samples, int rate, int channels, int threshold)
    {
        int slice = rate / 100 * channels;
        var bursts = new List<(double Start, double End, int Peak)>();
        for (int s = 0; s * slice < samples.Length; s++)
        {
            int peak = 0;
            for (int i = s * slice; i < Math.Min(samples.Length, (s + 1) * slice); i++) peak = Math.Max(peak, Math.Abs((int)samples[i]));
            if (peak < threshold) continue;
            double t = s / 100.0;
            if (bursts.Count > 0 && t - bursts[^1].End < 0.1)
                bursts[^1] = (bursts[^1].Start, t + 0.01, Math.Max(bursts[^1].Peak, peak));
            else
                bursts.Add((t, t + 0.01, peak));
        }
        return bursts;
    }
}
