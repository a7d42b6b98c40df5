/*
 * Checks how presses on the screen reach objects in a headless world: which object takes a touch,
 * how long it holds it, and how pixels become world positions. Tests place objects, drive the
 * inherited Host with taps and drags, and then read the inherited Journal of button names or a
 * TouchLog. The camera looks along positive z, so a smaller z is nearer to it.
 */
using System.Numerics;
using Platform.Headless;
using Platform.Input;
using Platform.Rendering;
using Platform.Tests.Support;
using Platform.Widgets;

namespace Platform.Tests.Input;

public sealed class InputSystemTests : HeadlessTest
{
    [Fact]
    public void Tapping_a_button_runs_its_action_once()
    {
        Button("Go", new Vector3(1f, 1f, 0f));

        Host.Tap("Go");

        Assert.Equal(["Go"], Journal);
    }

    [Fact]
    public void A_press_goes_to_the_object_nearest_the_camera_and_a_switched_off_one_lets_it_through()
    {
        Button("Back", new Vector3(0f, 0f, 0f));
        var middle = Button("Middle", new Vector3(0f, 0f, -1f));
        // Nearest of the three, but its object is inactive, so the first tap goes to Middle.
        Button("Front", new Vector3(0f, 0f, -2f)).Owner.SetActive(false);

        Host.TapWorld(Vector3.Zero);
        // This time only the component is switched off, not its object, and the second tap passes
        // through to Back.
        middle.Enabled = false;
        Host.TapWorld(Vector3.Zero);

        Assert.Equal(["Middle", "Back"], Journal);
    }

    [Fact]
    public void A_panel_that_blocks_touches_keeps_them_from_what_lies_behind()
    {
        Button("Behind", Vector3.Zero);
        Host.Spawn("Panel", new Vector3(0f, 0f, -1f)).AddComponent(new ShapeView { Size = new Vector2(4f, 4f), BlocksTouches = true });

        Host.TapWorld(Vector3.Zero);

        Assert.Empty(Journal);
    }

    /// <summary>
    /// Offsets are in screen pixels from the button's centre, and the press itself is always on the
    /// centre.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(70f, true)] // a small hand that slides a little off the edge still taps
    [InlineData(80f, false)]
    [InlineData(300f, false)]
    public void A_tap_counts_when_the_release_is_on_the_button_or_within_its_slop(float releaseOffset, bool tapped)
    {
        var button = Button("Go", Vector3.Zero);
        var centre = Host.ScreenPointOf(button.Owner);

        Host.Press(centre);
        Host.MoveTo(centre + new Vector2(releaseOffset, 0f));
        Host.Release(centre + new Vector2(releaseOffset, 0f));

        Assert.Equal(tapped, Journal.Count == 1);
    }

    [Fact]
    public void The_pressed_object_keeps_the_touch_through_drags_and_the_release_wherever_they_go()
    {
        var piece = Host.Spawn("Piece", new Vector3(-2f, 0f, 0f));
        piece.AddComponent(new TouchArea(Vector2.One));
        var touches = piece.AddComponent(new TouchLog());
        Button("Target", new Vector3(2f, 0f, 0f));

        Host.Drag(Host.ScreenPointOf(piece), Host.ScreenPointOf(new Vector3(2f, 1f, 0f)), steps: 4);

        Assert.Equal("down", touches.Kinds[0]);
        Assert.Equal("up", touches.Kinds[^1]);
        Assert.Equal(4, touches.Kinds.Count(k => k == "drag"));
        AssertNear(new Vector3(-2f, 0f, 0f), touches.Positions[0]);
        AssertNear(new Vector3(2f, 1f, 0f), touches.Positions[^1]);
        // Target never got the press, so a release near it must not run its action.
        Assert.Empty(Journal);
    }

    [Theory]
    [InlineData(1024, 768, 0f, 0f)]
    [InlineData(1024, 768, 2f, -1f)]
    [InlineData(2048, 1536, 2f, -1f)] // a screen twice as tall shows the same world, at twice the pixels per unit
    public void Touches_are_turned_into_world_units_through_the_camera(int width, int height, float cameraX, float cameraY)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height });
        host.Spawn("Camera", new Vector3(cameraX, cameraY, -10f)).AddComponent(new Camera());
        var pad = host.Spawn("Pad", new Vector3(cameraX, cameraY, 0f));
        pad.AddComponent(new TouchArea(new Vector2(20f, 20f)));
        var touches = pad.AddComponent(new TouchLog());
        // The camera shows 7.68 units from top to bottom: 768 pixels give 100 a unit, 1536 give
        // 200.
        var pixelsPerUnit = height / 7.68f;

        // Screen y grows downwards and world y upwards, so half a unit up is subtracted. At 1024 ×
        // 768 the point is (512 + 150, 384 - 50) = (662, 334), which for a camera at (2, -1) is
        // (3.5, -0.5) in the world.
        host.TapScreen(new Vector2((width / 2f) + (1.5f * pixelsPerUnit), (height / 2f) - (0.5f * pixelsPerUnit)));

        AssertNear(new Vector3(cameraX + 1.5f, cameraY + 0.5f, 0f), touches.Positions[0]);
    }

    [Fact]
    public void A_rotated_object_is_hit_where_it_is_drawn()
    {
        var bar = Button("Bar", Vector3.Zero);
        bar.Size = new Vector2(4f, 0.5f);
        bar.Owner.LocalRotation = new Vector3(0f, 0f, 90f);

        // Turned a quarter, the bar reaches 0.25 to each side and 2 up and down, so this tap
        // misses and the next one lands.
        Host.TapWorld(new Vector3(1.5f, 0f, 0f));
        Host.TapWorld(new Vector3(0f, 1.5f, 0f));

        Assert.Equal(["Bar"], Journal);
    }

    /// <summary>
    /// The small tolerance takes up rounding on the way from world to pixels and back.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Records the touches its object receives. Note adds to both lists at once, so the same index
    /// in Kinds and Positions means the same event.
    /// </summary>
    private sealed class TouchLog : Component, ITouchHandler
    {
        public List<string> Kinds { get; } = [];

        public List<Vector3> Positions { get; } = [];

        public void OnTouchDown(in Touch touch) => Note("down", touch);

        public void OnTouchDrag(in Touch touch) => Note("drag", touch);

        public void OnTouchUp(in Touch touch) => Note("up", touch);

        private void Note(string kind, in Touch touch)
        {
            Kinds.Add(kind);
            Positions.Add(touch.WorldPosition);
        }
    }
}
