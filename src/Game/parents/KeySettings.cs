using Game.Children;
using Platform;
using Platform.Storage;

namespace Game.Parents;

/// <summary>Holds a player record and saves it to, or loads it from, "playerInfo.dat".</summary>
public sealed class KeySettings : Component
{
    private static KeySettings? _instance;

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

        AtomicFile.TryWriteAllBytes(path, PlayerDataFile.Write(new PlayerData(health, level)), Log);
    }

    public void load()
    {
        if (World.Data.FileFor(fileName) is not { } path || !File.Exists(path))
        {
            return;
        }

        if (AtomicFile.TryReadAllBytes(path, Log) is not { } bytes)
        {
            return;
        }

        if (PlayerDataFile.TryRead(bytes, out var problem) is { } data)
        {
            health = data.health;
            level = data.level;
        }
        else
        {
            Log.Warning($"{fileName} is not a player record ({problem}); the values are kept.");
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
