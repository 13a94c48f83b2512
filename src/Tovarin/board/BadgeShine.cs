using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Board;

/// <summary>Plays the star-burst frames over the current-level badge after each level-up, once its view is closed.</summary>
internal sealed class BadgeShine : Component, IStepsEachFrame
{
    private int shownLevel = -1;

    protected override void OnUpdate()
    {
        var board = GameView.Current;
        if (board == null) return;
        int level = board.levelNum[0];
        if (shownLevel < 0 || level < shownLevel) shownLevel = level;
        if (level == shownLevel || board.levelUpUI is { ActiveInHierarchy: true }) return;
        shownLevel = level;
        Shine();
    }

    // Apart from the update, so that the closure below is made only for a burst, not every frame.
    private void Shine()
    {
        var img = Node.GetComponent<Image>();
        if (img == null || Node.GetComponent<SpriteAnimation>() is not { } anim) return;
        img.Enabled = true;
        // 256-pixel frames at half size: the burst spreads well past the 56-unit badge.
        anim.playSprites("Anim/Burst", 8, 0, 20, true, false, false, 0, 0.5f, () => img.Enabled = false);
    }
}
