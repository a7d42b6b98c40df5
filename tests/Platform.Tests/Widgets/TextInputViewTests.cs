using System.Numerics;
using Platform.Headless;
using Platform.Input;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class TextInputViewTests
{
    [Fact]
    public void A_tapped_field_takes_typing_within_its_rules_and_backspace_erases()
    {
        using var host = new HeadlessHost();
        var field = Field(host);

        host.Tap("Year");
        host.Type("19a8-4 56");
        host.PressKey(Key.Backspace);

        Assert.True(field.Focused);
        Assert.Equal("198", field.Text);
    }

    [Fact]
    public void Enter_submits_the_focused_field()
    {
        using var host = new HeadlessHost();
        var field = Field(host);
        var submitted = 0;
        field.Submitted += () => submitted++;
        host.Tap("Year");

        host.PressKey(Key.Enter);

        Assert.Equal(1, submitted);
    }

    [Fact]
    public void Typing_goes_nowhere_once_a_button_is_tapped_or_the_field_is_hidden()
    {
        using var host = new HeadlessHost();
        var field = Field(host);
        host.Spawn("Ok", new Vector3(0f, -2f, 0f)).AddComponent(new ButtonView(() => { }));

        host.Tap("Year");
        host.Type("1");
        host.Tap("Ok");
        host.Type("2");
        host.Tap("Year");
        field.Owner.SetActive(false);
        host.Type("3");

        Assert.Equal("1", field.Text);
        Assert.False(field.Focused);
        Assert.Null(host.World.Input.Focus.Field);
    }

    [Fact]
    public void The_field_shows_its_text_and_a_blinking_caret_while_focused()
    {
        using var host = new HeadlessHost();
        var field = Field(host);
        field.Text = "20";
        host.Tap("Year");

        var caretFrames = 0;
        for (var i = 0; i < 30; i++)
        {
            host.Advance();
            caretFrames += CountShapes(host) > 0 ? 1 : 0;
        }

        Assert.Equal(["20"], host.VisibleTexts());
        Assert.InRange(caretFrames, 10, 20);
    }

    private static TextInputView Field(HeadlessHost host) =>
        host.Spawn("Year").AddComponent(new TextInputView { DigitsOnly = true, MaxLength = 4, Font = FontAsset.Synthetic("test") });

    private static int CountShapes(HeadlessHost host)
    {
        host.World.DrawList.Build();
        var count = 0;
        foreach (var command in host.World.DrawList.Commands)
        {
            count += command.Kind == DrawKind.RoundedRect ? 1 : 0;
        }

        return count;
    }
}
