namespace Platform.Scenes;

/// <summary>
/// Loads scenes by name. A synchronous load is applied at the start of the next frame, so the code
/// after the call runs to its end first. An asynchronous load builds the new scene on the next
/// frame while the current one keeps running, and swaps it in on the frame after.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly SceneCatalog _catalog;
    private string? _pendingSync;
    private string? _asyncName;
    private SceneDefinition? _asyncReady;

    internal SceneManager(World world, SceneCatalog catalog)
    {
        _world = world;
        _catalog = catalog;
    }

    /// <summary>The name of the scene that is loaded now; empty before the first load.</summary>
    public string CurrentName { get; private set; } = string.Empty;

    public bool IsLoadingAsync => _asyncName is not null;

    public event Action<string>? Loaded;

    public void LoadScene(string name)
    {
        if (!IsKnown(name))
        {
            return;
        }

        if (_asyncName is not null)
        {
            _world.Log.Info($"Loading \"{name}\" replaces the load of \"{_asyncName}\" under way.");
            _asyncName = null;
            DiscardReady();
        }

        _pendingSync = name;
    }

    public void LoadSceneAsync(string name)
    {
        if (!IsKnown(name))
        {
            return;
        }

        if (_asyncName is not null)
        {
            _world.Log.Warning($"Scene \"{_asyncName}\" is already loading; the load of \"{name}\" is ignored.");
            return;
        }

        _asyncName = name;
    }

    /// <summary>Loads a scene at once; for the first scene and for tests.</summary>
    public void LoadNow(string name)
    {
        if (!IsKnown(name))
        {
            return;
        }

        Swap(_catalog.Build(name));
    }

    private bool IsKnown(string name)
    {
        if (_catalog.Contains(name))
        {
            return true;
        }

        _world.Log.Error($"Scene \"{name}\" is not known; the load is ignored.");
        return false;
    }

    internal void ApplyPending()
    {
        if (_pendingSync is { } name)
        {
            _pendingSync = null;
            Swap(_catalog.Build(name));
            return;
        }

        if (_asyncName is null)
        {
            return;
        }

        if (_asyncReady is null)
        {
            _asyncReady = _catalog.Build(_asyncName);
            return;
        }

        var ready = _asyncReady;
        _asyncReady = null;
        _asyncName = null;
        Swap(ready);
    }

    private void DiscardReady() => _asyncReady = null;

    private void Swap(SceneDefinition next)
    {
        // Everything is switched off before anything is removed, so an OnDisable may still reach its neighbours.
        foreach (var root in _world.SceneRoots.ToArray())
        {
            _world.Lifecycle.Destroy(root);
        }

        _world.Lifecycle.FlushDestroyed();
        _world.SceneRoots.Clear();
        CurrentName = next.Name;

        // Every object joins before any comes alive, so lookups by name during creation find the whole scene.
        foreach (var obj in next.Objects)
        {
            _world.SceneRoots.Add(obj);
            _world.Lifecycle.SetWorld(obj);
        }

        foreach (var obj in next.Objects)
        {
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            {
                _world.Lifecycle.OnActiveChanged(obj, active: true);
            }
        }

        Loaded?.Invoke(next.Name);
    }
}
