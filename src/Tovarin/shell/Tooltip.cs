using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Shell;

/// <summary>The words an icon button shows when the pointer rests on it: a string-table key and the text to use
/// when the table has none.</summary>
public sealed class Tooltip : Component
{
    public string key = "";
    public string fallback = "";

    public string Words => LocalizationManager.GetInstance.GetValue(key) ?? fallback;
}

/// <summary>
/// Shows the tooltip of the button under the pointer once the pointer has rested on it for <see cref="Delay"/>
/// seconds of real time, beside the button and inside the canvas; a press, a move to something else or the button
/// going away hides it. A button that comes under a pointer at rest (an advert or a pop-up closing over it, a press
/// let go) waits for the pointer to move. The button the keyboard focus is shown on has its words up at once. It
/// sits on a surviving root of its own, in front of every screen, and takes no presses.
/// </summary>
public sealed class TooltipLayer : Component, IStepsEachFrame
{
    public const float Delay = 0.6f;
    private const float Margin = 24, Gap = 12, Height = 46, Padding = 14;
    public const float FontSize = 26;

    private Node? box;
    private Text? text;
    private Button? over;
    private float rested;
    // Whether the pointer came onto this button by moving (not by the button turning up under it), how long the
    // pointer has been still, and whether a press came since it last moved.
    private bool armed;
    private Vector2 lastAt;
    private float stillFor;
    private bool pressedSinceMove;

    /// <summary>The words shown now, or null while no tooltip is up (tests read it).</summary>
    public string? Shown => box is { ActiveSelf: true } ? text?.Content : null;

    protected override void OnCreated()
    {
        Node.SurviveSceneSwitches();
        Node.AddComponent<DrawOrder>().Order = 980;
        box = Node.Add("Box");
        UiBuild.SetImage(box, "UI/toast", new Color(0.2f, 0.1f, 0.05f, 0.9f)).BorderScale = 0.3f;
        text = UiBuild.SetText(box.Add("Text").Stretch(Padding, 4, Padding, 4), "", FontSize);
        box.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // The keyboard's focus shows its button's words at once: it came there on purpose.
        if (World.Focus is { Shown: true, Focused: { } focused } && box != null && text != null)
        {
            over = focused;
            armed = false;
            if (focused.Node.GetComponent<Tooltip>() is { } own)
            {
                text.Content = own.Words;
                Place(focused.Node.WorldRect, text.Content);
                box.SetActive(true);
            }
            else
            {
                box.SetActive(false);
            }
            return;
        }
        var hovered = World.Input.PointerHeld ? null : World.Pointer.Hovered;
        bool moved = World.Input.PointerPosition != lastAt && !World.Input.PointerHeld;
        lastAt = World.Input.PointerPosition;
        if (World.Input.PointerHeld) pressedSinceMove = true;
        if (moved)
        {
            stillFor = 0;
            pressedSinceMove = false;
        }
        else
        {
            stillFor += World.Clock.UnscaledDeltaTime;
        }
        if (hovered != over)
        {
            over = hovered;
            rested = 0;
            // Moved onto it lately (hover can lag behind a card flying past), and not pressed since.
            armed = stillFor < Delay && !pressedSinceMove;
            box?.SetActive(false);
        }
        else if (!armed && moved)
        {
            armed = true;
            rested = 0;
        }
        if (!armed || over?.Node.GetComponent<Tooltip>() is not { } tip || box == null || text == null) return;
        rested += World.Clock.UnscaledDeltaTime;
        if (rested < Delay || box.ActiveSelf) return;
        text.Content = tip.Words;
        Place(over.Node.WorldRect, text.Content);
        box.SetActive(true);
    }

    /// <summary>The tooltip's width for <paramref name="words"/>: about the words' length, inside the canvas's margins.</summary>
    public static float BoxWidth(string words) => Math.Clamp(words.Length * FontSize * 0.52f + 36, 90, World.CanvasSize.X - 2 * Margin);

    /// <summary>The room the words have inside a tooltip of <see cref="BoxWidth"/>.</summary>
    public static System.Numerics.Vector2 TextBox(string words) => new(BoxWidth(words) - 2 * Padding, Height - 8);

    /// <summary>Above the button when there is room, else below it; never past the canvas margin.</summary>
    private void Place(RectF button, string words)
    {
        var canvas = World.CanvasSize;
        float width = BoxWidth(words);
        float y = button.Top + Gap + Height / 2;
        if (y + Height / 2 > canvas.Y - Margin) y = button.Y - Gap - Height / 2;
        float x = Math.Clamp(button.Center.X, Margin + width / 2, canvas.X - Margin - width / 2);
        box!.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, Height));
    }
}
