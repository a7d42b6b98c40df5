namespace Game.Garden;

/// <summary>
/// One child's garden: the flower growing now, with its petals, and every flower planted so far,
/// in the order they bloomed. A petal is never taken back and a planted flower never removed.
/// </summary>
public sealed class GardenPlot
{
    public const int PetalsPerBloom = 5;

    /// <summary>How many flowers the garden file lists one by one; blooms beyond it are still counted.</summary>
    public const int MaxListed = 10_000;

    private readonly List<Flower> _planted = [];

    public IReadOnlyList<Flower> Planted => _planted;

    /// <summary>Blooms past <see cref="MaxListed"/>: counted, so none is lost, but not listed.</summary>
    public int Unlisted { get; private set; }

    public int FlowerCount => _planted.Count + Unlisted;

    /// <summary>Petals on the growing flower, 0 to 4.</summary>
    public int Petals { get; private set; }

    /// <summary>The flower growing now; none before its first petal.</summary>
    public Flower? Growing { get; private set; }

    /// <summary>Adds a petal; the fifth opens the flower and plants it. True when it bloomed.</summary>
    public bool AddPetal(Flower kind)
    {
        Growing ??= kind;
        Petals++;
        if (Petals < PetalsPerBloom)
        {
            return false;
        }

        Plant(Growing);
        Petals = 0;
        Growing = null;
        return true;
    }

    /// <summary>Puts back what a garden file held; petals without a flower to grow on count for nothing.</summary>
    public void Restore(IEnumerable<Flower> planted, int unlisted, Flower? growing, int petals)
    {
        _planted.Clear();
        Unlisted = 0;
        foreach (var flower in planted)
        {
            Plant(flower);
        }

        Unlisted += Math.Max(0, unlisted);
        (Growing, Petals) = growing is not null && petals is > 0 and < PetalsPerBloom ? (growing, petals) : (null, 0);
    }

    private void Plant(Flower flower)
    {
        if (_planted.Count < MaxListed)
        {
            _planted.Add(flower);
        }
        else
        {
            Unlisted++;
        }
    }
}
