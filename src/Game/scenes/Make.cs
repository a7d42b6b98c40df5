/*
 * Builds single GameObjects, each with its view component first, for the scene and panel builders
 * to place among a parent's children. Callers convert page pixels through Layout beforehand,
 * because positions and sizes are handed on unchanged. The result can be chained into With, which
 * finds a component by its type, to set what has no parameter here, such as a heading's shadow.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>Short builders for the objects scenes are made of.</summary>
public static class Make
{
    public static GameObject Sprite(string name, Picture? picture, Vector3 at, Vector2? size = null, int layer = 0, params Component[] extra) =>
        new(name, at)
        {
            Components = [new SpriteView(picture, size) { SortingOrder = layer }, .. extra],
        };

    /// <summary>A button: its picture, a tap action, and the pop of a press.</summary>
    public static GameObject Button(string name, Picture? picture, Vector3 at, Vector2 size, Action? onTap, int layer = Layers.Interface, params Component[] extra)
    {
        // A null onTap takes the constructor without an action, so the object still carries a
        // ButtonView.
        var button = onTap is null ? new ButtonView() : new ButtonView(onTap);
        return new GameObject(name, at)
        {
            Components = [new SpriteView(picture, size) { SortingOrder = layer, Fallback = new Color(255, 190, 80) }, button, .. extra],
        };
    }

    /// <summary>
    /// The box is in world units but fontSize is passed on unconverted: a heading gives 72 beside
    /// Layout.Size(560, 90), which is 5.6 by 0.9.
    /// </summary>
    public static GameObject Label(string name, FontAsset? font, string text, Vector3 at, Vector2 box, float fontSize, Color color, int layer = Layers.Interface, bool wrap = false, TextAlign align = TextAlign.Center) =>
        new(name, at)
        {
            Components =
            [
                new TextView(font, text, fontSize, box) { Color = color, SortingOrder = layer, Wrap = wrap, Align = align },
            ],
        };

    public static GameObject Shape(string name, Vector3 at, Vector2 size, Color color, float radius, int layer, bool blocksTouches = false) =>
        new(name, at)
        {
            Components = [new ShapeView { Size = size, Color = color, CornerRadius = radius, SortingOrder = layer, BlocksTouches = blocksTouches }],
        };
}
