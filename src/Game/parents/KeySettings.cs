using Game.Children;
using Platform;
using Platform.Storage;

namespace Game.Parents;

/// <summary>Holds a player record and saves it to, or loads it from, "playerInfo.dat".</summary>
public sealed class KeySettings : Component
{
    private static KeySettings? _instance;

    // What playerInfo.dat holds, as this holder last read or wrote it.
    private byte[]? _onDisk;

    /// <summary>The live holder; one whose object was destroyed counts as none.</summary>
    public static KeySettings? Instance => _instance is { Owner.IsDestroyed: false } ? _instance : null;

    public float health { get; set; } = 1f;

    public int level { get; set; }

    /// <summary>The file of the child playing: "playerInfo.dat" for the first, a numbered one beside it for the others.</summary>
    public string fileName { get; set; } = PlayerDataFile.FileName;

    /// <summary>Writes a temporary file and renames it over the old one, so a failed write leaves the old file whole.</summary>
    public void save()
    {
        if (!World.Data.Ensure(Log) || World.Data.FileFor(fileName) is not { } path)
        {
            return;
        }

        // The same record again is not written: a run that changed nothing leaves the file as it was.
        var bytes = PlayerDataFile.Write(new PlayerData(health, level));
        if (_onDisk is not null && _onDisk.AsSpan().SequenceEqual(bytes) && File.Exists(path))
        {
            return;
        }

        if (AtomicFile.TryWriteAllBytes(path, bytes, Log))
        {
            _onDisk = bytes;
        }
    }

    /// <summary>The record is about a hundred bytes; anything much larger is not one.</summary>
    public const long MaxFileBytes = 16 * 1024;

    public void load()
    {
        if (World.Data.FileFor(fileName) is not { } path || StoredFile.KindOf(path) == FileKind.Missing)
        {
            return;
        }

        if (StoredFile.TryRead(path, MaxFileBytes, out var refused) is not { } bytes)
        {
            if (refused.StartsWith("it is too big", StringComparison.Ordinal) && StoredFile.KindOf(path) == FileKind.Regular)
            {
                // Too big to be a record, yet somebody's file: moved aside whole, never copied.
                keepDamaged(refused[3..], move: true);
            }
            else if (refused.Length > 0)
            {
                Log.Warning($"Cannot read {fileName}: {refused}; the player's values stay as they were.");
            }

            return;
        }

        if (PlayerDataFile.TryRead(bytes, out var problem) is { } data)
        {
            health = data.health;
            level = data.level;
            _onDisk = bytes;
        }
        else
        {
            keepDamaged($"is not a player record ({LogText.Escape(problem, 120)})");
        }
    }

    /// <summary>
    /// Keeps a refused file as playerInfo.dat.damaged, so that the next save, which replaces the
    /// file, does not lose it; the player's values stay as they were. A big file is moved, not copied.
    /// </summary>
    public void keepDamaged(string what, bool move = false)
    {
        if (World.Data.FileFor(fileName) is not { } path)
        {
            return;
        }

        var kept = fileName + ".damaged";
        try
        {
            if (move)
            {
                File.Move(path, path + ".damaged", overwrite: true);
            }
            else
            {
                File.Copy(path, path + ".damaged", overwrite: true);
            }

            Log.Warning($"{fileName} {what}; it is kept as {kept} and the player's values stay as they were.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{fileName} {what}, and it cannot be kept as {kept}: {e.Message}.");
        }
    }

    protected override void OnAdded()
    {
        if (Instance is { } living && living != this)
        {
            World.Destroy(Owner);
            return;
        }

        _instance = this;
        fileName = ChildPlaces.Of(World)?.Current.PlayerFile ?? fileName;
    }
}
