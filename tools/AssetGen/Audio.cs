/*
 * Synthesises sounds as floating-point samples and packs them into a 16-bit WAV. Tone, Noise and
 * Mix add into the shared buffer S through Add, so layers sum up and may go beyond 1 on the way.
 * Normalize, Fade and Echo rework S in place and return the same track, so that calls can be
 * chained. Echo can raise the peak, so Normalize belongs after it; Wav comes last and clamps
 * whatever is still too loud.
 */
namespace Tovarin.AssetGen;

/// <summary>A mono sample buffer at 44100 Hz with the few instruments the game's sounds are made of.</summary>
internal sealed class Track
{
    public const int Rate = 44100;
    public readonly float[] S;
    /// <summary>When set, notes that run past the end continue at the start: the music loops without a seam.</summary>
    public bool Wrap { get; init; }

    public Track(double seconds) => S = new float[(int)Math.Round(seconds * Rate)];

    /// <summary>
    /// Keeps the given array itself, so later calls on the track change the caller's samples.
    /// </summary>
    public Track(float[] samples) => S = samples;

    public double Seconds => S.Length / (double)Rate;

    /// <summary>
    /// With Wrap the index goes round in both directions: in a buffer of 100 samples, 103 lands on
    /// 3 and -2 on 98. Without it, samples outside the buffer are dropped. Wrap needs a buffer that
    /// is not empty, as the remainder divides by its length.
    /// </summary>
    private void Add(long i, float v)
    {
        if (Wrap) S[(int)(((i % S.Length) + S.Length) % S.Length)] += v;
        else if (i >= 0 && i < S.Length) S[i] += v;
    }

    /// <summary>
    /// Note 69 is 440 Hz and each 12 steps double it, so 81 gives 880; fractions give pitches in
    /// between.
    /// </summary>
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Attack-decay envelope with raised-cosine ends, so no note starts or stops with a step.</summary>
    private static double Env(double t, double dur, double attack, double decay)
    {
        if (t < 0 || t >= dur) return 0;
        double a = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
        // The decay starts only when the attack is over, and is a time constant: after that many
        // seconds the level is down to about 37 %. Zero or less holds the level.
        double d = decay > 0 ? Math.Exp(-(t - Math.Min(t, attack)) / decay) : 1;
        // The release takes 20 ms, or 30 % of a short note: a note of 0.05 s gets 0.015 s.
        double release = Math.Min(0.02, dur * 0.3);
        double r = t > dur - release ? 0.5 + 0.5 * Math.Cos(Math.PI * (t - (dur - release)) / release) : 1;
        return a * d * r;
    }

