/*
 * Runs the headless game twice on one temporary data folder and checks that the second run
 * rewrites none of the files the first one left. The evidence is the modification time: every
 * stored file is back-dated between the runs, so even a rewrite with identical bytes shows.
 */
using Game.Tests.Parents;
using Game.Tests.Support;
using Platform.Headless;

namespace Game.Tests.Robustness;

/// <summary>A start and a quit that change nothing write nothing: no time lost, no wear, nothing to tear.</summary>
[Collection(ClassWideState.Name)]
public sealed class QuietStartTests : IDisposable
{
    private static readonly DateTime LongAgo = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly TempFolder _root = new();

    [Fact]
    public void A_second_run_that_changes_nothing_leaves_every_stored_file_as_it_was()
    {
        var data = _root.File("data");
        Run(data);
        // Contains rather than a suffix test, so a rotated name such as x.log.old is left out too.
        var stored = Directory.GetFiles(data).Where(f => !f.Contains(".log", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so the test would prove nothing without this.
        Assert.NotEmpty(stored);
        foreach (var file in stored)
        {
            File.SetLastWriteTimeUtc(file, LongAgo);
        }

        Run(data);

        Assert.All(stored, f => Assert.True(File.GetLastWriteTimeUtc(f) == LongAgo, $"{Path.GetFileName(f)} was written again"));
    }

    public void Dispose() => _root.Dispose();

    private static void Run(string data)
    {
        // Disposed on return, so the quit is over before the caller looks at the files.
        using var host = ParentsHost.Start(headless: new HeadlessOptions { DataDirectory = data });
        host.Advance(10);
    }
}
