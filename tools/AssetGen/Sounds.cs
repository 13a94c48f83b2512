/*
 * Synthesises the game's sound effects and writes them as WAV files. Each effect method layers
 * tones and noise into a Track, usually adds an echo and a fade, and passes it to Save, which
 * levels it, writes it and lists it in the Manifest. Voices and Music receive Save as a delegate,
 * so their tracks take the same route. Voices differs in its source: it runs the external
 * espeak-ng program, reads the WAV it produces, and brightens, resamples and trims the speech.
 */
using System.Diagnostics;

namespace Tovarin.AssetGen;

internal static class Sounds
{
    /// <summary>
    /// Changes the track in place: first scales it to the given peak, then lowers it if its average
    /// level (RMS) is above 0.17. A track with RMS 0.34 is halved, so its peak drops from 0.89 to
    /// 0.445. Quiet tracks are not raised, and "Bg" keeps its level.
    /// </summary>
    private static void Save(string name, Track t, string purpose, double peak = 0.89)
    {
        t.Normalize(peak);
        // even out the loudness of the one-shots: sustained tones come down to the level of the plucks
        double rms = Math.Sqrt(t.S.Sum(v => (double)v * v) / t.S.Length);
        if (name != "Bg" && rms > 0.17)
            for (int k = 0; k < t.S.Length; k++) t.S[k] *= (float)(0.17 / rms);
        Manifest.Write(Path.Combine("Sound", name + ".wav"), t.Wav());
        Manifest.Sounds.Add((name, t.Seconds, purpose));
    }

    /// <summary>
    /// The calls are independent of each other; their order only sets the order of the entries in
    /// the Manifest.
    /// </summary>
    public static void Generate()
    {
        Click();
        Ready();
        Pops();
        PutCard();
        Discard();
        Merges();
        Match();
        Big2048();
        Boom();
        BurstMode();
        TimeOut();
        Fail();
        LevelUp();
        Count();
        Voices.Generate(Save);
        Music.Generate(Save);
    }

    /// <summary>
    /// Lets the effects below be written as MIDI note numbers, where 12 steps make an octave and 72
    /// is a C.
    /// </summary>
    private static double N(double midi) => Track.Midi(midi);

    private static void Click()
    {
        var t = new Track(0.09);
        t.Tone(0, 0.09, 1500, 0.7, Track.Sine, 0.001, 0.018, 900, 0.02);
        t.Tone(0, 0.09, 3000, 0.15, Track.Sine, 0.001, 0.01);
        t.Noise(0, 0.03, 0.3, 6000, 3000, 1500, 0.0005, 0.006, 1);
        Save("btnClick", t.Fade(), "button press: a soft wooden tock", 0.7);
    }

    private static void Ready()
    {
        var t = new Track(0.8);
        double[] notes = [72, 76, 79, 84];
        // Each note starts 0.08 s after the last and is shortened by the same amount, so all end
        // with the track at 0.8 s. The fourth is louder and rings longer, as the goal of the run.
        for (int i = 0; i < notes.Length; i++)
            t.Tone(i * 0.08, 0.8 - i * 0.08, N(notes[i]), i == 3 ? 0.8 : 0.55, Track.Marimba, 0.003, i == 3 ? 0.25 : 0.12);
        t.Tone(0.24, 0.56, N(96), 0.12, Track.Bell, 0.01, 0.15);
        t.Noise(0.2, 0.5, 0.12, 12000, 8000, 5000, 0.05, 0.15, 2);
        // The fade comes after the echo, so that the echo's tail is faded too and the file does
        // not end in a click.
        Save("Ready", t.Echo(0.09, 0.3, 0.25).Fade(), "Play pressed: rising marimba \"let's go\"");
    }

