using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Overlap;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Scenes;

// The board's templates: the card, and the effects the board makes itself (the effect manager's are in EffectTemplates).
public static partial class BoardScene
{
    private static readonly Color Sky = Color.Hex("#7FD6FF");

    /// <summary>The card template: tag "Normal", the face image (takes presses), the back "Mask", a button for the
    /// cut tool's tap and an overlap area the size of the card. Made hidden; the board shows it once placed.</summary>
    public static Node BuildCard(World world)
    {
        var card = new Node(world, "Card") { Tag = GameView.Unplaced, SizeDelta = CardSize };
        card.AddComponent<Image>();
        card.AddComponent<Card>();
        var button = card.AddComponent<Button>();
        button.PressedScale = 1;
        card.AddComponent<OverlapArea>().Size = DropArea;
        var mask = card.Add("Mask").Stretch();
        UiBuild.SetImage(mask, "GameSp/cardBack");
        card.SetActive(false);
        return card;
    }

    private static Node EffectRoot(World world, string name)
    {
        var root = new Node(world, name) { SizeDelta = new Vector2(10, 10) };
        root.SetActive(false);
        return root;
    }

    /// <summary>With the effect layer: in front of every view and pop-up (the level-up view that a 2048's points
    /// often open, the shop), behind the message box.</summary>
    public const int BurstOrder = EffectManager.LayerOrder;

    /// <summary>The 2048 bursts live on the board's node, yet must not vanish under a view that opens meanwhile.</summary>
    private static void InFront(Node burst) => burst.AddComponent<UIDepth>().order = BurstOrder;

    /// <summary>An ordinary merge: a quick ring and a spray of stars around the card.</summary>
    public static Node MergeEffect(World world)
    {
        var root = EffectRoot(world, "mergeEffect");
        EffectTemplates.Swell(root, "Ring", "Fx/ring", life: 0.4f, size: 120, fromScale: 0.6f, toScale: 2.2f,
            Color.White.WithAlpha(0.9f), Look.Gold.WithAlpha(0));
        EffectTemplates.Emitter(root, "Stars", "Fx/star", e =>
        {
            e.Burst = 16; e.SpeedMin = 220; e.SpeedMax = 460; e.Drag = 2.5f; e.Gravity = -300;
            e.LifeMin = 0.4f; e.LifeMax = 0.75f; e.SizeMin = 18; e.SizeMax = 32; e.EndScale = 0.2f;
            e.StartColor = Color.White; e.EndColor = Color.White.WithAlpha(0); e.Tints = [Look.Gold, Color.White, Look.Orange];
        });
        return root;
    }

    /// <summary>The 2048 burst over the whole board: confetti and sparks from the middle.</summary>
    public static Node Merge2048Effect(World world)
    {
        var root = EffectRoot(world, "merge2048Effect");
        InFront(root);
        EffectTemplates.Emitter(root, "Confetti", "Fx/confetti", e =>
        {
            e.Burst = 70; e.SpeedMin = 400; e.SpeedMax = 950; e.Direction = 90; e.Spread = 360; e.Drag = 1.4f;
            e.Gravity = -900; e.LifeMin = 0.8f; e.LifeMax = 1.2f; e.SizeMin = 22; e.SizeMax = 38;
            e.StartScale = 1; e.EndScale = 0.6f; e.StartColor = Color.White; e.EndColor = Color.White.WithAlpha(0);
            e.Tints = [Look.Gold, Look.Pink, Look.Teal, Sky, Look.Orange];
        });
        EffectTemplates.Emitter(root, "Sparks", "Fx/spark", e =>
        {
            e.Burst = 40; e.SpeedMin = 500; e.SpeedMax = 1100; e.Drag = 2.2f; e.Gravity = -300;
            e.LifeMin = 0.5f; e.LifeMax = 0.9f; e.SizeMin = 28; e.SizeMax = 48; e.EndScale = 0.1f;
            e.StartColor = Color.White; e.EndColor = Look.Gold.WithAlpha(0);
        });
        return root;
    }

    /// <summary>The 2048 flash: a big glow and a widening ring.</summary>
    public static Node Merge2048Effect2(World world)
    {
        var root = EffectRoot(world, "merge2048Effect2");
        InFront(root);
        EffectTemplates.Swell(root, "Glow", "Fx/glow", life: 0.7f, size: 640, fromScale: 0.3f, toScale: 1.3f,
            Look.Gold.WithAlpha(0.85f), Look.Orange.WithAlpha(0));
        EffectTemplates.Swell(root, "Ring", "Fx/ring", life: 0.6f, size: 200, fromScale: 0.3f, toScale: 4.5f,
            Color.White, Look.Gold.WithAlpha(0), burst: 2, lifeMax: 0.9f);
        return root;
    }

    /// <summary>A puff of dust where a card is put down.</summary>
    public static Node CardDustEffect(World world)
    {
        var root = EffectRoot(world, "cardDustEffect");
        EffectTemplates.Emitter(root, "Dust", "Fx/dust", e =>
        {
            e.Burst = 10; e.SpeedMin = 60; e.SpeedMax = 180; e.Direction = 90; e.Spread = 360; e.Drag = 3; e.Gravity = 40;
            e.BirthBox = new Vector2(150, 30); e.LifeMin = 0.35f; e.LifeMax = 0.7f; e.SizeMin = 26; e.SizeMax = 46;
            e.StartScale = 0.6f; e.EndScale = 1.3f; e.StartColor = Color.White.WithAlpha(0.8f); e.EndColor = Look.Cream.WithAlpha(0);
        });
        return root;
    }
}
