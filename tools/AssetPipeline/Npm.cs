/*
 * Fetches one npm package version into the cache and returns the folder of its files, downloading
 * and unpacking only when the archive or the finished marker is missing.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace AssetPipeline;

/// <summary>npm packages used as plain file archives: fetched once with `npm pack`, unpacked into the cache.</summary>
public static class Npm
{
    public static string Package(Context ctx, string name, string version)
    {
        var tgz = Path.Combine(ctx.Cache, $"{name.TrimStart('@').Replace('/', '-')}-{version}.tgz");
        if (!File.Exists(tgz))
            Shell.Run("npm", ["pack", $"{name}@{version}", "--silent", "--pack-destination", ctx.Cache], ctx.Cache);
        var dir = Path.Combine(ctx.Cache, "unpacked", $"{name.TrimStart('@').Replace('/', '-')}-{version}");
        var done = Path.Combine(dir, ".unpacked");
        if (!File.Exists(done))
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            using (var gz = new GZipStream(File.OpenRead(tgz), CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gz, dir, overwriteFiles: true);
            // Written last: an interrupted extraction leaves no marker, so the next call deletes
            // the folder and repeats it.
            File.WriteAllText(done, "");
        }
        return Path.Combine(dir, "package");
    }
}
