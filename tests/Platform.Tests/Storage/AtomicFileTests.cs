/*
 * Checks that AtomicFile replaces a file in one step, cleans up after a failed write and treats a
 * missing file as a normal answer. The first test runs a reader task against a loop of writes; the
 * others pass a Log with a MemoryLogSink to see what gets reported. Every path lies in a temporary
 * folder removed by Dispose.
 */
using System.Text;
using Platform.Storage;
using Platform.Tests.Support;

namespace Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_reader_sees_the_old_or_the_new_content_whole_never_a_mix()
    {
        var path = _folder.File("store.json");
        var small = "{\"v\": 1}";
        var large = "{\"v\": \"" + new string('x', 256 * 1024) + "\"}";
        AtomicFile.WriteAllText(path, small);
        using var stop = new CancellationTokenSource();
        var torn = 0;
        var reads = 0;

        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var seen = File.ReadAllText(path);
                // Interlocked because the writing loop watches this counter while the reader runs;
                // torn is read after the task has been awaited, so a plain increment will do.
                Interlocked.Increment(ref reads);
                if (seen != small && seen != large)
                {
                    torn++;
                }
            }
        });

        // The writes go on until the reader has read among them: on a busy machine its thread can
        // start only after sixty writes are done, and a race never run proves nothing.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        for (var i = 0; i < 60 || (Volatile.Read(ref reads) < 20 && DateTime.UtcNow < deadline); i++)
        {
            AtomicFile.WriteAllText(path, i % 2 == 0 ? large : small);
        }

        // The loop may end on either content, so a last write fixes what the final check expects.
        AtomicFile.WriteAllText(path, small);

        stop.Cancel();
        await reader;

        Assert.True(reads >= 20, $"the reader read {reads} times");
        Assert.Equal(0, torn);
        Assert.Equal(small, File.ReadAllText(path));
    }

    [Fact]
    public void A_write_that_cannot_land_is_logged_and_leaves_no_temporary_file()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var target = _folder.File("taken");
        // A directory under the target name keeps the write from landing. GetFiles does not list
        // directories, so anything it finds is a leftover.
        Directory.CreateDirectory(target);

        var written = AtomicFile.TryWriteAllBytes(target, Encoding.UTF8.GetBytes("content"), log);

        Assert.False(written);
        Assert.Single(lines.Entries);
        Assert.Empty(Directory.GetFiles(_folder.Path));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void Reading_a_missing_file_gives_null_without_a_log_line()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        Assert.Null(AtomicFile.TryReadAllBytes(_folder.File("absent"), log));
        Assert.Empty(lines.Entries);
    }
}
