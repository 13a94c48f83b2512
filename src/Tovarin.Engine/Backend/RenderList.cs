using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Backend;

public enum DrawKind { Image, Text }

/// <summary>One thing to draw, in world (canvas) units: origin lower-left, y up. Rotation in degrees.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Node Node;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    /// <summary>
    /// Null means that no mask limits the drawing.
    /// </summary>
    public RectF? Clip;
    // Image
    public Sprite? Sprite;
    public ImageKind ImageKind;
    public float FillAmount;
    public float BorderScale;
    public bool PreserveAspect;
    /// <summary>For an inverted-mask image: the hole (the enclosing mask's rectangle and picture).</summary>
    public RectF? Hole;
    public Sprite? HoleSprite;
    // Text
    public Text? Text;
}

public sealed class RenderList
{
    internal readonly List<DrawCommand> Items = new(256);

    /// <summary>The picture is the one the previous frame's list made, and no input came in: a backend may present
    /// its last frame again without drawing this list.</summary>
    public bool Unchanged { get; internal set; }
    /// <summary>Which frame built this list (0: a list made with <see cref="Of"/>), and which frame built the one
    /// before it that <see cref="PreviousIndex"/> refers to.</summary>
    public long Serial { get; internal set; }
    public long PreviousSerial { get; internal set; }
    /// <summary>How many commands the previous frame's list had.</summary>
    public int PreviousCount { get; internal set; }
    internal readonly List<int> Matches = new(256);
    /// <summary>Where command <paramref name="i"/> was in the previous frame's list when it draws exactly what it drew
    /// there (its text looking the same too), or -1. Matches keep their order: where no changed command lies, the
    /// picture is the previous one, so a backend may keep it.</summary>
    public int PreviousIndex(int i) => i < Matches.Count ? Matches[i] : -1;
    public int Count => Items.Count;
    public DrawCommand this[int i] => Items[i];

    /// <summary>What goes around the canvas in a wide window (the <see cref="Ui.Surround"/> roots), drawn behind it.</summary>
    public RenderList? Around { get; internal set; }
    public IEnumerable<DrawCommand> All => Items;

    /// <summary>A list of the given commands, drawn in that order (to replay or compare a frame).</summary>
    public static RenderList Of(IEnumerable<DrawCommand> commands)
    {
        var list = new RenderList();
        list.Items.AddRange(commands);
        return list;
    }
}

/// <summary>Walks the tree in draw order (sibling order; a <see cref="DrawOrder"/> subtree in its own layer, higher
/// orders in front) and turns images, texts and particles into draw commands. Hit testing uses the same order.</summary>
public sealed class RenderListBuilder
{
    private readonly World _world;
    private readonly RenderList _list = new();
    private readonly RenderList _around = new();
    // Where the walk puts its commands: the canvas's list, or the one around it.
    private RenderList _out;
    private readonly List<DrawCommand> _scratch = new(256);
    private readonly Layers _layers = new();

    internal RenderListBuilder(World world)
    {
        _world = world;
        _out = _list;
    }

    /// <summary>Never marks a list unchanged (every frame is drawn, as benchmarks of drawing need).</summary>
    public bool AlwaysRedraw { get; set; }

    // The previous frame's commands and the looks of its texts (a text's content or style can change while its
    // command stays the same).
    private readonly List<DrawCommand> _previous = new(256);
    // Parallel to the commands: a text's look, the default for images.
    private readonly List<TextLook> _previousLooks = new(256);
    private readonly List<TextLook> _looks = new(256);
    private long _serial;
    // A previous command is looked for this far ahead of where the last match was.
    private const int MatchWindow = 48;
    // The same for what goes around the canvas, compared whole.
    private readonly List<DrawCommand> _previousAround = new(64);
    private readonly List<TextLook> _previousAroundLooks = new(64);
    private readonly List<TextLook> _aroundLooks = new(64);

