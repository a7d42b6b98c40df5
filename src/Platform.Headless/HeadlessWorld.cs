using Platform.Backend;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Services;
using Platform.Storage;

namespace Platform.Headless;

/// <summary>What a headless world is made of beyond its devices: where it logs, keeps data and opens links.</summary>
public sealed record HeadlessWiring
{
    public required Log Log { get; init; }

    public required ILinkOpener Links { get; init; }

    public required DataDirectory Data { get; init; }

    public required SceneCatalog Scenes { get; init; }

    /// <summary>The local clock; null reads the game's own time from a start that the seed picks.</summary>
    public IClock? Clock { get; init; }

    public string AssetRoot { get; init; } = string.Empty;

    public int Width { get; init; } = 1024;

    public int Height { get; init; } = 768;

    public int Seed { get; init; } = 1;

    public float Step { get; init; } = 1f / 30f;

    public Net.HttpOptions Http { get; init; } = new();

    public string Version { get; init; } = AppInfo.Version;

    /// <summary>Keep every sound event; a long run keeps only counts.</summary>
    public bool RecordSounds { get; init; } = true;

    /// <summary>How <see cref="HeadlessWorld.Loop"/> runs whole; its step is always <see cref="Step"/>.</summary>
    public LoopOptions Loop { get; init; } = new();

    public IFrameObserver? Observer { get; init; }
}

/// <summary>
/// The one way a world is put together with no window and no sound device, for tests and for
/// the executable's --headless runs alike; its loop steps a fixed time per frame.
/// </summary>
public sealed class HeadlessWorld : IDisposable
{
    public HeadlessWorld(HeadlessWiring wiring, Action<World> start)
    {
        World? world = null;
        Screen = new FixedScreen(wiring.Width, wiring.Height);
        Audio = new HeadlessAudioDevice(() => world?.Time ?? 0, () => world?.FrameCount ?? 0) { Record = wiring.RecordSounds };
        world = new World(new WorldServices
        {
            Screen = Screen,
            Audio = Audio,
            Assets = new HeadlessAssets(),
            AssetRoot = wiring.AssetRoot,
            Input = Input,
            Links = wiring.Links,
            Clock = wiring.Clock ?? new GameTimeClock(GameTimeClock.StartFor(wiring.Seed), () => world?.Time ?? 0),
            Data = wiring.Data,
            Log = wiring.Log,
            Scenes = wiring.Scenes,
            HttpOptions = wiring.Http,
            Seed = wiring.Seed,
            Version = wiring.Version,
        });
        World = world;
        Loop = new FrameLoop(world, Window, wiring.Loop with { FixedStep = wiring.Step }, wiring.Observer);
        start(world);
        World.DrawList.Build();
    }

    public World World { get; }

    public FrameLoop Loop { get; }

    public HeadlessWindow Window { get; } = new();

    public FixedScreen Screen { get; }

    public HeadlessAudioDevice Audio { get; }

    public ScriptedInput Input { get; } = new();

    public void Dispose()
    {
        World.Dispose();
        Window.Dispose();
    }
}
