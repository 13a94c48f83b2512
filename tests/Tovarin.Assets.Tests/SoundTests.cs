/*
 * Checks the committed sounds by decoding their WAV samples and, for length and name, by loading
 * them through the resource store. Names feeds the two tests that run once per sound, while the
 * merge series and the background music have tests of their own. "Bg" gets separate rules
 * throughout, because it loops: a minimum length instead of a maximum, and a smooth seam instead
 * of quiet ends. Sample positions are computed for 44100 Hz, the rate the first test requires.
 */
using System.Globalization;

namespace Tovarin.Assets.Tests;

public class SoundTests
{
    /// <summary>
    /// These and the voices may last up to 2.5 seconds; other effects get 1 second.
    /// </summary>
    private static readonly string[] Long = ["2048Sound", "BurstMode", "LevelUp"];
    private static readonly string[] Voices =
        ["ment1_GOOD", "ment2_EXCELLENT", "ment3_AWESOME", "ment4_SPECTACULAR", "ment5_UNBELIEVABLE", "ment6_EXTRAORDINARY"];

    /// <summary>
    /// Yields 37 names: 15 listed here, 16 merge sounds and 6 voices.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in new[] { "btnClick", "Ready", "pop", "closePop", "PutCard", "Discard", "MatchSound", "2048Sound",
                     "BoomSound", "BurstMode", "TimeOut", "Fail", "LevelUp", "count", "Bg" })
            data.Add(n);
        for (int i = 0; i < 16; i++) data.Add("Merge" + i.ToString(CultureInfo.InvariantCulture));
        foreach (var v in Voices) data.Add(v);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sound_loads_is_audible_unclipped_and_keeps_to_its_length(string name)
    {
        var clip = AssetFolder.Store.LoadClip("Sound/" + name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        var wav = Wav.Read(clip.Path!);
        Assert.Equal((44100, 16), (wav.Rate, wav.Bits));
        Assert.Equal(wav.Seconds, clip.Length, 3);

        // Widened to int first, because Math.Abs on a short throws for -32768.
        int peak = wav.Samples.Max(s => Math.Abs((int)s));
        // Together with the next check this allows peaks from 9831 to 31999.
        Assert.True(peak > 0.3 * 32767, $"{name} peaks at {peak}: too quiet");
        Assert.True(peak < 32000, $"{name} peaks at {peak}: clipping");

        double limit = name == "Bg" ? double.MaxValue : Long.Contains(name) || Voices.Contains(name) ? 2.5 : 1.0;
        Assert.InRange(clip.Length, name == "Bg" ? 30 : 0.05, limit);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sound_starts_and_ends_without_a_click(string name)
    {
        var s = Wav.Read(Path.Combine(AssetFolder.Root, "Sound", name + ".wav")).Samples;
        if (name == "Bg")
        {
            // the loop point: the step from the last sample to the first is no bigger than steps inside the music
            var steps = s.Zip(s.Skip(1), (a, b) => Math.Abs(a - b)).OrderBy(x => x).ToList();
            // The step that about 99 percent of the sorted steps do not exceed; with 1,000,000
            // steps it is the one at index 990,000. Using the largest step instead would let a
            // single sharp attack excuse a bad seam.
            int typical = steps[(int)(steps.Count * 0.99)];
            Assert.True(Math.Abs(s[^1] - s[0]) <= typical, $"loop seam jumps {Math.Abs(s[^1] - s[0])}, 99th percentile step {typical}");
            return;
        }
        // 330 is about one percent of full scale, so playback starts and stops close to silence.
        Assert.True(Math.Abs((int)s[0]) < 330 && Math.Abs((int)s[^1]) < 330, $"{name} starts at {s[0]} and ends at {s[^1]}");
    }

    [Fact]
    public void Merge_sounds_rise_with_the_chain()
    {
        var pitch = Enumerable.Range(0, 16).Select(i => Pitch(Wav.Read(Path.Combine(AssetFolder.Root, "Sound", $"Merge{i}.wav")))).ToList();
        for (int i = 0; i + 1 < pitch.Count; i++)
            Assert.True(pitch[i + 1] > pitch[i], $"Merge{i + 1} ({pitch[i + 1]:0} Hz) is not above Merge{i} ({pitch[i]:0} Hz)");
    }

    [Fact]
    public void Music_is_long_enough_to_loop_without_tiring()
    {
        var clip = AssetFolder.Store.LoadClip("Sound/Bg");
        Assert.NotNull(clip);
        Assert.True(clip.Length >= 30, $"Bg lasts {clip.Length} s");
        // and it is music throughout: no second of it is silent
        var s = Wav.Read(clip.Path!).Samples;
        // Covers whole seconds: a clip of 30.5 s is checked for seconds 0 to 29, and the last half
        // second is left out.
        for (int sec = 0; sec + 1 <= s.Length / 44100; sec++)
            Assert.True(s.Skip(sec * 44100).Take(44100).Max(x => Math.Abs((int)x)) > 1000, $"second {sec} of Bg is silent");
    }

    /// <summary>Strongest frequency of the first 60 ms (a plain DFT over the range the merges use).</summary>
    private static double Pitch(Wav wav)
    {
        // 60 ms at 44100 Hz. A shorter clip would end in an index error.
        int n = 2646;
        double best = 0, bestF = 0;
        // Each step is half a percent higher, much finer than a semitone (about 6 percent), so the
        // relative precision is the same for low and high merges.
        for (double f = 300; f < 3000; f *= 1.005)
        {
            double re = 0, im = 0;
            for (int k = 0; k < n; k++)
            {
                // A Hann window fades both ends to zero, so cutting the sound in mid-cycle does
                // not smear energy over other frequencies.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * k / n);
                re += wav.Samples[k] * w * Math.Cos(2 * Math.PI * f * k / 44100);
                im += wav.Samples[k] * w * Math.Sin(2 * Math.PI * f * k / 44100);
            }
            // The squared magnitude peaks at the same frequency, so no root is needed. Silence
            // never beats 0 and gives a pitch of 0.
            double m = re * re + im * im;
            if (m > best) { best = m; bestF = f; }
        }
        return bestF;
    }
}