    /// <summary>
    /// Copies values, because a command only refers to its Text and would compare equal after that
    /// text was edited in place. The node's world scale is included because a text command does not
    /// carry it.
    /// </summary>
    private readonly record struct TextLook(string Content, float FontSize, FontFace Face, TextAlign Alignment, bool Wrap,
        bool ShrinkToFit, Color? Outline, float OutlineWidth, Color? Shadow, Vector2 ShadowOffset, float LineSpacing,
        Vector2 WorldScale)
    {
        public static TextLook Of(Text t, Node node) => new(t.Content, t.FontSize, t.Face, t.Alignment, t.Wrap, t.ShrinkToFit,
            t.Outline, t.OutlineWidth, t.Shadow, t.ShadowOffset, t.LineSpacing, node.WorldScale);
    }

    /// <summary>Builds the frame's list and tells whether it draws what the previous one drew
    /// (<see cref="RenderList.Unchanged"/>, also false when <paramref name="input"/> came in this frame).</summary>
    public RenderList Build(bool input)
    {
        var list = Build();
        bool same = Match(list) && !AlwaysRedraw && !input;
        list.PreviousSerial = _serial;
        list.Serial = ++_serial;
        list.PreviousCount = _previous.Count;
        _previous.Clear();
        _previous.AddRange(list.Items);
        _previousLooks.Clear();
        _previousLooks.AddRange(_looks);
        _previousAround.Clear();
        _previousAround.AddRange(_around.Items);
        _previousAroundLooks.Clear();
        _previousAroundLooks.AddRange(_aroundLooks);
        list.Unchanged = same;
        return list;
    }

