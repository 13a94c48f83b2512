/*
 * Checks the two sprite players: SpriteAnimation, which loads numbered sprites by name and plays
 * them at a given rate, and UIimageAnimation, which cycles a given array. The tests step the world
 * frame by frame at sixty frames a second and compare the image's sprite before and after each
 * frame, so they see what was really shown.
 */
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class AnimationTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The node joins the world last, with
    /// its components already in place.
    /// </summary>
    private static (ShellWorld W, Node Node, Image Image, SpriteAnimation Anim) Animated()
    {
        var w = new ShellWorld();
        w.AddManagers();
        var node = new Node(w.World, "Anim");
        var image = node.AddComponent<Image>();
        var anim = node.AddComponent<SpriteAnimation>();
        w.World.AddRoot(node);
        return (w, node, image, anim);
    }

    [Fact]
    public void Ten_frames_a_second_at_sixty_shows_about_ten_sprites_a_second_never_two_in_one_frame()
    {
        var (w, _, image, anim) = Animated();
        using var __ = w;
        anim.playSprites("Anim/Flame", 8, 0, 10, false, true, false, 0, 1, null);
        var shown = new List<string?>();
        // 120 frames are two seconds, so ten sprites a second give about 20 changes; 19 allows for
        // where the first one falls.
        for (int i = 0; i < 120; i++)
        {
            var before = image.Sprite;
            w.Frame();
            if (image.Sprite != before) shown.Add(image.Sprite?.Name);
        }
        Assert.InRange(shown.Count, 19, 20);
        Assert.Equal(["Texture/Anim/Flame0", "Texture/Anim/Flame1", "Texture/Anim/Flame2"], shown.Take(3));
        // Eight sprites fill indexes 0 to 7, so the ninth change must be the wrap back to the
        // first.
        Assert.Equal("Texture/Anim/Flame0", shown[8]);
    }

    [Fact]
    public void Without_loop_the_last_sprite_stays_and_playing_stops()
    {
        var (w, node, image, anim) = Animated();
        using var __ = w;
        anim.playSprites("Anim/Burst", 8, 0, 30, false, false, false, 0, 1.5f, null);
        Assert.Equal(new System.Numerics.Vector2(1.5f), node.Scale);
        // Eight sprites at 30 a second need about 16 frames, so 40 is well past the end.
        w.Frames(40);
        Assert.False(anim.IsPlaying);
        Assert.Equal("Texture/Anim/Burst7", image.Sprite?.Name);
    }

    [Fact]
    public void A_resetting_loop_shows_the_first_sprite_again_stops_and_calls_back_once()
    {
        var (w, node, image, anim) = Animated();
        using var __ = w;
        int calls = 0;
        // The node starts turned, so the 0 at the end shows that playing set the rotation.
        node.Rotation = 30;
        anim.playSprites("Anim/Coin", 6, 0, 30, true, true, false, 0, 1, () => calls++);
        // One round of six sprites takes about 12 frames; 60 would fit five, so a single call
        // proves that it stopped.
        w.Frames(60);
        Assert.Equal(1, calls);
        Assert.False(anim.IsPlaying);
        Assert.Equal("Texture/Anim/Coin0", image.Sprite?.Name);
        Assert.Equal(0, node.Rotation);
    }

    [Fact]
    public void Playing_the_same_name_again_reuses_its_frames_and_a_missing_frame_leaves_an_empty_one()
    {
        var (w, _, image, anim) = Animated();
        using var __ = w;
        anim.playSprites("Anim/Coin", 7, 0, 30, false, false, false, 0, 1, null);
        Assert.Single(w.Lines(Engine.Logging.LogLevel.Warning), "Anim/Coin6");
        // The second play adds no warning, so the frames, the missing one included, were kept from
        // the first.
        anim.playSprites("Anim/Coin", 7, 0, 30, false, false, false, 0, 1, null);
        Assert.Single(w.Lines(Engine.Logging.LogLevel.Warning));
        // Seven sprites at two frames each take 14 frames, which ends on the missing seventh: the
        // image is empty, not stuck on Coin5.
        w.Frames(14);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void An_image_loop_cycles_its_sprites_and_goes_on_where_it_stopped()
    {
        using var w = new ShellWorld();
        var node = new Node(w.World, "Loop");
        var image = node.AddComponent<Image>();
        var loop = node.AddComponent<UIimageAnimation>();
        Sprite[] sprites = [new("a", null, 4, 4), new("b", null, 4, 4), new("c", null, 4, 4)];
        loop.imageTemplete = image;
        loop.imageSprite = sprites;
        loop.speed = 0.5f;
        w.World.AddRoot(node);
        var seen = new List<string?>();
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                var before = image.Sprite;
                w.Frame();
                if (image.Sprite != before) seen.Add(image.Sprite?.Name);
            }
        }
        // At 0.5 seconds a sprite, changes fall about 30 frames apart starting at once, which
        // makes four within 100 frames.
        Watch(100);
        Assert.Equal(["a", "b", "c", "a"], seen);
        node.SetActive(false);
        Watch(60);
        node.SetActive(true);
        // A single frame after waking shows b, the sprite after the last a, so the position
        // outlives the pause.
        Watch(1);
        Assert.Equal(["a", "b", "c", "a", "b"], seen);
    }
}
