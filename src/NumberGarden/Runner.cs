/*
 * Takes the parsed options through a whole run: it resolves the data folder, builds the game,
 * gives it a headless or a windowed world, and plays the loop to its end. Both ways store the
 * world in one field before the game starts, because the log's time and the start-picture check
 * read it through delegates made earlier. They then meet in Play, which runs the loop and writes
 * the stats report while the world is still alive.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Game.App;
using Platform;
using Platform.Backend;
using Platform.Headless;
using Platform.Raylib;
using Platform.Services;
using Platform.Storage;

namespace NumberGarden;

/// <summary>Wires the game to a backend, runs the loop and reports.</summary>
internal sealed class Runner
{
    /// <summary>
    /// Program also returns this when the assets folder or a native library is missing; a bad
    /// command line gives 2 instead.
    /// </summary>
    public const int ExitNoDisplay = 3;

    /// <summary>Tells the player there is no display to draw on; gives the run's exit code.</summary>
    public static int NoDisplay()
    {
        Console.Error.WriteLine("NumberGarden: no display could be opened. Run it on a desktop, or with --headless.");
        return ExitNoDisplay;
    }

    /// <summary>
    /// Null until a world has been built, and GameTime reads 0 until then.
    /// </summary>
    private World? _world;

    /// <summary>Game seconds, for log lines written before and after the world exists.</summary>
    public double GameTime => _world?.Time ?? 0;

    /// <summary>
    /// Gives 0 once the loop has ended and ExitNoDisplay when no window is open; an exception from
    /// the loop passes through to the caller.
    /// </summary>
    public int Run(RunOptions options, Log log, RaylibWindow? earlyWindow)
    {
        var data = DataDirectory.Resolve(options.DataDir, NumberGardenGame.DataFolderName, NumberGardenGame.DataFolderVariable);
        // When the folder cannot be made ready the run goes on without a log file. Declared here,
        // the sink is disposed only after the world and backend of either branch, so it is still
        // open while they close.
        using var fileLog = data.Ensure(log) ? new FileLogSink(Path.Combine(data.Path, "numbergarden.log")) : null;
        if (fileLog is not null)
        {
            log.AddSink(fileLog);
        }

        var game = new NumberGardenGame(new GameOptions
        {
            Scene = options.Scene,
            Level = options.Level,
            Autoplay = options.Autoplay,
            KeepStats = options.Stats is not null,
            Seed = options.Seed,
            PromoUrl = options.PromoUrl,
            PromoAppId = options.PromoAppId,
        });
        var loopOptions = new LoopOptions
        {
            MaxFrames = options.Frames,
            FrameRateOverride = options.Fps,
            ScreenshotPath = options.Screenshot,
            AlwaysDraw = options.AlwaysDraw,
        };
        // The world does not exist yet, so the delegate looks the field up at each call and
        // answers false until it is set.
        var stats = options.Stats is not null ? new RunStats { StartShown = () => _world is { } w && StartPicture.Shown(w) } : null;
        if (options.Headless)
        {
            using var run = new HeadlessWorld(
                new HeadlessWiring
                {
                    Log = log,
                    Links = new SystemLinkOpener(log),
                    Data = data,
                    Scenes = game.Catalog,
                    Clock = options.Seed is null ? new SystemClock() : null,
                    AssetRoot = NumberGardenGame.AssetRoot,
                    Width = options.Width,
                    Height = options.Height,
                    Seed = options.Seed ?? 0,
                    RecordSounds = false,
                    Loop = loopOptions,
                    Observer = stats,
                },
                world =>
                {
                    // Set before the game starts, so that lines logged during the start already
                    // carry the world's time.
                    _world = world;
                    game.Start(world);
                });
            Play(run.World, run.Loop, options, log, game, stats);
            return 0;
        }

        return RunInWindow(options, log, earlyWindow, data, game, loopOptions, stats);
    }

    private int RunInWindow(RunOptions options, Log log, RaylibWindow? earlyWindow, DataDirectory data, NumberGardenGame game, LoopOptions loopOptions, RunStats? stats)
    {
        // A delegate rather than a number, since the backend is opened before the world whose time
        // it will report.
        Func<double> gameTime = () => GameTime;
        var icon = Path.Combine(NumberGardenGame.AssetRoot, "pictures", "icon.png");
        // An early window already has its size, so the width and height options count only when
        // one is opened here. That happens when EarlyWindow held back but the full parse still
        // asks for a window, as with "--headless false".
        using var backend = earlyWindow is not null
            ? RaylibBackend.With(earlyWindow, log, gameTime, sound: true)
            : RaylibBackend.Open(log, "Number Garden", options.Width, options.Height, icon, gameTime, sound: true, NoDisplay);
        if (!backend.Window.IsOpen)
        {
            return NoDisplay();
        }

        // Disposal runs in reverse order of declaration: the world goes first, then the window,
        // then the backend that serves them both.
        using var window = backend.Window;
        using var world = new World(new WorldServices
        {
            Screen = backend.Screen,
            Audio = backend.Audio,
            Assets = backend.Assets,
            AssetRoot = NumberGardenGame.AssetRoot,
            Input = backend.Input,
            Links = new SystemLinkOpener(log),
            Clock = options.Seed is { } seed ? new GameTimeClock(GameTimeClock.StartFor(seed), gameTime) : new SystemClock(),
            Data = data,
            Log = log,
            Scenes = game.Catalog,
            Seed = options.Seed ?? 0,
        });
        _world = world;
        backend.Window.WatchPointer(() => world.Input.Hovered is not null);
        game.Start(world);
        Play(world, new FrameLoop(world, window, loopOptions, stats), options, log, game, stats);
        return 0;
    }

    /// <summary>Runs the loop to its end and writes the stats report, even when the run fails.</summary>
    private static void Play(World world, FrameLoop loop, RunOptions options, Log log, NumberGardenGame game, RunStats? stats)
    {
        // The watch subscribes to the loop's FrameDone in its constructor, so it must exist before
        // the loop runs. Without play stats there is nothing to count questions by, and no watch
        // is made.
        var soak = options.Soak > 0 && game.Stats is { } play ? new SoakWatch(options.Soak, play, world, loop) : null;
        try
        {
            loop.Run();
        }
        finally
        {
            // An exception from the loop carries on to the caller after the report is written.
            if (options.Stats is { } statsPath && stats is not null)
            {
                WriteStats(statsPath, stats, world, log, game.Stats, soak);
            }
        }
    }

    /// <summary>
    /// Called from Play's finally block, where an exception leaving this method would replace the
    /// one that ended the run; a file that cannot be written is therefore logged and leaves the
    /// exit code alone.
    /// </summary>
    private static void WriteStats(string path, RunStats stats, World world, Log log, PlayStats? play, SoakWatch? soak)
    {
        using var process = Process.GetCurrentProcess();
        var report = new JsonObject
        {
            ["frames"] = stats.Frames,
            ["startMs"] = Math.Round(stats.StartMs, 1),
            ["firstFrameMs"] = Math.Round(stats.FirstFrameMs, 1),
            ["firstSceneFrameMs"] = Math.Round(stats.FirstSceneFrameMs, 1),
            ["frameMs"] = new JsonObject
            {
                ["p50"] = Math.Round(stats.Percentile(50), 3),
                ["p95"] = Math.Round(stats.Percentile(95), 3),
                ["p99"] = Math.Round(stats.Percentile(99), 3),
                ["max"] = Math.Round(stats.Max, 3),
            },
            ["presented"] = stats.Presented,
            ["allocatedBytesPerFrame"] = Math.Round(stats.SteadyAllocatedBytesPerFrame, 1),
            ["allocation"] = new JsonObject
            {
                ["frames"] = stats.AllocationFrames,
                ["framesAllocating"] = stats.FramesAllocating,
                ["medianBytesPerFrame"] = stats.MedianAllocation,
            },
            ["peakWorkingSetBytes"] = process.PeakWorkingSet64,
            ["audio"] = new JsonObject
            {
                ["plays"] = world.Audio.Plays,
                ["missingClips"] = world.Resources.MissingClips,
            },
            ["errors"] = log.ErrorCount,
            ["objects"] = world.CountObjects(),
        };
        // When the game kept no play stats these keys are left out rather than written as zeros.
        if (play is not null)
        {
            var questions = new JsonObject();
            foreach (var kind in QuestionKinds.All)
            {
                questions[kind.Name] = new JsonObject
                {
                    ["asked"] = play.Asked(kind.Number),
                    ["answered"] = play.Answered(kind.Number),
                    ["wrong"] = play.Wrong(kind.Number),
                };
            }

            report["questions"] = questions;
            report["questionSetupBytes"] = Math.Round(play.AverageSetupBytes, 1);
        }

        if (soak is not null)
        {
            report["soak"] = soak.Report();
        }

        try
        {
            // A bare name such as "stats.json" has an empty directory part, which CreateDirectory
            // rejects; the full path supplies the current folder.
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            AtomicFile.WriteAllText(full, report.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The stats file {path} cannot be written: {e.Message}");
        }
    }
}
