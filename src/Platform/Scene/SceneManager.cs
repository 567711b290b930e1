namespace Mergefall.Platform.Scene;

/// <summary>
/// Scenes registered by index and name, each built by code. <see cref="LoadScene(int)"/> is deferred to the
/// end of the frame: the old scene's objects are destroyed, then the new scene is built and woken.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneEntry> _entries = [];
    private SceneEntry? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public bool IsLoadPending => _pending != null;

    public int SceneCount => _entries.Count;

    /// <summary>Raised after a new scene is built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after the old scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        _entries.RemoveAll(e => e.Index == buildIndex || e.Name == name);
        _entries.Add(new SceneEntry(buildIndex, name, build));
    }

    public bool IsRegistered(string name) => _entries.Exists(e => e.Name == name);

    public void LoadScene(int buildIndex) =>
        _pending = _entries.Find(e => e.Index == buildIndex)
            ?? throw new ArgumentException($"No scene with index {buildIndex} is registered.", nameof(buildIndex));

    public void LoadScene(string name) =>
        _pending = _entries.Find(e => e.Name == name)
            ?? throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));

    /// <summary>Loads at once instead of at the end of the frame (for hosts and tests setting up).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
    }

    /// <summary>Loads the named scene at once (for hosts and tests setting up).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    internal void MakePersistent(SceneObject root)
    {
        if (root.Scene == PersistentScene)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        SetSceneRecursive(root, PersistentScene);
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].SceneObject, scene);
        }
    }

    internal void ApplyPendingLoad()
    {
        var entry = _pending;
        if (entry == null)
        {
            return;
        }

        _pending = null;
        var old = ActiveScene;
        foreach (var root in old.GetRootObjects())
        {
            _world.DestroyImmediate(root);
        }

        SceneUnloaded?.Invoke(old);

        var scene = new Scene(entry.Name, entry.Index);
        ActiveScene = scene;
        _world.BeginBuild();
        try
        {
            entry.Build(scene);
        }
        finally
        {
            _world.EndBuild();
        }

        SceneLoaded?.Invoke(scene);
    }

    private sealed record SceneEntry(int Index, string Name, Action<Scene> Build);
}
