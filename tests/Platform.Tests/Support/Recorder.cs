/*
 * Turns lifecycle callbacks into journal lines, so a test can compare the order of calls across
 * several components that share one list. Optional hooks let a test act from inside Start or
 * Update.
 */
namespace Platform.Tests.Support;

/// <summary>A component that writes every lifecycle call into a shared journal, as "Name.Call".</summary>
public sealed class Recorder(string name, List<string> journal) : Component, IUpdatable
{
    public string Name { get; } = name;

    public Action<Recorder>? OnStarted { get; set; }

    public Action<Recorder>? OnUpdated { get; set; }

    public void Update(float deltaTime)
    {
        // Written before the hook runs, so entries the hook causes come after this one.
        journal.Add($"{Name}.Update");
        OnUpdated?.Invoke(this);
    }

    protected override void OnAdded() => journal.Add($"{Name}.Added");

    protected override void OnEnable() => journal.Add($"{Name}.Enable");

    protected override void OnStart()
    {
        journal.Add($"{Name}.Start");
        OnStarted?.Invoke(this);
    }

    protected override void OnDisable() => journal.Add($"{Name}.Disable");

    protected override void OnRemoved() => journal.Add($"{Name}.Removed");
}
