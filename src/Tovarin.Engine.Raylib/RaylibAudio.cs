using Raylib_cs;
using Tovarin.Engine.Audio;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// Sound on Raylib's audio device. One-shots overlap: each clip has a few voices (the loaded sound and aliases of it),
/// so several plays of the same clip sound at once. The music is streamed and needs <see cref="Update"/> every frame.
/// Without a device every call does nothing; the engine's player still records each play.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Plays of one clip that can sound together; a further play restarts the oldest.</summary>
    private const int VoicesPerClip = 6;

    private readonly Log _log;
    private readonly Dictionary<string, Voices?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Music?> _musics = new(StringComparer.Ordinal);
    private Music _music;
    private bool _hasMusic;
    private bool _opened;

    private sealed class Voices(Sound main)
    {
        public readonly List<Sound> All = [main];
        public int Next;
    }

    private RaylibAudio(Log log, bool available, bool opened)
    {
        _log = log;
        IsAvailable = available;
        _opened = opened;
    }

    // A device still closing (see Dispose) must be gone before another opens.
    private static Thread? s_closing;

    public static RaylibAudio Open(Log log)
    {
        s_closing?.Join();
        s_closing = null;
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudio(log, available: true, opened: true);
        log.Warning("no sound device could be opened: the game goes on without sound");
        return new RaylibAudio(log, available: false, opened: false);
    }

    public static RaylibAudio None(Log log) => new(log, available: false, opened: false);

    public bool IsAvailable { get; }

    /// <summary>Sound and music files opened so far.</summary>
    public int FilesLoaded { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!IsAvailable || clip.Path == null) return;
        if (VoicesFor(clip.Path) is not { } voices) return;

        var sound = FreeVoice(voices);
        RL.SetSoundVolume(sound, volume);
        RL.PlaySound(sound);
    }

    public void Preload(AudioClip clip)
    {
        if (IsAvailable && clip.Path != null) VoicesFor(clip.Path);
    }

    private Voices? VoicesFor(string path)
    {
        if (!_sounds.TryGetValue(path, out var voices))
        {
            voices = LoadVoices(path);
            _sounds[path] = voices;
        }
        return voices;
    }

    private Voices? LoadVoices(string path)
    {
        if (!File.Exists(path))
        {
            _log.Warning($"sound file missing: {path}");
            return null;
        }
        FilesLoaded++;
        var sound = RL.LoadSound(path);
        if (!RL.IsSoundValid(sound))
        {
            _log.Warning($"sound file cannot be read: {path}");
            return null;
        }
        return new Voices(sound);
    }

    private static Sound FreeVoice(Voices voices)
    {
        foreach (var s in voices.All)
            if (!RL.IsSoundPlaying(s)) return s;
        if (voices.All.Count < VoicesPerClip)
        {
            // An alias shares the sample data and has its own playback position.
            var alias = RL.LoadSoundAlias(voices.All[0]);
            voices.All.Add(alias);
            return alias;
        }
        var oldest = voices.All[voices.Next];
        voices.Next = (voices.Next + 1) % voices.All.Count;
        RL.StopSound(oldest);
        return oldest;
    }

    public void PlayMusic(AudioClip clip, bool loop, float volume)
    {
        if (!IsAvailable || clip.Path == null) return;
        StopMusic();
        if (!_musics.TryGetValue(clip.Path, out var music))
        {
            music = LoadMusic(clip.Path);
            _musics[clip.Path] = music;
        }
        if (music is not { } m) return;
        m.Looping = loop;
        _music = m;
        _hasMusic = true;
        RL.SetMusicVolume(_music, volume);
        RL.PlayMusicStream(_music);
    }

    private Music? LoadMusic(string path)
    {
        if (!File.Exists(path))
        {
            _log.Warning($"music file missing: {path}");
            return null;
        }
        FilesLoaded++;
        var music = RL.LoadMusicStream(path);
        if (!RL.IsMusicValid(music))
        {
            _log.Warning($"music file cannot be read: {path}");
            return null;
        }
        return music;
    }

    public void PauseMusic()
    {
        if (_hasMusic) RL.PauseMusicStream(_music);
    }

    public void ResumeMusic()
    {
        if (_hasMusic) RL.ResumeMusicStream(_music);
    }

    public void StopMusic()
    {
        if (!_hasMusic) return;
        // Stopping also rewinds, so the next play starts from the beginning.
        RL.StopMusicStream(_music);
        _hasMusic = false;
    }

    public void SetMusicVolume(float volume)
    {
        if (_hasMusic) RL.SetMusicVolume(_music, volume);
    }

    public void Update()
    {
        if (_hasMusic) RL.UpdateMusicStream(_music);
    }

    /// <summary>How many plays of the clip at <paramref name="path"/> are sounding now.</summary>
    public int Playing(string path) =>
        _sounds.TryGetValue(path, out var voices) && voices != null ? voices.All.Count(s => RL.IsSoundPlaying(s)) : 0;

    /// <summary>Seconds of the current music played so far (tests check that a pause holds the place).</summary>
    public float MusicPosition => _hasMusic ? RL.GetMusicTimePlayed(_music) : 0;

    /// <summary>Whether the music stream is running (false once a non-looping music has ended).</summary>
    public bool MusicRunning => _hasMusic && RL.IsMusicStreamPlaying(_music);

    /// <summary>How long the end of the program waits for the sound device to close (it can hang on a sound server).</summary>
    internal static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(200);

    /// <summary>Stops every sound at once, then closes the device on a thread of its own and waits for it at most
    /// <see cref="CloseWait"/>: a device that takes longer is left to the end of the process.</summary>
    public void Dispose()
    {
        if (!_opened) return;
        _opened = false;
        StopMusic();
        foreach (var voices in _sounds.Values)
            if (voices != null)
                foreach (var s in voices.All) RL.StopSound(s);
        var sounds = _sounds.Values.ToArray();
        var musics = _musics.Values.ToArray();
        _sounds.Clear();
        _musics.Clear();
        var close = new Thread(() =>
        {
            foreach (var voices in sounds)
            {
                if (voices == null) continue;
                for (int i = voices.All.Count - 1; i >= 1; i--) RL.UnloadSoundAlias(voices.All[i]);
                RL.UnloadSound(voices.All[0]);
            }
            foreach (var music in musics)
                if (music is { } m) RL.UnloadMusicStream(m);
            RL.CloseAudioDevice();
        }) { IsBackground = true, Name = "sound device close" };
        close.Start();
        s_closing = close;
        if (!close.Join(CloseWait)) _log.Warning("the sound device is slow to close: the game does not wait for it");
    }
}
