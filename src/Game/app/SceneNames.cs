namespace Game.App;

/// <summary>The names the platform knows the three scenes by.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenuScene";
    public const string LevelScreen = "LevelScreenScene";
    public const string Game = "GameScene";
}
