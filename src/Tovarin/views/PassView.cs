using System.Globalization;
using System.Numerics;
using Tovarin.Board;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The level-up pop-up (the board's levelUpUI): a burst at the level bar, a fanfare and the new level;
/// Okay closes it and, at every fifth level, opens the skins view.</summary>
public sealed class PassView : Component
{
    public Text? curLvText;
    public Button? okayBtn;

    /// <summary>Runs the first time the pop-up is shown, before its first activation step.</summary>
    protected override void OnCreated()
    {
        curLvText = Node.Find("Bg/Star/Sprite/Level")?.GetComponent<Text>();
        okayBtn = Node.Find("Bg/Okay")?.GetComponent<Button>();
        okayBtn?.AddListener(Okay);
    }

    /// <summary>Runs each time the board shows the pop-up.</summary>
    protected override void OnEnabled()
    {
        var board = GameView.Current;
        if (board?.levelPro != null)
            EffectManager.Current?.ParticleShow(new Vector3(board.levelPro.Node.Position, 0), "LevelUpBoom");
        SoundManager.GetInstance.PlaySound("LevelUp");
        if (curLvText != null) curLvText.Content = LocalizationManager.Format("LevelShort", "LV {0}", Level.ToString(CultureInfo.InvariantCulture));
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
