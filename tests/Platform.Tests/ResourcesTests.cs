/*
 * Checks clip lookup and playback against a real media folder on disk. The constructor writes a
 * manifest and one WAV file into a temporary folder before each test, and Host() points a headless
 * host at it through AssetRoot. Tests fetch clips by manifest key, attach an AudioSource, advance
 * frames and read the recorded audio events. Each test's host is disposed at the end of its
 * method, before Dispose removes the folder.
 */
using System.Text.Json;
using Platform.Audio;
using Platform.Headless;
using Platform.Tests.Support;

namespace Platform.Tests;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _media = new();

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_media.Path, "audio"));
        File.WriteAllBytes(Path.Combine(_media.Path, "audio", "correct.wav"), Tone.Wav(880, 0.5));
        // audio/fx/lost gets an entry but no file, which gives the theory below its second kind of
        // missing clip.
        var manifest = new
        {
            clips = new Dictionary<string, object>
            {
                ["audio/fx/correct"] = new { file = "audio/correct.wav", seconds = 0.5 },
                ["audio/fx/lost"] = new { file = "audio/lost.wav", seconds = 1.0 },
            },
        };
        File.WriteAllText(Path.Combine(_media.Path, "manifest.json"), JsonSerializer.Serialize(manifest));
    }

    public void Dispose() => _media.Dispose();

    [Fact]
    public void A_clip_is_found_by_its_path_with_its_length_and_a_source_plays_it_for_that_long()
    {
        using var host = Host();
        var clip = host.World.Resources.Clip("audio/fx/correct");
        Assert.NotNull(clip);
        Assert.Equal(0.5, clip.Length);
        var source = host.Spawn("Fx").AddComponent(new AudioSource(clip));

        source.Play();
        // At 1/30 s a frame, 14 frames are about 0.47 s, short of the clip's 0.5 s; the next two
        // reach about 0.53 s, past it.
        host.Advance(frames: 14);
        Assert.True(source.IsPlaying);
        host.Advance(frames: 2);

        Assert.False(source.IsPlaying);
        var played = Assert.Single(host.Audio.Events);
        Assert.Equal((AudioEventKind.Play, "Fx", "audio/fx/correct"), (played.Kind, played.Source, played.Clip));
    }

    [Theory]
    [InlineData("audio/fx/nothing")] // not in the manifest
    [InlineData("audio/fx/lost")] // in the manifest, but its file is gone
    public void A_missing_clip_gives_an_empty_slot_and_one_log_line_however_often_it_is_asked_for(string path)
    {
        using var host = Host();

        // ToList makes the three lookups happen once, here; MissingClips then counts all three
        // requests, while the log gets one line for the path.
        var slots = Enumerable.Range(0, 3).Select(_ => host.World.Resources.Clip(path)).ToList();
        var source = host.Spawn("Voice").AddComponent(new AudioSource(slots[0]));
        source.Play();

        Assert.All(slots, Assert.Null);
        Assert.Single(host.LogSink.Entries, e => e.Message.Contains(path, StringComparison.Ordinal));
        Assert.Equal(3, host.World.Resources.MissingClips);
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Events);
    }

    [Fact]
    public void Stopping_or_switching_off_a_source_ends_its_sound()
    {
        using var host = Host();
        var clip = host.World.Resources.Clip("audio/fx/correct");
        // Looping, so reaching the clip's end cannot be what silences either source.
        var stopped = host.Spawn("A").AddComponent(new AudioSource(clip, loop: true));
        var hidden = host.Spawn("B").AddComponent(new AudioSource(clip, loop: true));
        stopped.Play();
        hidden.Play();

        stopped.Stop();
        hidden.Owner.SetActive(false);
        host.Advance();

        Assert.False(stopped.IsPlaying);
        Assert.False(hidden.IsPlaying);
        Assert.Equal(2, host.Audio.Events.Count(e => e.Kind == AudioEventKind.Stop));
    }

    private HeadlessHost Host() => new(new HeadlessOptions { AssetRoot = _media.Path });
}
