using System.Globalization;
using Game.App;

namespace Game.Progress;

/// <summary>What the parents' page shows of one kind: the figures of each of the last days, oldest first, and their sums.</summary>
public sealed record KindReport(QuestionKind Kind, IReadOnlyList<DayFigures> Days)
{
    public int Answered => Days.Sum(d => d.Answered);

    public int RightAtFirstTry => Days.Sum(d => d.RightAtFirstTry);

    /// <summary>The share right at the first try in whole percent, or null when nothing was answered.</summary>
    public int? SharePercent => Answered == 0 ? null : (int)Math.Round(100.0 * RightAtFirstTry / Answered, MidpointRounding.AwayFromZero);

    /// <summary>The two lines beside the chart.</summary>
    public (string Count, string Share) Summary => Answered == 0
        ? ("Not played", "these days")
        : (Answered.ToString(CultureInfo.InvariantCulture) + " answered", SharePercent!.Value.ToString(CultureInfo.InvariantCulture) + "% right first time");
}

/// <summary>The parents' page figures of one child: every kind over the last days up to today.</summary>
public static class ProgressReport
{
    public const int Days = 7;

    public static IReadOnlyList<KindReport> For(ProgressLog log, DateOnly today, int days = Days) =>
        [.. QuestionKinds.All.Select(kind => new KindReport(kind, [.. Enumerable.Range(0, days).Select(back => log.On(today.AddDays(back - days + 1), kind))]))];

    /// <summary>The most answered on any one day of any kind: the height the bars are scaled to.</summary>
    public static int Busiest(IReadOnlyList<KindReport> reports) => Math.Max(1, reports.SelectMany(r => r.Days).Select(d => d.Answered).DefaultIfEmpty(0).Max());
}
