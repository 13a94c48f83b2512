using Tovarin.Board;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Services;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The pause pop-up over the board: help, restart, music, home, resume, shop and quit.</summary>
public sealed class PauseView : Component
{
    private static readonly InstanceSlot<PauseView> Slot = new();

    public static PauseView? GetInstance => Slot.Live;

    public Image? musicSprite;
    public Node? shopUI;

    /// <summary>Shows the video interstitial; a field so that tests can see when a restart asks for it.</summary>
    internal Action showInterstitial = () => AdmobManager.instance?.ShowInterstitialAd();

    protected override void OnCreated()
    {
        Slot.Store(this);
        musicSprite = Node.Find("Bg/Btns/Music")?.GetComponent<Image>();
    }

    /// <summary>Runs each time the pop-up opens: the music switch shows the present state, and the undo whether the
    /// last drop can be taken back.</summary>
    protected override void OnEnabled()
    {
        ShowMusic(SoundManager.GetInstance.isOpen ? "UI/musicOnSprite" : "UI/musicOffSprite");
        ShowUndo();
    }

    /// <summary>The undo button: pressable while the last drop can be taken back, with its price on it; a daily deal
    /// has none.</summary>
    public void ShowUndo()
    {
        var undo = Node.Find("Bg/Btns/Undo");
        if (undo == null || GameView.Current is not { } board) return;
        undo.SetActive(board.UndoOffered);
        if (undo.GetComponent<Button>() is { } button) button.Interactable = board.CanUndo;
    }

    private void ShowMusic(string sprite) =>
        ResManager.GetInstance.loadSprite(sprite, o =>
        {
            if (musicSprite != null) musicSprite.Sprite = o as Sprite;
        });

    public void menuClick(int type)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        switch (type)
        {
            case 0:
                ViewManager.GetInstance.popView(ViewTable.Description, true, null);
                break;
            case 1 when GameView.Current is { IsDaily: true } daily:
                // The day's deal from its first card; the player's own saved game is not this one to drop.
                ViewManager.GetInstance.popView(ViewTable.Pause, false, null);
                daily.RestartDaily();
                break;
            case 1:
                World.Settings.SetString("gameData", "0");
                GameView.GetInstance.gameStart();
                GameView.GetInstance.setScore(0);
                ViewManager.GetInstance.popView(ViewTable.Pause, false, null);
                showInterstitial();
                break;
            case 2:
                var sound = SoundManager.GetInstance;
                bool wasOn = sound.isOpen;
                sound.setIsOpen(!wasOn);
                sound.setBgOpen(!wasOn);
                ShowMusic(wasOn ? "UI/musicOffSprite" : "UI/musicOnSprite");
                break;
            case 3:
                ViewManager.GetInstance.popView(ViewTable.Pause, false, null);
                ViewManager.GetInstance.showView(ViewTable.Main, true, false, null, 0, -1);
                break;
            case 4:
                ViewManager.GetInstance.popView(ViewTable.Pause, false, null);
                break;
            case 5:
                ViewManager.GetInstance.popView(ViewTable.Pause, false, null);
                if (shopUI is not { IsDestroyed: false }) shopUI = World.Find("Canvas/ShopView");
                if (shopUI != null)
                {
                    shopUI.SetActive(true);
                    if (shopUI.GetComponent<ShopView>() is { } shop) shop.openedFrom = ViewTable.Pause;
                }
                else World.Log.Info("PauseView: no shop to show");
                break;
            case 6:
                ViewManager.GetInstance.popView(OptionsView.Name, true, null);
                break;
            case 7:
                if (GameView.Current is not { CanUndo: true } board) return;
                ViewManager.GetInstance.popView("PauseView", false, null);
                board.Undo();
                break;
        }
    }

    /// <summary>Quits a second of game time later, unless the pop-up closes first (its task stops then).</summary>
    public void QuitButton() => StartTask(GameApplication.GetInstance.DelayedAction(() => World.Quit(), 1f));
}
