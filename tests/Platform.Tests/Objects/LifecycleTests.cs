using Platform.Headless;
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public sealed class LifecycleTests
{
    private readonly List<string> _journal = [];

    [Fact]
    public void A_component_is_created_enabled_started_updated_disabled_and_removed_in_that_order()
    {
        using var host = new HeadlessHost();
        var box = host.Spawn("Box");
        box.AddComponent(new Recorder("A", _journal));

        host.Advance(frames: 2);
        host.World.Destroy(box);
        host.Advance();

        Assert.Equal(["A.Added", "A.Enable", "A.Start", "A.Update", "A.Update", "A.Disable", "A.Removed"], _journal);
    }

    [Fact]
    public void Destroy_disables_at_once_and_removes_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var box = host.Spawn("Box");
        box.AddComponent(new Recorder("A", _journal));
        host.Advance();
        _journal.Clear();

        host.World.Destroy(box);

        Assert.Equal(["A.Disable"], _journal);
        Assert.Null(host.World.Find("Box"));
        host.Advance();
        Assert.Equal(["A.Disable", "A.Removed"], _journal);
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void Destroying_a_parent_disables_and_removes_its_children_and_they_update_no_more()
    {
        using var host = new HeadlessHost();
        var parent = host.Spawn("Parent");
        parent.AddComponent(new Recorder("P", _journal));
        parent.AddChild(new GameObject("Child")).AddComponent(new Recorder("C", _journal));
        host.Advance();
        _journal.Clear();

        host.World.Destroy(parent);
        host.Advance(frames: 2);

        Assert.Equal(["P.Disable", "C.Disable", "C.Removed", "P.Removed"], _journal);
    }

    [Fact]
    public void A_component_created_but_never_enabled_is_still_disabled_before_removal()
    {
        // Subscriptions made when created are undone in OnDisable, so destruction must call it.
        using var host = new HeadlessHost();
        var box = host.Spawn("Box");
        box.AddComponent(new Recorder("A", _journal) { Enabled = false });
        host.Advance();

        host.World.Destroy(box);
        host.Advance();

        Assert.Equal(["A.Added", "A.Disable", "A.Removed"], _journal);
    }

    [Fact]
    public void An_inactive_object_keeps_its_components_disabled_until_it_is_switched_on()
    {
        using var host = new HeadlessHost();
        var box = host.World.Add(new GameObject("Box") { StartsActive = false });
        var recorder = box.AddComponent(new Recorder("A", _journal));
        host.Advance(frames: 2);

        Assert.Empty(_journal);
        Assert.False(recorder.IsActiveAndEnabled);

        box.SetActive(true);
        host.Advance();

        Assert.Equal(["A.Added", "A.Enable", "A.Start", "A.Update"], _journal);
    }

    [Fact]
    public void Switching_an_ancestor_off_disables_the_components_below_it_and_back_on_enables_without_a_second_start()
    {
        using var host = new HeadlessHost();
        var root = host.Spawn("Root");
        var child = root.AddChild(new GameObject("Child"));
        child.AddComponent(new Recorder("C", _journal));
        host.Advance();
        _journal.Clear();

        root.SetActive(false);
        host.Advance(frames: 2);
        root.SetActive(true);
        host.Advance();

        Assert.Equal(["C.Disable", "C.Enable", "C.Update"], _journal);
    }

    [Fact]
    public void Disabling_one_component_stops_its_updates_and_leaves_its_neighbours_running()
    {
        using var host = new HeadlessHost();
        var box = host.Spawn("Box");
        var a = box.AddComponent(new Recorder("A", _journal));
        box.AddComponent(new Recorder("B", _journal));
        host.Advance();
        _journal.Clear();

        a.Enabled = false;
        host.Advance();
        Assert.Equal(["A.Disable", "B.Update"], _journal);

        _journal.Clear();
        a.Enabled = true;
        host.Advance();
        Assert.Equal(["A.Enable", "A.Update", "B.Update"], _journal.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_component_added_during_an_update_starts_before_its_first_update()
    {
        using var host = new HeadlessHost();
        var box = host.Spawn("Box");
        var spawned = false;
        box.AddComponent(new Recorder("A", _journal)
        {
            OnUpdated = a =>
            {
                if (!spawned)
                {
                    spawned = true;
                    a.Owner.AddComponent(new Recorder("Late", _journal));
                }
            },
        });

        host.Advance(frames: 2);

        Assert.Equal(
            ["A.Added", "A.Enable", "A.Start", "A.Update", "Late.Added", "Late.Enable", "Late.Start", "A.Update", "Late.Update"],
            _journal);
    }

    [Fact]
    public void Every_component_of_an_object_starts_before_any_of_them_updates()
    {
        using var host = new HeadlessHost();
        var box = host.Spawn("Box");
        box.AddComponent(new Recorder("A", _journal));
        box.AddComponent(new Recorder("B", _journal));

        host.Advance();

        Assert.Equal(["A.Added", "A.Enable", "B.Added", "B.Enable", "A.Start", "B.Start", "A.Update", "B.Update"], _journal);
    }

    [Fact]
    public void A_failing_start_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var box = host.Spawn("Box");
        box.AddComponent(new Recorder("Bad", _journal) { OnStarted = _ => throw new InvalidOperationException("boom") });
        box.AddComponent(new Recorder("Good", _journal));

        host.Advance();

        Assert.Contains("Good.Update", _journal);
        Assert.Contains(host.LogMessages, m => m.Contains("failed in OnStart", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal));
    }
}
