using System.Globalization;
using Game.App;
using Game.Tests.Robustness;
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

    /// <summary>
    /// A run that ends just after the sound device opened (a script, a player who closes at once):
    /// the sound server may not have answered the device yet, and the run must neither wait on it
    /// nor lose what it saves.
    /// </summary>
    [RealAudioTheory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_run_that_ends_within_its_first_frames_saves_and_ends_cleanly_with_sound_on(int frames)
    {
        RealDesktop.RequireDisplay();
        RealDesktop.RequireSound();
        using var data = new TempFolder();
        for (var run = 1; run <= 2; run++)
        {
            using var game = ChildProcess.Start("NumberGarden.dll", "--data-dir", data.Path, "--frames", frames.ToString(CultureInfo.InvariantCulture));
            Assert.True(game.ExitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult(), $"run {run} of {frames} frame(s) did not end. Output:\n{game.Output}");
            Assert.True(game.ExitCode == 0, $"run {run} ended with code {game.ExitCode}. Output:\n{game.Output}");
            Assert.DoesNotContain(game.Lines, l => l.StartsWith("stderr: error: ", StringComparison.Ordinal) || l.Contains("No sound device", StringComparison.Ordinal));

            // Saved whole: the player file is there, nothing half-written is left, and the next
            // run reads it without setting anything aside as damaged.
            var files = Directory.GetFiles(data.Path).Select(Path.GetFileName).ToList();
            Assert.Contains("playerInfo.dat", files);
            Assert.DoesNotContain(files, f => f!.StartsWith('.') || f.EndsWith(".tmp", StringComparison.Ordinal) || f.EndsWith(".damaged", StringComparison.Ordinal));
        }
    }
}
