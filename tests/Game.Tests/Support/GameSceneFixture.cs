using Game.App;
using Game.Questions;
using Platform;
using Platform.Headless;

namespace Game.Tests.Support;

/// <summary>The game scene at one level, with its question set up and the parts tests look at.</summary>
public sealed class GameSceneFixture : IDisposable
{
    private readonly int _level;

    public GameSceneFixture(int level, int seed = 1, string? dataDirectory = null, int width = 1024, int height = 768)
    {
        _level = level;
        Host = GameHost.Start(new GameOptions { Scene = SceneNames.Game, Level = level }, new HeadlessOptions { Seed = seed, DataDirectory = dataDirectory, Width = width, Height = height });
        Host.Advance(2);
        Bus = new BusRecorder(Host.World, GameMessages.CorrectAnswer, GameMessages.WrongAnswer, GameMessages.OnParticle);
    }

    public HeadlessHost Host { get; }

    public BusRecorder Bus { get; }

    public GameObject Manager => Host.Find(ObjectNames.GameManager);

    public GameDecider Decider => Manager.GetRequiredComponent<GameDecider>();

    public T Kind<T>()
        where T : Component => Manager.GetRequiredComponent<T>();

    /// <summary>Sets up the level's question again and again, handing its kind's component to the check after each draw.</summary>
    public void Draw<T>(int times, Action<T> check)
        where T : Component
    {
        var kind = QuestionKinds.Of(_level) ?? throw new InvalidOperationException($"Level {_level} plays no one kind.");
        var component = Kind<T>();
        for (var i = 0; i < times; i++)
        {
            kind.SetupOn(Manager);
            check(component);
        }
    }

    /// <summary>Runs the game for a while, then forgets every sound so far, so that the test hears only what follows.</summary>
    public void RunThenClearSounds(double seconds)
    {
        Host.Advance(seconds: seconds);
        Host.Audio.ClearEvents();
    }

    /// <summary>The clips the narration channel started, in order, with the game time of each.</summary>
    public List<(string Clip, double Time)> Narration() =>
        [.. Host.Audio.Events.Where(e => e.Source == "Narrator" && e.Kind == AudioEventKind.Play).Select(e => (e.Clip!, e.Time))];

    public List<string> Effects() =>
        [.. Host.Audio.Events.Where(e => e.Source == "AudioFx" && e.Kind == AudioEventKind.Play).Select(e => e.Clip!)];

    public List<string> Comments() =>
        [.. Host.Audio.Events.Where(e => e.Source == ObjectNames.SoundEffectsAudio && e.Kind == AudioEventKind.Play).Select(e => e.Clip!)];

    public void Dispose() => Host.Dispose();
}
