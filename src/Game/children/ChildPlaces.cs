using Game.App;
using Game.Garden;
using Game.Progress;
using Platform;
using Platform.Storage;

namespace Game.Children;

/// <summary>
/// The children who play on this machine (one to four), which of them is playing, and each one's
/// garden, number ranges and answers. Lives across scenes; a copy a later scene brings removes itself.
/// Nothing is written until something changes.
/// </summary>
public sealed class ChildPlaces : Component
{
    public const string ObjectName = "ChildPlaces";
    public const string FileName = "children.json";
    public const int Most = 4;
    public const string CountKey = "count";
    public const string CurrentKey = "current";

    /// <summary>The places and their animals, from the game's own pictures.</summary>
    public static readonly IReadOnlyList<ChildPlace> Places = [new(0, "rabbit"), new(1, "duck"), new(2, "turtle"), new(3, "owl")];

    /// <summary>The kinds whose numbers a range changes, by the key their settings are kept under.</summary>
    public static readonly IReadOnlyList<QuestionKind> RangedKinds = [QuestionKinds.Addition, QuestionKinds.Subtraction, QuestionKinds.Counting, QuestionKinds.MissingNumbers];

    private readonly Dictionary<int, GardenFile> _gardens = [];
    private readonly Dictionary<int, ProgressLog> _progress = [];
    private KeyValueStore? _store;

    /// <summary>Raised when another child is chosen, a child is added, or a garden starts afresh.</summary>
    public event Action? Changed;

    public int Count => Math.Clamp(Store.GetInt(CountKey, 1), 1, Most);

    public ChildPlace Current => Places[Math.Clamp(Store.GetInt(CurrentKey, 0), 0, Count - 1)];

    public IEnumerable<ChildPlace> Active => Places.Take(Count);

    public GardenFile Garden => GardenOf(Current);

    public ProgressLog Progress => ProgressOf(Current);

    private KeyValueStore Store => _store ??= new KeyValueStore(World.Data, Log, FileName);

    /// <summary>The live places of a world, if the game brought them.</summary>
    public static ChildPlaces? Of(World world) => world.FindFirst<ChildPlaces>();

    public void Choose(ChildPlace child)
    {
        if (child.Index >= Count || child == Current)
        {
            return;
        }

        Store.SetInt(CurrentKey, child.Index);
        Changed?.Invoke();
    }

    /// <summary>Opens the next place; false when all four are taken.</summary>
    public bool AddChild()
    {
        if (Count >= Most)
        {
            return false;
        }

        Store.SetInt(CountKey, Count + 1);
        Changed?.Invoke();
        return true;
    }

    public GardenFile GardenOf(ChildPlace child)
    {
        if (!_gardens.TryGetValue(child.Index, out var garden))
        {
            garden = new GardenFile(World.Data, child.GardenFile, Log);
            _gardens[child.Index] = garden;
        }

        return garden;
    }

    public ProgressLog ProgressOf(ChildPlace child)
    {
        if (!_progress.TryGetValue(child.Index, out var progress))
        {
            progress = new ProgressLog(World.Data, child.ProgressFile, Log);
            _progress[child.Index] = progress;
        }

        return progress;
    }

    /// <summary>Starts a child's garden afresh; the parents' page asks twice before it calls this.</summary>
    public void ClearGarden(ChildPlace child)
    {
        GardenOf(child).Clear();
        Changed?.Invoke();
    }

    public NumberRange RangeOf(ChildPlace child, QuestionKind kind)
    {
        var key = RangeKey(child, kind);
        if (key is null)
        {
            return NumberRange.AsDesigned;
        }

        var stored = Store.GetInt(key, (int)NumberRange.AsDesigned);
        return Enum.IsDefined((NumberRange)stored) ? (NumberRange)stored : NumberRange.AsDesigned;
    }

    /// <summary>The range of the child playing now for a kind.</summary>
    public NumberRange RangeFor(QuestionKind kind) => RangeOf(Current, kind);

    public void SetRange(ChildPlace child, QuestionKind kind, NumberRange range)
    {
        if (RangeKey(child, kind) is { } key)
        {
            Store.SetInt(key, (int)range);
        }
    }

    protected override void OnAdded() => OnePerWorld.Claim(this);

    private static string? RangeKey(ChildPlace child, QuestionKind kind) =>
        RangedKinds.Contains(kind) ? $"{child.Number}.{kind.Name}" : null;
}
