/*
 * Paints small white particle sprites and the frames of three short animations, and hands each
 * finished picture to Pic.Save with its name and a short description. Fx.Generate drives it: each
 * picture gets a Pic of its own, disposed before the next one is made. The still sprites are drawn
 * inline with the helpers of G, while the frame loops turn their index into a phase or a progress
 * value for Flame.Draw, Burst and CoinSpin. The random puffs come from Rng with fixed seeds, so a
 * rerun places them alike.
 */
namespace Tovarin.AssetGen;

/// <summary>Particles (white so that the effects can tint them) and the numbered frame series.</summary>
internal static class Fx
{
    public static void Generate()
    {
        using (var pic = new Pic(64, 64))
        {
            var c = pic.Canvas;
            using var glow = G.Fill(G.RadialAt(32, 32, 32, [SKColors.White, G.A(SKColors.White, 0.5f), G.A(SKColors.White, 0)], [0, 0.25f, 1]));
            c.DrawCircle(32, 32, 32, glow);
            // Both streaks fade to nothing at their two ends and peak at the centre, so they read
            // as rays of the core and not as bars laid over it.
            using var streak = G.Fill(G.LinearAt(0, 32, 64, 32, [G.A(SKColors.White, 0), SKColors.White, G.A(SKColors.White, 0)], [0, 0.5f, 1]));
            c.DrawRoundRect(new SKRect(2, 29, 62, 35), 3, 3, streak);
            using var streak2 = G.Fill(G.LinearAt(32, 0, 32, 64, [G.A(SKColors.White, 0), SKColors.White, G.A(SKColors.White, 0)], [0, 0.5f, 1]));
            c.DrawRoundRect(new SKRect(29, 2, 35, 62), 3, 3, streak2);
            pic.Save("fx", "Fx/spark", "spark: bright core with a cross glint (white, tint freely)");
        }
        using (var pic = new Pic(64, 64))
        {
            // A star with one point up reaches 30 above its centre but only about 24 below (30 *
            // cos 36°). Centring it at y = 34 gives 4 to 58 before the points are softened, which
            // sits about level in the 64 box.
            using var star = G.SoftStar(32, 34, 30, 13);
            G.FillPath(pic.Canvas, star, SKColors.White);
            pic.Save("fx", "Fx/star", "five-point star particle (white)");
        }
        using (var pic = new Pic(64, 64))
        {
            var c = pic.Canvas;
            var r = new Rng(31);
            for (int i = 0; i < 5; i++)
            {
                // The draws are taken in the order x, y, radius, so an extra or swapped call
                // reshapes the puffs after it. Centres lie within 22 to 42 and radii stay at 18 or
                // less, so nothing passes 4 to 60 and the edge cuts no puff.
                float x = 32 + r.Range(-10, 10), y = 32 + r.Range(-10, 10), rad = r.Range(10, 18);
                using var puff = G.Fill(G.RadialAt(x, y, rad, [G.A(SKColors.White, 0.55f), G.A(SKColors.White, 0)], [0, 1]));
                c.DrawCircle(x, y, rad, puff);
            }
            pic.Save("fx", "Fx/dust", "small dust puff where a card lands (white, tint warm)");
        }
        using (var pic = new Pic(128, 128))
        {
            var c = pic.Canvas;
            var r = new Rng(47);
            for (int i = 0; i < 9; i++)
            {
                // The same bounds hold here: at most 26 + 36 = 62 from the centre of a 128 canvas.
                float x = 64 + r.Range(-26, 26), y = 64 + r.Range(-22, 22), rad = r.Range(22, 36);
                using var puff = G.Fill(G.RadialAt(x, y, rad, [G.A(SKColors.White, 0.45f), G.A(SKColors.White, 0.18f), G.A(SKColors.White, 0)], [0, 0.6f, 1]));
                c.DrawCircle(x, y, rad, puff);
            }
            pic.Save("fx", "Fx/smoke", "soft smoke cloud (white, tint grey)");
        }
        using (var pic = new Pic(32, 48))
        {
            using var p = G.RoundRect(new SKRect(4, 4, 28, 44), 5);
            G.FillPath(pic.Canvas, p, SKColors.White);
            using var fold = G.Fill(G.A(SKColors.Black, 0.12f));
            pic.Canvas.DrawRect(4, 24, 24, 20, fold);
            pic.Save("fx", "Fx/confetti", "confetti piece (white with a shaded half, tint each piece)");
        }
        using (var pic = new Pic(128, 128))
        {
            using var glow = G.Fill(G.RadialAt(64, 64, 64, [SKColors.White, G.A(SKColors.White, 0.35f), G.A(SKColors.White, 0)], [0, 0.35f, 1]));
            pic.Canvas.DrawCircle(64, 64, 64, glow);
            pic.Save("fx", "Fx/glow", "round soft glow (white)");
        }
        using (var pic = new Pic(128, 128))
        {
            using var ring = G.Stroke(SKColors.White, 8);
            // Half the stroke plus the soft edge must still fit: 54 + 4 = 58, which leaves 6 units
            // for a blur of sigma 1.5.
            ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            pic.Canvas.DrawCircle(64, 64, 54, ring);
            pic.Save("fx", "Fx/ring", "shock ring for bursts, scale it up while fading (white)");
        }
        using (var pic = new Pic(48, 48))
        {
            using var heart = G.Heart(24, 24, 18);
            G.FillPath(pic.Canvas, heart, SKColors.White);
            pic.Save("fx", "Fx/heart", "heart particle (white)");
        }
        for (int k = 0; k < 8; k++)
        {
            using var pic = new Pic(96, 128);
            Flame.Draw(pic.Canvas, 96, 128, k, 8);
            pic.Save("anim", $"Anim/Flame{k}", $"flame loop frame {k} of 0..7 (\"Anim/Flame\", 12 fps)");
        }
        for (int k = 0; k < 8; k++)
        {
            using var pic = new Pic(256, 256);
            // Dividing by 7 and not 8 makes the last frame land on exactly 1, where the burst has
            // faded out. The f keeps it from being an integer division, which would give 0 up to k
            // = 6.
            Burst(pic.Canvas, k / 7f);
            pic.Save("anim", $"Anim/Burst{k}", $"star burst frame {k} of 0..7 (\"Anim/Burst\", one shot, 20 fps)");
        }
        for (int k = 0; k < 6; k++)
        {
            using var pic = new Pic(96, 96);
            CoinSpin(pic.Canvas, k);
            pic.Save("anim", $"Anim/Coin{k}", $"spinning coin frame {k} of 0..5 (\"Anim/Coin\", loop)");
        }
    }

