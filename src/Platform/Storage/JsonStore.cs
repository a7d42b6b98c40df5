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

    /// <summary>The largest store file read; a bigger one is set aside as damaged.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private void Load()
    {
        if (_path is null)
        {
            return;
        }

        var name = Path.GetFileName(_path);
        var kind = StoredFile.KindOf(_path);
        if (kind == FileKind.Missing)
        {
            return;
        }

        if (kind != FileKind.Regular)
        {
            _log.Warning($"{name} is not a regular file (a FIFO, a device, a folder or a link to one); defaults are used.");
            return;
        }

        var bytes = StoredFile.TryRead(_path, MaxFileBytes, out var problem);
        if (bytes is null)
        {
            if (problem.StartsWith("it is too big", StringComparison.Ordinal))
            {
                SetAside(name, problem, move: true);
            }
            else if (problem.Length > 0)
            {
                _log.Warning($"Cannot read {name}: {problem}; starting with defaults.");
            }

            return;
        }

        try
        {
            // A byte-order mark is how some editors start every UTF-8 file; it is not damage.
            using var document = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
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
                    _log.Warning($"{name}: the value of {LogText.Quote(property.Name, 64)} is not usable and is left out.");
                }
            }
        }
        // An escaped lone surrogate in a name or a string is valid JSON but no string: reading it throws InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _values.Clear();
            SetAside(name, $"damaged: {LogText.Escape(e.Message, 120)}", move: false);
        }
    }

    /// <summary>Keeps a refused file as .damaged, where a later save cannot overwrite it. A big one is moved, not copied.</summary>
    private void SetAside(string name, string problem, bool move)
    {
        _log.Warning($"{name} is {(problem.StartsWith("it ", StringComparison.Ordinal) ? problem[3..] : problem)}; it is kept as {name}.damaged and defaults are used.");
        try
        {
            if (move)
            {
                File.Move(_path!, _path + ".damaged", overwrite: true);
            }
            else
            {
                File.Copy(_path!, _path + ".damaged", overwrite: true);
            }
        }
        catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Cannot keep the damaged file: {copyError.Message}");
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

        if (!new DataDirectory(Path.GetDirectoryName(_path)!).Ensure(_log))
        {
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
