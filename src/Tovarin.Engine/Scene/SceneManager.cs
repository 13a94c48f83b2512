using Tovarin.Engine.Tasks;

namespace Tovarin.Engine.Scene;

/// <summary>Scene data: a name and the code that builds the scene's root nodes.</summary>
public sealed class Scene
{
    private readonly Action<World> _build;

    public Scene(string name, Action<World> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(World world) => _build(world);
}

/// <summary>A background scene load. Its activation can be held back; it is done once the scene is current.</summary>
public sealed class SceneLoad : IAsyncOperation
{
    internal SceneLoad(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    /// <summary>0 to 0.9 while loading; stays at 0.9 while activation is held back; 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>False holds the new scene back once it has loaded; setting it true lets it become current.</summary>
    public bool AllowActivation { get; set; } = true;
    /// <summary>Raised once, in the frame the scene became current.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Complete() => Completed?.Invoke(this);
}

/// <summary>Scenes by name. A switch takes effect at the start of the next frame.</summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes before it can activate.</summary>
    public const int LoadFrames = 12;

    private readonly World _world;
    private readonly Dictionary<string, Scene> _scenes = new(StringComparer.Ordinal);
    private Scene? _pendingSwitch;
    private SceneLoad? _load;
    private int _loadFrames;

    internal SceneManager(World world) => _world = world;

    public Scene? Current { get; private set; }
    public string CurrentName => Current?.Name ?? "";

    public void Register(string name, Action<World> build) => _scenes[name] = new Scene(name, build);

    public bool Has(string name) => _scenes.ContainsKey(name);

    /// <summary>Makes the named scene current now, replacing the current scene's roots (used at start-up).</summary>
    public bool Start(string name)
    {
        if (!_scenes.TryGetValue(name, out var scene))
        {
            _world.Log.Error($"no scene named {name}");
            return false;
        }
        Activate(scene);
        return true;
    }

    /// <summary>Switches to the named scene at the start of the next frame.</summary>
    public bool Load(string name)
    {
        if (!_scenes.TryGetValue(name, out var scene))
        {
            _world.Log.Error($"no scene named {name}");
            return false;
        }
        _pendingSwitch = scene;
        return true;
    }

    /// <summary>Loads the named scene in the background; null when there is no such scene.</summary>
    public SceneLoad? LoadInBackground(string name)
    {
        if (!_scenes.TryGetValue(name, out var scene))
        {
            _world.Log.Error($"no scene named {name}");
            return null;
        }
        _load = new SceneLoad(scene);
        _loadFrames = 0;
        return _load;
    }

    internal void BeginFrame()
    {
        if (_pendingSwitch != null)
        {
            var scene = _pendingSwitch;
            _pendingSwitch = null;
            Activate(scene);
        }
        if (_load != null)
        {
            var load = _load;
            if (_loadFrames < LoadFrames)
            {
                _loadFrames++;
                load.Progress = 0.9f * _loadFrames / LoadFrames;
            }
            else if (load.AllowActivation)
            {
                _load = null;
                Activate(load.Scene);
                load.Progress = 1;
                load.IsDone = true;
                try
                {
                    load.Complete();
                }
                catch (Exception e)
                {
                    _world.ReportFailure(null, "scene load completion", e);
                }
            }
        }
    }

    private void Activate(Scene scene)
    {
        Current = scene;
        _world.ReplaceScene(scene);
    }
}
