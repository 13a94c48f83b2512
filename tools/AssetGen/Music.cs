namespace Tovarin.AssetGen;

/// <summary>
/// "Bg": 16 bars at 100 beats a minute (38.4 s). Every note that rings past the end is folded back onto the
/// start, so the loop point is just another moment of the same piece and plays without a click.
/// </summary>
internal static class Music
{
    private const double Beat = 0.6;
    private const double Bar = Beat * 4;

    // root and chord tones (MIDI) for each bar
    private static readonly (int Root, int[] Tones)[] Chords =
    [
        (36, [60, 64, 67]), (43, [59, 62, 67]), (45, [60, 64, 69]), (41, [60, 65, 69]),
        (36, [60, 64, 67]), (43, [59, 62, 67]), (41, [60, 65, 69]), (43, [59, 62, 67]),
        (45, [60, 64, 69]), (40, [59, 64, 67]), (41, [60, 65, 69]), (36, [60, 64, 67]),
        (38, [62, 65, 69]), (43, [59, 62, 67]), (36, [60, 64, 67]), (43, [59, 62, 67]),
    ];

    // melody: (beat within the bar, note, length in beats), bar by bar
    private static readonly (double At, int Note, double Len)[][] Melody =
    [
        [(0, 76, 1), (1, 79, 1), (2, 84, 1.5), (3.5, 83, 0.5)],
        [(0, 79, 1.5), (1.5, 74, 0.5), (2, 79, 1), (3, 81, 1)],
        [(0, 84, 1.5), (1.5, 81, 0.5), (2, 76, 2)],
        [(0, 77, 1), (1, 81, 1), (2, 79, 1), (3, 77, 1)],
        [(0, 76, 1), (1, 79, 1), (2, 84, 1), (3, 86, 1)],
        [(0, 88, 1.5), (1.5, 86, 0.5), (2, 83, 2)],
        [(0, 81, 1), (1, 84, 1), (2, 81, 1), (3, 77, 1)],
        [(0, 79, 3), (3, 74, 1)],
        [(0, 76, 1), (1, 72, 1), (2, 76, 1), (3, 79, 1)],
        [(0, 79, 1.5), (1.5, 76, 0.5), (2, 71, 2)],
        [(0, 72, 1), (1, 77, 1), (2, 81, 1), (3, 84, 1)],
        [(0, 84, 2), (2, 79, 1), (3, 76, 1)],
        [(0, 77, 1), (1, 81, 1), (2, 86, 1.5), (3.5, 84, 0.5)],
        [(0, 83, 1), (1, 79, 1), (2, 74, 1), (3, 79, 1)],
        [(0, 76, 1.5), (1.5, 79, 0.5), (2, 84, 2)],
        [(0, 83, 2), (2, 79, 1), (3, 74, 1)],
    ];

    public static void Generate(Action<string, Track, string, double> save)
    {
        double length = Chords.Length * Bar;
        var mix = new Track(length) { Wrap = true };
        var lead = new Track(length) { Wrap = true };
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            double t0 = bar * Bar;
            var (root, tones) = Chords[bar];
            foreach (var n in tones) mix.Tone(t0, Bar + 0.6, Track.Midi(n), 0.05, Track.Soft, 0.35, 1.6);
            // bass: one, the "and" of two, three, four
            foreach (var (at, len) in new[] { (0.0, 1.2), (1.5, 0.5), (2.0, 0.9), (3.0, 0.9) })
                mix.Tone(t0 + at * Beat, len * Beat + 0.15, Track.Midi(root), 0.3, Track.Soft, 0.006, 0.35);
            // marimba arpeggio in eighths
            int[] up = [tones[0] + 12, tones[1] + 12, tones[2] + 12, tones[0] + 24];
            int[] pattern = [0, 1, 2, 3, 2, 1, 2, 1];
            for (int e = 0; e < 8; e++)
                mix.Tone(t0 + e * Beat / 2, 0.5, Track.Midi(up[pattern[e]]), e % 2 == 0 ? 0.1 : 0.07, Track.Marimba, 0.002, 0.1);
            foreach (var (at, note, len) in Melody[bar])
                lead.Tone(t0 + at * Beat, len * Beat + 0.35, Track.Midi(note), 0.2, Track.Bell, 0.004, 0.45, vibrato: 0.003);
            // light kit: soft kick on one and three, a snap on two and four, shaker eighths
            for (int b = 0; b < 4; b++)
            {
                double tb = t0 + b * Beat;
                if (b % 2 == 0) mix.Tone(tb, 0.25, 90, 0.35, Track.Sine, 0.001, 0.06, 45, 0.08);
                else mix.Noise(tb, 0.16, 0.16, 5000, 2500, 1200, 0.001, 0.035, (ulong)(bar * 8 + b));
                mix.Noise(tb, 0.06, 0.05, 12000, 9000, 6000, 0.002, 0.015, (ulong)(1000 + bar * 8 + b));
                mix.Noise(tb + Beat / 2, 0.05, 0.03, 12000, 9000, 6000, 0.002, 0.012, (ulong)(2000 + bar * 8 + b));
            }
        }
        LoopEcho(lead, 0.45, 0.32, 0.3);
        mix.Mix(lead, 0, 1);
        save("Bg", mix, "background music loop, 38.4 s, light marimba and bells over a soft kit", 0.72);
    }

    /// <summary>An echo that runs around the loop, so the echoes of the last bar sound over the first.</summary>
    private static void LoopEcho(Track t, double delay, double feedback, double mix)
    {
        int n = t.S.Length, d = (int)(delay * Track.Rate);
        var wet = new float[n];
        for (int pass = 0; pass < 3; pass++)
            for (int k = 0; k < n; k++)
            {
                int j = ((k - d) % n + n) % n;
                wet[k] = (float)(t.S[j] + wet[j] * feedback);
            }
        for (int k = 0; k < n; k++) t.S[k] += (float)(wet[k] * mix);
    }
}
