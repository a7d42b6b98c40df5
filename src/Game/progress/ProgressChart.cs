using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Game.Progress;

/// <summary>
/// A small bar chart drawn by the game: one bar per day, as tall as the questions answered that
/// day, its lower part the share right at the first try. Days without play show a thin line.
/// </summary>
public sealed class ProgressChart : Component, IDrawable
{
    public static readonly Color FirstTry = new(67, 160, 71);
    public static readonly Color Later = new(255, 183, 77);
    public static readonly Color Baseline = new(80, 50, 120, 110);

    private IReadOnlyList<DayFigures> _days = [];
    private int _busiest = 1;

    /// <summary>The chart's box in world units around the owner's place.</summary>
    public required Vector2 Size { get; init; }

    public int SortingOrder { get; init; }

    public IReadOnlyList<DayFigures> Days => _days;

    public void Show(IReadOnlyList<DayFigures> days, int busiest)
    {
        _days = days;
        _busiest = Math.Max(1, busiest);
    }

    public void Draw(DrawContext context)
    {
        if (_days.Count == 0)
        {
            return;
        }

        var stretch = Owner.WorldScale;
        var scale = MathF.Min(stretch.X, stretch.Y);
        var size = Size * scale;
        var origin = Owner.Position;
        var bottom = origin.Y - (size.Y / 2f);
        var slot = size.X / _days.Count;
        var width = slot * 0.7f;
        var line = 0.02f * scale;
        context.AddShape(Owner, DrawKind.RoundedRect, new Vector2(origin.X, bottom - line), new Vector2(size.X, line), 0f, Baseline, SortingOrder, 0f);
        for (var i = 0; i < _days.Count; i++)
        {
            var day = _days[i];
            var x = origin.X - (size.X / 2f) + (slot * (i + 0.5f));
            var all = size.Y * day.Answered / _busiest;
            var first = size.Y * day.RightAtFirstTry / _busiest;
            if (all <= 0f)
            {
                continue;
            }

            context.AddShape(Owner, DrawKind.RoundedRect, new Vector2(x, bottom + (all / 2f)), new Vector2(width, all), 0f, Later, SortingOrder, 0f);
            if (first > 0f)
            {
                context.AddShape(Owner, DrawKind.RoundedRect, new Vector2(x, bottom + (first / 2f)), new Vector2(width, first), 0f, FirstTry, SortingOrder + 1, 0f);
            }
        }
    }
}
