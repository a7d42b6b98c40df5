using System.Numerics;

namespace Game.Scenes;

/// <summary>
/// The scenes are laid out on a 1024 × 768 page of layout pixels, y down, that the screen scaler
/// stretches to the screen. One world unit holds 100 layout pixels.
/// </summary>
public static class Layout
{
    public const float Width = 1024f;
    public const float Height = 768f;

    /// <summary>A point of the page, as a position under the scaled root.</summary>
    public static Vector3 Px(float x, float y, float z = 0f) => new((x - (Width / 2f)) / 100f, ((Height / 2f) - y) / 100f, z);

    /// <summary>An offset in layout pixels from a parent, y down.</summary>
    public static Vector3 Offset(float dx, float dy) => new(dx / 100f, -dy / 100f, 0f);

    /// <summary>A size in layout pixels, as world units.</summary>
    public static Vector2 Size(float width, float height) => new(width / 100f, height / 100f);

    public static Vector2 Size(float side) => Size(side, side);
}

/// <summary>Drawing layers, back to front.</summary>
public static class Layers
{
    public const int Background = -100;
    public const int Board = -50;
    public const int Pieces = 0;
    public const int Held = 50;
    public const int Effects = 100;
    public const int Interface = 200;
    public const int Panels = 300;
    public const int Gate = 400;
}
