/*
 * Builds a complete world around a real raylib window, so tests can run one scene against real
 * drawing, sound and input. The constructor opens the backend, checks the window, creates the
 * world from the backend's services and loads the scene before returning.
 */
using Platform.Raylib;
using Platform.Scenes;
using Platform.Services;
using Platform.Storage;

namespace Platform.Tests.Support;

/// <summary>A world on the real raylib backend, with one scene, its own data folder and a log kept in memory.</summary>
public sealed class RaylibWorld : IDisposable
{
    private readonly TempFolder _data = new();

    public RaylibWorld(SceneDefinition scene, string? assetRoot = null, bool withSound = false)
    {
        // The world does not exist yet, so the clock is a callback that gives 0 until the World
        // property is set.
        Log = new Log(() => World?.Time ?? 0);
        Log.AddSink(LogSink);
        Backend = RaylibBackend.Open(Log, "Number Garden", 1024, 768, iconFile: null, () => World?.Time ?? 0, sound: withSound);

        if (!Backend.Window.IsOpen)
        {
            var why = string.Join("; ", LogSink.Messages);
            // A throwing constructor leaves the caller no instance to dispose, so the backend is
            // closed here.
            Backend.Dispose();
            throw new InvalidOperationException($"The raylib window did not open: {why}");
        }

        World = new World(new WorldServices
        {
            Screen = Backend.Screen,
            Audio = Backend.Audio,
            Assets = Backend.Assets,
            AssetRoot = assetRoot ?? string.Empty,
            Input = Backend.Input,
            Links = new RecordingLinkOpener(Log),
            Clock = new ManualClock(new DateTime(2026, 1, 1).Ticks),
            Data = new DataDirectory(_data.Path),
            Log = Log,
            Scenes = new SceneCatalog().Add(scene.Name, () => scene),
        });
        World.Scenes.LoadNow(scene.Name);
    }

    public RaylibBackend Backend { get; }

    public World World { get; }

    public Log Log { get; }

    public MemoryLogSink LogSink { get; } = new();

    public void Dispose()
    {
        // Goes in reverse order of creation: the world uses the backend and the data folder, so it
        // ends first.
        World.Dispose();
        Backend.Dispose();
        _data.Dispose();
    }
}
