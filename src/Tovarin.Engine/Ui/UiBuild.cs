using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Ui;

/// <summary>
/// Builders for UI written in code: images, texts and buttons placed on a parent, and canvas roots. An image is
/// decorative unless it is asked to take presses (a button's image always does); sprites are named as under
/// "Texture/" and are nine-sliced when the picture has borders.
/// </summary>
public static class UiBuild
{
    /// <summary>How a picture that is missing shows: a faint white shape, still visible (and tappable where asked).</summary>
    public static readonly Color Missing = new(1, 1, 1, 0.35f);

    public static Sprite? Sprite(World world, string name) => world.Resources.LoadSprite("Texture/" + name);

    /// <summary>The node's image (added if it has none) showing <paramref name="sprite"/>; a missing picture shows
    /// white in <paramref name="missing"/> (<see cref="Missing"/> by default).</summary>
    public static Image SetImage(Node node, string sprite, Color? missing = null, bool takesPresses = false)
    {
        var found = Sprite(node.World, sprite);
        var img = AddImage(node, found ?? Resources.Sprite.White, takesPresses);
        if (found == null) img.Color = missing ?? Missing;
        return img;
    }

    /// <summary>The node's image (added if it has none) showing <paramref name="sprite"/>, which may come later (an
    /// animation's frames).</summary>
    public static Image AddImage(Node node, Sprite? sprite = null, bool takesPresses = false) =>
        AddImage<Image>(node, sprite, takesPresses);

    /// <summary>The same with an image of a kind of its own (one that draws only outside a mask, say).</summary>
    public static T AddImage<T>(Node node, Sprite? sprite = null, bool takesPresses = false) where T : Image, new()
    {
        var img = node.GetComponent<T>() ?? node.AddComponent<T>();
        img.RaycastTarget = takesPresses;
        img.Sprite = sprite;
        img.Kind = sprite is { HasBorder: true } ? ImageKind.Sliced : ImageKind.Simple;
        return img;
    }

    /// <summary>A child placed on <paramref name="parent"/> with an image of <paramref name="sprite"/>.</summary>
    public static Node Image(Node parent, string name, string sprite, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? missing = null, bool takesPresses = false)
    {
        var node = parent.Add(name).Place(anchor, pos, size);
        SetImage(node, sprite, missing, takesPresses);
        return node;
    }

    /// <summary>A text on <paramref name="node"/>, shrunk to fit one line of its rectangle.</summary>
    public static Text SetText(Node node, string content, float size, Color? color = null, bool bold = true)
    {
        var t = node.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = color ?? Color.White;
        t.ShrinkToFit = true;
        return t;
    }

    /// <summary>A child placed on <paramref name="parent"/> with a text (see <see cref="SetText"/>).</summary>
    public static Text Text(Node parent, string name, string content, float size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color? color = null, bool bold = true) =>
        SetText(parent.Add(name).Place(anchor, pos, box), content, size, color, bold);

    /// <summary>A child placed on <paramref name="parent"/> whose image takes the presses of a button.</summary>
    public static Button Button(Node parent, string name, string sprite, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick,
        Color? missing = null)
    {
        var node = Image(parent, name, sprite, anchor, pos, size, missing, takesPresses: true);
        var b = node.AddComponent<Button>();
        b.AddListener(onClick);
        return b;
    }

    /// <summary>A node of the canvas's size centred on the canvas: the root of a UI (not yet in the world).</summary>
    public static Node CanvasRoot(World world, string name)
    {
        var root = new Node(world, name) { SizeDelta = World.CanvasSize, LocalPosition = World.CanvasSize / 2 };
        root.AddComponent<Canvas>();
        return root;
    }
}
