using System.Numerics;

namespace Platform.Rendering;

/// <summary>An orthographic 2D camera: <see cref="OrthographicSize"/> is half the view's height in world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 3.84f;

    public Color Background { get; set; } = new(120, 200, 240);
}

/// <summary>The mapping between world units and screen pixels for one frame.</summary>
public readonly record struct View(float CenterX, float CenterY, float PixelsPerUnit, int ScreenWidth, int ScreenHeight)
{
    public Vector2 WorldToScreen(Vector2 world) => new(
        ((world.X - CenterX) * PixelsPerUnit) + (ScreenWidth / 2f),
        (ScreenHeight / 2f) - ((world.Y - CenterY) * PixelsPerUnit));

    /// <summary>The world point under a screen pixel, at depth 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => new(
        ((screen.X - (ScreenWidth / 2f)) / PixelsPerUnit) + CenterX,
        (((ScreenHeight / 2f) - screen.Y) / PixelsPerUnit) + CenterY,
        0f);
}

/// <summary>Implemented by components that put something on screen.</summary>
public interface IDrawable
{
    void Draw(DrawContext context);
}
