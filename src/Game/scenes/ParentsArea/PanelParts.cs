using System.Numerics;
using Game.Parents;
using Platform;
using Platform.Input;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>A built panel: the object to place in the scene and the component that drives it.</summary>
internal readonly record struct Built<T>(GameObject Root, T Component)
    where T : Component;

/// <summary>What the parents' panels are made of: a shade over the screen, a card, a title, bright pill buttons.</summary>
internal static class PanelParts
{
    public const int SettingsLayer = Layers.Panels;
    public const int CreditsLayer = Layers.Panels + 10;
    public const int PromoLayer = Layers.Panels + 20;
    public const int DropDownLayer = Layers.Panels + 30;
    public const int RateLayer = Layers.Panels + 50;
    public const int NoticeLayer = Layers.Gate + 50;

    public static readonly Color Ink = new(80, 50, 120);
    public static readonly Color Heading = new(100, 60, 160);
    public static readonly Color Dim = new(30, 20, 60, 150);
    public static readonly Color LabelShadow = new(0, 0, 0, 70);

    /// <summary>
    /// A panel: a shade over the whole screen, and its content, which keeps its shape on any
    /// screen. While it is open the keyboard reaches its buttons alone.
    /// </summary>
    public static GameObject Page(string name, int layer, GameObject shade, IReadOnlyList<GameObject> content, params Component[] components) =>
        new(name)
        {
            Components = [new FocusLayer { Order = layer }, .. components],
            Children = [shade, new GameObject(name + "Body") { Components = [new KeepShape()], Children = content }],
        };

    /// <summary>A music switch's button, showing On to begin with, and the two pictures it shows.</summary>
    public static MusicSwitchLook MusicLook(GameAssets assets, float size, int layer)
    {
        var on = assets.Picture("pictures/buttons/music-on");
        return new(new SpriteView(on, Layout.Size(size)) { SortingOrder = layer }, on, assets.Picture("pictures/buttons/music-off"));
    }

    public static GameObject Backdrop(string name, int layer) =>
        Make.Shape(name, Layout.Px(512, 384), Layout.Size(1024, 768), Dim, 0f, layer, blocksTouches: true).With<ShapeView>(s => s.Stretch = true);

    /// <summary>A panel card. The panel picture is see-through in places, so a solid card lies under it.</summary>
    public static GameObject Card(string name, GameAssets assets, Vector3 at, Vector2 size, int layer, string picture = "pictures/ui/panel", Color? under = null) =>
        new(name, at)
        {
            Components =
            [
                new ShapeView { Size = size * 0.96f, CornerRadius = MathF.Min(size.X, size.Y) * 0.08f, Color = under ?? new Color(240, 246, 255), SortingOrder = layer },
                new SpriteView(assets.Picture(picture), size) { SortingOrder = layer, BlocksTouches = true },
            ],
        };

    public static GameObject Title(GameAssets assets, string name, string text, int layer) =>
        Make.Label(name, assets.TitleFont, text, Layout.Px(512, 94), Layout.Size(600, 70), 54, Heading, layer);

    /// <summary>A bright rounded button with a white label: the outbound and page buttons.</summary>
    public static GameObject Pill(string name, string label, Vector3 at, Vector2 size, Color color, Action onTap, int layer, GameAssets assets) =>
        new(name, at)
        {
            Components = [new SpriteView(null, size) { Fallback = color, SortingOrder = layer }, new ButtonView(onTap)],
            Children =
            [
                Make.Label(name + "Label", assets.ButtonFont, label, Vector3.Zero, size * 0.86f, 30, Color.White, layer + 1, wrap: true)
                    .With<TextView>(t => t.Shadow = LabelShadow),
            ],
        };
}
