using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// A small window with one message and an OK button, for what stops the game before its own window opens (the data
/// folder in use by another game). Enter, Escape, Space, the button or the window's close button dismiss it.
/// </summary>
public static class MessageWindow
{
    private const int Width = 560, Pad = 28, TextSize = 24, ButtonW = 120, ButtonH = 44;

    /// <summary>Shows the message until it is dismissed or <paramref name="stop"/> says so (a signal); false when no
    /// window can be opened (no display).</summary>
    public static bool Show(string title, string message, string? fontPath = null, Func<bool>? stop = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        NativeQuiet.Apply();
        RL.SetConfigFlags(ConfigFlags.HighDpiWindow);
        // Laid out with the default font's measure first; the height follows the wrapped lines.
        RL.InitWindow(Width, 200, title);
        if (!RL.IsWindowReady())
            return false;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(30);
        var font = fontPath != null && File.Exists(fontPath) ? RL.LoadFontEx(fontPath, TextSize * 2, null, 0) : RL.GetFontDefault();
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var lines = Wrap(font, message, Width - 2 * Pad);
        int height = Pad + lines.Count * (TextSize + 6) + Pad + ButtonH + Pad;
        RL.SetWindowSize(Width, height);
        var button = new Rectangle(Width - Pad - ButtonW, height - Pad - ButtonH, ButtonW, ButtonH);
        var cream = new RlColor(255, 246, 230, 255);
        var ink = new RlColor(90, 58, 34, 255);
        var orange = new RlColor(255, 138, 61, 255);
        while (!RL.WindowShouldClose() && stop?.Invoke() != true)
        {
            if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.Escape) || RL.IsKeyPressed(KeyboardKey.Space)
                || RL.IsMouseButtonReleased(MouseButton.Left) && RL.CheckCollisionPointRec(RL.GetMousePosition(), button))
                break;
            RL.BeginDrawing();
            RL.ClearBackground(cream);
            for (int i = 0; i < lines.Count; i++)
                RL.DrawTextEx(font, lines[i], new Vector2(Pad, Pad + i * (TextSize + 6)), TextSize, 1, ink);
            RL.DrawRectangleRounded(button, 0.4f, 8, orange);
            var ok = RL.MeasureTextEx(font, "OK", TextSize, 1);
            RL.DrawTextEx(font, "OK", new Vector2(button.X + (ButtonW - ok.X) / 2, button.Y + (ButtonH - ok.Y) / 2), TextSize, 1, cream);
            RL.EndDrawing();
        }
        if (fontPath != null && File.Exists(fontPath))
            RL.UnloadFont(font);
        RL.CloseWindow();
        return true;
    }

    private static List<string> Wrap(Font font, string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && RL.MeasureTextEx(font, tried, TextSize, 1).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
                line = tried;
        }
        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }
}
