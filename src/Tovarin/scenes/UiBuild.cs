using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Scenes;

/// <summary>Small builders for the scene data written in code: images, texts and buttons placed on a parent.</summary>
internal static class UiBuild
{
    public static readonly Color Ink = Color.Hex("#5A3A22");
    public static readonly Color Cream = Color.Hex("#FFF6E6");
    public static readonly Color Shade = new(0.35f, 0.16f, 0.05f, 0.55f);

    public static Sprite? Sprite(World world, string name) => world.Resources.LoadSprite("Texture/" + name);

    /// <summary>A child with an image of <paramref name="sprite"/> (nine-sliced when the picture has borders).</summary>
    public static Node Image(Node parent, string name, string sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var node = parent.Add(name).Place(anchor, pos, size);
        SetImage(node, sprite);
        return node;
    }

    public static Image SetImage(Node node, string sprite)
    {
        var img = node.GetComponent<Image>() ?? node.AddComponent<Image>();
        img.Sprite = Sprite(node.World, sprite);
        if (img.Sprite == null)
        {
            // A picture that is not there yet still leaves a visible, tappable shape.
            img.Sprite = Engine.Resources.Sprite.White;
            img.Color = new Color(1, 1, 1, 0.35f);
        }
        img.Kind = img.Sprite.HasBorder ? ImageKind.Sliced : ImageKind.Simple;
        return img;
    }

    public static Text Text(Node parent, string name, string content, float size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color? color = null, bool bold = true)
    {
        var node = parent.Add(name).Place(anchor, pos, box);
        var t = node.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = color ?? Color.White;
        t.ShrinkToFit = true;
        return t;
    }

    /// <summary>White text with a soft dark shadow, readable on the warm backgrounds.</summary>
    public static Text Caption(Node parent, string name, string content, float size, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        var t = Text(parent, name, content, size, anchor, pos, box);
        t.Shadow = Shade;
        t.ShadowOffset = new Vector2(0, -3);
        return t;
    }

    public static Button Button(Node parent, string name, string sprite, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick)
    {
        var node = Image(parent, name, sprite, anchor, pos, size);
        var b = node.AddComponent<Button>();
        b.AddListener(onClick);
        return b;
    }

    /// <summary>Gives an icon button the words it shows after a short hover.</summary>
    public static Node Tip(Node button, string key, string fallback)
    {
        var tip = button.GetComponent<Shell.Tooltip>() ?? button.AddComponent<Shell.Tooltip>();
        tip.key = key;
        tip.fallback = fallback;
        return button;
    }

    /// <summary>A node of the canvas's size centred on the canvas: the root of a UI.</summary>
    public static Node CanvasRoot(World world, string name)
    {
        var root = new Node(world, name);
        root.SizeDelta = World.CanvasSize;
        root.LocalPosition = World.CanvasSize / 2;
        root.AddComponent<Canvas>();
        return root;
    }
}
