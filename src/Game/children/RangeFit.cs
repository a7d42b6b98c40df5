using Game.App;
using Game.Questions;
using Game.Scenes;
using Platform;
using Platform.Widgets;

namespace Game.Children;

/// <summary>
/// Fits the boards to the size of the question just set up: fruit groups of more than nine go
/// into more, smaller columns, and a counting question outside the written range lays its
/// butterflies out for its count. Questions of the written ranges keep the written layout.
/// </summary>
public sealed class RangeFit : Component
{
    private readonly List<SpriteView> _fruit = [];
    private readonly List<GridLayout> _groups = [];
    private GameDecider? _decider;

    public required float fruitSize { get; init; }

    public required float fruitCell { get; init; }

    /// <summary>The written places and sizes of the butterflies and their numbers.</summary>
    public required IReadOnlyList<(float X, float Y)> butterflySpots { get; init; }

    public required float butterflySize { get; init; }

    public required float countSize { get; init; }

    protected override void OnStart()
    {
        _decider = Owner.GetComponent<GameDecider>();
        _decider?.SetUp += OnSetUp;
        if (Owner.GetComponent<Addition>() is { } addition)
        {
            foreach (var slots in new[] { addition.firstFruits, addition.secondFruits })
            {
                if (slots.Count > 0 && slots[0].Parent?.GetComponent<GridLayout>() is { } group)
                {
                    _groups.Add(group);
                }

                _fruit.AddRange(slots.Select(s => s.GetRequiredComponent<SpriteView>()));
            }
        }

        // The sequencer set up the scene's first question before this started.
        if (_decider is not null)
        {
            OnSetUp(_decider);
        }
    }

    protected override void OnRemoved() => _decider?.SetUp -= OnSetUp;

    private void OnSetUp(GameDecider decider)
    {
        switch (QuestionKinds.Of(decider.randomGame))
        {
            case var kind when kind == QuestionKinds.Addition || kind == QuestionKinds.Subtraction:
                FitFruit();
                break;
            case var kind when kind == QuestionKinds.Counting && decider.counting is { } counting:
                FitButterflies(counting, RangeRules.Of(World, QuestionKinds.Counting));
                break;
        }
    }

    private void FitFruit()
    {
        var most = 0;
        foreach (var group in _groups)
        {
            most = Math.Max(most, group.Owner.Children.Count(c => c.ActiveSelf));
        }

        // Three columns of the written size up to nine; wider rows of smaller fruit beyond.
        var (columns, scale) = most switch
        {
            <= 9 => (3, 1f),
            <= 12 => (4, 0.78f),
            <= 16 => (4, 0.72f),
            _ => (5, 0.6f),
        };
        foreach (var group in _groups)
        {
            group.Columns = columns;
            group.Cell = Layout.Size(fruitCell * scale);
        }

        foreach (var view in _fruit)
        {
            view.Size = Layout.Size(fruitSize * scale);
        }
    }

    private void FitButterflies(Counting counting, NumberRange range)
    {
        var spots = range == NumberRange.AsDesigned ? null : CountingLayout.Spots(counting.numCats);
        for (var i = 0; i < counting.cats.Count && i < counting.numberObjects.Count; i++)
        {
            (float X, float Y, float Size) at;
            if (spots is not null && i < spots.Count)
            {
                at = spots[i];
            }
            else if (i < butterflySpots.Count)
            {
                at = (butterflySpots[i].X, butterflySpots[i].Y, butterflySize);
            }
            else
            {
                continue;
            }

            var scale = at.Size / butterflySize;
            Move(counting.cats[i], at.X, at.Y, butterflySize * scale);
            Move(counting.numberObjects[i], at.X, at.Y, countSize * scale);
        }
    }

    private static void Move(GameObject obj, float x, float y, float size)
    {
        var at = Layout.Px(x, y);
        obj.LocalPosition = at with { Z = obj.LocalPosition.Z };
        if (obj.GetComponent<SpriteView>() is { } view)
        {
            view.Size = Layout.Size(size);
        }
    }
}
