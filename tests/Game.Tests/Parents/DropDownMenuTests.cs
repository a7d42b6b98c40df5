/*
 * Drives the drop-down menu inside the whole headless game and checks where its two panels stand
 * at given moments, what its play and music buttons do, and which preferences are stored. Each
 * test starts a host through ParentsHost and has the panels built before it looks up the menu.
 * Time passes only when a test advances the host, so the positions can be compared exactly.
 * OpenMenu, AssertMusic and ArrivesAfter hold the steps and checks that several tests share.
 */
using Game.App;
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;
using Platform;
using Platform.Audio;
using Platform.Headless;

namespace Game.Tests.Parents;

[Collection(ClassWideState.Name)]
public sealed class DropDownMenuTests
{
    [Theory]
    [InlineData(768)]
    [InlineData(767)] // half an odd height rounds down
    public void The_panels_drop_to_their_heights_in_one_second_and_rise_to_five_screen_heights_in_five(int height)
    {
        using var host = ParentsHost.Start(headless: new HeadlessOptions { Height = height });
        ParentsHost.BuildPanels(host);
        var menu = host.World.FindFirst<SettingScript>()!;
        var setting = host.Find(ObjectNames.SettingBG);
        var info = host.Find(ObjectNames.InfoBG);
        // Nothing has been told to move yet, so both panels must still be parked five heights up:
        // 3840 for a height of 768, 3835 for 767.
        host.Advance(seconds: 0.5);
        Assert.Equal(5 * height, setting.LocalPosition.Y);
        Assert.Equal(5 * height, info.LocalPosition.Y);

        menu.dropDownSettings();
        ArrivesAfter(host, setting, 0, seconds: 1);

        // One call starts two moves: the info panel comes down while the settings panel goes back
        // up, which is why both are checked below.
        menu.dropDownInfo();
        ArrivesAfter(host, info, height / 2, seconds: 1);
        ArrivesAfter(host, setting, 5 * height, seconds: 3.9); // 5 s from the start of the pair of moves

        // The settings panel returns to half the height here (384, or 383 for 767), not to the 0
        // that dropDownSettings gives it.
        menu.closeDropDownInfo();
        ArrivesAfter(host, setting, height / 2, seconds: 1);
        ArrivesAfter(host, info, 5 * height, seconds: 3.9);

        menu.closeDropDownSettings();
        host.Advance(seconds: 5.1);
        Assert.Equal(5 * height, setting.LocalPosition.Y);
        Assert.Equal(5 * height, info.LocalPosition.Y);
        Assert.Contains("drop down settings", host.LogMessages);
    }

    [Fact]
    public void The_play_button_leads_to_the_level_screen()
    {
        using var host = ParentsHost.Start();
        ParentsHost.BuildPanels(host);
        host.World.FindFirst<SettingScript>()!.dropDownSettings();
        // The drop takes one second, so the button has reached its resting place before it is
        // tapped.
        host.Advance(seconds: 1.1);

        host.Tap(ParentsArea.DropDownButtonName("play"));
        host.Advance(2);

        Assert.Equal(SceneNames.LevelScreen, host.SceneName);
    }

    [Fact]
    public void The_music_switch_lasts_across_a_restart_and_both_labels_show_what_plays()
    {
        // The folder outlives both hosts, and the first host is disposed before the second starts,
        // so the second can learn the switch only from what was stored.
        using var data = new TempFolder();
        using (var host = ParentsHost.Start(headless: new HeadlessOptions { DataDirectory = data.Path }))
        {
            ParentsHost.BuildPanels(host);
            // The fallback of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, host.World.Values.GetInt(PreferenceKeys.Music, fallback: -1));
            Assert.Equal("On", host.TextOf(ObjectNames.MusicText));
            OpenMenu(host);

            host.Tap(ParentsArea.DropDownButtonName("music"));

            AssertMusic(host, playing: false);
            Assert.False(Game.Audio.MusicManager.instance!.musicStatus);

            host.World.FindFirst<SettingController>()!.BtnTapped("settingOpen");
            Assert.Equal("Off", host.TextOf(ParentsArea.SettingsMusicTextName));
        }

        using (var host = ParentsHost.Start(headless: new HeadlessOptions { DataDirectory = data.Path }))
        {
            ParentsHost.BuildPanels(host);
            Assert.False(GameHost.Music(host).IsPlaying);
            Assert.Equal("Off", host.TextOf(ObjectNames.MusicText));
            Assert.Equal("Off", host.TextOf(ParentsArea.SettingsMusicTextName));
            OpenMenu(host);

            host.Tap(ParentsArea.DropDownButtonName("music"));

            AssertMusic(host, playing: true);
        }
    }

    [Fact]
    public void After_the_settings_page_switches_the_music_off_the_menu_says_off_and_its_first_press_plays()
    {
        using var host = ParentsHost.Start();
        ParentsHost.OpenArea(host);
        host.Tap(ParentsArea.SettingsButtonName("music"));
        Assert.False(GameHost.Music(host).IsPlaying);

        OpenMenu(host);
        // The label must follow a switch made elsewhere; if the menu kept its own idea that music
        // was on, the press below would switch it off again.
        Assert.Equal("Off", host.TextOf(ObjectNames.MusicText));
        host.Tap(ParentsArea.DropDownButtonName("music"));

        Assert.True(GameHost.Music(host).IsPlaying);
        Assert.Equal("On", host.TextOf(ObjectNames.MusicText));
    }

    /// <summary>The music plays or not, the menu's label says so, and both stored switches agree.</summary>
    private static void AssertMusic(HeadlessHost host, bool playing)
    {
        Assert.Equal(playing, GameHost.Music(host).IsPlaying);
        Assert.Equal(playing ? "On" : "Off", host.TextOf(ObjectNames.MusicText));
        // The two preferences use different codes: playing is 0 here and 1 in MusicCheck, silent
        // is 1 here and 2 there.
        Assert.Equal(playing ? 0 : 1, host.World.Values.GetInt(PreferenceKeys.Music));
        Assert.Equal(playing ? 1 : 2, host.World.Values.GetInt(PreferenceKeys.MusicCheck));
    }

    private static void OpenMenu(HeadlessHost host)
    {
        host.World.FindFirst<SettingScript>()!.dropDownSettings();
        host.Advance(seconds: 1.1);
    }

    /// <summary>Not there a little before the time, there a little after it.</summary>
    private static void ArrivesAfter(HeadlessHost host, GameObject panel, int y, double seconds)
    {
        // A call uses up the given time plus 0.1 s. After a call with 1 second, 3.9 therefore
        // looks at 1.1 + 3.8 = 4.9 s and again at 5.1 s, on either side of the fifth second.
        host.Advance(seconds: seconds - 0.1);
        Assert.NotEqual(y, panel.LocalPosition.Y);
        host.Advance(seconds: 0.2);
        Assert.Equal(y, panel.LocalPosition.Y);
    }
}
