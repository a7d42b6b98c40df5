/*
 * Checks when the spoken question is repeated: on a tap, after idle time and after a wrong answer,
 * and when it must keep quiet. A test lets the first reading run, clears the recorded audio
 * events, acts, advances the clock and compares the clips and start times in the narration with
 * the expected sentence. Sentence builds that expectation from the static parts of the current
 * question, so it must be called before the next question replaces them.
 */
using Game.App;
using Game.Audio;
using Game.Questions;
using Game.Scenes;
using Game.Tests.Support;
using Platform;
using Platform.Headless;

namespace Game.Tests.Questions;

/// <summary>The question read again for a child who cannot read it: on a tap, when left alone, after a wrong answer.</summary>
[Collection(ClassWideState.Name)]
public sealed class HearItAgainTests
{
    /// <summary>
    /// One frame at 30 frames a second. Sounds start on frame boundaries, so the time checks allow
    /// a few of these.
    /// </summary>
    private const double Frame = 1 / 30.0;

    /// <summary>
    /// Yields 18 cases, six levels by three tap targets.
    /// </summary>
    public static TheoryData<int, string> KindsAndTargets()
    {
        var data = new TheoryData<int, string>();
        foreach (var level in new[] { 1, 2, 3, 4, 5, 6 })
        {
            foreach (var target in new[] { GameScene.MascotName, GameScene.BannerName, GameScene.SpeakerName })
            {
                data.Add(level, target);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndTargets))]
    public void A_tap_on_the_mascot_the_banner_or_the_speaker_reads_the_whole_sentence_again(int level, string target)
    {
        using var game = new GameSceneFixture(level, seed: 31);
        game.Host.Advance(seconds: 4);
        // Copied to a list before the events are cleared, as it is the yardstick for the second
        // reading.
        var sentence = game.Narration().Select(n => n.Clip).ToList();
        // Without this, two silent readings would compare as equal.
        Assert.NotEmpty(sentence);
        game.Host.Audio.ClearEvents();

        game.Host.Tap(target);
        game.Host.Advance(seconds: 4);

        Assert.Equal(sentence, game.Narration().Select(n => n.Clip));
        Assert.Equal(0, game.Bus.Count(GameMessages.WrongAnswer) + game.Bus.Count(GameMessages.CorrectAnswer));
    }

    [Fact]
    public void A_tap_in_the_middle_of_the_sentence_starts_it_over_with_nothing_of_the_old_reading_left()
    {
        using var game = new GameSceneFixture(level: 5, seed: 4);
        var sentence = Sentence();
        // A tenth of a second past the first clip puts the tap inside the second one.
        game.Host.Advance(seconds: QuestionAnswerAudio.questionPart1!.Length + 0.1);
        Assert.Equal(sentence.Take(2), game.Narration().Select(n => n.Clip));
        game.Host.Audio.ClearEvents();

        game.Host.Tap(GameScene.MascotName);
        game.Host.Advance(seconds: 5);

        Assert.Equal(sentence, game.Narration().Select(n => n.Clip));
    }

    [Fact]
    public void Left_alone_the_question_is_asked_again_ten_seconds_after_the_reading_and_twice_at_most()
    {
        using var game = new GameSceneFixture(level: 5, seed: 8);
        var sentence = Sentence();
        game.Host.Advance(seconds: 60);

        var starts = game.Narration().Where(n => n.Clip == sentence[0]).Select(n => n.Time).ToList();
        // Three starts are the first reading and two repeats, and 60 seconds leave room for a
        // fourth if one were wrongly asked.
        Assert.Equal(3, starts.Count);
        var reading = SentenceSeconds(game, sentence);
        // Zipping the list with itself shifted by one gives the pairs first to second and second
        // to third. The idle wait runs from the end of a reading, so a gap is the reading's length
        // plus IdleSeconds.
        foreach (var (earlier, later) in starts.Zip(starts.Skip(1)))
        {
            Assert.InRange(later - earlier, reading + QuestionReplay.IdleSeconds - Frame, reading + QuestionReplay.IdleSeconds + (3 * Frame));
        }

        // The total shows that the three readings were whole and nothing else was spoken.
        Assert.Equal(3 * sentence.Count, game.Narration().Count);
    }

