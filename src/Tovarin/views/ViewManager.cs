using System.Numerics;
using Tovarin.Automation;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Views;

/// <summary>
/// Shows and hides the screens under "Canvas". Views: showing one hides every other shown view. Pop-ups: a stack;
/// opening one hides the one below, closing the top one shows it again. Screens missing under the canvas are made
/// from the template "Prefab/NAME". Everything happens within the call, without animation.
/// </summary>
public sealed class ViewManager : Component, IPopupSource
{
    private static readonly InstanceSlot<ViewManager> Slot = new();

    public static ViewManager GetInstance => Slot.Live!;

    /// <summary>
    /// Same value as GetInstance, but typed as nullable so that callers have to deal with an empty
    /// slot.
    /// </summary>
    internal static ViewManager? Current => Slot.Live;

    // Registration order matters: other views are hidden in the order they were first shown.
    private readonly List<KeyValuePair<string, Node>> viewList = new();
    /// <summary>
    /// Holds pop-ups by name, open or closed. While a template loads, the name maps to a
    /// placeholder node called "no"; destroyed nodes may remain here until the name is registered
    /// again, so lookups check IsDestroyed.
    /// </summary>
    private readonly Dictionary<string, Node> popSaver = new(StringComparer.Ordinal);
    private readonly List<string> curPopList = new();

    /// <summary>The pop-up stack, bottom first.</summary>
    public IReadOnlyList<string> PopupNames => curPopList;

    protected override void OnCreated() => Slot.Store(this);

    private Node? FindCanvas()
    {
        var canvas = World.Find("Canvas");
        if (canvas == null) World.Log.Warning("no Canvas to show screens in");
        return canvas;
    }

    /// <summary>
    /// Looks a name up and drops the entry if its node was destroyed. The null result then sends
    /// showView on to the canvas and the template, while IsShown reads it as not shown.
    /// </summary>
    private Node? RegisteredView(string name)
    {
        for (int i = 0; i < viewList.Count; i++)
        {
            if (viewList[i].Key != name) continue;
            if (!viewList[i].Value.IsDestroyed) return viewList[i].Value;
            // The view went with its scene; find it afresh.
            viewList.RemoveAt(i);
            // Leaving right after the removal means the shifted indexes are not walked any
            // further.
            return null;
        }
        return null;
    }

    /// <summary>Whether the view <paramref name="name"/> has been shown and is not hidden since.</summary>
    public bool IsShown(string name) => RegisteredView(name) is { ActiveSelf: true };

    public void showView(string name, bool inOut, bool isFOrB, Action<Node>? cb, float delayTrue, int dir)
    {
        if (ViewTable.Find(name) is { Kind: not ViewKind.View } row)
        {
            // A pop-up shown as a view would never be on the stack: the back key, the board's keys and the checks would miss it.
            World.Log.Warning(name + " is " + (row.Popup ? "a pop-up; it opens with popView" : "an overlay, not a view"));
            return;
        }
        var canvas = FindCanvas();
        if (canvas == null) return;
        var view = RegisteredView(name);
        if (view != null)
        {
            showAnim(view, inOut, cb);
            if (!inOut) return;
            foreach (var (other, node) in viewList.ToArray())
                if (other != name && !node.IsDestroyed && node.ActiveSelf) showAnim(node, false, null);
            return;
        }
        var child = canvas.Child(name);
        if (child != null)
        {
            viewList.Add(new(name, child));
            showView(name, inOut, isFOrB, cb, delayTrue, dir);
            return;
        }
        ResManager.GetInstance.loadPrefab(name, o =>
        {
            if (o is not Template template) return;
            var made = World.Make(template, canvas);
            made.Name = name;
            showView(name, inOut, isFOrB, cb, delayTrue, dir);
        });
    }

    private void showAnim(Node view, bool inOut, Action<Node>? cb)
    {
        ShowAnimCore(view, inOut, cb);
        ViewsChanged?.Invoke();
    }

    private void ShowAnimCore(Node view, bool inOut, Action<Node>? cb)
    {
        if (inOut)
        {
            if (view.ActiveSelf) return;
            view.SetAsLastSibling();
            showType(view, true, cb);
        }
        else
        {
            if (!view.ActiveSelf) return;
            showType(view, false, cb);
        }
    }

    /// <summary>
    /// The order differs by direction: on opening, cb runs after activation, so it sees an active
    /// view; on closing, it runs after deactivation. The "noBtn" child is switched off last when
    /// opening and switched on first when closing.
    /// </summary>
    private void showType(Node view, bool open, Action<Node>? cb)
    {
        if (open)
        {
            view.SetActive(true);
            if (cb != null)
            {
                cb(view);
                World.Log.Info("cbOpen");
            }
            noBtnMask(false, view);
        }
        else
        {
            noBtnMask(true, view);
            view.SetActive(false);
            if (cb != null)
            {
                cb(view);
                World.Log.Info("cbOpen2");
            }
        }
    }

