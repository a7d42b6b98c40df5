using System.Numerics;
using Platform.Headless;
using Platform.Input;
using Platform.Widgets;

namespace Platform.Tests.Input;

public sealed class KeyboardFocusTests
{
    private readonly List<string> _presses = [];

    [Fact]
    public void Tab_skips_what_no_one_can_see_and_Enter_and_Space_press_only_what_Tab_reached()
    {
        using var host = new HeadlessHost();
        Button(host, "Left", new Vector3(-2f, 0f, 0f));
        Button(host, "Parked", new Vector3(0f, 500f, 0f));
        Button(host, "Hidden", new Vector3(0f, 1f, 0f)).Owner.SetActive(false);
        Button(host, "Greyed", new Vector3(0f, -1f, 0f)).Interactable = false;
        Button(host, "Covered", new Vector3(2f, 0f, 0f));
        Cover(host, new Vector3(2f, 0f, -1f), sortingOrder: 0);
        Button(host, "Right", new Vector3(3.5f, 0f, 0f));

        var visited = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            host.PressKey(Key.Tab);
            visited.Add(((ButtonView)host.World.Input.Focus.Button!).Owner.Name);
        }

        host.PressKey(Key.Space);
        host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);

        Assert.Equal(["Left", "Right", "Left", "Right"], visited);
        Assert.Equal(["Right", "Left"], _presses);
    }

    [Fact]
    public void A_press_off_screen_touches_nothing_though_a_button_lies_there()
    {
        using var host = new HeadlessHost();
        var parked = Button(host, "Parked", new Vector3(0f, 500f, 0f));

        host.Tap(parked.Owner);

        Assert.Empty(_presses);
    }

    [Fact]
    public void An_open_panel_keeps_Tab_among_its_own_buttons_and_the_topmost_of_two_wins()
    {
        using var host = new HeadlessHost();
        Button(host, "Behind", new Vector3(-3f, 2f, 0f));
        var lower = Panel(host, "Lower", order: 1, Vector3.Zero);
        Button(host, "LowerButton", new Vector3(-2f, 0f, 0f), lower);
        var upper = Panel(host, "Upper", order: 2, Vector3.Zero);
        Button(host, "UpperA", new Vector3(2f, 0f, 0f), upper);
        Button(host, "UpperB", new Vector3(3f, 0f, 0f), upper);

        Assert.Equal(["UpperA", "UpperB"], Reachable(host));

        upper.SetActive(false);
        Assert.Equal(["LowerButton"], Reachable(host));

        // A panel parked off screen is not open, whatever it holds.
        lower.LocalPosition = new Vector3(0f, 500f, 0f);
        Assert.Equal(["Behind"], Reachable(host));
    }

    [Fact]
    public void A_focused_button_that_a_panel_then_covers_is_not_pressed_nor_the_main_button_beneath()
    {
        using var host = new HeadlessHost();
        var play = Button(host, "Play", Vector3.Zero);
        play.IsMainButton = true;
        host.PressKey(Key.Tab);
        Assert.True(play.IsFocused);

        Cover(host, new Vector3(0f, 0f, -1f), sortingOrder: 10, size: 20f);
        host.PressKey(Key.Enter);
        host.PressKey(Key.Space);

        Assert.Empty(_presses);
    }

    private ButtonView Button(HeadlessHost host, string name, Vector3 at, GameObject? parent = null)
    {
        var obj = new GameObject(name, at);
        var button = obj.AddComponent(new ButtonView(() => _presses.Add(name)));
        if (parent is null)
        {
            host.World.Add(obj);
        }
        else
        {
            parent.AddChild(obj);
        }

        return button;
    }

    private static GameObject Panel(HeadlessHost host, string name, int order, Vector3 at)
    {
        var panel = host.Spawn(name, at);
        panel.AddComponent(new FocusLayer { Order = order });
        return panel;
    }

    private static void Cover(HeadlessHost host, Vector3 at, int sortingOrder, float size = 1.5f) =>
        host.Spawn("Cover", at).AddComponent(new ShapeView { Size = new Vector2(size, size), BlocksTouches = true, SortingOrder = sortingOrder });

    private static List<string> Reachable(HeadlessHost host) =>
        [.. host.World.Input.Focus.Reachable().Cast<ButtonView>().Select(b => b.Owner.Name)];
}
