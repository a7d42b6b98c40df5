using System.Globalization;
using Game.Parents;
using Platform;
using Platform.Headless;
using Saver;

// Saves every file the game writes, generation after generation, until it is killed:
//   Saver <data-dir> <scratch-dir>
// It first writes one generation into the scratch folder, so the code is warm, and prints "warm";
// then waits for "go <first-generation>" on standard input. On the data folder it prints "ready",
// "wrote <step> <g>" after each step and "saved <g>" after each whole generation, so a test can
// aim its kill at any step.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Saver <data-dir> <scratch-dir>");
    return 2;
}

Save(args[1], 0, warmUp: true);
Directory.Delete(args[1], recursive: true);
Console.WriteLine("warm");
if (Console.ReadLine() is not ['g', 'o', ' ', .. var from] || !int.TryParse(from, NumberStyles.None, CultureInfo.InvariantCulture, out var first))
{
    Console.Error.WriteLine("expected: go <first-generation>");
    return 2;
}

Save(args[0], first, warmUp: false);
return 0;

static void Save(string folder, int first, bool warmUp)
{
    using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = folder });
    using var fileLog = new FileLogSink(Path.Combine(host.Data.Path, Generation.LogFile));
    host.World.Log.AddSink(fileLog);
    var holder = host.Spawn(nameof(KeySettings)).AddComponent(new KeySettings());
    host.Advance(1);
    Generation.Seed(host.World);
    if (warmUp)
    {
        Generation.Write(first, host.World, holder);
        return;
    }

    Console.WriteLine("ready");
    for (var generation = first; ; generation++)
    {
        Generation.Write(generation, host.World, holder, step => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {step} {generation}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {generation}"));
    }
}
