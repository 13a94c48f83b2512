using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Ui;

namespace Tovarin.Automation;

/// <summary>Finds the components that tell the dump and the runner about pop-ups and the board.</summary>
public static class AutomationHooks
{
    public static IPopupSource? Popups(World world) => First<IPopupSource>(world);

    public static IBoardSource? Board(World world) => First<IBoardSource>(world);

    /// <summary>The board while it exists, also while it is hidden (behind the main menu).</summary>
    public static IBoardSource? LiveBoard(World world) => First<IBoardSource>(world, activeOnly: false);

    private static T? First<T>(World world, bool activeOnly = true) where T : class
    {
        foreach (var c in world.LiveComponents)
            if (c is T hook && (c.IsActiveAndEnabled || !activeOnly && c.Node is { IsDestroyed: false }))
                return hook;
        return null;
    }
}

/// <summary>The state dump: one JSON object with what the game holds at this moment (frame, time, nodes,
/// settings, sounds, log, pop-ups, board). Coordinates are script coordinates: canvas pixels, y down.</summary>
public static class StateDump
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] ToJson(World world)
    {
        var buffer = new ArrayBufferWriter<byte>(1 << 16);
        using (var writer = new Utf8JsonWriter(buffer, Options))
            Write(world, writer);
        return buffer.WrittenSpan.ToArray();
    }

    public static void Write(World world, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", world.Clock.Frame);
        WriteNumber(w, "time", world.Clock.Time);
        WriteNumber(w, "timeScale", world.Clock.TimeScale);
        w.WriteString("scene", world.Scenes.CurrentName);

        w.WriteStartArray("nodes");
        foreach (var root in world.SceneRoots)
            WriteNodes(w, root);
        foreach (var root in world.SurvivingRoots)
            WriteNodes(w, root);
        w.WriteEndArray();

        w.WriteStartObject("settings");
        foreach (var (key, value) in world.Settings.Entries)
        {
            w.WriteStartObject(key);
            switch (value.Type)
            {
                case SettingType.Int:
                    w.WriteString("type", "int");
                    w.WriteNumber("value", value.Int);
                    break;
                case SettingType.Float:
                    w.WriteString("type", "float");
                    // Exactly the stored float (shortest text that reads back to it), not rounded like positions.
                    if (float.IsFinite(value.Float))
                        w.WriteNumber("value", value.Float);
                    else
                        w.WriteString("value", value.Float.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("type", "string");
                    w.WriteString("value", value.String);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();

        w.WriteStartArray("sounds");
        foreach (var sound in world.Audio.Played)
        {
            w.WriteStartObject();
            w.WriteNumber("frame", sound.Frame);
            w.WriteString("name", sound.Name);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("soundsDropped", world.Audio.PlayedDropped);

        w.WriteStartArray("log");
        foreach (var entry in world.Log.Entries)
        {
            w.WriteStartObject();
            w.WriteNumber("frame", entry.Frame);
            w.WriteString("level", Log.LevelName(entry.Level));
            w.WriteString("text", entry.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("popups");
        if (AutomationHooks.Popups(world) is { } popups)
            foreach (var name in popups.PopupNames)
                w.WriteStringValue(name);
        w.WriteEndArray();

        // The keyboard focus: the button Enter would press now, and whether the ring shows it.
        w.WriteStartObject("focus");
        var focused = world.Focus.Focused;
        if (focused is { IsDestroyed: false }) w.WriteString("path", focused.Node.Path);
        else w.WriteNull("path");
        w.WriteBoolean("shown", world.Focus.Shown && focused != null);
        w.WriteEndObject();

        if (AutomationHooks.LiveBoard(world) is { } board)
        {
            w.WritePropertyName("board");
            board.WriteBoard(w);
        }

        // Window runs only: where the window is, in screen units (its windowed bounds while full screen).
        if (world.Backend.Placement is { } window)
        {
            w.WriteStartObject("window");
            w.WriteNumber("x", window.Bounds.X);
            w.WriteNumber("y", window.Bounds.Y);
            w.WriteNumber("w", window.Bounds.Width);
            w.WriteNumber("h", window.Bounds.Height);
            w.WriteBoolean("fullScreen", window.FullScreen);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    // Depth first in sibling order; an inactive node hides its whole subtree.
    private static void WriteNodes(Utf8JsonWriter w, Node node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
            return;
        var rect = node.WorldRect;
        var centre = rect.Center;
        w.WriteStartObject();
        w.WriteString("path", node.Path);
        w.WriteBoolean("active", true);
        w.WriteString("tag", node.Tag);
        WriteNumber(w, "x", centre.X);
        WriteNumber(w, "y", World.CanvasSize.Y - centre.Y);
        WriteNumber(w, "w", rect.Width);
        WriteNumber(w, "h", rect.Height);
        if (node.GetComponent<Text>() is { } text)
            w.WriteString("text", text.Content);
        if (node.GetComponent<Image>() is { } image)
            w.WriteString("sprite", image.Sprite?.Name);
        if (node.GetComponent<Button>() is { } button)
            w.WriteBoolean("interactable", button.Interactable);
        if (node.GetComponent<Slider>() is { } slider)
            WriteNumber(w, "value", slider.Value);
        w.WriteEndObject();
        foreach (var child in node.Children)
            WriteNodes(w, child);
    }

    // Positions and times to four decimals, which keeps float noise (59.7099991) out of the dump. JSON has no
    // NaN or infinities; a broken value shows as text instead of breaking the dump.
    private static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value))
            w.WriteNumber(name, Math.Round(value, 4));
        else
            w.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
