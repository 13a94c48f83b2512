using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>
/// The main menu's points counter and the daily gift's reward moment: a handful of spinning coins fly from the gift
/// button along the first path of "Config/Road" to the counter, which keeps the old balance until they land and then
/// jumps to the new one with the points sound.
/// </summary>
public sealed class GiftMoment : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<GiftMoment> Slot = new();

    internal static GiftMoment? Current => Slot.Live;

    /// <summary>How long the coins fly: the path mover's moves end about two seconds after its first frame.</summary>
    public const float FlySeconds = 2f;
    public const float CoinGap = 0.09f;

    public Text? pointText;
    public Node? counter;
    public Node? flight;

    private int? held;

    /// <summary>The coins in the air now.</summary>
    public int Flying => flight?.Children.Count(c => !c.IsDestroyed) ?? 0;

    protected override void OnCreated() => Slot.Store(this);

    /// <summary>Runs each time the menu is shown: a moment cut short by leaving the menu is over.</summary>
    protected override void OnEnabled()
    {
        held = null;
        if (flight != null)
            foreach (var coin in flight.Children.ToArray()) coin.Destroy();
        if (counter != null) counter.Scale = Vector2.One;
    }

    protected override void OnUpdate()
    {
        if (pointText == null) return;
        int shown = held ?? DataManager.GetInstance.GetPoint();
        // Formatted only when it changes: the menu would otherwise make a new string every frame.
        if (shown == shownPoints && ReferenceEquals(pointText.Content, shownText)) return;
        shownPoints = shown;
        pointText.Content = shownText = shown.ToString(CultureInfo.InvariantCulture);
    }

    private int shownPoints;
    private string? shownText;

    /// <summary>Sends <paramref name="coins"/> points' worth of coins to the counter (between three and eight).</summary>
    public void Play(int coins)
    {
        if (flight == null) return;
        held ??= DataManager.GetInstance.GetPoint();
        int count = Math.Clamp(coins / 5, 3, 8);
        for (int i = 0; i < count; i++) StartTask(Launch(i * CoinGap));
        StartTask(Land(FlySeconds));
    }

    private IEnumerator<Wait> Launch(float delay)
    {
        yield return Wait.Seconds(delay);
        var coin = flight!.Add("Coin").Place(Vector2.Zero, new Vector2(-200, -200), new Vector2(48, 48));
        var frames = Enumerable.Range(0, 6).Select(k => UiBuild.Sprite(World, "Anim/Coin" + k.ToString(CultureInfo.InvariantCulture))).ToArray();
        var img = UiBuild.AddImage(coin, frames[0]);
        if (frames.All(f => f != null))
        {
            var spin = coin.AddComponent<UIimageAnimation>();
            spin.imageTemplete = img;
            spin.imageSprite = frames;
            spin.speed = 0.06f;
        }
        // The path mover puts the coin on the path's first point on its first frame and flies it along from there.
        coin.AddComponent<BessleMove>();
        coin.Destroy(FlySeconds + 0.05f);
    }

    private IEnumerator<Wait> Land(float delay)
    {
        yield return Wait.Seconds(delay);
        held = null;
        SoundManager.GetInstance.PlaySound("count");
        if (counter == null) yield break;
        counter.KillTweens();
        counter.Scale = new Vector2(1.25f);
        counter.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }
}
