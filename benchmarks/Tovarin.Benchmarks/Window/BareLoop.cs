/*
 * Opens a window, loads the BenchScene textures and font, and draws the scene with direct raylib
 * calls, timing each frame. The local function Frame moves the particles, draws into a 720 x 1280
 * render texture and then shows that texture scaled in the window. Run calls it once for the
 * start-up time, then for the untimed warm-up, then for the measured frames. Textures are loaded
 * after the window opens and unloaded before it closes, because they belong to its graphics
 * context.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tovarin.Benchmarks.Window;

/// <summary>
/// The same items drawn by plain Raylib-cs calls, as a small hand-written program would: the yardstick for the
/// engine's costs. Same window, same 720 x 1280 render texture shown letterboxed, same textures, font file and
/// filtering, same motion.
/// </summary>
internal static class BareLoop
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Rotation, Spin, Age, Life, Size;
    }

    public static Figures Run(string resources, int warmup, int frames)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // Flags take effect when the window is created, so they are set before InitWindow.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(BenchScene.WindowWidth, BenchScene.WindowHeight, "bench (bare)");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("no window");
        // Zero means no frame cap, so a frame's time is its cost and not a limiter's wait.
        RL.SetTargetFPS(0);
        var target = RL.LoadRenderTexture(720, 1280);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        // The mipmaps have to exist before the trilinear filter can blend between them. A texture
        // that fails to load stops the run.
        Texture2D Load(string name)
        {
            var tex = RL.LoadTexture(Path.Combine(resources, name + ".png"));
            if (!RL.IsTextureValid(tex)) throw new FileNotFoundException(name);
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }
        var background = Load(BenchScene.Background);
        var spark = Load(BenchScene.Spark);
        var cards = new Texture2D[BenchScene.Cards];
        // Sprites repeat every 11 cards, so card 11 shares the texture of card 0. The cache loads
        // each path once and later lets each texture be unloaded once.
        var byPath = new Dictionary<string, Texture2D>();
        for (int i = 0; i < cards.Length; i++)
        {
            var path = BenchScene.CardSprite(i);
            if (!byPath.TryGetValue(path, out var tex)) byPath[path] = tex = Load(path);
            cards[i] = tex;
        }
        // Null and 0 ask for raylib's default character set. Glyphs are made at 64, the largest
        // label size (24 + 4 * 10), so labels are drawn at that size or smaller.
        var font = RL.LoadFontEx(Path.Combine(resources, BenchScene.Font), 64, null, 0);
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        // The fixed seed gives the same particles on each run.
        var random = new Random(5);
        float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var particles = new Particle[BenchScene.Particles];
        for (int i = 0; i < particles.Length; i++)
        {
            float angle = Range(0, MathF.Tau);
            particles[i] = new Particle
            {
                Position = BenchScene.Emitter,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Range(BenchScene.SpeedMin, BenchScene.SpeedMax),
                Rotation = Range(0, 360),
                Spin = Range(BenchScene.SpinMin, BenchScene.SpinMax),
                Life = Range(BenchScene.LifeMin, BenchScene.LifeMax),
                Size = Range(BenchScene.SizeMin, BenchScene.SizeMax),
            };
        }

        float time = 0;
        void Frame()
        {
            // The cap keeps one slow frame from moving the particles more than a tenth of a second
            // ahead.
            float dt = Math.Min(RL.GetFrameTime(), 0.1f);
            time += dt;
            for (int i = 0; i < particles.Length; i++)
            {
                // Taken by reference, since a plain local would change a copy of the struct and
                // leave the array as it was.
                ref var p = ref particles[i];
                p.Age += dt;
                p.Position += p.Velocity * dt;
                p.Rotation += p.Spin * dt;
            }

            RL.BeginDrawing();
            RL.BeginTextureMode(target);
            RL.ClearBackground(Color.Black);
            RL.DrawTexturePro(background, new Rectangle(0, 0, background.Width, background.Height), new Rectangle(0, 0, 720, 1280),
                Vector2.Zero, 0, Color.White);
            for (int i = 0; i < cards.Length; i++)
            {
                var c = BenchScene.CardCentre(i);
                var s = BenchScene.CardSize;
                // BenchScene has y up and raylib has y down, so y is taken from 1280 and the angle
                // is negated: card 0 at y 1170 lands 110 below the top. The origin s / 2 places
                // and turns the card about its centre.
                RL.DrawTexturePro(cards[i], new Rectangle(0, 0, cards[i].Width, cards[i].Height),
                    new Rectangle(c.X, 1280 - c.Y, s.X, s.Y), s / 2, -BenchScene.Wobble(i, time), Color.White);
            }
            for (int i = 0; i < BenchScene.Texts; i++)
            {
                var text = BenchScene.Label(i);
                float size = BenchScene.LabelSize(i);
                var measured = RL.MeasureTextEx(font, text, size, 0);
                var c = BenchScene.LabelCentre(i);
                RL.DrawTextEx(font, text, new Vector2(c.X - measured.X / 2, 1280 - c.Y - measured.Y / 2), size, 0, Color.White);
            }
            for (int i = 0; i < particles.Length; i++)
            {
                ref var p = ref particles[i];
                // Size and opacity fall in a straight line with age: at 30 s of a 60 s life t is
                // 0.5, the size factor 1 - 0.8 * 0.5 = 0.6 and the alpha 127.
                float t = p.Age / p.Life;
                float size = p.Size * (1 + (BenchScene.EndScale - 1) * t);
                var tint = new Color(255, 255, 255, (int)(255 * (1 - t)));
                RL.DrawTexturePro(spark, new Rectangle(0, 0, spark.Width, spark.Height),
                    new Rectangle(p.Position.X, 1280 - p.Position.Y, size, size), new Vector2(size / 2), -p.Rotation, tint);
            }
            RL.EndTextureMode();

            RL.ClearBackground(new Color(38, 38, 42, 255));
            float w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            // The smaller ratio keeps the whole canvas visible and the rest becomes equal bars: a
            // 1000 x 960 window gives 0.75, a picture 540 wide and 230 of grey on each side.
            float fit = MathF.Min(w / 720, h / 1280);
            var dest = new Rectangle((w - 720 * fit) / 2, (h - 1280 * fit) / 2, 720 * fit, 1280 * fit);
            // Render textures are stored bottom row first, so the negative source height turns the
            // picture upright.
            RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, 720, -1280), dest, Vector2.Zero, 0, Color.White);
            RL.EndDrawing();
        }

        Frame();
        // Counted from process start to the end of the first frame, so runtime start, window and
        // loading are included.
        double startup = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        for (int i = 0; i < warmup; i++) Frame();
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            var start = clock.Elapsed;
            Frame();
            times[i] = (clock.Elapsed - start).TotalMilliseconds;
        }

        foreach (var tex in byPath.Values) RL.UnloadTexture(tex);
        RL.UnloadTexture(background);
        RL.UnloadTexture(spark);
        RL.UnloadFont(font);
        RL.UnloadRenderTexture(target);
        RL.CloseWindow();
        return Figures.From(times, startup);
    }
}
