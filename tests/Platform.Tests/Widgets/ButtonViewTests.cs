/*
 * Drives buttons through the headless host's pointer and keyboard input and checks both the action
 * that runs and the look of the sprite on the same object. Tests of the look share SpriteButton,
 * which builds a button with a sprite and no action. The look is read from the sprite's DrawScale
 * and StateTint.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Tests.Support;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class ButtonViewTests : HeadlessTest
{
    private static readonly Picture Square = Picture.FromPixels("square", 1, 1, [255, 255, 255, 255]);

    [Fact]
    public void Setting_a_tap_action_replaces_the_one_left_from_before()
    {
        var taps = new List<string>();
        var button = Host.Spawn("Choice").AddComponent(new ButtonView(() => taps.Add("first question")));

        button.SetTapAction(() => taps.Add("second question"));
        button.SetTapAction(() => taps.Add("third question"));
        Host.Tap("Choice");

        Assert.Equal(["third question"], taps);
    }

    [Fact]
    public void A_held_button_looks_pressed_and_recovers_on_release()
    {
        var (button, sprite) = SpriteButton();
        var centre = Host.ScreenPointOf(button.Owner);

        Host.Press(centre);
        // Copied while the button is held, because the release changes the same sprite.
        var held = (sprite.DrawScale, sprite.StateTint);
        Host.Release(centre);

        Assert.True(held.DrawScale < 1f);
        Assert.NotEqual(Color.White, held.StateTint);
        // The pointer still rests on it, so it may show its hover look, but no longer the pressed one.
        Assert.True(sprite.DrawScale >= 1f);
        Assert.Equal(Color.White, sprite.StateTint);
    }

    [Fact]
    public void A_disabled_button_looks_disabled_and_ignores_taps_and_keys()
    {
        var (button, sprite) = SpriteButton();
        var taps = 0;
        button.SetTapAction(() => taps++);
        // Makes Enter a way to press this button, so the key press below tests the disabled state
        // and not just a missing binding.
        button.IsMainButton = true;

        button.Interactable = false;
        Host.Tap(button.Owner);
        Host.PressKey(Key.Enter);

        Assert.Equal(0, taps);
        // Below full alpha, the sprite is drawn partly transparent.
        Assert.True(sprite.StateTint.A < 255);
    }

    [Fact]
    public void Enter_presses_the_only_main_button_on_screen()
    {
        var taps = 0;
        Host.Spawn("Play").AddComponent(new ButtonView(() => taps++) { IsMainButton = true });
        // Adds 100 so the total tells which button fired: 1 for the main one, 100 for this one,
        // 101 for both.
        Host.Spawn("Other", new Vector3(3f, 0f, 0f)).AddComponent(new ButtonView(() => taps += 100));

        Host.PressKey(Key.Enter);

        Assert.Equal(1, taps);
    }

    private (ButtonView Button, SpriteView Sprite) SpriteButton()
    {
        var obj = Host.Spawn("Button");
        var sprite = obj.AddComponent(new SpriteView(Square, new Vector2(1.5f, 1f)));
        return (obj.AddComponent(new ButtonView()), sprite);
    }
}
