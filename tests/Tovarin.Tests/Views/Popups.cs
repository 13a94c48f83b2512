using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Tests.Board;
using Tovarin.Views;
using Xunit;

namespace Tovarin.Tests.PopupViews;

/// <summary>Shortcuts for the pop-up tests, over the real game world of <see cref="BoardWorld"/>.</summary>
internal static class Popups
{
    /// <summary>Eight cards in every column; the open cards are 256, 512, 512 and 1024.</summary>
    public const string Full = "[[2,4,8,16,32,64,128,256],[2,4,8,16,32,64,128,512],[4,8,16,32,64,128,256,512],[8,16,32,64,128,256,512,1024]]";

    public static Node Node(BoardWorld w, string path) => w.World.Find(path) ?? throw new InvalidOperationException("no node " + path);

    public static string Text(BoardWorld w, string path) => Node(w, path).GetComponent<Text>()!.Content;

    public static bool Shown(BoardWorld w, string path) => w.World.Find(path) is { ActiveInHierarchy: true };

    public static IReadOnlyList<string> Stack => ViewManager.GetInstance.PopupNames;

    /// <summary>A press and a release at the middle of a shown node, as a player's tap (two frames).</summary>
    public static void Tap(BoardWorld w, string path)
    {
        var node = Node(w, path);
        Assert.True(node.ActiveInHierarchy, path + " is not shown");
        var at = node.WorldRect.Center;
        w.Inject(true, at);
        w.Frame();
        w.Inject(false, at);
        w.Frame();
    }

    /// <summary>A full board whose ready card, a wild card that fits anywhere, is made a 4 that fits nowhere: the
    /// game is over and the revive pop-up opened a frame ago.</summary>
    public static BoardWorld GameOver(int points, float score = 0)
    {
        var w = BoardWorld.Game(Full, ready: 100, score: score, more: s => s.SetInt("Point", points));
        Assert.Empty(Stack);
        w.SetPool(4);
        w.Board.checkOver();
        w.Frame();
        Assert.True(w.Board.isOver);
        Assert.Equal(["ReviveView"], Stack);
        return w;
    }
}