    private static void Pops()
    {
        var open = new Track(0.26);
        open.Tone(0, 0.26, 420, 0.9, Track.Soft, 0.002, 0.06, 1250, 0.06);
        open.Tone(0.03, 0.2, 1800, 0.2, Track.Sine, 0.002, 0.04);
        Save("pop", open.Fade(), "pop-up opens: bubbly upward blip", 0.8);
        var close = new Track(0.24);
        close.Tone(0, 0.24, 1100, 0.9, Track.Soft, 0.002, 0.06, 380, 0.08);
        Save("closePop", close.Fade(), "pop-up closes: downward blip", 0.75);
    }

    private static void PutCard()
    {
        var t = new Track(0.2);
        t.Noise(0, 0.08, 0.9, 5000, 1200, 300, 0.0008, 0.018, 3);
        t.Tone(0, 0.2, 170, 0.8, Track.Sine, 0.001, 0.04, 95, 0.05);
        Save("PutCard", t.Fade(), "card dropped on a column: soft slap with a low thump");
    }

    private static void Discard()
    {
        var t = new Track(0.55);
        t.Noise(0, 0.5, 0.9, 9000, 700, 200, 0.18, 0.2, 4);
        t.Tone(0.05, 0.45, 700, 0.25, Track.Soft, 0.05, 0.15, 220, 0.4);
        Save("Discard", t.Fade(), "card discarded or cut away: whoosh");
    }

    private static void Merges()
    {
        // a major scale rising over two octaves; later steps add a fifth and a sparkle
        int[] steps = [0, 2, 4, 5, 7, 9, 11, 12, 14, 16, 17, 19, 21, 23, 24, 26];
        // Writes Merge0 to Merge15, one file per entry in steps. Step 7, for example, plays note
        // 72 + 12 = 84, an octave above step 0.
        for (int i = 0; i < steps.Length; i++)
        {
            var t = new Track(0.5);
            double f = N(72 + steps[i]);
            // Starts at 0.94 of the pitch, about a semitone flat, and slides up to it, which gives
            // the note a bouncy attack.
            t.Tone(0, 0.5, f * 0.94, 0.8, Track.Soft, 0.002, 0.11, f, 0.03);
            t.Tone(0, 0.5, f, 0.45, Track.Bell, 0.002, 0.16);
            if (i >= 4) t.Tone(0.015, 0.48, f * 1.5, 0.22, Track.Marimba, 0.002, 0.12);
            if (i >= 9) t.Tone(0.04, 0.45, f * 2, 0.12, Track.Bell, 0.002, 0.1);
            // A different noise seed per step, so the clicks of a chain are not identical.
            t.Noise(0, 0.02, 0.15, 8000, 4000, 2000, 0.0005, 0.004, (ulong)(10 + i));
            Save($"Merge{i}", t.Echo(0.07, 0.25, 0.18).Fade(), $"merge step {i} of a chain (rises with the step)");
        }
    }

    private static void Match()
    {
        var t = new Track(0.45);
        double[] notes = [88, 91, 96];
        for (int i = 0; i < notes.Length; i++) t.Tone(i * 0.04, 0.41 - i * 0.04, N(notes[i]), 0.4, Track.Bell, 0.002, 0.09);
        t.Noise(0, 0.4, 0.15, 14000, 9000, 6000, 0.01, 0.1, 20);
        Save("MatchSound", t.Echo(0.06, 0.3, 0.2).Fade(), "merge that stays below 2048: sparkle chime", 0.75);
    }

    private static void Big2048()
    {
        var t = new Track(1.9);
        double[] run = [72, 76, 79, 84, 88];
        // The run's last note starts at 0.28 s, so the chord at 0.36 s falls about one beat later.
        // All the layers that start at 0.36 have to move together.
        for (int i = 0; i < run.Length; i++) t.Tone(i * 0.07, 0.4, N(run[i]), 0.45, Track.Marimba, 0.002, 0.1);
        foreach (var n in new double[] { 60, 64, 67, 72, 76 })
            t.Tone(0.36, 1.5, N(n), 0.22, Track.Brass, 0.04, 0.9, vibrato: 0.004);
        t.Tone(0.36, 1.5, N(48), 0.4, Track.Soft, 0.01, 0.5);
        t.Tone(0.36, 0.5, 80, 0.7, Track.Sine, 0.001, 0.12, 45, 0.2);
        t.Noise(0.36, 1.4, 0.2, 14000, 9000, 5000, 0.02, 0.5, 21);
        for (int k = 0; k < 8; k++) t.Tone(0.5 + k * 0.11, 0.3, N(96 + (k % 4) * 2), 0.12, Track.Bell, 0.002, 0.07);
        Save("2048Sound", t.Echo(0.11, 0.3, 0.22).Fade(0.002, 0.15), "2048 made: fanfare with sparkles");
    }

