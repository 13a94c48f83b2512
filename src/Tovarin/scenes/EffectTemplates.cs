using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Scenes;

/// <summary>
/// The effect templates the effect manager makes: the fly text and four particle bursts. Every burst plays when its
/// node becomes active and is over within the 1.2 s it is kept.
/// </summary>
public static class EffectTemplates
{
    public static readonly string[] Names = ["FlyText", "Boom", "CutOff", "cardEraseEffect", "LevelUpBoom"];

    private static readonly Color Sky = Color.Hex("#5CC8FF");
    private static readonly Color Blue = Color.Hex("#2F7BFF");
    private static readonly Color Amber = Color.Hex("#FFB300");
    private static readonly Color Dust = Color.Hex("#A8865F");
    private static readonly Color Brown = Color.Hex("#8A5A32");

    public static void Register(ResourceStore store)
    {
        store.RegisterTemplate("Prefab/FlyText", FlyText);
        store.RegisterTemplate("Prefab/Boom", Boom);
        store.RegisterTemplate("Prefab/CutOff", CutOff);
        store.RegisterTemplate("Prefab/cardEraseEffect", CardErase);
        store.RegisterTemplate("Prefab/LevelUpBoom", LevelUpBoom);
    }

    public static Node FlyText(World world)
    {
        var node = new Node(world, "FlyText") { SizeDelta = new Vector2(300, 60) };
        var t = node.AddComponent<Text>();
        t.Bold = true;
        t.FontSize = 50;
        t.Outline = Color.Hex("#8A3B12");
        t.OutlineWidth = 3;
        t.Shadow = new Color(0, 0, 0, 0.35f);
        return node;
    }

    /// <summary>The 2048 burst and the revive blast: a flash, a ring, sparks, stars and confetti.</summary>
    public static Node Boom(World world)
    {
        var root = Root(world, "Boom");
        Swell(root, "Glow", "Fx/glow", life: 0.5f, size: 360, fromScale: 0.5f, toScale: 1.6f,
            Look.Orange.WithAlpha(0.85f), Look.Gold.WithAlpha(0));
        Swell(root, "Ring", "Fx/ring", life: 0.6f, size: 160, fromScale: 0.3f, toScale: 3.0f,
            Amber, Look.Orange.WithAlpha(0));
        Emitter(root, "Sparks", "Fx/spark", e =>
        {
            e.Burst = 44; e.SpeedMin = 380; e.SpeedMax = 820; e.Drag = 2.2f; e.Gravity = -500;
            e.LifeMin = 0.5f; e.LifeMax = 0.95f; e.SizeMin = 30; e.SizeMax = 52; e.EndScale = 0.1f;
            e.StartColor = Color.White; e.EndColor = Color.White.WithAlpha(0); e.Tints = [Amber, Look.Orange, Look.Pink];
        });
        Emitter(root, "Stars", "Fx/star", e =>
        {
            e.Burst = 14; e.SpeedMin = 250; e.SpeedMax = 600; e.Drag = 1.5f; e.Gravity = -600;
            e.LifeMin = 0.7f; e.LifeMax = 1.1f; e.SizeMin = 36; e.SizeMax = 60; e.StartScale = 1; e.EndScale = 0.4f;
            e.StartColor = Color.White; e.EndColor = Color.White.WithAlpha(0); e.Tints = [Amber, Look.Gold];
        });
        Emitter(root, "Confetti", "Fx/confetti", e =>
        {
            e.Burst = 30; e.SpeedMin = 300; e.SpeedMax = 700; e.Direction = 90; e.Spread = 150; e.Drag = 1.2f;
            e.Gravity = -1100; e.LifeMin = 0.8f; e.LifeMax = 1.15f; e.SizeMin = 22; e.SizeMax = 34;
            e.StartScale = 1; e.EndScale = 0.7f; e.StartColor = Color.White; e.EndColor = Color.White.WithAlpha(0);
            e.Tints = [Amber, Look.Pink, Look.Teal, Sky, Look.Orange];
        });
        return root;
    }

