/*
 * Lists the asset folder in a hand-built JSON file, so it has to run after the steps that produce
 * assets. Write walks the folder, sorts each file by extension into one of four groups, measures
 * pictures with PngSize and clips with Wav.Read or OggSeconds, and then prints the groups. A file
 * of an unlisted kind stops the run before anything is written.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace AssetPipeline;

/// <summary>
/// manifest.json: every asset the game may load, by resource path (the file path without extension), with
/// picture sizes and exact clip lengths, so the game can check the whole set at start.
/// </summary>
public static class Manifest
{
    /// <summary>
    /// These are compared with the whole relative path, so only the top-level files are skipped.
    /// Without the first entry, a second run would meet its own output and fail as an unknown kind.
    /// </summary>
    static readonly string[] NotListed = ["manifest.json", "LICENSES.md"];

    public static void Write(Context ctx)
    {
        // Ordinal sorting makes the output independent of the order in which the file system lists
        // files and of the machine's culture.
        var pictures = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var clips = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var fonts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);

        foreach (var full in Directory.EnumerateFiles(ctx.Assets, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(ctx.Assets, full).Replace('\\', '/');
            var name = Path.GetFileName(rel);
            if (NotListed.Contains(rel) || (rel.StartsWith("fonts/", StringComparison.Ordinal) && name.StartsWith("OFL", StringComparison.Ordinal)))
                continue;
            // "audio/fx/pop.wav" gets the key "audio/fx/pop". Within a group, paths must differ in
            // more than the extension, or the later file replaces the earlier one.
            var key = rel[..^Path.GetExtension(rel).Length];
            var file = Json(rel);
            switch (Path.GetExtension(rel))
            {
                case ".png":
                    var (w, h) = PngSize(full);
                    pictures[key] = $"{{ \"file\": {file}, \"width\": {w}, \"height\": {h} }}";
                    break;
                case ".wav":
                case ".ogg":
                    var seconds = rel.EndsWith(".wav", StringComparison.Ordinal) ? Wav.Read(full).Seconds : OggSeconds(full);
                    clips[key] = $"{{ \"file\": {file}, \"seconds\": {seconds.ToString("0.000", CultureInfo.InvariantCulture)} }}";
                    break;
                case ".ttf":
                    fonts[key] = $"{{ \"file\": {file} }}";
                    break;
                case ".txt":
                    texts[key] = $"{{ \"file\": {file} }}";
                    break;
                default:
                    throw new InvalidDataException($"asset of unknown kind: {rel}");
            }
        }

        var sb = new StringBuilder("{\n");
        var groups = new (string Name, SortedDictionary<string, string> Items)[]
            { ("clips", clips), ("fonts", fonts), ("pictures", pictures), ("texts", texts) };
        for (var g = 0; g < groups.Length; g++)
        {
            sb.Append($"  {Json(groups[g].Name)}: {{\n");
            // Counts the entries so that the last one gets no comma, which JSON forbids.
            var i = 0;
            foreach (var (k, v) in groups[g].Items)
                sb.Append($"    {Json(k)}: {v}{(++i < groups[g].Items.Count ? "," : "")}\n");
            sb.Append(g < groups.Length - 1 ? "  },\n" : "  }\n");
        }
        sb.Append("}\n");
        File.WriteAllText(ctx.Asset("manifest.json"), sb.ToString());
        Console.WriteLine($"manifest: {pictures.Count} pictures, {clips.Count} clips, {fonts.Count} fonts, {texts.Count} texts");
    }

    /// <summary>
    /// Backslashes are doubled first; in the other order, the backslash added before a quote would
    /// be doubled too.
    /// </summary>
    static string Json(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    public static (int Width, int Height) PngSize(string file)
    {
        // A PNG starts with an 8-byte signature, then the IHDR chunk's length and type, so the
        // type begins at byte 12, the width at 16 and the height at 20. A file shorter than 24
        // bytes makes ReadExactly throw.
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(file)) f.ReadExactly(head);
        if (head[1] != 'P' || head[12] != 'I') throw new InvalidDataException($"{file}: not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>Length of a Vorbis stream: the last page's granule position over the sample rate.</summary>
    public static double OggSeconds(string file)
    {
        var b = File.ReadAllBytes(file);
        var id = b.AsSpan().IndexOf("\u0001vorbis"u8);
        if (id < 0) throw new InvalidDataException($"{file}: not Ogg Vorbis");
        // The marker takes 7 bytes, the version 4 and the channel count 1, which puts the sample
        // rate at offset 12.
        var rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(id + 12));
        var last = b.AsSpan().LastIndexOf("OggS"u8);
        // The granule position follows "OggS", a version byte and a flag byte, hence offset 6. At
        // 44100 Hz, a position of 3,528,000 means 80 seconds.
        var granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(last + 6));
        return (double)granule / rate;
    }
}
