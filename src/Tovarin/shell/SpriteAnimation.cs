/*
 * Steps an image through sprites by elapsed time, in two independent ways. SpriteAnimation asks
 * ResManager for numbered sprites in playSprites, which must run before anything plays; OnUpdate
 * then shows the collected frames and, at the last one, loops, stops, resets or destroys the node
 * as the flags say. UIimageAnimation needs no loading: its sprites are set from outside and a
 * repeating task, alive only while the component is enabled, steps through them.
 */
using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;

namespace Tovarin.Shell;

/// <summary>Plays a numbered series of sprites ("NAME0", "NAME1", ...) on the image of its node.</summary>
public sealed class SpriteAnimation : Component, IStepsEachFrame
{
    private Image? image;
    private List<Sprite?> sprites = new();
    private List<List<Sprite?>> spritesArray = new();
    private string animName = "";
    private bool isInited;
    private bool isPlay;
    private float fps;
    private float delta;
    private int index;
    private bool isLoop = true;
    private bool isReset;
    private bool isDestory;
    private float scale = 1;
    /// <summary>
    /// Invoked from Reset only, so a series started with isReset false does not call it.
    /// </summary>
    private Action? callback;

    public bool IsPlaying => isPlay;
    public int Index => index;

    protected override void OnCreated() => image = Node.GetComponent<Image>();

    public void playSprites(string animName, int num, int stage, float fps, bool isReset, bool isLoop, bool isDestory,
        int offset, float scale, Action? cb)
    {
        Node.Scale = new Vector2(scale);
        this.fps = fps;
        this.isLoop = isLoop;
        this.isReset = isReset;
        this.isDestory = isDestory;
        this.scale = scale;
        // Only name and stage are compared: the same name with another num or offset replays the
        // frames already collected.
        if (isInited && this.animName == animName && stage >= 0 && stage < spritesArray.Count)
        {
            sprites = spritesArray[stage];
        }
        else
        {
            this.animName = animName;
            spritesArray = [new List<Sprite?>()];
            sprites = spritesArray[0];
            // The callbacks hold this local list, not the field, so a sprite that arrives after
            // another series has started still goes to its own series. Frames are kept in order of
            // arrival, and a failed load adds null, which holds its place.
            var list = sprites;
            for (int k = offset; k < offset + num; k++)
                ResManager.GetInstance.loadSprite(animName + k.ToString(CultureInfo.InvariantCulture), o => list.Add(o as Sprite));
            isInited = true;
        }
        isPlay = true;
        index = 0;
        Node.Scale = new Vector2(scale);
        if (image != null) image.Color = Color.White;
        // A null cb leaves the callback of an earlier call in place.
        if (cb != null) callback = cb;
    }

    public void playSpriteByIdx(int stage, int num)
    {
        if (stage >= 0 && stage < spritesArray.Count && num >= 0 && num < spritesArray[stage].Count && image != null)
            image.Sprite = spritesArray[stage][num];
        // Playback stops even when the indices are out of range and the picture stays as it was.
        isPlay = false;
    }

    public void SetSprite(Sprite? sp)
    {
        if (image != null) image.Sprite = sp;
    }

    /// <summary>Every frame: at most one frame of the series advances.</summary>
    protected override void OnUpdate()
    {
        if (!isPlay || !(fps > 0) || sprites.Count == 0) return;
        delta += World.Clock.DeltaTime;
        float frame = 1f / fps;
        if (!(delta > frame)) return;
        // The remainder is carried over: at 10 fps a delta of 0.25 shows one frame now and leaves
        // 0.15, enough for another on the next update.
        delta -= frame;
        // Taken before Reset runs, because its callback may call playSprites and swap the list;
        // index then still ends at 0.
        bool last = index == sprites.Count - 1;
        if (index >= 0 && index < sprites.Count)
        {
            var sp = sprites[index];
            if (image != null)
            {
                image.Sprite = sp;
                if (sp != null) image.Node.SizeDelta = new Vector2(sp.Width, sp.Height);
            }
            if (last)
            {
                if (!isLoop) isPlay = false;
                if (isReset) Reset();
                if (isDestory) Node.Destroy();
            }
        }
        index = last ? 0 : index + 1;
    }

    /// <summary>
    /// Clears isPlay, so isReset ends the series even when isLoop is set.
    /// </summary>
    private void Reset()
    {
        index = 0;
        if (image != null && sprites.Count > 0) image.Sprite = sprites[0];
        isPlay = false;
        if (image != null) image.Color = Color.White;
        Node.Rotation = 0;
        callback?.Invoke();
    }
}

/// <summary>Cycles its image through a fixed list of sprites, one every <see cref="speed"/> seconds, while active.</summary>
public sealed class UIimageAnimation : Component, IStepsEachFrame
{
    public Image? imageTemplete;
    public Sprite?[] imageSprite = [];
    public int frameNum;
    public float speed = 0.1f;
    private TaskHandle? timer;

    /// <summary>Runs once before the first update.</summary>
    protected override void OnFirstFrame()
    {
        if (imageTemplete != null && imageSprite.Length > 0) imageTemplete.Sprite = imageSprite[0];
    }

    /// <summary>Runs each time the node becomes active: the frames go on from where they stopped.</summary>
    protected override void OnEnabled()
    {
        // Stopping the old task first keeps two from stepping the same frames. A changed speed
        // counts from the next enabling.
        timer?.Stop();
        timer = Repeat(Step, 0, speed);
    }

    protected override void OnDisabled() => timer?.Stop();

    /// <summary>
    /// With three sprites frameNum goes 0, 1, 2 and, after the third is shown, from 3 back to 0; an
    /// empty array keeps it at 0.
    /// </summary>
    private void Step()
    {
        if (frameNum < imageSprite.Length)
        {
            if (imageTemplete != null) imageTemplete.Sprite = imageSprite[frameNum];
            frameNum++;
        }
        if (frameNum >= imageSprite.Length) frameNum = 0;
    }
}
