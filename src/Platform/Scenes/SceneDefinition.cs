namespace Platform.Scenes;

/// <summary>A scene as data: its name and its top-level objects, built afresh for every load.</summary>
public sealed class SceneDefinition(string name)
{
    public string Name { get; } = name;

    public IReadOnlyList<GameObject> Objects { get; init; } = [];
}

/// <summary>Maps scene names to the code that builds them.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Func<SceneDefinition>> _builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _builders.Keys;

    public SceneCatalog Add(string name, Func<SceneDefinition> build)
    {
        _builders[name] = build;
        return this;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal SceneDefinition Build(string name) => _builders[name]();
}
