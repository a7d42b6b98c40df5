using System.Diagnostics;
using Platform.Raylib;

namespace Platform.Tests.Services;

/// <summary>Variables lent to the native libraries while they start: seen by them, kept from the programs the game opens, and never over the player's own.</summary>
public sealed class LentVariableTests
{
    [Fact]
    public void A_lent_variable_is_seen_natively_until_taken_back_and_never_by_a_program_the_game_starts()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var name = "NG_LENT_" + Guid.NewGuid().ToString("N");
        Assert.True(LentVariable.Lend(name, "/dev/null"));
        try
        {
            Assert.Equal("/dev/null", LentVariable.Read(name));
            Assert.DoesNotContain(name + "=", ChildEnvironment());
        }
        finally
        {
            LentVariable.TakeBack(name);
        }

        Assert.Null(LentVariable.Read(name));
    }

    [Fact]
    public void A_variable_the_player_set_is_left_as_it_is()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // One the test process was started with, as a player's own would be.
        var (name, value) = Environment.GetEnvironmentVariables().Keys.Cast<string>()
            .Select(k => (k, LentVariable.Read(k)))
            .First(p => p.Item2 is { Length: > 0 });

        Assert.False(LentVariable.Lend(name, "/dev/null"));
        Assert.Equal(value, LentVariable.Read(name));
    }

    private static string ChildEnvironment()
    {
        using var env = Process.Start(new ProcessStartInfo("env") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var text = env.StandardOutput.ReadToEnd();
        env.WaitForExit();
        return text;
    }
}
