using Platform.Headless;

namespace Game.Tests.Support;

internal static class Downloads
{
    /// <summary>
    /// Lets the downloads finish: waits for the network and the picture work (real time, not game
    /// time), then steps one frame to hand over the results, until a frame starts no new request.
    /// </summary>
    public static void Settle(HeadlessHost host)
    {
        for (var i = 0; i < 100; i++)
        {
            Assert.True(host.World.Http.WaitIdle(TimeSpan.FromSeconds(10)), "the downloads did not finish");
            Assert.True(host.World.Background.WaitIdle(TimeSpan.FromSeconds(30)), "the pictures were not decoded");
            var started = host.World.Http.Started;
            host.Advance();
            if (host.World.Http.InFlight == 0 && host.World.Background.Pending == 0 && host.World.Http.Started == started)
            {
                host.Advance();
                return;
            }
        }

        Assert.Fail("the panel kept asking for more");
    }
}
