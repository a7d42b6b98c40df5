/*
 * Checks which buttons Tab can reach in a headless world and what Enter and Space then press.
 * Tests lay out buttons with the inherited Button helper, hide some with Cover or group them with
 * Panel, and send keys through Host. Reachable and the focused button show where Tab may go, while
 * Journal shows which actions ran.
 */
using System.Numerics;
using Platform.Input;
using Platform.Tests.Support;
using Platform.Widgets;

namespace Platform.Tests.Input;

public sealed class KeyboardFocusTests : HeadlessTest
{
    [Fact]
    public void Tab_skips_what_no_one_can_see_and_Enter_and_Space_press_only_what_Tab_reached()
    {
        Button("Left", new Vector3(-2f, 0f, 0f));
        Button("Parked", new Vector3(0f, 500f, 0f));
        Button("Hidden", new Vector3(0f, 1f, 0f)).Owner.SetActive(false);
        Button("Greyed", new Vector3(0f, -1f, 0f)).Interactable = false;
        Button("Covered", new Vector3(2f, 0f, 0f));
        // Nearer to the camera than Covered and 1.5 wide, it spans x from 1.25 to 2.75 and leaves
        // the centre of Right clear.
        Cover(new Vector3(2f, 0f, -1f), sortingOrder: 0);
        Button("Right", new Vector3(3.5f, 0f, 0f));

        var visited = new List<string>();
        // Four presses over two reachable buttons also show that Tab wraps round to the first.
        for (var i = 0; i < 4; i++)
        {
            Host.PressKey(Key.Tab);
            visited.Add(((ButtonView)Host.World.Input.Focus.Button!).Owner.Name);
        }

        // Focus rests on Right after the loop, so Space presses it; Tab then wraps to Left for
        // Enter.
        Host.PressKey(Key.Space);
        Host.PressKey(Key.Tab);
        Host.PressKey(Key.Enter);

        Assert.Equal(["Left", "Right", "Left", "Right"], visited);
        Assert.Equal(["Right", "Left"], Journal);
    }

    [Fact]
    public void A_press_off_screen_touches_nothing_though_a_button_lies_there()
    {
        var parked = Button("Parked", new Vector3(0f, 500f, 0f));

        Host.Tap(parked.Owner);

        Assert.Empty(Journal);
    }

    [Fact]
    public void An_open_panel_keeps_Tab_among_its_own_buttons_and_the_topmost_of_two_wins()
    {
        Button("Behind", new Vector3(-3f, 2f, 0f));
        var lower = Panel("Lower", order: 1, Vector3.Zero);
        Button("LowerButton", new Vector3(-2f, 0f, 0f), lower);
        var upper = Panel("Upper", order: 2, Vector3.Zero);
        Button("UpperA", new Vector3(2f, 0f, 0f), upper);
        Button("UpperB", new Vector3(3f, 0f, 0f), upper);

        // Order 2 beats order 1, and Behind, which is in no panel, is left out while one is open.
        Assert.Equal(["UpperA", "UpperB"], Reachable());

        upper.SetActive(false);
        Assert.Equal(["LowerButton"], Reachable());

        // A panel parked off screen is not open, whatever it holds.
        lower.LocalPosition = new Vector3(0f, 500f, 0f);
        Assert.Equal(["Behind"], Reachable());
    }

    [Fact]
    public void A_focused_button_that_a_panel_then_covers_is_not_pressed_nor_the_main_button_beneath()
    {
        var play = Button("Play", Vector3.Zero);
        play.IsMainButton = true;
        Host.PressKey(Key.Tab);
        Assert.True(play.IsFocused);

        // Play is both focused and the main button, so Enter could reach it in two ways; the cover
        // has to close both.
        Cover(new Vector3(0f, 0f, -1f), sortingOrder: 10, size: 20f);
        Host.PressKey(Key.Enter);
        Host.PressKey(Key.Space);

        Assert.Empty(Journal);
    }

    private GameObject Panel(string name, int order, Vector3 at)
    {
        var panel = Host.Spawn(name, at);
        panel.AddComponent(new FocusLayer { Order = order });
        return panel;
    }

    private void Cover(Vector3 at, int sortingOrder, float size = 1.5f) =>
        Host.Spawn("Cover", at).AddComponent(new ShapeView { Size = new Vector2(size, size), BlocksTouches = true, SortingOrder = sortingOrder });

    /// <summary>
    /// Keeps the order in which the focus code yields the buttons. The cast throws if something
    /// other than a ButtonView is among them.
    /// </summary>
    private List<string> Reachable() =>
        [.. Host.World.Input.Focus.Reachable().Cast<ButtonView>().Select(b => b.Owner.Name)];
}
