using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Ui;

/// <summary>Marks the root of a UI: stretched to the canvas size and drawn in canvas units.</summary>
public sealed class Canvas : Component
{
    /// <summary>On a root node that has no size yet, makes its rectangle the whole canvas (whatever its pivot).
    /// A root sized by its builder keeps its size and place.</summary>
    protected internal override void OnCreated()
    {
        if (Node.Parent != null || Node.SizeDelta != Vector2.Zero) return;
        Node.SizeDelta = World.CanvasSize;
        Node.LocalPosition = World.CanvasSize * Node.Pivot;
    }
}

/// <summary>Something drawn in the node's rectangle, with a colour and an alpha.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether presses on this graphic hit its node (and stop there).</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageKind { Simple, Sliced, FilledHorizontal, FilledVertical }

public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    /// <summary>Sliced uses the sprite's nine-slice borders; Filled shows <see cref="FillAmount"/> of it.</summary>
    public ImageKind Kind { get; set; } = ImageKind.Simple;
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }
    /// <summary>Scale of the nine-slice borders in canvas units per sprite pixel (sprites are drawn at twice their size).</summary>
    public float BorderScale { get; set; } = 0.5f;

    /// <summary>Sets the node's size to the sprite's size at <paramref name="unitsPerPixel"/>.</summary>
    public void SetNativeSize(float unitsPerPixel = 0.5f)
    {
        if (Sprite != null) Node.SizeDelta = new Vector2(Sprite.Width, Sprite.Height) * unitsPerPixel;
    }
}

/// <summary>An image that draws only outside its enclosing <see cref="Mask"/> (an overlay with a hole).</summary>
public class InvertedMaskImage : Image
{
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum FontFace { Display, Bold }

public class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public FontFace Face { get; set; } = FontFace.Display;
    public bool Bold
    {
        get => Face == FontFace.Bold;
        set => Face = value ? FontFace.Bold : FontFace.Display;
    }
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }
    /// <summary>Shrinks the size (down to half) when the text would not fit in one line of the rectangle.</summary>
    public bool ShrinkToFit { get; set; }
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2;
    public Color? Shadow { get; set; }
    public Vector2 ShadowOffset { get; set; } = new(0, -3);
    public float LineSpacing { get; set; } = 1.15f;
}

/// <summary>Multiplies the alpha of everything below its node and can make the whole subtree ignore presses.</summary>
public sealed class Group : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPresses { get; set; } = true;
}

/// <summary>Clips the node's children to its rectangle (nested masks intersect). Presses outside it miss them.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own image is drawn.</summary>
    public bool ShowGraphic { get; set; } = true;
}

/// <summary>Draws the node's subtree in its own layer: higher orders draw later (in front) and are hit first.</summary>
public sealed class DrawOrder : Component
{
    public int Order { get; set; }
}

public sealed class Button : Component
{
    private List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;
    /// <summary>Scale applied while pressed, as feedback.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Whether the pointer turns into a hand over it: a button that answers only at times (a card that
    /// can be cut only while cutting) says no meanwhile.</summary>
    public bool ShowsHand { get; set; } = true;

    /// <summary>Whether the keyboard focus may come to it: a button that answers only at times says no meanwhile.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Whether Enter or Space press it only once a key has put the focus on it: a button that takes a decision
    /// (spends points, ends a game) is not pressed by a key meant for the screen before it came.</summary>
    public bool KeyNeedsFocus { get; set; }

    /// <summary>Whether the keyboard focus starts here when its screen comes to the front, rather than on the screen's
    /// biggest button (a list's first entry rather than a wide button under it).</summary>
    public bool FocusFirst { get; set; }

    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }
    /// <summary>Whether the keyboard focus is on it (and shown).</summary>
    public bool IsFocused { get; internal set; }

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Runs every listener as a click would (scripts and keyboard shortcuts use this too).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var l in _listeners.ToArray())
            World.Guard(this, "click listener", l);
    }

    /// <summary>Tint the renderer applies to the button's image.</summary>
    public Color Tint => !Interactable ? new Color(0.6f, 0.6f, 0.6f, 0.85f)
        : IsPressed ? new Color(0.85f, 0.85f, 0.85f)
        : IsHovered || IsFocused ? new Color(1.06f, 1.06f, 1.06f)
        : Color.White;

    protected override void OnCopied(Component original, IReadOnlyDictionary<Node, Node> map)
    {
        // Listeners are code bound to the original; the copy starts without any.
        _listeners = new List<Action>();
        IsPressed = IsHovered = IsFocused = false;
    }
}

public enum SliderDirection { LeftToRight, BottomToTop }

/// <summary>A bar showing a value from 0 to 1 by the width (or height) of its fill node.</summary>
public sealed class Slider : Component
{
    private float _value;

    public Node? Fill { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    protected internal override void OnCreated() => Apply();

    private void Apply()
    {
        if (Fill == null) return;
        Fill.AnchorMin = Vector2.Zero;
        Fill.AnchorMax = Direction == SliderDirection.LeftToRight ? new Vector2(_value, 1) : new Vector2(1, _value);
        Fill.SizeDelta = Vector2.Zero;
        Fill.Pivot = new Vector2(0.5f, 0.5f);
        Fill.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnCopied(Component original, IReadOnlyDictionary<Node, Node> map) => Fill = Remap(Fill, map);
}

/// <summary>Places the active children in a grid of fixed cells, left to right then top to bottom.</summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    /// <summary>Whether the node's height grows to hold every row (a scrolling content node).</summary>
    public bool FitHeight { get; set; }

    protected internal override void OnCreated() => World.Grids.Add(this);
    protected internal override void OnDestroyed() => World.Grids.Remove(this);

    public void Layout()
    {
        var size = Node.Size;
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)((size.X - PaddingLeft + Spacing.X) / (CellSize.X + Spacing.X)));
        int i = 0;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            int r = i / cols, c = i % cols;
            child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = CellSize;
            var topLeft = new Vector2(PaddingLeft + c * (CellSize.X + Spacing.X), -PaddingTop - r * (CellSize.Y + Spacing.Y));
            child.AnchoredPosition = topLeft + new Vector2(child.Pivot.X * CellSize.X, -(1 - child.Pivot.Y) * CellSize.Y);
            i++;
        }
        if (FitHeight)
        {
            int rows = (i + cols - 1) / cols;
            float h = PaddingTop * 2 + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            Node.SizeDelta = new Vector2(Node.SizeDelta.X, h - (Node.AnchorMax.Y - Node.AnchorMin.Y) * (Node.Parent?.Size.Y ?? 0));
        }
    }

    internal static void LayoutAll(World world)
    {
        foreach (var g in world.Grids)
            if (g.IsActiveAndEnabled) g.Layout();
    }
}
