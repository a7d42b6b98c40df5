// Measures contrast on screenshots: ContrastCheck REGIONS.tsv, where each line is
//   screen<TAB>shot.png<TAB>name<TAB>kind<TAB>x<TAB>y<TAB>width<TAB>height[<TAB>#rrggbb<TAB>size][<TAB>unfocused.png]
// (kind text, edge or ring; screen pixels; text gives its colour and pixel size, a ring the shot
// without it). Prints one table row per region and exits with 1 when any falls short.
using System.Globalization;
using ContrastCheck;
using Platform.Imaging;

if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: ContrastCheck REGIONS.tsv");
    return 2;
}

var shots = new Dictionary<string, Screenshot>();
// Decodes a picture once per path and keeps it, since many regions can name the same screenshot. A
// file that cannot be decoded ends the run with an exception.
Screenshot Load(string path)
{
    if (!shots.TryGetValue(path, out var shot))
    {
        var picture = ImageCodec.Decode(File.ReadAllBytes(path), path, 8192, 8192, out var problem) ?? throw new InvalidDataException(path + ": " + problem);
        var pixels = picture.Pixels ?? throw new InvalidDataException(path + " has no pixels");
        var rgb = new byte[picture.Width * picture.Height * 3];
        for (var i = 0; i < picture.Width * picture.Height; i++)
        {
            // Four bytes per pixel become three; the alpha byte is dropped, so colours are
            // compared as stored.
            rgb[(i * 3) + 0] = pixels[(i * 4) + 0];
            rgb[(i * 3) + 1] = pixels[(i * 4) + 1];
            rgb[(i * 3) + 2] = pixels[(i * 4) + 2];
        }

        shots[path] = shot = new Screenshot(picture.Width, picture.Height, rgb);
    }

    return shot;
}

var failed = 0;
Console.WriteLine("| screen | what | kind | contrast | needed | |");
Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
// Empty lines and those starting with # are skipped, so a list can hold notes.
foreach (var line in File.ReadLines(args[0]).Where(l => l.Length > 0 && l[0] != '#'))
{
    var f = line.Split('\t');
    // The invariant culture keeps 12.5 readable on machines that write decimals with a comma.
    float N(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
    var kind = Enum.Parse<Kind>(f[3], ignoreCase: true);
    // Field 8 is a colour only when it starts with #, as a ring may have its second picture there.
    // #ff8000 becomes 255, 128, 0.
    var ink = f.Length > 8 && f[8].StartsWith('#') ? ((byte)Convert.ToInt32(f[8][1..3], 16), (byte)Convert.ToInt32(f[8][3..5], 16), (byte)Convert.ToInt32(f[8][5..7], 16)) : default;
    var region = new Region(f[0], f[2], kind, N(4), N(5), N(6), N(7), ink, f.Length > 9 ? N(9) : 0f);
    var shot = Load(f[1]);
    // A ring's unfocused shot is read from the last field, so it is found with or without colour
    // and size before it.
    var measure = kind switch
    {
        Kind.Text => Contrast.Text(shot, region),
        Kind.Edge => Contrast.Edge(shot, region),
        _ => Contrast.Ring(shot, Load(f[^1]), region),
    };
    failed += measure.Passes ? 0 : 1;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {region.Screen} | {region.Name} | {kind.ToString().ToLowerInvariant()} | {measure.Ratio:F2}:1 | {measure.Needed:F1}:1 | {(measure.Passes ? "ok" : "LOW")} |"));
}

// A region below its limit does not stop the run: the table is completed first, and the count
// decides the exit code.
return failed == 0 ? 0 : 1;