    /// <summary>Fills the list's matches into the previous frame's list; true when every command matched the one at
    /// its own place and the lists are as long.</summary>
    private bool Match(RenderList list)
    {
        var items = list.Items;
        var matches = list.Matches;
        matches.Clear();
        bool all = items.Count == _previous.Count && SameAround();
        int j = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (j < _previous.Count && Equal(i, j))
            {
                matches.Add(j++);
                continue;
            }
            all = false;
            int found = -1;
            for (int k = j + 1, end = Math.Min(_previous.Count, j + 1 + MatchWindow); k < end && found < 0; k++)
                if (Equal(i, k)) found = k;
            matches.Add(found);
            if (found >= 0) j = found + 1;
        }
        return all;
    }

    private bool Equal(int current, int previous) =>
        Same(_list.Items[current], _previous[previous]) && _looks[current] == _previousLooks[previous];

    /// <summary>
    /// Covers every field of DrawCommand; a field added there must be added here, or a change in it
    /// alone would pass as an unchanged picture. Floats are compared exactly, so the smallest move
    /// counts.
    /// </summary>
    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Node == b.Node && a.Center == b.Center && a.Size == b.Size && a.Rotation == b.Rotation &&
        a.Color == b.Color && a.Clip == b.Clip && a.Sprite == b.Sprite && a.ImageKind == b.ImageKind &&
        a.FillAmount == b.FillAmount && a.BorderScale == b.BorderScale && a.PreserveAspect == b.PreserveAspect &&
        a.Hole == b.Hole && a.HoleSprite == b.HoleSprite && a.Text == b.Text;

    public RenderList Build()
    {
        _looks.Clear();
        _list.Unchanged = false;
        _list.Serial = _list.PreviousSerial = 0;
        _list.PreviousCount = 0;
        _list.Matches.Clear();
        _list.Items.Clear();
        _maskOuterClip.Clear();
        _layers.Reset();
        // Indexed loops: a foreach over an IReadOnlyList boxes its enumerator, every frame.
        bool around = false;
        var scene = _world.SceneRoots;
        for (int i = 0; i < scene.Count; i++)
            if (scene[i].GetComponent<Surround>() != null) around = true;
            else Walk(scene[i], null, 1f, null);
        var surviving = _world.SurvivingRoots;
        for (int i = 0; i < surviving.Count; i++)
            if (surviving[i].GetComponent<Surround>() != null) around = true;
            else Walk(surviving[i], null, 1f, null);
        _layers.Sort(_list.Items, _scratch);
        DropCovered(_list.Items);
        foreach (var c in _list.Items)
            _looks.Add(c.Text != null ? TextLook.Of(c.Text, c.Node) : default);
        _around.Items.Clear();
        _aroundLooks.Clear();
        _list.Around = around ? BuildAround() : null;
        return _list;
    }

    // The surround's own walk, after the canvas's: its layers sort among themselves, and nothing on the canvas
    // covers it.
    private RenderList BuildAround()
    {
        _layers.Reset();
        _maskOuterClip.Clear();
        _out = _around;
        try
        {
            var scene = _world.SceneRoots;
            for (int i = 0; i < scene.Count; i++)
                if (scene[i].GetComponent<Surround>() != null) Walk(scene[i], null, 1f, null);
            var surviving = _world.SurvivingRoots;
            for (int i = 0; i < surviving.Count; i++)
                if (surviving[i].GetComponent<Surround>() != null) Walk(surviving[i], null, 1f, null);
        }
        finally
        {
            _out = _list;
        }
        _layers.Sort(_around.Items, _scratch);
        foreach (var c in _around.Items)
            _aroundLooks.Add(c.Text != null ? TextLook.Of(c.Text, c.Node) : default);
        return _around;
    }

    private bool SameAround()
    {
        if (_around.Items.Count != _previousAround.Count) return false;
        for (int i = 0; i < _around.Items.Count; i++)
            if (!Same(_around.Items[i], _previousAround[i]) || _aroundLooks[i] != _previousAroundLooks[i]) return false;
        return true;
    }

    /// <summary>Commands drawn before (under) the last opaque picture that covers the whole canvas.</summary>
    public int Covered { get; private set; }

    /// <summary>
    /// Searches from the front for the topmost covering picture and removes all that lies under it:
    /// with one at index 6 of 10, items 0 to 5 go and Covered is 6. Index 0 is not tested, as
    /// nothing lies under it.
    /// </summary>
    private void DropCovered(List<DrawCommand> items)
    {
        Covered = 0;
        for (int i = items.Count - 1; i > 0; i--)
        {
            if (!CoversCanvas(items[i])) continue;
            Covered = i;
            items.RemoveRange(0, i);
            return;
        }
    }

    /// <summary>
    /// Leans towards no, since a needless no only costs drawing while a wrong yes would lose
    /// visible items. PreserveAspect is refused because the picture may not fill its box, and
    /// rotation because the rectangle test below assumes upright sides.
    /// </summary>
    private static bool CoversCanvas(in DrawCommand c)
    {
        if (c.Kind != DrawKind.Image || c.Hole != null || c.Color.A < 0.999f || c.PreserveAspect) return false;
        if (c.ImageKind is ImageKind.FilledHorizontal or ImageKind.FilledVertical && c.FillAmount < 1) return false;
        if (MathF.Abs(c.Rotation) > 0.001f) return false;
        var canvas = new RectF(0, 0, World.CanvasSize.X, World.CanvasSize.Y);
        if (c.Clip is { } clip && !Contains(clip, canvas)) return false;
        // Turns centre and size into a lower-left corner: centre (360, 640) with size (720, 1280)
        // starts at (0, 0).
        var rect = new RectF(c.Center.X - c.Size.X / 2, c.Center.Y - c.Size.Y / 2, c.Size.X, c.Size.Y);
        // An image without a sprite counts as opaque.
        return Contains(rect, canvas) && (c.Sprite == null || c.Sprite.IsOpaque);
    }

    private static bool Contains(RectF outer, RectF inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Top >= inner.Top;

    /// <summary>
    /// The layer is left here and not in WalkInLayer, so the early return there cannot skip Leave.
    /// A nested DrawOrder is not relative to its parent: order 5 inside order 10 is drawn behind
    /// the order 10 layer.
    /// </summary>
    private void Walk(Node node, RectF? clip, float alpha, Mask? enclosingMask)
    {
        if (!node.ActiveInHierarchy) return;
        var order = node.GetComponent<DrawOrder>();
        bool layered = order is { Enabled: true };
        int outer = layered ? _layers.Enter(order!.Order) : 0;
        WalkInLayer(node, clip, alpha, enclosingMask);
        if (layered) _layers.Leave(outer);
    }

    private void WalkInLayer(Node node, RectF? clip, float alpha, Mask? enclosingMask)
    {
        if (node.GetComponent<Group>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;

        var mask = node.GetComponent<Mask>();
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case InvertedMaskImage hole:
                    AddImage(node, hole, OuterClip(enclosingMask, clip), alpha, enclosingMask);
                    break;
                case Image img:
                    if (mask == null || mask.ShowGraphic) AddImage(node, img, clip, alpha, null);
                    break;
                case Text text:
                    AddText(node, text, clip, alpha);
                    break;
                case ParticleEmitter emitter:
                    AddParticles(node, emitter, clip, alpha);
                    break;
            }
        }

        var childClip = clip;
        var childMask = enclosingMask;
        if (mask is { Enabled: true })
        {
            var r = node.WorldRect;
            childClip = clip is { } outer ? outer.Intersect(r) : r;
            childMask = mask;
            _maskOuterClip[mask] = clip;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], childClip, alpha, childMask);
    }

    private void Add(in DrawCommand cmd)
    {
        _out.Items.Add(cmd);
        _layers.Tag();
    }

    // An inverted-mask image is clipped by the masks around its mask, not by its own mask.
    private readonly Dictionary<Mask, RectF?> _maskOuterClip = new();

    private RectF? OuterClip(Mask? mask, RectF? clip) =>
        mask != null && _maskOuterClip.TryGetValue(mask, out var outer) ? outer : clip;

    /// <summary>
    /// Corners 0 and 2 are opposite, so their midpoint is the centre; the edges from corner 0 to 1
    /// and 3 give width and height. An edge from (0, 0) to (0, 2) means width 2 and rotation 90.
    /// </summary>
    private static (Vector2 Center, Vector2 Size, float Rotation) Box(Node node)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        node.GetWorldCorners(c);
        var center = (c[0] + c[2]) / 2;
        var xAxis = c[1] - c[0];
        var yAxis = c[3] - c[0];
        float rot = MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        return (center, new Vector2(xAxis.Length(), yAxis.Length()), rot);
    }

    private void AddImage(Node node, Image img, RectF? clip, float alpha, Mask? holeMask)
    {
        var (center, size, rot) = Box(node);
        var tint = node.GetComponent<Button>() is { } b ? b.Tint : Color.White;
        var color = img.Color * tint;
        // An image alpha of 0.8 with a white tint and an inherited alpha of 0.5 ends as 0.4.
        color = color with { A = Math.Clamp(color.A * alpha, 0, 1) };
        if (color.A <= 0.001f) return;
        var cmd = new DrawCommand
        {
            Kind = DrawKind.Image, Node = node, Center = center, Size = size, Rotation = rot, Color = color, Clip = clip,
            Sprite = img.Sprite, ImageKind = img.Kind, FillAmount = img.FillAmount, BorderScale = img.BorderScale * node.WorldScale.X,
            PreserveAspect = img.PreserveAspect,
        };
        if (holeMask != null)
        {
            cmd.Hole = holeMask.Node.WorldRect;
            cmd.HoleSprite = holeMask.Node.GetComponent<Image>()?.Sprite;
        }
        Add(cmd);
    }

    private void AddText(Node node, Text text, RectF? clip, float alpha)
    {
        // An empty text makes no command, and so leaves no TextLook to compare.
        if (string.IsNullOrEmpty(text.Content)) return;
        var (center, size, rot) = Box(node);
        var color = text.Color with { A = text.Color.A * alpha };
        if (color.A <= 0.001f) return;
        Add(new DrawCommand
        {
            Kind = DrawKind.Text, Node = node, Center = center, Size = size, Rotation = rot, Color = color, Clip = clip, Text = text,
        });
    }

    /// <summary>
    /// Each visible particle becomes an image command of the emitter's node. Its position is used
    /// as it is, while its size is multiplied by the node's horizontal scale. FillAmount is set
    /// because the struct's default would be 0.
    /// </summary>
    private void AddParticles(Node node, ParticleEmitter e, RectF? clip, float alpha)
    {
        var particles = e.Particles;
        float scale = node.WorldScale.X;
        for (int i = 0; i < particles.Length; i++)
        {
            var (color, size) = e.Look(i);
            color = color with { A = color.A * alpha };
            if (color.A <= 0.001f) continue;
            Add(new DrawCommand
            {
                Kind = DrawKind.Image, Node = node, Center = particles[i].Position, Size = new Vector2(size * scale),
                Rotation = particles[i].Rotation, Color = color, Clip = clip, Sprite = e.Sprite, FillAmount = 1,
            });
        }
    }
}
