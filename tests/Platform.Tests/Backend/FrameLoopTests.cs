/*
 * Checks how FrameLoop drives a headless world: when it presents a frame or keeps the last one,
 * where a run ends and when it waits. Each test builds its own host, window and loop, so no state
 * passes between them. The first steps frames by hand with RunFrame; the others let Run go on to
 * MaxFrames. Results are read from the window, RunStats and the world's FrameCount.
 */
using System.Numerics;
using Platform.Backend;
using Platform.Headless;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Backend;

public sealed class FrameLoopTests
{
    [Fact]
    public void A_still_frame_is_drawn_once_then_kept_and_a_change_is_drawn_on_its_own_frame()
    {
        using var host = new HeadlessHost();
        var box = host.Spawn("Box");
        box.AddComponent(new SpriteView(Picture.FromPixels("dot", 1, 1, [255, 255, 255, 255]), new Vector2(1, 1)));
        var window = new HeadlessWindow();
        var stats = new RunStats();
        var loop = new FrameLoop(host.World, window, new LoopOptions { FixedStep = 1.0 / 30.0 }, stats);

        // Nothing moves between these three frames, so the first is presented and the other two
        // are kept.
        loop.RunFrame();
        loop.RunFrame();
        loop.RunFrame();
        Assert.Equal(1, window.Presented);

        box.LocalPosition = new Vector3(1, 0, 0);
        loop.RunFrame();
        Assert.Equal(2, window.Presented);

        // The observer hears kept frames too: they are frames the player waited through.
        Assert.Equal(4, stats.Frames);
        // Frames 1 and 4 were presented, 2 and 3 kept.
        Assert.Equal(2, stats.Presented);
    }

    [Fact]
    public void Run_ends_at_the_frame_limit_and_measures_allocation_only_from_the_steady_frame()
    {
        using var host = new HeadlessHost();
        var stats = new RunStats(steadyFrom: 5);
        var loop = new FrameLoop(host.World, new HeadlessWindow(), new LoopOptions { MaxFrames = 12, FixedStep = 1.0 / 30.0 }, stats);
        var heard = new List<long>();
        loop.FrameDone += heard.Add;

        loop.Run();

        Assert.Equal(12, host.World.FrameCount);
        Assert.Equal(Enumerable.Range(1, 12).Select(f => (long)f), heard);
        Assert.Equal(12, stats.Frames);
        // With steadyFrom at 5, 12 - 5 = 7 frames are measured.
        Assert.Equal(7, stats.AllocationFrames);
    }

    [Fact]
    public void A_run_of_so_many_frames_waits_between_them_but_not_after_the_last()
    {
        using var host = new HeadlessHost();
        var window = new WaitCountingWindow();
        var loop = new FrameLoop(host.World, window, new LoopOptions { MaxFrames = 3, FrameRateOverride = 1 });

        loop.Run();

        Assert.Equal(3, host.World.FrameCount);
        // Three frames have two gaps between them, hence two waits.
        Assert.Equal(2, window.Waits);
    }

    /// <summary>A window whose waits return at once and are counted.</summary>
    private sealed class WaitCountingWindow : IWindow
    {
        /// <summary>
        /// Counts calls, not time, so splitting one gap into several waits would raise it too.
        /// </summary>
        public int Waits { get; private set; }

        /// <summary>
        /// Never asks to close, which leaves MaxFrames to end the run.
        /// </summary>
        public bool ShouldClose => false;

        public void BeginFrame()
        {
        }

        public void Present(DrawList frame)
        {
        }

        public void Keep()
        {
        }

        public bool SaveScreenshot(string path) => false;

        // At one frame a second every frame ends long before the next is due; the wait itself passes at once.
        public void Wait(TimeSpan time) => Waits++;

        public void Dispose()
        {
        }
    }
}
