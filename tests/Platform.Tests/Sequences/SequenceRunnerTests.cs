/*
 * Tests how timed sequences, iterators that yield Wait values, are driven by the headless host's
 * frames. A started sequence runs up to its first yield inside the call that starts it, and
 * Advance then resumes it once its wait is over. The iterator helpers at the end write their steps
 * to Journal, inherited with Host from HeadlessTest, so its contents show how far a sequence came.
 * Probe serves as an owner whose destruction or switching off ends its sequences.
 */
using Platform.Sequences;
using Platform.Tests.Support;

namespace Platform.Tests.Sequences;

public sealed class SequenceRunnerTests : HeadlessTest
{
    [Fact]
    public void The_first_step_runs_before_start_returns()
    {
        Host.World.Sequences.Start(Steps(Wait.Frame, Wait.Frame));

        Assert.Equal(["step 0"], Journal);
    }

    [Theory]
    [InlineData(0.0, 1)] // a zero wait still yields to the next frame
    [InlineData(1.0 / 30.0, 1)]
    [InlineData(0.5, 15)]
    [InlineData(1.0, 30)] // thirty steps of 1/30 s make one second despite rounding
    [InlineData(3.0, 90)]
    public void Waiting_seconds_resumes_on_the_first_frame_by_which_that_much_game_time_has_passed(double seconds, int frames)
    {
        var owner = Host.Spawn("Owner").AddComponent(new Probe());
        var resumedAt = -1L;

        // Started inside a frame, as game code does, so the frame of the start is frame 0.
        owner.OnFrame = () => owner.StartSequence(Mark(Wait.Seconds(seconds), () => resumedAt = Host.World.FrameCount));
        Host.Advance();
        // FrameCount has already moved past the frame just run, so the start frame is one less.
        // With a wait of 0.5 s begun in frame 10, the resume is expected in frame 25.
        var startedAt = Host.World.FrameCount - 1;
        // Left in place, the callback would start another sequence every frame and each would
        // overwrite resumedAt.
        owner.OnFrame = null;
        Host.Advance(frames: frames + 5);

        Assert.Equal(frames, resumedAt - startedAt);
    }

    [Fact]
    public void A_second_waited_between_frames_takes_thirty_frames_as_one_waited_inside_a_frame_does()
    {
        var resumed = false;

        Host.World.Sequences.Start(Mark(Wait.Seconds(1), () => resumed = true));
        // 29 frames are 29/30 s, just short of the second; the thirtieth completes it.
        Host.Advance(frames: 29);
        Assert.False(resumed);
        Host.Advance();

        Assert.True(resumed);
    }

    [Fact]
    public void Waiting_a_frame_resumes_on_the_next_frame_and_the_sequence_ends_after_its_last_step()
    {
        // Two waits make three steps: step 0 runs in Start and one more in each frame.
        var sequence = Host.World.Sequences.Start(Steps(Wait.Frame, Wait.Frame));
        Host.Advance();
        Assert.Equal(["step 0", "step 1"], Journal);
        Host.Advance();
        Assert.Equal(["step 0", "step 1", "step 2"], Journal);

        Assert.False(sequence.IsRunning);
        Assert.Equal(0, Host.World.Sequences.Count);
    }

    [Fact]
    public void Waiting_for_a_request_resumes_on_the_first_frame_after_it_is_done()
    {
        var request = new FakeRequest();

        Host.World.Sequences.Start(Steps(Wait.Until(request)));
        Host.Advance(frames: 5);
        Assert.Equal(["step 0"], Journal);

        request.IsDone = true;
        Host.Advance();

        Assert.Equal(["step 0", "step 1"], Journal);
    }

