using System.Diagnostics;
using System.Globalization;
using Game.App;
using Game.Parents;
using Game.Tests.Parents;
using Game.Tests.Support;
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
[Collection(ClassWideState.Name)]
[Trait("Uses", "ChildProcess")]
public sealed class KillLoopTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _root = new();

    private string Data => _root.File("data");

    private string Scratch(int saver) => _root.File($"scratch{saver}");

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
        var moments = new Dictionary<string, int>();
        var torn = 0;
        var generations = 0;
        SavedFolder.Look? look = null;

        // The next savers warm up while the one before them saves and its folder is checked.
        var warming = new Queue<ChildProcess>();
        var spawned = 0;
        void KeepTwoWarming()
        {
            while (warming.Count < 2 && spawned < kills)
            {
                warming.Enqueue(ChildProcess.Saver(Data, Scratch(++spawned)));
            }
        }

        KeepTwoWarming();
        try
        {
            for (var kill = 1; kill <= kills; kill++)
            {
                int? lastSaved;
                int writer;
                using (var saver = warming.Dequeue())
                {
                    writer = saver.Id;
                    Assert.True(await saver.LineAsync("warm", TimeSpan.FromSeconds(30)), $"the saver did not warm up: {saver.Output}");
                    saver.Go(next);
                    Assert.True(await saver.LineAsync("ready", TimeSpan.FromSeconds(30)), $"the saver did not start: {saver.Output}");
                    KeepTwoWarming();
                    var moment = await KillMomentAsync(saver, next, random);
                    await saver.KillAsync();
                    moments[moment] = moments.GetValueOrDefault(moment) + 1;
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
                foreach (var file in Generation.FixedFiles.Where(f => look.Generations[f] > before[f]))
                {
                    // A whole write of a file clears what earlier cut-off writes of it left behind.
                    Assert.All(look.Temporaries.Where(t => t.File == file), t => Assert.True(t.Writer == writer, $"a cut-off write of {file} by process {t.Writer} outlived a whole write of it"));
                }

                previousLog = look.Log;
                before = look.Generations.ToDictionary();

                // Each run writes generations no file holds yet, so old and new content always differ.
                next = look.Newest + 1;
                DropUnusedPictures(look.Generations[CanvasCrossPromo.CatalogFile]);
            }
        }
        finally
        {
            foreach (var saver in warming)
            {
                saver.Dispose();
            }
        }

        output.WriteLine($"{generations} whole generations saved; kills aimed {string.Join(", ", moments.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))}");
        output.WriteLine($"kills by what was being written: {string.Join(", ", stages.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}");
        output.WriteLine($"logs cut mid-line: {torn}; temporary files of cut-off writes left: {look!.Temporaries.Count}");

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

    public void Dispose() => _root.Dispose();

    /// <summary>Generation 0, written in this process with the same code, so every file exists before the first kill.</summary>
    private void SeedFirstGeneration()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = Data });
        var holder = host.Spawn(nameof(KeySettings)).AddComponent(new KeySettings());
        host.Advance(1);
        Generation.Seed(host.World);
        Generation.Write(0, host.World, holder);
    }

    /// <summary>
    /// Waits for a moment chosen at random: somewhere among the pictures, just after one of the other
    /// steps (a fraction of a millisecond later, so the next write is under way), or in a later generation.
    /// </summary>
    private static async Task<string> KillMomentAsync(ChildProcess saver, int generation, Random random)
    {
        string[] after = ["pictures", .. Generation.FixedFiles];
        var choice = random.Next(after.Length + 2);
        if (choice == after.Length)
        {
            await Task.Delay(random.Next(0, 40));
            return "among the pictures";
        }

        var line = choice < after.Length ? $"wrote {after[choice]} {generation}" : $"saved {generation}";
        Assert.True(await saver.LineAsync(line, TimeSpan.FromSeconds(30)), $"the saver never printed \"{line}\": {saver.Output}");
        if (choice > after.Length)
        {
            await Task.Delay(random.Next(0, 40));
            return "in a later generation";
        }

        var until = Stopwatch.GetTimestamp() + (long)(random.NextDouble() * Stopwatch.Frequency / 500);
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(20);
        }

        return "after " + after[choice];
    }

    /// <summary>Pictures of generations no catalogue names, as a cut-off run leaves them (the saver drops them only after a whole generation), and their cut-off writes.</summary>
    private void DropUnusedPictures(int catalogue)
    {
        var kept = $"_v{Generation.Text(catalogue)}.png";
        foreach (var picture in Directory.GetFiles(Data, "numbergarden_s*_v*.png").Where(p => !p.EndsWith(kept, StringComparison.Ordinal)))
        {
            File.Delete(picture);
        }

        // The saver never writes these pictures again, so nothing else would clear their cut-off writes.
        foreach (var temporary in Directory.GetFiles(Data, ".numbergarden_s*.tmp"))
        {
            File.Delete(temporary);
        }
    }

    /// <summary>The whole game on a copy of the folder: nothing reported damaged, and the values are the files' own.</summary>
    private void StartsOnACopy(SavedFolder.Look look)
    {
        var copy = Directory.CreateDirectory(_root.File("copy")).FullName;
        foreach (var file in Directory.GetFiles(Data))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        using (var host = ParentsHost.Start(headless: new HeadlessOptions { DataDirectory = copy }))
        {
            var promo = host.World.FindFirst<CanvasCrossPromo>()!;
            Downloads.Settle(host);
            Assert.True(promo.IsReady, "the cross-promotion panel did not get ready from its cache");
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
