using Platform.Raylib;

namespace Platform.Tests.Audio;

/// <summary>The sound device's open and close, handed to threads of their own, with stand-ins for the device.</summary>
public sealed class SoundDeviceThreadTests
{
    // Only a guard against a test that would hang: every wait below ends at once when the code is right.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_close_that_waits_on_the_sound_server_holds_up_neither_the_caller_nor_the_order_of_a_later_open()
    {
        using var serverAnswers = new ManualResetEventSlim();
        var events = new List<string>();
        var device = new SoundDeviceThread(
            () =>
            {
                lock (events)
                {
                    events.Add("open");
                }

                return true;
            },
            () =>
            {
                serverAnswers.Wait(Guard);
                lock (events)
                {
                    events.Add("closed");
                }
            });
        Assert.True(device.Open());

        // The caller gets on with the run's end while the close still waits.
        device.BeginClose();
        Assert.True(device.IsClosing);

        // A second device in the same process only opens once the first is wholly closed.
        device.BeginOpen();
        var reopen = Task.Run(device.Open);
        Assert.False(reopen.Wait(TimeSpan.FromMilliseconds(200)));
        serverAnswers.Set();
        Assert.True(reopen.Wait(Guard));
        Assert.True(reopen.Result);
        Assert.Equal(["open", "closed", "open"], events);
        Assert.False(device.IsClosing);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_device_is_opened_once_whether_begun_early_or_not_and_its_answer_is_kept(bool begunEarly, bool works)
    {
        var opens = 0;
        var device = new SoundDeviceThread(() => Interlocked.Increment(ref opens) > 0 && works, () => { });
        if (begunEarly)
        {
            device.BeginOpen();
            device.BeginOpen();
            Assert.True(device.IsOpening);
        }

        Assert.Equal(works, device.Open());
        Assert.Equal(1, opens);
        Assert.False(device.IsOpening);
    }

    [Fact]
    public void A_close_that_never_ends_leaves_a_later_run_silent_rather_than_opening_over_it()
    {
        using var never = new ManualResetEventSlim();
        var opens = 0;
        var device = new SoundDeviceThread(() => ++opens > 0, () => never.Wait(Guard), closePatience: TimeSpan.FromMilliseconds(50));
        Assert.True(device.Open());
        device.BeginClose();

        Assert.False(device.Open());
        Assert.Equal(1, opens);
        never.Set();
    }
}
