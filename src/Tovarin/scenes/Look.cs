using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Scenes;

/// <summary>The screens' shared colours, their white caption with a soft shadow and the icon buttons' tips.</summary>
internal static class Look
{
    public static readonly Color Ink = Color.Hex("#5A3A22");
    public static readonly Color Cream = Color.Hex("#FFF6E6");
    public static readonly Color Shade = new(0.35f, 0.16f, 0.05f, 0.55f);
    public static readonly Color Gold = Color.Hex("#FFD54A");
    public static readonly Color Orange = Color.Hex("#FF8A3D");
    public static readonly Color Pink = Color.Hex("#FF5C8A");
    public static readonly Color Teal = Color.Hex("#3CC8B4");

    /// <summary>White text with a soft dark shadow, readable on the warm backgrounds.</summary>
    public static Text Caption(Node parent, string name, string content, float size, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        var t = UiBuild.Text(parent, name, content, size, anchor, pos, box);
        t.Shadow = Shade;
        t.ShadowOffset = new Vector2(0, -3);
        return t;
    }

    /// <summary>Gives an icon button the words it shows after a short hover.</summary>
    public static Node Tip(Node button, string key, string fallback)
    {
        var tip = button.GetComponent<Shell.Tooltip>() ?? button.AddComponent<Shell.Tooltip>();
        tip.key = key;
        tip.fallback = fallback;
        return button;
    }
}