    [Fact]
    public void A_touch_anywhere_puts_the_idle_ask_off()
    {
        using var game = new GameSceneFixture(level: 1, seed: 8);
        game.Host.Advance(seconds: 9);
        game.Host.TapScreen(new System.Numerics.Vector2(512, 740)); // the grass: nothing there
        // The 18 seconds in all would hold a second reading if the touch at 9 had not restarted
        // the wait, which now cannot end before 19.
        game.Host.Advance(seconds: 9);

        Assert.Single(game.Narration(), n => n.Clip == "audio/questions/how-many");
    }

    [Fact]
    public void After_a_wrong_answer_the_question_follows_the_encouragement_and_never_overlaps_it()
    {
        using var game = new GameSceneFixture(level: 1, seed: 5);
        var sentence = Sentence();
        game.RunThenClearSounds(seconds: 4);

        game.Host.Tap(game.Kind<Addition>().choices[(Addition.positionOfAnswer + 1) % 4]);
        // Single also fails if the wrong tap plays no comment or more than one.
        var comment = game.Host.Audio.Events.Single(e => e.Source == ObjectNames.SoundEffectsAudio && e.Kind == AudioEventKind.Play);
        game.Host.Tap(GameScene.MascotName); // asking during the encouragement waits for its end
        game.Host.Advance(seconds: 6);

        var narration = game.Narration();
        // The wrong answer and the mascot tap both ask for a reading, yet one sentence is
        // expected, so the requests must not add up.
        Assert.Equal(sentence, narration.Select(n => n.Clip));
        var commentEnds = comment.Time + game.Host.World.Resources.Clip(comment.Clip!)!.Length;
        Assert.InRange(narration[0].Time, commentEnds - 1e-6, commentEnds + (2 * Frame));
    }

    [Fact]
    public void Nothing_is_read_again_once_the_question_is_answered()
    {
        using var game = new GameSceneFixture(level: 5, seed: 9);
        var sizes = game.Kind<Sizes>();
        game.RunThenClearSounds(seconds: 9.5);

        game.Host.Tap(Sizes.positionOfAnswer == 0 ? sizes.firstObject : sizes.secondObject);
        game.Host.Tap(GameScene.MascotName);
        // The next question starts about 3 seconds after a right answer and its sentence would
        // count as narration, so the wait stops short of that.
        game.Host.Advance(seconds: 2.8);

        Assert.Empty(game.Narration()); // neither the tap nor the idle ask talks over the praise
    }

    [Fact]
    public void In_counting_a_replay_waits_for_the_counted_number_and_stops_with_the_last_butterfly()
    {
        using var game = new GameSceneFixture(level: 3, seed: 14);
        var counting = game.Kind<Counting>();
        game.RunThenClearSounds(seconds: 4);

        game.Host.Tap(counting.cats[0]);
        game.Host.Tap(GameScene.SpeakerName);
        var number = game.Host.World.Resources.Clip("audio/numbers/1")!.Length;
        game.Host.Advance(seconds: number + 0.1);
        var narration = game.Narration();
        Assert.Equal("audio/numbers/1", narration[0].Clip);
        Assert.Equal("audio/questions/find", narration[1].Clip);
        // The replay was asked for while the number was being spoken, so it may not start before
        // that clip's full length has passed.
        Assert.True(narration[1].Time >= narration[0].Time + number - 1e-6);

        // Starts at 1 because the first butterfly was counted above.
        for (var i = 1; i < counting.numCats; i++)
        {
            game.Host.Tap(counting.cats[i]);
        }

        game.Host.Audio.ClearEvents();
        game.Host.Tap(GameScene.MascotName);
        // Two seconds end before the next question, which would bring its own "find" clip.
        game.Host.Advance(seconds: 2);
        Assert.DoesNotContain(game.Narration(), n => n.Clip == "audio/questions/find");
    }

    /// <summary>
    /// Stops at the first null part, so a question with three clips gives a list of three.
    /// </summary>
    private static List<string> Sentence() =>
        [.. new[] { QuestionAnswerAudio.questionPart1, QuestionAnswerAudio.questionPart2, QuestionAnswerAudio.questionPart3, QuestionAnswerAudio.questionPart4 }
            .TakeWhile(c => c is not null)
            .Select(c => c!.Path)];

    /// <summary>
    /// Adds up clip lengths alone. Waits for the next frame between clips are not included, which
    /// is why the caller's upper limit is looser.
    /// </summary>
    private static double SentenceSeconds(GameSceneFixture game, List<string> sentence) =>
        sentence.Sum(c => game.Host.World.Resources.Clip(c)!.Length);
}
