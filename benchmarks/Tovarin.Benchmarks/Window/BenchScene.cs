using System.Numerics;

namespace Tovarin.Benchmarks.Window;

/// <summary>What both window loops draw, so that they draw the same: a background, 40 cards wobbling in a grid,
/// a label on each (24 to 64 units), and 200 drifting, spinning, fading particles.</summary>
internal static class BenchScene
{
    public const int Cards = 40;
    public const int Texts = 40;
    public const int Particles = 200;
    public const int WindowWidth = 540, WindowHeight = 960;
    public static readonly Vector2 CardSize = new(130, 173);

    public const string Background = "Texture/UI/bgGame";
    public const string Spark = "Texture/Fx/spark";
    public const string Font = "Fonts/Display.ttf";

    public static string CardSprite(int i) => $"Texture/GameSp/100-card{1 << (1 + i % 11)}";

    /// <summary>Card centre in canvas units (origin lower-left, y up).</summary>
    public static Vector2 CardCentre(int i) => new(80 + i % 5 * 140, 1280 - (110 + i / 5 * 150));

    /// <summary>The card's turn at time <paramref name="t"/> (degrees).</summary>
    public static float Wobble(int i, float t) => 8 * MathF.Sin(t * 1.5f + i);

    public static string Label(int i) => i % 2 == 0 ? $"Card {i}" : $"{(1 << (1 + i % 11)) * 10}";
    public static float LabelSize(int i) => 24 + i % 5 * 10;
    public static Vector2 LabelCentre(int i) => CardCentre(i) + new Vector2(0, -60);

    // Particles: thrown from the middle, slow, long-lived, so all 200 stay alive through the run.
    public const float SpeedMin = 20, SpeedMax = 60, LifeMin = 60, LifeMax = 80, SizeMin = 16, SizeMax = 32;
    public const float SpinMin = -90, SpinMax = 90, EndScale = 0.2f;
    public static readonly Vector2 Emitter = new(360, 640);
}
