namespace AssetPipeline;

/// <summary>Andika (made for beginning readers) for words and numbers; Fredoka (round) for titles and buttons.</summary>
public static class Fonts
{
    public const string FredokaVersion = "0.4.1";

    public static string FredokaDir(Context ctx) => Npm.Package(ctx, "@expo-google-fonts/fredoka", FredokaVersion);
    public static string FredokaBold(Context ctx) => Path.Combine(FredokaDir(ctx), "700Bold", "Fredoka_700Bold.ttf");
    public static string FredokaSemiBold(Context ctx) => Path.Combine(FredokaDir(ctx), "600SemiBold", "Fredoka_600SemiBold.ttf");
    public static string AndikaBold() => Shell.DebianFile("fonts-sil-andika", "/Andika-Bold.ttf");

    public static void Make(Context ctx)
    {
        // The folder comes back empty, which File.Copy needs here: without its overwrite argument
        // it throws when the target exists.
        var dir = ctx.OutputDir("fonts");
        File.Copy(AndikaBold(), Path.Combine(dir, "andika-bold.ttf"));
        File.Copy(FredokaSemiBold(ctx), Path.Combine(dir, "fredoka-semibold.ttf"));
        File.Copy(FredokaBold(ctx), Path.Combine(dir, "fredoka-bold.ttf"));
        // Manifest.Write leaves out files under fonts/ whose names start with "OFL", so both
        // licence files must keep that prefix.
        File.Copy(Path.Combine(FredokaDir(ctx), "LICENSE_FONT"), Path.Combine(dir, "OFL-Fredoka.txt"));
        File.WriteAllText(Path.Combine(dir, "OFL-Andika.txt"), AndikaLicence());
    }

    /// <summary>Debian ships Andika's OFL text as the stand-alone licence paragraph of its copyright file.</summary>
    static string AndikaLicence()
    {
        var copyright = File.ReadAllText(Shell.DebianFile("fonts-sil-andika", "/copyright")).Replace("\r", "", StringComparison.Ordinal);
        var start = copyright.IndexOf("\n\nLicense: OFL", StringComparison.Ordinal);
        if (start < 0) throw new InvalidDataException("fonts-sil-andika copyright has no licence paragraph");
        // Skipping two newlines lands on the "License: OFL" line, which Skip drops. The text runs
        // until the first line that is neither empty nor indented, and a lone "." stands for a
        // blank line.
        var body = copyright[(start + 2)..].Split('\n').Skip(1)
            .TakeWhile(l => l.Length == 0 || l.StartsWith(' '))
            .Select(l => l.Trim() == "." ? "" : l.TrimEnd().TrimStart(' '));
        return string.Join('\n', body).Trim() + "\n";
    }
}