    private static void Boom()
    {
        var t = new Track(0.95);
        t.Tone(0, 0.95, 110, 1.0, Track.Sine, 0.002, 0.22, 38, 0.35);
        t.Noise(0, 0.9, 0.9, 3000, 150, 30, 0.002, 0.2, 22);
        t.Noise(0, 0.12, 0.4, 9000, 3000, 800, 0.001, 0.03, 23);
        Save("BoomSound", t.Fade(0.001, 0.1), "revive blast clears the columns: deep boom");
    }

    private static void BurstMode()
    {
        var t = new Track(1.7);
        // The build-up lasts until 0.9 s and climbs two octaves, from note 55 to 79. The chord,
        // thump and hiss below all start at 0.9, so that time is the hinge of the whole sound.
        t.Tone(0, 0.9, N(55), 0.3, Track.Brass, 0.5, 3, N(79), 0.9);
        t.Noise(0, 0.9, 0.35, 1500, 12000, 600, 0.6, 4, 24);
        // Twelve ticks growing from 0.25 to 0.58 in strength; the last ends at 0.83 s, just before
        // the chord.
        for (int k = 0; k < 12; k++) t.Noise(k * 0.07, 0.06, 0.25 + k * 0.03, 6000, 3000, 1500, 0.001, 0.015, (ulong)(30 + k));
        foreach (var n in new double[] { 67, 71, 74, 79 }) t.Tone(0.9, 0.8, N(n), 0.25, Track.Brass, 0.01, 0.35);
        t.Tone(0.9, 0.6, 90, 0.8, Track.Sine, 0.001, 0.1, 50, 0.15);
        t.Noise(0.9, 0.7, 0.25, 14000, 9000, 5000, 0.005, 0.25, 25);
        Save("BurstMode", t.Echo(0.1, 0.3, 0.2).Fade(0.002, 0.1), "fever time starts: rising sweep into a bright stab");
    }

    private static void TimeOut()
    {
        var t = new Track(0.85);
        t.Tone(0, 0.35, N(76), 0.6, Track.Triangle, 0.01, 0.4);
        t.Tone(0.3, 0.55, N(69), 0.6, Track.Triangle, 0.01, 0.5, N(67), 0.4, 0.01);
        Save("TimeOut", t.Echo(0.12, 0.2, 0.15).Fade(), "fever time over: two falling notes");
    }

    private static void Fail()
    {
        var t = new Track(1.0);
        // The notes are 0.28 s long but start 0.26 s apart, so they overlap slightly and the fall
        // has no gaps.
        t.Tone(0, 0.28, N(67), 0.6, Track.Triangle, 0.01, 0.5);
        t.Tone(0.26, 0.28, N(66), 0.6, Track.Triangle, 0.01, 0.5);
        t.Tone(0.52, 0.48, N(65), 0.6, Track.Triangle, 0.01, 0.6, N(61), 0.45, 0.012);
        t.Tone(0, 1.0, N(41), 0.25, Track.Soft, 0.05, 0.5);
        Save("Fail", t.Echo(0.14, 0.2, 0.15).Fade(0.002, 0.08), "no move left: sad trombone-ish fall");
    }

