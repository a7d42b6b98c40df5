using System.Text.Json;

namespace Platform.Storage;

/// <summary>
/// A small file of named values, kept across starts. Every change is written at once and
/// atomically. A damaged file is set aside (renamed with ".damaged") and the store starts empty,
/// with a log line; it never crashes the game. When the folder cannot be written the values
/// live on in memory for this run.
/// </summary>
public abstract class JsonStore<T>
{
    private readonly Dictionary<string, T> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;

    protected JsonStore(DataDirectory directory, string fileName, Log log)
    {
        _log = log;
        _path = directory.FileFor(fileName);
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyDictionary<string, T> All => _values;

    protected bool TryGet(string key, out T value) => _values.TryGetValue(key, out value!);

    protected void Set(string key, T value)
    {
        if (_values.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value))
        {
            return;
        }

        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    protected abstract bool TryRead(JsonElement element, out T value);

    protected abstract void WriteValue(Utf8JsonWriter writer, T value);

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Cannot read {Path.GetFileName(_path)}: {e.Message}; starting with defaults.");
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold an object");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (TryRead(property.Value, out var value))
                {
                    _values[property.Name] = value;
                }
                else
                {
                    _log.Warning($"{Path.GetFileName(_path)}: the value of \"{property.Name}\" is not usable and is left out.");
                }
            }
        }
        // An escaped lone surrogate in a name or a string is valid JSON but no string: reading it throws InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _values.Clear();
            _log.Warning($"{Path.GetFileName(_path)} is damaged ({e.Message}); it is kept as {Path.GetFileName(_path)}.damaged and defaults are used.");
            try
            {
                File.Copy(_path, _path + ".damaged", overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Cannot keep the damaged file: {copyError.Message}");
            }
        }
    }

    private void Save()
    {
        if (_path is null)
        {
            return;
        }

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }

            writer.WriteEndObject();
        }

        var directory = Path.GetDirectoryName(_path)!;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Cannot make the data folder: {e.Message}");
            return;
        }

        AtomicFile.TryWriteAllBytes(_path, buffer.ToArray(), _log);
    }
}

/// <summary>The persistent key-value store of integers ("musicCheck", "music").</summary>
public sealed class KeyValueStore(DataDirectory directory, Log log, string fileName = KeyValueStore.FileName)
    : JsonStore<int>(directory, fileName, log)
{
    public const string FileName = "values.json";

    public int GetInt(string key, int fallback = 0) => TryGet(key, out var value) ? value : fallback;

    public void SetInt(string key, int value) => Set(key, value);

    protected override bool TryRead(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    protected override void WriteValue(Utf8JsonWriter writer, int value) => writer.WriteNumberValue(value);
}

/// <summary>The string preferences ("jsonversion").</summary>
public sealed class Preferences(DataDirectory directory, Log log, string fileName = Preferences.FileName)
    : JsonStore<string>(directory, fileName, log)
{
    public const string FileName = "preferences.json";

    public string GetString(string key, string fallback = "") => TryGet(key, out var value) ? value : fallback;

    public void SetString(string key, string value) => Set(key, value);

    protected override bool TryRead(JsonElement element, out string value)
    {
        value = element.ValueKind == JsonValueKind.String ? element.GetString()! : string.Empty;
        return element.ValueKind == JsonValueKind.String;
    }

    protected override void WriteValue(Utf8JsonWriter writer, string value) => writer.WriteStringValue(value);
}
