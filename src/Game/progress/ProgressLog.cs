using System.Globalization;
using Game.App;
using Platform;
using Platform.Storage;

namespace Game.Progress;

/// <summary>
/// One child's answers per day and kind of question: how many were answered, and how many of those
/// right at the first try. Only the last <see cref="DaysKept"/> days are kept, so the file stays small.
/// Kept on this machine only.
/// </summary>
public sealed class ProgressLog
{
    public const int DaysKept = 30;
    private const string Answered = "answered";
    private const string FirstTry = "firstTry";

    private readonly KeyValueStore _store;

    public ProgressLog(DataDirectory data, string fileName, Log log)
    {
        _store = new KeyValueStore(data, log, fileName);
    }

    /// <summary>Counts one answered question of a kind on a day.</summary>
    public void Record(DateOnly day, QuestionKind kind, bool rightAtFirstTry)
    {
        var kindKey = kind.Name;
        Forget(before: day.AddDays(-(DaysKept - 1)));
        var key = Key(day, kindKey, Answered);
        _store.SetInt(key, Math.Min(_store.GetInt(key) + 1, int.MaxValue - 1));
        if (rightAtFirstTry)
        {
            var first = Key(day, kindKey, FirstTry);
            _store.SetInt(first, Math.Min(_store.GetInt(first) + 1, int.MaxValue - 1));
        }
    }

    /// <summary>The figures of one day and kind; the first-try count never exceeds the answered one.</summary>
    public DayFigures On(DateOnly day, QuestionKind kind)
    {
        var kindKey = kind.Name;
        var answered = Math.Max(0, _store.GetInt(Key(day, kindKey, Answered)));
        var first = Math.Clamp(_store.GetInt(Key(day, kindKey, FirstTry)), 0, answered);
        return new DayFigures(answered, first);
    }

    public void Clear()
    {
        foreach (var key in _store.All.Keys.ToList())
        {
            _store.DeleteKey(key);
        }
    }

    private static string Key(DateOnly day, string kind, string figure) =>
        day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "." + kind + "." + figure;

    private void Forget(DateOnly before)
    {
        var cutoff = before.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        foreach (var key in _store.All.Keys.ToList())
        {
            // Keys from a damaged or foreign file that hold no date go too.
            if (key.Length < 10 || !DateOnly.TryParseExact(key[..10], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
                || string.CompareOrdinal(key, 0, cutoff, 0, 10) < 0)
            {
                _store.DeleteKey(key);
            }
        }
    }
}

/// <summary>One day's figures of one kind.</summary>
public readonly record struct DayFigures(int Answered, int RightAtFirstTry);
