using Game.App;
using Game.Tests.Parents;
using Platform.Headless;

namespace Game.Tests.Support;

/// <summary>
/// A data folder of one test's own, deleted after it, and the whole game started headless on it.
/// Each start reads what the one before wrote, as the next run of the real game does.
/// </summary>
public sealed class GameData : IDisposable
{
    private readonly TempFolder _folder = new();

    public string Path => _folder.Path;

    public string File(string name) => _folder.File(name);

    /// <summary>A headless world's options on this folder; change the rest with <c>with</c>.</summary>
    public HeadlessOptions Headless => new() { DataDirectory = Path };

    /// <summary>The game at its main menu, two frames in, with the cross-promotion pointed where nothing answers.</summary>
    public HeadlessHost AtMenu(GameOptions? options = null) => ParentsHost.Start(options, Headless);

    /// <summary>The game scene at one level, its question set up.</summary>
    public GameSceneFixture AtLevel(int level) => new(level, dataDirectory: Path);

    public void Dispose() => _folder.Dispose();
}
