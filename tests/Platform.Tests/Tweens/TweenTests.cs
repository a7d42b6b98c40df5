/*
 * Checks tweens by starting them on objects in a headless world and advancing its clock by hand.
 * Thirty frames make one second, so each test picks its frame counts to stop before, at or after a
 * tween's end. End values are mostly compared exactly, because a finished tween must hold its
 * target and not a rounded neighbour.
 */
using System.Numerics;
using Platform.Tests.Support;
using Platform.Tweens;

namespace Platform.Tests.Tweens;

public sealed class TweenTests : HeadlessTest
{
    /// <summary>
    /// Taken from the enum itself, so a newly added easing is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> Eases => [.. Enum.GetValues<Ease>()];

    /// <summary>
    /// At 30 frames a second, 6 frames are 0.2 seconds and cover 20 of the 100 units.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(6, 20f)]
    [InlineData(15, 50f)]
    [InlineData(30, 100f)]
    [InlineData(90, 100f)] // past the end it holds the target
    public void A_linear_move_covers_distance_in_proportion_to_time(int frames, float expectedX)
    {
        var box = Host.Spawn("Box");
        box.Tween().MoveXTo(100f, seconds: 1f, Ease.Linear);

        Host.Advance(frames);

        Assert.Equal(expectedX, box.Position.X, precision: 3);
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_easing_lands_exactly_on_the_target(Ease ease)
    {
        var box = Host.Spawn("Box", new Vector3(-1.3f, 0.7f, 0f));
        var target = new Vector3(3.1f, -2.9f, 0.25f);
        box.Tween().MoveTo(target, seconds: 0.7f, ease);

        Host.Advance(seconds: 0.7);

        // No tolerance: start and target are fractions that floats cannot hold exactly, so
        // interpolation alone could miss by a rounding error.
        Assert.Equal(target, box.Position);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void Moving_from_a_height_with_the_spring_jumps_there_overshoots_home_and_settles_exactly_on_it()
    {
        var box = Host.Spawn("Box", new Vector3(2f, 0f, 0f));

        // The position at the time of the call is the home to return to; only Y is replaced by the
        // starting height, and at once, before a frame has run.
        box.Tween().MoveFromY(5f, seconds: 1f, Ease.Spring);
        Assert.Equal(new Vector3(2f, 5f, 0f), box.Position);

        var lowest = float.MaxValue;
        for (var i = 0; i < 30; i++)
        {
            Host.Advance();
            // The overshoot lasts only part of the move, so it is sampled on each frame. The 30
            // frames cover the whole second, which lets the last check see the settled position.
            lowest = MathF.Min(lowest, box.Position.Y);
        }

        Assert.True(lowest < -0.3f, $"the spring should swing past home, but went no lower than {lowest}");
        Assert.Equal(new Vector3(2f, 0f, 0f), box.Position);
    }

    [Fact]
    public void Moving_along_one_axis_leaves_the_others_to_whoever_else_moves_them()
    {
        var box = Host.Spawn("Box", new Vector3(1f, 0f, 0.5f));
        box.Tween().MoveYTo(4f, seconds: 1f);

        Host.Advance(frames: 10);
        // Another owner changes X a third of the way through. A tween that wrote back the whole
        // position would undo this on the next frame.
        box.LocalPosition = box.LocalPosition with { X = 7f };
        Host.Advance(frames: 20);

        Assert.Equal(new Vector3(7f, 4f, 0.5f), box.Position);
    }

    [Fact]
    public void A_move_of_a_child_reaches_the_world_point_under_a_moved_and_scaled_parent()
    {
        var parent = Host.Spawn("Parent", new Vector3(10f, 0f, 0f));
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = parent.AddChild(new GameObject("Child"));

        child.Tween().MoveTo(new Vector3(12f, 1f, 0f), seconds: 0.5f);
        Host.Advance(seconds: 0.5);

        Assert.Equal(12f, child.Position.X, precision: 4);
        Assert.Equal(1f, child.Position.Y, precision: 4);
        // The local position undoes the parent's offset and scale: (12 - 10) / 2 = 1 for X and 1 /
        // 2 = 0.5 for Y.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), child.LocalPosition);
    }

    [Fact]
    public void A_punch_swings_the_rotation_and_ends_where_it_began()
    {
        var box = Host.Spawn("Box");
        box.LocalRotation = new Vector3(0f, 0f, 10f);
        box.Tween().PunchRotation(new Vector3(0f, 0f, 30f), seconds: 0.5f);

        var widest = 0f;
        for (var i = 0; i < 15; i++)
        {
            Host.Advance();
            widest = MathF.Max(widest, MathF.Abs(box.LocalRotation.Z - 10f));
        }

        // Measured from the starting 10 degrees: the swing must reach at least a third of the
        // punch and never exceed it.
        Assert.InRange(widest, 10f, 30f);
        Assert.Equal(new Vector3(0f, 0f, 10f), box.LocalRotation);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_returns_to_the_start_and_then_reports_completion_once()
    {
        var start = new Vector3(1f, 2f, 0f);
        var box = Host.Spawn("Box", start);
        var completions = 0;
        box.Tween().ShakePosition(0.5f, new Vector3(0.2f, 0.1f, 0f)).OnComplete(() => completions++);

        var moved = false;
        // Half a second is 15 frames, so 14 stop one short of the end and completion must not have
        // been reported yet.
        for (var i = 0; i < 14; i++)
        {
            Host.Advance();
            var offset = box.Position - start;
            // The extra 0.0001 allows for float rounding when the start is subtracted.
            Assert.InRange(MathF.Abs(offset.X), 0f, 0.2001f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 0.1001f);
            moved |= offset != Vector3.Zero;
            Assert.Equal(0, completions);
        }

        // The first of these frames ends the shake; the other four would expose a repeated
        // completion.
        Host.Advance(frames: 5);

        Assert.True(moved);
        Assert.Equal(start, box.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_new_tween_takes_over_the_position_from_an_older_one_which_never_completes()
    {
        var box = Host.Spawn("Box");
        var completed = new List<string>();
        var first = box.Tween().MoveXTo(100f, seconds: 1f).OnComplete(() => completed.Add("first"));
        Host.Advance(frames: 10);

        box.Tween().MoveXTo(-100f, seconds: 1f).OnComplete(() => completed.Add("second"));
        // The second tween ends 30 frames after it starts. Running 40 also passes the moment when
        // the first would have completed, so its absence from the list means something.
        Host.Advance(frames: 40);

        Assert.False(first.IsRunning);
        Assert.Equal(-100f, box.Position.X);
        Assert.Equal(["second"], completed);
    }

    [Fact]
    public void Tweens_of_different_parts_of_an_object_run_side_by_side()
    {
        var box = Host.Spawn("Box");

        box.Tween().MoveXTo(5f, seconds: 1f);
        box.Tween().ScaleTo(2f, seconds: 1f);
        box.Tween().PunchRotation(new Vector3(0f, 0f, 20f), seconds: 1f);
        Host.Advance(seconds: 1.0);

        Assert.Equal(5f, box.Position.X);
        // Scaling to a single number changes X and Y and leaves Z at 1.
        Assert.Equal(new Vector3(2f, 2f, 1f), box.LocalScale);
        Assert.Equal(Vector3.Zero, box.LocalRotation);
    }

    [Fact]
    public void Chained_steps_play_one_after_another()
    {
        var box = Host.Spawn("Box");
        box.Tween().ScaleTo(2f, seconds: 0.5f).ThenScaleTo(1f, seconds: 0.5f);

        // Stops at the boundary between the two steps, where the first has reached 2 and the
        // second has not yet moved the scale noticeably.
        Host.Advance(seconds: 0.5);
        Assert.Equal(2f, box.LocalScale.X, precision: 4);
        Host.Advance(seconds: 0.5);
        Assert.Equal(1f, box.LocalScale.X);
    }

    [Fact]
    public void Completing_a_tween_jumps_to_the_end_of_its_last_step_and_reports_once()
    {
        var box = Host.Spawn("Box");
        var completions = 0;
        var tween = box.Tween().MoveXTo(3f, seconds: 1f).Wait(1f).ScaleTo(0.5f, seconds: 1f).OnComplete(() => completions++);
        Host.Advance(frames: 3);

        // Only 0.1 seconds in, the move is unfinished and the wait and scale have not begun.
        // Completing must still apply the results of both the move and the scale.
        tween.Complete();
        // The second call and the frames after it must not report completion again.
        tween.Complete();
        Host.Advance(frames: 3);

        Assert.Equal(3f, box.Position.X);
        Assert.Equal(0.5f, box.LocalScale.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_quietly_without_completing()
    {
        var box = Host.Spawn("Box");
        var completed = false;
        var tween = box.Tween().MoveXTo(3f, seconds: 1f).OnComplete(() => completed = true);
        Host.Advance(frames: 3);

        Host.World.Destroy(box);
        // Runs past the tween's one second, so a completion that was still pending would have
        // shown up.
        Host.Advance(frames: 40);

        Assert.False(tween.IsRunning);
        Assert.False(completed);
        // The world must also have let go of the tween, and without logging an error about the
        // missing object.
        Assert.Equal(0, Host.World.Tweens.Count);
        Assert.Equal(0, Host.World.Log.ErrorCount);
    }
}
