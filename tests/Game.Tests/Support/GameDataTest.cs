namespace Game.Tests.Support;

/// <summary>
/// A test of the whole headless game on a data folder of its own: xunit makes one instance per
/// test, so each test starts from an empty folder. They take turns in the class-wide collection,
/// since every start of the game brings its class-wide state.
/// </summary>
[Collection(ClassWideState.Name)]
public abstract class GameDataTest : IDisposable
{
    /// <summary>This test's data folder, and the game started on it.</summary>
    protected GameData Data { get; } = new();

    public void Dispose()
    {
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}
