/*
 * Fills the licence template's placeholders with notices read from installed Debian packages, then
 * checks and copies the credits text. Make drives both steps: DebianCopyright loads a package's
 * notice, Between cuts one passage out of it and Indent shifts it right. The packages must be
 * installed, because a failed lookup stops the run.
 */
namespace AssetPipeline;

/// <summary>The licence file and the parents' credits page, with the full licence texts taken from their packages.</summary>
public static class Texts
{
    public static void Make(Context ctx)
    {
        var md = File.ReadAllText(ctx.Source("legal", "LICENSES.md"))
            .Replace("{{APACHE-2.0}}", File.ReadAllText(Shell.DebianFile("base-files", "/common-licenses/Apache-2.0")).TrimEnd(), StringComparison.Ordinal)
            .Replace("{{FESTVOX-SLT}}", Indent(DebianCopyright("festvox-us-slt-hts")), StringComparison.Ordinal)
            .Replace("{{FESTIVAL}}", Indent(Between(DebianCopyright("festival"), "Copyright (C) 1996", "Some further comments")), StringComparison.Ordinal)
            .Replace("{{FLUIDR3}}", Indent(Between(DebianCopyright("fluid-soundfont-gm"), "Upstream Author", "The Debian packaging")), StringComparison.Ordinal);
        File.WriteAllText(ctx.Asset("LICENSES.md"), md);
        var credits = File.ReadAllText(ctx.Source("legal", "credits.txt"));
        // A line of 59 characters passes and one of 60 stops the run before credits.txt is
        // written.
        foreach (var line in credits.Split('\n'))
            if (line.Length >= 60) throw new InvalidDataException($"credits line too long for the panel: {line}");
        File.WriteAllText(ctx.Asset("credits.txt"), credits);
    }

    static string DebianCopyright(string package) => File.ReadAllText(Shell.DebianFile(package, "/copyright")).TrimEnd();

    /// <summary>The main notice only: the rest of Festival's file is about files and paths we do not use.</summary>
    static string Between(string text, string from, string to)
    {
        var a = text.IndexOf(from, StringComparison.Ordinal);
        // The search starts at the first marker, so earlier occurrences of the end marker don't
        // count.
        var b = text.IndexOf(to, a, StringComparison.Ordinal);
        if (a < 0 || b < 0) throw new InvalidDataException($"notice not found: {from}");
        return string.Join('\n', text[a..b].TrimEnd().Split('\n').Select(l => l.Replace("\t", "    ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Four spaces make the notice a literal Markdown block; blank lines stay empty.
    /// </summary>
    static string Indent(string s) => string.Join('\n', s.Split('\n').Select(l => l.Length == 0 ? "" : "    " + l));
}
