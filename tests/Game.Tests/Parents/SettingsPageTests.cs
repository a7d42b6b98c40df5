/*
 * Checks the settings page of the parents' area, its credits page and the addresses they lead to.
 * A tap on an outbound button publishes a destination key to the parent gate; after a right year
 * the gate answers with a payload, and that answer opens the address. The tests look at the two
 * halves together and at the answer alone, and also cover how the addresses are escaped, the music
 * switch and the swap between the two pages. Each test that needs the game starts its own through
 * ParentsHost.
 */
using Game.App;
using Game.Audio;
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Audio;
using Platform.Widgets;

namespace Game.Tests.Parents;

[Collection(ClassWideState.Name)]
public sealed class SettingsPageTests
{
    /// <summary>
    /// Each row holds the button's name, the key it sends to the gate and the address that opens in
    /// the end. The key is not always the name in capitals: rateme asks for RATING, and moreApps
    /// has a key of its own too.
    /// </summary>
    public static TheoryData<string, string, string> OutboundButtons => new()
    {
        { "likeus", "LIKEUS", ExpectedLinks.Social },
        { "moregames", "MOREGAMES", ExpectedLinks.MoreGames },
        { "privacy", "PRIVACY", ExpectedLinks.Privacy },
        { "contactus", "CONTACTUS", ExpectedLinks.Feedback },
        { "moreApps", "TOVANELSITE", ExpectedLinks.Website },
        { "rateme", "RATING", ExpectedLinks.Store },
    };

