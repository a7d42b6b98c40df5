/*
 * Reuses short-lived objects by switching them off and on instead of destroying and copying them.
 * GameObjectUtil.Instantiate looks for a RecycleGameObject on the template: with one, the
 * template's ObjectPool hands out a copy; without one, the world makes a plain copy. A pooled copy
 * goes back through GameObjectUtil.Destroy, which its own Update calls once its particles stop.
 * Being inactive is the only mark of a free copy, so switching a pooled object off by other means
 * also offers it for reuse.
 */
using System.Numerics;
using Platform;
using Platform.Effects;

namespace Game.Effects;

/// <summary>Told when a pooled object is taken from its pool or handed back.</summary>
public interface IRecyle
{
    void Restart();

    void Shutdown();
}

/// <summary>Marks a template as pooled; each copy returns itself once its particles have stopped.</summary>
public sealed class RecycleGameObject : Component, IUpdatable
{
    private ParticleSystem? _particles;

    public List<IRecyle> recycleComponents { get; private set; } = [];

    public void Restart()
    {
        // The object is made active first, so the components restart on a live object.
        Owner.SetActive(true);
        foreach (var component in recycleComponents)
        {
            component.Restart();
        }
    }

    public void Shutdown()
    {
        Owner.SetActive(false);
        foreach (var component in recycleComponents)
        {
            component.Shutdown();
        }
    }

    public void Update(float deltaTime)
    {
        // Without a particle system this never matches, and the copy stays out until other code
        // hands it back.
        if (_particles is { IsStopped: true })
        {
            GameObjectUtil.Destroy(Owner);
        }
    }

    protected override void OnAdded()
    {
        recycleComponents = [];
        Owner.GetComponents(recycleComponents);
        _particles = Owner.GetComponent<ParticleSystem>();
    }

    /// <summary>
    /// Drops the list carried over from the copied object, so the two never fill the same one.
    /// </summary>
    protected override void OnCopied() => recycleComponents = [];
}

/// <summary>The pool of copies of one template.</summary>
public sealed class ObjectPool : Component
{
    public RecycleGameObject prefab { get; set; } = null!; // set by GameObjectUtil right after it adds the pool

    public List<RecycleGameObject> poolInstances { get; } = [];

    public RecycleGameObject NextObject(Vector3 pos)
    {
        RecycleGameObject? free = null;
        // The search runs to the end, so the last inactive copy wins: with copies 0 and 2 free, 2
        // is taken.
        foreach (var instance in poolInstances)
        {
            if (!instance.Owner.ActiveSelf)
            {
                free = instance;
            }
        }

        if (free is null)
        {
            free = CreateInstance(pos);
        }
        else
        {
            free.Owner.Position = pos;
        }

        // New and reused copies both pass through here, so a recycled component's Restart also
        // runs on first use.
        free.Restart();
        return free;
    }

    internal RecycleGameObject CreateInstance(Vector3 pos)
    {
        var copy = World.Instantiate(prefab.Owner);
        copy.Position = pos;
        copy.SetParent(Owner, keepWorldPosition: true);
        var recycle = copy.GetRequiredComponent<RecycleGameObject>();
        poolInstances.Add(recycle);
        return recycle;
    }

    /// <summary>
    /// Only forgets the copies; none is destroyed here, and the next request makes a new one.
    /// </summary>
    protected override void OnDisable() => poolInstances.Clear();
}

/// <summary>Entry points for short-lived objects: pooled when the template allows it, plain copies otherwise.</summary>
public static class GameObjectUtil
{
    private static readonly Dictionary<RecycleGameObject, ObjectPool> Pools = [];

    public static IReadOnlyDictionary<RecycleGameObject, ObjectPool> pools => Pools;

    public static GameObject Instantiate(GameObject prefab, Vector3 pos)
    {
        var recycle = prefab.GetComponent<RecycleGameObject>();
        if (recycle is not null)
        {
            return GetObjectPool(recycle).NextObject(pos).Owner;
        }

        var world = prefab.World ?? throw new InvalidOperationException($"The template {prefab.Name} is not in a scene.");
        var copy = world.Instantiate(prefab);
        copy.Position = pos;
        return copy;
    }

    /// <summary>
    /// A pooled object is only switched off and stays in its pool's list; anything else leaves its
    /// world for good.
    /// </summary>
    public static void Destroy(GameObject gameObject)
    {
        if (gameObject.GetComponent<RecycleGameObject>() is { } recycle)
        {
            recycle.Shutdown();
            return;
        }

        gameObject.World?.Destroy(gameObject);
    }

    /// <summary>
    /// The table is static and outlives a scene, so it has to be emptied or a template would still
    /// find its old pool. The pool objects themselves are not destroyed.
    /// </summary>
    public static void clearAll() => Pools.Clear();

    /// <summary>
    /// Pools are keyed by the template's own component, so two templates with the same name still
    /// get separate pools.
    /// </summary>
    internal static ObjectPool GetObjectPool(RecycleGameObject reference)
    {
        if (Pools.TryGetValue(reference, out var existing))
        {
            return existing;
        }

        var world = reference.Owner.World ?? throw new InvalidOperationException($"The template {reference.Owner.Name} is not in a scene.");
        var poolObject = world.Add(new GameObject(reference.Owner.Name + "ObjectPool"));
        var pool = poolObject.AddComponent(new ObjectPool { prefab = reference });
        Pools.Add(reference, pool);
        return pool;
    }
}