    /// <summary>A tone of summed partials (ratio, relative level, relative decay), optionally gliding in pitch.</summary>
    public void Tone(double start, double dur, double freq, double amp, (double Ratio, double Level, double Decay)[] partials,
        double attack = 0.004, double decay = 0.3, double glideTo = 0, double glideTime = 0.05, double vibrato = 0)
    {
        long i0 = (long)Math.Round(start * Rate);
        int n = (int)(dur * Rate);
        // Each partial adds up its own phase sample by sample, so a glide or vibrato bends the
        // wave without a jump. Computing the sine from time times the current frequency would
        // click.
        var phase = new double[partials.Length];
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            double f = freq;
            // The glide runs in equal ratios: from 200 to 400 Hz it passes about 283 at half time,
            // then stays at 400.
            if (glideTo > 0) f = freq * Math.Pow(glideTo / freq, Math.Min(1, t / glideTime));
            if (vibrato > 0) f *= 1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.15);
            double v = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                var (ratio, level, pd) = partials[p];
                phase[p] += 2 * Math.PI * f * ratio / Rate;
                // A partial's decay multiplies the note's: with 0.3 s, Marimba's second partial at
                // 0.25 fades with 0.075 s, so the bright part dies first.
                v += level * Math.Sin(phase[p]) * Env(t, dur, attack, decay * pd);
            }
            Add(i0 + k, (float)(amp * v));
        }
    }

    public static readonly (double, double, double)[] Sine = [(1, 1, 1)];
    public static readonly (double, double, double)[] Marimba = [(1, 1, 1), (3.93, 0.28, 0.25), (9.2, 0.08, 0.1)];
    public static readonly (double, double, double)[] Bell = [(1, 1, 1), (2.76, 0.4, 0.6), (5.4, 0.22, 0.35), (8.93, 0.1, 0.2)];
    public static readonly (double, double, double)[] Soft = [(1, 1, 1), (2, 0.25, 0.8), (3, 0.08, 0.6)];
    public static readonly (double, double, double)[] Brass = [(1, 1, 1), (2, 0.6, 1), (3, 0.4, 1), (4, 0.25, 1), (5, 0.15, 1), (6, 0.08, 1)];
    /// <summary>
    /// Odd partials at about 1/9, 1/25 and 1/49 with alternating signs are the first terms of a
    /// triangle wave; the signs shape the wave and must stay.
    /// </summary>
    public static readonly (double, double, double)[] Triangle = [(1, 1, 1), (3, -0.111, 1), (5, 0.04, 1), (7, -0.02, 1)];

    /// <summary>Filtered noise: a one-pole low pass from <paramref name="lpFrom"/> to <paramref name="lpTo"/> Hz and a one-pole high pass.</summary>
    public void Noise(double start, double dur, double amp, double lpFrom, double lpTo, double hp, double attack, double decay, ulong seed)
    {
        var r = new Rng(seed);
        long i0 = (long)Math.Round(start * Rate);
        int n = (int)(dur * Rate);
        double lp = 0, hpState = 0, prev = 0;
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            // The cutoff also sweeps in equal ratios, from 8000 to 500 Hz through 2000 at the
            // middle, so both ends must be above zero.
            double cutoff = lpFrom * Math.Pow(lpTo / lpFrom, t / dur);
            double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
            double x = r.D() * 2 - 1;
            lp += a * (x - lp);
            double ah = Math.Exp(-2 * Math.PI * hp / Rate);
            // Passes on changes of the low-passed signal and lets its steady part leak away. With
            // hp at 0 the factor is 1 and the signal goes through unchanged.
            hpState = ah * (hpState + lp - prev);
            prev = lp;
            Add(i0 + k, (float)(amp * hpState * Env(t, dur, attack, decay)));
        }
    }

    public void Mix(Track other, double start, double gain)
    {
        long i0 = (long)Math.Round(start * Rate);
        for (int k = 0; k < other.S.Length; k++) Add(i0 + k, (float)(other.S[k] * gain));
    }

    /// <summary>Scales to the given peak; never clips.</summary>
    public Track Normalize(double peak = 0.89)
    {
        float max = 0;
        foreach (var v in S) max = Math.Max(max, Math.Abs(v));
        // A silent or empty track stays as it is, which avoids a division by zero.
        if (max > 0)
        {
            float g = (float)(peak / max);
            for (int k = 0; k < S.Length; k++) S[k] *= g;
        }
        return this;
    }

    /// <summary>Short fades at both ends (not for loops).</summary>
    public Track Fade(double inSec = 0.002, double outSec = 0.01)
    {
        int a = (int)(inSec * Rate), b = (int)(outSec * Rate);
        for (int k = 0; k < a && k < S.Length; k++) S[k] *= (float)(k / (double)a);
        for (int k = 0; k < b && k < S.Length; k++) S[S.Length - 1 - k] *= (float)(k / (double)b);
        return this;
    }

    /// <summary>A feedback echo, for a little room around dry synth sounds.</summary>
    public Track Echo(double delay, double feedback, double mix)
    {
        int d = (int)(delay * Rate);
        var wet = new float[S.Length];
        // Reads its own earlier output, so echoes repeat: with feedback 0.5 and mix 0.4 they come
        // at 0.4, 0.2 and 0.1. S is changed only in the second loop, so this one still reads the
        // dry sound.
        for (int k = d; k < S.Length; k++) wet[k] = (float)(S[k - d] + wet[k - d] * feedback);
        for (int k = 0; k < S.Length; k++) S[k] += (float)(wet[k] * mix);
        return this;
    }

    public byte[] Wav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytes = S.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // The casts set the field widths: a short writes two bytes and an int four, so a missing
        // cast would shift the rest of the header. The fields say PCM, one channel, the rate,
        // bytes per second, bytes per sample and bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var v in S) w.Write((short)Math.Clamp(Math.Round(v * 32767.0), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
