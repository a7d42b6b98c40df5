using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Platform.Sequences;

/// <summary>
/// Work that must not hold up a frame (decoding, shrinking, encoding and writing pictures), run
/// off the main thread a few jobs at a time. Like a download, a job's result becomes visible on
/// the main thread at the start of a frame. Quitting does not wait for jobs: a write they leave
/// half done is a temporary file, never a torn one.
/// </summary>
public sealed class BackgroundWork
{
    private readonly Channel<Action> _queue = Channel.CreateUnbounded<Action>();
    private readonly ConcurrentQueue<Action> _completed = new();
    private readonly int _workers;
    private int _started;
    private int _pending;

    public BackgroundWork(int workers = 2)
    {
        _workers = Math.Max(1, workers);
    }

    /// <summary>Jobs started and not yet handed back.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public BackgroundJob<T> Run<T>(Func<T> work)
    {
        var job = new BackgroundJob<T>();
        Interlocked.Increment(ref _pending);
        _queue.Writer.TryWrite(() =>
        {
            T? result = default;
            var problem = string.Empty;
            try
            {
                result = work();
            }
#pragma warning disable CA1031 // A job that throws must still end, or whatever waits for it waits for ever.
            catch (Exception e)
#pragma warning restore CA1031
            {
                problem = e.Message;
            }

            _completed.Enqueue(() => job.Complete(result, problem));
            Interlocked.Decrement(ref _pending);
        });

        // The workers start with the first job: a run that never needs them never makes them.
        if (Interlocked.CompareExchange(ref _started, 1, 0) == 0)
        {
            for (var i = 0; i < _workers; i++)
            {
                _ = Task.Run(WorkAsync);
            }
        }

        return job;
    }

    /// <summary>Waits (on the calling thread) until every job has finished; for tests and shutdown.</summary>
    public bool WaitIdle(TimeSpan limit) => WaitUntil(() => Pending == 0, limit);

    /// <summary>Polls a condition set by other threads until it holds or the time runs out.</summary>
    internal static bool WaitUntil(Func<bool> done, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        return done();
    }

    private async Task WorkAsync()
    {
        await foreach (var work in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            work();
        }
    }

    internal void DeliverCompleted()
    {
        while (_completed.TryDequeue(out var deliver))
        {
            deliver();
        }
    }
}

/// <summary>One job of <see cref="BackgroundWork"/>; done, with its result, from the start of a frame.</summary>
public sealed class BackgroundJob<T> : IWaitCondition
{
    internal BackgroundJob()
    {
    }

    public bool IsDone { get; private set; }

    public T? Result { get; private set; }

    /// <summary>Empty unless the work threw.</summary>
    public string Problem { get; private set; } = string.Empty;

    internal void Complete(T? result, string problem)
    {
        Result = result;
        Problem = problem;
        IsDone = true;
    }
}
