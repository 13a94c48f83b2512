/*
 * Covers the request queue and the cache of ResManager as its callers see them. An idle loader
 * answers before the load call returns, while requests made inside a callback wait and are served
 * one a frame, newest first. Found objects are cached by bare name, and a missing one comes back
 * as null after a warning. AddManagers has to run before the loader is fetched.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Shell;
using Xunit;

namespace Tovarin.Tests.Shell;

public sealed class ResManagerTests
{
    [Fact]
    public void An_idle_loader_serves_within_the_call_and_a_second_request_gets_the_cached_object()
    {
        using var w = new ShellWorld();
        w.AddManagers();
        var loader = ResManager.GetInstance;
        object? first = null, second = null;
        loader.loadClip("Bg", o => first = o);
        Assert.IsType<AudioClip>(first);
        loader.loadClip("Bg", o => second = o);
        // No frame runs between the two calls, and both callbacks have already been given the same
        // object.
        Assert.Same(first, second);
        Assert.Equal(0, loader.Waiting);
    }

    [Fact]
    public void Requests_made_inside_a_callback_wait_and_are_served_one_a_frame_latest_first()
    {
        using var w = new ShellWorld();
        w.AddManagers();
        var loader = ResManager.GetInstance;
        var served = new List<string>();
        loader.loadSprite("UI/coin", _ =>
        {
            loader.loadSprite("UI/star", _ => served.Add("A"));
            loader.loadSprite("UI/gift", _ => served.Add("B"));
            loader.loadSprite("UI/trophy", _ => served.Add("C"));
            // The loader counts as busy until the outer callback returns, so nested requests are
            // queued and do not run inside one another.
            Assert.Empty(served);
        });
        Assert.Equal(3, loader.Waiting);
        w.Frame();
        // The queue is taken from its newest end: with A, B and C waiting, the first frame serves
        // C, the next B and the last A.
        Assert.Equal(["C"], served);
        w.Frame();
        w.Frame();
        Assert.Equal(["C", "B", "A"], served);
        Assert.Equal(0, loader.Waiting);
    }

    [Fact]
    public void Sprites_are_made_from_textures_with_the_texture_size()
    {
        using var w = new ShellWorld();
        w.AddManagers();
        object? got = null;
        ResManager.GetInstance.loadSprite("UI/coin", o => got = o);
        var sprite = Assert.IsType<Sprite>(got);
        Assert.Equal((96, 96), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void A_name_cached_as_one_kind_is_returned_for_another_kind()
    {
        using var w = new ShellWorld(resources: false);
        w.Resources.RegisterTemplate("Prefab/Thing", world => new Engine.Scene.Node(world, "Thing"));
        w.AddManagers();
        object? asSprite = null;
        ResManager.GetInstance.loadPrefab("Thing", _ => { });
        ResManager.GetInstance.loadSprite("Thing", o => asSprite = o);
        // The cache key leaves out both kind and folder. The prefab request stored a Template
        // under "Thing", and the sprite request gets that same object, so names must differ across
        // kinds.
        Assert.IsType<Template>(asSprite);
    }

    [Fact]
    public void A_missing_resource_warns_with_its_bare_name_each_time_and_calls_back_with_none()
    {
        using var w = new ShellWorld();
        w.AddManagers();
        var results = new List<object?>();
        ResManager.GetInstance.loadClip("NoSuchSound", o => results.Add(o));
        ResManager.GetInstance.loadClip("NoSuchSound", o => results.Add(o));
        Assert.Equal([null, null], results);
        // A failure is not remembered: the second request looks again and warns again.
        Assert.Equal(["NoSuchSound", "NoSuchSound"], w.Lines(LogLevel.Warning));
    }

    [Fact]
    public void An_empty_name_is_dropped_without_a_callback_and_the_next_waiting_request_is_still_served()
    {
        using var w = new ShellWorld();
        w.AddManagers();
        var loader = ResManager.GetInstance;
        var served = new List<string>();
        loader.loadSprite("UI/coin", _ =>
        {
            loader.loadSprite("UI/star", _ => served.Add("star"));
            // Queued last, so it is taken first. Dropping it does not use up the frame, and "star"
            // is served in the same one.
            loader.loadSprite("", _ => served.Add("empty"));
        });
        w.Frame();
        Assert.Equal(["star"], served);
        Assert.Contains("action.name is empty", w.AllLines);
        Assert.Equal(0, loader.Waiting);
    }
}
