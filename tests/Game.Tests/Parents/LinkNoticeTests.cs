/*
 * Checks the notice that appears when the computer has no program for an outbound address. Both
 * tests take the full route: hold the entrance, tap a settings button, enter a year at the gate,
 * then run a frame. The host records the address whether or not it could be opened, so the notice
 * is what tells the two outcomes apart.
 */
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;

namespace Game.Tests.Parents;

[Collection(ClassWideState.Name)]
public sealed class LinkNoticeTests
{
    [Theory]
    [InlineData("privacy", "No web browser was found. The page is on numbergarden.example.org")]
    [InlineData("contactus", "No mail app was found. You can write to hello@numbergarden.example.org")]
    public void When_nothing_on_the_computer_opens_the_address_the_grown_up_reads_why_for_a_few_seconds(string button, string message)
    {
        using var host = ParentsHost.Start();
        host.Links.NoHandler = true;
        ParentsHost.OpenArea(host);
        // No text may start this way beforehand, or the message found later would prove nothing.
        Assert.DoesNotContain(host.VisibleTexts(), t => t.StartsWith("No ", StringComparison.Ordinal));

        host.Tap(ParentsArea.SettingsButtonName(button));
        ParentsHost.EnterYear(host);
        host.Advance();

        Assert.Single(host.Links.Opened);
        Assert.Contains(message, host.VisibleTexts());
        Assert.Contains(host.LogMessages, l => l.StartsWith("Opened ", StringComparison.Ordinal));

        // The notice goes by itself, with no input, within this time.
        host.Advance(seconds: 5.5);
        Assert.DoesNotContain(message, host.VisibleTexts());
    }

    [Fact]
    public void An_address_that_opens_shows_no_notice()
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);

        host.Tap(ParentsArea.SettingsButtonName("privacy"));
        ParentsHost.EnterYear(host);
        host.Advance();

        Assert.Single(host.Links.Opened);
        Assert.False(host.World.FindFirst<LinkNotice>()!.IsShowing);
    }
}
