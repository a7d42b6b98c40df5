using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Game.App;
using Game.Parents;
using Platform;
using Platform.Storage;
using Saver;

namespace Game.Tests.Robustness;

/// <summary>
/// Reads a folder the saver wrote and says which generation each file holds, failing when any
/// file is not exactly one generation's content or the files are out of their writing order.
/// </summary>
internal sealed partial class SavedFolder : IDisposable
{
    private readonly Dictionary<(string File, int Generation), byte[]> _expected = [];
    private readonly TempFolder _scratch = new();

    public enum Stage
    {
        Pictures,
        Catalogue,
        Preferences,
        Values,
        Player,
        Log,
        Done,
    }

    /// <summary>What one look at the folder found; <see cref="Newest"/> is the newest generation any file holds.</summary>
    public sealed record Look(IReadOnlyDictionary<string, int> Generations, int Newest, IReadOnlyList<(string File, int Writer)> Temporaries, Stage Reached, string Log, bool LogTorn);

    /// <summary>
    /// Checks the folder after a saver that started at generation <paramref name="first"/> and
    /// reported <paramref name="lastSaved"/> whole (null: none) was killed; <paramref name="before"/>
    /// is what each file held when it started.
    /// </summary>
    public Look Check(string folder, int first, int? lastSaved, IReadOnlyDictionary<string, int> before)
    {
        var inProgress = lastSaved is { } saved ? saved + 1 : first;
        var generations = new Dictionary<string, int>();
        foreach (var file in Generation.FixedFiles)
        {
            var path = Path.Combine(folder, file);
            Assert.True(File.Exists(path), $"{file} is missing");
            var bytes = File.ReadAllBytes(path);
            var generation = GenerationIn(file, bytes);
            Assert.True(Expected(file, generation).AsSpan().SequenceEqual(bytes), $"{file} is damaged: it claims generation {generation} but is not its content");

            // Old or new: the last whole generation or the one in progress (the one before the run when none was whole).
            int[] allowed = lastSaved is { } d ? [d, d + 1] : [before[file], first];
            Assert.True(allowed.Contains(generation), $"{file} holds generation {generation}, expected one of {string.Join(", ", allowed)}");
            generations[file] = generation;
        }

        // Files are written in order, so a later one is never newer than an earlier one.
        var order = Generation.FixedFiles.Select(f => generations[f]).ToArray();
        for (var i = 1; i < order.Length; i++)
        {
            Assert.True(order[i] <= order[i - 1], $"the files are out of order: {string.Join(", ", order)}");
        }

        var newest = order[0];
        var pictures = 0;
        var temporaries = new List<(string File, int Writer)>();
        foreach (var path in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (PictureFile().Match(name) is { Success: true } picture)
            {
                var slot = int.Parse(picture.Groups[1].Value, CultureInfo.InvariantCulture);
                var generation = int.Parse(picture.Groups[2].Value, CultureInfo.InvariantCulture);
                Assert.True(Picture(slot, generation).AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{name} is damaged");
                pictures += generation == inProgress ? 1 : 0;
                newest = Math.Max(newest, generation);
            }
            else if (TemporaryFile().Match(name) is { Success: true } temporary)
            {
                // A write cut off before its rename; the target it was meant for is untouched.
                temporaries.Add((temporary.Groups[1].Value, int.Parse(temporary.Groups[2].Value, CultureInfo.InvariantCulture)));
            }
            else
            {
                Assert.True(Generation.FixedFiles.Contains(name) || name is Generation.LogFile or Generation.LogFile + ".old", $"an unexpected file {name}");
            }
        }

        // The catalogue's pictures were all written before it.
        for (var slot = 1; slot <= CanvasCrossPromo.SlotCount; slot++)
        {
            Assert.True(File.Exists(Path.Combine(folder, Generation.PictureName(slot, order[0]))), $"picture {slot} of the catalogue's generation {order[0]} is missing");
        }

        var (log, logged, torn) = ReadLog(folder, first);
        int[] loggedAllowed = lastSaved is { } last ? [last, last + 1] : [first - 1, first];
        Assert.True(loggedAllowed.Contains(logged), $"the log's last line is generation {logged}, expected one of {string.Join(", ", loggedAllowed)}");
        // Where the kill landed: the first step of the generation in progress that it did not finish.
        var behind = Array.FindIndex(order, g => g < inProgress);
        var reached = behind switch
        {
            0 => pictures < CanvasCrossPromo.SlotCount ? Stage.Pictures : Stage.Catalogue,
            > 0 => Stage.Catalogue + behind,
            _ => logged < inProgress ? Stage.Log : Stage.Done,
        };
        foreach (var old in _expected.Keys.Where(k => k.Generation < order[^1]).ToList())
        {
            _expected.Remove(old);
        }

        return new Look(generations, newest, temporaries, reached, log, torn);
    }

    public void Dispose() => _scratch.Dispose();

    /// <summary>The bytes the game's own writers produce for a file of a generation.</summary>
    private byte[] Expected(string file, int generation)
    {
        if (_expected.TryGetValue((file, generation), out var known))
        {
            return known;
        }

        var bytes = file switch
        {
            CanvasCrossPromo.CatalogFile => Encoding.UTF8.GetBytes(Generation.Catalogue(generation)),
            PlayerDataFile.FileName => PlayerDataFile.Write(Generation.Player(generation)),
            _ => StoreFile(file, generation),
        };
        _expected[(file, generation)] = bytes;
        return bytes;
    }

    private byte[] Picture(int slot, int generation)
    {
        var key = (Generation.PictureName(slot, generation), generation);
        if (!_expected.TryGetValue(key, out var bytes))
        {
            _expected[key] = bytes = Generation.Picture(slot, generation);
        }

        return bytes;
    }

    /// <summary>The generation a file claims to hold; fails when it cannot be read at all.</summary>
    private static int GenerationIn(string file, byte[] bytes)
    {
        try
        {
            switch (file)
            {
                case PlayerDataFile.FileName:
                    var player = PlayerDataFile.TryRead(bytes, out var problem) ?? throw new InvalidDataException(problem);
                    return (int)Math.Round((player.health - 1f) * 64f);
                default:
                    using (var document = JsonDocument.Parse(bytes))
                    {
                        var root = document.RootElement;
                        return file switch
                        {
                            CanvasCrossPromo.CatalogFile => int.Parse(root.GetProperty("lastNetworkUpdate").GetString()!, CultureInfo.InvariantCulture),
                            Preferences.FileName => int.Parse(root.GetProperty(PreferenceKeys.JsonVersion).GetString()!, CultureInfo.InvariantCulture),
                            _ => root.GetProperty(Generation.SavesKey).GetInt32(),
                        };
                    }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            Assert.Fail($"{file} is damaged ({e.Message}): {Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 64)))}");
            throw;
        }
    }

    /// <summary>Every whole line is a generation's line, in sequence from the run's first; a cut-off last line is allowed.</summary>
    private static (string Text, int LastLogged, bool Torn) ReadLog(string folder, int first)
    {
        var text = File.ReadAllText(Path.Combine(folder, Generation.LogFile));
        var lines = text.Split('\n');
        var logged = first - 1;
        foreach (var line in lines[..^1])
        {
            Assert.Equal(LogLine(logged + 1), line);
            logged++;
        }

        var tail = lines[^1];
        Assert.True(LogLine(logged + 1).StartsWith(tail, StringComparison.Ordinal), $"the log's last line is not a cut-off log line: \"{tail}\"");
        return (text, logged, tail.Length > 0);
    }

    /// <summary>A log line as the file sink writes it, one frame into the saver's world.</summary>
    private static string LogLine(int generation) =>
        string.Create(CultureInfo.InvariantCulture, $"{1.0 / 30.0,9:0.000} INFO  {Generation.LogText}{generation}");

    private byte[] StoreFile(string file, int generation)
    {
        var data = new DataDirectory(_scratch.Path);
        var log = new Log();
        if (file == KeyValueStore.FileName)
        {
            var values = new KeyValueStore(data, log);
            values.SetInt(PreferenceKeys.Music, 0);
            values.SetInt(PreferenceKeys.MusicCheck, 1);
            values.SetInt(Generation.SavesKey, generation);
        }
        else
        {
            new Preferences(data, log).SetString(PreferenceKeys.JsonVersion, Generation.Text(generation));
        }

        var path = _scratch.File(file);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    [GeneratedRegex(@"^numbergarden_s(\d+)_v(\d+)\.png$")]
    private static partial Regex PictureFile();

    [GeneratedRegex(@"^\.(.+)\.(\d+)\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TemporaryFile();
}
