using System.Numerics;

namespace Platform.Rendering;

/// <summary>What a drawable component uses to add its items to the frame.</summary>
public sealed class DrawContext
{
    private readonly DrawList _list;

    internal DrawContext(DrawList list)
    {
        _list = list;
    }

    public View View { get; internal set; }

    /// <summary>The font text widgets use when they name none.</summary>
    public FontAsset? DefaultFont { get; internal set; }

    /// <summary>Screen pixels per layout pixel (one world unit holds 100 layout pixels).</summary>
    public float PixelScale => View.PixelsPerUnit / 100f;

    internal int Sequence { get; set; }

    public Vector2 ToScreen(Vector2 world) => View.WorldToScreen(world);

    public void AddSprite(GameObject owner, Picture picture, Vector2 worldCenter, Vector2 worldSize, float rotationDegrees, Color tint, SpriteMode mode, int layer, float depth) =>
        _list.Add(InWorld(DrawKind.Sprite, owner, worldCenter, worldSize, tint, layer, depth) with { Picture = picture, Rotation = -rotationDegrees, Mode = mode });

    /// <summary>A ring around a picture drawn at <paramref name="worldSize"/>, reaching <paramref name="reachWorld"/> beyond it each way.</summary>
    public void AddRing(GameObject owner, Picture picture, Vector2 worldCenter, Vector2 worldSize, float reachWorld, float rotationDegrees, Color tint, int layer, float depth) =>
        _list.Add(InWorld(DrawKind.Sprite, owner, worldCenter, worldSize + new Vector2(2f * reachWorld), tint, layer, depth) with
        {
            Picture = picture,
            Rotation = -rotationDegrees,
            Mode = SpriteMode.Ring,
            Size = reachWorld * View.PixelsPerUnit,
        });

    /// <summary>Draws part of a picture (u and v from 0 to 1) into an unrotated world rectangle.</summary>
    public void AddSpritePart(GameObject owner, Picture picture, Vector2 worldCenter, Vector2 worldSize, float u0, float v0, float u1, float v1, Color tint, int layer, float depth) =>
        _list.Add(InWorld(DrawKind.Sprite, owner, worldCenter, worldSize, tint, layer, depth) with { Picture = picture, U0 = u0, V0 = v0, U1 = u1, V1 = v1 });

    public void AddShape(GameObject owner, DrawKind kind, Vector2 worldCenter, Vector2 worldSize, float cornerRadiusWorld, Color color, int layer, float depth) =>
        _list.Add(InWorld(kind, owner, worldCenter, worldSize, color, layer, depth) with { Size = cornerRadiusWorld * View.PixelsPerUnit });

    /// <summary>
    /// Adds one line of text; x and y are the screen position of the line's top-left corner, and
    /// width its measured width in screen pixels (the renderer repaints only the area it covers).
    /// </summary>
    public void AddText(GameObject owner, FontAsset font, TextRun run, float screenX, float screenY, float fontPixels, Color color, int layer, float depth, float width)
    {
        _list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Font = font,
            Text = run,
            X = screenX,
            Y = screenY,
            Width = width,
            Height = fontPixels * 1.25f,
            Size = fontPixels,
            Tint = color,
            Owner = owner,
            Layer = layer,
            Depth = depth,
            Sequence = Sequence++,
        });
    }

    public void AddHitRegion(GameObject owner, Vector2 worldCenter, Vector2 worldSize, float rotationDegrees, int layer, float depth, bool blocksOnly = false)
    {
        var center = View.WorldToScreen(worldCenter);
        _list.AddHit(new HitRegion
        {
            Owner = owner,
            X = center.X,
            Y = center.Y,
            Width = MathF.Abs(worldSize.X * View.PixelsPerUnit),
            Height = MathF.Abs(worldSize.Y * View.PixelsPerUnit),
            Rotation = -rotationDegrees,
            BlocksOnly = blocksOnly,
            Layer = layer,
            Depth = depth,
            Sequence = Sequence++,
        });
    }

    /// <summary>What every item placed by a world rectangle shares; each kind adds its own fields.</summary>
    private DrawCommand InWorld(DrawKind kind, GameObject owner, Vector2 worldCenter, Vector2 worldSize, Color tint, int layer, float depth)
    {
        var center = View.WorldToScreen(worldCenter);
        return new DrawCommand
        {
            Kind = kind,
            X = center.X,
            Y = center.Y,
            Width = worldSize.X * View.PixelsPerUnit,
            Height = worldSize.Y * View.PixelsPerUnit,
            Tint = tint,
            Owner = owner,
            Layer = layer,
            Depth = depth,
            Sequence = Sequence++,
        };
    }
}
