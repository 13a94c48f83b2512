using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Shell;

/// <summary>
/// A thin bar beside a scrolling page: its thumb is as long as the share of the page in view and sits where the view
/// is, so the player sees at once that there is more below and how much. Hidden when the page fits.
/// </summary>
public sealed class ScrollBar : Component, IStepsEachFrame
{
    public ScrollView? scroll;
    public Node? thumb;

    /// <summary>The shortest thumb, in canvas units, so that it stays easy to see on a long page.</summary>
    public const float MinThumb = 48;

    protected override void OnUpdate()
    {
        if (scroll?.Content == null || thumb == null) return;
        float view = scroll.Node.Size.Y, page = scroll.Content.Size.Y, max = scroll.MaxOffset;
        bool needed = max > 0.5f && page > 0;
        foreach (var g in Node.Components)
            if (g is Graphic graphic) graphic.Enabled = needed;
        thumb.SetActive(needed);
        if (!needed) return;
        float track = Node.Size.Y;
        float length = Math.Clamp(track * view / page, MinThumb, track);
        float along = (track - length) * Math.Clamp(scroll.Offset / max, 0, 1);
        thumb.AnchorMin = new Vector2(0, 1);
        thumb.AnchorMax = new Vector2(1, 1);
        thumb.Pivot = new Vector2(0.5f, 1);
        thumb.SizeDelta = new Vector2(0, length);
        thumb.AnchoredPosition = new Vector2(0, -along);
    }

    /// <summary>A bar of <paramref name="width"/> along the right edge of <paramref name="parent"/>, for
    /// the page that <paramref name="scroll"/> scrolls.</summary>
    public static ScrollBar Add(Node parent, ScrollView scroll, Vector2 anchoredAt, float width, float height)
    {
        var bar = parent.Add("ScrollBar").Place(new Vector2(1, 0.5f), anchoredAt, new Vector2(width, height));
        var track = UiBuild.SetImage(bar, "UI/white");
        track.Color = new Color(0.35f, 0.2f, 0.1f, 0.15f);
        var thumb = bar.Add("Thumb");
        UiBuild.SetImage(thumb, "UI/white").Color = new Color(0.9f, 0.45f, 0.15f, 0.85f);
        var c = bar.AddComponent<ScrollBar>();
        c.scroll = scroll;
        c.thumb = thumb;
        return c;
    }
}
