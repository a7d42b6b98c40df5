/*
 * Starts the game as a separate process with a real window, brings it to a given place, asks it to
 * end and then judges it by its exit code. The first test closes it through the window, the second
 * by a signal to the process, and there the saved player file is checked as well.
 */
using Game.Tests.Support;

namespace Game.Tests.RealWindow;

/// <summary>The window closes when asked, wherever the game is, and the game saves on the way out.</summary>
public sealed class ClosingTests : RealWindowTest
{
    // Closing takes well under a second; the slack is for a machine busy building and testing.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    [RealWindowTheory]
    [InlineData("main menu", "window manager")]
    [InlineData("main menu", "Alt+F4")]
    [InlineData("level", "window manager")]
    [InlineData("level", "Alt+F4")]
    [InlineData("grown-ups' panel", "window manager")]
    [InlineData("grown-ups' panel", "Alt+F4")]
    [InlineData("minimised window", "window manager")]
    public void A_close_request_ends_the_game(string where, string how)
    {
        // Comes before the game is started, as these ways of closing and minimising go through the
        // window manager; the signal test doesn't need one.
        RealDesktop.RequireWindowManager();
        using var game = where == "level" ? GameProcess.Start("--scene", "GameScene", "--level", "1") : GameProcess.Start();
        // Each case waits until its place is recognised on screen, since a request sent earlier
        // would test closing during start-up instead.
        switch (where)
        {
            case "level":
                game.WaitFor(Landmarks.IsGameScene, "the game scene");
                break;
            case "grown-ups' panel":
                game.WaitFor(Landmarks.IsMainMenu, "the main menu");
                // The panel opens only on a long press, so the hold must outlast the time the game
                // asks for.
                game.Hold(912, 80, TimeSpan.FromMilliseconds(2500));
                game.WaitFor(Landmarks.IsGrownUpsPanel, "the grown-ups' panel");
                break;
            case "minimised window":
                game.WaitFor(Landmarks.IsMainMenu, "the main menu");
                game.Minimize();
                break;
            default:
                game.WaitFor(Landmarks.IsMainMenu, "the main menu");
                break;
        }

        if (how == "Alt+F4")
        {
            game.Key("alt+F4");
        }
        else
        {
            game.AskToClose();
        }

        Assert.True(game.ExitCodeWithin(Patience) == 0, $"The game did not end cleanly on a close request ({how}, {where}). Output:\n{game.Output}");
        // A game can log an error and still exit with 0, so the log is checked separately.
        Assert.Empty(game.LoggedErrors);
    }

    /// <summary>
    /// 15 is SIGTERM, the usual request to end, and 2 is SIGINT, which Ctrl+C sends; a process can
    /// handle both and so still save.
    /// </summary>
    [RealWindowTheory]
    [InlineData(15)]
    [InlineData(2)]
    public void A_signal_to_end_closes_the_window_and_saves_like_the_close_button(int signal)
    {
        using var game = StartAtMainMenu();

        game.Signal(signal);

        Assert.True(game.ExitCodeWithin(Patience) == 0, $"The game did not end cleanly on signal {signal}. Output:\n{game.Output}");

        // The main menu saves the player's record when it goes away.
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "playerInfo.dat")), "the player file was not saved on the way out");
    }
}
