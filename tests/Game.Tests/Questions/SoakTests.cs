using System.Diagnostics;
using System.Text.Json;

namespace Game.Tests.Questions;

/// <summary>
/// Play-all for a long time in one game process, as a player's machine would run it. The short
/// form runs in every test run; the full one is
/// <c>dotnet run -c Release --project src/NumberGarden -- --headless --autoplay --scene GameScene --level 0 --soak 10000 --stats soak.json</c>.
/// </summary>
[Trait("Category", "Soak")]
public sealed class SoakTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public async Task Soak_of_play_all_stays_error_free_and_flat_in_memory_and_objects()
    {
        var questions = int.TryParse(Environment.GetEnvironmentVariable("NUMBERGARDEN_SOAK_QUESTIONS"), out var n) ? n : 1500;
        var stats = Path.Combine(_folder.Path, "soak.json");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "NumberGarden.dll"), "--headless", "--autoplay", "--scene", "GameScene", "--level", "0",
            "--seed", "17", "--soak", questions.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", stats, "--data-dir", Path.Combine(_folder.Path, "data"),
        })
        {
            start.ArgumentList.Add(argument);
        }

        using var game = Process.Start(start)!;
        var output = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(300_000), "the soak did not finish");
        Assert.Equal(0, game.ExitCode);

        using var report = JsonDocument.Parse(File.ReadAllBytes(stats));
        var root = report.RootElement;
        var soak = root.GetProperty("soak");
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(0, root.GetProperty("audio").GetProperty("missingClips").GetInt32());
        Assert.True(soak.GetProperty("questions").GetInt32() >= questions);
        Assert.InRange(soak.GetProperty("objectGrowth").GetDouble(), -0.05, 0.05);
        Assert.InRange(soak.GetProperty("memoryGrowth").GetDouble(), -0.05, 0.05);
        Assert.DoesNotContain("warning:", (await output), StringComparison.Ordinal);
    }

    public void Dispose() => _folder.Dispose();
}
