using Game.Scenes;
using Platform.Scenes;

namespace Game.App;

/// <summary>The one place that knows every scene by name.</summary>
public static class GameScenes
{
    public static SceneCatalog Catalog(GameAssets assets, GameOptions? options = null) => new SceneCatalog()
        .Add(SceneNames.MainMenu, () => MainMenuScene.Build(assets, options))
        .Add(SceneNames.LevelScreen, () => LevelScreenScene.Build(assets))
        .Add(SceneNames.Game, () => GameScene.Build(assets));
}