    /// <summary>
    /// One frame of the burst at progress t, from 0 to 1. Alphas are scaled by fade, which must
    /// stay within 0 to 1 for G.A.
    /// </summary>
    private static void Burst(SKCanvas c, float t)
    {
        // Fast at first, then slowing: t = 3/7 already gives 0.67, so the ring radius is about 91
        // of its final 120.
        float ease = 1 - (1 - t) * (1 - t);
        float fade = 1 - t * t;
        var gold = G.Hex("#FFD23F");
        using (var ring = G.Stroke(G.A(SKColors.White, 0.9f * fade), 10 * (1 - t) + 2))
            c.DrawCircle(128, 128, 30 + 90 * ease, ring);
        // Only the gradient shrinks, from radius 80 to 10. The circle stays at 80, because the
        // clamped gradient is transparent beyond its last stop.
        using (var core = G.Fill(G.RadialAt(128, 128, 70 * (1 - t) + 10, [G.A(SKColors.White, fade), G.A(gold, 0.6f * fade), G.A(gold, 0)], [0, 0.5f, 1])))
            c.DrawCircle(128, 128, 80, core);
        for (int k = 0; k < 10; k++)
        {
            double a = k * Math.PI / 5 + 0.3;
            float d = 20 + 100 * ease;
            float x = 128 + d * (float)Math.Cos(a), y = 128 + d * (float)Math.Sin(a);
            // Passing the flight angle as the rotation turns one point of each star away from the
            // centre. At t = 1 the stars are 120 out with an outer radius of 4.2, still inside the
            // 128 half-width.
            using var s = G.SoftStar(x, y, 14 * (1 - t * 0.7f), 6 * (1 - t * 0.7f), 5, (float)(a * 180 / Math.PI));
            G.FillPath(c, s, G.A(k % 2 == 0 ? SKColors.White : gold, fade));
        }
    }

