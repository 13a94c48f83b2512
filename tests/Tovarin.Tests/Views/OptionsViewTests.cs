/*
 * Exercises the options pop-up through taps, drags, the wheel and Escape, and follows each change
 * to where it counts: the stored settings, the audio, the text sizes and the motion on the board.
 * Stored values are preset before the world starts, so the tests also cover reading them back.
 * DragTo and SliderValue work on a slider by its name under the pop-up, which must be open before
 * either is used.
 */
using System.Numerics;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;
using static Tovarin.Tests.PopupViews.Popups;

namespace Tovarin.Tests.PopupViews;

public sealed class OptionsViewTests
{
    private const string Bg = "Canvas/OptionsView/Bg/";

    private static float SliderValue(BoardWorld w, string name) => Node(w, Bg + name).GetComponent<Slider>()!.Value;

    /// <summary>Drags a slider's knob to <paramref name="at"/> (0 to 1 along its track) and lets go there.</summary>
    private static void DragTo(BoardWorld w, string name, float at)
    {
        // The drag starts from the knob's present place, so calls can follow one another. On a
        // track from x 100 that is 200 wide, 0.8 lets go at x 260; values outside 0 to 1 let go
        // beyond its ends.
        var track = Node(w, Bg + name);
        var r = track.WorldRect;
        var knob = Node(w, Bg + name + "/Knob").WorldRect.Center;
        w.Gesture(knob, new Vector2(r.X + at * r.Width, r.Center.Y), moves: 6);
    }

    [Fact]
    public void Options_open_from_the_main_menu_and_over_the_pause_view_and_close_back_to_where_they_were()
    {
        using var w = new BoardWorld(showBoard: false);
        Tap(w, "Canvas/MainView/Btns/Options");
        Assert.Equal([OptionsView.Name], Stack);
        Tap(w, Bg + "Close");
        Assert.Empty(Stack);
        Assert.True(Shown(w, "Canvas/MainView"));

        // The pause view belongs over the game, so the main menu is left for the game view first.
        ViewManager.GetInstance.showView("GameView", true, true, null, 0, -1);
        ViewManager.GetInstance.popView("PauseView", true, null);
        w.Frame();
        Tap(w, "Canvas/PauseView/Bg/Btns/Options");
        // The pause view stays in the stack under the options but is hidden; closing the options
        // only has to uncover it.
        Assert.Equal(["PauseView", OptionsView.Name], Stack);
        Assert.False(Shown(w, "Canvas/PauseView"));
        Tap(w, Bg + "Close");
        Assert.Equal(["PauseView"], Stack);
        Assert.True(Shown(w, "Canvas/PauseView"));

        // The back key closes it as its close button does, one step at a time.
        Tap(w, "Canvas/PauseView/Bg/Btns/Options");
        w.Key(Engine.Input.Key.Escape);
        Assert.Equal(["PauseView"], Stack);
        Assert.True(Shown(w, "Canvas/PauseView"));
    }

