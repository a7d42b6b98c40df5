using Game.App;
using Game.Tests.Support;

namespace Game.Tests.RealWindow;

[Trait("Category", "RealAudio")]
public sealed class SoundTests : RealWindowTest
{
    [RealAudioFact]
    public void Music_is_heard_at_the_main_menu()
    {
        RealDesktop.RequireSound();
        using var game = StartAtMainMenu();
        using var recorder = new SoundRecorder();
        recorder.WaitUntilRecording();
        Thread.Sleep(3000);
        var loudness = recorder.Stop();

        var heard = loudness.Count(l => l > 0.005);
        Assert.True(heard > loudness.Length * 0.8, $"music in {heard} of {loudness.Length} windows; loudest {loudness.DefaultIfEmpty().Max():0.0000}");
    }

    [RealAudioFact]
    public void A_click_on_a_button_pops()
    {
        RealDesktop.RequireSound();
        using var data = new TempFolder();
        File.WriteAllText(data.File("values.json"), $"{{ \"{PreferenceKeys.MusicCheck}\": 2 }}");
        using var game = GameProcess.Start(data);
        game.WaitFor(Landmarks.IsMainMenu, "the main menu");
        using var recorder = new SoundRecorder();
        recorder.WaitUntilRecording();
        Thread.Sleep(800);
        var clickedAt = recorder.Recorded;
        game.Click(512, 500);
        Thread.Sleep(1500);
        var loudness = recorder.Stop();

        // Sound reaches the file a little after it is played; look from just before the click on.
        var before = loudness.Take((int)(clickedAt * 20) - 1).DefaultIfEmpty().Max();
        var after = loudness.Skip((int)(clickedAt * 20) - 1).DefaultIfEmpty().Max();
        Assert.True(before < 0.003, $"the music was switched off, yet the menu made sound: {before:0.0000}");
        Assert.True(after > 0.02, $"no pop after the click: loudest {after:0.0000}");
    }
}
