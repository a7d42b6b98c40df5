/*
 * Builds the menu's picker object with a ring, picture and button for each place in
 * ChildPlaces.Places, however many children play, and leaves it to ChildPicker to show, hide and
 * recolour them.
 */
using Game.Scenes;
using Platform;
using Platform.Widgets;

namespace Game.Children;

/// <summary>The children's animals on the main menu, two by two at the right of the play button.</summary>
public static class ChildrenScenery
{
    public const string PickerName = "ChildPicker";

    public static string AnimalName(ChildPlace child) => $"Child{child.Number}";

    public static GameObject Picker(GameAssets assets)
    {
        // Both lists are filled in place order, because ChildPicker uses one index for the ring,
        // the animal and the place.
        var rings = new List<ShapeView>();
        var animals = new List<GameObject>();
        foreach (var child in ChildPlaces.Places)
        {
            var ring = new ShapeView { Size = Layout.Size(150), CornerRadius = 0.75f, SortingOrder = Layers.Interface - 1 };
            rings.Add(ring);
            // Index 3 gives column 1, row 1, so its animal sits at 740 + 168 = 908 across and 396
            // + 168 = 564 down.
            var (column, row) = (child.Index % 2, child.Index / 2);
            animals.Add(new GameObject(AnimalName(child), Layout.Px(740 + (column * 168), 396 + (row * 168)))
            {
                Components = [ring, new SpriteView(assets.Picture(child.AnimalPicture), Layout.Size(132)) { SortingOrder = Layers.Interface }, new ButtonView()],
            });
        }

        return new GameObject(PickerName)
        {
            Components = [new ChildPicker { animals = animals, rings = rings }],
            Children = animals,
        };
    }
}
