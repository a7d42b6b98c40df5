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

        loop.RunFrame();
        loop.RunFrame();
        loop.RunFrame();
        Assert.Equal(1, window.Presented);

        box.LocalPosition = new Vector3(1, 0, 0);
        loop.RunFrame();
        Assert.Equal(2, window.Presented);

        // The observer hears kept frames too: they are frames the player waited through.
        Assert.Equal(4, stats.Frames);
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
        Assert.Equal(7, stats.AllocationFrames);
    }
}
