using System.Globalization;
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The level-up pop-up (the board's levelUpUI): a burst from its star, a fanfare, the new level and what it
/// brings (the skin it unlocks, or the next skin and the level that unlocks it); Okay closes it and, at every fifth
/// level, opens the skins view.</summary>
public sealed class PassView : Component
{
    public Text? curLvText;
    public Button? okayBtn;

    private Node? star, unlock;
    private Text? unlockText, skinName;
    private Image? preview;

    /// <summary>Runs the first time the pop-up is shown, before its first activation step.</summary>
    protected override void OnCreated()
    {
        curLvText = Node.Find("Bg/Star/Sprite/Level")?.GetComponent<Text>();
        okayBtn = Node.Find("Bg/Okay")?.GetComponent<Button>();
        okayBtn?.AddListener(Okay);
        star = Node.Find("Bg/Star");
        unlock = Node.Find("Bg/Unlock");
        unlockText = Node.Find("Bg/Unlock/Text")?.GetComponent<Text>();
        skinName = Node.Find("Bg/Unlock/Name")?.GetComponent<Text>();
        preview = Node.Find("Bg/Unlock/Preview")?.GetComponent<Image>();
    }

    /// <summary>Runs each time the board shows the pop-up.</summary>
    protected override void OnEnabled()
    {
        // The burst comes from the view's own star, in front of its dim, where the player is looking.
        var from = star ?? GameView.Current?.levelPro?.Node;
        if (from != null) EffectManager.Current?.ParticleShow(new Vector3(from.Position, 0), "LevelUpBoom");
        if (star != null)
        {
            star.Scale = new Vector2(0.4f);
            star.ScaleTo(1f, 0.45f).SetEase(Ease.OutBack).SetUnscaled();
        }
        SoundManager.GetInstance.PlaySound("LevelUp");
        if (curLvText != null) curLvText.Content = LocalizationManager.Format("LevelShort", "LV {0}", Level.ToString(CultureInfo.InvariantCulture));
        ShowUnlock();
        GameView.Current?.CoverGuide();
    }

    /// <summary>The skin this level unlocks, or else the next one to come.</summary>
    private void ShowUnlock()
    {
        if (unlock == null) return;
        var needs = GameView.Current?.skinsNeed ?? [];
        int unlocked = Array.IndexOf(needs, Level);
        int next = unlocked >= 0 ? unlocked : Array.FindIndex(needs, n => n > Level);
        var table = LocalizationManager.GetInstance;
        // Past the last skin there is nothing more to unlock: the line says so, without a card.
        preview?.Node.SetActive(next >= 0);
        skinName?.Node.SetActive(next >= 0);
        if (next < 0)
        {
            if (unlockText != null) unlockText.Content = table.GetValue("LevelUpAll") ?? "Every card skin is yours!";
            return;
        }
        // The skins view this pop-up's Okay may open can put the new skin on the board at once.
        if (unlocked >= 0) GameApplication.Current?.PreloadSkin(unlocked);
        string number = next.ToString(CultureInfo.InvariantCulture);
        if (unlockText != null)
            unlockText.Content = unlocked >= 0
                ? table.GetValue("LevelUpSkin") ?? "A new card skin is unlocked!"
                : string.Format(CultureInfo.InvariantCulture, table.GetValue("LevelUpNext") ?? "Next card skin at level {0}", needs[next]);
        if (skinName != null) skinName.Content = table.GetValue("SkinName" + number) ?? "";
        if (preview == null) return;
        // A skin still to come shows dimmed, as the skins view shows a locked one.
        preview.Color = unlocked >= 0 ? Color.White : SkinsView.Dimmed;
        var image = preview;
        ResManager.GetInstance.loadSprite("GameSp/" + number + "-card16", o =>
        {
            if (o is Sprite sprite && !image.IsDestroyed) image.Sprite = sprite;
        });
    }

    private static int Level => GameView.Current?.levelNum[0] ?? 0;

    private void Okay()
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        Node.SetActive(false);
        GameApplication.Current?.onGiftBtnClick(null);
        if (Level % 5 == 0) ViewManager.Current?.popView(ViewTable.Skins, true, null);
    }
}
