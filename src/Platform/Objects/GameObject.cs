/*
 * Holds one node of a scene tree that can be detached, with World null, or live in a world. The
 * same calls build and change the tree in both states, but only a live node reports to the world's
 * Lifecycle, which then runs component hooks. Parent links change through SetParent, which keeps
 * Parent and the parent's child list in step and brings a detached tree to life when its new
 * parent is live. World placement is not stored: it is computed from local values up the parent
 * chain on each read.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// A named node of the scene tree: a local transform, an active flag, children and components.
/// Built freely by scene code; it takes part in the frame once it is added to a <see cref="World"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private readonly List<GameObject> _children = [];

    public GameObject(string name, Vector3 at = default)
    {
        Name = name;
        LocalPosition = at;
    }

    public GameObject(string name, Vector2 at)
        : this(name, new Vector3(at, 0f))
    {
    }

    public string Name { get; set; }

    /// <summary>The world this object lives in, or null while it is a detached template.</summary>
    public World? World { get; internal set; }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and every ancestor are active and the object is not destroyed.</summary>
    public bool ActiveInHierarchy => ActiveSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    public bool IsDestroyed { get; internal set; }

    public GameObject? Parent { get; private set; }

    /// <summary>
    /// The getter hands out the live list, so it changes as children come and go. The initializer
    /// goes through AddChild, which sets Parent on the child and refuses one that already lives in
    /// a world, because the object being built has none yet.
    /// </summary>
    public IReadOnlyList<GameObject> Children
    {
        get => _children;
        init
        {
            foreach (var child in value)
            {
                AddChild(child);
            }
        }
    }

    /// <summary>
    /// Initializing goes through AddComponent, so owners are set and a component that already has
    /// one is refused. No hooks run at this point because World is still null.
    /// </summary>
    public IReadOnlyList<Component> Components
    {
        get => _components;
        init
        {
            foreach (var component in value)
            {
                AddComponent(component);
            }
        }
    }

    /// <summary>Set only by scene code before the object goes live: starts the object switched off.</summary>
    public bool StartsActive
    {
        get => ActiveSelf;
        init => ActiveSelf = value;
    }

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Euler angles in degrees; only the z angle turns the picture in the plane.</summary>
    public Vector3 LocalRotation { get; set; }

    /// <summary>The position in world units.</summary>
    public Vector3 Position
    {
        // Under a parent at (10, 0), turned 90 degrees and scaled by 2, local (1, 0) gives world
        // (10, 2). Depth is only added, never turned or scaled.
        get
        {
            if (Parent is null)
            {
                return LocalPosition;
            }

            var parent = Parent.WorldTransform;
            return new Vector3(parent.Apply(new Vector2(LocalPosition.X, LocalPosition.Y)), parent.Z + LocalPosition.Z);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            var parent = Parent.WorldTransform;
            // Undoes the parent's transform, so the world point (10, 2) from the same example
            // becomes local (1, 0) again. Under a parent scaled to 0, Inverse falls back to a
            // plain offset from the parent's origin.
            var local = parent.Inverse().Apply(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z - parent.Z);
        }
    }

    /// <summary>The world scale along the object's own axes (ignoring skew from rotated parents).</summary>
    public Vector2 WorldScale => WorldTransform.Scale;

    /// <summary>
    /// Recomputed up to the root on each read, so it is current after any ancestor moves, at a cost
    /// that grows with depth. The parent stands on the left of the product because the local
    /// transform applies to a point first.
    /// </summary>
    internal Affine2 WorldTransform
    {
        get
        {
            var local = Affine2.FromTrs(LocalPosition, LocalRotation.Z, LocalScale);
            return Parent is null ? local : Parent.WorldTransform * local;
        }
    }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
        {
            return;
        }

        // The hierarchy state is compared before and after the flag changes. Under an inactive
        // parent both are false, so the flag is stored without running hooks and takes effect when
        // the parent is activated.
        var wasActive = ActiveInHierarchy;
        ActiveSelf = active;
        if (World is not null && !IsDestroyed && wasActive != ActiveInHierarchy)
        {
            World.Lifecycle.OnActiveChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>
    /// On a live, active object OnAdded runs before this returns, and so does OnEnable if the
    /// component is enabled. OnStart waits for the next RunStarts.
    /// </summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.Owner is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to {component.Owner.Name}.");
        }

        // Owner and the list are set before the lifecycle call, since the hooks it runs may read
        // the owner or look up this component.
        component.Owner = this;
        _components.Add(component);
        if (World is not null && !IsDestroyed)
        {
            World.Lifecycle.OnComponentAdded(component);
        }

        return component;
    }

    /// <summary>
    /// Returns the first match in the order components were added. T may be an interface, as the
    /// test is on the runtime type.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    public T GetRequiredComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}.");

    /// <summary>
    /// Appends to the caller's list without clearing it, so a reused list must be emptied first.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// Searches this object first, then each child's whole subtree in list order. Inactive objects
    /// are searched too.
    /// </summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first: a match deep under the first child wins over a direct second child. Destroyed
    /// matches are passed over because they stay in the list until they are removed at the end of
    /// the frame.
    /// </summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name && !child.IsDestroyed)
            {
                return child;
            }

            var deeper = child.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>
    /// Keeps the child's local position, so it is read as an offset from this object, whereas
    /// SetParent by default keeps the world position.
    /// </summary>
    public GameObject AddChild(GameObject child)
    {
        child.SetParent(this, keepWorldPosition: false);
        return child;
    }

    /// <summary>Moves the object under a new parent (null: to the top level of its world).</summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Walks from the new parent to the root. Meeting this object there would close a loop, and
        // the recursive transform and active lookups would never end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant.");
            }
        }

        var oldWorld = World;
        // A live object can move only within its own world; a detached one may join any parent.
        // Both checks come before the first change, so a refused move leaves the tree as it was.
        if (oldWorld is not null && parent is not null && parent.World != oldWorld)
        {
            throw new InvalidOperationException($"{Name} cannot move under {parent.Name}, which is not in its world.");
        }

        // Both values depend on the old parent, so they must be read before the links change.
        var worldPosition = Position;
        var wasActive = ActiveInHierarchy;
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            oldWorld?.RemoveRoot(this);
        }

        Parent = parent;
        parent?._children.Add(this);
        // Only the position is kept; local rotation and scale stay as they are and now combine
        // with the new parent's.
        if (keepWorldPosition)
        {
            Position = worldPosition;
        }

        if (oldWorld is null)
        {
            // Attach runs last, once links and position are final, because the hooks it triggers
            // can read them.
            if (parent?.World is { } newWorld)
            {
                newWorld.Lifecycle.Attach(this);
            }

            return;
        }

        if (parent is null)
        {
            oldWorld.AddRootInternal(this);
        }

        // Moving between two active parents runs no hooks; moving from an active to an inactive
        // one disables the subtree.
        if (wasActive != ActiveInHierarchy)
        {
            oldWorld.Lifecycle.OnActiveChanged(this, ActiveInHierarchy);
        }
    }

    public override string ToString() => Name;

    /// <summary>Copies the object, its children and their components; the copy is detached.</summary>
    internal GameObject CloneTree()
    {
        var copy = new GameObject(Name, LocalPosition)
        {
            LocalScale = LocalScale,
            LocalRotation = LocalRotation,
            ActiveSelf = ActiveSelf,
        };
        foreach (var component in _components)
        {
            // CloneForCopy clears Owner, without which AddComponent would refuse the copy. As the
            // new object has no world, no hooks run while the tree is copied.
            copy.AddComponent(component.CloneForCopy());
        }

        foreach (var child in _children)
        {
            copy.AddChild(child.CloneTree());
        }

        return copy;
    }

    /// <summary>
    /// The mutable list itself, which Lifecycle walks by index and removes from directly.
    /// </summary>
    internal List<GameObject> ChildList => _children;

    internal List<Component> ComponentList => _components;
}
