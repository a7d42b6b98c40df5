using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Audio;
using Platform.Input;
using Platform.Messaging;
using Platform.Net;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sequences;
using Platform.Services;
using Platform.Storage;
using Platform.Tweens;

namespace Platform;

/// <summary>
/// The running game: the scene tree, the frame clock and every service components reach.
/// A frame runs in one order: a scene change queued before it, pending starts, touches,
/// sequences and tweens, ticking components, late starts, then removal of destroyed objects.
/// Drawing reads the result through <see cref="DrawList"/> and changes nothing.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<GameObject> _sceneRoots = [];
    private readonly List<GameObject> _survivors = [];
    private bool _inStep;

    public World(WorldServices services)
    {
        Services = services;
        Log = services.Log;
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this, services.Scenes);
        Input = new InputSystem(this, services.Input);
        Audio = new AudioSystem(this, services.Audio);
        Resources = new Resources(this, services.Assets, services.AssetRoot);
        Http = new HttpService(services.HttpOptions);
        Background = new BackgroundWork();
        Random = new SharedRandom(services.Seed);
        DrawList = new DrawList(this);
        Values = services.Values ?? new KeyValueStore(services.Data, services.Log);
        Preferences = services.Preferences ?? new Preferences(services.Data, services.Log);
    }

    public WorldServices Services { get; }

    public Log Log { get; }

    public MessageBus Bus { get; } = new();

    public SceneManager Scenes { get; }

    public InputSystem Input { get; }

    public AudioSystem Audio { get; }

    public Resources Resources { get; }

    public HttpService Http { get; }

    /// <summary>Work kept off the main thread, such as decoding downloaded pictures.</summary>
    public BackgroundWork Background { get; }

    public SharedRandom Random { get; }

    public SequenceRunner Sequences { get; }

    public TweenRunner Tweens { get; }

    public DrawList DrawList { get; }

    public IScreen Screen => Services.Screen;

    public IClock Clock => Services.Clock;

    public ILinkOpener Links => Services.Links;

    public DataDirectory Data => Services.Data;

    public KeyValueStore Values { get; }

    public Preferences Preferences { get; }

    public string Version => Services.Version;

    /// <summary>The frame rate the loop aims at; 0 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 30;

    public long FrameCount { get; private set; }

    /// <summary>
    /// The frame a tween or sequence made now belongs to: the frame under way, or between frames
    /// the one just ended, so that what a test starts between frames moves on the very next one.
    /// </summary>
    internal long CurrentFrame => _inStep ? FrameCount : FrameCount - 1;

    /// <summary>Game seconds since the world began.</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>The current scene's top-level objects, then the objects that survive scene loads.</summary>
    public IEnumerable<GameObject> Roots => _sceneRoots.Concat(_survivors);

    internal List<GameObject> SceneRoots => _sceneRoots;

    internal List<GameObject> Survivors => _survivors;

    /// <summary>The camera that turns screen pixels into world units: the first live one.</summary>
    public Camera? MainCamera => FirstInTree(0, static (obj, _) =>
    {
        if (!obj.ActiveInHierarchy)
        {
            return Visit<Camera>.Skip;
        }

        foreach (var component in obj.ComponentList)
        {
            if (component is Camera { IsActiveAndEnabled: true } camera)
            {
                return camera;
            }
        }

        return Visit<Camera>.Descend;
    });

    /// <summary>Runs one frame of game logic.</summary>
    public void Step(float deltaTime)
    {
        DeltaTime = deltaTime;
        _inStep = true;
        Http.DeliverCompleted();
        Background.DeliverCompleted();
        Scenes.ApplyPending();
        Lifecycle.RunStarts();
        Input.Process();
        Sequences.Step(deltaTime);
        Tweens.Step(deltaTime);
        Lifecycle.RunUpdates(deltaTime);
        Audio.Update();
        Lifecycle.RunStarts();
        Lifecycle.FlushDestroyed();
        Time += deltaTime;
        FrameCount++;
        _inStep = false;
    }

    /// <summary>Adds a new top-level object to the current scene.</summary>
    public GameObject Add(GameObject obj)
    {
        if (obj.World is not null)
        {
            throw new InvalidOperationException($"{obj.Name} is already in a world.");
        }

        if (obj.Parent is not null)
        {
            throw new InvalidOperationException($"{obj.Name} has a parent; add the parent instead.");
        }

        _sceneRoots.Add(obj);
        Lifecycle.Attach(obj);
        return obj;
    }

    /// <summary>Copies an object with its children and components into the current scene.</summary>
    public GameObject Instantiate(GameObject template, Vector3? position = null, GameObject? parent = null)
    {
        var copy = template.CloneTree();
        if (position is { } at)
        {
            if (parent is null)
            {
                copy.LocalPosition = at;
            }
        }

        if (parent is not null)
        {
            parent.AddChild(copy);
            if (position is { } p)
            {
                copy.Position = p;
            }
        }
        else
        {
            Add(copy);
        }

        return copy;
    }

    /// <summary>Destroys an object: it is switched off at once and removed at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.World != this)
        {
            return;
        }

        Lifecycle.Destroy(obj);
    }

    /// <summary>Keeps a top-level object alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Parent is not null)
        {
            obj.SetParent(null);
        }

        if (_sceneRoots.Remove(obj))
        {
            _survivors.Add(obj);
        }
    }

    public bool IsSurvivor(GameObject obj) => _survivors.Contains(obj);

    /// <summary>Finds a live object by name among the survivors and the current scene.</summary>
    public GameObject? Find(string name) => FirstInTree(name, static (obj, name) =>
        obj.IsDestroyed ? Visit<GameObject>.Skip : obj.Name == name ? obj : Visit<GameObject>.Descend);

    /// <summary>The first live component of a class in the survivors and the current scene.</summary>
    public T? FindFirst<T>()
        where T : class => FirstInTree(0, static (obj, _) =>
    {
        if (obj.IsDestroyed)
        {
            return Visit<T>.Skip;
        }

        foreach (var component in obj.ComponentList)
        {
            if (component is T match && !component.IsRemoved)
            {
                return match;
            }
        }

        return Visit<T>.Descend;
    });

    /// <summary>Counts the live objects, for soak checks.</summary>
    public int CountObjects()
    {
        var count = new StrongBox<int>();
        FirstInTree(count, static (_, count) =>
        {
            count.Value++;
            return Visit<GameObject>.Descend;
        });
        return count.Value;
    }

    public void Dispose()
    {
        foreach (var root in _sceneRoots.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        foreach (var root in _survivors.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        Audio.Dispose();
        Http.Dispose();
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (!_sceneRoots.Remove(obj))
        {
            _survivors.Remove(obj);
        }
    }

    internal void AddRootInternal(GameObject obj)
    {
        if (!_sceneRoots.Contains(obj) && !_survivors.Contains(obj))
        {
            _sceneRoots.Add(obj);
        }
    }

    /// <summary>
    /// Walks the survivors, then the current scene, depth first, and returns the first object the
    /// visitor picks; the visitor may also skip an object's children or carry on below it.
    /// </summary>
    private T? FirstInTree<TState, T>(TState state, Func<GameObject, TState, Visit<T>> visit)
        where T : class
    {
        foreach (var root in _survivors)
        {
            if (Walk(root, state, visit) is { } found)
            {
                return found;
            }
        }

        foreach (var root in _sceneRoots)
        {
            if (Walk(root, state, visit) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static T? Walk<TState, T>(GameObject obj, TState state, Func<GameObject, TState, Visit<T>> visit)
        where T : class
    {
        var step = visit(obj, state);
        if (step.Found is not null || step.SkipChildren)
        {
            return step.Found;
        }

        foreach (var child in obj.ChildList)
        {
            if (Walk(child, state, visit) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>What a tree walk's visitor says of one object.</summary>
    private readonly record struct Visit<T>(T? Found, bool SkipChildren)
        where T : class
    {
        public static Visit<T> Skip => new(null, true);

        public static Visit<T> Descend => new(null, false);

        public static implicit operator Visit<T>(T found) => new(found, false);
    }
}
