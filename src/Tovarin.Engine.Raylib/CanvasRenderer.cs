using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using RL = Raylib_cs.Raylib;
using EngineColor = Tovarin.Engine.Ui.Color;
using RlColor = Raylib_cs.Color;

namespace Tovarin.Engine.Raylib;

/// <summary>
/// Draws a render list into the canvas render texture. The list is in canvas units (origin lower-left, y up); the
/// texture is y down and holds <see cref="Scale"/> pixels per canvas unit (more than one on large windows, so that
/// nothing is blurred by the final upscale). Clips become scissor rectangles; an inverted-mask image is drawn into a
/// second texture, its hole cut out, then laid over the canvas.
/// </summary>
internal sealed unsafe class CanvasRenderer : IDisposable
{
    private static readonly float CanvasW = Scene.World.CanvasSize.X;
    private static readonly float CanvasH = Scene.World.CanvasSize.Y;
    public static readonly RlColor Background = new(0, 0, 0, 255);

    private readonly Log _log;
    // Each picture's texture (null: it could not be made), with the size of its file and how often it was halved.
    private readonly Dictionary<string, Made?> _textures = new(StringComparer.Ordinal);
    private readonly FontFace[] _faces;
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = new();
    private readonly uint _white;
    private RenderTexture2D _overlay;
    private RectF? _clip;
    private RenderTexture2D _target;
    private float _originX;

