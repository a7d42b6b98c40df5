using Game.App;
using Game.Parents;
using Platform;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Children;

/// <summary>
/// The animals on the main menu, one per child: a tap makes that child the one playing, with their
/// own garden and last level. With one child on the machine nothing is shown.
/// </summary>
public sealed class ChildPicker : Component
{
    private static readonly Color Chosen = new(255, 214, 64);
    private static readonly Color Waiting = new(255, 255, 255, 170);

    private ChildPlaces? _places;

    /// <summary>One button per place, in place order.</summary>
    public required IReadOnlyList<GameObject> animals { get; init; }

    /// <summary>The round backdrop of each animal; the chosen child's glows.</summary>
    public required IReadOnlyList<ShapeView> rings { get; init; }

    public void Pick(ChildPlace child)
    {
        if (_places is null || child == _places.Current || child.Index >= _places.Count)
        {
            return;
        }

        Bus.publish(this, GameMessages.PopButton, 1);
        var app = MainAppManager.Instance;
        var holder = KeySettings.Instance;
        if (holder is not null && app is not null)
        {
            holder.level = app.levelNumber;
            holder.save();
        }

        _places.Choose(child);
        if (holder is null)
        {
            return;
        }

        // A child who never played starts where a new player starts.
        holder.fileName = child.PlayerFile;
        holder.health = 1f;
        holder.level = QuestionKinds.PlayAll;
        holder.load();
        app?.levelNumber = QuestionKinds.IsLevel(holder.level) ? holder.level : QuestionKinds.PlayAll;
    }

    protected override void OnStart()
    {
        _places = ChildPlaces.Of(World);
        for (var i = 0; i < animals.Count; i++)
        {
            var child = ChildPlaces.Places[i];
            animals[i].GetRequiredComponent<ButtonView>().SetTapAction(() => Pick(child));
        }

        if (_places is not null)
        {
            _places.Changed += Refresh;
        }

        Refresh();
    }

    protected override void OnRemoved()
    {
        if (_places is not null)
        {
            _places.Changed -= Refresh;
        }
    }

    private void Refresh()
    {
        var count = _places?.Count ?? 1;
        var current = _places?.Current.Index ?? 0;
        for (var i = 0; i < animals.Count; i++)
        {
            animals[i].SetActive(count > 1 && i < count);
            rings[i].Color = i == current ? Chosen : Waiting;
            animals[i].LocalScale = i == current ? new System.Numerics.Vector3(1.12f, 1.12f, 1f) : System.Numerics.Vector3.One;
        }
    }
}