    private static void CoinSpin(SKCanvas c, int k)
    {
        // Six steps of 30° make half a turn, and Abs lets the second quarter mirror the first: 1,
        // 0.87, 0.5, 0, 0.5, 0.87, then 1 again at frame 0. The floor of 0.12 below keeps the
        // edge-on frame visible.
        float squash = (float)Math.Abs(Math.Cos(k * Math.PI / 6));
        c.Save();
        // The two shifts make x = 48 the fixed line of the squeeze; with the scale alone the coin
        // would slide to the left.
        c.Translate(48, 0);
        c.Scale(Math.Max(0.12f, squash), 1);
        c.Translate(-48, 0);
        Ui.Coin(c, 48, 46, 40);
        c.Restore();
    }
}

/// <summary>A cartoon flame; frame k of n flickers it, and the last frame leads back into the first.</summary>
internal static class Flame
{
    public static void Draw(SKCanvas c, int w, int h, int k, int n)
    {
        // Dividing by n, not n - 1, leaves out the frame that would repeat frame 0. Both sines run
        // a whole number of cycles over the loop, one for sway and two for stretch, so the wrap
        // has no jump.
        double ph = 2 * Math.PI * k / n;
        float sway = 6 * (float)Math.Sin(ph), stretch = 1 + 0.06f * (float)Math.Sin(ph * 2 + 1);
        float cx = w / 2f, bottom = h - 8;
        Tongue(c, cx, bottom, w * 0.44f, (h - 14) * stretch, sway, G.Hex("#FF5A1F"), G.Hex("#FF9A2E"));
        // The middle tongue leans against the outer one and shrinks as it grows (2 - stretch), so
        // the layers don't move as one block. They are painted from largest to smallest, since
        // each covers the one before.
        Tongue(c, cx + 1, bottom - 2, w * 0.3f, (h - 40) * (2 - stretch), -sway * 0.8f, G.Hex("#FFB43A"), G.Hex("#FFE066"));
        Tongue(c, cx, bottom - 4, w * 0.16f, (h - 76) * stretch, sway * 0.5f, G.Hex("#FFF3B0"), SKColors.White);
    }

    /// <summary>
    /// Traces tip, right side, base, left side. Sway shifts just the tip and the control points
    /// near it, so the base stays put. The base curve bottoms out at 5% of the height above bottom.
    /// The outer colour is at the tip, the inner one at the foot.
    /// </summary>
    private static void Tongue(SKCanvas c, float cx, float bottom, float halfW, float height, float sway, SKColor outer, SKColor inner)
    {
        using var p = new SKPath();
        float top = bottom - height;
        p.MoveTo(cx + sway, top);
        p.CubicTo(cx + halfW * 0.35f + sway, top + height * 0.3f, cx + halfW, bottom - height * 0.45f, cx + halfW * 0.85f, bottom - height * 0.2f);
        p.CubicTo(cx + halfW * 0.7f, bottom, cx - halfW * 0.7f, bottom, cx - halfW * 0.85f, bottom - height * 0.2f);
        p.CubicTo(cx - halfW, bottom - height * 0.45f, cx - halfW * 0.2f + sway, top + height * 0.35f, cx + sway, top);
        p.Close();
        G.FillPath(c, p, G.Linear(0, top, 0, bottom, outer, inner));
    }
}
