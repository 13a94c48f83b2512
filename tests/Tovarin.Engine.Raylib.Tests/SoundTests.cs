using System.Diagnostics;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Resources;
using Xunit.Abstractions;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>Sound through the window backend, heard for real: the PulseAudio sink's monitor is recorded while the
/// game plays.</summary>
[Collection(DesktopCollection.Name)]
public sealed class SoundTests(Desktop desktop, ITestOutputHelper output)
{
    /// <summary>Runs frames for <paramref name="seconds"/> of real time, calling <paramref name="at"/> with the time
    /// reached each frame.</summary>
    private static void RunFor(WindowRun run, double seconds, Action<double>? at = null)
    {
        double t = 0;
        while (t < seconds)
        {
            at?.Invoke(t);
            float dt = run.World.RunFrame();
            t += dt;
        }
    }

    private static void RunUntil(WindowRun run, Func<bool> done, double seconds)
    {
        double t = 0;
        while (!done() && t < seconds)
        {
            float dt = run.World.RunFrame();
            t += dt;
        }
        Assert.True(done(), $"not done within {seconds} s");
    }

    private static AudioClip Tone(WindowRun run, string name, double seconds, double amplitude, double hertz = 440)
    {
        var file = run.File(name + ".wav");
        Wav.Tone(file, seconds, hertz, amplitude);
        return new AudioClip(name, file, seconds);
    }

    [Fact]
    public void One_shots_are_heard_and_three_plays_of_one_clip_at_once_sound_together()
    {
        desktop.RequireSound();
        using var folder = new TestAssets();
        var recording = Path.Combine(folder.Root, "heard.wav");
        var info = new ProcessStartInfo("parecord") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-d", desktop.Sink + ".monitor", "--file-format=wav", "--format=s16le", "--channels=1", recording })
            info.ArgumentList.Add(a);
        using var recorder = Process.Start(info)!;
        try
        {
            using var run = new WindowRun(audio: true);
            Assert.True(run.Backend.Audio.IsAvailable, "the sound device did not open: " +
                string.Join("; ", run.Log.Entries.Select(e => e.Text)));
            // A steady level: three plays started a few milliseconds apart still add up where they overlap.
            var clip = Tone(run, "beep", 0.3, 0.2, hertz: 0);
            bool once = false, thrice = false;
            int together = 0;
            // The sink delays the first sound by up to about two seconds: one play, then three at once, well apart.
            RunFor(run, 6, t =>
            {
                if (!once && t >= 0.5)
                {
                    once = true;
                    run.World.Audio.PlayOneShot(clip);
                }
                if (!thrice && t >= 2.5)
                {
                    thrice = true;
                    for (int i = 0; i < 3; i++) run.World.Audio.PlayOneShot(clip);
                    together = run.Backend.AudioDevice.Playing(clip.Path!);
                }
            });
            Assert.Equal(3, together);
            Assert.Equal(4, run.World.Audio.Played.Count);
        }
        finally
        {
            Native.Signal(recorder.Id, interrupt: true);
            if (!recorder.WaitForExit(10_000)) recorder.Kill();
        }

        var (samples, rate, channels) = Wav.Read(recording);
        var bursts = Wav.Bursts(samples, rate, channels, 1000);
        output.WriteLine($"{samples.Length / (double)(rate * channels):0.00} s recorded at {rate} Hz");
        foreach (var b in bursts) output.WriteLine($"  sound from {b.Start:0.00} s to {b.End:0.00} s, peak {b.Peak}");
        Assert.Equal(2, bursts.Count);
        // 0.2 of full scale once (less the server's volume), three times that when three plays of the clip overlap.
        // (The monitor records nothing while the sink idles, so the time between them is not kept.)
        Assert.InRange(bursts[0].Peak, 1500, 9000);
        Assert.True(bursts[1].Peak > 2.4 * bursts[0].Peak, $"three plays peak at {bursts[1].Peak}, one at {bursts[0].Peak}");
    }

    [Fact]
    public void Music_loops_and_pauses_and_resumes_where_it_stopped_and_a_new_play_starts_from_the_top()
    {
        desktop.RequireSound();
        using var run = new WindowRun(audio: true);
        Assert.True(run.Backend.Audio.IsAvailable);
        var music = Tone(run, "Bg", 2.0, 0.1);
        var audio = run.World.Audio;
        var device = run.Backend.AudioDevice;

        audio.PlayMusic(music);
        // The sink takes a moment to start pulling sound; positions count from then.
        RunUntil(run, () => device.MusicPosition > 0.05f, 5);
        RunFor(run, 0.5);
        float playing = device.MusicPosition;
        audio.PauseMusic();
        RunFor(run, 0.5);
        float paused = device.MusicPosition;
        audio.ResumeMusic();
        RunFor(run, 0.5);
        float resumed = device.MusicPosition;
        output.WriteLine($"played to {playing:0.000} s, paused at {paused:0.000} s, resumed to {resumed:0.000} s");
        Assert.InRange(paused - playing, -0.001f, 0.12f);
        Assert.InRange(resumed - paused, 0.25f, 0.75f);
        // Past the end of the 2 s clip: still playing, round again from the top.
        RunFor(run, 2.0);
        output.WriteLine($"then at {device.MusicPosition:0.000} s");
        Assert.True(device.MusicRunning, "the music stopped at its end instead of looping");
        Assert.InRange(device.MusicPosition, 0.01f, 2f);

        audio.StopMusic();
        audio.PlayMusic(music);
        RunFor(run, 0.2);
        Assert.InRange(device.MusicPosition, 0f, 0.4f);
    }

    [Fact]
    public void Without_a_sound_device_one_warning_is_logged_and_every_play_is_still_recorded()
    {
        desktop.RequireDisplay();
        using var folder = new TestAssets();
        var emptyConfig = folder.Combine("asound.conf");
        File.WriteAllText(emptyConfig, "");
        using (Native.Scoped(("PULSE_SERVER", "unix:" + folder.Combine("nobody/native")), ("XDG_RUNTIME_DIR", folder.Root),
                   ("ALSA_CONFIG_PATH", emptyConfig)))
        {
            using var run = new WindowRun(audio: true);
            if (run.Backend.Audio.IsAvailable)
            {
                output.WriteLine("a sound device opened even without a server (another audio backend); nothing to check here");
                return;
            }
            var clip = Tone(run, "btnClick", 0.1, 0.5);
            run.World.Audio.PlayOneShot(clip);
            run.World.Audio.PlayMusic(Tone(run, "Bg", 0.5, 0.5));
            run.World.Audio.PauseMusic();
            run.World.Audio.ResumeMusic();
            run.Frames(3);
            run.World.Audio.PlayOneShot(clip);
            run.World.Audio.StopMusic();
            run.Frames(3);

            Assert.Equal(["btnClick", "Bg", "btnClick"], run.World.Audio.Played.Select(p => p.Name));
            var warnings = run.Log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
            Assert.Single(warnings);
            Assert.Contains("no sound device", warnings[0].Text);
        }
    }
}
