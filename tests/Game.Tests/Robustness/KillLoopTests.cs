using System.Globalization;
using Game.App;
using Game.Parents;
using Game.Tests.Parents;
using Platform.Headless;
using Platform.Storage;
using Saver;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

/// <summary>
/// A saver writing every file the game writes, killed at random moments. The quick form kills it
/// 30 times; the full one is
///   NUMBERGARDEN_KILLS=200 dotnet test tests/Game.Tests --filter FullyQualifiedName~KillLoopTests
/// (NUMBERGARDEN_KILL_SEED repeats a run's kill moments).
/// </summary>
[Trait("Uses", "ChildProcess")]
public sealed class KillLoopTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("numbergarden-kill-");

    private string Data => Path.Combine(_root.FullName, "data");

    [Fact]
    public async Task A_saver_killed_at_random_moments_leaves_each_file_old_or_new_and_the_game_starts_on_them()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("NUMBERGARDEN_KILLS"), CultureInfo.InvariantCulture, out var k) ? k : 30;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("NUMBERGARDEN_KILL_SEED"), CultureInfo.InvariantCulture, out var s) ? s : Random.Shared.Next();
        var random = new Random(seed);
        output.WriteLine($"{kills} kills, seed {seed}");
        SeedFirstGeneration();
        using var folder = new SavedFolder();
        var before = Generation.FixedFiles.ToDictionary(f => f, _ => 0);
        var next = 1;
        string? previousLog = null;
        var stages = new Dictionary<SavedFolder.Stage, int>();
        var torn = 0;
        var generations = 0;
        SavedFolder.Look? look = null;

        for (var kill = 1; kill <= kills; kill++)
        {
            int? lastSaved;
            using (var saver = ChildProcess.Saver(Data, next))
            {
                Assert.True(await saver.FirstLineAsync(TimeSpan.FromSeconds(30)), $"the saver did not start: {saver.Output}");

                // The first generation takes longest (the code warms up), so most kills land inside one of the first few.
                await Task.Delay(random.Next(0, 160));
                await saver.KillAsync();
                var saved = saver.Lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..], CultureInfo.InvariantCulture)).ToList();
                Assert.Equal(Enumerable.Range(next, saved.Count), saved);
                Assert.DoesNotContain(saver.Lines, l => l.StartsWith("stderr: ", StringComparison.Ordinal));
                lastSaved = saved.Count > 0 ? saved[^1] : null;
                generations += saved.Count;
            }

            look = folder.Check(Data, next, lastSaved, before);
            if (previousLog is not null)
            {
                // The saver that started set the last log aside whole, even when its last line was cut.
                Assert.Equal(previousLog, File.ReadAllText(Path.Combine(Data, Generation.LogFile + ".old")));
            }

            StartsOnACopy(look);
            stages[look.Reached] = stages.GetValueOrDefault(look.Reached) + 1;
            torn += look.LogTorn ? 1 : 0;
            Assert.True(look.Temporaries <= kill, $"{look.Temporaries} temporary files after {kill} kills");
            previousLog = look.Log;
            before = look.Generations.ToDictionary();
            next = look.Next;
        }

        output.WriteLine($"{generations} whole generations saved; kills by what was being written: {string.Join(", ", stages.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}");
        output.WriteLine($"logs cut mid-line: {torn}; stray temporary files left: {look!.Temporaries}");

        // The real game on the folder as the last kill left it, with its log's last line cut off.
        File.AppendAllText(Path.Combine(Data, Generation.LogFile), "    9.999 INFO  saved gen");
        var cut = File.ReadAllText(Path.Combine(Data, Generation.LogFile));
        using var game = ChildProcess.Game(Data, frames: 30, ParentsHost.NowhereUrl);
        Assert.True(await game.ExitAsync(TimeSpan.FromSeconds(60)), "the game did not finish its frames");
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(game.Lines, l => l.Contains("error:", StringComparison.Ordinal) || l.Contains("warning:", StringComparison.Ordinal));
        Assert.Equal(cut, File.ReadAllText(Path.Combine(Data, Generation.LogFile + ".old")));
        Assert.StartsWith($"{0.0,9:0.000} INFO  ", File.ReadAllText(Path.Combine(Data, Generation.LogFile)), StringComparison.Ordinal);
    }

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>Generation 0, written in this process with the same code, so every file exists before the first kill.</summary>
    private void SeedFirstGeneration()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = Data });
        var holder = host.Spawn(nameof(KeySettings)).AddComponent(new KeySettings());
        host.Advance(1);
        Generation.Seed(host.World);
        Generation.Write(0, host.World, holder);
    }

    /// <summary>The whole game on a copy of the folder: nothing reported damaged, and the values are the files' own.</summary>
    private void StartsOnACopy(SavedFolder.Look look)
    {
        var copy = _root.CreateSubdirectory("copy").FullName;
        foreach (var file in Directory.GetFiles(Data))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        using (var host = ParentsHost.Start(headless: new HeadlessOptions { DataDirectory = copy }))
        {
            var promo = host.World.FindFirst<CanvasCrossPromo>()!;
            Assert.True(host.AdvanceUntil(() => promo.IsReady, maxFrames: 30), "the cross-promotion panel did not get ready from its cache");
            Assert.True(host.World.Log.WarningCount + host.World.Log.ErrorCount == 0, string.Join('\n', host.LogMessages));

            var catalogue = look.Generations[CanvasCrossPromo.CatalogFile];
            Assert.Equal(Generation.Text(catalogue), promo.jsonVersion);
            Assert.All(promo.UIObj.Take(CanvasCrossPromo.SlotCount), p => Assert.Equal(catalogue, Generation.GenerationOf(p!.Pixels!)));
            Assert.Equal(Generation.Text(look.Generations[Preferences.FileName]), host.World.Preferences.GetString(PreferenceKeys.JsonVersion));
            Assert.Equal(look.Generations[KeyValueStore.FileName], host.World.Values.GetInt(Generation.SavesKey));
            var player = Generation.Player(look.Generations[PlayerDataFile.FileName]);
            Assert.Equal(player.health, KeySettings.Instance!.health);
            Assert.Equal(player.level, MainAppManager.Instance!.levelNumber);
        }

        Directory.Delete(copy, recursive: true);
    }
}
