/*
 * Checks SoundManager through what the headless world's audio recorded and what was logged. Clips
 * are fetched by name from ResManager, so most tests call AddManagers first, and those about a
 * missing loader or manager leave it out or delay it. Effects and music have separate switches:
 * the first stops sounds from being played, the second pauses music that is already running.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class SoundManagerTests
{
    [Fact]
    public void Sounds_play_once_each_and_overlap_within_a_frame()
    {
        using var w = new ShellWorld();
        w.AddManagers();
        SoundManager.GetInstance.PlaySound("btnClick");
        SoundManager.GetInstance.PlaySound("pop");
        Assert.Equal(["btnClick", "pop"], w.Sounds);
        // No frame runs between the two calls, so both entries must carry the current frame
        // number.
        Assert.All(w.World.Audio.Played, p => Assert.Equal(w.World.Clock.Frame, p.Frame));
    }

    [Fact]
    public void With_the_effects_switch_off_nothing_is_loaded_played_or_logged()
    {
        using var w = new ShellWorld();
        w.AddManagers();
        SoundManager.GetInstance.setIsOpen(false);
        // A missing name would leave a warning if it were looked up. The empty log therefore shows
        // that the switch is tested before anything is loaded.
        SoundManager.GetInstance.PlaySound("NoSuchSound");
        SoundManager.GetInstance.PlaySound("btnClick");
        Assert.Empty(w.Sounds);
        Assert.Empty(w.Log.Entries);
    }

    [Fact]
    public void A_missing_sound_logs_its_name_and_plays_nothing()
    {
        using var w = new ShellWorld();
        w.AddManagers();
        SoundManager.GetInstance.PlaySound("Nope");
        Assert.Empty(w.Sounds);
        // Two entries result: the loader's warning with the bare name, and the manager's own line,
        // which is logged at another level.
        Assert.Equal(["Nope"], w.Lines(LogLevel.Warning));
        Assert.Contains("Nope soundClip not exist!", w.AllLines);
    }

    [Fact]
    public void Without_a_loader_nothing_plays_and_the_log_says_so()
    {
        // Only SoundManager is attached, so it is found as usual but has no loader to ask.
        using var w = new ShellWorld();
        var app = new Node(w.World, "App");
        app.AddComponent<SoundManager>();
        w.World.AddRoot(app);
        SoundManager.GetInstance.PlaySound("btnClick");
        Assert.Empty(w.Sounds);
        // The spelling and the full-width bracket belong to the logged message, so the two must be
        // changed together.
        Assert.Contains("resManeger not exist！)", w.AllLines);
    }

    [Fact]
    public void The_music_starts_whatever_its_switch_says_and_its_switch_pauses_and_resumes_it()
    {
        using var w = new ShellWorld();
        w.AddManagers();
        var sound = SoundManager.GetInstance;
        var audio = w.World.Audio;
        // Set directly and not through setBgOpen, so nothing is paused or resumed here and LoadBg
        // meets a switch that is already off.
        sound.isBgOpen = false;
        sound.LoadBg();
        Assert.True(audio.MusicPlaying);
        Assert.Equal("Bg", audio.Music?.Name);
        Assert.Equal(1f, audio.MusicVolume);

        sound.setIsOpen(false);
        // The effects switch must leave the music alone.
        Assert.False(audio.MusicPaused);
        sound.setBgOpen(false);
        Assert.True(audio.MusicPaused);
        sound.setBgOpen(true);
        Assert.False(audio.MusicPaused);
        // Paused music still counts as playing, so resuming does not depend on a new LoadBg.
        Assert.True(audio.MusicPlaying);
    }

    [Fact]
    public void Missing_music_is_logged_and_effects_still_play()
    {
        // The game's own sounds, all but the music.
        using var root = new TempFolder();
        var sounds = Directory.CreateDirectory(Path.Combine(root.Path, "Sound")).FullName;
        // Bg is left out by name without its extension, whatever format the file has.
        foreach (var file in Directory.GetFiles(Path.Combine(HeadlessWorld.ResourceRoot, "Sound")))
            if (Path.GetFileNameWithoutExtension(file) != "Bg") File.Copy(file, Path.Combine(sounds, Path.GetFileName(file)));
        using var w = new ShellWorld(root: root.Path);
        w.AddManagers();
        SoundManager.GetInstance.LoadBg();
        Assert.False(w.World.Audio.MusicPlaying);
        Assert.Contains("bg soundClip not exist!", w.AllLines);

        SoundManager.GetInstance.PlaySound("btnClick");
        SoundManager.GetInstance.PlaySound("MatchSound");
        Assert.Equal(["btnClick", "MatchSound"], w.Sounds);
    }

    [Fact]
    public void Without_an_attached_manager_a_bare_one_is_made_with_both_switches_on()
    {
        using var w = new ShellWorld();
        // Has to be read before AddManagers, because the attached manager takes the place of the
        // bare one from then on.
        var bare = SoundManager.GetInstance;
        Assert.Null(bare.Node);
        Assert.True(bare.isOpen && bare.isBgOpen);
        w.AddManagers();
        Assert.NotSame(bare, SoundManager.GetInstance);
        Assert.NotNull(SoundManager.GetInstance.Node);
    }
}
