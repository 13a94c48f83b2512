using System.Globalization;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tasks;
using Tovarin.Engine.Ui;
using Tovarin.Platform.DailyReward;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>
/// The daily-reward button: its label counts down to the next free reward and reads "Good\nDay" once it is due;
/// a press then restarts the wait and pays a drawn amount of points half a second later.
/// </summary>
public sealed class UIManager : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<UIManager> Slot = new();

    public static UIManager? Instance => Slot.Live;

    public const string DueText = "Good\nDay";
    public const float GrantSeconds = 0.5f;

    public Button? dailyRewardBtn;
    public Text? dailyRewardText;

    /// <summary>The daily-reward timer; one over the settings store and the engine clock when the scene sets none.</summary>
    public IDailyRewardTimer? timer;

    private long shownSecond = long.MinValue;
    private string? dueRaw, dueText;

    /// <summary>Puts a manager on a node of its own under <paramref name="parent"/>, bound to the given button and label.</summary>
    public static UIManager Attach(Node parent, Button button, Text label)
    {
        var manager = new UIManager { dailyRewardBtn = button, dailyRewardText = label };
        parent.Add("UIManager").AddComponent(manager);
        return manager;
    }

    /// <summary>Runs when the node becomes live; the newest manager wins.</summary>
    protected override void OnCreated()
    {
        Slot.Replace(this);
        timer ??= new DailyRewardTimer(World.Settings, World.Clock, World.Random, World.Log);
    }

    protected override void OnUpdate()
    {
        if (timer == null) return;
        bool due = timer.CanRewardNow();
        if (dailyRewardText != null)
        {
            if (due)
            {
                // The lines made again only when the language gives another text.
                var raw = LocalizationManager.Text("DailyDue", DueText);
                if (!ReferenceEquals(raw, dueRaw)) dueText = LocalizationManager.Lines("DailyDue", DueText);
                dueRaw = raw;
                dailyRewardText.Content = dueText!;
                shownSecond = long.MinValue;
            }
            else
            {
                // A new string only when the countdown shows another second, not every frame.
                var left = timer.TimeUntilNextReward();
                long second = (long)Math.Floor(left.TotalSeconds);
                if (second != shownSecond || string.IsNullOrEmpty(dailyRewardText.Content)) dailyRewardText.Content = Countdown(left);
                shownSecond = second;
            }
        }
        if (dailyRewardBtn != null) dailyRewardBtn.Interactable = due;
    }

    /// <summary>Hours within the day, minutes and seconds, without leading zeros; seconds are cut.</summary>
    public static string Countdown(TimeSpan left) =>
        left.Hours.ToString(CultureInfo.InvariantCulture) + ":" + left.Minutes.ToString(CultureInfo.InvariantCulture) + ":" +
        left.Seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Bound to the button, which is interactive only while the reward is due.</summary>
    public void DailyRewardBtn()
    {
        if (timer == null) return;
        timer.RestartWait();
        int coins = timer.DrawReward();
        StartReward(GrantSeconds, coins);
        GiftMoment.Current?.Play(coins);
    }

    /// <summary>Pays <paramref name="coins"/> points after <paramref name="delay"/> seconds of game time, unless this node goes first.</summary>
    public void StartReward(float delay, int coins) => StartTask(Grant(delay, coins));

    private static IEnumerator<Wait> Grant(float delay, int coins)
    {
        yield return Wait.Seconds(delay);
        DataManager.GetInstance.PointChange(coins);
    }
}
