using Game.Tests.Support;

namespace Game.Tests.RealWindow;

/// <summary>Input the window must not lose however short it is: taps whose press and release come together, quick key chords.</summary>
public sealed class QuickInputTests : RealWindowTest
{
    [RealWindowFact]
    public void A_tap_with_no_gap_between_press_and_release_presses_play()
    {
        using var game = StartAtMainMenu();

        game.Tap(512, 500);

        game.WaitFor(Landmarks.IsLevelScreen, "the level screen after a quick tap on play");
        Assert.Empty(game.LoggedErrors);
    }

    [RealWindowFact]
    public void A_quick_alt_enter_toggles_fullscreen_and_presses_nothing()
    {
        RealDesktop.RequireWindowManager();
        using var game = StartAtMainMenu();
        var screen = RealDesktop.ScreenSize();

        // A plain Enter would press play: the level screen would then stand in the way of the second wait.
        game.Key("alt+Return");
        game.WaitFor(p => p.Width == screen.Width && p.Height == screen.Height && Landmarks.IsMainMenu(p), "the main menu filling the screen");
        game.Key("alt+Return");
        game.WaitFor(p => p.Width == 1024 && p.Height == 768 && Landmarks.IsMainMenu(p), "the main menu back in its window");
        Assert.Empty(game.LoggedErrors);
    }
}