    /// <summary>
    /// Switches the "noBtn" child of the view, creating it on first use. Its size is copied from
    /// the view at that moment, and later calls change just its active state.
    /// </summary>
    private static void noBtnMask(bool flag, Node view)
    {
        var mask = view.Child("noBtn");
        if (mask == null)
        {
            mask = view.Add("noBtn");
            mask.AddComponent<Mask>();
            mask.SizeDelta = view.Size;
        }
        mask.SetActive(flag);
    }

    public void popView(string name, bool isOpen, Action<Node>? cb)
    {
        if (ViewTable.Find(name) is { Kind: not ViewKind.Popup } row)
        {
            World.Log.Warning(name + " is " + (row.Kind == ViewKind.View ? "a view, not a pop-up; it shows with showView" : "an overlay, not a pop-up"));
            return;
        }
        if (popSaver.TryGetValue(name, out var entry) && !entry.IsDestroyed)
        {
            // A template for it is still on its way.
            if (entry.Name == "no") return;
            popAnim(entry, isOpen, cb);
            return;
        }
        var canvas = FindCanvas();
        if (canvas == null) return;
        var child = canvas.Child(name);
        if (child != null)
        {
            InitPop(child, isOpen, cb);
            return;
        }
        popSaver[name] = new Node(World, "no");
        ResManager.GetInstance.loadPrefab(name, o =>
        {
            if (o is not Template template) return;
            var made = World.Make(template, canvas);
            made.Name = name;
            InitPop(made, isOpen, cb);
        });
    }

    /// <summary>
    /// Runs when popView found no live entry for the name, so a registered pop-up does not collect
    /// a second close listener on later openings. A pop-up without "Bg/Close" still opens, with a
    /// warning.
    /// </summary>
    private void InitPop(Node pop, bool isOpen, Action<Node>? cb)
    {
        var close = pop.Find("Bg/Close");
        if (close != null)
        {
            var button = close.GetComponent<Button>() ?? close.AddComponent<Button>();
            var popName = pop.Name;
            button.AddListener(() =>
            {
                SoundManager.GetInstance.PlaySound("btnClick");
                popView(popName, false, null);
            });
        }
        else
        {
            World.Log.Warning(pop.Name + " has no Bg/Close");
        }
        var canvas = World.Find("Canvas");
        if (canvas != null) pop.SetParent(canvas, keepWorldPosition: true);
        popSaver[pop.Name] = pop;
        popAnim(pop, isOpen, cb);
    }

    /// <summary>Raised after a view was shown or hidden or a pop-up opened or closed, within the same frame (the board
    /// hides its guide at once).</summary>
    public event Action? ViewsChanged;

    private void popAnim(Node pop, bool isOpen, Action<Node>? cb)
    {
        PopAnimCore(pop, isOpen, cb);
        ViewsChanged?.Invoke();
    }

    private void PopAnimCore(Node pop, bool isOpen, Action<Node>? cb)
    {
        if (isOpen)
        {
            // Opening the front pop-up again changes nothing (the back key pressed while it is open).
            if (curPopList.Count > 0 && curPopList[^1] == pop.Name) return;
            var bg = pop.Child("Bg");
            if (bg != null) bg.AnchoredPosition = new Vector2(0, bg.AnchoredPosition.Y);
            pop.SetActive(true);
            SoundManager.GetInstance.PlaySound("pop");
            pop.SetAsLastSibling();
            cb?.Invoke(pop);
            if (curPopList.Count > 0) PopNode(curPopList[^1])?.SetActive(false);
            curPopList.Add(pop.Name);
        }
        else
        {
            SoundManager.GetInstance.PlaySound("closePop");
            pop.SetActive(false);
            cb?.Invoke(pop);
            if (curPopList.Count > 0) curPopList.RemoveAt(curPopList.Count - 1);
            if (curPopList.Count > 0) PopNode(curPopList[^1])?.SetActive(true);
        }
    }

    /// <summary>
    /// Gives null for an unknown, destroyed or still loading pop-up, so the callers'
    /// null-conditional calls pass over it.
    /// </summary>
    private Node? PopNode(string name) =>
        popSaver.TryGetValue(name, out var node) && !node.IsDestroyed && node.Name != "no" ? node : null;

    public Vector3 GetUIPosition(Node myNode, Node targetNode) => Vector3.One;
}
