/*
 * Runs through the buttons that lead out of the game on the settings page, the credits, the quick
 * menu and the rating popup, and checks that each waits for the parent gate. WaysOut lists panel,
 * button and address; the main test opens the panel, fails the gate once, passes it the second
 * time and then looks at the links opened. Press hides the one difference between the panels, the
 * extra tap the rating popup needs. A further test checks that the open gate shields the menu
 * under it.
 */
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Headless;

namespace Game.Tests.Parents;

/// <summary>Every button that leaves the game, wherever it sits, waits for a grown-up's year.</summary>
[Collection(ClassWideState.Name)]
public sealed class WayOutTests
{
    // The ways out that the settings page and the quick menu both offer, and where each leads.
    private static readonly (string Name, string Address)[] OnBoth =
    [
        ("likeus", ExpectedLinks.Social),
        ("moregames", ExpectedLinks.MoreGames),
        ("privacy", ExpectedLinks.Privacy),

        // The quick menu's mail goes out through the settings page, with the page's body.
        ("contactus", ExpectedLinks.Feedback),
        ("rateme", ExpectedLinks.Store),
    ];

    /// <summary>
    /// Gives 15 cases: the five listed here, plus the five of OnBoth once for the settings page and
    /// once for the quick menu. In the rating popup stars count from 0, so star 2 is a rating of
    /// three and leads to the feedback mail, while star 4 is five stars and leads to the store.
    /// </summary>
    public static TheoryData<Panel, string, string> WaysOut()
    {
        var ways = new TheoryData<Panel, string, string>
        {
            { Panel.Settings, ParentsArea.SettingsButtonName("moreApps"), ExpectedLinks.Website },
            { Panel.Credits, "CreditsWebsite", ExpectedLinks.Website },
            { Panel.QuickMenu, ParentsArea.DropDownButtonName("link"), ExpectedLinks.Website },
            { Panel.RatePopup, ParentsArea.StarName(2), ExpectedLinks.Feedback },
            { Panel.RatePopup, ParentsArea.StarName(4), ExpectedLinks.Store },
        };
        foreach (var (name, address) in OnBoth)
        {
            ways.Add(Panel.Settings, ParentsArea.SettingsButtonName(name), address);
            ways.Add(Panel.QuickMenu, ParentsArea.DropDownButtonName(name), address);
        }

        return ways;
    }

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_way_out_opens_nothing_until_the_gate_has_a_grown_ups_year_and_then_its_address_once(Panel panel, string button, string address)
    {
        using var host = ParentsHost.Start();
        ParentsHost.Open(host, panel);
        var gate = host.World.FindFirst<ParentLock>()!;

        // A child's year shakes the gate shut; nothing has opened.
        Press(host, panel, button);
        Assert.True(gate.IsShowing);
        Assert.Empty(host.Links.Opened);
        ParentsHost.EnterYear(host, "2021");
        // The gate is still shaking right after the wrong year, so it needs this time before it
        // counts as closed.
        host.Advance(seconds: 0.6);
        Assert.False(gate.IsShowing);
        Assert.Empty(host.Links.Opened);

        // The same button is pressed again after the failure, which shows that a wrong year
        // neither blocks the way out nor leaves a request waiting.
        Press(host, panel, button);
        ParentsHost.EnterYear(host);

        // The list covers the whole run, so a single entry also rules out a late opening from the
        // first try.
        Assert.Equal([address], host.Links.Opened);
        Assert.False(gate.IsShowing);
    }

    [Fact]
    public void With_the_gate_open_over_the_quick_menu_the_menu_beneath_takes_no_tap()
    {
        using var host = ParentsHost.Start();
        ParentsHost.Open(host, Panel.QuickMenu);
        host.Tap(ParentsArea.DropDownButtonName("privacy"));

        // Play would leave the main menu if the tap got through. The scene is checked only after
        // time has passed, because a change of scene would not show at once.
        host.Tap(ParentsArea.DropDownButtonName("play"));
        host.Advance(2);

        Assert.Equal(Game.App.SceneNames.MainMenu, host.SceneName);
        Assert.True(host.World.FindFirst<ParentLock>()!.IsShowing);
    }

    private static void Press(HeadlessHost host, Panel panel, string button)
    {
        host.Tap(button);
        // Touching a star only sets the rating; it is the rate button that asks the gate.
        if (panel == Panel.RatePopup)
        {
            host.Tap(ParentsArea.RateButtonName);
        }
    }
}
