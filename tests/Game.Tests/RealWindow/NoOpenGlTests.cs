/*
 * Each case starts its own Xvfb server, points a child game process at it through DISPLAY, then
 * checks the child's exit code and printed text. One case takes GLX away from the server, the
 * other limits the OpenGL version through the child's environment. The server has to report its
 * display number before the game can start, and it is killed only after the game's run has been
 * judged.
 */
using System.Diagnostics;
using Game.Tests.Support;

namespace Game.Tests.RealWindow;

/// <summary>A display the game cannot draw on ends the run with the no-display message, never a crash.</summary>
public sealed class NoOpenGlTests : RealWindowTest, IDisposable
{
    private readonly TempFolder _data = new();

    [SkippableTheory]
    [InlineData("an X server without GLX", "-extension GLX", "", "GLX extension")]
    [InlineData("a driver with no OpenGL 3.3", "", "3.0", "no usable OpenGL")]
    public void A_display_without_usable_opengl_gives_the_no_display_message_and_exit_3(string what, string serverOptions, string glVersion, string reason)
    {
        // On CI the skip is off, so a missing Xvfb fails at Process.Start rather than passing
        // unnoticed.
        Skip.If(RealDesktop.Run("Xvfb", "-help").ExitCode == -1 && !RealDesktop.IsCi, "Xvfb is not installed");
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 800x600x24 -nolisten tcp {serverOptions}")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            // With -displayfd 1 the server picks a free display and prints its number on standard
            // output; a printed 7 becomes DISPLAY ":7" below.
            var number = xvfb.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(TimeSpan.FromSeconds(10)), "Xvfb did not report its display");

            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "NumberGarden.dll"), "--data-dir", _data.Path, "--frames", "5" })
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["DISPLAY"] = ":" + number.Result!.Trim();
            if (glVersion.Length > 0)
            {
                // Mesa then offers no context of the version the window asks for.
                start.Environment["MESA_GL_VERSION_OVERRIDE"] = glVersion;
            }

            using var game = Process.Start(start)!;
            // Both pipes are drained while the game runs, because a full one would block it and
            // look like a hang.
            var errors = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail($"the game kept running on {what}");
            }

            Assert.True(game.ExitCode == 3, $"exit code {game.ExitCode} on {what}; output:\n{output.Result}{errors.Result}");
            Assert.Contains("no display could be opened", errors.Result, StringComparison.Ordinal);
            Assert.Contains(reason, output.Result + errors.Result, StringComparison.Ordinal);
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
    }

    public void Dispose() => _data.Dispose();
}
