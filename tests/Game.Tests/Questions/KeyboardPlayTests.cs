/*
 * Answers questions with key presses alone and checks focus order, carrying and cancelling.
 * FocusByArrows brings the focus to a chosen piece, the answer key then judges it or, in the drag
 * kinds 4 and 6, picks it up, CarryOnto moves it with the arrows, and a second press puts it down.
 * Results are read from the message bus and from the pieces' positions. RightIndex reads static
 * answer positions, so it is valid just for the question now on screen.
 */
using Game.App;
using Game.Questions;
using Game.Scenes;
using Game.Tests.Support;
using Platform;
using Platform.Input;

namespace Game.Tests.Questions;

/// <summary>Every kind answered from the keyboard alone: the arrows move the focus, Enter answers, drags are carried.</summary>
[Collection(ClassWideState.Name)]
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Enter is tried on the listed kinds, and Space on one tap kind and one drag kind.
    /// </summary>
    public static TheoryData<int, Key> KindsAndKeys()
    {
        var data = new TheoryData<int, Key>();
        foreach (var kind in QuestionKinds.All)
        {
            data.Add(kind.Number, Key.Enter);
        }

        data.Add(QuestionKinds.Addition.Number, Key.Space);
        data.Add(QuestionKinds.Matching.Number, Key.Space);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndKeys))]
    public void Every_kind_is_answered_by_keys_alone(int level, Key answerKey)
    {
        using var game = new GameSceneFixture(level, seed: 41);
        var keys = game.Host.Find(GameScene.KeysName).GetRequiredComponent<QuestionKeys>();
        var question = keys.Current!;
        // Read before answering, so that the rise by one at the end proves that the next question
        // came.
        var asked = game.Decider.QuestionsStarted;

        if (level == QuestionKinds.Counting.Number)
        {
            // The focus moves on to the next butterfly by itself as each is counted.
            var counting = game.Kind<Counting>();
            // One arrow press gives the first butterfly the focus; the loop then needs no more
            // arrows.
            game.Host.PressKey(Key.Right);
            for (var i = 0; i < counting.numCats; i++)
            {
                game.Host.PressKey(answerKey);
            }

            Assert.Equal(counting.numCats, counting.count);
        }
        else
        {
            // Relies on Pieces having the same order as the index in positionOfAnswer.
            var right = question.Pieces[RightIndex(level)];
            FocusByArrows(game, right);
            game.Host.PressKey(answerKey);
            // In the drag kinds the press above merely picked the piece up, so it has to be
            // carried and put down before it is judged.
            if (level is 4 or 6)
            {
                CarryOnto(game, right, level == 4 ? game.Kind<MissingNumbers>().Target : game.Kind<Matching>().Target);
                game.Host.PressKey(answerKey);
            }
        }

        // Counting sends its correct answer a second after the last tap, so the check waits
        // slightly longer than that. With the 2.1 seconds below, the total of 3.2 passes the start
        // of the next question.
        game.Host.Advance(seconds: 1.1);
        Assert.Equal(1, game.Bus.Count(GameMessages.CorrectAnswer));
        Assert.Equal(0, game.Bus.Count(GameMessages.WrongAnswer));
        game.Host.Advance(seconds: 2.1);
        Assert.Equal(asked + 1, game.Decider.QuestionsStarted);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void A_piece_picked_up_and_put_down_again_by_keys_is_no_answer_and_a_wrong_place_is_wrong(int level)
    {
        using var game = new GameSceneFixture(level, seed: 43);
        var question = game.Host.Find(GameScene.KeysName).GetRequiredComponent<QuestionKeys>().Current!;
        var right = RightIndex(level);
        var wrong = question.Pieces[(right + 1) % 4];
        var home = wrong.LocalPosition;
        FocusByArrows(game, wrong);

        // The first Enter picks the piece up and the second puts it down where it was, which is
        // not judged.
        game.Host.PressKey(Key.Enter);
        Assert.True(wrong.GetRequiredComponent<DragPiece>().IsHeld);
        game.Host.PressKey(Key.Enter);
        Assert.Equal(0, game.Bus.Count(GameMessages.WrongAnswer) + game.Bus.Count(GameMessages.CorrectAnswer));
        Assert.Equal(home, wrong.LocalPosition);

        // Carried up and brought home again: still nothing; carried away and dropped: judged.
        game.Host.PressKey(Key.Enter);
        game.Host.PressKey(Key.Up);
        game.Host.PressKey(Key.Down);
        game.Host.PressKey(Key.Enter);
        Assert.Equal(0, game.Bus.Count(GameMessages.WrongAnswer));

        // With Up alone the piece is dropped away from home and off the target, so it is judged
        // wrong and sent back.
        game.Host.PressKey(Key.Enter);
        game.Host.PressKey(Key.Up);
        game.Host.PressKey(Key.Enter);
        Assert.Equal(1, game.Bus.Count(GameMessages.WrongAnswer));
        Assert.Equal(home, wrong.LocalPosition);
    }

    [Fact]
    public void Tab_away_from_a_carried_piece_puts_it_back_and_Escape_still_goes_back()
    {
        using var game = new GameSceneFixture(level: 6, seed: 44);
        var piece = game.Kind<Matching>().choicesObjects[0];
        var home = piece.LocalPosition;
        FocusByArrows(game, piece);
        game.Host.PressKey(Key.Enter);
        game.Host.PressKey(Key.Up);
        Assert.NotEqual(home, piece.LocalPosition);

        game.Host.PressKey(Key.Tab);
        // Time is given for the loss of focus to take effect before the position is read.
        game.Host.Advance();
        Assert.Equal(home, piece.LocalPosition);
        Assert.False(piece.GetRequiredComponent<DragPiece>().IsHeld);
        Assert.Equal(0, game.Bus.Count(GameMessages.WrongAnswer));

        // The piece is already down here, so Escape is free to leave the scene, within two seconds
        // at 30 frames a second.
        game.Host.PressKey(Key.Escape);
        Assert.True(game.Host.AdvanceUntil(() => game.Host.SceneName != SceneNames.Game, maxFrames: 60));
    }

    [Fact]
    public void The_arrows_walk_the_pieces_left_to_right_and_skip_a_fallen_choice()
    {
        using var game = new GameSceneFixture(level: 1, seed: 45);
        var choices = game.Kind<Addition>().choices;
        var focus = game.Host.World.Input.Focus;

        var order = new List<GameObject>();
        for (var i = 0; i < 4; i++)
        {
            game.Host.PressKey(Key.Right);
            // Single throws when the focus is on something other than a choice, so a stray stop on
            // a scene button fails the test.
            order.Add(choices.Single(c => c.GetComponent<IFocusable>() == focus.Button));
        }

        // Four presses must give the four choices by rising X, which also means that the first
        // press lands on the leftmost.
        Assert.Equal(choices.OrderBy(c => c.Position.X), order);
        var wrong = (Addition.positionOfAnswer + 1) % 4;
        FocusByArrows(game, choices[wrong]);
        game.Host.PressKey(Key.Enter);
        Assert.Equal(1, game.Bus.Count(GameMessages.WrongAnswer));
        // Gives the wrong choice time to fall before the arrows are tried again.
        game.Host.Advance(seconds: 1);
        // Three choices are left, so four presses go past each of them and would meet the fallen
        // one if it could still take the focus.
        for (var i = 0; i < 4; i++)
        {
            game.Host.PressKey(Key.Right);
            Assert.NotEqual(choices[wrong].GetComponent<IFocusable>(), focus.Button);
        }
    }

    [Fact]
    public void Tab_reaches_every_drag_piece_among_the_scenes_buttons()
    {
        using var game = new GameSceneFixture(level: 6, seed: 46);
        var pieces = game.Kind<Matching>().choicesObjects.Select(p => p.GetRequiredComponent<IFocusable>()).ToList();
        var seen = new HashSet<IFocusable>();
        // Twelve presses leave room for the scene's own buttons between the four pieces. The set
        // ignores repeats.
        for (var i = 0; i < 12; i++)
        {
            game.Host.PressKey(Key.Tab);
            seen.Add(game.Host.World.Input.Focus.Button!);
        }

        // The expected subset comes first: the pieces must be among what was seen, and other
        // buttons may be there too.
        Assert.Superset(pieces.ToHashSet(), seen);
    }

    /// <summary>
    /// Counting has no single right piece and would fall through to Matching, so callers must deal
    /// with level 3 themselves.
    /// </summary>
    private static int RightIndex(int level) => level switch
    {
        1 => Addition.positionOfAnswer,
        2 => Subtraction.positionOfAnswer,
        4 => MissingNumbers.positionOfAnswer,
        5 => Sizes.positionOfAnswer,
        _ => Matching.positionOfAnswer,
    };

    /// <summary>
    /// Presses Right until the wanted piece has the focus, with no press if it has it already.
    /// Reaching a piece further left relies on the focus wrapping round, and the limit of eight,
    /// two rounds of four pieces, turns an endless search into a failed assertion.
    /// </summary>
    private static void FocusByArrows(GameSceneFixture game, GameObject piece)
    {
        var want = piece.GetRequiredComponent<IFocusable>();
        for (var i = 0; i < 8 && game.Host.World.Input.Focus.Button != want; i++)
        {
            game.Host.PressKey(Key.Right);
        }

        Assert.Same(want, game.Host.World.Input.Focus.Button);
    }

    /// <summary>
    /// Expects a piece that is already held. It is lifted once and then stepped sideways, from
    /// whichever side it starts, until it is level with the target. Height is not checked here; the
    /// caller's drop is what proves the piece close enough.
    /// </summary>
    private static void CarryOnto(GameSceneFixture game, GameObject piece, GameObject target)
    {
        game.Host.PressKey(Key.Up);
        // The slack of 0.01 keeps a rounding error from causing one more step past the target.
        for (var i = 0; i < 6 && piece.Position.X > target.Position.X + 0.01f; i++)
        {
            game.Host.PressKey(Key.Left);
        }

        for (var i = 0; i < 6 && piece.Position.X < target.Position.X - 0.01f; i++)
        {
            game.Host.PressKey(Key.Right);
        }

        Assert.Equal(target.Position.X, piece.Position.X, precision: 3);
    }
}
