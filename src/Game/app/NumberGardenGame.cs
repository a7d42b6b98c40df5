using Game.Scenes;
using Platform;
using Platform.Scenes;

namespace Game.App;

/// <summary>Starts the game in a world: the main menu first, then any scene the command line asked for.</summary>
public sealed class NumberGardenGame
{
    public NumberGardenGame(GameOptions? options = null)
    {
        Options = options ?? new GameOptions();
        Catalog = GameScenes.Catalog(Assets, Options);
    }

    public GameOptions Options { get; }

    public GameAssets Assets { get; } = new();

    public SceneCatalog Catalog { get; }

    /// <summary>The data folder's name in the platform's per-user place.</summary>
    public const string DataFolderName = "NumberGarden";

    /// <summary>The environment variable that puts the data folder elsewhere.</summary>
    public const string DataFolderVariable = "NUMBERGARDEN_DATA_DIR";

    /// <summary>The assets beside the program, or in a macOS bundle's Contents/Resources.</summary>
    public static string AssetRoot { get; } = FindAssets(AppContext.BaseDirectory);

    internal static string FindAssets(string programFolder)
    {
        var beside = Path.Combine(programFolder, "assets");
        var bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "assets"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }

    /// <summary>The per-kind counts, when the run keeps them.</summary>
    public PlayStats? Stats { get; private set; }

    public void Start(World world)
    {
        Assets.Attach(world);
        world.Scenes.LoadNow(SceneNames.MainMenu);
        if (Options.KeepStats || Options.Autoplay)
        {
            Stats = world.Add(new GameObject(PlayStats.ObjectName)).AddComponent(new PlayStats());
        }

        if (Options.Autoplay)
        {
            world.Add(new GameObject(Autoplayer.ObjectName)).AddComponent(new Autoplayer(Options.Seed ?? Environment.TickCount));
        }

        if (Options.Level is { } level && MainAppManager.Instance is { } manager)
        {
            manager.levelNumber = level;
        }

        if (Options.Scene is { } scene && scene != SceneNames.MainMenu)
        {
            if (MainAppManager.Instance is { } app && scene == SceneNames.Game)
            {
                app.previewsScene = 1;
            }

            world.Scenes.LoadScene(scene);
        }
    }
}
