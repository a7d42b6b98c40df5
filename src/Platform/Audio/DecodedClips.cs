namespace Platform.Audio;

/// <summary>
/// Which decoded clips a sound device lets go of. A device that keeps clips decoded in memory
/// holds them within a budget, dropping first the one played longest ago; a clip in use is never
/// dropped, and a dropped one is decoded again when next played. Without this every clip ever
/// played stays decoded for the rest of the run.
/// </summary>
public sealed class DecodedClips(long budgetBytes)
{
    private readonly Dictionary<AudioClip, Entry> _entries = [];
    private long _clock;

    /// <summary>Bytes of all the clips held now.</summary>
    public long Bytes { get; private set; }

    public int Count => _entries.Count;

    public long Budget => budgetBytes;

    /// <summary>A clip just decoded, counted as used now.</summary>
    public void Add(AudioClip clip, long bytes)
    {
        if (_entries.Remove(clip, out var old))
        {
            Bytes -= old.Bytes;
        }

        _entries[clip] = new Entry(bytes, ++_clock);
        Bytes += bytes;
    }

    /// <summary>The clip is played now.</summary>
    public void Used(AudioClip clip)
    {
        if (_entries.TryGetValue(clip, out var entry))
        {
            _entries[clip] = entry with { LastUse = ++_clock };
        }
    }

    public bool Holds(AudioClip clip) => _entries.ContainsKey(clip);

    /// <summary>Forgets a clip the device has let go of.</summary>
    public void Remove(AudioClip clip)
    {
        if (_entries.Remove(clip, out var entry))
        {
            Bytes -= entry.Bytes;
        }
    }

    /// <summary>
    /// Fills <paramref name="drop"/> with the clips to let go of, played longest ago first, until
    /// what is left fits the budget; clips in use stay whatever their size.
    /// </summary>
    public void Over(Func<AudioClip, bool> inUse, List<AudioClip> drop)
    {
        drop.Clear();
        var left = Bytes;
        while (left > budgetBytes)
        {
            AudioClip? oldest = null;
            var oldestUse = long.MaxValue;
            foreach (var (clip, entry) in _entries)
            {
                if (entry.LastUse < oldestUse && !drop.Contains(clip) && !inUse(clip))
                {
                    oldest = clip;
                    oldestUse = entry.LastUse;
                }
            }

            if (oldest is null)
            {
                return;
            }

            drop.Add(oldest);
            left -= _entries[oldest].Bytes;
        }
    }

    private readonly record struct Entry(long Bytes, long LastUse);
}
