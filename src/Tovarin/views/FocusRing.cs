using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Scenes;

namespace Tovarin.Views;

/// <summary>
/// The game's side of the keyboard focus: the ring drawn round the focused button (gold with a dark edge, so that it
/// shows on the cream panels and on the dark board alike), and the keys the board keeps for itself.
/// </summary>
public sealed class FocusRing : Component
{
    private const float Thickness = 6, Edge = 2;

    protected override void OnCreated()
    {
        Node.SurviveSceneSwitches();
        // Above every screen and pop-up, under the tooltips.
        Node.AddComponent<DrawOrder>().Order = 970;
        var ring = Node.Add("Ring");
        Side(ring, "Top", new Vector2(0, 1), new Vector2(1, 1));
        Side(ring, "Bottom", new Vector2(0, 0), new Vector2(1, 0));
        Side(ring, "Left", new Vector2(0, 0), new Vector2(0, 1));
        Side(ring, "Right", new Vector2(1, 0), new Vector2(1, 1));
        ring.SetActive(false);
        World.Focus.Enabled = true;
        World.Focus.Ring = ring;
        World.Focus.RingMargin = 8;
        World.Focus.GameTakes = key => GameView.Current?.TakesKey(key) == true;
    }

    /// <summary>One side of the ring: a dark strip with the gold one inside it, along the edge from
    /// <paramref name="min"/> to <paramref name="max"/> (anchors of the ring's rectangle).</summary>
    private static void Side(Node ring, string name, Vector2 min, Vector2 max)
    {
        var outer = ring.Add(name);
        outer.AnchorMin = min;
        outer.AnchorMax = max;
        outer.Pivot = new Vector2(0.5f, 0.5f);
        // Along the edge it reaches half its width past both corners, across it is as wide as the strip.
        float w = Thickness + Edge * 2;
        outer.SizeDelta = new Vector2(w, w);
        outer.AnchoredPosition = Vector2.Zero;
        UiBuild.SetImage(outer, "UI/white").Color = Look.Ink;
        var inner = outer.Add("Gold");
        inner.Stretch(Edge, Edge, Edge, Edge);
        UiBuild.SetImage(inner, "UI/white").Color = Look.Gold;
    }
}
