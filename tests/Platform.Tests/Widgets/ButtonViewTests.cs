using System.Numerics;
using Platform.Headless;
using Platform.Input;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class ButtonViewTests
{
    private static readonly Picture Square = Picture.FromPixels("square", 1, 1, [255, 255, 255, 255]);

    [Fact]
    public void Setting_a_tap_action_replaces_the_one_left_from_before()
    {
        using var host = new HeadlessHost();
        var taps = new List<string>();
        var button = host.Spawn("Choice").AddComponent(new ButtonView(() => taps.Add("first question")));

        button.SetTapAction(() => taps.Add("second question"));
        button.SetTapAction(() => taps.Add("third question"));
        host.Tap("Choice");

        Assert.Equal(["third question"], taps);
    }

    [Fact]
    public void A_held_button_looks_pressed_and_recovers_on_release()
    {
        using var host = new HeadlessHost();
        var (button, sprite) = SpriteButton(host);
        var centre = host.ScreenPointOf(button.Owner);

        host.Press(centre);
        var held = (sprite.DrawScale, sprite.StateTint);
        host.Release(centre);

        Assert.True(held.DrawScale < 1f);
        Assert.NotEqual(Color.White, held.StateTint);
        // The pointer still rests on it, so it may show its hover look, but no longer the pressed one.
        Assert.True(sprite.DrawScale >= 1f);
        Assert.Equal(Color.White, sprite.StateTint);
    }

    [Fact]
    public void A_disabled_button_looks_disabled_and_ignores_taps_and_keys()
    {
        using var host = new HeadlessHost();
        var (button, sprite) = SpriteButton(host);
        var taps = 0;
        button.SetTapAction(() => taps++);
        button.IsMainButton = true;

        button.Interactable = false;
        host.Tap(button.Owner);
        host.PressKey(Key.Enter);

        Assert.Equal(0, taps);
        Assert.True(sprite.StateTint.A < 255);
    }

    [Fact]
    public void Enter_presses_the_only_main_button_on_screen()
    {
        using var host = new HeadlessHost();
        var taps = 0;
        host.Spawn("Play").AddComponent(new ButtonView(() => taps++) { IsMainButton = true });
        host.Spawn("Other", new Vector3(3f, 0f, 0f)).AddComponent(new ButtonView(() => taps += 100));

        host.PressKey(Key.Enter);

        Assert.Equal(1, taps);
    }

    private static (ButtonView Button, SpriteView Sprite) SpriteButton(HeadlessHost host)
    {
        var obj = host.Spawn("Button");
        var sprite = obj.AddComponent(new SpriteView(Square, new Vector2(1.5f, 1f)));
        return (obj.AddComponent(new ButtonView()), sprite);
    }
}
