/*
 * Checks the effect manager: fly texts and particle bursts appear in one EffectView layer on the
 * canvas, in front of its other children, at the place asked for, and remove themselves after a
 * fixed time. Each test builds a small canvas through Scene, asks the manager for an effect and
 * then counts frames at sixty a second to pin down its life.
 */
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Scenes;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class EffectManagerTests
{
    /// <summary>Managers (with the effect manager) and a canvas holding one view and a target node.</summary>
    private static (ShellWorld W, Node Canvas, Node Target) Scene(bool templates = true)
    {
        var w = new ShellWorld();
        // Without the templates the manager has no text object to copy, which lets a test cover
        // the fly text it must then build itself.
        if (templates) EffectTemplates.Register(w.Resources);
        var app = w.AddManagers();
        var canvas = new Node(w.World, "Canvas") { SizeDelta = World.CanvasSize, LocalPosition = World.CanvasSize / 2 };
        canvas.Add("GameView").Stretch();
        var target = canvas.Add("Card").Place(new(0, 0), new(200, 300), new(150, 200));
        w.World.AddRoot(canvas);
        app.AddComponent<EffectManager>();
        // The canvas is in the world by now because SetEffect puts the EffectView layer under it.
        EffectManager.GetInstance.SetEffect();
        return (w, canvas, target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fly_text_shows_at_its_target_in_the_effect_layer_and_is_gone_after_a_second(bool template)
    {
        var (w, canvas, target) = Scene(template);
        using var _ = w;
        Assert.Equal(template, EffectManager.GetInstance.TextObj != null);
        // This view is added after the layer and would cover it, so flyText has to bring the layer
        // back to the last place.
        canvas.Add("PauseView").Stretch();
        EffectManager.GetInstance.flyText("X 3", target);

        var layer = canvas.Child("EffectView")!;
        Assert.Equal(canvas.Children.Count - 1, layer.SiblingIndex);
        var fly = Assert.Single(layer.Children);
        var text = fly.GetComponent<Text>()!;
        // Content, size and weight must be the same with and without the template.
        Assert.Equal(("X 3", 50f, true), (text.Content, text.FontSize, text.Bold));
        Assert.Equal(target.Position, fly.Position);
        Assert.Equal(new Vector2(300, 60), fly.SizeDelta);

        var start = fly.Position;
        // The target goes away in mid-flight, so the text may use its position only at the start.
        target.Destroy();
        w.Frames(30);
        // A short rise from where it appeared, whatever the layer's own origin.
        Assert.Equal(EffectManager.FlyRise, fly.Position.Y - start.Y, 0.01f);
        Assert.Equal(start.X, fly.Position.X);
        Assert.True(text.Alpha < 1);
        // Frame 59 still has the text and frame 61 does not, which puts its life at one second.
        w.Frames(29);
        Assert.False(fly.IsDestroyed);
        w.Frames(2);
        Assert.True(fly.IsDestroyed);
    }

    [Fact]
    public void Two_bursts_of_one_name_in_a_frame_both_show_where_asked_and_last_their_time()
    {
        var (w, canvas, _) = Scene();
        using var __ = w;
        int builds = 0;
        // Replaces the registered burst with one that counts its builds, to show that each request
        // gets an instance of its own instead of moving the first.
        w.Resources.RegisterTemplate("Prefab/Boom", world =>
        {
            builds++;
            return EffectTemplates.Boom(world);
        });
        EffectManager.GetInstance.ParticleShow(new Vector3(100, 400, 0), "Boom");
        EffectManager.GetInstance.ParticleShow(new Vector3(500, 800, 0), "Boom");
        var layer = canvas.Child("EffectView")!;
        Assert.Equal(2, layer.Children.Count);
        Assert.Equal(new Vector2(500, 800), layer.Children[1].Position);
        Assert.Equal(2, builds);
        var emitters = layer.GetComponentsInChildren<ParticleEmitter>();
        Assert.NotEmpty(emitters);
        Assert.All(emitters, e => Assert.True(e.LiveCount > 0));
        var sparks = layer.Children[1].Child("Sparks")!.GetComponent<ParticleEmitter>()!;
        // Particles are compared before any frame has moved them, so each must start within one
        // unit of the requested point, in the same coordinates as the node's Position.
        Assert.All(sparks.Particles.ToArray(), p => Assert.InRange(Vector2.Distance(p.Position, new Vector2(500, 800)), 0, 1));

        // Both bursts are there after 71 frames and gone after 73, so they last about 1.2 seconds.
        w.Frames(71);
        Assert.Equal(2, layer.Children.Count(c => !c.IsDestroyed));
        w.Frames(2);
        Assert.DoesNotContain(layer.Children, c => !c.IsDestroyed);
    }

    [Theory]
    [InlineData("Boom")]
    [InlineData("CutOff")]
    [InlineData("cardEraseEffect")]
    [InlineData("LevelUpBoom")]
    public void Every_burst_throws_particles_at_once_and_has_none_left_when_it_is_removed(string name)
    {
        var (w, canvas, _) = Scene();
        using var __ = w;
        EffectManager.GetInstance.ParticleShow(new Vector3(360, 640, 0), name);
        var burst = Assert.Single(canvas.Child("EffectView")!.Children);
        var emitters = burst.GetComponentsInChildren<ParticleEmitter>();
        Assert.All(emitters, e => Assert.NotNull(e.Sprite));
        // No frame has run yet, so these particles come from the ParticleShow call itself.
        Assert.True(emitters.Sum(e => e.LiveCount) >= 10);
        // Frame 70 falls shortly before the burst is removed; with no particle alive by then, the
        // removal cuts nothing off in view.
        w.Frames(70);
        Assert.Equal(0, emitters.Sum(e => e.LiveCount));
    }

    [Fact]
    public void A_missing_burst_shows_nothing_and_is_tried_again_later()
    {
        var (w, canvas, _) = Scene();
        using var __ = w;
        EffectManager.GetInstance.ParticleShow(Vector3.Zero, "NoSuchBurst");
        EffectManager.GetInstance.ParticleShow(Vector3.Zero, "NoSuchBurst");
        Assert.Empty(canvas.Child("EffectView")!.Children);
        // Two requests give two warnings, so a miss is not remembered and a template registered
        // later can still be found.
        Assert.Equal(2, w.Lines(Engine.Logging.LogLevel.Warning).Count(l => l == "NoSuchBurst"));
    }

    [Fact]
    public void The_effect_layer_is_made_once()
    {
        var (w, canvas, _) = Scene();
        using var __ = w;
        // Scene has already called this once; the second call must find the existing layer.
        EffectManager.GetInstance.SetEffect();
        Assert.Single(canvas.Children, c => c.Name == "EffectView");
    }
}
