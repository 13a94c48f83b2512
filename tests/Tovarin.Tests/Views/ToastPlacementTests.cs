/*
 * Brings up one screen at a time over a filled board, raises the points toast and measures what is
 * visible. WithToast calls Show for the screen and then shows the toast; Content walks the scene
 * tree and yields the texts, buttons and banners with the part their masks leave visible. One test
 * looks for overlaps with the toast, the other for text too small to read. A new screen needs an
 * entry in Screens, and a case in Show unless popView can open it by that name.
 */
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Tests.Board;
using Tovarin.Tests.Shell;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.PopupViews;

/// <summary>The points toast shows over whatever screen is up when the balance changes: it must leave that
/// screen's texts, buttons, badges and banners readable.</summary>
public sealed class ToastPlacementTests
{
    /// <summary>Pictures that celebrate or count something, besides every text and button.</summary>
    private static readonly string[] Banners =
    [
        "Canvas/GameView/FeverEffect/Title", "Canvas/LevelUpView/Bg/Star", "Canvas/GameView/UIView/Top/Level/CurLevel",
        "Canvas/GameView/UIView/Top/Level/NextLevel", "Canvas/GameView/UIView/Top/Tension",
    ];

    public static TheoryData<string> Screens =>
        ["board", "fever", "level up", "PauseView", "ReviveView", "OverView", "DescriptionView", "SkinsView", "shop", "main menu"];

    private static void Show(BoardWorld w, string screen)
    {
        switch (screen)
        {
            case "board":
                break;
            case "fever":
                // Fills the slider first, because the check on the next line starts the fever from
                // its value. A few frames pass before the title is expected.
                w.Board.tenstionSlider!.Value = 1;
                w.Board.CheckFeverTime();
                w.Frames(3);
                Assert.True(w.World.Find("Canvas/GameView/FeverEffect/Title")!.ActiveInHierarchy);
                break;
            case "level up":
                w.Board.setScore(20000);
                w.Frame();
                Assert.True(w.Board.levelUpUI!.ActiveInHierarchy);
                break;
            case "shop":
                w.World.Find("Canvas/ShopView")!.SetActive(true);
                w.Frame();
                break;
            case "main menu":
                ViewManager.GetInstance.showView("MainView", true, true, null, 0, -1);
                w.Frame();
                break;
            default:
                // The name serves both as the view to open and as its node under Canvas, so
                // entries of Screens without a case above must match both.
                ViewManager.GetInstance.popView(screen, true, null);
                w.Frame();
                Assert.True(w.World.Find("Canvas/" + screen)!.ActiveInHierarchy);
                break;
        }
    }

    /// <summary>A board with a full column, <paramref name="screen"/> up and the toast showing over it.</summary>
    private static BoardWorld WithToast(string screen)
    {
        var w = BoardWorld.Game("[[2,4,8,16,32,64,128,256],[2,4],[8],[]]");
        // The screen goes up before the toast, so the toast is laid over it as when a balance
        // changes in play.
        Show(w, screen);
        AdmobManager.instance!.ShowDebugMessage("Point +3");
        w.Frame();
        return w;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_toast_covers_no_text_button_badge_or_banner_of_the_screen_under_it(string screen)
    {
        using var w = WithToast(screen);
        var box = w.World.Find("DebugMessageBox")!;
        Assert.True(box.ActiveInHierarchy);
        Assert.True(box.WorldRect.Y >= 24, $"toast {box.WorldRect} is within the canvas margin");
        // Compares the visible part of each node, so text cut off by a mask under the toast does
        // not count as covered. Paths are collected so that a failure names the nodes.
        var covered = Content(w.World).Where(c => c.Shown.Overlaps(box.WorldRect)).Select(c => Path(c.Node)).ToList();
        Assert.Empty(covered);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_on_the_screen_is_set_below_9_pixels_at_the_smallest_window(string screen)
    {
        using var w = WithToast(screen);
        // The smallest window (360 x 640) shows the 720 x 1280 canvas at half size.
        const float smallest = 0.5f;
        // At world scale 1 a font size of 18 gives 18 × 0.5 = 9 and passes, while 17 gives 8.5 and
        // is listed.
        var small = Content(w.World).Select(c => c.Node)
            .Where(n => n.GetComponent<Text>() is { } t && t.FontSize * n.WorldScale.Y * smallest < 9)
            .Select(n => Path(n) + " " + n.GetComponent<Text>()!.FontSize).ToList();
        Assert.Empty(small);
    }

    /// <summary>Every text, button and banner on screen, with the part of it that its masks let show.</summary>
    private static IEnumerable<(Node Node, RectF Shown)> Content(World world)
    {
        var banners = Banners.Select(world.Find).Where(n => n is { ActiveInHierarchy: true }).Cast<Node>().ToHashSet();
        // Each entry carries the clip area inherited from its ancestors, null while no mask has
        // been met. The toast's own root is left out, or it would be reported as covering itself.
        var stack = new Stack<(Node, RectF?)>(world.AllRoots.Where(r => r.Name != "DebugMessageBox").Select(r => (r, (RectF?)null)));
        while (stack.Count > 0)
        {
            var (node, clip) = stack.Pop();
            // Skipping a node here also skips everything below it, since its children are not
            // pushed.
            if (!node.ActiveInHierarchy || node.GetComponent<Group>() is { Alpha: <= 0 }) continue;
            bool text = node.GetComponent<Text>() is { Content.Length: > 0, Enabled: true };
            bool button = node.GetComponent<Button>() is { Enabled: true } && node.GetComponent<Graphic>() != null;
            var shown = clip is { } c ? node.WorldRect.Intersect(c) : node.WorldRect;
            // A node masked away entirely has no width or height left and is dropped.
            if ((text || button || banners.Contains(node)) && shown.Width > 0 && shown.Height > 0) yield return (node, shown);
            // Done after the node itself has been yielded, so a mask limits its children and not
            // itself. Nested masks narrow each other: 100 to 300 inside 200 to 500 leaves 200 to
            // 300.
            if (node.GetComponent<Mask>() is { Enabled: true }) clip = clip is { } outer ? outer.Intersect(node.WorldRect) : node.WorldRect;
            foreach (var child in node.Children) stack.Push((child, clip));
        }
    }

    private static string Path(Node node)
    {
        var names = new List<string>();
        // Names are put in at the front while climbing, so the path reads from the root down.
        for (var n = node; n != null; n = n.Parent) names.Insert(0, n.Name);
        return string.Join('/', names);
    }
}
