using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Input;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>
/// The options pop-up, opened from the main menu and the pause view: music and sound volume, reduce motion and
/// larger text, and the language. Each change is stored and acts at once; opening the pop-up shows what is stored.
/// </summary>
public sealed class OptionsView : Component
{
    public const string Name = "OptionsView";

    public OptionSlider? music;
    public OptionSlider? sound;
    public Toggle? reduceMotion;
    public Toggle? largeText;
    public Text? languageName;

    protected override void OnCreated()
    {
        if (music != null) music.Changed = (v, done) => PlayerOptions.SetMusicVolume(World, v);
        if (sound != null)
            sound.Changed = (v, done) =>
            {
                PlayerOptions.SetSoundVolume(World, v);
                // A sample at the new level once the knob is let go.
                if (done) SoundManager.GetInstance.PlaySound("btnClick");
            };
        if (reduceMotion != null) reduceMotion.Changed = on => PlayerOptions.SetReduceMotion(World, on);
        if (largeText != null) largeText.Changed = on => PlayerOptions.SetLargeText(World, on);
    }

    /// <summary>Runs each time the pop-up opens: the controls show the stored options.</summary>
    protected override void OnEnabled()
    {
        music?.Show(PlayerOptions.MusicVolume(World));
        sound?.Show(PlayerOptions.SoundVolume(World));
        reduceMotion?.Show(PlayerOptions.ReduceMotion(World));
        largeText?.Show(PlayerOptions.LargeText(World));
        ShowLanguage();
    }

    /// <summary>The next (+1) or previous (-1) language, stored and shown at once everywhere.</summary>
    public void StepLanguage(int step)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        var manager = LocalizationManager.GetInstance;
        int n = LocalizationManager.lang.Length;
        int index = ((manager.Index + step) % n + n) % n;
        World.Settings.SetString(LocalizationManager.LanguageKey, LocalizationManager.lang[index]);
        manager.changeLang(index);
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        if (languageName != null) languageName.Content = LocalizationManager.langNames[LocalizationManager.GetInstance.Index];
    }
}

/// <summary>A slider the player drags: a press on the track takes the knob there, and it follows the pointer until
/// the release. <see cref="Changed"/> hears each new value, with true for the last one.</summary>
public sealed class OptionSlider : Component, IPointerHandler, IFocusKeys, IStepsEachFrame
{
    /// <summary>How far Left and Right move the value.</summary>
    public const float KeyStep = 0.1f;

    public Slider? bar;
    public Node? knob;
    /// <summary>The value in words beside the slider's caption ("55 %").</summary>
    public Text? valueText;
    public Action<float, bool>? Changed;
    private bool dragging;

    /// <summary>How far one notch of the mouse wheel moves the value.</summary>
    public const float WheelStep = 0.05f;

    /// <summary>How far around the track the wheel still turns the slider, in canvas units.</summary>
    public static readonly Vector2 WheelReach = new(30, 30);

    public float Value => bar?.Value ?? 0;

    public void Show(float value)
    {
        if (bar != null) bar.Value = value;
        PlaceKnob();
        if (valueText != null)
        {
            var format = LocalizationManager.GetInstance.GetValue("OptionsValue") ?? "{0} %";
            valueText.Content = string.Format(CultureInfo.InvariantCulture, format, MathF.Round(Value * 100));
        }
    }

    public void OnPointerDown(Vector2 position)
    {
        dragging = true;
        Follow(position, done: false);
    }

    public void OnPointerUp(Vector2 position)
    {
        if (!dragging) return;
        dragging = false;
        Follow(position, done: true);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (dragging && input.PointerHeld) Follow(input.PointerPosition, done: false);
        else if (input.Wheel != 0 && input.PointerOverCanvas && Over(input.PointerPosition)) Turn(input.Wheel);
    }

    /// <summary>The wheel over the slider: up raises the value by a step a notch, down lowers it.</summary>
    private void Turn(float notches)
    {
        // Whole steps, so that a few notches come back to round values.
        float v = Math.Clamp(MathF.Round((Value + notches * WheelStep) / WheelStep) * WheelStep, 0f, 1f);
        if (MathF.Abs(v - Value) < 1e-4f) return;
        Show(v);
        Changed?.Invoke(Value, true);
    }

    private bool Over(Vector2 point)
    {
        var r = Node.WorldRect;
        return point.X >= r.X - WheelReach.X && point.X <= r.Right + WheelReach.X && point.Y >= r.Y - WheelReach.Y && point.Y <= r.Top + WheelReach.Y;
    }

    protected override void OnDisabled() => dragging = false;

    private void Follow(Vector2 position, bool done)
    {
        var r = Node.WorldRect;
        float v = r.Width > 0 ? Math.Clamp((position.X - r.X) / r.Width, 0f, 1f) : 0;
        bool moved = MathF.Abs(v - Value) > 1e-4f;
        Show(v);
        if (moved || done) Changed?.Invoke(Value, done);
    }

    /// <summary>Left and Right move the value a tenth down or up, each press a finished change.</summary>
    public bool OnFocusKey(Key key)
    {
        if (key is not (Key.Left or Key.Right)) return false;
        Show(MathF.Round((Value + (key == Key.Right ? KeyStep : -KeyStep)) / KeyStep) * KeyStep);
        Changed?.Invoke(Value, true);
        return true;
    }

    private void PlaceKnob()
    {
        if (knob == null) return;
        knob.AnchorMin = knob.AnchorMax = new Vector2(Value, 0.5f);
        knob.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>A box that is ticked or not; a click flips it and tells <see cref="Changed"/>.</summary>
public sealed class Toggle : Component
{
    public Node? tick;
    public Action<bool>? Changed;
    private bool on;

    public bool IsOn => on;

    protected override void OnCreated() => Node.GetComponent<Button>()?.AddListener(Flip);

    public void Show(bool value)
    {
        on = value;
        tick?.SetActive(on);
    }

    private void Flip()
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        Show(!on);
        Changed?.Invoke(on);
    }
}
