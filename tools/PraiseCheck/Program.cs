// Plays every praise and encouragement clip through the game's own mix: the game scene on the real
// sound device, each clip started in the same frame as its effect sound, as an answer starts them.
// Prints one line per clip: its resource path and the second, from the first frame, at which it began.
// check-praise.sh records the sound output meanwhile and asks the recogniser what it heard.
using System.Diagnostics;
using System.Globalization;
using Game.App;
using Game.Audio;
using Game.Scenes;
using Platform;
using Platform.Headless;
using Platform.Raylib;
using Platform.Services;
using Platform.Storage;

const double Spacing = 3.5;
var data = new DataDirectory(Path.Combine(Path.GetTempPath(), "ng-praise-" + Environment.ProcessId));
data.Ensure();
File.WriteAllText(Path.Combine(data.Path, "values.json"), $"{{ \"{PreferenceKeys.MusicCheck}\": 2 }}"); // music off
World? world = null;
var log = new Log(() => world?.Time ?? 0);
var game = new NumberGardenGame(new GameOptions { Scene = SceneNames.Game, Level = QuestionKinds.Sizes.Number });
using var backend = RaylibBackend.Open(log, "Praise check", 320, 240, null, () => world?.Time ?? 0, sound: true);
world = new World(new WorldServices
{
    Screen = backend.Screen,
    Audio = backend.Audio,
    Assets = backend.Assets,
    AssetRoot = NumberGardenGame.AssetRoot,
    Input = new ScriptedInput(),
    Links = new RecordingLinkOpener(log),
    Clock = new SystemClock(),
    Data = data,
    Log = log,
    Scenes = game.Catalog,
});
game.Start(world);

// Times are counted from the first frame, when the scene's question starts: the recording's first sound.
var clock = Stopwatch.StartNew();
void Run(double seconds)
{
    var until = clock.Elapsed.TotalSeconds + seconds;
    while (clock.Elapsed.TotalSeconds < until)
    {
        world.Step(1f / 30f);
        Thread.Sleep(33);
    }
}

// The scene's own question is asked first; let it finish before the clips begin.
Run(5);
var comments = world.FindFirst<SoundEffectsAudio>()!;
var clips = Enumerable.Range(1, GameContent.PraiseCount).Select(n => (SoundEffectsAudio.PositivePrefix + n, true))
    .Concat(Enumerable.Range(1, GameContent.EncouragementCount).Select(n => (SoundEffectsAudio.NegativePrefix + n, false)));
foreach (var (clip, right) in clips)
{
    if (right)
    {
        AudioFx.playCorrectAudio();
    }
    else
    {
        AudioFx.playWrongAudio();
    }

    comments.Say(clip);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clip}\t{clock.Elapsed.TotalSeconds:F3}"));
    Run(Spacing);
}

world.Dispose();
Directory.Delete(data.Path, recursive: true);
