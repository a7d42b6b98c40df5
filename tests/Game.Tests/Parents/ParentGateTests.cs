/*
 * Checks the gate that asks for a year of birth before an outbound request goes through. A request
 * arrives as a ParentGate message carrying a destination key; the gate shows itself, judges the
 * typed year, and on success publishes the message that belongs to that key. Tests send the
 * request over the bus or tap a settings button, then look at recorded messages, opened links and
 * the log. The accepted range depends on the headless clock, which ParentsHost puts in 2026.
 */
using Game.App;
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Headless;

namespace Game.Tests.Parents;

[Collection(ClassWideState.Name)]
public sealed class ParentGateTests
{
    /// <summary>
    /// The ways of entering the year that the last theory but one runs through.
    /// </summary>
    public enum Entry
    {
        Keypad,
        Keyboard,
        KeypadThenKeyboard,
    }

    [Theory]
    [InlineData("1926", true, false)] // the oldest year is accepted
    [InlineData("2008", true, false)] // so is the youngest adult's
    [InlineData("1925", false, true)]
    [InlineData("2009", false, true)]
    [InlineData("2022", false, true)] // a young child's own year
    [InlineData("1234", false, true)]
    [InlineData("198", false, false)]
    [InlineData("19800", false, false)]
    [InlineData("+198", false, true)] // four characters, read as 198, then judged by the range
    [InlineData("-198", false, true)]
    [InlineData(" 198", false, true)] // the parser allows a blank before the digits
    [InlineData("19a0", false, false)]
    [InlineData("    ", false, false)]
    [InlineData("", false, false)]
    public void A_year_is_accepted_only_when_it_is_four_characters_and_in_range(string text, bool accepted, bool logsWrongYear)
    {
        using var host = ParentsHost.Start();
        var gate = ParentsHost.BuildPanels(host).Gate!;
        // The gate needs a pending request; with Privacy, an accepted year shows up as exactly one
        // opened link.
        host.World.Bus.publish(null, GameMessages.ParentGate, GameMessages.Destinations.Privacy);
        var bus = new BusRecorder(host.World, GameMessages.OnShakeParent, GameMessages.ParentGateReturn);

        // Writing the field directly brings each string to the check unchanged, whatever the
        // keypad or keyboard would let through.
        gate.textInput.Text = text;
        gate.checkYearBirth();

        Assert.Equal(accepted ? [ExpectedLinks.Privacy] : [], host.Links.Opened);
        Assert.Equal(accepted ? 0 : 1, bus.Count(GameMessages.OnShakeParent));
        // The log line needs four characters that parse as a number outside the range. "2009" and
        // "+198" (read as 198) log it; "198" fails on length and "19a0" on parsing, so they only
        // shake the panel.
        Assert.Equal(logsWrongYear, host.LogMessages.Contains("Year Entered Wrong"));
        // Success empties the field, while a refusal leaves the text as typed.
        Assert.Equal(accepted ? string.Empty : text, gate.textInput.Text);
    }

    [Fact]
    public void The_range_follows_the_clock_unless_fixed_years_are_set()
    {
        // The range runs from 100 to 18 years before the given year: 2040 - 100 = 1940 and 2040 -
        // 18 = 2022. Fixed years replace both ends, whatever year is passed.
        Assert.Equal((1940, 2022), new ParentsSettings().GateYears(2040));
        Assert.Equal((1900, 1999), new ParentsSettings { OldestYear = 1900, ValidYear = 1999 }.GateYears(2040));
    }

    [Fact]
    public void A_wrong_year_shakes_the_panel_and_closes_it_on_a_later_frame()
    {
        using var host = ParentsHost.Start();
        var gate = ParentsHost.BuildPanels(host).Gate!;
        host.World.Bus.publish(null, GameMessages.ParentGate, GameMessages.Destinations.Privacy);
        // The resting position is taken before the shake, to show both that the panel moves and
        // that it comes back exactly.
        var home = gate.popUpPanel.LocalPosition;

        host.Type("2022");
        host.Tap(ParentsArea.GateOkName);
        host.Advance(1);

        Assert.True(gate.IsShowing);
        Assert.NotEqual(home, gate.popUpPanel.LocalPosition);
        Assert.Contains("shake", host.LogMessages);
        // The gate is still open about 0.35 s after the refusal and shut by about 0.6 s, so the
        // closing falls between these two looks.
        host.Advance(seconds: 0.35);
        Assert.True(gate.IsShowing);
        host.Advance(seconds: 0.25);
        Assert.False(gate.IsShowing);
        Assert.Equal(home, gate.popUpPanel.LocalPosition);
        Assert.Empty(host.Links.Opened);

        // The typed text waits in the hidden field until the gate is shown again.
        Assert.Equal("2022", gate.textInput.Text);
        host.World.Bus.publish(null, GameMessages.ParentGate, GameMessages.Destinations.Privacy);
        Assert.Equal(string.Empty, gate.textInput.Text);
    }

