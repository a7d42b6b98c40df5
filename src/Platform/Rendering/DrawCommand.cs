namespace Platform.Rendering;

public enum DrawKind
{
    Sprite,
    Text,
    RoundedRect,
    Circle,
}

/// <summary>How a sprite uses its picture's colours.</summary>
public enum SpriteMode
{
    Normal,

    /// <summary>Only the picture's shape is used, filled with the tint: a shadow.</summary>
    Silhouette,

    /// <summary>
    /// The picture's shape grown by <see cref="DrawCommand.Size"/> pixels each way, filled with the
    /// tint, and left out where the picture itself lies: a ring drawn behind it that does not show
    /// through its see-through parts (a bee's wings).
    /// </summary>
    Ring,
}

/// <summary>One thing to draw, already in screen pixels (y down), in back-to-front order.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Plain data copied in bulk every frame: a flat struct of fields.")]
public struct DrawCommand
{
    public DrawKind Kind;
    public Picture? Picture;
    public FontAsset? Font;
    public TextRun? Text;

    /// <summary>Centre of the item on screen.</summary>
    public float X;
    public float Y;
    public float Width;
    public float Height;

    /// <summary>Clockwise degrees on screen.</summary>
    public float Rotation;
    public Color Tint;
    public SpriteMode Mode;

    /// <summary>Font size in pixels for text; corner radius in pixels for rounded rectangles; for a ring, how far it reaches beyond the picture.</summary>
    public float Size;
    public GameObject Owner;

    /// <summary>The part of the picture to draw, as fractions of its width and height; all zero means the whole.</summary>
    public float U0;
    public float V0;
    public float U1;
    public float V1;

    internal int Layer;
    internal float Depth;
    internal int Sequence;
}

/// <summary>A screen rectangle that can take a touch.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Plain data copied in bulk every frame: a flat struct of fields.")]
public struct HitRegion
{
    public GameObject Owner;
    public float X;
    public float Y;
    public float Width;
    public float Height;
    public float Rotation;

    /// <summary>A region that only blocks touches from reaching what lies under it (a panel).</summary>
    public bool BlocksOnly;

    internal int Layer;
    internal float Depth;
    internal int Sequence;

    public readonly bool Contains(float px, float py, float slop = 0f)
    {
        var dx = px - X;
        var dy = py - Y;
        if (Rotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(-Rotation * (MathF.PI / 180f));
            (dx, dy) = ((dx * cos) - (dy * sin), (dx * sin) + (dy * cos));
        }

        return MathF.Abs(dx) <= (Width / 2f) + slop && MathF.Abs(dy) <= (Height / 2f) + slop;
    }
}
