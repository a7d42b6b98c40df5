using System.Globalization;
using Platform;
using Platform.Storage;

namespace Game.Garden;

/// <summary>
/// Keeps a garden in a small file of the data folder. The store writes every change atomically and
/// sets a damaged file aside as ".damaged"; a value that makes no sense is dropped with a log line.
/// </summary>
public sealed class GardenFile
{
    public const string FlowersKey = "flowers";
    public const string UnlistedKey = "unlisted";
    public const string GrowingKey = "growing";
    public const string PetalsKey = "petals";

    private readonly Preferences _store;
    private readonly Log _log;
    private readonly string _fileName;

    public GardenFile(DataDirectory data, string fileName, Log log)
    {
        _fileName = fileName;
        _log = log;
        _store = new Preferences(data, log, fileName);
        Plot = Read();
    }

    public GardenPlot Plot { get; }

    /// <summary>Adds a petal and writes the garden; true when the flower bloomed.</summary>
    public bool AddPetal(Flower kind)
    {
        var bloomed = Plot.AddPetal(kind);

        // The flower goes in before its petals are cleared: a run cut short in between keeps both.
        if (bloomed)
        {
            _store.SetString(FlowersKey, string.Concat(Plot.Planted.Select(f => f.Code)));
            _store.SetString(UnlistedKey, Plot.Unlisted.ToString(CultureInfo.InvariantCulture));
        }

        _store.SetString(GrowingKey, Plot.Growing?.Code.ToString() ?? string.Empty);
        _store.SetString(PetalsKey, Plot.Petals.ToString(CultureInfo.InvariantCulture));
        return bloomed;
    }

    /// <summary>Starts the garden afresh: no flower, no petal.</summary>
    public void Clear()
    {
        Plot.Restore([], 0, null, 0);
        foreach (var key in new[] { FlowersKey, UnlistedKey, GrowingKey, PetalsKey })
        {
            _store.DeleteKey(key);
        }
    }

    private GardenPlot Read()
    {
        var plot = new GardenPlot();
        var codes = _store.GetString(FlowersKey);
        var planted = new List<Flower>(Math.Min(codes.Length, GardenPlot.MaxListed));
        var unknown = 0;
        foreach (var code in codes.AsSpan(0, Math.Min(codes.Length, GardenPlot.MaxListed)))
        {
            if (Flowers.FromCode(code) is { } flower)
            {
                planted.Add(flower);
            }
            else
            {
                unknown++;
            }
        }

        var unlisted = ReadCount(UnlistedKey, int.MaxValue / 2);
        var petals = ReadCount(PetalsKey, GardenPlot.PetalsPerBloom - 1);
        var growingCode = _store.GetString(GrowingKey);
        var growing = growingCode.Length == 1 ? Flowers.FromCode(growingCode[0]) : null;

        // A flower that cannot be told apart is still a flower the child earned: it is kept as a daisy.
        if (unknown > 0)
        {
            _log.Warning($"{_fileName}: {unknown} flowers of no known kind are kept as daisies.");
            planted.AddRange(Enumerable.Repeat(Flowers.Daisy, Math.Min(unknown, GardenPlot.MaxListed - planted.Count)));
        }

        plot.Restore(planted, unlisted + Math.Max(0, codes.Length - GardenPlot.MaxListed), growing, petals);
        return plot;
    }

    private int ReadCount(string key, int most)
    {
        var text = _store.GetString(key, "0");
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value <= most)
        {
            return value;
        }

        _log.Warning($"{_fileName}: \"{key}\" is not a count from 0 to {most}; 0 is used.");
        return 0;
    }
}