    private static void LevelUp()
    {
        var t = new Track(1.6);
        double[] run = [72, 76, 79, 84, 79, 84, 88];
        double[] at = [0, 0.09, 0.18, 0.27, 0.42, 0.51, 0.6];
        // run and at are read in parallel and must have the same length. The final note at 0.6 s
        // coincides with the chord below.
        for (int i = 0; i < run.Length; i++) t.Tone(at[i], 0.5, N(run[i]), 0.45, Track.Marimba, 0.002, 0.12);
        foreach (var n in new double[] { 60, 64, 67, 72 }) t.Tone(0.6, 0.95, N(n), 0.18, Track.Soft, 0.03, 0.5);
        for (int k = 0; k < 6; k++) t.Tone(0.7 + k * 0.1, 0.3, N(96 + k % 3 * 3), 0.1, Track.Bell, 0.002, 0.07);
        Save("LevelUp", t.Echo(0.1, 0.3, 0.2).Fade(0.002, 0.12), "level-up view: happy jingle");
    }

    private static void Count()
    {
        var t = new Track(0.3);
        t.Tone(0, 0.08, N(83), 0.5, Track.Bell, 0.001, 0.05);
        t.Tone(0.06, 0.24, N(88), 0.6, Track.Bell, 0.001, 0.08);
        Save("count", t.Fade(), "points change: two-note coin ding", 0.7);
    }
}

/// <summary>The six praise voices: espeak-ng speaks them, then they are trimmed, brightened and normalised here.</summary>
internal static class Voices
{
    private static readonly (string Name, string Words)[] Lines =
    [
        ("ment1_GOOD", "Good!"), ("ment2_EXCELLENT", "Excellent!"), ("ment3_AWESOME", "Awesome!"),
        ("ment4_SPECTACULAR", "Spectacular!"), ("ment5_UNBELIEVABLE", "Unbelievable!"), ("ment6_EXTRAORDINARY", "Extraordinary!"),
    ];

    /// <summary>
    /// The peak of 0.89 is passed explicitly because a default argument of Save is not available
    /// through the delegate.
    /// </summary>
    public static void Generate(Action<string, Track, string, double> save)
    {
        foreach (var (name, words) in Lines)
        {
            var raw = Speak(words);
            var t = Polish(raw);
            save(name, t, $"praise voice \"{words}\"", 0.89);
        }
    }

