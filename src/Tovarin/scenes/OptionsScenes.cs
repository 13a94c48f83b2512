/*
 * Builds the options pop-up as a tree of nodes and hands its root back to the caller. BuildOptions
 * takes the veil, panel and close button from PopupScenes.Popup, puts an OptionsView on the root,
 * and fills that view's fields with the controls that the row helpers return. The helpers only lay
 * out and wire the parts; OptionsView, OptionSlider and Toggle do the work at run time. Rows are
 * placed by a negative y, measured down from the panel's top edge.
 */
using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Views;

namespace Tovarin.Scenes;

/// <summary>The options pop-up: two volume sliders, two ticks, the language and a note on the music switch.</summary>
public static class OptionsScenes
{
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);


    /// <summary>
    /// The view must exist before the rows, because the language arrows call it. The rows run from
    /// -170 to -810 in a panel 900 high, so another row means moving these or making the panel
    /// taller.
    /// </summary>
    public static Node BuildOptions(World world)
    {
        var (root, bg) = PopupScenes.Popup(world, OptionsView.Name, new Vector2(600, 900), "OptionsTitle", "Options");
        var view = root.AddComponent<OptionsView>();
        view.music = Slider(bg, "Music", -170, "OptionsMusic", "Music volume");
        view.sound = Slider(bg, "Sound", -320, "OptionsSound", "Sound volume");
        view.reduceMotion = Tick(bg, "ReduceMotion", -470, "OptionsMotion", "Reduce motion");
        view.largeText = Tick(bg, "LargeText", -580, "OptionsText", "Larger text");
        view.languageName = Language(bg, view, -690);
        var note = UiBuild.Text(bg, "Note", "The pause menu's music switch mutes both.", 24, Top, new Vector2(0, -810),
            new Vector2(540, 60), Look.Ink, bold: false);
        note.Wrap = true;
        PopupScenes.Localize(note, "OptionsNote");
        return root;
    }

    /// <summary>
    /// Here y is the caption's place and the track hangs 62 below it: Music at -170 has its track
    /// at -232. The name also prefixes the caption and value nodes, so it must differ between
    /// sliders.
    /// </summary>
    private static OptionSlider Slider(Node bg, string name, float y, string key, string caption)
    {
        var label = UiBuild.Text(bg, name + "Label", caption, 32, Top, new Vector2(0, y), new Vector2(460, 44), Look.Ink);
        label.Alignment = TextAlign.Left;
        PopupScenes.Localize(label, key);
        var track = UiBuild.Image(bg, name, "UI/levelBarBg", Top, new Vector2(0, y - 62), new Vector2(460, 30));
        var area = track.Add("Fill Area").Stretch(4, 4, 4, 4);
        var fill = area.Add("Fill");
        var img = UiBuild.SetImage(fill, "UI/white");
        img.Color = Look.Orange;
        // The fill is only a picture; presses pass through it to what lies behind.
        img.RaycastTarget = false;
        var bar = track.AddComponent<Slider>();
        // The keyboard's way in: the focus comes to the track, and Left and Right move it.
        track.AddComponent<Button>().PressedScale = 1;
        bar.Fill = fill;
        var knob = UiBuild.Image(track, "Knob", "UI/btnCircleOrange", Centre, Vector2.Zero, new Vector2(58, 60), takesPresses: true);
        // A taller strip than the track takes the presses, so the knob is easy to catch.
        var slider = track.AddComponent<OptionSlider>();
        slider.bar = bar;
        slider.knob = knob;
        // Shares the caption's box, aligned right where the caption is aligned left, so both read
        // as one line.
        var value = UiBuild.Text(bg, name + "Value", "100 %", 32, Top, new Vector2(0, y), new Vector2(460, 44), Look.Orange);
        value.Alignment = TextAlign.Right;
        value.Shadow = null;
        slider.valueText = value;
        // At 500 by 80 over a track of 460 by 30, the strip reaches 20 past each end and 25 above
        // and below.
        var grip = UiBuild.Image(track, "Grip", "UI/white", Centre, Vector2.Zero, new Vector2(500, 80), takesPresses: true);
        grip.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0);
        // First among the track's children, so it lies behind the knob, which forwards its own
        // presses.
        grip.SetSiblingIndex(0);
        grip.AddComponent<ForwardPresses>().to = slider;
        knob.AddComponent<ForwardPresses>().to = slider;
        // Comes after the bar, knob and value text are assigned; 1 agrees with the "100 %" written
        // above.
        slider.Show(1);
        return slider;
    }

    /// <summary>
    /// The whole row, 480 by 90, is the button: its image is transparent but takes presses, while
    /// the box and the check mark let them through. Rows 110 apart leave a gap of 20.
    /// </summary>
    private static Toggle Tick(Node bg, string name, float y, string key, string caption)
    {
        var row = UiBuild.Image(bg, name, "UI/white", Top, new Vector2(0, y), new Vector2(480, 90), takesPresses: true);
        row.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0);
        row.AddComponent<Button>();
        var box = UiBuild.Image(row, "Box", "UI/panelInset", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(72, 72));
        box.GetComponent<Image>()!.RaycastTarget = false;
        var tick = UiBuild.Image(box, "Tick", "UI/icCheck", Centre, new Vector2(0, 2), new Vector2(56, 56));
        var tickImg = tick.GetComponent<Image>()!;
        tickImg.Color = Look.Orange;
        tickImg.RaycastTarget = false;
        var label = UiBuild.Text(row, "Label", caption, 32, new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(330, 44), Look.Ink);
        label.Alignment = TextAlign.Left;
        PopupScenes.Localize(label, key);
        var toggle = row.AddComponent<Toggle>();
        toggle.tick = tick;
        toggle.Show(false);
        return toggle;
    }

    /// <summary>"Language" with the language's own name between a previous and a next button.</summary>
    private static Text Language(Node bg, OptionsView view, float y)
    {
        var row = bg.Add("Language").Place(Top, new Vector2(0, y), new Vector2(480, 90));
        var label = UiBuild.Text(row, "Label", "Language", 32, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(180, 44), Look.Ink);
        label.Alignment = TextAlign.Left;
        PopupScenes.Localize(label, "OptionsLanguage");
        var box = UiBuild.Image(row, "Name", "UI/panelInset", new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(180, 72));
        box.GetComponent<Image>()!.RaycastTarget = false;
        // Not localized: the view holds this text as languageName, and "English" is only its first
        // content.
        var name = UiBuild.Text(box, "Text", "English", 28, Centre, new Vector2(0, 2), new Vector2(160, 40), Look.Ink);
        // Both arrows stand 130 from the name box's centre at -140, which leaves 8 between each
        // arrow and the box.
        Arrow(row, "Prev", "<", -270, () => view.StepLanguage(-1));
        Arrow(row, "Next", ">", -10, () => view.StepLanguage(1));
        return name;
    }

    /// <summary>
    /// The x counts from the row's right edge, so negative values lie inside the row.
    /// </summary>
    private static void Arrow(Node row, string name, string caption, float x, Action click)
    {
        var b = UiBuild.Button(row, name, "UI/btnCircleOrange", new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(64, 66), click);
        Look.Caption(b.Node, "Text", caption, 40, Centre, new Vector2(0, 4), new Vector2(50, 50));
        Look.Tip(b.Node, "TipLanguage", "Language");
    }

    /// <summary>Hands the presses of a bigger, unseen area to the slider.</summary>
    private sealed class ForwardPresses : Component, IPointerHandler
    {
        /// <summary>
        /// While this is null, presses are dropped.
        /// </summary>
        public OptionSlider? to;
        public void OnPointerDown(Vector2 position) => to?.OnPointerDown(position);
        public void OnPointerUp(Vector2 position) => to?.OnPointerUp(position);
    }
}
