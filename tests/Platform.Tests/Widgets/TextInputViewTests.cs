/*
 * Drives a digits-only field of at most four characters through simulated taps, typing and key
 * presses, then checks its text, focus and drawing. Each test that types taps the field first,
 * because typed characters go to the focused field. Rendering is judged from the world's draw
 * list, with no real window.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Tests.Support;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class TextInputViewTests : HeadlessTest
{
    [Fact]
    public void A_tapped_field_takes_typing_within_its_rules_and_backspace_erases()
    {
        var field = Field();

        Host.Tap("Year");
        // The letter, dash and space are dropped and 1984 fills the four places, so 5 and 6 are
        // refused; backspace then leaves 198.
        Host.Type("19a8-4 56");
        Host.PressKey(Key.Backspace);

        Assert.True(field.Focused);
        Assert.Equal("198", field.Text);
    }

    [Fact]
    public void Enter_submits_the_focused_field()
    {
        var field = Field();
        var submitted = 0;
        field.Submitted += () => submitted++;
        Host.Tap("Year");

        Host.PressKey(Key.Enter);

        Assert.Equal(1, submitted);
    }

    [Fact]
    public void Typing_goes_nowhere_once_a_button_is_tapped_or_the_field_is_hidden()
    {
        var field = Field();
        Host.Spawn("Ok", new Vector3(0f, -2f, 0f)).AddComponent(new ButtonView(() => { }));

        Host.Tap("Year");
        Host.Type("1");
        Host.Tap("Ok");
        Host.Type("2");
        // Focus is taken again here so that hiding the field, not the earlier button tap, is what
        // has to release it.
        Host.Tap("Year");
        field.Owner.SetActive(false);
        Host.Type("3");

        Assert.Equal("1", field.Text);
        Assert.False(field.Focused);
        Assert.Null(Host.World.Input.Focus.Field);
    }

    [Fact]
    public void The_field_shows_its_text_and_a_blinking_caret_while_focused()
    {
        var field = Field();
        field.Text = "20";
        Host.Tap("Year");

        var caretFrames = 0;
        for (var i = 0; i < 30; i++)
        {
            Host.Advance();
            // A rounded rectangle marks a frame with the caret showing; a caret that never blinks
            // would score 30 and a missing one 0, both outside 10 to 20.
            caretFrames += CountShapes() > 0 ? 1 : 0;
        }

        Assert.Equal(["20"], Host.VisibleTexts());
        Assert.InRange(caretFrames, 10, 20);
    }

    private TextInputView Field() =>
        Host.Spawn("Year").AddComponent(new TextInputView { DigitsOnly = true, MaxLength = 4, Font = FontAsset.Synthetic("test") });

    private int CountShapes()
    {
        Host.World.DrawList.Build();
        var count = 0;
        foreach (var command in Host.World.DrawList.Commands)
        {
            count += command.Kind == DrawKind.RoundedRect ? 1 : 0;
        }

        return count;
    }
}