    [Fact]
    public void A_sequence_is_stopped_with_its_owner_when_the_owner_is_destroyed_or_switched_off()
    {
        var doomed = Host.Spawn("Doomed").AddComponent(new Probe());
        var hidden = Host.Spawn("Hidden").AddComponent(new Probe());
        var first = doomed.StartSequence(Steps(Wait.Frame, Wait.Frame));
        var second = hidden.StartSequence(Steps(Wait.Frame, Wait.Frame));

        Host.World.Destroy(doomed.Owner);
        hidden.Owner.SetActive(false);
        Host.Advance(frames: 3);
        // Switching the owner back on must not revive the sequence; the journal keeps just the two
        // entries made at the start.
        hidden.Owner.SetActive(true);
        Host.Advance(frames: 3);

        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.Equal(["step 0", "step 0"], Journal);
    }

    [Fact]
    public void A_sequence_whose_first_step_destroys_its_owner_goes_no_further()
    {
        var owner = Host.Spawn("Owner").AddComponent(new Probe());

        // Destroy is called on the owner while StartSequence is still running the first step, so
        // the runner has to notice this and not resume at the next frame.
        var sequence = owner.StartSequence(DestroyThenCarryOn(Host.World, owner));
        Host.Advance(frames: 3);

        Assert.False(sequence.IsRunning);
        Assert.Equal(["destroyed"], Journal);
    }

    [Fact]
    public void A_sequence_asked_of_a_switched_off_owner_does_not_start_and_says_why()
    {
        var owner = Host.World.Add(new GameObject("Off") { StartsActive = false }).AddComponent(new Probe());

        var sequence = Host.World.Sequences.Start(Steps(Wait.Frame), owner);

        // A refused start still returns a sequence object, one that is not running, and the
        // iterator is not entered, so not even step 0 is written.
        Assert.False(sequence.IsRunning);
        Assert.Empty(Journal);
        Assert.Contains(Host.LogMessages, m => m.Contains("switched off", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_stopped_and_the_others_carry_on()
    {
        // The exception comes when the sequence resumes, inside Advance, which must not let it
        // through to the caller.
        var failing = Host.World.Sequences.Start(Failing());
        var healthy = Host.World.Sequences.Start(Steps(Wait.Frame, Wait.Frame));

        Host.Advance(frames: 3);

        Assert.False(failing.IsRunning);
        Assert.Equal(["step 0", "step 1", "step 2"], Journal);
        Assert.Contains(Host.LogMessages, m => m.Contains("failed in a timed sequence", StringComparison.Ordinal));
    }

    [Fact]
    public void Stopping_a_sequence_runs_its_cleanup()
    {
        var sequence = Host.World.Sequences.Start(WithCleanup());

        // Stopping disposes the suspended iterator, which runs its finally block; step 1, after
        // the yield, is skipped.
        sequence.Stop();

        Assert.Equal(["step 0", "cleanup"], Journal);
    }

    /// <summary>
    /// An iterator body does not run until it is first advanced; n waits write n + 1 entries, the
    /// last after the final wait.
    /// </summary>
    private IEnumerable<Wait> Steps(params Wait[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            Journal.Add($"step {i}");
            yield return waits[i];
        }

        Journal.Add($"step {waits.Length}");
    }

    private static IEnumerable<Wait> Mark(Wait wait, Action resumed)
    {
        yield return wait;
        resumed();
    }

    private IEnumerable<Wait> DestroyThenCarryOn(World world, Component owner)
    {
        world.Destroy(owner.Owner);
        Journal.Add("destroyed");
        yield return Wait.Frame;
        Journal.Add("carried on");
    }

    private IEnumerable<Wait> Failing()
    {
        yield return Wait.Frame;
        throw new InvalidOperationException("boom");
    }

    private IEnumerable<Wait> WithCleanup()
    {
        try
        {
            Journal.Add("step 0");
            yield return Wait.Seconds(10);
            Journal.Add("step 1");
        }
        finally
        {
            Journal.Add("cleanup");
        }
    }

    private sealed class Probe : Component, IUpdatable
    {
        public Action? OnFrame { get; set; }

        public void Update(float deltaTime) => OnFrame?.Invoke();
    }

    private sealed class FakeRequest : IWaitCondition
    {
        public bool IsDone { get; set; }
    }
}