    public CanvasRenderer(string resourceRoot, Log log)
    {
        _log = log;
        _faces =
        [
            new FontFace(System.IO.Path.Combine(resourceRoot, "Fonts", "Display.ttf"), log, _worker),
            new FontFace(System.IO.Path.Combine(resourceRoot, "Fonts", "Bold.ttf"), log, _worker),
        ];
        _white = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Pixels of the canvas texture per canvas unit.</summary>
    public float Scale { get; private set; } = 1;

    public int TexturesLoaded => _textures.Count;

    /// <summary>Picture files and font pages read so far (benchmarks count those read after start-up).</summary>
    public int FilesLoaded => _picturesRead + _faces[0].PagesLoaded + _faces[1].PagesLoaded;
    private int _picturesRead;

    /// <summary>The last drawing lacked characters that the fonts now have: it must be drawn again.</summary>
    public bool WantsRedraw => _faces[0].HasWanted || _faces[1].HasWanted || _sharpening.Count > 0;

    /// <summary>Draws <paramref name="list"/> into <paramref name="target"/>; <paramref name="originX"/> canvas units
    /// of the target lie left of the canvas (a picture wider than the canvas, around it).</summary>
    public void Draw(RenderList list, RenderTexture2D target, float scale, float originX = 0)
    {
        _textsDrawn.Clear();
        _target = target;
        Scale = scale;
        _originX = originX;
        foreach (var face in _faces) face.Refresh();
        SwapSharper();
        Measure(list);

        var state = (target.Id, target.Texture.Width, target.Texture.Height, scale, _faces[0].Version, _faces[1].Version, _pictureVersion);
        bool keep = KeepsPicture && list.PreviousSerial != 0 && list.PreviousSerial == _drawnSerial && state == _drawnState &&
                    _previousBounds.Count == list.PreviousCount && FindDamage(list);
        _drawnSerial = list.Serial;
        _drawnState = state;
        if (keep)
        {
            // Only where something changed: cleared and drawn again from the bottom, everything else kept.
            var rects = _damage.Rects;
            // Indexed: a foreach over the read-only list would box its enumerator every frame.
            for (int k = 0; k < rects.Count; k++)
            {
                var r = rects[k];
                BeginCanvas(_target, null);
                _restrict = r;
                SetClip(null);
                RL.ClearBackground(Background);
                DrawRange(list, r);
                EndCanvas();
                _restrict = null;
            }
            RedrawnArea = _damage.Area;
        }
        else
        {
            BeginCanvas(_target, Background);
            DrawRange(list, null);
            EndCanvas();
            RedrawnArea = CanvasW * CanvasH;
        }
        (_bounds, _previousBounds) = (_previousBounds, _bounds);
    }

    /// <summary>Draws a list of its own in full into <paramref name="target"/> (what goes around the canvas), leaving what
    /// the canvas's last frame drew, and so what the next one may keep, as it was.</summary>
    public void DrawWhole(RenderList list, RenderTexture2D target, float scale, float originX)
    {
        var (target0, scale0, origin0) = (_target, Scale, _originX);
        _target = target;
        Scale = scale;
        _originX = originX;
        BeginCanvas(_target, Background);
        DrawRange(list, null);
        EndCanvas();
        (_target, Scale, _originX) = (target0, scale0, origin0);
    }

    /// <summary>Whether a frame keeps what the last one drew where nothing changed (tests draw with and without).</summary>
    public bool KeepsPicture { get; set; } = true;

    /// <summary>Canvas area (square units) the last frame cleared and drew again.</summary>
    public float RedrawnArea { get; private set; }

    /// <summary>Called for a frame the backend did not draw because its list was unchanged: the picture is still
    /// that list's.</summary>
    public void Skipped(RenderList list)
    {
        if (list.PreviousSerial == _drawnSerial && list.Count == _previousBounds.Count) _drawnSerial = list.Serial;
    }

    /// <summary>Past this share of the canvas a frame is drawn in full: one pass is then cheaper than several.</summary>
    private const float FullShare = 0.6f;

    private long _drawnSerial;
    private (uint, int, int, float, int, int, int) _drawnState;
    // Each command's area on the canvas (inside its clip; empty when it draws nothing), this frame's and the last's.
    private List<RectF> _bounds = new(256), _previousBounds = new(256);
    private readonly List<bool> _previousKept = new(256);
    private readonly Damage _damage = new();
    private RectF? _restrict;

    /// <summary>The areas where this frame's picture can differ from the last one's: those of commands that are new
    /// or changed, and of those gone. False when it is most of the canvas.</summary>
    private bool FindDamage(RenderList list)
    {
        _damage.Clear();
        _previousKept.Clear();
        for (int j = 0; j < _previousBounds.Count; j++) _previousKept.Add(false);
        for (int i = 0; i < list.Count; i++)
        {
            int p = list.PreviousIndex(i);
            if (p >= 0 && p < _previousKept.Count) _previousKept[p] = true;
            else _damage.Add(_bounds[i]);
        }
        for (int j = 0; j < _previousBounds.Count; j++)
            if (!_previousKept[j]) _damage.Add(_previousBounds[j]);
        _damage.Snap(Scale, CanvasW, CanvasH);
        return _damage.Area <= FullShare * CanvasW * CanvasH;
    }

    /// <summary>Every command's area on the canvas, and the texts with the size they are drawn at.</summary>
    private void Measure(RenderList list)
    {
        _bounds.Clear();
        var canvas = new RectF(0, 0, CanvasW, CanvasH);
        for (int i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            RectF r;
            if (cmd.Clip is { } c && (c.Width <= 0 || c.Height <= 0)) r = default;
            else if (cmd.Kind == DrawKind.Text) r = TextBounds(cmd);
            else
            {
                r = Box(cmd.Center, cmd.Rotation, -cmd.Size.X / 2, -cmd.Size.Y / 2, cmd.Size.X / 2, cmd.Size.Y / 2);
                ReadAhead(cmd.Sprite, DrawnScale(cmd));
                ReadAhead(cmd.HoleSprite, 0.5f * Scale);
            }
            r = r.Intersect(canvas);
            if (cmd.Clip is { } clip) r = r.Intersect(clip);
            _bounds.Add(r);
        }
    }

    /// <summary>Starts reading a picture this frame draws and has no texture for, beside the others it lacks: a frame
    /// that meets several new pictures (a screen the preload has not reached yet) reads them together on worker
    /// threads, not one after another here.</summary>
    private void ReadAhead(Sprite? sprite, float drawnScale)
    {
        if (sprite?.Path is not { } path || _textures.ContainsKey(path) || _decoding.ContainsKey(path) || !File.Exists(path)) return;
        _picturesRead++;
        _decoding[path] = DecodeOnPool(path, drawnScale);
    }

    // Apart from the methods that run for every command of every drawn frame (ReadAhead, TextureFor): a lambda there
    // would allocate its captured variables on each call, also when nothing is read.
    private static Task<PictureFile> DecodeOnPool(string path, float drawnScale) => Task.Run(() => PictureFile.Decode(path, drawnScale));

    /// <summary>A preloaded picture this frame draws: decoded here if the worker has not come to it yet.</summary>
    private PictureFile Finish(Task<PictureFile> pending)
    {
        _worker.RunNowIfQueued(pending);
        return pending.Result;
    }

    private Task<PictureFile> DecodeOnWorker(string path, float drawnScale) => _worker.Start(() => PictureFile.Decode(path, drawnScale));

    private Task<PictureFile> MipmapsOnWorker(string path, int halvings) => _worker.Start(() => PictureFile.DecodeWithMipmaps(path, halvings));

    /// <summary>The canvas rectangle around a box given in its own frame (x right, y up, from its centre).</summary>
    private static RectF Box(Vector2 center, float rotation, float x0, float y0, float x1, float y1)
    {
        float cos = MathF.Cos(rotation * MathF.PI / 180f), sin = MathF.Sin(rotation * MathF.PI / 180f);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector2> corners = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        foreach (var p in corners)
        {
            float x = center.X + cos * p.X - sin * p.Y, y = center.Y + sin * p.X + cos * p.Y;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        // A pixel more all round: filtering and the rasteriser's rounding stay inside.
        const float m = 1;
        return new RectF(minX - m, minY - m, maxX - minX + 2 * m, maxY - minY + 2 * m);
    }

    private void DrawRange(RenderList list, RectF? only)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            if (cmd.Clip is { } c && (c.Width <= 0 || c.Height <= 0)) continue;
            if (only is { } r && !_bounds[i].Overlaps(r)) continue;
            if (cmd.Kind == DrawKind.Text)
            {
                SetClip(cmd.Clip);
                DrawText(cmd);
            }
            else if (cmd.Hole is { } hole)
            {
                DrawWithHole(cmd, hole);
            }
            else
            {
                SetClip(cmd.Clip);
                DrawImage(cmd);
            }
        }
    }

