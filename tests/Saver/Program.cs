using System.Globalization;
using Game.Parents;
using Platform;
using Platform.Headless;
using Saver;

// Saves every file the game writes, generation after generation, until it is killed:
//   Saver <data-dir> <first-generation>
// It prints "ready" once the folder is open, "wrote <step> <g>" after each step, and "saved <g>"
// after each whole generation, so a test can aim its kill at any step.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var first))
{
    Console.Error.WriteLine("usage: Saver <data-dir> <first-generation>");
    return 2;
}

using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = args[0] });
using var fileLog = new FileLogSink(Path.Combine(host.Data.Path, Generation.LogFile));
host.World.Log.AddSink(fileLog);
var holder = host.Spawn(nameof(KeySettings)).AddComponent(new KeySettings());
host.Advance(1);
Generation.Seed(host.World);
Console.WriteLine("ready");
for (var generation = first; ; generation++)
{
    Generation.Write(generation, host.World, holder, step => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wrote {step} {generation}")));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {generation}"));
}
