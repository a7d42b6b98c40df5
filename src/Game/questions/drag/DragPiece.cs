using System.Numerics;
using Game.App;
using Game.Scenes;
using Platform;
using Platform.Input;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>
/// A piece that follows the finger from the point where it was grabbed and reports where it was
/// let go. A held piece lifts: it grows a little, casts a soft shadow and is drawn above the others.
/// A release with the piece barely moved is a tap, not a drop: the piece settles back unjudged, so
/// a child who taps as in the other kinds is not told off for an answer never given.
/// </summary>
public abstract class DragPiece : Component, ITouchHandler, IDrawable
{
    /// <summary>Below this distance from where it was picked up, in layout units, a release is no drop.</summary>
    public const float TapDistance = 0.25f;

    public const float LiftScale = 1.08f;

    private static readonly Color ShadowTint = new(40, 30, 70, 70);

    private int _restingLayer;
    private Vector3 _pickedUpAt;

    /// <summary>The piece's world position minus the point under the finger when it was picked up.</summary>
    public Vector3 offset { get; private set; }

    /// <summary>The piece's index among its kind's pieces; set at every question.</summary>
    public int spriteNumber { get; set; }

    public bool IsHeld { get; private set; }

    /// <summary>Whether the keyboard, not a finger, holds the piece.</summary>
    public bool HeldByKeys { get; private set; }

    /// <summary>Where the piece was when it was last picked up.</summary>
    public Vector3 PickedUpAt => _pickedUpAt;

    /// <summary>The places the piece could be put down on, for the keyboard to carry it between.</summary>
    public abstract IReadOnlyList<GameObject>? DropPlaces { get; }

    /// <summary>How far the piece is from where it was picked up, in layout units (100 layout pixels each).</summary>
    public float MovedSincePickUp
    {
        get
        {
            var scale = Owner.Parent?.WorldScale ?? Vector2.One;
            var uniform = MathF.Max(MathF.Min(scale.X, scale.Y), 1e-6f);
            var moved = Owner.Position - _pickedUpAt;
            return new Vector2(moved.X, moved.Y).Length() / uniform;
        }
    }

    public void OnTouchDown(in Touch touch)
    {
        // A finger takes over a piece the keyboard was carrying: it starts from home again.
        SettleBack();
        offset = Owner.Position - touch.WorldPosition;
        PickUp();
    }

    public void OnTouchDrag(in Touch touch)
    {
        if (IsHeld)
        {
            Owner.Position = touch.WorldPosition + offset;
        }
    }

    public void OnTouchUp(in Touch touch) => LetGo();

    /// <summary>Lifts the piece where it lies; the keyboard's Enter does this as a finger's press does.</summary>
    public void PickUp(bool byKeys = false)
    {
        _pickedUpAt = Owner.Position;
        IsHeld = true;
        HeldByKeys = byKeys;
        if (Owner.GetComponent<SpriteView>() is { } sprite)
        {
            _restingLayer = sprite.SortingOrder;
            sprite.SortingOrder = Layers.Held;
            sprite.DrawScale = LiftScale;
        }
    }

    /// <summary>Puts the piece down: a drop where it lies, judged by its kind, or a tap that changes nothing.</summary>
    public void LetGo()
    {
        if (!IsHeld)
        {
            return;
        }

        Lower();
        if (MovedSincePickUp < TapDistance)
        {
            Owner.Position = _pickedUpAt;
            return;
        }

        Report(spriteNumber);
    }

    /// <summary>Puts a held piece back where it was picked up, judging nothing.</summary>
    public void SettleBack()
    {
        if (!IsHeld)
        {
            return;
        }

        Lower();
        Owner.Position = _pickedUpAt;
    }

    public void Draw(DrawContext context)
    {
        if (!IsHeld || Owner.GetComponent<SpriteView>() is not { Picture: { } picture } sprite)
        {
            return;
        }

        // A soft shadow under the lifted piece, a little below it, as if it were held above the board.
        var (center, size, rotation) = sprite.WorldRect();
        var drop = size.Y * 0.08f;
        var shape = Owner.GetComponent<BackdropView>() is { Picture: { } tile } backdrop ? (tile, backdrop.Size * (size.X / sprite.Size.X)) : (picture, size);
        context.AddSprite(Owner, shape.Item1, center + new Vector2(drop * 0.5f, -drop), shape.Item2 * 1.02f, rotation, ShadowTint, SpriteMode.Silhouette, Layers.Held - 1, Owner.Position.Z);
    }

    protected abstract void Report(int piece);

    protected override void OnDisable()
    {
        if (IsHeld)
        {
            Lower();
        }
    }

    private void Lower()
    {
        IsHeld = false;
        HeldByKeys = false;
        if (Owner.GetComponent<SpriteView>() is { } sprite)
        {
            sprite.SortingOrder = _restingLayer;
            sprite.DrawScale = 1f;
        }
    }
}

/// <summary>A piece of the matching question.</summary>
public sealed class DragMatching : DragPiece
{
    public Matching? matching { get; private set; }

    public override IReadOnlyList<GameObject>? DropPlaces => matching?.DropPlaces;

    protected override void Report(int piece) => matching?.checkPosition(piece);

    protected override void OnStart() => matching = World.Find(ObjectNames.GameManager)?.GetComponent<Matching>();
}

/// <summary>A piece of the missing-number question.</summary>
public sealed class DragMissingNumbers : DragPiece
{
    public MissingNumbers? missingNumbers { get; private set; }

    public override IReadOnlyList<GameObject>? DropPlaces => missingNumbers?.DropPlaces;

    protected override void Report(int piece) => missingNumbers?.checkPosition(piece);

    protected override void OnStart() => missingNumbers = World.Find(ObjectNames.GameManager)?.GetComponent<MissingNumbers>();
}
