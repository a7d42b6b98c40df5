using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Services;
using Platform.Storage;
using Platform.Widgets;

namespace Platform.Headless;

/// <summary>Settings of a headless world.</summary>
public sealed record HeadlessOptions
{
    public int Width { get; init; } = 1024;

    public int Height { get; init; } = 768;

    /// <summary>The data folder; null makes a fresh temporary one that is deleted afterwards.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The media folder with manifest.json; null runs without media.</summary>
    public string? AssetRoot { get; init; }

    public int Seed { get; init; } = 1;

    public float Step { get; init; } = 1f / 30f;

    public Net.HttpOptions Http { get; init; } = new();

    /// <summary>Echo log lines to the console, for debugging a test.</summary>
    public bool EchoLog { get; init; }
}

/// <summary>
/// A world with no window and no sound device, stepped frame by frame with a fixed time step.
/// Tests inject touches at screen or world positions and read what is on screen, the log, the
/// sounds played and the links opened.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const string TestSceneName = "Test";

    private readonly bool _ownsData;
    private readonly HeadlessWorld _run;

    public HeadlessHost(HeadlessOptions? options = null)
        : this(new SceneCatalog().Add(TestSceneName, () => new SceneDefinition(TestSceneName)), TestSceneName, options, null)
    {
    }

    private HeadlessHost(SceneCatalog scenes, string firstScene, HeadlessOptions? options, Action<World>? start)
    {
        Options = options ?? new HeadlessOptions();
        _ownsData = Options.DataDirectory is null;
        var dataPath = Options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "numbergarden-test-" + Guid.NewGuid().ToString("N"));
        Data = new DataDirectory(dataPath);
        Data.Ensure();
        var log = new Log(() => _run?.World.Time ?? 0);
        log.AddSink(LogSink);
        if (Options.EchoLog)
        {
            log.AddSink(new ConsoleLogSink());
        }

        Links = new RecordingLinkOpener(log);
        _run = new HeadlessWorld(
            new HeadlessWiring
            {
                Log = log,
                Links = Links,
                Data = Data,
                Scenes = scenes,
                AssetRoot = Options.AssetRoot ?? string.Empty,
                Width = Options.Width,
                Height = Options.Height,
                Seed = Options.Seed,
                Step = Options.Step,
                Http = Options.Http,
                Version = "1.0.0-test",
            },
            start ?? (world => world.Scenes.LoadNow(firstScene)));
    }

    public HeadlessOptions Options { get; }

    public World World => _run.World;

    public FixedScreen Screen => _run.Screen;

    public HeadlessAudioDevice Audio => _run.Audio;

    public RecordingLinkOpener Links { get; }

    public ScriptedInput Input => _run.Input;

    public MemoryLogSink LogSink { get; } = new();

    public DataDirectory Data { get; }

    public IEnumerable<string> LogMessages => LogSink.Messages;

    public string SceneName => World.Scenes.CurrentName;

    public float Step => Options.Step;

    /// <summary>A world on a catalogue of scenes; <paramref name="start"/> replaces loading the first scene.</summary>
    public static HeadlessHost Start(SceneCatalog scenes, string firstScene, HeadlessOptions? options = null, Action<World>? start = null) =>
        new(scenes, firstScene, options, start);

    /// <summary>Adds an empty object to the current scene.</summary>
    public GameObject Spawn(string name, Vector3 at = default) => World.Add(new GameObject(name, at));

    public void Advance(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _run.Loop.RunFrame();
        }
    }

    /// <summary>Advances by whole frames covering at least this much game time.</summary>
    public void Advance(double seconds) => Advance(frames: (int)Math.Ceiling((seconds / Step) - 1e-6));

    /// <summary>Steps until the condition holds; false if it never did within the limit.</summary>
    public bool AdvanceUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Advance();
        }

        return condition();
    }

    public GameObject Find(string name) =>
        World.Find(name) ?? throw new InvalidOperationException($"No object named {name} in {SceneName}.");

    /// <summary>Where an object takes touches on screen: the centre of its touch region, else of its position.</summary>
    public Vector2 ScreenPointOf(GameObject obj) => World.DrawList.TouchPointOf(obj) ?? ScreenPointOf(obj.Position);

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var view = World.DrawList.CurrentView();
        return view.WorldToScreen(new Vector2(world.X, world.Y));
    }

    /// <summary>Presses and releases on the object within one frame, and runs that frame.</summary>
    public void Tap(string name) => Tap(Find(name));

    public void Tap(GameObject obj) => TapScreen(ScreenPointOf(obj));

    public void TapScreen(Vector2 screen)
    {
        Input.Next(s =>
        {
            s.Samples.Add(new PointerSample(true, screen));
            s.Samples.Add(new PointerSample(false, screen));
        });
        Advance();
    }

    public void TapWorld(Vector3 world) => TapScreen(ScreenPointOf(world));

    public void Press(Vector2 screen)
    {
        Input.Next(s => s.Samples.Add(new PointerSample(true, screen)));
        Advance();
    }

    public void MoveTo(Vector2 screen)
    {
        Input.Next(s => s.Samples.Add(new PointerSample(true, screen)));
        Advance();
    }

    public void Release(Vector2 screen)
    {
        Input.Next(s => s.Samples.Add(new PointerSample(false, screen)));
        Advance();
    }

    /// <summary>Picks the object up at a point, drags it in a few frames, and lets go at the end.</summary>
    public void Drag(Vector2 fromScreen, Vector2 toScreen, int steps = 6)
    {
        Press(fromScreen);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(fromScreen, toScreen, i / (float)steps));
        }

        Release(toScreen);
    }

    public void PressKey(Key key)
    {
        Input.Next(s => s.KeysPressed.Add(key));
        Advance();
    }

    public void Type(string text)
    {
        Input.Next(s => s.Typed.AddRange(text));
        Advance();
    }

    /// <summary>The texts drawn this frame, in drawing order, one entry per line.</summary>
    public IReadOnlyList<string> VisibleTexts()
    {
        World.DrawList.Build();
        var texts = new List<string>();
        foreach (var command in World.DrawList.Commands)
        {
            if (command.Kind == DrawKind.Text && command.Text is { } run && (texts.Count == 0 || !ReferenceEquals(run.Text, texts[^1])))
            {
                texts.Add(run.Text);
            }
        }

        return texts;
    }

    /// <summary>The pictures drawn this frame by resource name, in drawing order.</summary>
    public IReadOnlyList<string> VisiblePictures()
    {
        World.DrawList.Build();
        var names = new List<string>();
        foreach (var command in World.DrawList.Commands)
        {
            if (command.Kind == DrawKind.Sprite && command.Picture is { } picture)
            {
                names.Add(picture.Name);
            }
        }

        return names;
    }

    /// <summary>True when the object is drawn this frame (any of its items).</summary>
    public bool IsDrawn(GameObject obj)
    {
        World.DrawList.Build();
        foreach (var command in World.DrawList.Commands)
        {
            if (command.Owner == obj)
            {
                return true;
            }
        }

        return false;
    }

    public T Get<T>(string objectName)
        where T : Component => Find(objectName).GetRequiredComponent<T>();

    public string TextOf(string objectName) => Get<TextView>(objectName).Text;

    public void Dispose()
    {
        _run.Dispose();
        if (_ownsData)
        {
            try
            {
                Directory.Delete(Data.Path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Leftovers in the temporary folder do no harm.
            }
        }
    }
}
