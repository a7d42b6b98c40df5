using System.Diagnostics;
using Game.Tests.Support;

namespace Game.Tests.RealWindow;

/// <summary>A display the game cannot draw on ends the run with the no-display message, never a crash.</summary>
[Trait("Category", "RealWindow")]
[Collection(RealWindowCollection.Name)]
public sealed class NoOpenGlTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ng-nogl-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void An_x_server_without_opengl_gives_the_no_display_message_and_exit_3()
    {
        Skip.If(RealDesktop.Run("Xvfb", "-help").ExitCode == -1 && !RealDesktop.InCi, "Xvfb is not installed");
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 800x600x24 -nolisten tcp -extension GLX")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            var number = xvfb.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(TimeSpan.FromSeconds(10)), "Xvfb did not report its display");

            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "NumberGarden.dll"), "--data-dir", _data, "--frames", "5" })
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["DISPLAY"] = ":" + number.Result!.Trim();
            using var game = Process.Start(start)!;
            var errors = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail("the game kept running on a display without OpenGL");
            }

            Assert.True(game.ExitCode == 3, $"exit code {game.ExitCode}; output:\n{output.Result}{errors.Result}");
            Assert.Contains("no display could be opened", errors.Result, StringComparison.Ordinal);
            Assert.Contains("GLX", output.Result + errors.Result, StringComparison.Ordinal);
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
