using Tovarin.Engine.Audio;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;

namespace Tovarin.Shell;

/// <summary>Sound effects and the looping music through one audio player, each with an on/off switch (not stored)
/// and a volume from the player's options.</summary>
public sealed class SoundManager : Component
{
    private static readonly InstanceSlot<SoundManager> Slot = new();

    /// <summary>The stored instance; a bare one (no node, no player) when none is stored.</summary>
    public static SoundManager GetInstance => Slot.OrBare(() => new SoundManager());

    /// <summary>The same as <see cref="GetInstance"/>.</summary>
    public static SoundManager instance => GetInstance;

    public bool isOpen = true;
    public bool isBgOpen = true;
    private AudioPlayer? myAudio;

    protected override void OnCreated()
    {
        Slot.Store(this);
        myAudio = World.Audio;
    }

    public void PlaySound(string soundtype)
    {
        if (!isOpen) return;
        var loader = ResManager.Current;
        if (!Statics.IsLive(loader))
        {
            LogInfo("resManeger not exist！)");
            return;
        }
        // A clip loaded before is played at once, as the loader's callback would play it.
        if (loader!.Loaded(soundtype) is AudioClip loaded) Play(loaded);
        else LoadAndPlay(loader, soundtype);
    }

    // Apart, so that the closure is made only for a clip still to load (one over a parameter is made on entry).
    private void LoadAndPlay(ResManager loader, string soundtype)
    {
        loader.loadClip(soundtype, o =>
        {
            if (o is not AudioClip clip)
            {
                LogInfo(soundtype + " soundClip not exist!");
                return;
            }
            Play(clip);
        });
    }

    private void Play(AudioClip clip) => myAudio?.PlayOneShot(clip, Node != null ? PlayerOptions.SoundVolume(World) : 1f);

    public void LoadBg()
    {
        var loader = ResManager.Current;
        if (!Statics.IsLive(loader))
        {
            LogInfo("resManeger not exist！)");
            return;
        }
        loader!.loadClip("Bg", o =>
        {
            if (o is not AudioClip clip)
            {
                LogInfo("bg soundClip not exist!");
                return;
            }
            if (myAudio == null) return;
            myAudio.MusicVolume = PlayerOptions.MusicVolume(World);
            myAudio.PlayMusic(clip, loop: true);
        });
    }

    public void playBg()
    {
        if (myAudio == null) return;
        if (isBgOpen) myAudio.ResumeMusic();
        else myAudio.PauseMusic();
    }

    public void setBgOpen(bool isOpen)
    {
        isBgOpen = isOpen;
        playBg();
    }

    public void setIsOpen(bool isOpen) => this.isOpen = isOpen;

    /// <summary>Sets the music to the stored music volume, at once (the options' slider).</summary>
    public void ApplyMusicVolume()
    {
        if (myAudio != null && Node != null) myAudio.MusicVolume = PlayerOptions.MusicVolume(World);
    }

    /// <summary>A bare instance has no world of its own; it writes to the application's log when there is one.</summary>
    private void LogInfo(string text)
    {
        var log = Node != null ? World.Log : GameApplication.Current?.World.Log;
        log?.Info(text);
    }
}
