/*
 * Defines the options the program accepts and turns a parsed command line into a plain record for
 * the runner. Command hands the option objects to the parser and Read looks each value up by those
 * same objects, so both calls must go to one instance. Program parses in between and calls Read
 * from the command's action. EarlyWindow searches the raw arguments for some of these names before
 * the parse, so a renamed option has to change there too.
 */
using System.CommandLine;
using System.CommandLine.Help;

namespace NumberGarden;

/// <summary>The options of one run, as the command line gave them.</summary>
internal sealed record RunOptions
{
    /// <summary>
    /// Zero when the option is absent, because it declares no default of its own.
    /// </summary>
    public long Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? Scene { get; init; }

    /// <summary>
    /// Null when absent, which stays distinct from 0, the choice to play all.
    /// </summary>
    public int? Level { get; init; }

    /// <summary>
    /// Null keeps the system clock, while a number, 0 included, makes the clock follow the seed;
    /// the world's own seed is 0 for both null and 0.
    /// </summary>
    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// A path here also turns on the gathering of figures during the run, not just the writing at
    /// its end.
    /// </summary>
    public string? Stats { get; init; }

    public int? Fps { get; init; }

    public bool Autoplay { get; init; }

    public string? PromoUrl { get; init; }

    public string? PromoAppId { get; init; }

    /// <summary>
    /// Read overwrites this with the option's default, and EarlyWindow repeats the same number, so
    /// the three places must agree.
    /// </summary>
    public int Width { get; init; } = 1024;

    public int Height { get; init; } = 768;

    public bool AlwaysDraw { get; init; }

    /// <summary>
    /// Only a count above zero makes the runner attach a SoakWatch.
    /// </summary>
    public int Soak { get; init; }
}

internal sealed class CommandLineOptions
{
    private readonly Option<long> _frames = new("--frames") { Description = "Quit after this many frames." };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Write a PNG of the last frame before quitting." };
    private readonly Option<string?> _scene = new("--scene") { Description = "Open this scene after the main menu (MainMenuScene, LevelScreenScene, GameScene)." };
    private readonly Option<int?> _level = new("--level") { Description = "The level to play: 0 play all, 1 to 6 one kind of question." };
    private readonly Option<int?> _seed = new("--seed") { Description = "Make the run repeatable: the clock and every random draw follow this seed." };
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Keep the player's files in this folder." };
    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window or sound, a fixed 1/30 s per frame, as fast as possible." };
    private readonly Option<string?> _stats = new("--stats") { Description = "Write figures of the run as JSON to this file at exit." };
    private readonly Option<int?> _fps = new("--fps") { Description = "Override the frame target (0: uncapped)." };
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "Let a built-in player answer the questions, as a child would." };
    private readonly Option<string?> _promoUrl = new("--promo-url") { Description = "Address of the cross-promotion catalogue." };
    private readonly Option<string?> _promoAppId = new("--promo-app-id") { Description = "This app's entry in the cross-promotion catalogue." };
    /// <summary>
    /// Without the factory an absent option would read as 0, and Read would put that over the
    /// record's 1024.
    /// </summary>
    private readonly Option<int> _width = new("--width") { Description = "Window width at start.", DefaultValueFactory = _ => 1024 };
    private readonly Option<int> _height = new("--height") { Description = "Window height at start.", DefaultValueFactory = _ => 768 };
    /// <summary>
    /// The tenth is a whole-number division with a floor of one: 50 questions put the first sample
    /// at 5, and 7 put it at 1.
    /// </summary>
    private readonly Option<int> _soak = new("--soak") { Description = "Play this many questions (with --autoplay), then quit; --stats then reports memory and objects at a tenth of them and at the end." };
    private readonly Option<bool> _alwaysDraw = new("--always-draw") { Description = "Draw every frame even when nothing changed (for measuring the renderer)." };

    /// <summary>The command line, its usage and errors under the name the program was started by.</summary>
    public Command Command(string name) => new(name, "Number Garden: an early-maths game for children of three to six.")
    {
        _frames, _screenshot, _scene, _level, _seed, _dataDir, _headless, _stats, _fps, _autoplay, _promoUrl, _promoAppId, _width, _height, _alwaysDraw, _soak,
        new HelpOption(), new VersionOption(),
    };

    public RunOptions Read(ParseResult result) => new()
    {
        Frames = result.GetValue(_frames),
        Screenshot = result.GetValue(_screenshot),
        Scene = result.GetValue(_scene),
        Level = result.GetValue(_level),
        Seed = result.GetValue(_seed),
        DataDir = result.GetValue(_dataDir),
        Headless = result.GetValue(_headless),
        Stats = result.GetValue(_stats),
        Fps = result.GetValue(_fps),
        Autoplay = result.GetValue(_autoplay),
        PromoUrl = result.GetValue(_promoUrl),
        PromoAppId = result.GetValue(_promoAppId),
        Width = result.GetValue(_width),
        Height = result.GetValue(_height),
        AlwaysDraw = result.GetValue(_alwaysDraw),
        Soak = result.GetValue(_soak),
    };
}
