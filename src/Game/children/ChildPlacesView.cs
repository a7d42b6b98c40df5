using Platform;

namespace Game.Children;

/// <summary>
/// Something on screen that belongs to the child playing: drawn at start and again whenever the
/// places change (another child chosen, a place added, a garden started afresh).
/// </summary>
public abstract class ChildPlacesView : Component
{
    /// <summary>The children's places of this run; null in a world without them (some tests).</summary>
    protected ChildPlaces? Places { get; private set; }

    protected abstract void Refresh();

    protected override void OnStart()
    {
        Places = ChildPlaces.Of(World);
        if (Places is not null)
        {
            Places.Changed += Refresh;
        }

        Refresh();
    }

    protected override void OnRemoved()
    {
        if (Places is not null)
        {
            Places.Changed -= Refresh;
        }
    }
}
