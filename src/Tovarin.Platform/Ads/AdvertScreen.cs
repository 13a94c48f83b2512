/*
 * Builds a full-screen advert as a tree of nodes and counts it through to its end, and also builds
 * a banner strip that is not updated here afterwards. Build sets the fields, Compose then creates
 * the nodes the kind needs, and Refresh gives them their first state. Each OnUpdate adds real time
 * to Elapsed and calls Refresh, which derives what is shown from Elapsed, Length and Kind and pays
 * the reward. Close and Skip both leave through End, which destroys the node and reports how the
 * advert ended.
 */
using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;
using Tovarin.Platform.Share;

namespace Tovarin.Platform.Ads;

/// <summary>
/// The house advert on screen (node "SdkOverlay/Advert"): the game promoting itself, over everything and taking all
/// input. Video kinds count down; a video interstitial may be skipped after a few seconds and closed at its end; a
/// rewarded advert may be closed at any time but pays only when it has run to the end (at that moment, before any
/// close); a still one closes at once.
/// </summary>
public sealed class AdvertScreen : Component, IStepsEachFrame
{
    private static readonly Color Gold = Color.Hex("#FFC53D");

    /// <summary>How far the fan's side cards stand from its middle card.</summary>
    internal const float FanSpread = 192;

    /// <summary>
    /// Emptied by End before it is called, so one advert reports its end at most once.
    /// </summary>
    private Action<AdvertEnd>? _ended;
    /// <summary>
    /// Emptied by Refresh before it is called; only the rewarded kind reads it.
    /// </summary>
    private Action? _earned;
    private double _skipAfter;
    /// <summary>
    /// The clock's frame number when Build ran; time counts only in later frames.
    /// </summary>
    private long _shownFrame;
    /// <summary>
    /// Compose leaves the parts a kind does not have null, so Refresh tests them before use.
    /// </summary>
    private Node? _ring, _close, _skip, _light, _hint, _reward, _fan;
    private Text? _count, _skipLabel;
    private Button? _skipButton;
    private Image? _skipImage;
    private Sprite? _skipWaiting, _skipReady;
    private Slider? _progress;

    public AdvertKind Kind { get; private set; }
    /// <summary>Real seconds the advert has been on screen.</summary>
    public double Elapsed { get; private set; }
    /// <summary>
    /// In seconds. It is 0 for a still advert, which makes RanToEnd true from the start, so closing
    /// one reports Completed.
    /// </summary>
    public double Length { get; private set; }
    public bool RanToEnd => Elapsed >= Length - 1e-9;

    /// <summary>Closes the advert as its close button does.</summary>
    public void Close() => End(RanToEnd ? AdvertEnd.Completed : AdvertEnd.ClosedEarly);

    /// <summary>Skips the video as its skip button does (only a video interstitial allows it).</summary>
    public void Skip()
    {
        // The button is greyed by the same wait, but Skip can also be called from code, so the
        // rule is checked again here. After the end only Close applies.
        if (Kind == AdvertKind.VideoInterstitial && Elapsed >= _skipAfter && !RanToEnd) End(AdvertEnd.Skipped);
    }

    /// <summary>
    /// The one way out for Close and Skip. A second call finds the node destroyed and does nothing.
    /// </summary>
    private void End(AdvertEnd end)
    {
        if (Node.IsDestroyed) return;
        // The callback is taken out and the node destroyed before the call, so a handler that
        // calls Close again or builds the next advert is not dealing with one still open.
        var ended = _ended;
        _ended = null;
        Node.Destroy();
        ended?.Invoke(end);
    }

    protected override void OnUpdate()
    {
        var clock = World.Clock;
        // The frame that built the advert is left out, since its delta covers time before the
        // advert was there. The cap makes the end exact: with a length of 15, 14.99 plus 0.016
        // gives 15 and not 15.006.
        if (clock.Frame > _shownFrame) Elapsed = Math.Min(Length, Elapsed + clock.UnscaledDeltaTime);
        Refresh();
        // The picture moves on real time too, so it looks alive while the game clock stands still.
        float t = (float)clock.UnscaledTime;
        if (_light != null) _light.Rotation = t * 12f;
        // Swings 8 units either side of -30, the height Compose places the fan at, so between -38
        // and -22. A change to one -30 needs the other.
        if (_fan != null) _fan.LocalPosition = _fan.LocalPosition with { Y = -30 + MathF.Sin(t * 2.2f) * 8 };
    }

