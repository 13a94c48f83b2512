using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>The back key on the main menu asks first: "Quit" ends the game as the menu's own quit does, "Stay" (or
/// the back key again) closes the question.</summary>
public sealed class QuitView : Component
{
    public const string Name = "QuitView";

    protected override void OnCreated()
    {
        Node.Find("Bg/Btns/Quit")?.GetComponent<Button>()?.AddListener(() =>
        {
            SoundManager.GetInstance.PlaySound("btnClick");
            StartTask(GameApplication.GetInstance.DelayedAction(() => World.Quit(), 1f));
        });
        Node.Find("Bg/Btns/Stay")?.GetComponent<Button>()?.AddListener(() =>
        {
            SoundManager.GetInstance.PlaySound("btnClick");
            ViewManager.GetInstance.popView(Name, false, null);
        });
    }
}
