/*
 * Turns resource paths into pictures, clips, fonts and texts, using tables filled from a JSON
 * manifest when the object is built. The constructor reads the manifest and then drops entries
 * whose files fail a check, so later lookups work on the entries that remain. Pictures, clips and
 * fonts are created on first request and cached, failures included, while texts are read from disk
 * on each call. Backend work goes to the asset loader, or to the world's audio device for clips.
 * Problems met by the lookups pass through one set of reported paths, which keeps repeated
 * requests from flooding the log.
 */
using System.Text.Json;
using Platform.Audio;
using Platform.Rendering;

namespace Platform;

/// <summary>Loads a backend's pictures and fonts from files.</summary>
public interface IAssetLoader
{
    /// <summary>Prepares a packed picture; the backend may upload it lazily when first drawn.</summary>
    void Prepare(Picture picture);

    /// <summary>
    /// Takes the resource path as the font's name and the combined file path to read; a null or an
    /// exception both leave the caller with an empty slot.
    /// </summary>
    FontAsset? LoadFont(string path, string file);
}

/// <summary>
/// The game's packed media, found through manifest.json by resource path without extension.
/// Every file the manifest names is checked at start, so a missing one is logged at once; a
/// missing resource gives null and one log line, never an exception.
/// </summary>
public sealed class Resources
{
    private readonly World _world;
    private readonly IAssetLoader _loader;
    /// <summary>
    /// The four entry tables hold what the manifest promises; keys compare ordinally, so case
    /// matters in a path.
    /// </summary>
    private readonly Dictionary<string, (string File, int Width, int Height)> _pictureEntries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string File, double Seconds)> _clipEntries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fontEntries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textEntries = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value here means the path was tried and failed, which differs from a path not yet
    /// asked for.
    /// </summary>
    private readonly Dictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontAsset?> _fonts = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by all four kinds of resource, and also filled by the start-up check.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// The world's log must be ready before this runs, because reading the manifest may write to
    /// it; its audio device is not touched until a clip is requested.
    /// </summary>
    internal Resources(World world, IAssetLoader loader, string root)
    {
        _world = world;
        _loader = loader;
        Root = root;
        LoadManifest();
    }

    public string Root { get; }

    /// <summary>
    /// A view of the entry table, so a clip that later fails to load is still listed.
    /// </summary>
    public IEnumerable<string> ClipPaths => _clipEntries.Keys;

    /// <summary>Clip requests that found no clip.</summary>
    public int MissingClips { get; private set; }

    /// <summary>Manifest entries whose file was not there at start.</summary>
    public int MissingFiles { get; private set; }

    public FontAsset? DefaultFont { get; set; }

    /// <summary>Every picture path asked for so far, found or not.</summary>
    public IEnumerable<string> RequestedPictures => _pictures.Keys;

    /// <summary>
    /// The first outcome is final: a failed picture is cached as null and not tried again.
    /// </summary>
    public Picture? Picture(string path)
    {
        if (_pictures.TryGetValue(path, out var cached))
        {
            return cached;
        }

        Picture? picture = null;
        if (_pictureEntries.TryGetValue(path, out var entry))
        {
            // The size comes from the manifest, so it is known without decoding the file.
            picture = Rendering.Picture.FromResource(path, Path.Combine(Root, entry.File), entry.Width, entry.Height);
            try
            {
                _loader.Prepare(picture);
            }
            catch (Exception e)
            {
                Report(path, $"Picture \"{path}\" cannot be loaded: {e.Message}");
                // Drops the object that failed to prepare, so that null is cached instead of a
                // picture the backend cannot draw.
                picture = null;
            }
        }
        else
        {
            Report(path, $"Picture \"{path}\" is not among the game's pictures.");
        }

        _pictures[path] = picture;
        return picture;
    }

    /// <summary>The clip under a resource path, or null (an empty slot) with one log line per path.</summary>
    public AudioClip? Clip(string path)
    {
        if (_clips.TryGetValue(path, out var cached))
        {
            if (cached is null)
            {
                // Counts requests, not paths: asking three times for one unknown clip adds 3 but
                // logs one line.
                MissingClips++;
            }

            return cached;
        }

        AudioClip? clip = null;
        if (_clipEntries.TryGetValue(path, out var entry))
        {
            // The path's prefix decides streaming, case included: "audio/music/theme" is streamed,
            // "audio/ui/click" is not.
            clip = new AudioClip(path, entry.Seconds, streamed: path.StartsWith("audio/music/", StringComparison.Ordinal))
            {
                File = Path.Combine(Root, entry.File),
            };
            try
            {
                _world.Audio.Device.Load(clip);
            }
            catch (Exception e)
            {
                Report(path, $"Clip \"{path}\" cannot be loaded: {e.Message}");
                clip = null;
            }
        }
        else
        {
            Report(path, $"Clip \"{path}\" is not among the game's sounds.");
        }

        if (clip is null)
        {
            MissingClips++;
        }

        _clips[path] = clip;
        return clip;
    }

    /// <summary>
    /// Gives null for an unknown or unloadable font and does not fall back to DefaultFont; the
    /// result is cached either way.
    /// </summary>
    public FontAsset? Font(string path)
    {
        if (_fonts.TryGetValue(path, out var cached))
        {
            return cached;
        }

        FontAsset? font = null;
        if (_fontEntries.TryGetValue(path, out var file))
        {
            try
            {
                font = _loader.LoadFont(path, Path.Combine(Root, file));
            }
            catch (Exception e)
            {
                Report(path, $"Font \"{path}\" cannot be loaded: {e.Message}");
            }
        }
        else
        {
            Report(path, $"Font \"{path}\" is not among the game's fonts.");
        }

        _fonts[path] = font;
        return font;
    }

    /// <summary>A text file of the media (credits), or null.</summary>
    public string? Text(string key)
    {
        if (!_textEntries.TryGetValue(key, out var file))
        {
            Report(key, $"Text \"{key}\" is not among the game's texts.");
            return null;
        }

        try
        {
            return File.ReadAllText(Path.Combine(Root, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(key, $"Text \"{key}\" cannot be read: {e.Message}");
            return null;
        }
    }

    private void Report(string path, string message)
    {
        // Add returns false for a path already in the set, so the first message about a path is
        // the one logged.
        if (_reported.Add(path))
        {
            _world.Log.Warning(message);
        }
    }

    private void LoadManifest()
    {
        if (Root.Length == 0)
        {
            // No media at all: a test world or a tool.
            return;
        }

        var manifest = Path.Combine(Root, "manifest.json");
        if (!File.Exists(manifest))
        {
            _world.Log.Error($"The media manifest {manifest} is missing; the game runs without pictures and sounds.");
            return;
        }

        try
        {
            // The entries are copied out as strings and numbers before the document is disposed,
            // since its elements cannot be read afterwards.
            using var document = JsonDocument.Parse(File.ReadAllBytes(manifest));
            var root = document.RootElement;
            // A repeated path overwrites the earlier entry. A missing property or a wrong type
            // throws, which ends the reading in the catch below.
            ReadSection(root, "pictures", (path, entry) =>
                _pictureEntries[path] = (entry.GetProperty("file").GetString()!, entry.GetProperty("width").GetInt32(), entry.GetProperty("height").GetInt32()));
            ReadSection(root, "clips", (path, entry) =>
                _clipEntries[path] = (entry.GetProperty("file").GetString()!, entry.GetProperty("seconds").GetDouble()));
            ReadSection(root, "fonts", (path, entry) => _fontEntries[path] = entry.GetProperty("file").GetString()!);
            ReadSection(root, "texts", (path, entry) => _textEntries[path] = entry.GetProperty("file").GetString()!);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IOException or FormatException)
        {
            _world.Log.Error($"The media manifest cannot be read: {e.Message}");
            return;
        }

        // Runs after all sections are read, because a failed check removes the path from all four
        // tables.
        CheckFiles(_pictureEntries.Select(e => (e.Key, e.Value.File)));
        CheckFiles(_clipEntries.Select(e => (e.Key, e.Value.File)));
        CheckFiles(_fontEntries.Select(e => (e.Key, e.Value)));
        CheckFiles(_textEntries.Select(e => (e.Key, e.Value)));
    }

    private void CheckFiles(IEnumerable<(string Path, string File)> entries)
    {
        // ToList takes a snapshot, as the loop removes entries from the dictionary that the
        // sequence reads lazily.
        foreach (var (path, file) in entries.ToList())
        {
            // The path test comes first, so a file outside the root is counted as missing without
            // being looked up on disk.
            if (!IsInside(file) || !File.Exists(Path.Combine(Root, file)))
            {
                MissingFiles++;
                _world.Log.Error($"Media file for \"{path}\" is missing: {file}");

                // Said once here; asking for it later gives the empty slot without a second line.
                _reported.Add(path);
                // The kind of entry is not known here, so the path is removed from each table;
                // Remove does nothing where it is absent.
                _pictureEntries.Remove(path);
                _clipEntries.Remove(path);
                _fontEntries.Remove(path);
                _textEntries.Remove(path);
            }
        }
    }

    /// <summary>
    /// Compares whole segments: "ui/a..b.png" passes, while "ui/../b.png" and rooted paths fail. A
    /// rooted path would make Path.Combine discard Root.
    /// </summary>
    private static bool IsInside(string relative) =>
        !Path.IsPathRooted(relative) && !relative.Split('/', '\\').Contains("..");

    /// <summary>
    /// A section that is absent or not an object is skipped silently, leaving its table empty;
    /// exceptions from the callback reach LoadManifest.
    /// </summary>
    private static void ReadSection(JsonElement root, string name, Action<string, JsonElement> read)
    {
        if (root.TryGetProperty(name, out var section) && section.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in section.EnumerateObject())
            {
                read(property.Name, property.Value);
            }
        }
    }
}