    /// <summary>
    /// Sits here and not in End, so the keys also come back when the node is destroyed some other
    /// way, as when Build replaces an advert.
    /// </summary>
    protected override void OnDestroyed() => World.Input.KeysBlocked = false;

    /// <summary>
    /// Runs once from Build and then on every update, so whatever must happen once (the payment,
    /// the reward's pop-in) carries its own guard.
    /// </summary>
    private void Refresh()
    {
        bool done = RanToEnd;
        double left = Math.Max(0, Length - Elapsed);
        // Rounded up, so the last second reads 1. The tiny subtraction absorbs rounding error:
        // 3.0000000001 seconds left shows 3, not 4.
        if (_count != null) _count.Content = Math.Ceiling(left - 1e-9).ToString(CultureInfo.InvariantCulture);
        _ring?.SetActive(!done && Kind != AdvertKind.StillInterstitial);
        // A length of 0 would divide zero by zero, so the bar counts as full instead.
        if (_progress != null) _progress.Value = Length > 0 ? (float)(Elapsed / Length) : 1;
        // The other kinds keep the close button from the start, as Compose leaves it active.
        if (Kind == AdvertKind.VideoInterstitial) _close?.SetActive(done);
        if (_skip != null)
        {
            _skip.SetActive(!done);
            bool can = Elapsed >= _skipAfter;
            // Compose sets the skip button and its label together with the skip node, so neither
            // is null here.
            _skipButton!.Interactable = can;
            // Grey while it waits, the game's orange once it can be pressed.
            if (_skipImage != null && _skipReady != null) _skipImage.Sprite = can ? _skipReady : _skipWaiting;
            // Whole seconds are rounded up: a wait of 5 with 2.3 elapsed shows 3. Replace, unlike
            // string.Format, does not throw on a translated text with stray braces.
            _skipLabel!.Content = can ? PlatformTexts.Get(World, "AdSkip", "Skip")
                : PlatformTexts.Get(World, "AdSkipIn", "Skip in {0}").Replace("{0}", Math.Ceiling(_skipAfter - Elapsed - 1e-9).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        if (Kind == AdvertKind.Rewarded)
        {
            // The reward is the player's from the moment the advert has run to the end, not only once it is closed.
            if (done && _earned is { } earned)
            {
                // Emptied first, because this branch is reached again on each later update and
                // would pay again.
                _earned = null;
                earned();
            }
            _hint?.SetActive(!done);
            // Compose hides the reward, so ActiveSelf is false just once and the pop-in is not
            // restarted every frame.
            if (_reward != null && done && !_reward.ActiveSelf)
            {
                _reward.SetActive(true);
                _reward.Scale = new Vector2(0.6f);
                _reward.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled();
            }
        }
    }

    // ---- building -----------------------------------------------------------------------------------------

    internal static AdvertScreen Build(HouseAds runtime, AdvertKind kind, Action<AdvertEnd> ended, Action? earned = null)
    {
        var world = runtime.World;
        var overlay = Overlay.Root(world);
        // One advert at a time. The old one is destroyed directly and not through End, so its
        // ended callback is not run here.
        overlay.Find("Advert")?.Destroy();
        var node = overlay.Add("Advert").Stretch();
        // Later siblings are hit-tested first, which puts the advert in front of the banner.
        node.SetAsLastSibling();
        node.AddComponent<FullScreenOverlay>();
        var screen = node.AddComponent<AdvertScreen>();
        screen.Kind = kind;
        screen._ended = ended;
        screen._earned = earned;
        screen._shownFrame = world.Clock.Frame;
        screen._skipAfter = runtime.SkipAfterSeconds;
        screen.Length = kind switch
        {
            AdvertKind.Rewarded => runtime.RewardedSeconds,
            AdvertKind.VideoInterstitial => runtime.VideoSeconds,
            _ => 0,
        };
        // Comes after the old advert's Destroy above, as OnDestroyed clears this same flag.
        world.Input.KeysBlocked = true;
        // Compose reads Kind, and Refresh needs the nodes, Length and the skip wait, so this order
        // matters.
        screen.Compose();
        screen.Refresh();
        return screen;
    }

    private void Compose()
    {
        var node = Node;
        // The backdrop takes every press, so nothing under the advert can be reached.
        SetImage(node, "UI/bgMain", Color.Hex("#FFB347"));
        var shade = node.Add("Shade").Stretch();
        // The colour passed in applies only when the picture is missing; the assignment afterwards
        // tints it in both cases.
        SetImage(shade, "UI/dim", new Color(0, 0, 0, 1)).Color = new Color(0.16f, 0.07f, 0.02f, 0.55f);

        var tag = Place(node, "Sponsored", new Vector2(0, 1), new Vector2(140, -90), new Vector2(210, 64));
        SetImage(tag, "UI/panelDark", new Color(0.2f, 0.1f, 0.05f, 0.6f));
        Label(tag, "Text", PlatformTexts.Get(World, "AdSponsored", "Sponsored"), 26, Vector2.Zero, new Vector2(180, 40), Color.White, FontFace.Bold);

        _ring = Place(node, "Countdown", new Vector2(1, 1), new Vector2(-210, -90), new Vector2(100, 100));
        SetImage(_ring, "UI/timerRing", Gold);
        _count = Label(_ring, "Num", "", 42, new Vector2(0, 2), new Vector2(64, 50), Overlay.Ink, FontFace.Bold);

        _close = Place(node, "Close", new Vector2(1, 1), new Vector2(-90, -90), new Vector2(100, 103));
        SetImage(_close, "UI/btnClose", Color.Hex("#E8505B"));
        _close.AddComponent<Button>().AddListener(Close);

        var panel = Place(node, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(620, 820));
        SetImage(panel, "UI/panel", Color.Hex("#FFF6E6"));
        _light = Place(panel, "Light", new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(600, 600));
        SetImage(_light, "UI/light", Gold).Color = Gold.WithAlpha(0.55f);
        Place(panel, "Logo", new Vector2(0.5f, 0.5f), new Vector2(0, 245), new Vector2(520, 292));
        SetImage(panel.Find("Logo")!, "UI/logo", Overlay.Ink);

        // The side cards stand clear of the middle one: a face's number spans its whole width, so any overlap
        // would hide a digit.
        _fan = Place(panel, "Cards", new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(560, 260));
        // A side card at 0.9 scale, tilted 10 degrees, reaches about 90 units from its centre and
        // the middle card at 1.08 about 89. Together that is 179, under the 192 of FanSpread.
        // Check this sum when changing a size, scale or tilt.
        Face(_fan, "Left", "GameSp/100-card512", new Vector2(-FanSpread, -16), 10).Scale = new Vector2(0.9f);
        Face(_fan, "Right", "GameSp/100-card1024", new Vector2(FanSpread, -16), -10).Scale = new Vector2(0.9f);
        Face(_fan, "Middle", "GameSp/100-card2048", new Vector2(0, 6), 0).Scale = new Vector2(1.08f);

        Label(panel, "Tagline", PlatformTexts.Get(World, "AdTagline", "Merge the cards. Reach 2048!"), 38, new Vector2(0, -225), new Vector2(560, 54), Overlay.Ink, FontFace.Display);
        var stars = Place(panel, "Stars", new Vector2(0.5f, 0.5f), new Vector2(0, -292), new Vector2(260, 48));
        // Centres run from -104 to 104 in steps of 52, leaving 6 units between stars 46 wide.
        for (int i = 0; i < 5; i++)
            SetImage(Place(stars, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 52, 0), new Vector2(46, 46)), "UI/star", Gold);
        Label(panel, "Free", PlatformTexts.Get(World, "AdFree", "Free to play") + "  \u2022  2048 TOVARIN", 26, new Vector2(0, -348), new Vector2(540, 40), Overlay.Ink.WithAlpha(0.75f), FontFace.Bold);

        if (Kind != AdvertKind.StillInterstitial)
        {
            var bar = Place(node, "Progress", new Vector2(0.5f, 0), new Vector2(0, 245), new Vector2(560, 28));
            SetImage(bar, "UI/levelBarBg", new Color(0, 0, 0, 0.35f));
            var fill = bar.Add("Fill");
            SetImage(fill, "UI/levelBarFill", Gold);
            _progress = bar.AddComponent<Slider>();
            _progress.Fill = fill;
        }

        if (Kind == AdvertKind.Rewarded)
        {
            var hint = Label(node, "Hint", PlatformTexts.Get(World, "AdWatchHint", "Watch to the end to earn your reward"), 30, new Vector2(0, 175 - 640), new Vector2(620, 46),
                Color.White, FontFace.Bold);
            hint.Shadow = new Color(0, 0, 0, 0.45f);
            _hint = hint.Node;
            _reward = Place(node, "Reward", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(460, 104));
            SetImage(_reward, "UI/toast", new Color(0.1f, 0.1f, 0.15f, 0.85f));
            SetImage(Place(_reward, "Coin", new Vector2(0, 0.5f), new Vector2(70, 4), new Vector2(72, 72)), "UI/coin", Gold);
            var earned = Label(_reward, "Text", PlatformTexts.Get(World, "AdReward", "Reward earned!"), 36, new Vector2(40, 4),
                new Vector2(320, 56), Gold, FontFace.Bold);
            earned.Shadow = new Color(0, 0, 0, 0.4f);
            _reward.SetActive(false);
        }

        if (Kind == AdvertKind.VideoInterstitial)
        {
            _skip = Place(node, "Skip", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(280, 104));
            _skipImage = SetImage(_skip, "UI/btnPillGrey", Color.Hex("#8A8A8A"));
            _skipWaiting = _skipImage.Sprite;
            // Loaded without a fallback: null tells Refresh not to swap.
            _skipReady = World.Resources.LoadSprite("Texture/UI/btnPillOrange");
            _skipLabel = Label(_skip, "Text", "", 36, new Vector2(0, 5), new Vector2(240, 56), Color.White, FontFace.Bold);
            _skipLabel.Shadow = new Color(0, 0, 0, 0.35f);
            _skipButton = _skip.AddComponent<Button>();
            _skipButton.AddListener(Skip);
        }

        // A short pop-in, on real time.
        panel.Scale = new Vector2(0.92f);
        panel.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>A slim strip promoting the game, for banners ("SdkOverlay/Banner"); it takes presses only on itself.</summary>
    internal static Node BuildBanner(HouseAds runtime, BannerPosition position)
    {
        var world = runtime.World;
        var overlay = Overlay.Root(world);
        overlay.Find("Banner")?.Destroy();
        bool bottom = position == BannerPosition.Bottom;
        // Anchored to the bottom or top edge and moved 80 units inwards; y grows upwards, hence
        // the sign.
        var strip = Place(overlay, "Banner", new Vector2(0.5f, bottom ? 0 : 1), new Vector2(0, bottom ? 80 : -80), new Vector2(640, 104));
        // Placed behind its siblings, so a full-screen advert covers it.
        strip.SetAsFirstSibling();
        SetImage(strip, "UI/panel", Color.Hex("#FFF6E6"));
        SetImage(Place(strip, "Icon", new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(76, 76)), "UI/appIcon", Gold);
        Label(strip, "Title", "2048 TOVARIN", 32, new Vector2(-40, 16), new Vector2(360, 40), Overlay.Ink, FontFace.Display);
        Label(strip, "Text", PlatformTexts.Get(world, "AdTagline", "Merge the cards. Reach 2048!"), 22, new Vector2(-40, -20), new Vector2(360, 30), Overlay.Ink.WithAlpha(0.75f), FontFace.Bold);
        var tag = Place(strip, "Tag", new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(84, 44));
        SetImage(tag, "UI/panelDark", new Color(0.2f, 0.1f, 0.05f, 0.6f));
        Label(tag, "Text", PlatformTexts.Get(world, "AdTag", "Ad"), 24, Vector2.Zero, new Vector2(60, 30), Color.White, FontFace.Bold);
        return strip;
    }

    private static Node Face(Node parent, string name, string sprite, Vector2 pos, float rotation)
    {
        var face = Place(parent, name, new Vector2(0.5f, 0.5f), pos, new Vector2(165, 220));
        SetImage(face, sprite, Color.Hex("#F5A623"));
        face.Rotation = rotation;
        return face;
    }

    private static Node Place(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        parent.Add(name).Place(anchor, pos, size);

    /// <summary>
    /// Every picture made here takes presses, so one on a card or panel stops there and does not
    /// reach what lies below. The fallback colour shows only if the picture is missing.
    /// </summary>
    private static Image SetImage(Node node, string sprite, Color fallback) => UiBuild.SetImage(node, sprite, fallback, takesPresses: true);

    private static Text Label(Node parent, string name, string content, float size, Vector2 pos, Vector2 box, Color color, FontFace face)
    {
        var t = Overlay.Label(parent, name, content, size, pos, box, color);
        t.Face = face;
        return t;
    }
}
