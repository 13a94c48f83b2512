/*
 * Builds a small scene with one button and a click count, and registers it under SceneName. Build
 * adds the nodes from back to front and then joins them: the button's listener calls
 * ClickCounter.Count, which raises the number, logs it and writes it into the label. The number
 * lives in the counter; the text only mirrors it.
 */
using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Scenes;

/// <summary>A stand-in scene for trying scripts and dumps end to end: a button in the middle of the canvas
/// ("Canvas/Button", label "Tap me") and a text above it ("Canvas/Count") that counts its clicks.</summary>
public static class Placeholder
{
    public const string SceneName = "Placeholder";

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    public static void Build(World world)
    {
        var canvas = world.AddRoot(UiBuild.CanvasRoot(world, "Canvas"));

        var background = canvas.Add("Bg");
        background.Stretch();
        UiBuild.AddImage(background, Sprite.White).Color = Color.Hex("#2B2D42");

        var count = canvas.Add("Count");
        // Centred 140 above the middle, the text spans 90 to 190, clear of the button, whose top
        // edge is at 60.
        count.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(560, 100));
        var countText = count.AddComponent<Text>();
        countText.FontSize = 56;
        countText.Bold = true;
        countText.Color = Color.Hex("#EDF2F4");

        var buttonNode = canvas.Add("Button");
        buttonNode.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 120));
        UiBuild.AddImage(buttonNode, Sprite.White, takesPresses: true).Color = Color.Hex("#E8734A");
        var button = buttonNode.AddComponent<Button>();

        var label = buttonNode.Add("Label");
        label.Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Content = "Tap me";
        labelText.FontSize = 48;
        labelText.Bold = true;
        labelText.Color = Color.White;

        // The count text is given no content above; ClickCounter writes it through Label.
        var counter = canvas.AddComponent<ClickCounter>();
        counter.Label = countText;
        button.AddListener(counter.Count);
    }

    /// <summary>Shows how often the button was clicked.</summary>
    public sealed class ClickCounter : Component
    {
        public Text? Label { get; set; }
        public int Clicks { get; private set; }

        protected override void OnCreated() => Show();

        public void Count()
        {
            // Raised first, so that the log and the label both give the new number.
            Clicks++;
            World.Log.Info($"Button clicked ({Clicks})");
            Show();
        }

        /// <summary>
        /// Does nothing while Label is null, since the component is added before Build can assign
        /// it.
        /// </summary>
        private void Show()
        {
            if (Label != null)
                Label.Content = "Clicks: " + Clicks.ToString(CultureInfo.InvariantCulture);
        }
    }
}
