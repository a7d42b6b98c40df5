using System.Diagnostics;
using Game.Parents;
using Game.Tests.Parents;
using Game.Tests.Support;
using Platform.Headless;
using Platform.Storage;

namespace Game.Tests.Robustness;

/// <summary>
/// Something other than a regular file in a stored file's place: a FIFO would block the start for
/// ever, a link to /dev/zero would never end. The game starts at once with defaults and says why.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class SpecialFilesTests : IDisposable
{
    private readonly TempFolder _root = new();

    public enum Kind
    {
        Fifo,
        LinkToDevZero,
        Folder,
    }

    private string Data => _root.File("data");

    [SkippableTheory]
    [InlineData(PlayerDataFile.FileName, Kind.Fifo)]
    [InlineData(KeyValueStore.FileName, Kind.Fifo)]
    [InlineData(Preferences.FileName, Kind.Fifo)]
    [InlineData(CanvasCrossPromo.CatalogFile, Kind.Fifo)]
    [InlineData(PlayerDataFile.FileName, Kind.LinkToDevZero)]
    [InlineData(KeyValueStore.FileName, Kind.LinkToDevZero)]
    [InlineData(CanvasCrossPromo.CatalogFile, Kind.LinkToDevZero)]
    [InlineData(Preferences.FileName, Kind.Folder)]
    [InlineData(PlayerDataFile.FileName, Kind.Folder)]
    public async Task A_stored_file_that_is_not_a_regular_file_starts_the_game_at_once_with_defaults_and_one_line(string file, Kind kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev/zero are tried on Linux");
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, file);
        switch (kind)
        {
            case Kind.Fifo:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    await mkfifo.WaitForExitAsync();
                }

                break;
            case Kind.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        // On another thread, so that a start that blocks fails the test instead of hanging it.
        var start = Task.Run(() =>
        {
            using var host = ParentsHost.Start(headless: new HeadlessOptions { DataDirectory = Data });
            host.Advance(5);
            return (host.LogMessages.ToList(), host.World.Values.All.Count, host.World.Preferences.All.Count);
        });
        var finished = await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(30)));
        if (finished != start && kind == Kind.Fifo)
        {
            // Let the blocked reader go before failing.
            await using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        }

        Assert.True(finished == start, $"the game did not start with {kind} as {file}");
        var (lines, values, preferences) = await start;
        Assert.Single(lines, l => l.Contains(file, StringComparison.Ordinal) && l.Contains("not a regular file", StringComparison.Ordinal) || l.StartsWith($"Cannot read {file}: it is a folder", StringComparison.Ordinal));
        Assert.Equal(file == Preferences.FileName ? 0 : preferences, preferences);
        Assert.True(values <= 2, "the values are the defaults a first start writes");
    }

    public void Dispose() => _root.Dispose();
}
