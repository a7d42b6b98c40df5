using Platform.Headless;
using Platform.Sequences;

namespace Platform.Tests.Sequences;

public sealed class SequenceRunnerTests
{
    private readonly List<string> _steps = [];

    [Fact]
    public void The_first_step_runs_before_start_returns()
    {
        using var host = new HeadlessHost();

        host.World.Sequences.Start(Steps(Wait.Frame, Wait.Frame));

        Assert.Equal(["step 0"], _steps);
    }

    [Theory]
    [InlineData(0.0, 1)] // a zero wait still yields to the next frame
    [InlineData(1.0 / 30.0, 1)]
    [InlineData(0.5, 15)]
    [InlineData(1.0, 30)] // thirty steps of 1/30 s make one second despite rounding
    [InlineData(3.0, 90)]
    public void Waiting_seconds_resumes_on_the_first_frame_by_which_that_much_game_time_has_passed(double seconds, int frames)
    {
        using var host = new HeadlessHost();
        var owner = host.Spawn("Owner").AddComponent(new Probe());
        var resumedAt = -1L;

        // Started inside a frame, as game code does, so the frame of the start is frame 0.
        owner.OnFrame = () => owner.StartSequence(Mark(Wait.Seconds(seconds), () => resumedAt = host.World.FrameCount));
        host.Advance();
        var startedAt = host.World.FrameCount - 1;
        owner.OnFrame = null;
        host.Advance(frames: frames + 5);

        Assert.Equal(frames, resumedAt - startedAt);
    }

    [Fact]
    public void A_second_waited_between_frames_takes_thirty_frames_as_one_waited_inside_a_frame_does()
    {
        using var host = new HeadlessHost();
        var resumed = false;

        host.World.Sequences.Start(Mark(Wait.Seconds(1), () => resumed = true));
        host.Advance(frames: 29);
        Assert.False(resumed);
        host.Advance();

        Assert.True(resumed);
    }

    [Fact]
    public void Waiting_a_frame_resumes_on_the_next_frame_and_the_sequence_ends_after_its_last_step()
    {
        using var host = new HeadlessHost();

        var sequence = host.World.Sequences.Start(Steps(Wait.Frame, Wait.Frame));
        host.Advance();
        Assert.Equal(["step 0", "step 1"], _steps);
        host.Advance();
        Assert.Equal(["step 0", "step 1", "step 2"], _steps);

        Assert.False(sequence.IsRunning);
        Assert.Equal(0, host.World.Sequences.Count);
    }

    [Fact]
    public void Waiting_for_a_request_resumes_on_the_first_frame_after_it_is_done()
    {
        using var host = new HeadlessHost();
        var request = new FakeRequest();

        host.World.Sequences.Start(Steps(Wait.Until(request)));
        host.Advance(frames: 5);
        Assert.Equal(["step 0"], _steps);

        request.IsDone = true;
        host.Advance();

        Assert.Equal(["step 0", "step 1"], _steps);
    }

    [Fact]
    public void A_sequence_is_stopped_with_its_owner_when_the_owner_is_destroyed_or_switched_off()
    {
        using var host = new HeadlessHost();
        var doomed = host.Spawn("Doomed").AddComponent(new Probe());
        var hidden = host.Spawn("Hidden").AddComponent(new Probe());
        var first = doomed.StartSequence(Steps(Wait.Frame, Wait.Frame));
        var second = hidden.StartSequence(Steps(Wait.Frame, Wait.Frame));

        host.World.Destroy(doomed.Owner);
        hidden.Owner.SetActive(false);
        host.Advance(frames: 3);
        hidden.Owner.SetActive(true);
        host.Advance(frames: 3);

        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.Equal(["step 0", "step 0"], _steps);
    }

    [Fact]
    public void A_sequence_whose_first_step_destroys_its_owner_goes_no_further()
    {
        using var host = new HeadlessHost();
        var owner = host.Spawn("Owner").AddComponent(new Probe());

        var sequence = owner.StartSequence(DestroyThenCarryOn(host.World, owner));
        host.Advance(frames: 3);

        Assert.False(sequence.IsRunning);
        Assert.Equal(["destroyed"], _steps);
    }

    [Fact]
    public void A_sequence_asked_of_a_switched_off_owner_does_not_start_and_says_why()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Add(new GameObject("Off") { StartsActive = false }).AddComponent(new Probe());

        var sequence = host.World.Sequences.Start(Steps(Wait.Frame), owner);

        Assert.False(sequence.IsRunning);
        Assert.Empty(_steps);
        Assert.Contains(host.LogMessages, m => m.Contains("switched off", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_stopped_and_the_others_carry_on()
    {
        using var host = new HeadlessHost();
        var failing = host.World.Sequences.Start(Failing());
        var healthy = host.World.Sequences.Start(Steps(Wait.Frame, Wait.Frame));

        host.Advance(frames: 3);

        Assert.False(failing.IsRunning);
        Assert.Equal(["step 0", "step 1", "step 2"], _steps);
        Assert.Contains(host.LogMessages, m => m.Contains("failed in a timed sequence", StringComparison.Ordinal));
    }

    [Fact]
    public void Stopping_a_sequence_runs_its_cleanup()
    {
        using var host = new HeadlessHost();
        var sequence = host.World.Sequences.Start(WithCleanup());

        sequence.Stop();

        Assert.Equal(["step 0", "cleanup"], _steps);
    }

    private IEnumerable<Wait> Steps(params Wait[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            _steps.Add($"step {i}");
            yield return waits[i];
        }

        _steps.Add($"step {waits.Length}");
    }

    private static IEnumerable<Wait> Mark(Wait wait, Action resumed)
    {
        yield return wait;
        resumed();
    }

    private IEnumerable<Wait> DestroyThenCarryOn(World world, Component owner)
    {
        world.Destroy(owner.Owner);
        _steps.Add("destroyed");
        yield return Wait.Frame;
        _steps.Add("carried on");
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
            _steps.Add("step 0");
            yield return Wait.Seconds(10);
            _steps.Add("step 1");
        }
        finally
        {
            _steps.Add("cleanup");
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
