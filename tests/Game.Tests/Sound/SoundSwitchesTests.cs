/*
 * Checks that the sound page's switches and volume steps change what the running game plays, and
 * that the next start on the same data folder takes them over. Tests that span a restart close one
 * host before starting the next, and the folder behind Data carries the stored values between
 * them. The assertions look at two levels: the gain of a channel, and the volume at which a
 * concrete audio source ends up.
 */
using Game.App;
using Game.Audio;
using Game.Scenes;
using Game.Sound;
using Game.Tests.Parents;
using Game.Tests.Progress;
using Game.Tests.Support;
using Platform.Audio;
using Platform.Headless;

namespace Game.Tests.Sound;

/// <summary>Voice, effects and music switches behind the gate, and the written music switch kept in step.</summary>
public sealed class SoundSwitchesTests : GameDataTest
{
    [Fact]
    public void A_first_start_plays_everything_at_full_and_writes_no_switch_of_its_own()
    {
        using var host = Data.AtMenu();

        Assert.All(SoundSwitches.Channels, c => Assert.Equal(1f, host.World.Audio.GainOf(c)));
        Assert.True(GameHost.Music(host).IsPlaying);
        Assert.Equal(1, host.World.Values.GetInt(PreferenceKeys.MusicCheck));
        // The full gains above therefore come from defaults, with no switch or volume key stored.
        Assert.DoesNotContain(host.World.Values.All.Keys, k => k.EndsWith("On", StringComparison.Ordinal) || k.EndsWith("Volume", StringComparison.Ordinal));
    }

    [Fact]
    public void The_new_music_switch_writes_the_written_keys_and_the_next_start_obeys_them()
    {
        using (var host = Data.AtMenu())
        {
            var pages = ProgressPageTests.Open(host, GrownUpsArea.SoundButtonName);
            Assert.True(pages.IsSoundOpen);
            Assert.Equal("On", host.TextOf(GrownUpsArea.SoundSwitchName(SoundChannels.Music) + "Label"));

            host.Tap(GrownUpsArea.SoundSwitchName(SoundChannels.Music));

            Assert.False(GameHost.Music(host).IsPlaying);
            Assert.False(MusicManager.instance!.musicStatus);
            // MusicCheck holds 1 while the music is on and 2 once it is off, so testing it for
            // zero would not tell the two apart.
            Assert.Equal((2, 1), (host.World.Values.GetInt(PreferenceKeys.MusicCheck), host.World.Values.GetInt(PreferenceKeys.Music)));
            Assert.Equal("Off", host.TextOf(GrownUpsArea.SoundSwitchName(SoundChannels.Music) + "Label"));

            // The written switch on the settings page turns it on again; the new page follows.
            pages.Close();
            host.Tap(ParentsArea.SettingsButtonName("music"));
            Assert.True(GameHost.Music(host).IsPlaying);
            Assert.Equal(1, host.World.Values.GetInt(PreferenceKeys.MusicCheck));
            pages.OpenSound();
            Assert.Equal("On", host.TextOf(GrownUpsArea.SoundSwitchName(SoundChannels.Music) + "Label"));
            // Off once more, because the restart below would otherwise find the music on, just as
            // a first start does, and prove nothing about the stored choice.
            host.Tap(GrownUpsArea.SoundSwitchName(SoundChannels.Music));
        }

        using var again = Data.AtMenu();
        Assert.False(GameHost.Music(again).IsPlaying);
        Assert.False(MusicManager.instance!.musicStatus);
    }

    [Theory]
    [InlineData(SoundChannels.Voice, "Narrator")]
    [InlineData(SoundChannels.Effects, "AudioFx")]
    public void A_channel_switched_off_or_turned_down_is_heard_so_from_then_on_and_after_a_restart(string channel, string source)
    {
        using (var host = Data.AtMenu())
        {
            ProgressPageTests.Open(host, GrownUpsArea.SoundButtonName);
            // The volume goes down before the switch goes off: the gain drops from 1 to 0.6 and
            // then to 0, and the 0.6 has to survive behind the switch for the last step of this
            // test.
            host.Tap(GrownUpsArea.VolumeStepName(channel, 3));
            Assert.Equal(0.6f, host.World.Audio.GainOf(channel), precision: 3);
            host.Tap(GrownUpsArea.SoundSwitchName(channel));
            Assert.Equal(0f, host.World.Audio.GainOf(channel));
        }

        using (var game = Data.AtLevel(1))
        {
            GardenAnswer(game);
            var played = game.Host.Find(source).GetRequiredComponent<AudioSource>();
            Assert.Equal(0f, game.Host.Audio.VolumeOf(played));
            // The other channel, still at 1, shows that the stored setting silences its own
            // channel alone.
            Assert.Equal(1f, game.Host.World.Audio.GainOf(channel == SoundChannels.Voice ? SoundChannels.Effects : SoundChannels.Voice));
        }

        using var back = Data.AtMenu();
        ProgressPageTests.Open(back, GrownUpsArea.SoundButtonName);
        back.Tap(GrownUpsArea.SoundSwitchName(channel));
        // Switching on brings back step 3, not full volume, so switch and volume are remembered
        // separately.
        Assert.Equal(0.6f, back.World.Audio.GainOf(channel), precision: 3);
    }

    [Fact]
    public void The_music_volume_scales_the_quieter_music_of_the_game_scene_too()
    {
        using (var host = Data.AtMenu())
        {
            ProgressPageTests.Open(host, GrownUpsArea.SoundButtonName);
            host.Tap(GrownUpsArea.VolumeStepName(SoundChannels.Music, 1));
            Assert.Equal(0.2f, host.Audio.VolumeOf(GameHost.Music(host)), precision: 3);
        }

        using var game = Data.AtLevel(1);
        // The two factors multiply: step 1 gives 0.2, which the menu plays as it is and the game
        // scene scales by its own music level.
        Assert.Equal(GameDecider.MusicVolumeInGame * 0.2f, game.Host.Audio.VolumeOf(GameHost.Music(game.Host)), precision: 3);
    }

    private static void GardenAnswer(GameSceneFixture game) => Garden.GardenGrowthTests.AnswerAddition(game, wrongFirst: false, settle: false);
}