    /// <summary>A card puffing away: brown smoke and dust, dark enough to read over cream cards.</summary>
    public static Node CutOff(World world)
    {
        var root = Root(world, "CutOff");
        Emitter(root, "Smoke", "Fx/smoke", e =>
        {
            e.Burst = 12; e.SpeedMin = 50; e.SpeedMax = 160; e.Drag = 1.5f; e.Gravity = 60; e.BirthBox = new Vector2(120, 160);
            e.LifeMin = 0.6f; e.LifeMax = 1.0f; e.SizeMin = 80; e.SizeMax = 130; e.StartScale = 0.6f; e.EndScale = 1.4f;
            e.StartColor = Dust.WithAlpha(0.8f); e.EndColor = Dust.WithAlpha(0);
        });
        Emitter(root, "Dust", "Fx/dust", e =>
        {
            e.Burst = 18; e.SpeedMin = 120; e.SpeedMax = 360; e.Drag = 2; e.Gravity = -400; e.BirthBox = new Vector2(140, 180);
            e.LifeMin = 0.4f; e.LifeMax = 0.8f; e.SizeMin = 16; e.SizeMax = 28; e.EndScale = 0.2f;
            e.StartColor = Look.Orange; e.EndColor = Brown.WithAlpha(0);
        });
        return root;
    }

    /// <summary>The cut tool's slash: a blue streak of sparks across the card.</summary>
    public static Node CardErase(World world)
    {
        var root = Root(world, "cardEraseEffect");
        Emitter(root, "Streak", "Fx/spark", e =>
        {
            e.Burst = 36; e.SpeedMin = 60; e.SpeedMax = 240; e.Drag = 2.5f; e.Gravity = -200; e.BirthBox = new Vector2(170, 16);
            e.LifeMin = 0.35f; e.LifeMax = 0.75f; e.SizeMin = 22; e.SizeMax = 38; e.EndScale = 0.1f;
            e.StartColor = Color.White; e.EndColor = Color.White.WithAlpha(0); e.Tints = [Sky, Blue];
        });
        Swell(root, "Flash", "Fx/glow", life: 0.3f, size: 220, fromScale: 1, toScale: 0.3f,
            Blue.WithAlpha(0.7f), Sky.WithAlpha(0));
        return root;
    }

    /// <summary>The level-up badge bursting: gold stars thrown up and a glow.</summary>
    public static Node LevelUpBoom(World world)
    {
        var root = Root(world, "LevelUpBoom");
        Swell(root, "Glow", "Fx/glow", life: 0.6f, size: 280, fromScale: 0.5f, toScale: 1.5f,
            Amber.WithAlpha(0.85f), Look.Gold.WithAlpha(0));
        Emitter(root, "Stars", "Fx/star", e =>
        {
            e.Burst = 26; e.SpeedMin = 280; e.SpeedMax = 620; e.Direction = 90; e.Spread = 160; e.Drag = 1.4f; e.Gravity = -700;
            e.LifeMin = 0.7f; e.LifeMax = 1.1f; e.SizeMin = 30; e.SizeMax = 52; e.StartScale = 1; e.EndScale = 0.3f;
            e.StartColor = Color.White; e.EndColor = Color.White.WithAlpha(0); e.Tints = [Amber, Look.Gold, Look.Orange];
        });
        return root;
    }

    private static Node Root(World world, string name) => new(world, name) { SizeDelta = new Vector2(10, 10) };

    /// <summary>A child of <paramref name="root"/> emitting <paramref name="sprite"/>, set up by <paramref name="setup"/>.</summary>
    internal static void Emitter(Node root, string name, string sprite, Action<ParticleEmitter> setup)
    {
        var node = root.Add(name);
        var e = node.AddComponent<ParticleEmitter>();
        e.Sprite = UiBuild.Sprite(root.World, sprite);
        setup(e);
    }

    /// <summary>A burst that stays where it is born, neither falling nor turning, and only grows and fades: a glow,
    /// a flash or a ring. Each particle lives <paramref name="life"/> seconds (up to <paramref name="lifeMax"/>).</summary>
    internal static void Swell(Node root, string name, string sprite, float life, float size, float fromScale, float toScale,
        Color fromColor, Color toColor, int burst = 1, float? lifeMax = null) =>
        Emitter(root, name, sprite, e =>
        {
            e.Burst = burst; e.SpeedMin = e.SpeedMax = 0; e.Gravity = 0; e.LifeMin = life; e.LifeMax = lifeMax ?? life;
            e.SizeMin = e.SizeMax = size; e.StartScale = fromScale; e.EndScale = toScale; e.SpinMin = e.SpinMax = 0;
            e.StartColor = fromColor; e.EndColor = toColor;
        });
}
