namespace Platform.Sequences;

/// <summary>The wait shared by the background queues that tests and shutdown drain.</summary>
internal static class Idle
{
    /// <summary>Polls on the calling thread until nothing is left or the limit passes; true when nothing is left.</summary>
    public static bool Wait(Func<int> left, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (left() > 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        return left() == 0;
    }
}