    /// <summary>
    /// Has espeak-ng write a temporary WAV, loads and deletes it, then returns brightened samples.
    /// The file name depends only on the process id, so calls within one process share it and have
    /// to run one after another.
    /// </summary>
    private static float[] Speak(string words)
    {
        var file = Path.Combine(Path.GetTempPath(), $"tovarin-voice-{Environment.ProcessId}.wav");
        var psi = new ProcessStartInfo("espeak-ng") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "en-us+f3", "-s", "145", "-p", "62", "-w", file, words }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("espeak-ng did not start");
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("espeak-ng failed: " + p.StandardError.ReadToEnd());
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("espeak-ng is needed for the praise voices: apt-get install -y espeak-ng");
        }
        var samples = ReadWav(File.ReadAllBytes(file), out int rate);
        File.Delete(file);
        // brighten at the source rate: a gentle high shelf from a first difference, then a soft knee
        float peak = samples.Max(Math.Abs);
        var bright = new float[samples.Length];
        float prev = 0;
        // Adds half the difference from the previous sample: a steady level passes unchanged,
        // while the fastest alternation is doubled.
        for (int k = 0; k < samples.Length; k++) { bright[k] = samples[k] + 0.5f * (samples[k] - prev); prev = samples[k]; }
        float bp = bright.Max(Math.Abs);
        // Rounds off the loudest parts and restores the old peak. A sample at half the peak comes
        // out at tanh(0.7) / tanh(1.4), about 0.68 of it, so quieter detail gains.
        for (int k = 0; k < bright.Length; k++) bright[k] = (float)(Math.Tanh(1.4 * bright[k] / bp) / Math.Tanh(1.4)) * peak;
        // Resampled to the track rate divided by 1.1 but played at the full rate, so the voice is
        // 10 percent faster and about 1.65 semitones higher.
        return Resample(bright, rate, Track.Rate / 1.1);
    }

    /// <summary>Trim the silence, double the voice a touch for body, add a small room.</summary>
    private static Track Polish(float[] x)
    {
        float peak = x.Max(Math.Abs);
        int first = Array.FindIndex(x, v => Math.Abs(v) > peak * 0.02f);
        int last = Array.FindLastIndex(x, v => Math.Abs(v) > peak * 0.02f);
        // Keeps 200 samples before and 400 after the part above 2 percent of the peak, so soft
        // starts and endings of words survive; both ends are clamped to the array.
        first = Math.Max(0, first - 200);
        last = Math.Min(x.Length - 1, last + 400);
        var bright = x[first..(last + 1)];
        // The extra 0.35 s gives the echo room to die away after the word.
        var t = new Track(bright.Length / (double)Track.Rate + 0.35);
        Array.Copy(bright, t.S, bright.Length);
        var dbl = new Track(bright);
        // The delayed copy goes in before the echo, so that the echo repeats the doubled voice.
        t.Mix(dbl, 0.011, 0.28);
        t.Echo(0.085, 0.28, 0.22);
        return t.Fade(0.004, 0.12);
    }

    /// <summary>
    /// Windowed-sinc resampling, band-limited to the source so that no mirrored highs appear. Reading at a rate
    /// slightly off raises the pitch a little: the brighter voice.
    /// </summary>
    private static float[] Resample(float[] x, int from, double to)
    {
        const int half = 24;
        double step = from / to;
        // Lowers the cutoff when the target rate is below the source rate. From 22050 to 40000,
        // step is about 0.55 and cut stays at 0.92; with step 2 it would be 0.46.
        double cut = Math.Min(1, 1 / step) * 0.92;
        int n = (int)(x.Length / step);
        var y = new float[n];
        for (int k = 0; k < n; k++)
        {
            double pos = k * step;
            int c = (int)Math.Floor(pos);
            double acc = 0;
            for (int i = c - half + 1; i <= c + half; i++)
            {
                // Samples beyond either end count as silence.
                if (i < 0 || i >= x.Length) continue;
                double d = pos - i;
                // At d = 0 the formula would divide zero by zero, and its limit is 1.
                double sinc = d == 0 ? 1 : Math.Sin(Math.PI * d * cut) / (Math.PI * d * cut);
                // The window falls to 0.42 - 0.5 + 0.08 = 0 at a distance of 24, so the cut-off
                // ends of the sinc cause no jump.
                double win = 0.42 + 0.5 * Math.Cos(Math.PI * d / half) + 0.08 * Math.Cos(2 * Math.PI * d / half);
                acc += x[i] * sinc * win * cut;
            }
            y[k] = (float)acc;
        }
        return y;
    }

    /// <summary>
    /// Walks the WAV chunks and returns the first channel as floats from -1 to just under 1. The
    /// "fmt " chunk has to come before "data", because the sample layout and rate are taken from
    /// it.
    /// </summary>
    public static float[] ReadWav(byte[] data, out int rate)
    {
        rate = 0;
        // Chunks begin at byte 12, after the RIFF tag, the size and the WAVE tag.
        int channels = 1, bits = 16, pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(data, pos + 10);
                rate = BitConverter.ToInt32(data, pos + 12);
                bits = BitConverter.ToInt16(data, pos + 22);
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidOperationException("expected 16-bit PCM");
                // espeak-ng streams to a file and may leave the size at its maximum: trust the file length
                int avail = Math.Min(size < 0 ? int.MaxValue : size, data.Length - pos - 8);
                int frames = avail / (2 * channels);
                var s = new float[frames];
                for (int k = 0; k < frames; k++) s[k] = BitConverter.ToInt16(data, pos + 8 + k * 2 * channels) / 32768f;
                return s;
            }
            // Chunks are padded to an even length, so one of size 5 advances by 8 + 5 + 1 = 14
            // bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidOperationException("no data chunk");
    }
}
