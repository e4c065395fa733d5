namespace Kavo.Engine;

/// <summary>
/// Scenes registered by name with a builder. An asynchronous load raises its progress over a few frames
/// to 0.9, then activates: the old scene's non-persistent objects are destroyed, the new scene is built,
/// <see cref="ActiveSceneChanged"/> fires and the load reports done.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Progress added per frame while a load is under way.</summary>
    public const float ProgressPerFrame = 0.3f;

    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? _loading;
    private Action<Scene>? _loadingBuilder;

    internal SceneManager(EngineHost host)
    {
        _host = host;
        PersistentScene = new Scene("Persistent", isPersistentScene: true);
        ActiveScene = new Scene("Empty");
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Raised with (previous, new) after a scene became active.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public bool IsLoading => _loading is not null;

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    internal Scene SceneForNewObjects => ActiveScene;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Starts loading a scene; a load already under way is replaced.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.TryGetValue(name, out var builder))
        {
            op.Error = $"Scene '{name}' is not registered.";
            Log.Error(op.Error);
            op.Complete();
            return op;
        }

        _loading = op;
        _loadingBuilder = builder;
        return op;
    }

    /// <summary>Loads and activates a scene at once (start-up and tests).</summary>
    public Scene Load(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            throw new InvalidOperationException($"Scene '{name}' is not registered.");
        }

        return Activate(name, builder);
    }

    internal void Advance()
    {
        if (_loading is null)
        {
            return;
        }

        var op = _loading;
        if (op.Progress < 0.9f - 1e-4f)
        {
            op.Progress = MathF.Min(0.9f, op.Progress + ProgressPerFrame);
            return;
        }

        var builder = _loadingBuilder!;
        _loading = null;
        _loadingBuilder = null;
        Activate(op.SceneName, builder);
        op.Complete();
    }

    private Scene Activate(string name, Action<Scene> builder)
    {
        var previous = ActiveScene;
        foreach (var root in previous.RootObjects.ToArray())
        {
            _host.Lifecycle.DestroyImmediate(root);
        }

        previous.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        using (_host.Lifecycle.DeferCreation())
        {
            builder(scene);
        }

        ActiveSceneChanged?.Invoke(previous, scene);
        return scene;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.Scene == PersistentScene)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        root.Scene = PersistentScene;
        PersistentScene.AddRoot(root);
    }
}
