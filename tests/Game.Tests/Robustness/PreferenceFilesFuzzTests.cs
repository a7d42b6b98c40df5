using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Platform;
using Platform.Storage;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

/// <summary>values.json and preferences.json hold whatever a disk, an editor or an older version left there.</summary>
public sealed class PreferenceFilesFuzzTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string[] Names = ["music", "musicCheck", "jsonversion", "saves", "a", ""];

    private readonly TempFolder _folder = new();
    private readonly TempFolder _written = new();

    public enum Store
    {
        Values,
        Preferences,
    }

    [Theory]
    [InlineData(Store.Values)]
    [InlineData(Store.Preferences)]
    public void Any_bytes_in_a_store_file_give_its_usable_values_or_defaults_with_the_file_set_aside_and_saving_still_works(Store store)
    {
        var valid = WrittenFiles(store);
        Fuzz.Check(Fuzz.Bytes(Fuzz.Json(Names)), bytes => Opens(store, bytes), quick: 400, output, Fuzz.Hex);
        Fuzz.Check(Fuzz.Mutated(Fuzz.Mutated(valid)), bytes => Opens(store, bytes), quick: 200, output, Fuzz.Hex);
    }

    [Theory]
    [InlineData(Store.Values, """{"\ud800":1}""")] // an escaped lone surrogate in a name threw out of the store, so the game could not start
    [InlineData(Store.Preferences, """{"jsonversion":"\udc00"}""")] // and in a value
    [InlineData(Store.Values, """{"music":1,"music":"x","music":2}""")] // the last usable value of a repeated name wins
    [InlineData(Store.Preferences, "\uFEFF{\"jsonversion\":\"1\"}")] // a byte-order mark, as some editors write, is not damage
    public void A_store_file_found_by_fuzzing_opens_as_its_usable_values_or_defaults(Store store, string content) =>
        Opens(store, Encoding.UTF8.GetBytes(content));

    public void Dispose()
    {
        _folder.Dispose();
        _written.Dispose();
    }

    /// <summary>Valid files of the store, as the game writes them.</summary>
    private Gen<byte[]> WrittenFiles(Store store) =>
        Gen.Select(Gen.OneOfConst(Names), Gen.Int, Fuzz.Text).Array[0, 4].Select(entries =>
        {
            var path = Path.Combine(_written.Path, FileName(store));
            File.Delete(path);
            var data = new DataDirectory(_written.Path);
            var values = new KeyValueStore(data, new Log());
            var preferences = new Preferences(data, new Log());
            foreach (var (name, number, text) in entries)
            {
                if (store == Store.Values)
                {
                    values.SetInt(name, number);
                }
                else
                {
                    preferences.SetString(name, text);
                }
            }

            return File.Exists(path) ? File.ReadAllBytes(path) : "{}"u8.ToArray();
        });

    private void Opens(Store store, byte[] bytes)
    {
        Clear();
        var path = Path.Combine(_folder.Path, FileName(store));
        File.WriteAllBytes(path, bytes);
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);
        var expected = Usable(store, bytes, out var unusable);

        var opened = Open(store, log);

        if (expected is null)
        {
            Assert.Empty(opened.All);
            Assert.Contains("is damaged", Assert.Single(lines.Messages, m => m.Contains("damaged", StringComparison.Ordinal)), StringComparison.Ordinal);
            Assert.Contains("is damaged", lines.Messages.Last(), StringComparison.Ordinal);
            Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged"));
        }
        else
        {
            Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), opened.All.OrderBy(p => p.Key, StringComparer.Ordinal));
            Assert.Equal(unusable, lines.Messages.Count(m => m.EndsWith("is not usable and is left out.", StringComparison.Ordinal)));
            Assert.Equal(unusable, lines.Entries.Count);
            Assert.False(File.Exists(path + ".damaged"));
        }

        // A change is saved over whatever was there and reads back with the values kept.
        opened.Set("fuzzed", "42");
        var kept = new Dictionary<string, string>(opened.All, StringComparer.Ordinal) { ["fuzzed"] = "42" };
        var again = new MemoryLogSink();
        var againLog = new Log();
        againLog.AddSink(again);
        var reopened = Open(store, againLog);
        Assert.Equal(kept.OrderBy(p => p.Key, StringComparer.Ordinal), reopened.All.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Empty(again.Entries);
        if (expected is null)
        {
            Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged"));
        }

        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// What the file holds by the rules of the format: a JSON object whose members of the store's kind
    /// (a whole 32-bit number, or a string) are kept, a repeated name keeping its last usable value;
    /// null when the bytes are not such an object or hold text no string can carry.
    /// </summary>
    private static Dictionary<string, string>? Usable(Store store, byte[] bytes, out int unusable)
    {
        unusable = 0;
        try
        {
            using var document = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                var name = member.Name;
                var value = member.Value;
                if (store == Store.Values && value.ValueKind == JsonValueKind.Number
                    && int.TryParse(value.GetRawText(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                {
                    values[name] = number.ToString(CultureInfo.InvariantCulture);
                }
                else if (store == Store.Preferences && value.ValueKind == JsonValueKind.String)
                {
                    values[name] = value.GetString()!;
                }
                else
                {
                    unusable++;
                }
            }

            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            unusable = 0;
            return null;
        }
    }

    private static string FileName(Store store) => store == Store.Values ? KeyValueStore.FileName : Preferences.FileName;

    private (IReadOnlyDictionary<string, string> All, Action<string, string> Set) Open(Store store, Log log)
    {
        var data = new DataDirectory(_folder.Path);
        if (store == Store.Values)
        {
            var values = new KeyValueStore(data, log);
            return (values.All.ToDictionary(p => p.Key, p => p.Value.ToString(CultureInfo.InvariantCulture)), (k, v) => values.SetInt(k, int.Parse(v, CultureInfo.InvariantCulture)));
        }

        var preferences = new Preferences(data, log);
        return (preferences.All.ToDictionary(), preferences.SetString);
    }

    private void Clear()
    {
        foreach (var file in new DirectoryInfo(_folder.Path).GetFiles())
        {
            file.Delete();
        }
    }
}