    [Theory]
    [MemberData(nameof(OutboundButtons))]
    public void An_outbound_button_asks_the_gate_and_its_address_opens_only_after_a_right_year(string button, string destination, string address)
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);
        var bus = new BusRecorder(host.World, GameMessages.ParentGate, GameMessages.PopButton);

        host.Tap(ParentsArea.SettingsButtonName(button));

        // The recorder listens to two kinds of message, so the gate's are picked out first. One
        // tap must give exactly one request and one pop, and no link before the year is entered.
        Assert.Equal([destination], bus.Messages.Where(m => m.Type == GameMessages.ParentGate).Select(m => m.Data));
        Assert.Equal(1, bus.Count(GameMessages.PopButton));
        Assert.Empty(host.Links.Opened);
        Assert.True(host.World.FindFirst<ParentLock>()!.IsShowing);

        ParentsHost.EnterYear(host);

        Assert.Equal([address], host.Links.Opened);
        Assert.Contains("fired PGreturn", host.LogMessages);
    }

    /// <summary>
    /// Only the panels are built and the gate's answer is published by hand, so this covers the
    /// answering half alone. Payloads are lower case and matched exactly: LIKEUS, which is right as
    /// a request, opens nothing here. The log line appears for an unknown payload too.
    /// </summary>
    [Theory]
    [InlineData("likeus", ExpectedLinks.Social)]
    [InlineData("moregames", ExpectedLinks.MoreGames)]
    [InlineData("privacy", ExpectedLinks.Privacy)]
    [InlineData("contactus", ExpectedLinks.Feedback)]
    [InlineData("rateme", ExpectedLinks.Store)]
    [InlineData("tovanelsite", ExpectedLinks.Website)]
    [InlineData("LIKEUS", null)] // a destination key is not a payload
    [InlineData("", null)]
    public void A_gate_return_opens_the_address_of_its_payload(string payload, string? address)
    {
        using var host = ParentsHost.Start();
        ParentsHost.BuildPanels(host);

        host.World.Bus.publish(null, GameMessages.ParentGateReturn, payload);

        Assert.Equal(address is null ? [] : [address], host.Links.Opened);
        Assert.Contains("fired PGreturn", host.LogMessages);
    }

    /// <summary>
    /// Letters, digits and - _ . ~ pass unchanged. Everything else here becomes the hexadecimal of
    /// its UTF-8 bytes, so é, which takes two bytes, turns into %C3%A9.
    /// </summary>
    [Theory]
    [InlineData("My App", "My%20App")]
    [InlineData("a+b c", "a%2Bb%20c")] // a plus sign of the text is escaped, so only spaces end as %20
    [InlineData("Your Message: ", "Your%20Message%3A%20")]
    [InlineData("é&=?/", "%C3%A9%26%3D%3F%2F")]
    [InlineData("A-Z_0.9~", "A-Z_0.9~")]
    public void MyEscapeURL_escapes_like_the_platform_with_every_space_as_percent_20(string text, string escaped) =>
        Assert.Equal(escaped, OutboundLinks.MyEscapeURL(text));

    [Fact]
    public void The_feedback_subject_names_the_title_with_its_spaces_as_percent_20()
    {
        var address = OutboundLinks.Feedback(new ParentsSettings(), "My App", "Your Message:");

        // The ? and & that separate the fields stay as they are, while the texts between them are
        // escaped. The title lands in the middle of the subject, "Feedback for My App Gplay".
        Assert.Contains("?subject=Feedback%20for%20My%20App%20Gplay&body=Your%20Message%3A", address, StringComparison.Ordinal);
        // In a mail address a plus sign stands for itself, so a space written as + would show up
        // as a plus in the subject.
        Assert.DoesNotContain("+", address, StringComparison.Ordinal);
    }

    /// <summary>
    /// One switch shows in five places that must agree after each tap: the playing music, the
    /// On/Off text, the stored number, the manager's musicStatus and the icon. The stored number is
    /// 2 for off and 1 for on, not 0 and 1.
    /// </summary>
    [Fact]
    public void The_music_button_stops_and_restarts_the_music_and_stores_the_switch()
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);
        var music = GameHost.Music(host);
        var manager = host.Find(ObjectNames.MusicManager).GetRequiredComponent<MusicManager>();
        // The view is fetched once, before the tap; the button changes the picture of this same
        // view.
        var icon = host.Get<SpriteView>(ParentsArea.SettingsButtonName("music"));
        Assert.True(music.IsPlaying);
        Assert.Equal("On", host.TextOf(ParentsArea.SettingsMusicTextName));

        host.Tap(ParentsArea.SettingsButtonName("music"));

        Assert.False(music.IsPlaying);
        Assert.Equal("Off", host.TextOf(ParentsArea.SettingsMusicTextName));
        Assert.Equal(2, host.World.Values.GetInt(PreferenceKeys.MusicCheck));
        Assert.False(manager.musicStatus);
        Assert.Equal("pictures/buttons/music-off", icon.Picture?.Name);

        host.Tap(ParentsArea.SettingsButtonName("music"));

        Assert.True(music.IsPlaying);
        Assert.Equal("On", host.TextOf(ParentsArea.SettingsMusicTextName));
        Assert.Equal(1, host.World.Values.GetInt(PreferenceKeys.MusicCheck));
        Assert.True(manager.musicStatus);
    }

    [Fact]
    public void The_settings_page_shows_the_version_and_swaps_with_the_credits_page()
    {
        using var host = ParentsHost.Start();
        // Building the panels opens neither page; the settings page shows only once the area is
        // opened.
        var pages = ParentsHost.BuildPanels(host).Settings!;
        Assert.False(pages.IsSettingsOpen);
        Assert.False(pages.IsCreditsOpen);

        ParentsHost.OpenArea(host);
        Assert.True(pages.IsSettingsOpen);
        Assert.Equal("1.0.0-test", host.TextOf(ParentsArea.VersionTextName));
        // This phrase occurs in the credits, so its presence among the visible texts tells whether
        // that page is really drawn, beyond what the flags say.
        Assert.DoesNotContain(host.VisibleTexts(), t => t.Contains("Bumble the bee", StringComparison.Ordinal));

        host.Tap(ParentsArea.SettingsButtonName("credits"));
        Assert.True(pages.IsCreditsOpen);
        Assert.False(pages.IsSettingsOpen);
        Assert.Contains(host.VisibleTexts(), t => t.Contains("Bumble the bee", StringComparison.Ordinal));

        // The credits page's back button returns to the settings page; there is no scene to load.
        host.Tap("CreditsBack");
        // Leaves time for a scene change to happen, so that the check of the scene name means
        // something.
        host.Advance(2);
        Assert.Equal(SceneNames.MainMenu, host.SceneName);
        Assert.True(pages.IsSettingsOpen);
        Assert.False(pages.IsCreditsOpen);

        host.Tap(ParentsArea.SettingsButtonName("credits"));
        host.Tap("CreditsWebsite");
        // The website link on the credits page waits for the gate just as those of the settings
        // page do.
        Assert.Empty(host.Links.Opened);
        ParentsHost.EnterYear(host);
        Assert.Equal([ExpectedLinks.Website], host.Links.Opened);

        // Closing the credits shows the settings page even when it had been closed.
        pages.BtnTapped("closeSettings");
        pages.BtnTapped("closeCredits");
        Assert.True(pages.IsSettingsOpen);

        host.Tap(ParentsArea.SettingsButtonName("closeSettings"));
        Assert.False(pages.IsSettingsOpen);
    }

    [Fact]
    public void A_name_that_is_no_button_only_pops()
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);
        var pages = host.World.FindFirst<SettingController>()!;
        var bus = new BusRecorder(host.World, GameMessages.PopButton, GameMessages.ParentGate);

        // Names are compared with regard to case: the button is called "privacy", so "Privacy"
        // matches nothing. The pop is still published, but there is no request to the gate and the
        // page stays open.
        pages.BtnTapped("Privacy");

        Assert.Equal([GameMessages.PopButton], bus.Messages.Select(m => m.Type));
        Assert.True(pages.IsSettingsOpen);
    }
}
