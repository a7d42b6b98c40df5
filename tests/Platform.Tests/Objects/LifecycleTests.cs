/*
 * Pins the order in which a component's lifecycle callbacks run. Recorder components write entries
 * such as "A.Start" to the shared Journal, and the tests compare it, mostly as a whole, so a
 * missing, extra or misplaced call fails. Callbacks come as frames are advanced, except that
 * Destroy disables at once. Many tests advance one frame and clear the Journal first, which keeps
 * the start-up entries out of the comparison.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public sealed class LifecycleTests : HeadlessTest
{
    [Fact]
    public void A_component_is_created_enabled_started_updated_disabled_and_removed_in_that_order()
    {
        var box = Host.Spawn("Box");
        box.AddComponent(new Recorder("A", Journal));

        Host.Advance(frames: 2);
        Host.World.Destroy(box);
        // This frame carries out the removal. It adds no third update, because the component was
        // already disabled by Destroy.
        Host.Advance();

        Assert.Equal(["A.Added", "A.Enable", "A.Start", "A.Update", "A.Update", "A.Disable", "A.Removed"], Journal);
    }

    [Fact]
    public void Destroy_disables_at_once_and_removes_at_the_end_of_the_frame()
    {
        var box = Host.Spawn("Box");
        box.AddComponent(new Recorder("A", Journal));
        Host.Advance();
        Journal.Clear();

        Host.World.Destroy(box);

        // No frame has run since Destroy, yet the disable is recorded and the name can no longer
        // be found; only the removal is still due.
        Assert.Equal(["A.Disable"], Journal);
        Assert.Null(Host.World.Find("Box"));
        Host.Advance();
        Assert.Equal(["A.Disable", "A.Removed"], Journal);
        Assert.Empty(Host.World.Roots);
    }

    [Fact]
    public void Destroying_a_parent_disables_and_removes_its_children_and_they_update_no_more()
    {
        var parent = Host.Spawn("Parent");
        parent.AddComponent(new Recorder("P", Journal));
        parent.AddChild(new GameObject("Child")).AddComponent(new Recorder("C", Journal));
        Host.Advance();
        Journal.Clear();

        Host.World.Destroy(parent);
        Host.Advance(frames: 2);

        // Disabling goes from parent to child and removal from child to parent, so a child is
        // removed while its parent is still there. The second frame shows that nothing updates
        // afterwards.
        Assert.Equal(["P.Disable", "C.Disable", "C.Removed", "P.Removed"], Journal);
    }

    [Fact]
    public void A_component_created_but_never_enabled_is_still_disabled_before_removal()
    {
        // Subscriptions made when created are undone in OnDisable, so destruction must call it.
        var box = Host.Spawn("Box");
        box.AddComponent(new Recorder("A", Journal) { Enabled = false });
        Host.Advance();

        Host.World.Destroy(box);
        Host.Advance();

        // Added without Enable or Start is the state of a component switched off from the
        // beginning, and Disable still comes before Removed.
        Assert.Equal(["A.Added", "A.Disable", "A.Removed"], Journal);
    }

    [Fact]
    public void An_inactive_object_keeps_its_components_disabled_until_it_is_switched_on()
    {
        var box = Host.World.Add(new GameObject("Box") { StartsActive = false });
        var recorder = box.AddComponent(new Recorder("A", Journal));
        Host.Advance(frames: 2);

        // Not even Added is recorded while the object is inactive; the whole start-up sequence
        // waits for the switch below.
        Assert.Empty(Journal);
        Assert.False(recorder.IsActiveAndEnabled);

        box.SetActive(true);
        Host.Advance();

        Assert.Equal(["A.Added", "A.Enable", "A.Start", "A.Update"], Journal);
    }

    [Fact]
    public void Switching_an_ancestor_off_disables_the_components_below_it_and_back_on_enables_without_a_second_start()
    {
        var root = Host.Spawn("Root");
        var child = root.AddChild(new GameObject("Child"));
        child.AddComponent(new Recorder("C", Journal));
        Host.Advance();
        Journal.Clear();

        root.SetActive(false);
        Host.Advance(frames: 2);
        root.SetActive(true);
        Host.Advance();

        // Two frames while off give a single Disable and no updates. Added and Start are missing
        // after switching on, since they run once in a component's life.
        Assert.Equal(["C.Disable", "C.Enable", "C.Update"], Journal);
    }

    [Fact]
    public void Disabling_one_component_stops_its_updates_and_leaves_its_neighbours_running()
    {
        var box = Host.Spawn("Box");
        var a = box.AddComponent(new Recorder("A", Journal));
        box.AddComponent(new Recorder("B", Journal));
        Host.Advance();
        Journal.Clear();

        a.Enabled = false;
        Host.Advance();
        Assert.Equal(["A.Disable", "B.Update"], Journal);

        Journal.Clear();
        a.Enabled = true;
        Host.Advance();
        // The entries are sorted first, so this checks what ran in the frame and leaves open
        // whether A or B updates first after A is enabled again.
        Assert.Equal(["A.Enable", "A.Update", "B.Update"], Journal.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_component_added_during_an_update_starts_before_its_first_update()
    {
        var box = Host.Spawn("Box");
        var spawned = false;
        box.AddComponent(new Recorder("A", Journal)
        {
            OnUpdated = a =>
            {
                // The callback runs on each update of A, so without the flag the second frame
                // would add another component.
                if (!spawned)
                {
                    spawned = true;
                    a.Owner.AddComponent(new Recorder("Late", Journal));
                }
            },
        });

        Host.Advance(frames: 2);

        // Late updates once in two frames: it was added during the first frame's updates and must
        // be added, enabled and started before joining the second's.
        Assert.Equal(
            ["A.Added", "A.Enable", "A.Start", "A.Update", "Late.Added", "Late.Enable", "Late.Start", "A.Update", "Late.Update"],
            Journal);
    }

    [Fact]
    public void Every_component_of_an_object_starts_before_any_of_them_updates()
    {
        var box = Host.Spawn("Box");
        box.AddComponent(new Recorder("A", Journal));
        box.AddComponent(new Recorder("B", Journal));

        Host.Advance();

        // Added and Enable run as a pair for each component, but Start is a separate pass over
        // both, so B is already enabled when A starts.
        Assert.Equal(["A.Added", "A.Enable", "B.Added", "B.Enable", "A.Start", "B.Start", "A.Update", "B.Update"], Journal);
    }

    [Fact]
    public void A_failing_start_is_logged_and_the_frame_goes_on()
    {
        var box = Host.Spawn("Box");
        // Bad comes before Good on the same object, so its exception is raised before Good has
        // started.
        box.AddComponent(new Recorder("Bad", Journal) { OnStarted = _ => throw new InvalidOperationException("boom") });
        box.AddComponent(new Recorder("Good", Journal));

        Host.Advance();

        Assert.Contains("Good.Update", Journal);
        // Both texts must be in one message, which ties the exception to the callback it came
        // from.
        Assert.Contains(Host.LogMessages, m => m.Contains("failed in OnStart", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal));
    }
}