    [Fact]
    public void The_pop_up_shows_the_stored_options_and_each_change_is_stored_and_heard_at_once()
    {
        using var w = new BoardWorld(showBoard: false, preset: s =>
        {
            // Halves and quarters are exact in a float, so the values can be compared below
            // without a tolerance.
            s.SetFloat(PlayerOptions.MusicVolumeKey, 0.5f);
            s.SetFloat(PlayerOptions.SoundVolumeKey, 0.25f);
            s.SetInt(PlayerOptions.ReduceMotionKey, 1);
        });
        Assert.Equal(0.5f, w.World.Audio.MusicVolume);
        Tap(w, "Canvas/MainView/Btns/Options");
        Assert.Equal(0.5f, SliderValue(w, "Music"));
        Assert.Equal(0.25f, SliderValue(w, "Sound"));
        Assert.True(Shown(w, Bg + "ReduceMotion/Box/Tick"));
        Assert.False(Shown(w, Bg + "LargeText/Box/Tick"));
        // The click of the button that opened it was at the stored sound volume.
        Assert.Equal(0.25f, w.World.Audio.Played.Last(p => p.Name == "btnClick").Volume);

        DragTo(w, "Music", 0.8f);
        float music = w.Settings.GetFloat(PlayerOptions.MusicVolumeKey);
        // The drag need not land on exactly 0.8, hence the range; the value really stored is then
        // what the audio and the reopened slider must match.
        Assert.InRange(music, 0.75f, 0.85f);
        Assert.Equal(music, w.World.Audio.MusicVolume);

        // Marks where the drag's sounds begin. Single then demands one click for the whole drag,
        // not one per move, and at the new volume.
        int start = w.Sounds.Count;
        DragTo(w, "Sound", 1f);
        Assert.Equal(1f, w.Settings.GetFloat(PlayerOptions.SoundVolumeKey));
        Assert.Equal(1f, w.World.Audio.Played.Skip(start).Single(p => p.Name == "btnClick").Volume);
        DragTo(w, "Sound", -0.5f); // past the end of the track
        Assert.Equal(0f, w.Settings.GetFloat(PlayerOptions.SoundVolumeKey));

        // Each tap flips its option: reduced motion was stored as 1 and goes to 0, large text was
        // unset and goes to 1.
        Tap(w, Bg + "ReduceMotion");
        Tap(w, Bg + "LargeText");
        Assert.Equal(0, w.Settings.GetInt(PlayerOptions.ReduceMotionKey));
        Assert.Equal(1, w.Settings.GetInt(PlayerOptions.LargeTextKey));
        Assert.False(Shown(w, Bg + "ReduceMotion/Box/Tick"));

        // Closed and opened again, quickly: it shows what is stored.
        Tap(w, Bg + "Close");
        Tap(w, "Canvas/MainView/Btns/Options");
        Assert.Equal(0f, SliderValue(w, "Sound"));
        Assert.Equal(music, SliderValue(w, "Music"));
        Assert.True(Shown(w, Bg + "LargeText/Box/Tick"));
    }

