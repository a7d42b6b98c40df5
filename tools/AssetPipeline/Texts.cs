namespace AssetPipeline;

/// <summary>The licence file and the parents' credits page, with the full licence texts taken from their packages.</summary>
public static class Texts
{
    public static void Make(Context ctx)
    {
        var md = File.ReadAllText(ctx.Source("legal", "LICENSES.md"))
            .Replace("{{APACHE-2.0}}", File.ReadAllText(Shell.DebianFile("base-files", "/common-licenses/Apache-2.0")).TrimEnd(), StringComparison.Ordinal)
            .Replace("{{FESTVOX-SLT}}", Indent(DebianCopyright("festvox-us-slt-hts")), StringComparison.Ordinal)
            .Replace("{{FESTIVAL}}", Indent(DebianCopyright("festival")), StringComparison.Ordinal)
            .Replace("{{FLUIDR3}}", Indent(DebianCopyright("fluid-soundfont-gm")), StringComparison.Ordinal);
        File.WriteAllText(ctx.Asset("LICENSES.md"), md);
        var credits = File.ReadAllText(ctx.Source("legal", "credits.txt"));
        foreach (var line in credits.Split('\n'))
            if (line.Length >= 60) throw new InvalidDataException($"credits line too long for the panel: {line}");
        File.WriteAllText(ctx.Asset("credits.txt"), credits);
    }

    static string DebianCopyright(string package) => File.ReadAllText(Shell.DebianFile(package, "/copyright")).TrimEnd();

    static string Indent(string s) => string.Join('\n', s.Split('\n').Select(l => l.Length == 0 ? "" : "    " + l));
}
