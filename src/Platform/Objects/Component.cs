using Platform.Messaging;
using Platform.Sequences;

namespace Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The platform calls, in this order:
/// <see cref="OnAdded"/> once, when the object is first live and active;
/// <see cref="OnEnable"/> each time the component becomes enabled in an active object;
/// <see cref="OnStart"/> once, before the first frame the component takes part in;
/// <c>Update</c> every frame while enabled, only for components that implement <see cref="IUpdatable"/>;
/// <see cref="OnDisable"/> when it or its object is switched off, and always before removal;
/// <see cref="OnRemoved"/> last, when the object is destroyed or its scene unloaded.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component sits on; assigned when it is added to one.</summary>
    public GameObject Owner { get; internal set; } = null!;

    /// <summary>The world of the owner. Valid from <see cref="OnAdded"/> until <see cref="OnRemoved"/>.</summary>
    public World World => Owner.World ?? throw new InvalidOperationException($"{GetType().Name} on {Owner.Name} is not in a world.");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Owner?.World is { } world && Owner.ActiveInHierarchy && IsAdded)
            {
                world.Lifecycle.OnComponentEnabledChanged(this, value);
            }
        }
    }

    /// <summary>True while the component takes part in frames: enabled, added, and in an active object.</summary>
    public bool IsActiveAndEnabled => IsEnabledByLifecycle;

    protected MessageBus Bus => World.Bus;

    protected Log Log => World.Log;

    internal bool IsAdded { get; set; }

    internal bool IsEnabledByLifecycle { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsRemoved { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Set once the component was created or enabled, until its OnDisable has run.</summary>
    internal bool OwesDisable { get; set; }

    /// <summary>Starts a timed sequence owned by this component; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerable<Wait> steps) => World.Sequences.Start(steps, this);

    public void StopAllSequences() => World.Sequences.StopOwnedBy(this);

    protected virtual void OnAdded()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnRemoved()
    {
    }

    // The hooks are protected, not protected internal: the lifecycle alone runs them, through
    // these, and an override reads the same in this assembly and in any other.
    internal void RunAdded() => OnAdded();

    internal void RunEnable() => OnEnable();

    internal void RunStart() => OnStart();

    internal void RunDisable() => OnDisable();

    internal void RunRemoved() => OnRemoved();

    /// <summary>
    /// Makes the copy used when an object is copied. The default copies every field; override
    /// <see cref="OnCopied"/> to give the copy its own mutable buffers.
    /// </summary>
    internal Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = null!;
        copy.IsAdded = false;
        copy.IsEnabledByLifecycle = false;
        copy.IsStarted = false;
        copy.IsRemoved = false;
        copy.StartQueued = false;
        copy.OwesDisable = false;
        copy.OnCopied();
        return copy;
    }

    protected virtual void OnCopied()
    {
    }
}

/// <summary>Opts a component into a call every frame while it is enabled.</summary>
public interface IUpdatable
{
    void Update(float deltaTime);
}
