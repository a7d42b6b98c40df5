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

    // The RMS of the tones' sine at amplitude 0.5 as the null sink hears it at full volume: the
    // mixer's pan law gives each side of a centred sound 0.6875 of it.
    private const double Level = 0.6875 * 0.5 / 1.4142135623730951;

    [RealAudioTheory]
    [MemberData(nameof(Tone.Formats), MemberType = typeof(Tone))]
    public void A_clip_is_heard_whole_at_its_level_in_the_format_its_file_has(int rate, int channels, int bits)
    {
        using var session = new Session(new ToneFile("tone", Frequency, 1.0, rate, channels, bits));
        var source = session.Speaker("tone");

        var blocks = AssertToneHeardOnce(session.Recorded(1.6, source.Play, (0.6, () => Assert.True(source.IsPlaying))));

        Assert.All(blocks.Where(b => b.Rms >= 0.9 * blocks.Max(b => b.Rms)), b => Assert.InRange(b.Rms, 0.9 * Level, 1.1 * Level));
        Assert.False(source.IsPlaying);
    }

    [RealAudioFact]
    public void A_clip_let_go_of_to_keep_its_samples_within_their_budget_is_heard_whole_when_played_again()
    {
        // The long one, as its file holds it, is over the budget on its own.
        using var session = new Session(new ToneFile("tone", Frequency, 1.0), new ToneFile("long", OtherFrequency, 50.0));
        var source = session.Speaker("tone");
        var longer = session.Speaker("long");
        var tone = source.Clip!;

        // Samples are read when a clip is first played, and let go of when the long one's are read.
        Assert.Null(tone.Native);
        source.Play();
        source.Stop();
        Assert.NotNull(tone.Native);
        longer.Play();
        longer.Stop();
        Assert.Null(tone.Native);

        AssertToneHeardOnce(session.Recorded(1.6, source.Play));
        Assert.Equal(0, session.Real.Log.ErrorCount);
    }

    [RealAudioFact]
    public void A_looping_clip_is_heard_without_a_break_until_it_is_stopped()
    {
        // A quarter of a second holds whole periods, so the loop joins without a click.
        using var session = new Session(new ToneFile("tone", Frequency, 0.25, 22050));
        var source = session.Speaker("tone");
        source.Loop = true;

        var blocks = Blocks(session.Recorded(2.2, source.Play, (1.5, () =>
        {
            Assert.True(source.IsPlaying);
            source.Stop();
            Assert.False(source.IsPlaying);
        })));

        var loud = blocks.FindAll(b => b.Rms >= 0.5 * Level);
        var first = blocks.IndexOf(loud[0]);
        var last = blocks.LastIndexOf(loud[^1]);
        Assert.All(blocks[(first + 1)..last], b => Assert.True(b.Rms >= 0.9 * Level && b.Share > 0.9, $"a break in the loop: rms {b.Rms:0.000}, {b.Share:0.00} at the tone"));
        Assert.InRange(HeardSeconds(blocks, Level), 1.3, 1.7);
    }

    [RealAudioFact]
    public void A_volume_changed_while_a_clip_plays_is_heard_at_once()
    {
        using var session = new Session(new ToneFile("tone", Frequency, 1.4, 22050));
        var source = session.Speaker("tone");

        var blocks = Blocks(session.Recorded(2.0, source.Play, (0.6, () => source.Volume = 0.25f)));

        // The last block the tone sounds in may hold some silence after it.
        var end = blocks.FindLastIndex(b => b.Rms >= 0.1 * Level);
        var quiet = blocks[..end].FindAll(b => b.Rms is >= 0.2 * Level and <= 0.3 * Level);
        Assert.InRange(blocks.Count(b => b.Rms >= 0.9 * Level), 4, 7);
        Assert.InRange(quiet.Count, 5, 9);
        Assert.All(quiet, b => Assert.True(b.Share > 0.9, $"only {b.Share:0.00} of a quiet block's energy is at the tone"));
    }

    [RealAudioFact]
    public void Two_sources_play_one_clip_at_once_each_at_its_own_volume()
    {
        using var session = new Session(new ToneFile("tone", Frequency, 1.0, 22050));
        var loud = session.Speaker("tone");
        var soft = session.Speaker("tone");
        soft.Volume = 0.2f;

        var blocks = Blocks(session.Recorded(2.0, loud.Play, (0.5, soft.Play)));

        // The loud one is heard for its whole second (the soft one adds to it, in whatever phase),
        // then the soft one alone to its end.
        Assert.InRange(blocks.Count(b => b.Rms >= 0.6 * Level), 9, 11);
        Assert.InRange(blocks.Count(b => b.Rms is >= 0.15 * Level and <= 0.25 * Level), 3, 6);
        Assert.False(loud.IsPlaying || soft.IsPlaying);
    }

    [RealAudioFact]
    public void A_file_that_is_not_sound_leaves_its_clip_silent_with_one_log_line()
    {
        using var session = new Session(new ToneFile("tone", Frequency, 0.5));
        File.WriteAllBytes(session.Media.File("tone.wav"), [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVEdata"u8, 0xFF, 0xFF, 0xFF, 0xFF]);

        Assert.Null(session.Real.World.Resources.Clip("audio/test/tone"));
        Assert.Null(session.Real.World.Resources.Clip("audio/test/tone"));
        Assert.Single(session.Real.LogSink.Messages, m => m.Contains("audio/test/tone", StringComparison.Ordinal));
    }

    [RealAudioFact]
    public void A_clip_whose_file_breaks_after_it_was_loaded_plays_silence_with_one_log_line()
    {
        using var session = new Session(new ToneFile("tone", Frequency, 0.5));
        var source = session.Speaker("tone");
        File.WriteAllBytes(session.Media.File("tone.wav"), [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVEdata"u8, 0xFF, 0xFF, 0xFF, 0xFF]);

        source.Play();
        Assert.False(source.IsPlaying);
        source.Play();
        session.Real.World.Step(1f / 30f);

        Assert.False(source.IsPlaying);
        Assert.Single(session.Real.LogSink.Messages, m => m.Contains("audio/test/tone", StringComparison.Ordinal));
        Assert.Equal(0, session.Real.Log.ErrorCount);
    }

    private sealed record ToneFile(string Name, double Frequency, double Seconds, int SampleRate = Rate, int Channels = 1, int Bits = 16);

    /// <summary>
    /// Tone files under "audio/test/" and a world on the real window and sound device, which must
    /// have opened.
    /// </summary>
    private sealed class Session : IDisposable
    {
        public Session(params ToneFile[] tones)
        {
            RealDesktop.RequireDisplay();
            RealDesktop.RequireSound();
            var clips = new Dictionary<string, object>();
            foreach (var tone in tones)
            {
                File.WriteAllBytes(Media.File(tone.Name + ".wav"), Tone.Wav(tone.Frequency, tone.Seconds, tone.SampleRate, amplitude: 0.5, tone.Channels, tone.Bits));
                clips["audio/test/" + tone.Name] = new { file = tone.Name + ".wav", seconds = tone.Seconds };
            }

            File.WriteAllText(Media.File("manifest.json"), JsonSerializer.Serialize(new { clips }));
            Real = new RaylibWorld(new SceneDefinition("Quiet"), Media.Path, withSound: true);
            if (!Real.Backend.Audio.IsAvailable)
            {
                var said = string.Join("; ", Real.LogSink.Messages);
                Dispose();
                Assert.Fail("raylib opened no sound device: " + said);
            }
        }

        public TempFolder Media { get; } = new();

        public RaylibWorld Real { get; }

        public AudioSource Speaker(string tone)
        {
            var clip = Real.World.Resources.Clip("audio/test/" + tone);
            Assert.NotNull(clip);
            return Real.World.Add(new GameObject("Speaker")).AddComponent(new AudioSource(clip));
        }

        /// <summary>
        /// Records the null sink while frames run in real time: <paramref name="start"/> once the
        /// recording flows, each step once it holds that many seconds more, and so on to the end.
        /// </summary>
        public double[] Recorded(double seconds, Action start, params (double At, Action Do)[] steps)
        {
            var recording = Media.File("heard.wav");
            using (var recorder = RealDesktop.Start("parec", ["-d", RealDesktop.SinkName + ".monitor", "--file-format=wav", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20", recording]))
            {
                // The recorder and the device are real: they need wall time to connect and to play.
                var flowing = RunUntilRecorded(Real.World, recording, 0.2 * Rate * 2);
                start();
                foreach (var (at, step) in steps)
                {
                    RunUntilRecorded(Real.World, recording, flowing + (at * Rate * 2));
                    step();
                }

                RunUntilRecorded(Real.World, recording, flowing + (seconds * Rate * 2));
                RealDesktop.Interrupt(recorder, TimeSpan.FromSeconds(5));
            }

            return Samples(File.ReadAllBytes(recording));
        }

        public void Dispose()
        {
            Real.Dispose();
            Media.Dispose();
        }
    }

    private List<(double Rms, double Share, double Other)> Blocks(double[] samples)
    {
        var blocks = new List<(double Rms, double Share, double Other)>();
        for (var start = 0; start + Block <= samples.Length; start += Block)
        {
            var block = samples.AsSpan(start, Block);
            blocks.Add((Tone.Rms(block), Tone.ShareAt(block, Frequency, Rate), Tone.ShareAt(block, OtherFrequency, Rate)));
        }

        output.WriteLine($"{samples.Length / (double)Rate:0.00} s recorded: {string.Join(", ", blocks.Select(b => $"{b.Rms:0.000}/{b.Share:0.00}"))}");
        return blocks;
    }

    // The energy over all blocks tells how long a tone of this level sounded.
    private static double HeardSeconds(List<(double Rms, double Share, double Other)> blocks, double level) =>
        blocks.Sum(b => b.Rms * b.Rms / (level * level)) * Block / Rate;

    // The tone alone, whole and pure, for about its second.
    private List<(double Rms, double Share, double Other)> AssertToneHeardOnce(double[] samples)
    {
        var blocks = Blocks(samples);
        var peak = blocks.Max(b => b.Rms);
        Assert.True(peak > 0.1, $"the recording is silent (loudest tenth of a second: rms {peak:0.000})");

        // Blocks wholly inside the tone hold it pure: the first and the last it sounds in may hold
        // some silence, however loud.
        var first = blocks.FindIndex(b => b.Rms >= 0.5 * peak);
        var last = blocks.FindLastIndex(b => b.Rms >= 0.5 * peak);
        var whole = blocks[(first + 1)..last];
        Assert.All(whole, b => Assert.True(b.Share > 0.9, $"only {b.Share:0.000} of a block's energy is at {Frequency} Hz"));
        Assert.All(whole, b => Assert.True(b.Other < 0.01, $"{b.Other:0.000} of a block's energy is at {OtherFrequency} Hz"));
        Assert.InRange(HeardSeconds(blocks, peak), 0.85, 1.15);
        return blocks;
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
