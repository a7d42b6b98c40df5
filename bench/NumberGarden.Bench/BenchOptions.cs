/*
 * Defines what can be set for a bench run and how the command line fills it in. BenchCommandLine
 * holds one object for each option; Command registers them for parsing, and Read looks the values
 * up through the same objects and returns a BenchOptions. The record cannot be changed through its
 * properties after that. Groups is a set of flags, so a selection is a single value that can be
 * tested with a bitwise and.
 */
using System.CommandLine;

namespace NumberGarden.Bench;

/// <summary>The figure groups one can pick with --only.</summary>
[Flags]
internal enum Groups
{
    /// <summary>
    /// Read starts from this value, and if no group was named it turns it into All.
    /// </summary>
    None = 0,
    /// <summary>
    /// Each group is one bit so that they can be combined. A new one needs the next power of two
    /// and a place in All; its name becomes a word --only accepts.
    /// </summary>
    Start = 1,
    Memory = 2,
    Play = 4,
    Uncapped = 8,
    Alloc = 16,
    Still = 32,
    All = Start | Memory | Play | Uncapped | Alloc | Still,
}

/// <summary>
/// The defaults here apply when the record is made in code. Read sets all the properties, so on the
/// command line the option defaults count instead; keep the two in step.
/// </summary>
internal sealed record BenchOptions
{
    public int Runs { get; init; } = 5;

    public int Warmup { get; init; } = 1;

    /// <summary>
    /// The CPU window runs from here to Settle + CpuSeconds, 3 to 23 s by default.
    /// </summary>
    public double Settle { get; init; } = 3;

    public double CpuSeconds { get; init; } = 20;

    /// <summary>
    /// Counted from the start of the run, not from the end of Settle.
    /// </summary>
    public double MemorySeconds { get; init; } = 10;

    public int UncappedFrames { get; init; } = 1500;

    public int SteadyFrames { get; init; } = 1100;

    public int Fps { get; init; } = 30;

    /// <summary>
    /// Takes precedence over OwnXvfb: with a display given, no Xvfb is started.
    /// </summary>
    public string? Display { get; init; }

    public bool OwnXvfb { get; init; }

    public string Screen { get; init; } = "1280x1024x24";

    /// <summary>
    /// The bench compares this with "null" and "inherit"; any other text runs without a sound
    /// device.
    /// </summary>
    public string Sound { get; init; } = "null";

    public bool SoftwareGl { get; init; } = true;

    public bool Build { get; init; } = true;

    public string? GameProject { get; init; }

    public string? BaselineProject { get; init; }

    public Groups Only { get; init; } = Groups.All;

    public string? Markdown { get; init; }

    public string? Json { get; init; }

    public bool KeepRuns { get; init; }

    public bool Verbose { get; init; }
}