    [Fact]
    public void With_the_gate_switched_off_a_request_opens_before_publish_returns_and_no_panel_shows()
    {
        using var host = ParentsHost.Start();
        var gate = ParentsHost.BuildPanels(host).Gate!;
        gate.AndroidParentGate = false;

        // No frame is run between this call and the checks, so the link must have been opened
        // inside publish itself.
        host.World.Bus.publish(null, GameMessages.ParentGate, GameMessages.Destinations.Privacy);

        Assert.Equal([ExpectedLinks.Privacy], host.Links.Opened);
        Assert.False(gate.IsShowing);
    }

    /// <summary>
    /// Each row holds the request key, the message expected after a right year, its data, and the
    /// log line starting with "opening ". Null for the message means that nothing may be published,
    /// null for the log line that none may appear.
    /// </summary>
    public static TheoryData<string, string?, object?, string?> Destinations => new()
    {
        { "TOVANELSITE", GameMessages.ParentGateReturn, "tovanelsite", null },
        { "RATING", GameMessages.ParentGateReturn, "rateme", "opening rating" },
        { "PRIVACY", GameMessages.ParentGateReturn, "privacy", "opening privacy" },
        { "LIKEUS", GameMessages.ParentGateReturn, "likeus", "opening likeus" },
        { "CONTACTUS", GameMessages.ParentGateReturn, "contactus", "opening contactus" },
        { "MOREGAMES", GameMessages.ParentGateReturn, "moregames", "opening moregames" },
        { "CROSSPROMO", GameMessages.OnGoToLink, 0, null },
        { "rating", null, null, null }, // keys are compared exactly
        { "ELSEWHERE", null, null, null },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void A_right_year_publishes_the_message_of_the_destination(string key, string? message, object? data, string? logLine)
    {
        using var host = ParentsHost.Start();
        var gate = ParentsHost.BuildPanels(host).Gate!;
        host.World.Bus.publish(null, GameMessages.ParentGate, key);
        // The gate shows for unknown keys too; the key matters only once the year is accepted.
        Assert.True(gate.IsShowing);
        var bus = new BusRecorder(host.World, GameMessages.ParentGateReturn, GameMessages.OnGoToLink);

        ParentsHost.EnterYear(host);

        // The whole list is compared, so a second message or one of the other type fails as well.
        // The data must match in type too: CROSSPROMO carries the integer 0, not a string.
        Assert.Equal(message is null ? [] : [(message, data)], bus.Messages.Select(m => (m.Type, m.Data)));
        Assert.Equal(logLine is null ? [] : [logLine], host.LogMessages.Where(l => l.StartsWith("opening ", StringComparison.Ordinal)));
        Assert.False(gate.IsShowing);
    }

    [Theory]
    [InlineData(Entry.Keypad)]
    [InlineData(Entry.Keyboard)]
    [InlineData(Entry.KeypadThenKeyboard)] // a tap on a key must not take the keyboard's place in the field
    public void A_grown_up_can_enter_the_year_on_the_keypad_or_the_keyboard(Entry entry)
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);
        host.Tap(ParentsArea.SettingsButtonName("privacy"));

        switch (entry)
        {
            case Entry.Keypad:
                // The keys give 1987, erase takes off the 7, and the 0 makes it 1980, so the erase
                // key is tested on the way.
                foreach (var digit in new[] { 1, 9, 8, 7 })
                {
                    host.Tap(ParentsArea.GateKeyName(digit));
                }

                host.Tap(ParentsArea.GateEraseName);
                host.Tap(ParentsArea.GateKeyName(0));
                host.Tap(ParentsArea.GateOkName);
                break;
            case Entry.Keyboard:
                ParentsHost.EnterYear(host, "1980");
                break;
            case Entry.KeypadThenKeyboard:
                host.Tap(ParentsArea.GateKeyName(1));
                // The field must end up as 1 + 980 = 1980. If the tap had taken the focus, the
                // typed digits would be lost and the year refused.
                ParentsHost.EnterYear(host, "980");
                break;
        }

        Assert.Equal([ExpectedLinks.Privacy], host.Links.Opened);
        Assert.False(host.World.FindFirst<ParentLock>()!.IsShowing);
    }

    [Fact]
    public void Closing_the_gate_plays_its_sound_and_drops_the_request()
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);
        host.Tap(ParentsArea.SettingsButtonName("likeus"));
        // Earlier taps may have made sounds; clearing them leaves only what closing the gate
        // plays.
        host.Audio.ClearEvents();

        host.Tap(ParentsArea.GateCloseName);
        // A valid year typed after closing must find no request left to carry out, so no link
        // opens.
        ParentsHost.EnterYear(host);

        Assert.False(host.World.FindFirst<ParentLock>()!.IsShowing);
        Assert.Contains(host.Audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == "audio/fx/gate-close");
        Assert.Empty(host.Links.Opened);
    }
}
