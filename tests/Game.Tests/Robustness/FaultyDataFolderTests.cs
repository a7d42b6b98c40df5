using Game.App;
using Game.Parents;
using Game.Tests.Parents;
using Game.Tests.Support;
using Platform.Headless;
using Platform.Storage;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

/// <summary>A data folder the game cannot write to: one made read-only, and one on a disk that is full.</summary>
[Trait("Uses", "ChildProcess")]
[Trait("Uses", "Kestrel")]
[Collection(ClassWideState.Name)]
public sealed class FaultyDataFolderTests(ITestOutputHelper output) : IDisposable
{
    private const string OldLog = "    1.000 INFO  the last run's log\n";

    private readonly TempFolder _root = new();

    public enum Fault
    {
        ReadOnly,
        Full,
    }

    [SkippableTheory]
    [InlineData(Fault.ReadOnly)]
    [InlineData(Fault.Full)]
    public async Task On_a_data_folder_that_takes_no_writes_the_old_files_stay_whole_and_the_game_runs_on_with_its_values_in_memory(Fault fault)
    {
        var reason = string.Empty;
        using var disk = fault == Fault.Full ? SmallDisk.Mount(out reason) : null;
        SkipUnless(fault != Fault.Full || disk is not null, reason);
        var data = Path.Combine(disk?.Path ?? _root.Path, "data");
        using var server = new CatalogTestServer();
        Prepare(data, server);
        var before = Directory.GetFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

        // The server now has a newer catalogue, so the game wants to write that too.
        server.Version = "2";
        using var locked = fault == Fault.ReadOnly ? ReadOnlyFolder.Lock(data, out reason) : null;
        SkipUnless(fault != Fault.ReadOnly || locked is not null, reason);
        disk?.Fill();

        var host = ParentsHost.Start(new GameOptions { PromoUrl = server.Url }, new HeadlessOptions { DataDirectory = data });
        var holder = KeySettings.Instance!;
        try
        {
            Downloads.Settle(host);
            Assert.True(host.World.FindFirst<CanvasCrossPromo>()!.IsReady);
            Assert.Equal(3, MainAppManager.Instance!.levelNumber);
            Assert.Equal(1.5f, holder.health);
            host.World.Values.SetInt(PreferenceKeys.Music, 1);
            MainAppManager.Instance.levelNumber = 5;
        }
        finally
        {
            // Closing the game saves the player file once more.
            host.Dispose();
        }

        Assert.Equal(0, host.World.Log.ErrorCount);
        foreach (var file in new[] { "numbergarden_s31_v1.png", CanvasCrossPromo.CatalogFile, KeyValueStore.FileName, PlayerDataFile.FileName })
        {
            Assert.Contains(host.LogMessages, m => m.StartsWith($"Cannot write {file}", StringComparison.Ordinal));
        }

        Assert.Equal(1, host.World.Values.GetInt(PreferenceKeys.Music));
        Assert.Equal(5, holder.level);
        Assert.Equal("1", host.World.Preferences.GetString(PreferenceKeys.JsonVersion));

        // The game itself, with its log file.
        using var game = ChildProcess.Game(data, frames: 60, server.Url);
        Assert.True(await game.ExitAsync(TimeSpan.FromSeconds(60)), "the game did not finish its frames");
        Assert.True(game.ExitCode == 0, game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("error:", StringComparison.Ordinal));
        // It changed nothing in the player file, so it does not try to write it again.
        Assert.DoesNotContain(game.Lines, l => l.Contains("Cannot write playerInfo.dat", StringComparison.Ordinal));
        if (fault == Fault.ReadOnly)
        {
            Assert.Contains(game.Lines, l => l.Contains("warning: cannot write the log file", StringComparison.Ordinal));
        }

        var after = Directory.GetFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        if (fault == Fault.Full)
        {
            // Setting the last log aside is a rename, which needs no room: the new log stays empty.
            Assert.Equal(OldLog, File.ReadAllText(Path.Combine(data, "numbergarden.log.old")));
            Assert.Empty(after["numbergarden.log"]);
            after.Remove("numbergarden.log.old");
            after["numbergarden.log"] = before["numbergarden.log"];
        }

        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, file => Assert.True(file.Value.AsSpan().SequenceEqual(after[file.Key]), $"{file.Key} changed"));
    }

    public void Dispose() => _root.Dispose();

    private void SkipUnless(bool possible, string reason)
    {
        if (!possible)
        {
            output.WriteLine($"Skipped: {reason}");
        }

        Skip.IfNot(possible, reason);
    }

    /// <summary>A folder as a few runs leave it: settings, a catalogue with 30 of its 31 pictures, a player file and a log.</summary>
    private static void Prepare(string data, CatalogTestServer server)
    {
        using (var host = new HeadlessHost(new HeadlessOptions { DataDirectory = data }))
        {
            host.World.Values.SetInt(PreferenceKeys.Music, 0);
            host.World.Values.SetInt(PreferenceKeys.MusicCheck, 1);
            host.World.Preferences.SetString(PreferenceKeys.JsonVersion, "1");
            var holder = host.Spawn(nameof(KeySettings)).AddComponent(new KeySettings { health = 1.5f, level = 3 });
            host.Advance(1);
            holder.save();
        }

        File.WriteAllText(Path.Combine(data, CanvasCrossPromo.CatalogFile), server.CatalogText());
        for (var n = 1; n < CanvasCrossPromo.SlotCount; n++)
        {
            File.WriteAllBytes(Path.Combine(data, $"numbergarden_s{n}_v1.png"), CatalogTestServer.Png(n, "1"));
        }

        File.WriteAllText(Path.Combine(data, "numbergarden.log"), OldLog);
    }
}
