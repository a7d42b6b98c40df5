using System.Numerics;
using Game.Children;
using Game.Scenes;
using Platform;
using Platform.Rendering;

namespace Game.Garden;

/// <summary>
/// The garden of the child playing, on the main menu: every flower earned, planted in its bed.
/// It follows the child chosen on the menu.
/// </summary>
public sealed class GardenBed(IReadOnlyDictionary<Flower, Picture?> pictures) : Component, IDrawable
{
    private IReadOnlyList<FlowerSpot> _spots = [];
    private Flower[] _shown = [];
    private ChildPlaces? _places;

    public int SortingOrder { get; init; } = Layers.Pieces - 5;

    /// <summary>How many flowers stand in the bed now.</summary>
    public int Shown => _shown.Length;

    public void Refresh()
    {
        if (_places is null)
        {
            _spots = [];
            _shown = [];
            return;
        }

        var plot = _places.Garden.Plot;
        var total = plot.Planted.Count;
        var per = GardenLayout.FlowersPerPlace(total);
        _spots = GardenLayout.Place(total);
        _shown = new Flower[_spots.Count];
        for (var i = 0; i < _shown.Length; i++)
        {
            _shown[i] = plot.Planted[Math.Min(i * per, total - 1)];
        }

    }

    public void Draw(DrawContext context)
    {
        // The layout root stretches without turning: a point maps by the owner's place and scale.
        var origin = Owner.Position;
        var stretch = Owner.WorldScale;
        var scale = MathF.Min(stretch.X, stretch.Y);
        var middle = Layout.Px((GardenLayout.Left + GardenLayout.Right) / 2f, (GardenLayout.Back + GardenLayout.Front) / 2f);
        for (var i = 0; i < _shown.Length; i++)
        {
            if (!pictures.TryGetValue(_shown[i], out var picture) || picture is null)
            {
                continue;
            }

            var spot = _spots[i];
            var height = spot.Height / 100f * scale;
            var size = new Vector2(height * picture.Width / picture.Height, height);

            // The picture's stem ends at its bottom edge: stand it on the spot, leaning about its foot.
            // The bed keeps its shape on wide screens: only its middle moves with the stretch.
            var at = Layout.Px(spot.X, spot.Y) - middle;
            var foot = new Vector2(origin.X + (middle.X * stretch.X) + (at.X * scale), origin.Y + (middle.Y * stretch.Y) + (at.Y * scale));
            var (sin, cos) = MathF.SinCos(spot.Tilt * (MathF.PI / 180f));
            var up = new Vector2(-sin, cos) * (height / 2f);
            context.AddSprite(Owner, picture, foot + up, size, spot.Tilt, Color.White, SpriteMode.Normal, SortingOrder, 0f);
        }
    }

    protected override void OnStart()
    {
        _places = ChildPlaces.Of(World);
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
}
