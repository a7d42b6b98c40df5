/*
 * Checks the packed media against what the game asks for. ClipPaths builds clip paths from fixed
 * names and the lists in GameContent, and the clip test loads and measures them one by one. The
 * picture test works the other way round: it runs three scenes, then decodes the pictures they
 * requested. Both collect faults in a list, so one run reports them together, and both end by
 * requiring a log without warnings.
 */
using Game.App;
using Game.Audio;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Audio;
using Platform.Imaging;
using Platform.Rendering;

namespace Game.Tests.Assets;

/// <summary>Every clip and picture the game can ask for is packed, readable and sounds like a word.</summary>
[Collection(ClassWideState.Name)]
public sealed class MediaTests
{
    /// <summary>Every resource path the sentences, feedback and second narrator can build from the game's own lists.</summary>
    public static IEnumerable<string> ClipPaths()
    {
        var q = QuestionAnswerAudio.QuestionsPrefix;
        yield return q + "how-many";
        yield return q + "are-there";
        yield return q + "find";
        yield return q + "what-is-the-missing-number";
        yield return q + "which";
        yield return q + "is";
        yield return q + "match-the-object-to-its-shadow";
        foreach (var word in new[] { "butterflies", "butterfly", "smaller", "bigger" })
        {
            yield return q + word;
        }

        foreach (var phrase in new[] { "which-letter-is", "which-color-is", "which-shape-is-a", "which-number-is", "which-one-is-different" })
        {
            yield return q + phrase;
        }

        foreach (var fruit in GameContent.Fruits)
        {
            yield return QuestionAnswerAudio.FruitsPrefix + fruit;
        }

        // Distinct keeps a shape that stands in both lists from being checked and reported twice.
        foreach (var shape in GameContent.SizesObjects.Concat(GameContent.GeometricShapes).Distinct())
        {
            yield return QuestionAnswerAudio.ShapesPrefix + shape;
        }

        // Counting asks for up to all seven butterflies and counts each tap aloud; the second narrator names 0 to 20.
        for (var n = 0; n <= 20; n++)
        {
            yield return QuestionAnswerAudio.NumbersPrefix + n;
        }

        // The numbered clips start at 1 and the count itself is included: a count of 3 yields 1, 2
        // and 3.
        for (var n = 1; n <= GameContent.PraiseCount; n++)
        {
            yield return SoundEffectsAudio.PositivePrefix + n;
        }

        for (var n = 1; n <= GameContent.EncouragementCount; n++)
        {
            yield return SoundEffectsAudio.NegativePrefix + n;
        }

        foreach (var letter in GameContent.Letters)
        {
            yield return "audio/alphabet/" + letter;
        }

        foreach (var color in GameContent.Colors)
        {
            yield return "audio/colors/" + color;
        }

        yield return AudioFx.CorrectPath;
        yield return AudioFx.WrongPath;
        yield return "audio/fx/pop";
        yield return "audio/fx/sparkle";
        yield return "audio/fx/gate-close";
    }

    [Fact]
    public void Every_clip_the_game_can_ask_for_is_there_and_sounds_like_at_least_a_word()
    {
        using var host = GameHost.Start();
        var faults = new List<string>();
        foreach (var path in ClipPaths())
        {
            var clip = host.World.Resources.Clip(path);
            if (clip is null)
            {
                faults.Add($"{path}: missing");
                // Without a clip there is no file to measure, so the loop goes on to the next
                // path.
                continue;
            }

            // Loudness comes from the bytes of the file itself, which also proves that the file is
            // there and readable.
            var (peak, rms) = WavFile.Loudness(File.ReadAllBytes(clip.File!));
            // An effect may be much shorter than a spoken word: a clip of 0.10 s passes under
            // audio/fx/ and fails anywhere else.
            var shortest = path.StartsWith("audio/fx/", StringComparison.Ordinal) ? 0.05 : 0.12;
            // The peak finds a file that is silent throughout; the rms also finds one that is
            // silent but for a single click, which would pass on its peak.
            if (clip.Length < shortest || peak < 0.1 || rms < 0.01)
            {
                faults.Add($"{path}: {clip.Length:0.000} s, peak {peak:0.00}, rms {rms:0.000}");
            }
        }

        Assert.Empty(faults);
        Assert.Equal(0, host.World.Log.WarningCount);
    }

    [Fact]
    public void The_music_is_a_long_quiet_loop()
    {
        using var host = GameHost.Start();
        var music = host.World.Resources.Clip("audio/music/theme");
        Assert.NotNull(music);
        Assert.True(music.IsStreamed);
        Assert.InRange(music.Length, 60, 600);
        // Compares the length the game works with to the one read from the Ogg file, to two
        // decimals, so a stale or rounded length shows up.
        Assert.Equal(music.Length, OggFile.ReadSeconds(File.ReadAllBytes(music.File!))!.Value, precision: 2);
    }

    [Fact]
    public void Every_picture_the_scenes_name_exists_and_decodes()
    {
        using var host = GameHost.Start();
        // The list of requested pictures is filled by the scenes as they run, so they are loaded
        // and given two frames before it is read.
        foreach (var scene in new[] { SceneNames.LevelScreen, SceneNames.Game, SceneNames.MainMenu })
        {
            host.World.Scenes.LoadScene(scene);
            host.Advance(2);
        }

        // The copy fixes the names, so the count and the loop see the same ones whatever the
        // Picture calls below do to the collection.
        var named = host.World.Resources.RequestedPictures.ToList();
        // Without this floor the test would pass when no picture was requested, since the loop
        // would have nothing to find fault with.
        Assert.True(named.Count > 60, $"only {named.Count} pictures were named");
        var faults = new List<string>();
        foreach (var path in named)
        {
            var picture = host.World.Resources.Picture(path);
            // One condition covers three failures: no such picture, a picture without a file, and
            // a file that does not decode. Past it, both picture and decoded are set.
            if (picture?.File is not { } file || ImageCodec.Decode(File.ReadAllBytes(file), path) is not Picture decoded)
            {
                faults.Add(path);
                continue;
            }

            if (decoded.Width != picture.Width || decoded.Height != picture.Height)
            {
                faults.Add($"{path}: manifest says {picture.Width}x{picture.Height}, file is {decoded.Width}x{decoded.Height}");
            }
        }

        Assert.Empty(faults);
        Assert.Equal(0, host.World.Log.WarningCount);
        Assert.Equal(0, host.World.Resources.MissingFiles);
    }
}
