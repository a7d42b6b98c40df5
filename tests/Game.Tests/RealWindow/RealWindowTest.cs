using Game.Tests.Support;

namespace Game.Tests.RealWindow;

/// <summary>
/// A test of the real game in its own process and window. They take turns in one collection:
/// they share the one display, its pointer and keyboard focus, and the sound server.
/// </summary>
[Trait("Category", "RealWindow")]
[Collection(RealWindowCollection.Name)]
public abstract class RealWindowTest
{
    /// <summary>Starts the game on a fresh data folder of its own and waits for its main menu, where most stories begin.</summary>
    protected static GameProcess StartAtMainMenu()
    {
        var game = GameProcess.Start();
        try
        {
            game.WaitFor(Landmarks.IsMainMenu, "the main menu");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}
