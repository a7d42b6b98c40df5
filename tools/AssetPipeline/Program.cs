using System.Diagnostics;
using AssetPipeline;

// Regenerates every file under src/Game/assets. With step names as arguments, only those steps run
// (the manifest is always rewritten).
var ctx = Context.FromCurrentDirectory();
var steps = new (string Name, Action<Context> Run)[]
{
    ("fonts", Fonts.Make),
    ("voice", Voice.Make),
    ("effects", Effects.Make),
    ("music", Music.Make),
    ("pictures", Pictures.Make),
    ("texts", Texts.Make),
};
var wanted = args.Length == 0 ? steps.Select(s => s.Name).ToHashSet() : args.ToHashSet();
var total = Stopwatch.StartNew();
foreach (var (name, run) in steps)
{
    if (!wanted.Contains(name)) continue;
    var sw = Stopwatch.StartNew();
    Console.WriteLine($"{name}...");
    run(ctx);
    Console.WriteLine($"  {name}: {sw.Elapsed.TotalSeconds:0.0} s");
}
Manifest.Write(ctx);
Console.WriteLine($"done in {total.Elapsed.TotalSeconds:0.0} s");
