using System.Numerics;

namespace Platform.Widgets;

/// <summary>
/// Lays out the shown children of its object in rows, each row centred and the rows centred as a
/// block, so any number of items sits balanced around the object's position.
/// </summary>
public sealed class GridLayout : Component, IUpdatable
{
    private ulong _shown = ulong.MaxValue;

    /// <summary>Items per row; a change lays the children out again on the next arrangement.</summary>
    public int Columns
    {
        get;
        set
        {
            field = value;
            _shown = ulong.MaxValue;
        }
    } = 3;

    /// <summary>Distance between the centres of neighbouring cells, in the object's units.</summary>
    public Vector2 Cell
    {
        get;
        set
        {
            field = value;
            _shown = ulong.MaxValue;
        }
    } = new(0.84f, 0.84f);

    public void Update(float deltaTime) => Arrange();

    /// <summary>Places the children now; also called every frame, and it costs nothing when nothing changed.</summary>
    public void Arrange()
    {
        var children = Owner.ChildList;
        ulong shown = 0;
        var count = 0;
        for (var i = 0; i < children.Count && i < 64; i++)
        {
            if (children[i].ActiveSelf)
            {
                shown |= 1UL << i;
                count++;
            }
        }

        if (shown == _shown)
        {
            return;
        }

        _shown = shown;
        var rows = (count + Columns - 1) / Math.Max(1, Columns);
        var placed = 0;
        for (var i = 0; i < children.Count && i < 64; i++)
        {
            if (!children[i].ActiveSelf)
            {
                continue;
            }

            var row = placed / Columns;
            var inRow = Math.Min(Columns, count - (row * Columns));
            var column = placed % Columns;
            var x = (column - ((inRow - 1) / 2f)) * Cell.X;
            var y = (((rows - 1) / 2f) - row) * Cell.Y;
            children[i].LocalPosition = new Vector3(x, y, children[i].LocalPosition.Z);
            placed++;
        }
    }

    protected override void OnEnable() => _shown = ulong.MaxValue;
}
