using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;

namespace Tovarin.Shell;

/// <summary>Short-lived effects in front of every screen: fly texts and particle bursts, in the layer "EffectView".</summary>
public sealed class EffectManager : Component
{
    private static readonly InstanceSlot<EffectManager> Slot = new();

    public static EffectManager GetInstance => Slot.Live!;

    internal static EffectManager? Current => Slot.Live;

    private Node? effectView;
    public Template? TextObj;
    private readonly List<Template> particleList = new();
    private readonly Dictionary<string, int> prefabMap = new(StringComparer.Ordinal);

    /// <summary>How long a burst stays before it is removed.</summary>
    public const float BurstSeconds = 1.2f;

    protected override void OnCreated()
    {
        Slot.Store(this);
        ResManager.GetInstance?.loadPrefab("FlyText", o => TextObj = o as Template);
    }

    /// <summary>The effect layer, when it exists and has not been destroyed with its scene.</summary>
    internal Node? EffectView => effectView is { IsDestroyed: false } ? effectView : null;

    /// <summary>The effect layer's draw order.</summary>
    public const int LayerOrder = 100;

    public void SetEffect()
    {
        if (EffectView != null) return;
        var canvas = World.Find("Canvas");
        if (canvas == null)
        {
            World.Log.Warning("SetEffect: no Canvas");
            return;
        }
        effectView = new Node(World, "EffectView").Stretch();
        // In front of every view and pop-up, also those that draw in layers of their own (the level-up view, the shop,
        // the skins view); below the toast and the stand-in overlays.
        effectView.AddComponent<DrawOrder>().Order = LayerOrder;
        effectView.SetParent(canvas, keepWorldPosition: false);
    }

    /// <summary>How far a fly text rises from where it appears.</summary>
    public const float FlyRise = 80;

    public void flyText(string str, Node target) => flyText(str, target, null);

    /// <summary>A fly text that rises no further than keeps it inside <paramref name="within"/> (a world rectangle).</summary>
    public void flyText(string str, Node target, RectF? within)
    {
        Node node;
        if (TextObj != null)
        {
            node = TextObj.Build(World);
        }
        else
        {
            // Without the template the text is still shown, from a plain text node.
            node = new Node(World, "FlyText");
            node.AddComponent<Text>();
        }
        var text = node.GetComponent<Text>() ?? node.AddComponent<Text>();
        text.Bold = true;
        text.Content = str;
        text.Color = Color.White;
        text.FontSize = 50;
        node.SizeDelta = new Vector2(300, 60);
        Place(node, target.Position);

        node.FadeTo(0, FadeSeconds).SetEase(Ease.InFlash);
        // A short rise from where the text appears, in the layer's own axis.
        float rise = FlyRise;
        if (within is { } area) rise = Math.Clamp(area.Top - node.Size.Y / 2 - node.Position.Y, 0, FlyRise);
        float start = node.LocalPosition.Y, end = start + rise;
        float under = BelowOthers(node, start, end);
        if (under < end) (start, end) = (under - FlyRise, under);
        node.LocalY = start;
        node.MoveLocalYTo(end, 0.5f);
        flying.Add((node, end, World.Clock.Time));
        World.Tweens.Sequence().Append(node.ScaleTo(1.2f, 0.25f)).Append(node.ScaleTo(1f, 0.25f)).SetLink(node);
        node.Destroy(1f);
        EffectView?.SetAsLastSibling();
    }

    /// <summary>How long a fly text takes to fade out; it stays, unseen, until its second is up.</summary>
    public const float FadeSeconds = 0.7f;

    /// <summary>Fly texts in the air with the height each rises to and when it appeared, oldest first.</summary>
    private readonly List<(Node Node, float End, double Born)> flying = new();

    /// <summary>Where a new fly text whose way up from <paramref name="start"/> to <paramref name="end"/> meets
    /// others still showing ends its rise: under them, so that the "X 2", "X 3" ... of one chain read as a list
    /// instead of printing over each other.</summary>
    private float BelowOthers(Node node, float start, float end)
    {
        flying.RemoveAll(f => f.Node.IsDestroyed || World.Clock.Time - f.Born >= FadeSeconds);
        float height = node.Size.Y;
        for (bool moved = true; moved;)
        {
            moved = false;
            foreach (var (other, otherEnd, _) in flying)
            {
                if (other.Parent != node.Parent || MathF.Abs(other.LocalPosition.X - node.LocalPosition.X) >= node.Size.X / 2) continue;
                if (otherEnd <= start - height || otherEnd >= end + height) continue;
                end = otherEnd - height;
                start = end - FlyRise;
                moved = true;
            }
        }
        return end;
    }

    /// <summary>Ends every fly text in the air (a view came in front of what they counted).</summary>
    public void EndFlyTexts()
    {
        if (flying.Count == 0) return;
        foreach (var (node, _, _) in flying)
            if (!node.IsDestroyed) node.Destroy();
        flying.Clear();
    }

    public void ParticleShow(Vector3 target, string name)
    {
        if (prefabMap.TryGetValue(name, out int index))
        {
            var node = particleList[index].Build(World);
            // Placed at the target before it goes live: the burst is thrown from where the node is when it starts.
            Place(node, new Vector2(target.X, target.Y));
            PlayerOptions.Calm(node);
            node.SetActive(true);
            node.Destroy(BurstSeconds);
            EffectView?.SetAsLastSibling();
            return;
        }
        ResManager.GetInstance?.loadPrefab(name, o =>
        {
            if (o is not Template t) return;
            particleList.Add(t);
            prefabMap[name] = particleList.Count - 1;
            ParticleShow(target, name);
        });
    }

    /// <summary>Puts a freshly built effect at <paramref name="worldPos"/> under the effect layer, or at the scene's
    /// root before the layer exists.</summary>
    private void Place(Node node, Vector2 worldPos)
    {
        node.Position = worldPos;
        var layer = EffectView;
        if (layer != null) node.SetParent(layer, keepWorldPosition: true);
        else World.AddRoot(node);
    }
}
