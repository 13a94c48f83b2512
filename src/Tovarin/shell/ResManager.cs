using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;

namespace Tovarin.Shell;

/// <summary>
/// The one gate for sprites, templates and clips. Requests wait on a stack (latest first); an idle loader serves a
/// request within the call, a busy one leaves it for the per-frame step, which serves one request a frame.
/// </summary>
public sealed class ResManager : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<ResManager> Slot = new();

    public static ResManager GetInstance => Slot.Live!;

    internal static ResManager? Current => Slot.Live;

    private sealed class loadAction
    {
        public int type;
        public string? name = "";
        public Action<object?>? cbAction;
    }

    private readonly Stack<loadAction> actionList = new();
    private readonly Dictionary<string, object> resSaver = new(StringComparer.Ordinal);
    private bool isFree = true;

    /// <summary>Requests waiting to be served.</summary>
    public int Waiting => actionList.Count;

    protected override void OnCreated() => Slot.Store(this);

    public void loadSprite(string name, Action<object?> cb) => pushAction(1, name, cb);
    public void loadConfig(string name, Action<object?> cb) => pushAction(2, name, cb);
    public void loadPrefab(string name, Action<object?> cb) => pushAction(3, name, cb);
    public void loadClip(string name, Action<object?> cb) => pushAction(4, name, cb);
    public void loadBone(string name, Action<object?> cb) => pushAction(5, name, cb);

    /// <summary>What a request for <paramref name="name"/> would hand over at once, or null when it would wait: lets a
    /// caller that asks every drop skip making a callback for it.</summary>
    public object? Loaded(string name) => resSaver.GetValueOrDefault(name);

    private void pushAction(int type, string? name, Action<object?>? cb)
    {
        if (name != null && resSaver.TryGetValue(name, out var cached))
        {
            cb?.Invoke(cached);
            return;
        }
        actionList.Push(new loadAction { type = type, name = name, cbAction = cb });
        if (isFree) dealAction();
    }

    private void dealAction()
    {
        while (true)
        {
            if (actionList.Count == 0)
            {
                isFree = true;
                return;
            }
            var action = actionList.Pop();
            isFree = false;
            if (string.IsNullOrEmpty(action.name))
            {
                World.Log.Warning("action.name is empty");
                continue;
            }
            var name = action.name;
            object? result = action.type switch
            {
                1 => LoadTexture("Texture/" + name),
                2 => World.Resources.Load("Config/" + name),
                3 => World.Resources.Load("Prefab/" + name),
                4 => World.Resources.Load("Sound/" + name),
                5 => World.Resources.Load("Bone/" + name),
                _ => null,
            };
            if (result == null) World.Log.Warning(name);
            else resSaver.TryAdd(name, result);
            try
            {
                action.cbAction?.Invoke(result);
            }
            finally
            {
                isFree = true;
            }
            return;
        }
    }

    /// <summary>Everything under "Texture/" is a picture; something else found there is reported and not used.</summary>
    private object? LoadTexture(string path)
    {
        var sprite = World.Resources.LoadSprite(path);
        if (sprite != null) return sprite;
        var other = World.Resources.Load(path);
        if (other != null) World.Log.Warning($"{path} is not a picture");
        return null;
    }

    /// <summary>Per-frame step: serves one waiting request.</summary>
    protected override void OnUpdate()
    {
        if (actionList.Count > 0 && isFree) dealAction();
    }
}
