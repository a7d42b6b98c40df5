/*
 * Tests the background music through restarts and scene changes, and the pop sound when it is
 * asked for twice. Hosts started within one test use the same Data.Headless options, so a value
 * stored by one is found by the next, and that stands for a restart of the game. The outcome is
 * read from the players, from MusicManager and from the recorded audio events.
 */
using Game.App;
using Game.Audio;
using Game.Tests.Support;
using Platform.Audio;
using Platform.Headless;

namespace Game.Tests.Audio;

public sealed class MusicAndPopTests : GameDataTest
{
    [Theory]
    [InlineData(null, true, 1)] // first start: the switch is created as on
    [InlineData(1, true, 1)]
    [InlineData(2, false, 2)]
    [InlineData(7, false, 7)] // anything but 1 reads as off
    public void The_stored_switch_decides_whether_the_music_plays_at_start(int? stored, bool plays, int storedAfter)
    {
        if (stored is { } value)
        {
            // This host is disposed at the end of the block, before the next one starts and reads
            // the value. The null case skips the block and so starts with nothing stored.
            using var before = Start();
            before.World.Values.SetInt(PreferenceKeys.MusicCheck, value);
        }

        using var host = Start();
        host.Advance(1);

        Assert.Equal(plays, GameHost.Music(host).IsPlaying);
        Assert.Equal(plays, MusicManager.instance!.musicStatus);
        Assert.Equal(storedAfter, host.World.Values.GetInt(PreferenceKeys.MusicCheck));
    }

    [Fact]
    public void Music_switched_off_then_on_plays_again_after_a_restart()
    {
        using (var first = Start())
        {
            first.World.Values.SetInt(PreferenceKeys.MusicCheck, 2);
            // Both writes go to the same key, so the restart must follow the last one, on, and not
            // the earlier off.
            first.World.Values.SetInt(PreferenceKeys.MusicCheck, 1);
        }

        using var host = Start();
        host.Advance(1);

        Assert.True(GameHost.Music(host).IsPlaying);
    }

    [Fact]
    public void Coming_back_to_the_main_menu_neither_restarts_nor_doubles_the_music()
    {
        using var host = Start();
        host.Advance(2);
        host.Tap(Game.Scenes.MainMenuScene.PlayButtonName);
        host.Advance(2);
        host.Tap(ObjectNames.HomeButton);
        host.Advance(3);

        Assert.Equal(SceneNames.MainMenu, host.SceneName);
        // Counts the starts over the whole run, so exactly one rules out both a restart of the
        // same player and a second player.
        var musicStarts = host.Audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "audio/music/theme");
        Assert.Equal(1, musicStarts);
        Assert.True(GameHost.Music(host).IsPlaying);
    }

    [Fact]
    public void A_second_pop_while_the_first_plays_starts_it_again_from_the_beginning()
    {
        using var host = Start();
        host.Advance(2);
        var pop = AudioManager.instance!.audioPlayer!;

        host.World.Bus.publish(this, GameMessages.PopButton, 1);
        host.Advance(1);
        Assert.True(pop.IsPlaying);
        host.World.Bus.publish(this, GameMessages.PopButton, 1);

        var pops = host.Audio.Events.Where(e => e.Kind == AudioEventKind.Play && e.Clip == "audio/fx/pop").ToList();
        Assert.Equal(2, pops.Count);
        var length = pop.Clip!.Length;
        // Stops one frame short of the clip's length. For a pop of 0.50 s that is 0.467 s after
        // the second start but 0.50 s after the first, so a pop that had not begun again would be
        // over by now.
        host.Advance(seconds: length - (1 / 30.0));
        Assert.True(pop.IsPlaying); // measured from the second start, not the first
    }

    private HeadlessHost Start() => GameHost.Start(headless: Data.Headless);
}
