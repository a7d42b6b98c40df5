/*
 * Checks the rating popup of the parents' area: which stars light up, and whether its button leads
 * to the feedback mail or to the store. Each test starts the game through ParentsHost, opens the
 * area and taps the named buttons, then reads the star pictures, the messages on the bus and the
 * links opened. The popup only asks the gate; a link opens once a year has been entered there. The
 * class belongs to a shared xUnit collection, so it does not run in parallel with the other
 * classes of that collection.
 */
using Game.App;
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Widgets;

namespace Game.Tests.Parents;

[Collection(ClassWideState.Name)]
public sealed class RatePopupTests
{
    /// <summary>
    /// Touched stars count from 0 and lit ones from 1, so touching star 2 lights three. Up to three
    /// stars lead to the feedback mail, four or five to the store, and the last star touched
    /// decides: 4 and then 0 leaves one star lit.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1, "CONTACTUS", ExpectedLinks.Feedback)] // untouched, the popup counts as one star
    [InlineData(new[] { 2 }, 3, "CONTACTUS", ExpectedLinks.Feedback)]
    [InlineData(new[] { 3 }, 4, "RATING", ExpectedLinks.Store)]
    [InlineData(new[] { 4 }, 5, "RATING", ExpectedLinks.Store)]
    [InlineData(new[] { 4, 0 }, 1, "CONTACTUS", ExpectedLinks.Feedback)]
    [InlineData(new[] { 3, 7 }, 4, null, null)] // an index past the stars changes no star, and the button asks nothing
    public void The_stars_light_up_to_the_one_touched_and_the_rating_chooses_where_the_button_leads(int[] touched, int lit, string? destination, string? address)
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);
        host.Tap(ParentsArea.RateUsButtonName);
        var popup = host.World.FindFirst<RatePopup>()!;
        Assert.True(popup.IsShowing);
        foreach (var star in touched)
        {
            if (star is >= 0 and <= 4)
            {
                host.Tap(ParentsArea.StarName(star));
            }
            else
            {
                // An index past the last star has no object to tap, so the method is called
                // directly.
                popup.goRateStar(star);
            }
        }

        // The recorder is created only now, so it holds nothing but what the rate button
        // publishes.
        var bus = new BusRecorder(host.World, GameMessages.ParentGate);
        Assert.Equal(
            Enumerable.Range(0, 5).Select(k => k < lit ? "pictures/ui/star-filled" : "pictures/ui/star-empty"),
            Enumerable.Range(0, 5).Select(k => host.Get<SpriteView>(ParentsArea.StarName(k)).Picture?.Name));

        host.Tap(ParentsArea.RateButtonName);

        Assert.Equal(destination is null ? [] : [destination], bus.Messages.Select(m => m.Data));
        // The year is entered even when no destination was asked for; then the list of opened
        // links must stay empty.
        ParentsHost.EnterYear(host);
        Assert.Equal(address is null ? [] : [address], host.Links.Opened);
        Assert.True(popup.IsShowing);
    }

    [Fact]
    public void Opening_the_popup_hides_the_gate_and_a_closed_popup_keeps_its_rating()
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);
        host.Tap(ParentsArea.SettingsButtonName("privacy"));
        var gate = host.World.FindFirst<ParentLock>()!;
        var popup = host.World.FindFirst<RatePopup>()!;
        Assert.True(gate.IsShowing);

        // Published straight on the bus while the gate is still up, so the popup itself has to
        // make the gate give way.
        host.World.Bus.publish(null, GameMessages.RateUsPopup, null);
        Assert.False(gate.IsShowing);
        Assert.True(popup.IsShowing);

        host.Tap(ParentsArea.StarName(4));
        host.Tap("RateClose");
        Assert.False(popup.IsShowing);
        host.Tap(ParentsArea.RateUsButtonName);

        // rateNum holds the index of the star, not the number lit: 4 means five stars, and it
        // survives closing and reopening.
        Assert.Equal(4, popup.rateNum);
        Assert.Equal("pictures/ui/star-filled", host.Get<SpriteView>(ParentsArea.StarName(4)).Picture?.Name);
    }
}
