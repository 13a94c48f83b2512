using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Raylib.Tests.Support;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Scenes;

namespace Tovarin.Engine.Raylib.Tests;

/// <summary>A frame that draws again only where its picture changed gives the very pixels of one that draws
/// everything: under a pop-up's dim while the board beneath it moves, after a text under the dim changed, and while a
/// card is dragged across the board.</summary>
[Collection(DesktopCollection.Name)]
public sealed class KeptPictureTests(Desktop desktop)
{
    private const float CanvasArea = 720 * 1280;

    [Fact]
    public void A_frame_drawn_only_where_it_changed_matches_one_drawn_in_full()
    {
        desktop.RequireDisplay();
        using var run = new WindowRun();
        var data = run.File("data");
        var world = run.World;
        Startup.Install(world, new GameOptions { DataDir = data, CacheDir = Path.Combine(data, "cache"), Ads = AdsMode.NoFill });
        Assert.True(run.FramesUntil(() => world.Find("Canvas/MainView") is { ActiveInHierarchy: true }, 6000), "no main menu");
        world.Input.ScriptOwnsPointer = true;
        void Pointer(bool held, Vector2 at)
        {
            world.Input.Inject(new RawInput(held, at, Array.Empty<Key>()));
            run.Frames();
        }
        void Tap(string path)
        {
            var at = world.Find(path)!.WorldRect.Center;
            Pointer(true, at);
            Pointer(false, at);
        }
        var renderer = run.Backend.Renderer;

        // After a change, a frame drawn where it changed, then the same frame drawn in full.
        Picture Compare(string what, Action? change = null)
        {
            run.Frames(2);
            // A texture made again finer or with mipmaps on the worker is drawn in by a frame drawn in full: that
            // frame is not the one compared.
            Assert.True(run.FramesUntil(() => !renderer.WantsRedraw, 600), $"{what}: the renderer never settled");
            change?.Invoke();
            var kept = run.Canvas();
            Assert.True(renderer.RedrawnArea < CanvasArea / 2, $"{what}: {renderer.RedrawnArea / CanvasArea:P0} of the canvas drawn again");
            run.Backend.Draw(world.Renderer.Build());
            run.Backend.EndFrame();
            Assert.Equal(CanvasArea, renderer.RedrawnArea);
            var path = run.File($"full-{world.Clock.Frame}.png");
            Assert.Null(run.Backend.SaveCanvas(path));
            var full = Picture.Load(path);
            int unlike = 0;
            for (int y = 0; y < full.Height; y++)
            for (int x = 0; x < full.Width; x++)
                if (kept[x, y] != full[x, y]) unlike++;
            Assert.True(unlike == 0, $"{what}: {unlike} pixels differ from the picture drawn in full");
            return full;
        }

        Tap("Canvas/MainView/Btns/Play");
        Assert.True(run.FramesUntil(() => world.Find("Canvas/GameView/UIView/Top/Pause") is { ActiveInHierarchy: true }, 3000), "no board");
        run.Frames(120);
        if (world.Find("Canvas/GameView/Guide/Close") is { ActiveInHierarchy: true }) Tap("Canvas/GameView/Guide/Close");
        run.Frames(60);

        // A card follows the finger across the board, frame after frame.
        var board = world.Find("Canvas/GameView")!.GetComponent<GameView>()!;
        Assert.True(board.TryPlanDrop(0, out var press, out var release, out var why), why);
        Pointer(true, press);
        for (int i = 1; i <= 4; i++)
        {
            var at = Vector2.Lerp(press, release, i / 4f);
            Compare($"dragging, step {i}", () => world.Input.Inject(new RawInput(true, at, Array.Empty<Key>())));
        }
        Pointer(false, release);
        run.Frames(90);

        // The board under the pause's dim goes on changing (its tension bar drains).
        Tap("Canvas/GameView/UIView/Top/Pause");
        Assert.True(run.FramesUntil(() => world.Find("Canvas/PauseView") is { ActiveInHierarchy: true }, 300), "no pause");
        run.Frames(90);
        var before = Compare("under the pause");

        var score = world.Find("Canvas/GameView/UIView/Top/CurScore")!.GetComponentInChildren<Text>()!;
        // Lines that run past their text's rectangle are drawn again, and cleared again, where they ink.
        var after = Compare("after the score under the dim grew past its place", () =>
        {
            score.ShrinkToFit = false;
            score.Wrap = false;
            score.Content = "98765432109876543210";
        });
        Compare("after the score under the dim shrank back", () => score.Content = "12");
        bool showed = false;
        for (int y = 0; y < after.Height && !showed; y++)
        for (int x = 0; x < after.Width && !showed; x++)
            showed = before[x, y] != after[x, y];
        Assert.True(showed, "the change under the dim never showed");
    }
}
