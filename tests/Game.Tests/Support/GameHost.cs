using Game.App;
using Platform.Audio;
using Platform.Headless;

namespace Game.Tests.Support;

/// <summary>The whole game in a headless world, started at the main menu like a real run.</summary>
public static class GameHost
{
    public static HeadlessHost Start(GameOptions? options = null, HeadlessOptions? headless = null)
    {
        var game = new NumberGardenGame(options);
        var settings = (headless ?? new HeadlessOptions()) with { AssetRoot = NumberGardenGame.AssetRoot };
        var host = HeadlessHost.Start(game.Catalog, SceneNames.MainMenu, settings, world => game.Start(world));
        return host;
    }

    /// <summary>The game's main menu at its first frame, with that frame's draw list built.</summary>
    public static HeadlessHost AtFirstFrame()
    {
        var host = Start();
        host.Advance(1);
        host.World.DrawList.Build();
        return host;
    }

    /// <summary>The music's source, on the manager that lives across scenes.</summary>
    public static AudioSource Music(HeadlessHost host) => host.Find(ObjectNames.MusicManager).GetRequiredComponent<AudioSource>();
}
