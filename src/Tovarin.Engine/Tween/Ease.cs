/*
 * Turns a tween's elapsed fraction into the share of the way its value has gone. Tween.Goto calls
 * Evaluate, which clamps the fraction and picks a curve; NodeTweens.Lerp then applies the result.
 * Most curves are written once in their "in" form, and Out and InOut derive the rest. Back and
 * elastic results leave 0 to 1 on the way, so callers must accept overshoot.
 */
namespace Tovarin.Engine.Tween;

/// <summary>
/// Unset must stay first: as the zero value it is what a tween's ease field starts with, and
/// Tween.Goto swaps it for the tweener's default.
/// </summary>
public enum Ease
{
    /// <summary>The game-wide default (<see cref="Tweener.DefaultEase"/>).</summary>
    Unset,
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    OutBounce,
    OutElastic,
    InFlash, OutFlash, InOutFlash,
}

public static class Eases
{
    private static float InQuad(float t) => t * t;
    private static float InCubic(float t) => t * t * t;
    private static float InSine(float t) => 1 - MathF.Cos(t * MathF.PI / 2);
    /// <summary>
    /// Negative until t is about 0.63, which gives the pull back: 0.5 yields about -0.088.
    /// </summary>
    private static float InBack(float t) => t * t * (2.70158f * t - 1.70158f);

    /// <summary>
    /// Runs the curve backwards from its end: InQuad at 0.25 becomes 1 - 0.75 * 0.75 = 0.4375.
    /// </summary>
    private static float Out(Func<float, float> inEase, float t) => 1 - inEase(1 - t);
    private static float InOut(Func<float, float> inEase, float t) =>
        t < 0.5f ? inEase(t * 2) / 2 : 1 - inEase((1 - t) * 2) / 2;

    private static float OutBounce(float t)
    {
        // Since n equals d squared, each arc reaches 1 where the next begins. The assignments
        // shift t before the second factor reads it, so both factors use the shifted value.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    private static float OutElastic(float t) =>
        t <= 0 ? 0 : t >= 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;

    /// <summary>Flashes: the value blinks back and forth <see cref="FlashCount"/> times on its way to the end,
    /// each blink reaching further (in), or the blinks dying down (out).</summary>
    public const int FlashCount = 5;

    private static float Triangle(float t)
    {
        float x = t * FlashCount;
        int step = Math.Min((int)x, FlashCount - 1);
        float f = x - step;
        // At t = 0.3, x is 1.5, so step 1 is falling and gives 0.5.
        return step % 2 == 0 ? f : 1 - f; // odd count: ends at 1
    }

    private static float InFlash(float t) => t >= 1 ? 1 : Triangle(t) * t;
    private static float OutFlash(float t) => t >= 1 ? 1 : 1 - (1 - Triangle(t)) * (1 - t);

    public static float Evaluate(Ease ease, float t)
    {
        // Every ease lands exactly on its end, so that a finished tween leaves its exact end value.
        if (t >= 1) return 1;
        t = Math.Max(t, 0);
        // Unset gets here only if the default ease is itself Unset.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => InQuad(t),
            Ease.OutQuad or Ease.Unset => Out(InQuad, t),
            Ease.InOutQuad => InOut(InQuad, t),
            Ease.InCubic => InCubic(t),
            Ease.OutCubic => Out(InCubic, t),
            Ease.InOutCubic => InOut(InCubic, t),
            Ease.InSine => InSine(t),
            Ease.OutSine => Out(InSine, t),
            Ease.InOutSine => InOut(InSine, t),
            Ease.InBack => InBack(t),
            Ease.OutBack => Out(InBack, t),
            Ease.InOutBack => InOut(InBack, t),
            Ease.OutBounce => OutBounce(t),
            Ease.OutElastic => OutElastic(t),
            Ease.InFlash => InFlash(t),
            Ease.OutFlash => OutFlash(t),
            Ease.InOutFlash => t < 0.5f ? InFlash(t * 2) / 2 : 0.5f + OutFlash(t * 2 - 1) / 2,
            _ => t,
        };
    }
}
