using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>Shows and hides the screens under "Canvas": views (one shown at a time) and pop-ups (a stack).</summary>
public sealed class ViewManager : Component
{
    private static ViewManager? _instance;

    static ViewManager() => Statics.OnClear(() => _instance = null);

    public static ViewManager GetInstance => _instance!;

    internal static ViewManager? Current => _instance;

    private readonly List<KeyValuePair<string, Node>> viewList = new();
    private readonly Dictionary<string, Node> popSaver = new(StringComparer.Ordinal);
    private readonly List<string> curPopList = new();

    /// <summary>The pop-up stack, bottom first.</summary>
    public IReadOnlyList<string> PopupNames => curPopList;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public void showView(string name, bool inOut, bool isFOrB, Action<Node>? cb, float delayTrue, int dir)
    {
        World.Log.Info("showView not yet: " + name);
    }

    public void popView(string name, bool isOpen, Action<Node>? cb)
    {
        World.Log.Info("popView not yet: " + name);
    }

    public Vector3 GetUIPosition(Node myNode, Node targetNode) => Vector3.One;
}
