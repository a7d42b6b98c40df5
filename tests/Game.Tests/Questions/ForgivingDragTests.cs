/*
 * Plays the two drag kinds, level 4 (MissingNumbers) and level 6 (Matching), through simulated
 * touches, and checks what counts as an answer, how a held piece is drawn and when the hint hand
 * shows. A test starts a seeded GameSceneFixture, finds its pieces through Pieces, moves them by
 * screen points and then reads the message bus, the recorded sounds or the draw list. The answer's
 * index is a static field of the question class, so it has to be read after the fixture has
 * started, and the shared collection keeps these tests from running in parallel.
 */
using System.Numerics;
using Game.App;
using Game.Questions;
using Game.Scenes;
using Game.Tests.Support;
using Platform;
using Platform.Headless;
using Platform.Widgets;

namespace Game.Tests.Questions;

/// <summary>A tap on a drag piece is not an answer; a real drag is judged as always; a held piece lifts.</summary>
[Collection(ClassWideState.Name)]
public sealed class ForgivingDragTests
{
    /// <summary>
    /// Yields 16 cases: two levels, four pieces and two wobbles. A wobble is in screen pixels, and
    /// zero stands for a perfectly still tap.
    /// </summary>
    public static TheoryData<int, int, float> PiecesAndWobbles()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var level in new[] { 4, 6 })
        {
            for (var piece = 0; piece < 4; piece++)
            {
                data.Add(level, piece, 0f);
                data.Add(level, piece, 18f); // a small hand's wobble, under a quarter of a unit
            }
        }

        return data;
    }

    /// <summary>
    /// The wobble of 18 becomes a move of (18, -9), about 20 pixels, and must leave the piece at
    /// home and still touchable.
    /// </summary>
    [Theory]
    [MemberData(nameof(PiecesAndWobbles))]
    public void A_press_and_release_that_barely_moves_a_piece_judges_nothing_and_plays_nothing(int level, int index, float wobble)
    {
        using var game = new GameSceneFixture(level, seed: 17);
        var piece = Pieces(game, level)[index];
        var home = piece.LocalPosition;
        // The opening sentence plays out and its sounds are dropped, so any effect or comment
        // found below comes from the press.
        game.RunThenClearSounds(seconds: 4);
        var at = game.Host.ScreenPointOf(piece);

        game.Host.Press(at);
        game.Host.MoveTo(at + new Vector2(wobble, -wobble / 2f));
        game.Host.Release(at + new Vector2(wobble, -wobble / 2f));

        // Counts cannot be negative, so a sum of zero proves that neither message was sent.
        Assert.Equal(0, game.Bus.Count(GameMessages.WrongAnswer) + game.Bus.Count(GameMessages.CorrectAnswer));
        Assert.Empty(game.Effects());
        Assert.Empty(game.Comments());
        Assert.Equal(home, piece.LocalPosition);
        Assert.True(piece.GetRequiredComponent<TouchArea>().Enabled);
    }

    [Theory]
    [InlineData(4, 1024, 768)]
    [InlineData(6, 1024, 768)]
    [InlineData(4, 1920, 1080)]
    [InlineData(6, 3840, 2160)]
    public void A_tap_still_forgives_and_a_real_drag_is_still_judged_on_any_screen(int level, int width, int height)
    {
        using var game = new GameSceneFixture(level, seed: 23, width: width, height: height);
        var pieces = Pieces(game, level);
        var right = level == 4 ? MissingNumbers.positionOfAnswer : Matching.positionOfAnswer;
        var target = level == 4 ? game.Kind<MissingNumbers>().Target : game.Kind<Matching>().Target;

        game.Host.Tap(pieces[right]);
        Assert.Equal(0, game.Bus.Count(GameMessages.CorrectAnswer) + game.Bus.Count(GameMessages.WrongAnswer));

        // A wrong piece carried a little way and let go off target is a wrong answer, as written.
        var wrong = pieces[(right + 1) % 4];
        // The modulo wraps the neighbour's index: with the answer at 3, the wrong piece is 0.
        var from = game.Host.ScreenPointOf(wrong);
        // The distance grows with the screen so that it stays the same share of it: 60 pixels at
        // 1024 wide, 112.5 at 1920 and 225 at 3840.
        game.Host.Drag(from, from + (new Vector2(0, -60) * (width / 1024f)));
        Assert.Equal(1, game.Bus.Count(GameMessages.WrongAnswer));

        game.Host.Drag(game.Host.ScreenPointOf(pieces[right]), game.Host.ScreenPointOf(target.Position));
        Assert.Equal(1, game.Bus.Count(GameMessages.CorrectAnswer));
    }

    [Fact]
    public void A_held_piece_lifts_above_the_others_with_a_shadow_and_comes_down_when_let_go()
    {
        using var game = new GameSceneFixture(level: 6, seed: 3);
        var pieces = Pieces(game, 6);
        var piece = pieces[2];
        var sprite = piece.GetRequiredComponent<SpriteView>();
        var at = game.Host.ScreenPointOf(piece);

        game.Host.Press(at);
        // The piece has to overlap others while held, or the drawing order would not matter.
        game.Host.MoveTo(at + new Vector2(-200, -30)); // over its neighbours
        // A command's index is its place in the drawing order, so a higher index is painted later.
        // The array is taken before the release, which changes what is drawn.
        var commands = game.Host.World.DrawList.Commands.ToArray();
        var held = Enumerable.Range(0, commands.Length).Where(i => commands[i].Owner == piece).ToList();
        var others = Enumerable.Range(0, commands.Length).Where(i => pieces.Contains(commands[i].Owner) && commands[i].Owner != piece).ToList();

        Assert.True(sprite.DrawScale > 1f);
        Assert.Contains(held, i => commands[i].Mode == Platform.Rendering.SpriteMode.Silhouette); // the shadow
        // Even the piece's earliest command, shadow included, must come after the last command of
        // the other three.
        Assert.True(held.Min() > others.Max()); // drawn above every other piece

        game.Host.Release(at + new Vector2(-200, -30));
        Assert.Equal(1f, sprite.DrawScale);
        Assert.DoesNotContain(game.Host.World.DrawList.Commands.ToArray(), c => c.Owner == piece && c.Mode == Platform.Rendering.SpriteMode.Silhouette);
    }

    [Fact]
    public void A_hand_shows_the_way_in_the_first_drag_question_and_after_six_untouched_seconds_and_goes_at_a_touch()
    {
        using var game = new GameSceneFixture(level: 4, seed: 5);
        var hint = game.Host.Find(GameScene.HintName).GetRequiredComponent<DragHint>();
        // 45 frames are a second and a half at 30 frames a second.
        Assert.True(game.Host.AdvanceUntil(() => hint.IsShowing, maxFrames: 45));
        Assert.Contains("pictures/ui/hand", game.Host.VisiblePictures());

        game.Host.TapScreen(new Vector2(512, 745)); // a touch anywhere
        Assert.False(hint.IsShowing);
        Assert.DoesNotContain("pictures/ui/hand", game.Host.VisiblePictures());
        var shown = hint.Showings;
        // The two advances straddle the limit: 0.3 seconds short of it nothing new shows, and 0.1
        // seconds past it the count has risen by one.
        game.Host.Advance(seconds: DragHint.UntouchedSeconds - 0.3);
        Assert.Equal(shown, hint.Showings);
        game.Host.Advance(seconds: 0.4);
        Assert.Equal(shown + 1, hint.Showings);

        // Solved: the next drag question of this run waits for a quiet spell before showing it.
        var pieces = Pieces(game, 4);
        game.Host.Drag(game.Host.ScreenPointOf(pieces[MissingNumbers.positionOfAnswer]), game.Host.ScreenPointOf(game.Kind<MissingNumbers>().Target.Position));
        Assert.False(hint.IsShowing);
        var before = hint.Showings;
        var asked = game.Decider.QuestionsStarted;
        // Long enough for the next question to start, but short of the untouched wait, so the
        // unchanged count shows that the hand does not greet a second drag question at once.
        game.Host.Advance(seconds: DragQuestion<MissingNumbers>.TeardownSeconds + 3);
        Assert.Equal(asked + 1, game.Decider.QuestionsStarted);
        Assert.Equal(before, hint.Showings);
    }

    [Fact]
    public void No_hand_shows_in_a_tap_question()
    {
        using var game = new GameSceneFixture(level: 1, seed: 5);
        var hint = game.Host.Find(GameScene.HintName).GetRequiredComponent<DragHint>();
        game.Host.Advance(seconds: 14);
        Assert.Equal(0, hint.Showings);
    }

    /// <summary>
    /// Any level other than 4 is taken as Matching, so callers should pass 4 or 6.
    /// </summary>
    private static IReadOnlyList<GameObject> Pieces(GameSceneFixture game, int level) =>
        level == 4 ? game.Kind<MissingNumbers>().choicesObjects : game.Kind<Matching>().choicesObjects;
}
