/*
 * Opens a window, clears and presents it frame after frame, and times each pass. The arguments are
 * read first; then the loop runs until the window is closed or the --frames limit is met, with
 * frameMs serving both as the list of samples and as the frame counter. Pace sleeps only after a
 * sample is stored, so the samples hold work and not waiting. WriteStats comes last and only with
 * --stats; the exit code is 2 for bad arguments, 3 for no window and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The bare window the game is compared with: a 1024 x 768 window that only clears its
// background, paced and measured exactly as the game's frame loop paces and measures.
var fps = 30;
// Zero or less means no limit: the loop then ends only when the window is asked to close.
long maxFrames = 0;
string? statsPath = null;
for (var i = 0; i < args.Length; i++)
{
    // Null for an option in last place, so its "when" guard fails and the switch falls to the
    // usage text.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--fps" when value is not null:
            fps = int.Parse(value, CultureInfo.InvariantCulture);
            i++;
            break;
        case "--frames" when value is not null:
            maxFrames = long.Parse(value, CultureInfo.InvariantCulture);
            i++;
            break;
        case "--stats" when value is not null:
            statsPath = value;
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: Baseline [--fps N (0: uncapped)] [--frames N] [--stats FILE]");
            return 2;
    }
}

// The game warms up for 90 frames before it counts allocations; so does this.
const int SteadyFrom = 90;
// Room for 65,536 samples up front, about 36 minutes at 30 fps, so the list does not grow, and so
// allocate, inside the counted frames.
var frameMs = new List<double>(1 << 16);
var firstFrameMs = 0.0;
long steadyStartBytes = -1;

InitWindow(1024, 768, "Baseline");
if (!IsWindowReady())
{
    Console.Error.WriteLine("Baseline: no window could be opened.");
    return 3;
}

var background = new Color(120, 200, 240, 255);
var clock = Stopwatch.StartNew();
while (!WindowShouldClose() && (maxFrames <= 0 || frameMs.Count < maxFrames))
{
    var frameStart = clock.Elapsed.TotalSeconds;
    // Count holds the finished frames, so this reads the counter just before the 91st frame.
    if (frameMs.Count == SteadyFrom)
    {
        steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    BeginDrawing();
    ClearBackground(background);
    EndDrawing();
    if (frameMs.Count == 0)
    {
        firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    frameMs.Add((clock.Elapsed.TotalSeconds - frameStart) * 1000.0);
    Pace(clock, frameStart, fps);
}

// With 100 frames the bytes are divided by the last 10; with 90 or fewer the start was not taken
// and the result is 0.
var allocatedPerFrame = steadyStartBytes >= 0 && frameMs.Count > SteadyFrom
    ? (GC.GetAllocatedBytesForCurrentThread() - steadyStartBytes) / (double)(frameMs.Count - SteadyFrom)
    : 0.0;
CloseWindow();

if (statsPath is not null)
{
    WriteStats(statsPath, frameMs, firstFrameMs, allocatedPerFrame);
}

return 0;

// The game's own pacing: sleep until the frame is due, never spin.
static void Pace(Stopwatch clock, double frameStart, int fps)
{
    if (fps <= 0)
    {
        return;
    }

    var remaining = frameStart + (1.0 / fps) - clock.Elapsed.TotalSeconds;
    if (remaining > 0)
    {
        Thread.Sleep(TimeSpan.FromSeconds(remaining));
    }
}

// Nearest rank: p50 of 5 samples gives Ceiling(2.5) - 1 = index 2, the middle one.
static double Percentile(double[] sorted, double p) =>
    sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

static void WriteStats(string path, List<double> frameMs, double firstFrameMs, double allocatedPerFrame)
{
    var sorted = frameMs.ToArray();
    Array.Sort(sorted);
    using var process = Process.GetCurrentProcess();
    var full = Path.GetFullPath(path);
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    using var stream = File.Create(full);
    using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
    json.WriteStartObject();
    json.WriteNumber("frames", frameMs.Count);
    json.WriteNumber("firstFrameMs", Math.Round(firstFrameMs, 1));
    json.WriteStartObject("frameMs");
    json.WriteNumber("p50", Math.Round(Percentile(sorted, 50), 3));
    json.WriteNumber("p95", Math.Round(Percentile(sorted, 95), 3));
    json.WriteNumber("p99", Math.Round(Percentile(sorted, 99), 3));
    json.WriteNumber("max", Math.Round(sorted.Length == 0 ? 0 : sorted[^1], 3));
    json.WriteEndObject();
    json.WriteNumber("presented", frameMs.Count);
    json.WriteNumber("allocatedBytesPerFrame", Math.Round(allocatedPerFrame, 1));
    json.WriteNumber("peakWorkingSetBytes", process.PeakWorkingSet64);
    json.WriteEndObject();
}
