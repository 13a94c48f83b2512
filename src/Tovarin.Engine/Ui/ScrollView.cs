using System.Numerics;
using Tovarin.Engine.Scene;

namespace Tovarin.Engine.Ui;

/// <summary>
/// Scrolls <see cref="Content"/> up and down inside its node (a masked viewport): the mouse wheel over the viewport,
/// or a press dragged across it. A drag that goes further than <see cref="DragThreshold"/> is a scroll, and its
/// release clicks no button. The content's top stays between the viewport's top and the content's last row.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler, IStepsEachFrame
{
    public Node? Content { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 80;
    public float DragThreshold { get; set; } = 12;

    private bool _held;
    private bool _dragging;
    private float _pressY;
    private float _startOffset;

    /// <summary>How far the content is scrolled down, from 0 (its top in view) to <see cref="MaxOffset"/>.</summary>
    public float Offset => Content?.AnchoredPosition.Y ?? 0;

    public float MaxOffset => Content == null ? 0 : MathF.Max(0, Content.Size.Y - Node.Size.Y);

    /// <summary>Puts the content at <paramref name="offset"/>, kept within its range.</summary>
    public void ScrollTo(float offset)
    {
        if (Content == null) return;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Math.Clamp(offset, 0, MaxOffset));
    }

    /// <summary>Scrolls just far enough for <paramref name="rect"/> (world units, a part of the content) to lie
    /// inside the viewport, or its top to when it is taller than the viewport.</summary>
    public void ScrollIntoView(RectF rect)
    {
        var view = Node.WorldRect;
        float scale = Node.WorldScale.Y is > 0 and var s ? s : 1;
        // Canvas y grows upwards: a larger offset moves the content up and shows what lies below.
        if (rect.Top > view.Top || rect.Height > view.Height) ScrollTo(Offset - (rect.Top - view.Top) / scale);
        else if (rect.Y < view.Y) ScrollTo(Offset + (view.Y - rect.Y) / scale);
    }

    void IPointerHandler.OnPointerDown(Vector2 position)
    {
        _held = true;
        _dragging = false;
        _pressY = position.Y;
        _startOffset = Offset;
    }

    void IPointerHandler.OnPointerUp(Vector2 position) => _held = _dragging = false;

    protected internal override void OnDisabled() => _held = _dragging = false;

    protected internal override void OnUpdate()
    {
        var input = World.Input;
        if (_held && input.PointerHeld)
        {
            // Canvas y grows upwards: dragging up shows what lies below.
            float moved = input.PointerPosition.Y - _pressY;
            if (!_dragging && MathF.Abs(moved) > DragThreshold)
            {
                _dragging = true;
                World.Pointer.CancelClick();
            }
            if (_dragging) ScrollTo(_startOffset + moved);
        }
        else
        {
            _held = _dragging = false;
        }
        if (input.Wheel != 0 && input.PointerOverCanvas && Node.WorldRect.Contains(input.PointerPosition))
            ScrollTo(Offset - input.Wheel * WheelStep);
    }
}
