using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json;
using Platform.Audio;
using Platform.Scenes;
using Platform.Tests.Support;
using Xunit.Abstractions;

namespace Platform.Tests.Audio;

[Collection(RealDevicesCollection.Name)]
[Trait("Category", "RealAudio")]
public sealed class RaylibAudioTests(ITestOutputHelper output)
{
    private const double Frequency = 1000;
    private const double OtherFrequency = 1370;
    private const int Rate = 44100;

    // Blocks of a tenth of a second hold a whole number of the tone's periods.
    private const int Block = Rate / 10;

    [RealAudioFact]
    public void A_tone_played_through_the_raylib_device_is_heard_on_the_sound_server()
    {
        RealDesktop.RequireDisplay();
        RealDesktop.RequireSound();
        using var media = new TempFolder();
        WriteTones(media, ("tone", Frequency, 1.0));
        var recording = media.File("heard.wav");

        using var real = RealWorld(media);
        var clip = real.World.Resources.Clip("audio/test/tone");
        Assert.NotNull(clip);
        var source = real.World.Add(new GameObject("Speaker")).AddComponent(new AudioSource(clip));

        AssertToneHeardOnce(PlayedAndRecorded(real, source, recording));
    }

    [RealAudioFact]
    public void A_clip_let_go_of_to_keep_decoded_sound_within_its_budget_is_heard_whole_when_played_again()
    {
        RealDesktop.RequireDisplay();
        RealDesktop.RequireSound();
        using var media = new TempFolder();

        // The long one, decoded to 32-bit stereo, is over 4 MiB on its own.
        WriteTones(media, ("tone", Frequency, 1.0), ("long", OtherFrequency, 14.0));
        var recording = media.File("heard.wav");

        using var real = RealWorld(media);
        var tone = real.World.Resources.Clip("audio/test/tone");
        Assert.NotNull(tone);
        Assert.NotNull(real.World.Resources.Clip("audio/test/long"));
        Assert.Null(tone.Native);
        var source = real.World.Add(new GameObject("Speaker")).AddComponent(new AudioSource(tone));

        AssertToneHeardOnce(PlayedAndRecorded(real, source, recording));
        Assert.Equal(0, real.Log.ErrorCount);
    }

    /// <summary>Writes a tone for each clip and the manifest that lists them under "audio/test/".</summary>
    private static void WriteTones(TempFolder media, params (string Name, double Frequency, double Seconds)[] tones)
    {
        var clips = new Dictionary<string, object>();
        foreach (var (name, frequency, seconds) in tones)
        {
            File.WriteAllBytes(media.File(name + ".wav"), Tone.Wav(frequency, seconds: seconds, Rate, amplitude: 0.5));
            clips["audio/test/" + name] = new { file = name + ".wav", seconds };
        }

        File.WriteAllText(media.File("manifest.json"), JsonSerializer.Serialize(new { clips }));
    }

    /// <summary>A world on the real window and sound device; the device must have opened.</summary>
    private static RaylibWorld RealWorld(TempFolder media)
    {
        var real = new RaylibWorld(new SceneDefinition("Quiet"), media.Path, withSound: true);
        if (!real.Backend.Audio.IsAvailable)
        {
            var said = string.Join("; ", real.LogSink.Messages);
            real.Dispose();
            Assert.Fail("raylib opened no sound device: " + said);
        }

        return real;
    }

    /// <summary>Plays the source through the real device while the null sink is recorded, and returns what was heard.</summary>
    private static double[] PlayedAndRecorded(RaylibWorld real, AudioSource source, string recording)
    {
        using (var recorder = RealDesktop.Start("parec", ["-d", RealDesktop.SinkName + ".monitor", "--file-format=wav", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20", recording]))
        {
            // The recorder and the device are real: they need wall time to connect and to play.
            var flowing = RunUntilRecorded(real.World, recording, 0.2 * Rate * 2);
            source.Play();
            Assert.True(source.IsPlaying);
            RunUntilRecorded(real.World, recording, flowing + (1.6 * Rate * 2));
            RealDesktop.Interrupt(recorder, TimeSpan.FromSeconds(5));
        }

        return Samples(File.ReadAllBytes(recording));
    }

    // The tone alone, whole and pure, for about its second.
    private void AssertToneHeardOnce(double[] samples)
    {
        var blocks = new List<(double Rms, double Share, double Other)>();
        for (var start = 0; start + Block <= samples.Length; start += Block)
        {
            var block = samples.AsSpan(start, Block);
            blocks.Add((Tone.Rms(block), Tone.ShareAt(block, Frequency, Rate), Tone.ShareAt(block, OtherFrequency, Rate)));
        }

        output.WriteLine($"{samples.Length / (double)Rate:0.00} s recorded: {string.Join(", ", blocks.Select(b => $"{b.Rms:0.000}/{b.Share:0.00}"))}");
        var peak = blocks.Max(b => b.Rms);
        Assert.True(peak > 0.1, $"the recording is silent (loudest tenth of a second: rms {peak:0.000})");

        // Blocks wholly inside the tone hold it pure; the energy over all blocks tells how long it sounded.
        var whole = blocks.Where(b => b.Rms >= 0.9 * peak).ToList();
        var heardSeconds = blocks.Sum(b => b.Rms * b.Rms / (peak * peak)) * Block / Rate;
        Assert.All(whole, b => Assert.True(b.Share > 0.9, $"only {b.Share:0.000} of a block's energy is at {Frequency} Hz"));
        Assert.All(whole, b => Assert.True(b.Other < 0.01, $"{b.Other:0.000} of a block's energy is at {OtherFrequency} Hz"));
        Assert.InRange(heardSeconds, 0.85, 1.15);
    }

    /// <summary>Runs frames in real time until the recording holds this many bytes of sound; returns how many it holds.</summary>
    private static long RunUntilRecorded(World world, string recording, double bytes)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var recorded = File.Exists(recording) ? new FileInfo(recording).Length - 44 : 0;
            if (recorded >= bytes)
            {
                return recorded;
            }

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"the recorder wrote only {recorded} bytes");
            world.Step(1f / 30f);
            Thread.Sleep(33);
        }
    }

    private static double[] Samples(byte[] wav)
    {
        var info = WavFile.ReadInfo(wav);
        Assert.NotNull(info);
        Assert.Equal((Rate, 1, 16), (info.SampleRate, info.Channels, info.BitsPerSample));
        var data = wav.AsSpan(info.DataOffset, info.DataLength);
        var samples = new double[data.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768.0;
        }

        return samples;
    }
}
