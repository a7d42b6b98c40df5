/*
 * Publishes the two programs, sets up a display and sound for them, runs a fixed list of steps in
 * rounds and turns the collected figures into a Markdown table. Run drives it all: Plan lists the
 * steps, ChildRun executes each one, and the counted results gather in a dictionary keyed by the
 * names in Kinds. Table picks figures from that dictionary into rows and Render compares their
 * medians with the goals. Table also appends to the notes list, so it has to run before the notes
 * are printed. The exit code tells whether the runs worked, not whether the goals were met.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NumberGarden.Bench;

/// <summary>Builds both programs, runs them in alternation on one display and prints the comparison.</summary>
internal static class Bench
{
    private const double MiB = 1024.0 * 1024.0;

    public static int Run(BenchOptions options)
    {
        var repo = FindRepoRoot();
        // Made absolute because PublishFolder hashes this text: the same project has to give the
        // same folder whatever the working directory is.
        var gameProject = Path.GetFullPath(options.GameProject ?? Path.Combine(repo, "src", "NumberGarden", "NumberGarden.csproj"));
        var baselineProject = Path.GetFullPath(options.BaselineProject ?? Path.Combine(repo, "bench", "Baseline", "Baseline.csproj"));
        var notes = new List<string>();

        // Both published the way the game ships: `dotnet publish -r RID`, nothing else.
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        // Worked out even with --no-build, since that is how the output of an earlier publish is
        // found again.
        var baselineOut = PublishFolder(repo, baselineProject);
        var gameOut = PublishFolder(repo, gameProject);
        if (options.Build)
        {
            foreach (var (project, folder) in new[] { (baselineProject, baselineOut), (gameProject, gameOut) })
            {
                Console.Error.WriteLine($"publishing {Path.GetFileNameWithoutExtension(project)} for {rid}...");
                if (Exec("dotnet", ["publish", project, "-r", rid, "-o", folder, "-nologo", "-v", "q", "--disable-build-servers"]) != 0)
                {
                    Console.Error.WriteLine($"NumberGarden.Bench: the publish of {project} failed.");
                    return 1;
                }
            }
        }

        // Checked after a publish too, so a build that left no launcher under the expected name
        // stops here and not in the first round.
        var baseline = ProgramIn(baselineOut, "Baseline");
        var game = ProgramIn(gameOut, "NumberGarden");
        if (baseline is null || game is null)
        {
            Console.Error.WriteLine("NumberGarden.Bench: no published build found; run without --no-build.");
            return 1;
        }

        // A display named by the user wins. Otherwise an Xvfb is started when asked for or when
        // DISPLAY is unset or empty. Being declared before the sound server, it is disposed after
        // it.
        using var xvfb = options.Display is null && (options.OwnXvfb || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            ? OwnXvfb.Start(options.Screen)
            : null;
        var display = options.Display ?? xvfb?.Display ?? Environment.GetEnvironmentVariable("DISPLAY")!;
        // These variables are handed to each child run, so both programs get the same display, GL
        // and sound settings.
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display };
        if (options.SoftwareGl)
        {
            environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }

        // Gets notes.Add, so it can leave a line under the table. If it returns null, the last
        // branch below applies and the runs go on without a sound device.
        using var sound = options.Sound == "null" ? OwnSoundServer.TryStart(notes.Add) : null;
        string soundText;
        if (sound is not null)
        {
            environment["XDG_RUNTIME_DIR"] = sound.RuntimeDir;
            environment["PULSE_SERVER"] = sound.Server;
            soundText = "a sound server of its own with a silent output";
        }
        else if (options.Sound == "inherit")
        {
            soundText = "the environment's sound setup";
        }
        else
        {
            // Point the sound library at a server that is not there, so the game opens no device.
            var nowhere = Path.Combine(Path.GetTempPath(), "ng-bench-no-sound-" + Guid.NewGuid().ToString("N"));
            environment["XDG_RUNTIME_DIR"] = Path.GetTempPath();
            environment["PULSE_SERVER"] = "unix:" + nowhere;
            soundText = "no sound device";
        }

        // Ctrl+C ends the run under way and the servers started here, not only the bench.
        Console.CancelKeyPress += (_, e) =>
        {
            try
            {
                ChildRun.Current?.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It had just ended.
            }

            // The default handling of Ctrl+C ends the process without unwinding Run, so the
            // "using" declarations would not dispose these two; it has to be done by hand before
            // the handler returns.
            sound?.Dispose();
            xvfb?.Dispose();
            e.Cancel = false;
        };

        var plan = Plan(options, baseline, game);
        // One list for each planned kind. ToDictionary throws on a repeated key, so a kind may
        // appear in the plan only once; kinds left out by --only have no entry at all.
        var results = plan.ToDictionary(p => p.Request.Kind, _ => new List<RunResult>());
        var failures = new List<string>();
        string? renderer = null;
        var started = Stopwatch.StartNew();
        var screen = xvfb is null ? $"display {display}" : $"own Xvfb {display} at {options.Screen}";
        Console.Error.WriteLine($"{screen}; {soundText}; {options.Runs} counted round(s) after {options.Warmup} warm-up.");
        // Warm-up rounds have negative numbers: with 2 warm-ups and 5 runs the rounds are -2, -1,
        // then 0 to 4, and only those from 0 on are kept.
        for (var round = -options.Warmup; round < options.Runs; round++)
        {
            var label = round < 0 ? "warm-up" : $"round {round + 1}/{options.Runs}";
            foreach (var step in plan)
            {
                // The seed depends on the round alone: round 0 plays with 1001, round 1 with 1002.
                // Seeded steps of one round therefore share a seed, and a later bench repeats the
                // same series.
                var request = step.Request with { Args = step.Seeded ? [.. step.Request.Args, "--seed", (1001 + round).ToString(CultureInfo.InvariantCulture)] : step.Request.Args };
                var result = ChildRun.Run(request, environment, options.KeepRuns);
                // Keeps the first renderer that any run reports, warm-up included; it goes into
                // the machine line.
                renderer ??= result.Renderer;
                if (options.Verbose || !result.Ok)
                {
                    Console.Error.WriteLine($"  {label} {request.Kind}: {Describe(result)}");
                }

                // Failures of warm-up rounds are listed too, and they count towards the exit code.
                if (!result.Ok)
                {
                    failures.Add($"{label} {request.Kind}: {result.Failure}" + (result.Folder is null ? string.Empty : $" (see {result.Folder})"));
                }

                // Failed runs are stored as well: Table leaves them out of the medians, while
                // WriteJson writes them with their failure.
                if (round >= 0)
                {
                    results[request.Kind].Add(result);
                }
            }

            Console.Error.WriteLine($"{label} done at {started.Elapsed.TotalMinutes:F1} min");
        }

        var machine = MachineLine(renderer, screen, soundText, options);
        var table = Table(options, results, notes);
        var text = new StringBuilder();
        text.AppendLine(machine).AppendLine();
        text.Append(table);
        if (notes.Count > 0 || failures.Count > 0)
        {
            text.AppendLine();
            foreach (var note in notes.Concat(failures))
            {
                text.AppendLine("- " + note);
            }
        }

        Console.WriteLine(text.ToString());
        if (options.Markdown is { } markdown)
        {
            File.WriteAllText(markdown, text.ToString());
        }

        if (options.Json is { } json)
        {
            WriteJson(json, machine, results);
        }

        // A FAIL verdict in the table does not change this; only runs that failed do.
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Seeded marks the steps to which Run adds a --seed argument for the round.
    /// </summary>
    private sealed record Step(RunRequest Request, bool Seeded);

    /// <summary>
    /// Lists the steps of one round in the order they run. Each step is tied to the groups whose
    /// rows need it, so --only shortens the round without touching the steps themselves.
    /// </summary>
    private static List<Step> Plan(BenchOptions o, string baseline, string game)
    {
        var windowEnd = o.Settle + o.CpuSeconds;
        // A capped run has to outlast both the CPU window and the memory reading. With the
        // defaults that is the larger of 3 + 20 and 10, plus 1.5, so 24.5 s, or 735 frames at 30
        // fps.
        var cappedSeconds = Math.Max(windowEnd, o.MemorySeconds) + 1.5;
        var cappedFrames = ((int)Math.Ceiling(cappedSeconds * o.Fps)).ToString(CultureInfo.InvariantCulture);
        var fps = o.Fps.ToString(CultureInfo.InvariantCulture);
        var uncapped = o.UncappedFrames.ToString(CultureInfo.InvariantCulture);
        var steady = o.SteadyFrames.ToString(CultureInfo.InvariantCulture);
        string[] play = ["--scene", "GameScene", "--level", "0", "--autoplay"];
        string[] menu = ["--scene", "MainMenuScene"];
        var window = (o.Settle, windowEnd);
        var steps = new List<Step>();
        // Adds the step if any of its groups is selected, and once even if several are. The capped
        // baseline carries three groups because the rows of Memory, Play and Still all compare
        // with it.
        void Add(Groups groups, RunRequest request, bool seeded = false)
        {
            if ((o.Only & groups) != 0)
            {
                steps.Add(new Step(request, seeded));
            }
        }

        // The start, watched from outside, then closed as a player closes it; and a run of one frame.
        Add(Groups.Start, new RunRequest(Kinds.BaselineStart, baseline, ["--fps", fps], 8) { WatchTitle = "Baseline" });
        // No --frames here or in the baseline's start step: these programs run on until they are
        // closed, which is what makes the quit time measurable.
        Add(Groups.Start, new RunRequest(Kinds.GameStart, game, [.. menu, "--fps", fps], 8) { WatchTitle = "Number Garden", WatchForMenu = true, DataDirOption = "--data-dir" });
        Add(Groups.Start, new RunRequest(Kinds.BaselineOneFrame, baseline, ["--frames", "1"], 5));
        Add(Groups.Start, new RunRequest(Kinds.GameOneFrame, game, [.. menu, "--frames", "1"], 5) { DataDirOption = "--data-dir" });

        // Baseline and game take turns; each capped run gives its memory and CPU figures at once.
        Add(Groups.Memory | Groups.Play | Groups.Still, new RunRequest(Kinds.Baseline, baseline, ["--fps", fps, "--frames", cappedFrames], cappedSeconds) { CpuWindow = window, MemoryAt = o.MemorySeconds });
        Add(Groups.Memory | Groups.Play, new RunRequest(Kinds.GamePlay, game, [.. play, "--fps", fps, "--frames", cappedFrames], cappedSeconds) { CpuWindow = window, MemoryAt = o.MemorySeconds, DataDirOption = "--data-dir" }, seeded: true);
        // Has no MemoryAt, because the memory row reads the game scene only.
        Add(Groups.Still, new RunRequest(Kinds.GameMenu, game, [.. menu, "--fps", fps, "--frames", cappedFrames], cappedSeconds) { CpuWindow = window, DataDirOption = "--data-dir" });
        // With --fps 0 the baseline's Pace returns at once, so no sleep falls between the frames.
        Add(Groups.Uncapped, new RunRequest(Kinds.BaselineUncapped, baseline, ["--fps", "0", "--frames", uncapped], 30));
        Add(Groups.Uncapped, new RunRequest(Kinds.GameUncapped, game, [.. play, "--fps", "0", "--frames", uncapped], 60) { DataDirOption = "--data-dir" }, seeded: true);
        Add(Groups.Play, new RunRequest(Kinds.GamePlayAlways, game, [.. play, "--fps", fps, "--frames", cappedFrames, "--always-draw"], cappedSeconds) { CpuWindow = window, DataDirOption = "--data-dir" }, seeded: true);
        Add(Groups.Still, new RunRequest(Kinds.GameMenuAlways, game, [.. menu, "--fps", fps, "--frames", cappedFrames, "--always-draw"], cappedSeconds) { CpuWindow = window, DataDirOption = "--data-dir" });
        // Only the game has headless steps; the baseline column of the allocation rows is filled
        // from its windowed runs.
        Add(Groups.Alloc, new RunRequest(Kinds.HeadlessPlay, game, ["--headless", .. play, "--frames", steady], 60) { DataDirOption = "--data-dir" }, seeded: true);
        Add(Groups.Alloc, new RunRequest(Kinds.HeadlessMenu, game, ["--headless", .. menu, "--frames", steady], 60) { DataDirOption = "--data-dir" });
        return steps;
    }

    /// <summary>
    /// Builds the rows of the selected groups, then adds remarks to notes that do not fit a row.
    /// The conditions on o.Only mirror the groups in Plan: a row whose steps were not planned would
    /// show only dashes.
    /// </summary>
    private static string Table(BenchOptions o, Dictionary<string, List<RunResult>> results, List<string> notes)
    {
        // Takes one figure from each successful run of a kind. OfType drops the nulls, so a run
        // that lacks the figure is skipped rather than counted as zero, and a kind that was not
        // planned gives an empty list.
        List<double> Values(string kind, Func<RunResult, double?> pick) =>
            results.TryGetValue(kind, out var runs) ? [.. runs.Where(r => r.Ok).Select(pick).OfType<double>()] : [];

        var cpuLabel = $"CPU s over {o.CpuSeconds:0.#} s";
        var rows = new List<Row>();
        if ((o.Only & Groups.Start) != 0)
        {
            // The check gets the two medians, baseline first: a baseline of 200 ms allows the game
            // up to 260 ms. The goal text is only printed, so change both together.
            rows.Add(new Row("Start: first frame of the main menu with title and play button, seen from outside (ms)", Values(Kinds.BaselineStart, r => r.ShownMs), Values(Kinds.GameStart, r => r.ShownMs), "F0", "≤ 1.3 × baseline", (b, g) => g <= 1.3 * b));
            rows.Add(new Row("  the same as the game reports it (startMs of --stats)", Values(Kinds.BaselineStart, r => r.Stat("firstFrameMs")), Values(Kinds.GameStart, r => r.Stat("startMs")), "F0", string.Empty, null));
            rows.Add(new Row("Quit: close request to exit (ms)", Values(Kinds.BaselineStart, r => r.QuitMs), Values(Kinds.GameStart, r => r.QuitMs), "F0", "≤ 150 ms", (_, g) => g <= 150));
            rows.Add(new Row("One-frame run, start to exit (ms)", Values(Kinds.BaselineOneFrame, r => r.WallSeconds * 1000), Values(Kinds.GameOneFrame, r => r.WallSeconds * 1000), "F0", "≤ 1.3 × baseline", (b, g) => g <= 1.3 * b));
        }

        if ((o.Only & Groups.Memory) != 0)
        {
            // The goal is a difference and not a factor, so the row shows the difference beside
            // the ratio.
            rows.Add(new Row($"Peak resident memory after {o.MemorySeconds:0.#} s, game scene (MiB)", Values(Kinds.Baseline, r => r.PeakRssBytes / MiB), Values(Kinds.GamePlay, r => r.PeakRssBytes / MiB), "F1", "≤ baseline + 30 MiB", (b, g) => g - b <= 30) { ShowDifference = true });
        }

        if ((o.Only & Groups.Play) != 0)
        {
            rows.Add(new Row($"{cpuLabel}, game scene, autoplay, {o.Fps} fps", Values(Kinds.Baseline, r => r.CpuSeconds), Values(Kinds.GamePlay, r => r.CpuSeconds), "F2", "≤ 1.3 × baseline", (b, g) => g <= 1.3 * b));
            rows.Add(new Row("  its main thread alone", Values(Kinds.Baseline, r => r.MainThreadCpuSeconds), Values(Kinds.GamePlay, r => r.MainThreadCpuSeconds), "F2", "≤ 2 × baseline", (b, g) => g <= 2 * b));
            rows.Add(new Row("  the same with --always-draw (extra)", Values(Kinds.Baseline, r => r.CpuSeconds), Values(Kinds.GamePlayAlways, r => r.CpuSeconds), "F2", string.Empty, null));
        }

        if ((o.Only & Groups.Uncapped) != 0)
        {
            rows.Add(new Row("Frame time p50, uncapped, game scene, autoplay (ms)", Values(Kinds.BaselineUncapped, r => r.Stat("frameMs", "p50")), Values(Kinds.GameUncapped, r => r.Stat("frameMs", "p50")), "F2", string.Empty, null));
            rows.Add(new Row("Frame time p99, uncapped, game scene, autoplay (ms)", Values(Kinds.BaselineUncapped, r => r.Stat("frameMs", "p99")), Values(Kinds.GameUncapped, r => r.Stat("frameMs", "p99")), "F2", string.Empty, null));
        }

        if ((o.Only & Groups.Alloc) != 0)
        {
            // The uncapped runs come first, the capped ones stand in when that group was not
            // selected. With --only alloc neither exists and the baseline cell is a dash; the
            // checks below look at the game's figure alone.
            var baselineAlloc = Values(Kinds.BaselineUncapped, r => r.Stat("allocatedBytesPerFrame"));
            if (baselineAlloc.Count == 0)
            {
                baselineAlloc = Values(Kinds.Baseline, r => r.Stat("allocatedBytesPerFrame"));
            }

            // The first 90 frames are warm-up, so the default of 1100 frames leaves 1010 steady
            // ones. This number only labels the rows; the per-frame figure itself comes from the
            // program's stats.
            var steady = Math.Max(0, o.SteadyFrames - 90);
            rows.Add(new Row($"Managed bytes per frame over {steady} steady frames, game scene", baselineAlloc, Values(Kinds.HeadlessPlay, r => r.Stat("allocatedBytesPerFrame")), "F1", "0", (_, g) => g == 0) { NoRatio = true });
            rows.Add(new Row($"Managed bytes per frame over {steady} steady frames, main menu", baselineAlloc, Values(Kinds.HeadlessMenu, r => r.Stat("allocatedBytesPerFrame")), "F1", "0", (_, g) => g == 0) { NoRatio = true });
            rows.Add(new Row("Managed bytes per question set-up", [], Values(Kinds.HeadlessPlay, r => r.Stat("questionSetupBytes")), "F0", string.Empty, null) { NoRatio = true });
            var allocating = Values(Kinds.HeadlessPlay, r => r.Stat("allocation", "framesAllocating"));
            if (allocating.Count > 0)
            {
                notes.Add($"Steady frames of the game scene that allocate anything: median {Median(allocating):F0} of {steady}; median bytes of a frame: {Median(Values(Kinds.HeadlessPlay, r => r.Stat("allocation", "medianBytesPerFrame"))):F0}.");
            }
        }

        if ((o.Only & Groups.Still) != 0)
        {
            rows.Add(new Row($"{cpuLabel}, still main menu (from {o.Settle:0.#} s)", Values(Kinds.Baseline, r => r.CpuSeconds), Values(Kinds.GameMenu, r => r.CpuSeconds), "F2", "≤ 0.1 × baseline", (b, g) => g <= 0.1 * b));
            rows.Add(new Row("  its main thread alone", Values(Kinds.Baseline, r => r.MainThreadCpuSeconds), Values(Kinds.GameMenu, r => r.MainThreadCpuSeconds), "F2", string.Empty, null));
            rows.Add(new Row("  the same with --always-draw (extra)", Values(Kinds.Baseline, r => r.CpuSeconds), Values(Kinds.GameMenuAlways, r => r.CpuSeconds), "F2", string.Empty, null));
            var presented = Values(Kinds.GameMenu, r => r.Stat("presented"));
            var frames = Values(Kinds.GameMenu, r => r.Stat("frames"));
            if (presented.Count > 0)
            {
                notes.Add($"The still main menu presented a median {Median(presented):F0} of {Median(frames):F0} frames.");
            }
        }

        // Killed runs still count as runs but have no quit time, so without this note the quit row
        // would rest on fewer values unnoticed. The wording of the first problem stands for all of
        // them.
        foreach (var kind in new[] { Kinds.BaselineStart, Kinds.GameStart })
        {
            var stayed = results.TryGetValue(kind, out var runs) ? runs.Count(r => r.QuitProblem is not null) : 0;
            if (stayed > 0)
            {
                notes.Add($"{kind}: {stayed} of {runs!.Count} run(s) {runs.First(r => r.QuitProblem is not null).QuitProblem}; they were killed, and have no quit figure.");
            }
        }

        // Turns CPU time into a share of the window: 6 s over a 20 s window is 30 %. The test for
        // a positive window keeps the division from dividing by zero.
        var cpuBaseline = Values(Kinds.Baseline, r => r.CpuSeconds);
        if (cpuBaseline.Count > 0 && o.CpuSeconds > 0)
        {
            var share = new List<string> { $"baseline {100 * Median(cpuBaseline) / o.CpuSeconds:F0} %" };
            foreach (var (kind, name) in new[] { (Kinds.GamePlay, "game playing"), (Kinds.GamePlayAlways, "playing, always drawing"), (Kinds.GameMenu, "still menu"), (Kinds.GameMenuAlways, "still menu, always drawing") })
            {
                var values = Values(kind, r => r.CpuSeconds);
                if (values.Count > 0)
                {
                    share.Add($"{name} {100 * Median(values) / o.CpuSeconds:F0} %");
                }
            }

            notes.Add("Share of one core (median CPU time / window): " + string.Join(", ", share) + ".");
        }

        // Sums over failed runs too, since Values is not used here. Runs without an "errors"
        // figure add 0.
        var errors = results.Where(r => r.Key != Kinds.Baseline && r.Key != Kinds.BaselineUncapped)
            .SelectMany(r => r.Value).Sum(r => r.Stat("errors") ?? 0);
        if (errors > 0)
        {
            notes.Add($"The game logged {errors:F0} error line(s) over the counted runs.");
        }

        var silent = results.Where(r => r.Key is Kinds.GamePlay or Kinds.GameMenu).SelectMany(r => r.Value)
            .Any(r => r.Warnings.Exists(w => w.Contains("sound", StringComparison.OrdinalIgnoreCase)));
        if (silent)
        {
            notes.Add("The game reported a sound problem: " + results[Kinds.GamePlay].Concat(results[Kinds.GameMenu]).SelectMany(r => r.Warnings).First(w => w.Contains("sound", StringComparison.OrdinalIgnoreCase)));
        }

        return Render(rows);
    }

    /// <summary>
    /// Render works with exactly six columns, so a new column needs a change here, in the row array
    /// and in its loops.
    /// </summary>
    private static readonly string[] Header = ["Figure", "Baseline: median (min–max)", "Game: median (min–max)", "Game / baseline", "Goal", "Verdict"];

    /// <summary>
    /// Formats the rows as a Markdown table, padded so that it also lines up in a terminal.
    /// </summary>
    private static string Render(List<Row> rows)
    {
        var lines = new List<string[]> { Header };
        foreach (var row in rows)
        {
            // Shows the median with the lowest and highest value, all in the row's own format; a
            // dash stands for no values.
            string Cell(List<double> values) => values.Count == 0 ? "—" : $"{Median(values).ToString(row.Format, CultureInfo.InvariantCulture)} ({values.Min().ToString(row.Format, CultureInfo.InvariantCulture)}–{values.Max().ToString(row.Format, CultureInfo.InvariantCulture)})";
            var ratio = "—";
            var verdict = string.Empty;
            if (row.Game.Count > 0)
            {
                var g = Median(row.Game);
                var b = row.Baseline.Count > 0 ? Median(row.Baseline) : double.NaN;
                // NaN > 0 is false, so a missing baseline keeps the dash, as does a baseline of 0,
                // which cannot be divided by.
                if (!row.NoRatio && b > 0)
                {
                    ratio = row.ShowDifference ? $"{g / b:F2} × (+{g - b:F1})" : $"{g / b:F2} ×";
                }

                // Judged only when the game has values. Comparisons with NaN are false, so a goal
                // relative to the baseline reads FAIL when the baseline has none; an absolute goal
                // ignores it.
                if (row.Check is { } check)
                {
                    verdict = check(b, g) ? "pass" : "FAIL";
                }
            }

            lines.Add([row.Label, Cell(row.Baseline), Cell(row.Game), ratio, row.Goal, verdict]);
        }

        // The widest cell of each column, header included, so this has to wait until all the rows
        // are built.
        var widths = Enumerable.Range(0, 6).Select(c => lines.Max(l => l[c].Length)).ToArray();
        var text = new StringBuilder();
        for (var i = 0; i < lines.Count; i++)
        {
            text.Append('|');
            for (var c = 0; c < 6; c++)
            {
                text.Append(' ').Append(lines[i][c].PadRight(widths[c])).Append(" |");
            }

            text.AppendLine();
            // Markdown wants a dash line right under the header; the 2 covers the blanks on either
            // side of a cell.
            if (i == 0)
            {
                text.Append('|');
                for (var c = 0; c < 6; c++)
                {
                    text.Append(new string('-', widths[c] + 2)).Append('|');
                }

                text.AppendLine();
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Sorts a copy and leaves the list as it was. An even count averages the middle two: 1, 2, 4,
    /// 9 gives 3. An empty list gives NaN, which callers avoid by checking the count first.
    /// </summary>
    internal static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>
    /// One progress line for a run; a figure the run does not have is left out.
    /// </summary>
    private static string Describe(RunResult r)
    {
        var parts = new List<string> { $"{r.WallSeconds:F1} s" };
        if (r.CpuSeconds is { } cpu)
        {
            parts.Add($"cpu {cpu:F2} s");
        }

        if (r.PeakRssBytes is { } rss)
        {
            parts.Add($"peak {rss / MiB:F1} MiB");
        }

        if (r.ShownMs is { } shown)
        {
            parts.Add($"shown at {shown:F0} ms");
        }

        if (r.QuitMs is { } quit)
        {
            parts.Add($"quit in {quit:F0} ms");
        }

        if (r.Stat("frameMs", "p50") is { } p50)
        {
            parts.Add($"p50 {p50:F2} ms p99 {r.Stat("frameMs", "p99"):F2} ms");
        }

        if (r.Stat("allocatedBytesPerFrame") is { } bytes)
        {
            parts.Add($"{bytes:F1} B/frame");
        }

        if (!r.Ok)
        {
            parts.Add("FAILED: " + r.Failure);
        }

        return string.Join(", ", parts);
    }

    /// <summary>
    /// Describes the conditions of the measurement in one line, used as the heading of the table
    /// and in the JSON. Processor and memory are read from /proc.
    /// </summary>
    private static string MachineLine(string? renderer, string screen, string sound, BenchOptions o)
    {
        var cpu = "unknown processor";
        var memory = string.Empty;
        try
        {
            // Takes what follows the first colon. If no line starts with "model name", the null
            // passes through the chain and the default text stays.
            cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? cpu;
            var total = File.ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
            // The second word of the line is the size in kB, so dividing twice by 1024 gives GiB:
            // 16384000 becomes 15.6, printed as 16.
            if (total is not null && long.TryParse(total.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture, out var kb))
            {
                memory = $", {kb / 1024.0 / 1024.0:F0} GiB";
            }
        }
        catch (IOException)
        {
            // Not Linux: the processor stays unnamed.
        }

        return $"Machine: {Environment.ProcessorCount} cores ({cpu}){memory}; GL: {renderer ?? "renderer not reported"}{(o.SoftwareGl ? " (software asked for)" : string.Empty)}; {screen}; {sound}; " +
            $".NET {Environment.Version}; {o.Runs} run(s) of each, medians; CPU window {o.Settle:0.#}–{o.Settle + o.CpuSeconds:0.#} s after start.";
    }

    /// <summary>
    /// Writes each counted run on its own, failed ones included, so that medians can be worked out
    /// again; warm-up runs are not in the results.
    /// </summary>
    private static void WriteJson(string path, string machine, Dictionary<string, List<RunResult>> results)
    {
        var runs = new JsonArray();
        foreach (var (kind, list) in results)
        {
            foreach (var r in list)
            {
                // A figure the run lacks becomes null, not 0. The stats are parsed again from
                // their raw text because this tree is made of JsonNode objects and cannot hold a
                // JsonElement as it is.
                runs.Add(new JsonObject
                {
                    ["kind"] = kind,
                    ["ok"] = r.Ok,
                    ["failure"] = r.Failure,
                    ["wallSeconds"] = Math.Round(r.WallSeconds, 2),
                    ["cpuSeconds"] = r.CpuSeconds is { } c ? Math.Round(c, 3) : null,
                    ["mainThreadCpuSeconds"] = r.MainThreadCpuSeconds is { } m ? Math.Round(m, 3) : null,
                    ["shownMs"] = r.ShownMs is { } s0 ? Math.Round(s0, 1) : null,
                    ["quitMs"] = r.QuitMs is { } q ? Math.Round(q, 1) : null,
                    ["peakRssBytes"] = r.PeakRssBytes,
                    ["stats"] = r.Stats is { } s ? JsonNode.Parse(s.GetRawText()) : null,
                });
            }
        }

        var root = new JsonObject { ["machine"] = machine, ["runs"] = runs };
        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Eight hex digits of the path's hash keep two checkouts with the same project name in
    /// separate folders, so comparing them does not overwrite one build with the other. The same
    /// path gives the same folder each time, which --no-build relies on.
    /// </summary>
    private static string PublishFolder(string repo, string project)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(project));
        return Path.Combine(repo, "artifacts", "bench", Path.GetFileNameWithoutExtension(project) + "-" + Convert.ToHexString(hash)[..8].ToLowerInvariant());
    }

    // The native launcher, as a family would start it.
    private static string? ProgramIn(string folder, string name)
    {
        var launcher = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        // Null lets Run report the missing build in its own words.
        return File.Exists(launcher) ? launcher : null;
    }

    // The build's own output goes to the error stream, so standard output holds only the table.
    private static int Exec(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            // Passed one by one, so a path with spaces needs no quoting.
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        // Only lines with an error or a warning are passed on, the rest is dropped. The end of the
        // stream arrives as null, which the pattern rejects. The handler is attached before
        // reading begins so that no line is missed, and the steady reading keeps the child from
        // blocking on a full pipe.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line && (line.Contains(": error ", StringComparison.Ordinal) || line.Contains(": warning ", StringComparison.Ordinal)))
            {
                Console.Error.WriteLine(line);
            }
        };
        process.BeginOutputReadLine();
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// Walks upwards from the working directory first and from the bench's own binaries second. The
    /// first hit wins, so starting the bench inside another checkout measures that one.
    /// </summary>
    private static string FindRepoRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "NumberGarden.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new InvalidOperationException("Run it inside the repository (NumberGarden.slnx not found).");
    }

    /// <summary>
    /// One line of the table before formatting. Check takes the baseline's median, then the game's;
    /// null marks a row that informs only and gets no verdict.
    /// </summary>
    private sealed record Row(string Label, List<double> Baseline, List<double> Game, string Format, string Goal, Func<double, double, bool>? Check)
    {
        /// <summary>
        /// Adds the plain difference to the ratio; it has no effect together with NoRatio.
        /// </summary>
        public bool ShowDifference { get; init; }

        public bool NoRatio { get; init; }
    }
}

/// <summary>
/// Keys that join a planned step to its results: Plan sets them, Table looks them up, and they also
/// appear in progress lines and the JSON. Each value has to be different, or Run could not build
/// its dictionary.
/// </summary>
internal static class Kinds
{
    /// <summary>
    /// A fixed key: it stays the same when --fps sets another target.
    /// </summary>
    public const string Baseline = "baseline-30";
    public const string BaselineStart = "baseline-start";
    public const string GameStart = "game-start";
    public const string BaselineOneFrame = "baseline-one-frame";
    public const string GameOneFrame = "game-one-frame";
    public const string GamePlay = "game-play";
    public const string GamePlayAlways = "game-play-always-draw";
    public const string GameMenu = "game-menu";
    public const string GameMenuAlways = "game-menu-always-draw";
    public const string BaselineUncapped = "baseline-uncapped";
    public const string GameUncapped = "game-uncapped";
    public const string HeadlessPlay = "game-headless-play";
    public const string HeadlessMenu = "game-headless-menu";
}