    // ---- canvas state ---------------------------------------------------------------------------------------

    private void BeginCanvas(RenderTexture2D target, RlColor? clear)
    {
        RL.BeginTextureMode(target);
        if (clear is { } c) RL.ClearBackground(c);
        Rlgl.PushMatrix();
        Rlgl.Scalef(Scale, Scale, 1);
        if (_originX != 0) Rlgl.Translatef(_originX, 0, 0);
        UseBlend(Blend.Canvas);
    }

    private void EndCanvas()
    {
        EndClip();
        Rlgl.PopMatrix();
        RL.EndBlendMode();
        RL.EndTextureMode();
    }

    private enum Blend { Canvas, Premultiplied, Hole, Copy }

    private static void UseBlend(Blend blend)
    {
        // Colour blends as usual; alpha accumulates as "over" so the canvas stays opaque where it was cleared
        // opaque and an overlay texture holds premultiplied colour.
        switch (blend)
        {
            case Blend.Canvas:
                Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA,
                    Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
            case Blend.Premultiplied:
                Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA,
                    Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
            case Blend.Copy:
                Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
            case Blend.Hole:
                // Keeps what is there, less the hole's alpha: colour and alpha alike, so it stays premultiplied.
                Rlgl.SetBlendFactorsSeparate(Rlgl.ZERO, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ZERO, Rlgl.ONE_MINUS_SRC_ALPHA,
                    Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                break;
        }
        // Ending first makes raylib apply the new factors even when the mode stays "custom".
        RL.EndBlendMode();
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // The scissor rectangle in force (none: null and not _clipping).
    private bool _clipping;

    /// <summary>Draws inside <paramref name="clip"/> (and inside the area being drawn again, if any).</summary>
    private void SetClip(RectF? clip)
    {
        if (_restrict is { } only) clip = clip is { } c0 ? c0.Intersect(only) : only;
        if (_clipping == clip.HasValue && clip == _clip) return;
        EndClip();
        if (clip is not { } c) return;
        _clip = clip;
        _clipping = true;
        // Canvas y up -> texture y down, in texture pixels; rounded outwards so an exact fit loses no row.
        float k = Scale;
        int x0 = (int)MathF.Floor((c.X + _originX) * k), x1 = (int)MathF.Ceiling((c.Right + _originX) * k);
        int top = (int)MathF.Floor((CanvasH - c.Top) * k), bottom = (int)MathF.Ceiling((CanvasH - c.Y) * k);
        RL.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private void EndClip()
    {
        if (_clipping) RL.EndScissorMode();
        _clipping = false;
        _clip = null;
    }

    // ---- images ---------------------------------------------------------------------------------------------

    /// <summary>The texture for a sprite: the plain white one for a sprite made in code; null (draw nothing) for a
    /// picture that could not be loaded. <paramref name="drawnScale"/> is how many canvas pixels a picture pixel
    /// takes where it is drawn: a picture is held at the fraction of its size that this needs (decoded again finer
    /// in the background when it is drawn larger than that), and drawn smaller than its texture it gets mipmaps
    /// (once) so that it stays smooth. The size given out is the file's, whatever the texture's.</summary>
    private uint? TextureFor(Sprite? sprite, float drawnScale, out int width, out int height)
    {
        width = height = 1;
        if (sprite?.Path is not { } path) return _white;
        if (!_textures.TryGetValue(path, out var made))
        {
            // A picture still being read for the preload is waited for rather than read twice.
            made = _decoding.Remove(path, out var pending) ? Upload(path, Finish(pending)) : LoadTexture(path, drawnScale);
            _textures[path] = made;
        }
        if (made == null) return null;
        if (PictureFile.TooCoarse(drawnScale, made.Halvings) && !_sharpening.ContainsKey(path))
        {
            Sharpened++;
            _sharpening[path] = DecodeOnWorker(path, drawnScale);
        }
        if (PictureFile.DrawnSmaller(drawnScale, made.Halvings) && !made.Mipmaps && !_sharpening.ContainsKey(path))
        {
            // Drawn without them for the few frames the worker takes.
            _sharpening[path] = MipmapsOnWorker(path, made.Halvings);
        }
        width = made.Width;
        height = made.Height;
        return made.Texture.Id;
    }

    /// <summary>A picture's texture, the size of its file, how often it was halved and whether it has mipmaps.</summary>
    private sealed class Made(Texture2D texture, int width, int height, int halvings, bool mipmaps)
    {
        public Texture2D Texture = texture;
        public readonly int Width = width, Height = height, Halvings = halvings;
        public bool Mipmaps = mipmaps;
    }

    /// <summary>Pictures decoded again, on the worker, because they were drawn larger than the fraction of their size
    /// they were held at (a window grown, or a picture drawn larger than the preload took it to be). Not in
    /// <see cref="FilesLoaded"/>: no frame waits for them, the coarser texture is drawn meanwhile.</summary>
    public int Sharpened { get; private set; }

    // Pictures being decoded again at a finer size or with their mipmaps, and a count of the times one replaced a texture.
    private readonly Dictionary<string, Task<PictureFile>> _sharpening = new(StringComparer.Ordinal);
    private int _pictureVersion;

    /// <summary>Before a frame is measured: the pictures decoded again finer replace their textures (the whole canvas
    /// is then drawn again, as it showed the coarser ones).</summary>
    private void SwapSharper()
    {
        if (_sharpening.Count == 0) return;
        List<string>? done = null;
        foreach (var (path, task) in _sharpening)
            if (task.IsCompleted) (done ??= new()).Add(path);
        if (done == null) return;
        foreach (var path in done)
        {
            _sharpening.Remove(path, out var task);
            var file = task!.Result;
            if (_textures.TryGetValue(path, out var old) && old != null && file.Halvings >= old.Halvings &&
                !(file.Halvings == old.Halvings && file.HasMipmaps && !old.Mipmaps))
            {
                // Neither finer nor adding mipmaps (drawn larger only for a moment, decoded for a scale since gone).
                if (RL.IsImageValid(file.Image)) RL.UnloadImage(file.Image);
                continue;
            }
            if (Upload(path, file) is not { } sharper) continue;
            if (old != null) RL.UnloadTexture(old.Texture);
            _textures[path] = sharper;
            _pictureVersion++;
        }
    }

    /// <summary>Whether the picture's texture is loaded, and made for being drawn smaller than its file: with
    /// mipmaps, or held at a fraction of its size (tests).</summary>
    public (bool Loaded, bool Reduced) TextureState(Sprite sprite) =>
        sprite.Path != null && _textures.TryGetValue(sprite.Path, out var made) && made != null
            ? (true, made.Mipmaps || made.Halvings > 0)
            : (false, false);

    /// <summary>How many times the picture's texture is halved from its file's size; -1 when it is not loaded (tests).</summary>
    internal int HalvingsOf(Sprite sprite) =>
        sprite.Path != null && _textures.TryGetValue(sprite.Path, out var made) && made != null ? made.Halvings : -1;

    private Made? LoadTexture(string path, float drawnScale)
    {
        if (!File.Exists(path))
        {
            _log.Warning($"picture file missing: {path} (drawn blank)");
            return null;
        }
        _picturesRead++;
        return Upload(path, PictureFile.Decode(path, drawnScale));
    }

    /// <summary>A texture made of a read picture (which is then freed); null when the picture could not be read.</summary>
    private Made? Upload(string path, PictureFile file)
    {
        var image = file.Image;
        if (!RL.IsImageValid(image))
        {
            _log.Warning($"picture file cannot be read: {path} (drawn blank)");
            return null;
        }
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (!RL.IsTextureValid(tex))
        {
            _log.Warning($"picture could not be made a texture: {path} (drawn blank)");
            return null;
        }
        // Bilinear is enough for a picture drawn at its size or larger; mipmaps come with the first smaller draw.
        bool mipmaps = tex.Mipmaps > 1;
        RL.SetTextureFilter(tex, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return new Made(tex, file.Width, file.Height, file.Halvings, mipmaps);
    }

    /// <summary>Queues the texture to be made before its first draw, with mipmaps when it will be drawn smaller than
    /// its size: pictures are drawn at half their pixel size, except those as large as the canvas (screen
    /// backgrounds), which are drawn at their size. The file is read and decoded on a worker thread;
    /// <see cref="PreloadStep"/> makes the textures on this one.</summary>
    public void Preload(Sprite sprite)
    {
        if (sprite.Path is not { } path || _textures.ContainsKey(path) || _decoding.ContainsKey(path) || _queued.Contains(path)) return;
        if (!File.Exists(path))
        {
            TextureFor(sprite, 1, out _, out _);
            return;
        }
        bool screen = sprite.Width >= CanvasW && sprite.Height >= CanvasH;
        _queued.Add(path);
        _waiting.Enqueue((sprite, screen ? 1 : 0.5f));
    }

    // Preloads not started yet, and those being decoded (in the order they will be made textures).
    private readonly Queue<(Sprite Sprite, float DrawnScale)> _waiting = new();
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);
    private readonly Queue<(Sprite Sprite, float DrawnScale)> _started = new();
    private readonly Dictionary<string, Task<PictureFile>> _decoding = new(StringComparer.Ordinal);
    private readonly LoadWorker _worker = new();

    /// <summary>Decoded pictures waiting for their texture at most: each holds its pixels in memory.</summary>
    private const int MaxDecoding = 8;

    /// <summary>Time a preload step may take on this thread: the idle main menu goes on at 60 frames a second.</summary>
    private static readonly TimeSpan StepBudget = TimeSpan.FromMilliseconds(5);

    /// <summary>Starts rasterising the font sizes ahead of their first use and makes the texture of one that is ready,
    /// then makes the textures of preloaded pictures whose
    /// files are decoded, for a few milliseconds, and starts decoding the next ones. False when nothing is left to
    /// do.</summary>
    public bool PreloadStep()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var face in _faces) face.StartAll(large: Scale > LargeScale);
        _ = _faces[0].InstallOne() || _faces[1].InstallOne();
        while (true)
        {
            StartDecoding();
            if (_started.Count == 0 || clock.Elapsed >= StepBudget) break;
            var (sprite, scale) = _started.Peek();
            if (_decoding.TryGetValue(sprite.Path!, out var task) && !task.IsCompleted) break;
            _started.Dequeue();
            // Unless a frame drew it in the meantime.
            if (task != null) TextureFor(sprite, scale * Scale, out _, out _);
        }
        bool more = _waiting.Count > 0 || _started.Count > 0 || !_faces[0].AllLoaded || !_faces[1].AllLoaded;
        if (!more && !_trimmed)
        {
            // The decoded pictures and atlas pictures are freed: their pages go back once, when all is ready.
            _trimmed = true;
            NativeHeap.Trim();
        }
        return more;
    }

    private bool _trimmed;

    /// <summary>Pixels per canvas unit past which the fonts' largest atlases are made ahead: the canvas's largest
    /// texts are then drawn larger than the second largest atlas reaches.</summary>
    private const float LargeScale = 1.15f;

    private void StartDecoding()
    {
        while (_waiting.Count > 0 && _decoding.Count < MaxDecoding)
        {
            var next = _waiting.Dequeue();
            var path = next.Sprite.Path!;
            _queued.Remove(path);
            if (_textures.ContainsKey(path)) continue;
            _picturesRead++;
            float drawnScale = next.DrawnScale * Scale;
            _decoding[path] = DecodeOnWorker(path, drawnScale);
            _started.Enqueue(next);
        }
    }

    /// <summary>Canvas pixels per picture pixel of a command, as drawn (the corners of a sliced picture at their
    /// border scale).</summary>
    private float DrawnScale(in DrawCommand cmd)
    {
        if (cmd.Sprite is not { Width: > 0, Height: > 0 } s) return 1;
        if (cmd.ImageKind == ImageKind.Sliced && s.HasBorder) return cmd.BorderScale * Scale;
        return MathF.Min(cmd.Size.X / s.Width, cmd.Size.Y / s.Height) * Scale;
    }

    private void DrawImage(in DrawCommand cmd)
    {
        if (TextureFor(cmd.Sprite, DrawnScale(cmd), out int tw, out int th) is not { } tex) return;
        var tint = ToRl(cmd.Color);
        var half = cmd.Size / 2;
        var xf = new Frame(cmd.Center, cmd.Rotation);

        if (cmd.PreserveAspect && cmd.Sprite is { Width: > 0, Height: > 0 } s && half.X > 0 && half.Y > 0)
        {
            float aspect = s.Width / (float)s.Height;
            if (half.X / half.Y > aspect) half.X = half.Y * aspect;
            else half.Y = half.X / aspect;
        }

        switch (cmd.ImageKind)
        {
            case ImageKind.Sliced when cmd.Sprite is { HasBorder: true } sprite:
                NineSlice(tex, tw, th, sprite.Border, cmd.BorderScale, xf, half, tint);
                break;
            case ImageKind.FilledHorizontal:
            {
                float f = Math.Clamp(cmd.FillAmount, 0, 1);
                if (f <= 0) return;
                Quad(tex, xf, -half.X, -half.Y, -half.X + 2 * half.X * f, half.Y, 0, 0, f, 1, tint);
                break;
            }
            case ImageKind.FilledVertical:
            {
                float f = Math.Clamp(cmd.FillAmount, 0, 1);
                if (f <= 0) return;
                Quad(tex, xf, -half.X, -half.Y, half.X, -half.Y + 2 * half.Y * f, 0, 1 - f, 1, 1, tint);
                break;
            }
            default:
                Quad(tex, xf, -half.X, -half.Y, half.X, half.Y, 0, 0, 1, 1, tint);
                break;
        }
    }

    /// <summary>Corners keep their size (border pixels x <paramref name="borderScale"/>, shrunk when the image is
    /// smaller than its borders); edges and centre stretch.</summary>
    private static void NineSlice(uint tex, int tw, int th, Vector4 border, float borderScale, in Frame xf, Vector2 half,
        RlColor tint)
    {
        float l = border.X * borderScale, b = border.Y * borderScale, r = border.Z * borderScale, t = border.W * borderScale;
        float w = half.X * 2, h = half.Y * 2;
        if (l + r > w && l + r > 0)
        {
            float k = w / (l + r);
            l *= k;
            r *= k;
        }
        if (b + t > h && b + t > 0)
        {
            float k = h / (b + t);
            b *= k;
            t *= k;
        }
        Span<float> xs = [-half.X, -half.X + l, half.X - r, half.X];
        Span<float> ys = [-half.Y, -half.Y + b, half.Y - t, half.Y];
        Span<float> us = [0, border.X / tw, 1 - border.Z / tw, 1];
        // Texture v runs downwards: the bottom edge of the picture is v = 1.
        Span<float> vs = [1, 1 - border.Y / th, border.W / th, 0];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
            Quad(tex, xf, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row + 1], us[col + 1], vs[row], tint);
        }
    }

    /// <summary>Where a drawn thing sits: its centre in canvas units and its rotation (degrees, anticlockwise).</summary>
    private readonly struct Frame(Vector2 center, float rotation)
    {
        private readonly float _cos = MathF.Cos(rotation * MathF.PI / 180f);
        private readonly float _sin = MathF.Sin(rotation * MathF.PI / 180f);

        /// <summary>Local (y up, from the centre) to texture units (y down, before the pixel scale).</summary>
        public Vector2 ToTexture(float x, float y) =>
            new(center.X + _cos * x - _sin * y, CanvasH - (center.Y + _sin * x + _cos * y));
    }

    /// <summary>One textured quad from local corners (x0, y0)-(x1, y1), y up, with texture coordinates u0..u1 and
    /// v0 (top) .. v1 (bottom).</summary>
    private static void Quad(uint tex, in Frame xf, float x0, float y0, float x1, float y1, float u0, float v0, float u1,
        float v1, RlColor tint)
    {
        var tl = xf.ToTexture(x0, y1);
        var bl = xf.ToTexture(x0, y0);
        var br = xf.ToTexture(x1, y0);
        var tr = xf.ToTexture(x1, y1);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- inverted mask --------------------------------------------------------------------------------------

    /// <summary>The overlay goes into its own texture, the hole (the enclosing mask's picture) takes its alpha away,
    /// and the result is laid over the canvas inside the image's own clip.</summary>
    private void DrawWithHole(in DrawCommand cmd, RectF hole)
    {
        EndCanvas();
        EnsureOverlay();
        BeginCanvas(_overlay, null);
        // Only the part being drawn again is cleared and filled (all of it on a full frame).
        SetClip(null);
        RL.ClearBackground(RlColor.Blank);
        DrawImage(cmd);
        UseBlend(Blend.Hole);
        var xf = new Frame(hole.Center, 0);
        var holeHalf = new Vector2(hole.Width, hole.Height) / 2;
        if (TextureFor(cmd.HoleSprite, 0.5f * Scale, out int tw, out int th) is { } tex)
        {
            if (cmd.HoleSprite is { HasBorder: true } s)
                NineSlice(tex, tw, th, s.Border, 0.5f, xf, holeHalf, RlColor.White);
            else
                Quad(tex, xf, -holeHalf.X, -holeHalf.Y, holeHalf.X, holeHalf.Y, 0, 0, 1, 1, RlColor.White);
        }
        EndCanvas();

        BeginCanvas(_target, null);
        SetClip(cmd.Clip);
        UseBlend(Blend.Premultiplied);
        // Render textures are y up in memory: the top of what was drawn is at v = 1.
        var full = new Frame(new Vector2(CanvasW / 2, CanvasH / 2), 0);
        Quad(_overlay.Texture.Id, full, -CanvasW / 2, -CanvasH / 2, CanvasW / 2, CanvasH / 2, 0, 1, 1, 0, RlColor.White);
        UseBlend(Blend.Canvas);
    }

    private void EnsureOverlay()
    {
        if (_overlay.Id != 0 && _overlay.Texture.Width == _target.Texture.Width && _overlay.Texture.Height == _target.Texture.Height)
            return;
        if (_overlay.Id != 0) RL.UnloadRenderTexture(_overlay);
        _overlay = ColorTarget.Load(_target.Texture.Width, _target.Texture.Height);
    }

    // ---- texts ----------------------------------------------------------------------------------------------

    /// <summary>What a text command draws with: its face's atlas, its layout, and where its lines start; false when
    /// it draws nothing.</summary>
    private bool Lay(in DrawCommand cmd, out FontAtlas atlas, out TextLayout layout, out float width, out float top, out float step)
    {
        var t = cmd.Text!;
        var ws = cmd.Node.WorldScale;
        float sx = MathF.Abs(ws.X), sy = MathF.Abs(ws.Y);
        atlas = null!;
        layout = null!;
        width = top = step = 0;
        if (sx < 1e-4f || sy < 1e-4f) return false;
        width = cmd.Size.X / sx;
        float height = cmd.Size.Y / sy;

        var face = _faces[(int)t.Face];
        atlas = face.AtlasFor(t.FontSize * sy * Scale);
        layout = _layouts.GetOrCreateValue(t);
        if (!layout.Matches(t, width, height, atlas, face.Version))
        {
            layout.Make(t, width, height, atlas, face.Version);
            foreach (var line in layout.Lines) face.Want(line, atlas);
        }
        if (layout.Lines.Count == 0) return false;
        float size = layout.Size;
        step = size * t.LineSpacing;
        float block = TextLayout.BlockHeight(size, t.LineSpacing, layout.Lines.Count);
        // Local text space: origin at the rectangle's centre, y down, as raylib draws lines from their top.
        top = t.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => -height / 2,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => height / 2 - block,
            // Centred on the capitals, from the first line's cap top to the last line's baseline.
            _ => -(atlas.CapTop * size + (layout.Lines.Count - 1) * step + atlas.Baseline * size) / 2,
        };
        return true;
    }

    /// <summary>The canvas area a text can ink: its lines' boxes with room for overhangs, outline and shadow (lines
    /// may run past the text's rectangle).</summary>
    private RectF TextBounds(in DrawCommand cmd)
    {
        if (!Lay(cmd, out _, out var layout, out float width, out float top, out float step)) return default;
        var t = cmd.Text!;
        float size = layout.Size, widest = 0;
        for (int i = 0; i < layout.Widths.Count; i++) widest = MathF.Max(widest, layout.Widths[i]);
        _textsDrawn.Add((cmd.Node, size * MathF.Abs(cmd.Node.WorldScale.Y)));
        float x0 = MathF.Min(-width / 2, -widest / 2), x1 = MathF.Max(width / 2, widest / 2);
        if (t.Alignment is TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft) x1 = MathF.Max(x1, -width / 2 + widest);
        if (t.Alignment is TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight) x0 = MathF.Min(x0, width / 2 - widest);
        float y0 = top, y1 = top + (layout.Lines.Count - 1) * step + size;
        float pad = size * 0.5f + (t.Outline != null ? t.OutlineWidth : 0) +
                    (t.Shadow != null ? MathF.Max(MathF.Abs(t.ShadowOffset.X), MathF.Abs(t.ShadowOffset.Y)) : 0);
        var ws = cmd.Node.WorldScale;
        // Text space is y down and scaled by the node's world scale; the box wants y up.
        float ax = (x0 - pad) * ws.X, bx = (x1 + pad) * ws.X, ay = -(y0 - pad) * ws.Y, by = -(y1 + pad) * ws.Y;
        return Box(cmd.Center, cmd.Rotation, MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
    }

    private void DrawText(in DrawCommand cmd)
    {
        if (!Lay(cmd, out var atlas, out var layout, out float width, out float top, out float step)) return;
        var t = cmd.Text!;
        var ws = cmd.Node.WorldScale;

        Rlgl.PushMatrix();
        Rlgl.Translatef(cmd.Center.X, CanvasH - cmd.Center.Y, 0);
        if (cmd.Rotation != 0) Rlgl.Rotatef(-cmd.Rotation, 0, 0, 1);
        Rlgl.Scalef(ws.X, ws.Y, 1);

        float alpha = cmd.Color.A;
        if (t.Shadow is { } shadow)
            DrawLines(layout, atlas, t.Alignment, width, top, step, new Vector2(t.ShadowOffset.X, -t.ShadowOffset.Y),
                ToRl(shadow with { A = shadow.A * alpha }));
        if (t.Outline is { } outline && t.OutlineWidth > 0)
        {
            var oc = ToRl(outline with { A = outline.A * alpha });
            float o = t.OutlineWidth, d = o * 0.7071f;
            ReadOnlySpan<Vector2> offsets = [new(-o, 0), new(o, 0), new(0, -o), new(0, o), new(-d, -d), new(d, -d), new(-d, d), new(d, d)];
            foreach (var off in offsets) DrawLines(layout, atlas, t.Alignment, width, top, step, off, oc);
        }
        DrawLines(layout, atlas, t.Alignment, width, top, step, Vector2.Zero, ToRl(cmd.Color));
        Rlgl.PopMatrix();
    }

    private static void DrawLines(TextLayout layout, FontAtlas atlas, TextAlign align, float width, float top, float step,
        Vector2 offset, RlColor color)
    {
        if (color.A == 0) return;
        float size = layout.Size;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            float lw = layout.Widths[i];
            float x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => -width / 2,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => width / 2 - lw,
                _ => -lw / 2,
            };
            var pos = new Vector2(x, top + i * step) + offset;
            fixed (int* p = line) RL.DrawTextCodepoints(atlas.Font, p, line.Length, pos, size, 0, color);
        }
    }

    /// <summary>The lines a text was broken into when last drawn (tests check wrapping and fitting).</summary>
    private readonly List<(Node Node, float Size)> _textsDrawn = new();

    /// <summary>Every text of the last frame with the size it was drawn at, in canvas units.</summary>
    internal IReadOnlyList<(Node Node, float Size)> TextsDrawn => _textsDrawn;

    public TextLayout? LayoutOf(Text text) => _layouts.TryGetValue(text, out var l) ? l : null;

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _worker.Dispose();
        foreach (var task in _decoding.Values.Concat(_sharpening.Values))
            if (task.IsCompletedSuccessfully && RL.IsImageValid(task.Result.Image)) RL.UnloadImage(task.Result.Image);
        _decoding.Clear();
        _sharpening.Clear();
        foreach (var made in _textures.Values)
            if (made != null) RL.UnloadTexture(made.Texture);
        _textures.Clear();
        foreach (var face in _faces) face.Dispose();
        if (_overlay.Id != 0) RL.UnloadRenderTexture(_overlay);
        _overlay = default;
    }
}
