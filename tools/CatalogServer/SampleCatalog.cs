using System.Text.Json.Nodes;

namespace CatalogServer;

/// <summary>
/// The sample catalogue: a version, and one entry per app with a short name, a picture address
/// and (for the apps) a store link for each of the 31 slots. Names are single words, since the
/// game puts them into its cache file names.
/// </summary>
internal static class SampleCatalog
{
    public const int SlotCount = 31;

    /// <summary>The sample apps: the featured one first, then the twelve on tiles.</summary>
    public static readonly IReadOnlyList<(string Name, uint Color)> Apps =
    [
        ("Shapes", 0xFF7E57C2), ("Letters", 0xFFEF5350), ("Colours", 0xFFFFA726), ("Puzzles", 0xFF26A69A),
        ("Music", 0xFF42A5F5), ("Tangrams", 0xFFAB47BC), ("Clocks", 0xFF66BB6A), ("Stickers", 0xFFEC407A),
        ("Bakery", 0xFF8D6E63), ("Drawing", 0xFF29B6F6), ("Rhymes", 0xFFFFCA28), ("Planets", 0xFF5C6BC0),
        ("Words", 0xFF9CCC65),
    ];

    /// <summary>The member that names slot n, as the game reads it.</summary>
    public static string NameKey(int n) => Game.Parents.CanvasCrossPromo.NameKey(n);

    /// <summary>The app a slot shows (0 for the featured app), or null for the panel's own pictures.</summary>
    public static int? AppOf(int n) => n == 4 ? 0 : n >= 9 && n % 2 == 1 ? ((n - 9) / 2) + 1 : null;

    public static string SlotName(int n) => AppOf(n) is { } app ? Apps[app].Name : n switch
    {
        1 => "background",
        2 => "header",
        3 => "close",
        5 => "download",
        6 => "banner",
        7 => "bannertitle",
        _ => $"tile{((n - 8) / 2) + 1}",
    };

    public static string Json(string baseUrl, string appId, string version)
    {
        var entry = new JsonObject();
        for (var n = 1; n <= SlotCount; n++)
        {
            entry[NameKey(n)] = SlotName(n);
            entry[$"image{n}DownloadURL"] = $"{baseUrl}/pictures/{Uri.EscapeDataString(version)}/{n}.png";
            if (AppOf(n) is { } app)
            {
                entry[$"image{n}LinkURLGplay"] = $"https://play.google.com/store/apps/details?id=org.example.{Apps[app].Name.ToLowerInvariant()}";
            }
        }

        // One catalogue serves many apps; each reads only its own entry.
        var root = new JsonObject
        {
            ["lastNetworkUpdate"] = version,
            [appId] = entry,
            ["anotherapp"] = new JsonObject { ["image1Background"] = "unused" },
        };
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }
}
