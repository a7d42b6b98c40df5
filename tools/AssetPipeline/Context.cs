/*
 * Derives the pipeline's folders from one repository root and hands out paths below them.
 * Constructing a Context creates the asset, cache and work folders, so later steps can write there
 * at once. WorkDir and OutputDir also delete what an earlier run left, so a step asks for its
 * folder once, before writing to it.
 */
namespace AssetPipeline;

/// <summary>Where things live: the repository, the committed assets, and the ignored cache and work folders.</summary>
public sealed class Context
{
    public string Repo { get; }
    public string Tool { get; }
    public string Assets { get; }
    public string Cache { get; }
    public string Work { get; }

    public Context(string repo)
    {
        Repo = repo;
        Tool = Path.Combine(repo, "tools", "AssetPipeline");
        Assets = Path.Combine(repo, "src", "Game", "assets");
        Cache = Path.Combine(Tool, ".cache");
        Work = Path.Combine(Tool, ".work");
        Directory.CreateDirectory(Assets);
        Directory.CreateDirectory(Cache);
        Directory.CreateDirectory(Work);
    }

    public static Context FromCurrentDirectory()
    {
        // The project file marks the root. The climb starts at the running binary and only then at
        // the current directory, so the binary's own repository wins when both lie in one.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "tools", "AssetPipeline", "AssetPipeline.csproj")))
                return new Context(d.FullName);
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "tools", "AssetPipeline", "AssetPipeline.csproj")))
                return new Context(d.FullName);
        throw new DirectoryNotFoundException("run from inside the repository");
    }

    public string Source(params string[] parts) => Path.Combine([Tool, .. parts]);
    public string Asset(string relative) => Path.Combine(Assets, relative);

    public string WorkDir(string name, bool clean = true)
    {
        // With clean set to false, files from an earlier call survive and can be reused.
        var d = Path.Combine(Work, name);
        if (clean && Directory.Exists(d)) Directory.Delete(d, true);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Empties one output folder under assets, so a renamed asset leaves no stale file behind.</summary>
    public string OutputDir(string relative)
    {
        // The delete is recursive, so each step needs a folder of its own: asking for "audio"
        // would also remove "audio/fx" and "audio/music".
        var d = Asset(relative);
        if (Directory.Exists(d)) Directory.Delete(d, true);
        Directory.CreateDirectory(d);
        return d;
    }
}
