/*
 * Plays from the menu to a question and back in one real window, waiting for each scene's landmark
 * before the next input, since an early click would land on the previous scene.
 */
using Game.Tests.Support;

namespace Game.Tests.RealWindow;

public sealed class WalkthroughTests : RealWindowTest
{
    [RealWindowFact]
    public void A_child_clicks_play_a_level_and_home_and_sees_each_scene()
    {
        using var game = GameProcess.Start();

        var menu = game.WaitFor(Landmarks.IsMainMenu, "the main menu");
        GameProcess.Keep(menu, "walk-1-menu");

        // Page points go in without Landmarks.OnWindow, so they fit only a 1024 × 768 window.
        game.Click(512, 500);
        var levels = game.WaitFor(Landmarks.IsLevelScreen, "the level screen");
        GameProcess.Keep(levels, "walk-2-levels");

        game.Click(185, 300);
        var question = game.WaitFor(Landmarks.IsGameScene, "the game scene");
        GameProcess.Keep(question, "walk-3-game");

        game.Click(954, 70);
        game.WaitFor(Landmarks.IsLevelScreen, "the level screen again");

        game.Key("Escape");
        var home = game.WaitFor(Landmarks.IsMainMenu, "the main menu again");
        GameProcess.Keep(home, "walk-4-home");
        Assert.Empty(game.LoggedErrors);
    }
}
