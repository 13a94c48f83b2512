using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Audio;

/// <summary>A sound that started: its frame, its clip and the volume it was given (music: the music volume then).</summary>
public readonly record struct SoundPlay(long Frame, string Name, float Volume = 1f);

/// <summary>The backend's sound output. The headless one plays nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Whether sound is really heard (false when no device could be opened).</summary>
    bool IsAvailable { get; }
    void PlayOneShot(AudioClip clip, float volume);
    void PlayMusic(AudioClip clip, bool loop, float volume);
    void PauseMusic();
    void ResumeMusic();
    void StopMusic();
    void SetMusicVolume(float volume);
    /// <summary>Called every frame so that streamed music keeps playing.</summary>
    void Update();
    /// <summary>Reads the clip now, so that its first play does not wait for the file. Does nothing by default.</summary>
    void Preload(AudioClip clip) { }
}

public sealed class SilentAudio : IAudioOutput
{
    public bool IsAvailable => false;
    public void PlayOneShot(AudioClip clip, float volume) { }
    public void PlayMusic(AudioClip clip, bool loop, float volume) { }
    public void PauseMusic() { }
    public void ResumeMusic() { }
    public void StopMusic() { }
    public void SetMusicVolume(float volume) { }
    public void Update() { }
}

/// <summary>One looping music clip and overlapping one-shots. Every sound that starts is recorded with its frame,
/// headless or not, so that a run can be checked afterwards.</summary>
public sealed class AudioPlayer
{
    private readonly World _world;
    private readonly IAudioOutput _output;
    /// <summary>How many plays the record keeps: a long run must not grow it without end.</summary>
    public const int KeptPlays = 10_000;

    private readonly Recent<SoundPlay> _played = new(KeptPlays);
    private float _musicVolume = 1f;

    internal AudioPlayer(World world, IAudioOutput output)
    {
        _world = world;
        _output = output;
    }

    /// <summary>The last <see cref="KeptPlays"/> sounds started, oldest first.</summary>
    public IReadOnlyList<SoundPlay> Played => _played;

    /// <summary>Sounds started before the ones in <see cref="Played"/>, no longer kept.</summary>
    public long PlayedDropped => _played.Dropped;
    public AudioClip? Music { get; private set; }
    public bool MusicPlaying { get; private set; }
    public bool MusicPaused { get; private set; }

    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        volume = Math.Clamp(volume, 0, 1);
        _played.Add(new SoundPlay(_world.Clock.Frame, clip.Name, volume));
        _output.PlayOneShot(clip, volume);
    }

    /// <summary>Starts <paramref name="clip"/> as the music from its beginning.</summary>
    public void PlayMusic(AudioClip? clip, bool loop = true)
    {
        if (clip == null) return;
        Music = clip;
        MusicPlaying = true;
        MusicPaused = false;
        _played.Add(new SoundPlay(_world.Clock.Frame, clip.Name, _musicVolume));
        _output.PlayMusic(clip, loop, _musicVolume);
    }

    /// <summary>Pauses the music where it is; <see cref="ResumeMusic"/> goes on from there.</summary>
    public void PauseMusic()
    {
        if (!MusicPlaying || MusicPaused) return;
        MusicPaused = true;
        _output.PauseMusic();
    }

    public void ResumeMusic()
    {
        if (!MusicPlaying || !MusicPaused) return;
        MusicPaused = false;
        _output.ResumeMusic();
    }

    public void StopMusic()
    {
        if (!MusicPlaying) return;
        MusicPlaying = false;
        MusicPaused = false;
        _output.StopMusic();
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0, 1);
            _output.SetMusicVolume(_musicVolume);
        }
    }

    internal void Update() => _output.Update();
}

/// <summary>The newest <c>capacity</c> items added, oldest first; older ones are only counted.</summary>
internal sealed class Recent<T>(int capacity) : IReadOnlyList<T>
{
    // All of it at once: a list that doubles as sounds come would copy itself in the middle of play.
    private readonly List<T> _items = new(capacity);
    private int _start; // index in _items of the oldest item once the list is full

    public long Dropped { get; private set; }

    public int Count => _items.Count;

    public T this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _items.Count);
            return _items[(_start + index) % _items.Count];
        }
    }

    public void Add(T item)
    {
        if (_items.Count < capacity)
        {
            _items.Add(item);
            return;
        }
        _items[_start] = item;
        _start = (_start + 1) % capacity;
        Dropped++;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _items.Count; i++)
            yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