/// <summary>
/// Command and Read belong together on one instance: values are found by option object and not by
/// name, so Read needs a result parsed with this instance's own command.
/// </summary>
internal sealed class BenchCommandLine
{
    private readonly Option<int> _runs = new("--runs", "-n") { Description = "Counted runs of each program for each figure.", DefaultValueFactory = _ => 5 };
    private readonly Option<int> _warmup = new("--warmup") { Description = "Rounds run first and not counted (disk caches, JIT of the tools).", DefaultValueFactory = _ => 1 };
    private readonly Option<double> _settle = new("--settle") { Description = "Seconds after start before the CPU window opens (the menu's title has landed by then).", DefaultValueFactory = _ => 3 };
    private readonly Option<double> _cpuSeconds = new("--cpu-seconds") { Description = "Length of the CPU window in seconds.", DefaultValueFactory = _ => 20 };
    private readonly Option<double> _memorySeconds = new("--memory-seconds") { Description = "Seconds after start at which the peak resident memory is read.", DefaultValueFactory = _ => 10 };
    private readonly Option<int> _uncappedFrames = new("--uncapped-frames") { Description = "Frames of the uncapped runs (--fps 0).", DefaultValueFactory = _ => 1500 };
    private readonly Option<int> _steadyFrames = new("--steady-frames") { Description = "Frames of the headless allocation runs (the first 90 are warm-up).", DefaultValueFactory = _ => 1100 };
    private readonly Option<int> _fps = new("--fps") { Description = "The frame target of the capped runs.", DefaultValueFactory = _ => 30 };
    private readonly Option<string?> _display = new("--display") { Description = "Use this X display (default: DISPLAY, or an Xvfb of its own when DISPLAY is not set)." };
    private readonly Option<bool> _xvfb = new("--xvfb") { Description = "Start an Xvfb of its own even when DISPLAY is set." };
    private readonly Option<string> _screen = new("--screen") { Description = "Screen of its own Xvfb, WIDTHxHEIGHTxDEPTH.", DefaultValueFactory = _ => "1280x1024x24" };
    private readonly Option<string> _sound = new("--sound") { Description = "null: a sound server of its own with a silent output; none: no sound device (the game runs silently); inherit: the sound setup of the environment.", DefaultValueFactory = _ => "null" };
    /// <summary>
    /// This switch and --no-build turn something off, while the record says what is on, so Read
    /// negates both.
    /// </summary>
    private readonly Option<bool> _hardwareGl = new("--hardware-gl") { Description = "Do not ask Mesa for its software renderer." };
    private readonly Option<bool> _noBuild = new("--no-build") { Description = "Use the Release builds already there." };
    private readonly Option<string?> _game = new("--game-project") { Description = "The game's project file (default: src/NumberGarden/NumberGarden.csproj), e.g. of another checkout to compare." };
    private readonly Option<string?> _baseline = new("--baseline-project") { Description = "The baseline's project file (default: bench/Baseline/Baseline.csproj)." };
    /// <summary>
    /// Accepts several words after one --only; Read also splits each at commas, so "play still" and
    /// "play,still" mean the same.
    /// </summary>
    private readonly Option<string[]> _only = new("--only") { Description = "Measure only these groups: start, memory, play, uncapped, alloc, still.", AllowMultipleArgumentsPerToken = true };
    private readonly Option<string?> _markdown = new("--markdown") { Description = "Also write the table as Markdown to this file." };
    private readonly Option<string?> _json = new("--json") { Description = "Also write every run's figures as JSON to this file." };
    private readonly Option<bool> _keep = new("--keep-runs") { Description = "Keep each run's folder (log, stats, data) and print where it is." };
    private readonly Option<bool> _verbose = new("--verbose", "-v") { Description = "Print each run as it ends." };

    /// <summary>
    /// An option missing from this list would not be recognised on the command line, even with a
    /// field and a line in Read.
    /// </summary>
    public RootCommand Command() => new("Runs the game and a bare Raylib-cs window alternately and prints how they compare.")
    {
        _runs, _warmup, _settle, _cpuSeconds, _memorySeconds, _uncappedFrames, _steadyFrames, _fps, _display, _xvfb, _screen, _sound,
        _hardwareGl, _noBuild, _game, _baseline, _only, _markdown, _json, _keep, _verbose,
    };

    public BenchOptions Read(ParseResult result)
    {
        var only = Groups.None;
        foreach (var name in result.GetValue(_only) ?? [])
        {
            foreach (var part in name.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // "play,still" gives 4 | 32 = 36, and a repeated name changes nothing. A name that
                // is not a group makes Enum.Parse throw.
                only |= Enum.Parse<Groups>(part, ignoreCase: true);
            }
        }

        // At least one counted run and no negative warm-up: --runs 0 becomes 1, so there is always
        // a round to take medians from.
        return new BenchOptions
        {
            Runs = Math.Max(1, result.GetValue(_runs)),
            Warmup = Math.Max(0, result.GetValue(_warmup)),
            Settle = result.GetValue(_settle),
            CpuSeconds = result.GetValue(_cpuSeconds),
            MemorySeconds = result.GetValue(_memorySeconds),
            UncappedFrames = result.GetValue(_uncappedFrames),
            SteadyFrames = result.GetValue(_steadyFrames),
            Fps = result.GetValue(_fps),
            Display = result.GetValue(_display),
            OwnXvfb = result.GetValue(_xvfb),
            Screen = result.GetValue(_screen)!,
            Sound = result.GetValue(_sound)!,
            SoftwareGl = !result.GetValue(_hardwareGl),
            Build = !result.GetValue(_noBuild),
            GameProject = result.GetValue(_game),
            BaselineProject = result.GetValue(_baseline),
            Only = only == Groups.None ? Groups.All : only,
            Markdown = result.GetValue(_markdown),
            Json = result.GetValue(_json),
            KeepRuns = result.GetValue(_keep),
            Verbose = result.GetValue(_verbose),
        };
    }
}
