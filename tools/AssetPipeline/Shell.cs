using System.Diagnostics;
using System.Text;

namespace AssetPipeline;

/// <summary>Runs the build-time tools. Every failure stops the run: a half-made asset set is worse than none.</summary>
public static class Shell
{
    public static string Run(string file, IEnumerable<string> args, string? cwd = null,
        IReadOnlyDictionary<string, string>? env = null, string? stdin = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = stdin != null,
            UseShellExecute = false,
            WorkingDirectory = cwd ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Tools must not pick up the caller's locale: decimal commas would break praat and sox arguments.
        psi.Environment["LC_ALL"] = "C";
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        var err = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
            p.StandardInput.Close();
        }
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException(
                $"{Path.GetFileName(file)} {string.Join(' ', args)} failed ({p.ExitCode}):\n{err}\n{output}");
        return output;
    }

    public static string Run(string file, params string[] args) => Run(file, (IEnumerable<string>)args);

    /// <summary>sox in repeatable mode: dither and noise use a fixed seed, so reruns give the same bytes.</summary>
    public static string Sox(params string[] args) => Run("sox", ["-R", .. args]);

    /// <summary>Finds a file shipped by a Debian package, so no install location is assumed.</summary>
    public static string DebianFile(string package, string endsWith)
    {
        var files = Run("dpkg", "-L", package).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return files.FirstOrDefault(f => f.EndsWith(endsWith, StringComparison.Ordinal) && File.Exists(f))
            ?? throw new FileNotFoundException($"{package} holds no file ending in {endsWith}; run install-tools.sh");
    }

    /// <summary>
    /// ImageMagick's own binaries by their versioned Debian names: a plain `convert` on PATH may be some
    /// other program of the same name.
    /// </summary>
    public static string ImageMagick(string tool)
    {
        var line = Run("dpkg", "-S", $"bin/{tool}-im").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..].Trim())
            .FirstOrDefault(File.Exists);
        return line ?? throw new FileNotFoundException($"ImageMagick {tool} not installed; run install-tools.sh");
    }
}
