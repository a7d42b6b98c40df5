/*
 * Plays the ways between main menu, level screen and game on a host without a window, and checks
 * which scene each control or key leads to. The tests share one rhythm: boot, two frames to
 * settle, an action, then enough frames for the load to finish. MainAppManager.Instance carries
 * the chosen level and previewsScene from scene to scene, and previewsScene decides where the home
 * button of the game scene leads: 1 to the level screen, 0 to the main menu.
 */
using Game.App;
using Game.Scenes;
using Game.Tests.Support;
using Platform;
using Platform.Headless;
using Platform.Input;

namespace Game.Tests.App;

/// <summary>
/// MainAppManager.Instance is static, and xUnit does not run test classes of one collection in
/// parallel, so these tests cannot overwrite it for others in the same collection.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class NavigationTests
{
    /// <summary>
    /// Tells the theory how many frames to wait after the tap: one for Synchronous, two for
    /// Asynchronous.
    /// </summary>
    public enum Load
    {
        Synchronous,
        Asynchronous,
    }

    /// <summary>
    /// The rows pair up to show what previewsScene changes: home in the game scene follows it,
    /// while the levels button goes to the level screen with 1 and with 0 and sends no pop.
    /// </summary>
    public static TheoryData<string, int, string, string, Load, bool> Transitions => new()
    {
        // from, previewsScene before, control, expected scene, load, pops
        { SceneNames.MainMenu, 0, MainMenuScene.PlayButtonName, SceneNames.LevelScreen, Load.Synchronous, true },
        { SceneNames.LevelScreen, 0, LevelScreenScene.ButtonName(4), SceneNames.Game, Load.Synchronous, true },
        { SceneNames.Game, 1, ObjectNames.HomeButton, SceneNames.LevelScreen, Load.Asynchronous, true },
        { SceneNames.Game, 0, ObjectNames.HomeButton, SceneNames.MainMenu, Load.Asynchronous, true },
        { SceneNames.LevelScreen, 1, ObjectNames.HomeButton, SceneNames.MainMenu, Load.Asynchronous, true },
        { SceneNames.Game, 1, GameScene.LevelsButtonName, SceneNames.LevelScreen, Load.Synchronous, false },
        { SceneNames.Game, 0, GameScene.LevelsButtonName, SceneNames.LevelScreen, Load.Synchronous, false },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_control_leads_to_its_scene_with_its_kind_of_load(string from, int previews, string control, string expected, Load load, bool pops)
    {
        using var host = GameHost.Start(new GameOptions { Scene = from, Level = 1 });
        host.Advance(2);
        // Set by hand after the start, so a row can test either way back without playing the route
        // that leads to it.
        MainAppManager.Instance!.previewsScene = previews;
        Assert.Equal(from, host.SceneName);
        var bus = new BusRecorder(host.World, GameMessages.PopButton);

        host.Tap(control);

        // The tap only queues the change; World applies it at the start of a later step, so the
        // old scene must still be current here.
        Assert.Equal(from, host.SceneName);
        host.Advance(1);
        if (load == Load.Asynchronous)
        {
            // The old scene keeps running while the new one is made.
            Assert.Equal(from, host.SceneName);
            host.Advance(1);
        }

        Assert.Equal(expected, host.SceneName);
        Assert.Equal(pops ? 1 : 0, bus.Count(GameMessages.PopButton));
    }

    /// <summary>
    /// The stored 1 is what later makes home return to the level screen instead of the main menu.
    /// </summary>
    [Fact]
    public void A_level_button_on_the_level_screen_stores_the_level_and_marks_the_way_back()
    {
        using var host = GameHost.Start(new GameOptions { Scene = SceneNames.LevelScreen });
        host.Advance(2);

        host.Tap(LevelScreenScene.ButtonName(4));
        host.Advance(2);

        Assert.Equal(SceneNames.Game, host.SceneName);
        Assert.Equal(4, MainAppManager.Instance!.levelNumber);
        Assert.Equal(1, MainAppManager.Instance.previewsScene);
    }

    [Fact]
    public void A_level_chosen_on_the_main_menu_leads_home_to_the_main_menu()
    {
        using var host = GameHost.Start();
        host.Advance(2);
        // The script sits on a bare object and is called directly, so the test does not depend on
        // a level button being on the menu.
        var button = host.Spawn("MenuLevelButton").AddComponent(new ProgressBtnScript());

        button.selectGame(3);
        host.Advance(2);
        Assert.Equal(SceneNames.Game, host.SceneName);
        Assert.Equal(0, MainAppManager.Instance!.previewsScene);

        host.Tap(ObjectNames.HomeButton);
        // Home loads asynchronously and needs two frames; the third is spare.
        host.Advance(3);
        Assert.Equal(SceneNames.MainMenu, host.SceneName);
    }

    [Fact]
    public void Returning_to_the_main_menu_twice_keeps_one_manager_with_the_last_level()
    {
        using var host = GameHost.Start();
        // Each round goes menu, level screen, game and back by two home taps. The second round
        // would expose a manager added again when the menu is rebuilt.
        for (var round = 0; round < 2; round++)
        {
            host.Advance(2);
            host.Tap(MainMenuScene.PlayButtonName);
            host.Advance(2);
            host.Tap(LevelScreenScene.ButtonName(5));
            host.Advance(2);
            host.Tap(ObjectNames.HomeButton);
            host.Advance(3);
            host.Tap(ObjectNames.HomeButton);
            host.Advance(3);
            Assert.Equal(SceneNames.MainMenu, host.SceneName);
        }

        // Searches whole trees, survivors included, so a second manager is found at any depth.
        var managers = host.World.Roots.SelectMany(Descendants).Where(o => o.GetComponent<MainAppManager>() is not null).ToList();
        Assert.Single(managers);
        Assert.Equal(5, MainAppManager.Instance!.levelNumber);
        Assert.Single(host.World.Roots, o => o.Name == ObjectNames.MusicManager);
    }

    /// <summary>
    /// The level was picked on the level screen, so the first Escape returns there and the second
    /// goes on to the main menu.
    /// </summary>
    [Fact]
    public void Escape_goes_back_the_way_the_child_came()
    {
        using var host = GameHost.Start(new GameOptions { Scene = SceneNames.LevelScreen });
        host.Advance(2);
        host.Tap(LevelScreenScene.ButtonName(2));
        host.Advance(2);

        host.PressKey(Key.Escape);
        host.Advance(2);
        Assert.Equal(SceneNames.LevelScreen, host.SceneName);

        host.PressKey(Key.Escape);
        host.Advance(2);
        Assert.Equal(SceneNames.MainMenu, host.SceneName);
    }

    [Fact]
    public void Enter_presses_the_only_main_button()
    {
        using var host = GameHost.Start();
        host.Advance(2);

        // No Tab comes first, so Enter has to work before the player has moved the focus.
        host.PressKey(Key.Enter);
        host.Advance(1);

        Assert.Equal(SceneNames.LevelScreen, host.SceneName);
    }

    /// <summary>
    /// Puts the object itself before its descendants, so roots are searched too.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject obj) => obj.Children.SelectMany(Descendants).Prepend(obj);
}
