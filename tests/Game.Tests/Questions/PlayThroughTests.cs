/*
 * Plays whole questions by injected touches and follows them from the spoken sentence through
 * wrong and right answers to the next question. Most tests start a seeded GameSceneFixture, act on
 * the question object it holds, and compare messages, sounds, positions and times. AssertSentence,
 * AssertWrongFeedback and AssertRightFeedback hold the shared expectations, and they depend on
 * order: the wrong check empties the bus so that the right check can count from zero. The last
 * test leaves the fixture aside and lets the autoplayer run a long mixed game.
 */
using System.Numerics;
using Game.App;
using Game.Audio;
using Game.Questions;
using Game.Tests.Support;
using Platform;
using Platform.Effects;
using Platform.Headless;
using Platform.Widgets;

namespace Game.Tests.Questions;

/// <summary>Whole questions played by injected touches: wrong, then right, then the next question.</summary>
[Collection(ClassWideState.Name)]
public sealed class PlayThroughTests
{
    /// <summary>
    /// One frame at 30 frames a second, the most by which a sound or message may lag behind its due
    /// time here.
    /// </summary>
    private const double Frame = 1 / 30.0;

    [Fact]
    public void Addition_question_is_spoken_judged_celebrated_and_followed_by_the_next()
    {
        using var game = new GameSceneFixture(level: 1, seed: 11);
        var addition = game.Kind<Addition>();
        var fruit = addition.fruitsName[addition.chosenFruit];
        AssertSentence(game, "audio/questions/how-many", "audio/fruits/" + fruit, "audio/questions/are-there");
        var right = Addition.positionOfAnswer;
        var wrong = (right + 1) % 4;
        // Taken before any choice falls, to compare with the places after the next question has
        // been set up.
        var homes = addition.choices.Select(c => c.LocalPosition).ToList();
        var startedBefore = game.Decider.QuestionsStarted;

        game.Host.Tap(addition.choices[wrong]);
        AssertWrongFeedback(game);
        game.Host.Advance(seconds: 1);
        Assert.Equal(DropAway.FallTo, addition.choices[wrong].Position.Y, precision: 3);

        // The burst is expected where the choice stood when tapped, so the position is saved
        // before the tap can change it.
        var tappedAt = addition.choices[right].Position;
        game.Host.Tap(addition.choices[right]);
        AssertRightFeedback(game, tappedAt);
        game.Bus.Clear();
        // Two past the answer is neither the right choice nor the one that has fallen, so a live,
        // wrong choice is tapped.
        game.Host.Tap(addition.choices[(right + 2) % 4]);
        Assert.Equal(0, game.Bus.Count(GameMessages.WrongAnswer)); // taps are ignored once it is solved

        // One second after the answer, the Answer object has taken the place of the chosen piece.
        // Two more seconds bring the next question, which uses the same choice objects again, back
        // at home and active.
        game.Host.Advance(seconds: 1);
        Assert.True(addition.Answer.ActiveSelf);
        Assert.False(addition.choices[right].ActiveSelf);
        game.Host.Advance(seconds: 2);
        Assert.Equal(startedBefore + 1, game.Decider.QuestionsStarted);
        Assert.Equal(homes, addition.choices.Select(c => c.LocalPosition));
        Assert.All(addition.choices, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void Counting_counts_each_tap_aloud_and_praises_one_second_after_the_last()
    {
        using var game = new GameSceneFixture(level: 3, seed: 5);
        var counting = game.Kind<Counting>();
        AssertSentence(game, "audio/questions/find", "audio/numbers/" + counting.numCats, "audio/questions/butterflies");
        game.Host.Advance(seconds: 3);
        // Tapping in reverse separates the order of taps from the order of objects. With three
        // butterflies, the first tap is on cats[2], yet it must speak "1" and show the first
        // number picture on that butterfly.
        var order = Enumerable.Range(0, counting.numCats).Reverse().ToList();
        for (var i = 0; i < order.Count; i++)
        {
            game.Host.Tap(counting.cats[order[i]]);
            Assert.Equal("audio/numbers/" + (i + 1), game.Narration()[^1].Clip);
            Assert.True(counting.numberObjects[order[i]].ActiveSelf);
            Assert.Same(counting.numberList[i], counting.numberObjects[order[i]].GetRequiredComponent<SpriteView>().Picture);
            Assert.Contains("count " + (i + 1), game.Host.LogMessages);
        }

        Assert.Equal(counting.numCats, game.Bus.Count(GameMessages.OnParticle));
        // The last butterfly has been counted, but the praise is still a second away.
        Assert.Equal(0, game.Bus.Count(GameMessages.CorrectAnswer));
        // The tap has already moved the clock on by a frame, so one is taken off to get the moment
        // of the tap.
        var lastTap = game.Host.World.Time - Frame;
        game.Host.Advance(seconds: 1);
        Assert.Equal(1, game.Bus.Count(GameMessages.CorrectAnswer));
        // The message must fall between one second and one second plus a frame after the last tap.
        // The 1e-6 absorbs rounding.
        Assert.InRange(game.Bus.Messages.Single(m => m.Type == GameMessages.CorrectAnswer).Time, lastTap + 1 - 1e-6, lastTap + 1 + Frame + 1e-6);
        Assert.Empty(game.Effects()); // counting plays no effect sound
        Assert.Equal(CharacterController.Yes, Mascot(game).CurrentState);
        var started = game.Decider.QuestionsStarted;
        game.Host.Advance(seconds: 2);
        Assert.Equal(started + 1, game.Decider.QuestionsStarted);
        Assert.Equal(0, game.Bus.Count(GameMessages.WrongAnswer));
    }

    [Fact]
    public void Two_counting_questions_in_a_row_count_each_tap_once()
    {
        using var game = new GameSceneFixture(level: 3, seed: 8);
        var counting = game.Kind<Counting>();
        SolveCounting(game, counting);
        // One second to the praise, two to the next question and a little to spare.
        game.Host.Advance(seconds: 3.2);

        game.Host.Tap(counting.cats[0]);

        // If the first question's tap handling were still at work beside the second's, this would
        // be 2.
        Assert.Equal(1, counting.count);
    }

    [Fact]
    public void Sizes_question_drops_the_wrong_picture_and_praises_the_right_one()
    {
        using var game = new GameSceneFixture(level: 5, seed: 3);
        var sizes = game.Kind<Sizes>();
        var word = sizes.kind[sizes.kindNum];
        AssertSentence(game, "audio/questions/which", "audio/shapes/" + sizes.shapeName[sizes.chosenShape], "audio/questions/is", "audio/questions/" + word);
        // Position 0 means that the first object is the answer; any other value means the second.
        var right = Sizes.positionOfAnswer == 0 ? sizes.firstObject : sizes.secondObject;
        var wrong = Sizes.positionOfAnswer == 0 ? sizes.secondObject : sizes.firstObject;
        var home = right.LocalPosition;

        game.Host.Tap(wrong);
        AssertWrongFeedback(game);
        var tappedAt = right.Position;
        game.Host.Tap(right);
        AssertRightFeedback(game, tappedAt);

        game.Host.Advance(seconds: 3);
        // Three seconds take the test into the next question, by which time the praised picture
        // must be back in its starting pose.
        Assert.Equal(home, right.LocalPosition);
        Assert.Equal(Vector3.Zero, right.LocalRotation); // the wobble ends where it began
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void Drag_question_sends_a_wrong_piece_home_and_snaps_the_right_one_onto_its_target(int level)
    {
        using var game = new GameSceneFixture(level, seed: 21);
        var (pieces, right, target) = DragParts(game, level);
        var homes = pieces.Select(p => p.LocalPosition).ToList();
        var wrong = pieces[(right + 1) % 4];

        DragOnto(game, wrong, target);
        AssertWrongFeedback(game);
        // The wrong piece is home as soon as the drag ends, with no time advanced in between.
        Assert.Equal(homes[(right + 1) % 4], wrong.LocalPosition);

        var targetAt = target.Position;
        DragOnto(game, pieces[right], target);
        AssertRightFeedback(game, targetAt);
        // The piece takes the target's X and Y exactly, wherever within reach it was dropped, but
        // its depth is set to -1.
        Assert.Equal(new Vector3(targetAt.X, targetAt.Y, -1f), pieces[right].Position);
        // With its touch area off, the placed piece can no longer be picked up.
        Assert.False(pieces[right].GetRequiredComponent<TouchArea>().Enabled);

        var started = game.Decider.QuestionsStarted;
        game.Host.Advance(seconds: 3);
        Assert.Equal(started + 1, game.Decider.QuestionsStarted);
        Assert.Equal(homes, pieces.Select(p => p.LocalPosition));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_effect_sound_starts_in_the_very_frame_of_the_tap_or_drop_that_earns_it(int level)
    {
        using var game = new GameSceneFixture(level, seed: 13);
        long answeredIn;
        if (level == 6)
        {
            var matching = game.Kind<Matching>();
            var from = game.Host.ScreenPointOf(matching.choicesObjects[Matching.positionOfAnswer]);
            var to = game.Host.ScreenPointOf(matching.missingObject.Position);
            game.Host.Press(from);
            game.Host.MoveTo(to);
            // The drag is done by hand so that the frame number can be read just before the
            // release. Read afterwards, it would already have moved on.
            answeredIn = game.Host.World.FrameCount;
            game.Host.Release(to);
        }
        else
        {
            var target = level == 1
                ? game.Kind<Addition>().choices[Addition.positionOfAnswer]
                : Sizes.positionOfAnswer == 0 ? game.Kind<Sizes>().firstObject : game.Kind<Sizes>().secondObject;
            answeredIn = game.Host.World.FrameCount;
            game.Host.Tap(target);
        }

        var effect = game.Host.Audio.Events.Last(e => e.Source == "AudioFx" && e.Kind == AudioEventKind.Play);
        Assert.Equal(AudioFx.CorrectPath, effect.Clip);
        // The sound must carry the same frame number as the input, so a delay of even one frame
        // fails.
        Assert.Equal(answeredIn, effect.Frame);
    }

    [Fact]
    public void A_held_piece_keeps_the_grip_it_was_picked_up_by()
    {
        using var game = new GameSceneFixture(level: 6, seed: 2);
        var piece = game.Kind<Matching>().choicesObjects[0];
        var center = game.Host.ScreenPointOf(piece);
        var corner = center + new Vector2(-45, -40);

        game.Host.Press(corner);
        // The offset from finger to piece in world units, taken at the moment of pressing near a
        // corner.
        var grip = piece.Position - game.Host.World.DrawList.View.ScreenToWorld(corner);
        // The steps are measured from the corner and do not add up, so the piece is swung to three
        // separate places and must keep the same offset in each.
        foreach (var step in new[] { new Vector2(60, 20), new Vector2(150, -80), new Vector2(-30, 200) })
        {
            game.Host.MoveTo(corner + step);
            var finger = game.Host.World.DrawList.View.ScreenToWorld(corner + step);
            Assert.Equal(grip.X, piece.Position.X - finger.X, precision: 4);
            Assert.Equal(grip.Y, piece.Position.Y - finger.Y, precision: 4);
        }

        game.Host.Release(corner + new Vector2(-30, 200));
    }

    /// <summary>
    /// The distance is measured in X and Y alone and must be under 1. For (0.7, 0.7) it is the root
    /// of 0.98, about 0.99, which passes. For (0.2, 0, 3) it is 0.2 although the piece is 3 deep,
    /// which passes too.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0f, 0f, true, true)]
    [InlineData(0f, -0.99f, 0f, true, true)]
    [InlineData(0.7f, 0.7f, 0f, true, true)] // 0.99 units away on the diagonal
    [InlineData(1.0f, 0f, 0f, true, false)] // exactly 1.0 is not enough
    [InlineData(0f, 1.2f, 0f, true, false)]
    [InlineData(0.2f, 0f, 3f, true, true)] // depth does not count
    [InlineData(0f, 0f, 0f, false, false)] // a wrong piece right on the target
    public void A_drop_counts_only_for_the_right_piece_less_than_one_unit_away(float dx, float dy, float dz, bool rightPiece, bool judgedRight)
    {
        using var game = new GameSceneFixture(level: 6, seed: 4);
        var matching = game.Kind<Matching>();
        var index = rightPiece ? Matching.positionOfAnswer : (Matching.positionOfAnswer + 1) % 4;
        var target = matching.missingObject.Position;
        // The piece is set in place and judged directly, since a drag through whole screen pixels
        // could not hit a limit such as 1.0 reliably.
        matching.choicesObjects[index].Position = target + new Vector3(dx, dy, dz);

        matching.checkPosition(index);

        Assert.Equal(judgedRight ? 1 : 0, game.Bus.Count(GameMessages.CorrectAnswer));
        Assert.Equal(judgedRight ? 0 : 1, game.Bus.Count(GameMessages.WrongAnswer));
    }

    [Fact]
    public void After_the_right_drop_other_pieces_are_still_judged_wrong_and_the_placed_one_stays()
    {
        using var game = new GameSceneFixture(level: 4, seed: 9);
        var (pieces, right, target) = DragParts(game, 4);
        DragOnto(game, pieces[right], target);
        var placed = pieces[right].Position;
        // Drops the messages of the right answer, so the count below covers the two drags that
        // follow.
        game.Bus.Clear();

        DragOnto(game, pieces[(right + 2) % 4], target);
        game.Host.Drag(game.Host.ScreenPointOf(placed), game.Host.ScreenPointOf(placed) + new Vector2(200, 100));

        // One message for two drags: the other piece is judged wrong, and the pull on the placed
        // piece is not judged at all.
        Assert.Equal(1, game.Bus.Count(GameMessages.WrongAnswer));
        Assert.Equal(placed, pieces[right].Position);
    }

    [Fact]
    public void An_answer_during_the_first_clip_silences_the_rest_and_the_next_sentence_plays_whole()
    {
        using var game = new GameSceneFixture(level: 5, seed: 6);
        var sizes = game.Kind<Sizes>();
        // No time is advanced first, so the answer comes while the opening clip is still playing.
        game.Host.Tap(Sizes.positionOfAnswer == 0 ? sizes.firstObject : sizes.secondObject);
        var stops = game.Host.Audio.Events.Count(e => e.Source == "Narrator" && e.Kind == AudioEventKind.Stop);
        Assert.True(stops >= 1);
        // The next question is due 3 seconds after the answer. At 2.9 the old sentence must still
        // be cut off, and the 0.2 below crosses into the new one.
        game.Host.Advance(seconds: 2.9);
        Assert.Single(game.Narration()); // only the first clip ever started

        game.Host.Advance(seconds: 0.2);
        game.Host.Advance(seconds: 3);
        // One clip from the interrupted sentence plus four from the next.
        Assert.Equal(5, game.Narration().Count); // the next question's four clips followed
    }

    [Fact]
    public void A_count_tap_cuts_the_sentence_which_goes_on_at_its_own_time()
    {
        using var game = new GameSceneFixture(level: 3, seed: 12);
        var counting = game.Kind<Counting>();
        var start = game.Narration()[0].Time;
        // Read now, while the static part still belongs to this question.
        var first = QuestionAnswerAudio.questionPart1!.Length;

        game.Host.Tap(counting.cats[0]);
        game.Host.Advance(seconds: first + 0.1);

        var clips = game.Narration();
        Assert.Equal(["audio/questions/find", "audio/numbers/1", "audio/numbers/" + counting.numCats], clips.Take(3).Select(c => c.Clip));
        // The second clip starts when the first would have ended had it not been cut, so the
        // sentence keeps its own timing and is not pushed back by the spoken number.
        Assert.InRange(clips[2].Time, start + first - 1e-6, start + first + Frame + 1e-6);
    }

    [Fact]
    public void An_unknown_sentence_key_replays_the_sentence_queued_before()
    {
        using var game = new GameSceneFixture(level: 1, seed: 2);
        game.Host.Advance(seconds: 3);
        // The whole sentence has been read by now; the copy outlives the clearing of the events.
        var before = game.Narration().Select(c => c.Clip).ToList();
        game.Host.Audio.ClearEvents();

        // No sentence matches this key, so the parts queued for the addition question stay in
        // place and are read again.
        QuestionAnswerAudio.queQuestion("letters", "A");
        game.Kind<Addition>().StartSequence(QuestionAnswerAudio.playQuestion());
        game.Host.Advance(seconds: 3);

        Assert.Equal(before, game.Narration().Select(c => c.Clip));
    }

    [Fact]
    public void Play_all_under_the_autoplayer_asks_every_kind_with_no_missing_clip_and_no_error()
    {
        // Level 0 mixes the kinds, in contrast to the fixed levels used elsewhere. Both seeds are
        // set so that the run can be repeated.
        using var host = GameHost.Start(new GameOptions { Scene = SceneNames.Game, Level = 0, Autoplay = true, Seed = 3 }, new HeadlessOptions { Seed = 3 });
        // Nothing below reads the recorded audio events, so a run this long does not need to keep
        // them.
        host.Audio.Record = false;
        var stats = host.World.Find(PlayStats.ObjectName)!.GetRequiredComponent<PlayStats>();

        // The limit is 108000 frames, an hour of game time at 30 frames a second.
        Assert.True(host.AdvanceUntil(() => stats.TotalAsked >= 300, maxFrames: 30 * 60 * 60));

        // An even share would be 50 of the 300 questions, so 20 leaves wide room for chance while
        // still catching a kind that hardly comes up.
        Assert.All(Enumerable.Range(1, 6), kind => Assert.True(stats.Asked(kind) > 20, $"kind {kind} came up {stats.Asked(kind)} times"));
        // Up to five may be unanswered, such as the one on screen when the run stops.
        Assert.True(stats.TotalAnswered >= 295);
        // Kind 3, counting, is left out of the sum of wrong answers.
        Assert.True(Enumerable.Range(1, 6).Where(k => k != 3).Sum(stats.Wrong) > 30, "the player should err now and then");
        Assert.Equal(0, host.World.Resources.MissingClips);
        Assert.Equal(0, host.World.Log.ErrorCount);
        Assert.Equal(0, host.World.Log.WarningCount);
    }

    /// <summary>
    /// Runs the game for four seconds, so callers must use it right after the start and allow for
    /// that time. Clips beyond the expected ones are ignored. Each start is compared with the one
    /// before: after a clip of 0.8 seconds, the next must start between 0.80 and about 0.83 seconds
    /// later.
    /// </summary>
    private static void AssertSentence(GameSceneFixture game, params string[] clips)
    {
        game.Host.Advance(seconds: 4);
        var narration = game.Narration();
        Assert.Equal(clips, narration.Take(clips.Length).Select(n => n.Clip));
        for (var i = 1; i < clips.Length; i++)
        {
            var previous = game.Host.World.Resources.Clip(clips[i - 1])!.Length;
            Assert.InRange(narration[i].Time - narration[i - 1].Time, previous - 1e-6, previous + Frame + 1e-6);
        }
    }

    /// <summary>
    /// Expects exactly one wrong answer since the bus was last cleared, and looks at the latest
    /// effect and comment, so it must come straight after the act. It clears the bus at the end,
    /// ready for the next check.
    /// </summary>
    private static void AssertWrongFeedback(GameSceneFixture game)
    {
        Assert.Equal(1, game.Bus.Count(GameMessages.WrongAnswer));
        Assert.Equal(AudioFx.WrongPath, game.Effects()[^1]);
        Assert.StartsWith(SoundEffectsAudio.NegativePrefix, game.Comments()[^1]);
        Assert.Equal(CharacterController.No, Mascot(game).CurrentState);
        Assert.True(QuestionAnswerAudio.stopQ);
        game.Bus.Clear();
    }

    /// <summary>
    /// Needs a bus holding one correct answer and a single burst, and leaves it uncleared, so a
    /// caller that goes on counting has to clear it.
    /// </summary>
    private static void AssertRightFeedback(GameSceneFixture game, Vector3 burstAt)
    {
        Assert.Equal(1, game.Bus.Count(GameMessages.CorrectAnswer));
        Assert.Equal(burstAt, (Vector3)game.Bus.Messages.Single(m => m.Type == GameMessages.OnParticle).Data!);
        Assert.Equal(AudioFx.CorrectPath, game.Effects()[^1]);
        Assert.StartsWith(SoundEffectsAudio.PositivePrefix, game.Comments()[^1]);
        Assert.Equal(CharacterController.Yes, Mascot(game).CurrentState);
        var pool = game.Host.World.Find("BurstObjectPool");
        Assert.NotNull(pool);
        // A pooled burst counts if it is still emitting or has live particles. A child without a
        // particle system matches neither pattern.
        Assert.Contains(pool.Children, c => c.ActiveSelf && c.GetComponent<ParticleSystem>() is { IsPlaying: true } or { AliveCount: > 0 });
    }

    private static Animator Mascot(GameSceneFixture game) => game.Host.Find(Game.Scenes.GameScene.MascotName).GetRequiredComponent<Animator>();

    /// <summary>
    /// Leaves the question solved but not yet praised; the caller has to advance the time.
    /// </summary>
    private static void SolveCounting(GameSceneFixture game, Counting counting)
    {
        for (var i = 0; i < counting.numCats; i++)
        {
            game.Host.Tap(counting.cats[i]);
        }
    }

    /// <summary>
    /// Right is an index into Pieces, not a piece. Levels other than 4 are treated as Matching.
    /// </summary>
    private static (IReadOnlyList<GameObject> Pieces, int Right, GameObject Target) DragParts(GameSceneFixture game, int level) =>
        level == 4
            ? (game.Kind<MissingNumbers>().choicesObjects, MissingNumbers.positionOfAnswer, game.Kind<MissingNumbers>().Target)
            : (game.Kind<Matching>().choicesObjects, Matching.positionOfAnswer, game.Kind<Matching>().Target);

    /// <summary>
    /// The piece is gripped at its own position, so there is no offset to carry along and it lands
    /// on the target itself, well within the one unit allowed.
    /// </summary>
    private static void DragOnto(GameSceneFixture game, GameObject piece, GameObject target) =>
        game.Host.Drag(game.Host.ScreenPointOf(piece), game.Host.ScreenPointOf(target.Position));
}
