/*
 * Starts the built game as a separate dotnet process and judges it from outside, by its exit code
 * and the text on standard error. One test takes the display away and expects code 3, the other
 * passes bad arguments and expects code 2. Both begin reading the two output streams before they
 * wait for the exit, and check the results only after it.
 */
using System.Diagnostics;

namespace Game.Tests.App;

public sealed class NoDisplayTests
{
    // Unset, and named but dead: a stale DISPLAY once crashed the window library.
    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    public async Task Without_a_display_the_game_says_so_and_exits_with_its_own_code(string? display)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NumberGarden.dll"));
        // The GUID gives every run a folder name of its own, so the two cases never share saved
        // data.
        var data = Path.Combine(Path.GetTempPath(), "ng-nodisplay-" + Guid.NewGuid().ToString("N"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        // The child process inherits the test runner's environment, so on a desktop the game would
        // find a real display if either variable stayed.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        // Standard output is drained too, though nobody reads the text: a full pipe would block
        // the game's writes and the wait below would run out.
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000));

        var message = await error;
        // The game may exit before it creates the folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        Assert.Equal(3, game.ExitCode);
        Assert.Contains("no display", message, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--level", "many")]
    public async Task A_bad_command_line_is_explained_and_exits_with_code_two(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "NumberGarden.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000));

        Assert.Equal(2, game.ExitCode);
        Assert.Contains("--help", (await error), StringComparison.Ordinal);
    }
}