    [Fact]
    public void The_music_switch_silences_music_and_sounds_whatever_the_volumes_and_leaves_the_volumes_alone()
    {
        // An audible volume, so that the silence below can come only from the switch.
        using var w = BoardWorld.Game("[[2],[],[],[]]", more: s => s.SetFloat(PlayerOptions.SoundVolumeKey, 0.6f));
        ViewManager.GetInstance.popView("PauseView", true, null);
        w.Frame();
        Tap(w, "Canvas/PauseView/Bg/Btns/Music");
        Assert.True(w.World.Audio.MusicPaused);
        // Counted after the switch is pressed, so opening the options and both drags must all be
        // silent.
        int start = w.Sounds.Count;
        Tap(w, "Canvas/PauseView/Bg/Btns/Options");
        DragTo(w, "Sound", 1f);
        DragTo(w, "Music", 1f);
        Assert.Empty(w.SoundsSince(start));
        Assert.True(w.World.Audio.MusicPaused);
        Assert.Equal(1f, w.Settings.GetFloat(PlayerOptions.SoundVolumeKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_keeps_the_board_still_leaves_out_the_fever_frame_and_shortens_the_bursts(bool reduce)
    {
        using var w = BoardWorld.Game("[[2],[4],[],[]]", more: s => s.SetInt(PlayerOptions.ReduceMotionKey, reduce ? 1 : 0));
        var home = w.Board.Node.Position;
        // Largest values seen over all the frames: a shake passes and a burst ends, so a look at
        // the last frame alone could miss both.
        float moved = 0, life = 0;
        w.Drop(0);
        for (int i = 0; i < 90; i++)
        {
            w.Frame();
            moved = MathF.Max(moved, Vector2.Distance(home, w.Board.Node.Position));
            foreach (var e in w.World.LiveComponents.OfType<ParticleEmitter>())
                if (e.Node.IsDescendantOf(w.Board.Node) && e.Burst > 0) life = MathF.Max(life, e.LifeMax);
        }
        Assert.Equal([4], w.Columns[0]);
        // Without this the reduced case would pass with no burst at all, since a life of 0 is also
        // under 0.6.
        Assert.True(life > 0, "the merge made no burst");
        if (reduce)
        {
            Assert.Equal(0, moved);
            Assert.True(life < 0.6f, $"a burst lived {life} s");
        }
        else
        {
            Assert.True(moved > 0.5f, "the merge did not shake the board");
            Assert.True(life >= 0.6f, $"a burst lived only {life} s");
        }

        // Fever is set directly rather than earned by play. The effect itself shows either way;
        // only its frame depends on the option.
        w.Board.feverTime = true;
        w.Board.feverTimeLength = 5;
        w.Frame();
        Assert.True(Shown(w, "Canvas/GameView/FeverEffect"));
        Assert.Equal(!reduce, Shown(w, "Canvas/GameView/FeverEffect/Frame"));
    }

    [Fact]
    public void Larger_text_enlarges_the_small_labels_also_of_later_pop_ups_and_gives_them_back_their_size()
    {
        using var w = new BoardWorld(showBoard: false);
        var small = Node(w, "Canvas/MainView/Btns/Share/Text").GetComponent<Text>()!;
        var large = Node(w, "Canvas/MainView/Best/Num").GetComponent<Text>()!;
        float smallSize = small.FontSize, largeSize = large.FontSize;
        // Guards the choice of labels: one must be at or under the small-text limit and the other
        // above it, or the checks below would prove nothing.
        Assert.True(smallSize <= PlayerOptions.SmallText && largeSize > PlayerOptions.SmallText);

        PlayerOptions.SetLargeText(w.World, true);
        w.Frame();
        Assert.Equal(smallSize * PlayerOptions.LargeTextScale, small.FontSize);
        Assert.Equal(largeSize, large.FontSize);
        Tap(w, "Canvas/MainView/Btns/Options");
        w.Frame();
        // This label's pop-up opened after the option was set, so it shows that later text is
        // enlarged too, from its own size of 24.
        var note = Node(w, Bg + "Note").GetComponent<Text>()!;
        Assert.Equal(24 * PlayerOptions.LargeTextScale, note.FontSize);
        w.Frames(5); // enlarged once, not again each frame
        Assert.Equal(smallSize * PlayerOptions.LargeTextScale, small.FontSize);

        // Large text is already on, so this tap turns it off, and both labels must return to their
        // exact sizes.
        Tap(w, Bg + "LargeText");
        w.Frame();
        Assert.Equal(smallSize, small.FontSize);
        Assert.Equal(24, note.FontSize);
    }

    [Fact]
    public void The_wheel_over_a_slider_steps_its_value_which_shows_beside_its_caption_and_is_stored()
    {
        using var w = new BoardWorld(showBoard: false, preset: s => s.SetFloat("optMusicVolume", 0.55f));
        Tap(w, "Canvas/MainView/Btns/Options");
        Assert.Equal("55 %", Text(w, Bg + "MusicValue"));
        // Nothing is stored for the sound, so it starts at full volume.
        Assert.Equal("100 %", Text(w, Bg + "SoundValue"));
        void Wheel(string over, float notches)
        {
            // The pointer rests on the control's centre with no button down, so only the wheel can
            // change a value.
            w.World.Input.Inject(new Engine.Input.RawInput(false, Node(w, Bg + over).WorldRect.Center, [], notches));
            w.Frame();
        }
        // One notch is 0.05: 0.55 goes up to 0.6, and three notches down from there give 0.45.
        Wheel("Music", 1);
        Assert.Equal(0.6f, SliderValue(w, "Music"), 3);
        Assert.Equal(0.6f, w.Settings.GetFloat("optMusicVolume"), 3);
        Assert.Equal("60 %", Text(w, Bg + "MusicValue"));
        Wheel("Music", -3);
        Assert.Equal("45 %", Text(w, Bg + "MusicValue"));
        // Only the slider under the pointer turns, and it stops at its ends.
        Assert.Equal(1f, SliderValue(w, "Sound"));
        Wheel("Sound", 4);
        Assert.Equal(1f, SliderValue(w, "Sound"));
        // Forty notches would take off 2 in all, so the value has to stop at 0.
        Wheel("Sound", -40);
        Assert.Equal(0f, SliderValue(w, "Sound"));
        Assert.Equal("0 %", Text(w, Bg + "SoundValue"));
        // The note is no slider, so turning the wheel over it must leave both values as they were.
        Wheel("Note", 5);
        Assert.Equal(0.45f, SliderValue(w, "Music"), 3);
        Assert.Equal(0f, SliderValue(w, "Sound"));
        // A drag still works and the value follows it.
        DragTo(w, "Music", 0.25f);
        Assert.Equal("25 %", Text(w, Bg + "MusicValue"));
    }
}
