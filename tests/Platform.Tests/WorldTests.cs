/*
 * Covers finding objects by name in a world and copying them with their children and components.
 * The copying tests change or run the copy, then look at the original too, so state shared by
 * mistake between the two would show. Lifecycle calls are read from the journal that the recorder
 * component writes to.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.Support;
using Platform.Widgets;

namespace Platform.Tests;

public sealed class WorldTests : HeadlessTest
{
    [Fact]
    public void Find_looks_through_survivors_and_the_scene_at_any_depth_and_skips_destroyed_objects()
    {
        var keeper = Host.Spawn("Keeper");
        Host.World.DontDestroyOnLoad(keeper);
        var board = Host.Spawn("Board");
        var deep = board.AddChild(new GameObject("Row")).AddChild(new GameObject("Cell"));
        var doomed = Host.Spawn("Doomed");

        Host.World.Destroy(doomed);

        // No frame has run since the destroy call, so the destroyed object must drop out of
        // searches at once. The last lookup shows that names match by exact case.
        Assert.Same(keeper, Host.World.Find("Keeper"));
        Assert.Same(deep, Host.World.Find("Cell"));
        Assert.Null(Host.World.Find("Doomed"));
        Assert.Null(Host.World.Find("cell"));
    }

    [Fact]
    public void Instantiate_copies_children_and_components_and_the_copy_lives_its_own_lifecycle()
    {
        var template = new GameObject("Piece", new Vector3(1, 2, 0)) { LocalScale = new Vector3(2, 2, 1) };
        template.AddComponent(new Recorder("T", Journal));
        template.AddChild(new GameObject("Label", new Vector3(0, -1, 0)));

        var copy = Host.World.Instantiate(template, position: new Vector3(5, 5, 0));
        Host.Advance();

        Assert.NotSame(template, copy);
        Assert.Equal(new Vector3(5, 5, 0), copy.Position);
        Assert.Equal(new Vector3(2, 2, 1), copy.LocalScale);
        // The label's offset of (0, -1, 0) is doubled by the parent's scale to (0, -2, 0), then
        // added to the copy's position (5, 5, 0).
        Assert.Equal(new Vector3(5, 3, 0), copy.FindChild("Label")!.Position);
        Assert.NotSame(template.GetComponent<Recorder>(), copy.GetComponent<Recorder>());
        // Template and copy would both log as T, so a single set of entries shows that only the
        // copy came to life; the template never joined a world.
        Assert.Equal(["T.Added", "T.Enable", "T.Start", "T.Update"], Journal);
        Assert.Null(template.World);
    }

    [Fact]
    public void A_copied_text_keeps_its_own_lines_when_its_text_changes()
    {
        var font = FontAsset.Synthetic("test");
        var original = Host.Spawn("Original");
        original.AddComponent(new TextView(font, "one", 40f, new Vector2(4f, 1f)));
        // Reading the lines here lays out the original before it is copied, so the copy starts
        // from a filled layout that it must not share.
        Assert.Equal("one", Assert.Single(original.GetRequiredComponent<TextView>().Lines).Text);

        var copy = Host.World.Instantiate(original);
        copy.GetRequiredComponent<TextView>().Text = "two";

        Assert.Equal("two", Assert.Single(copy.GetRequiredComponent<TextView>().Lines).Text);
        Assert.Equal("one", Assert.Single(original.GetRequiredComponent<TextView>().Lines).Text);
    }

    [Fact]
    public void A_copied_button_keeps_the_original_action_until_it_is_given_its_own()
    {
        var taps = new List<string>();
        var original = Host.Spawn("Original");
        original.AddComponent(new ButtonView(() => taps.Add("original")));

        var copy = Host.World.Instantiate(original);
        // The first press runs the action carried over from the original; after the replacement,
        // each button must run its own, giving original, copy, original.
        copy.GetRequiredComponent<ButtonView>().Press();
        copy.GetRequiredComponent<ButtonView>().SetTapAction(() => taps.Add("copy"));
        copy.GetRequiredComponent<ButtonView>().Press();
        original.GetRequiredComponent<ButtonView>().Press();

        Assert.Equal(["original", "copy", "original"], taps);
    }
}
