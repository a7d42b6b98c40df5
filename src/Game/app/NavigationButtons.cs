using Platform;
using Platform.Input;

namespace Game.App;

/// <summary>The main menu's play button: on to the level screen.</summary>
public sealed class PlayBtn : Component
{
    public void LoadLevel()
    {
        Bus.publish(this, GameMessages.PopButton, 1);
        World.Scenes.LoadScene(SceneNames.LevelScreen);
    }
}

/// <summary>A level button: stores its level and opens the game scene.</summary>
public sealed class ProgressBtnScript : Component
{
    public void selectGame(int Num)
    {
        var manager = World.Find(ObjectNames.MainAppManager)?.GetComponent<MainAppManager>();
        if (manager is null)
        {
            Log.Error("There is no MainAppManager; the level cannot be chosen.");
            return;
        }

        manager.levelNumber = Num;
        Bus.publish(this, GameMessages.PopButton, 1);
        var current = World.Scenes.CurrentName;
        if (current == SceneNames.MainMenu)
        {
            manager.previewsScene = 0;
        }
        else if (current == SceneNames.LevelScreen)
        {
            manager.previewsScene = 1;
        }

        World.Scenes.LoadScene(SceneNames.Game);
    }
}

/// <summary>The home button: back to where the game scene was entered from, or to the main menu.</summary>
public sealed class HomeBtnPressed : Component, ITouchHandler
{
    public void homeBtnPress()
    {
        Bus.publish(this, GameMessages.PopButton, 1);
        var manager = World.Find(ObjectNames.MainAppManager)?.GetComponent<MainAppManager>();
        var target = World.Scenes.CurrentName == SceneNames.Game && manager is { previewsScene: not 0 }
            ? SceneNames.LevelScreen
            : SceneNames.MainMenu;
        World.Scenes.LoadSceneAsync(target);
    }

    public void OnTouchDown(in Touch touch) => homeBtnPress();
}

/// <summary>The game scene's button back to the level screen.</summary>
public sealed class GameBtnPressed : Component, ITouchHandler
{
    public void homeBtnPress() => World.Scenes.LoadScene(SceneNames.LevelScreen);

    public void OnTouchDown(in Touch touch) => homeBtnPress();
}
