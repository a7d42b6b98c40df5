using System.Numerics;
using Game.App;
using Game.Scenes;
using Platform;
using Platform.Input;
using Platform.Widgets;

namespace Game.Questions;

/// <summary>
/// A piece that follows the finger from the point where it was grabbed and reports where it was
/// let go. Held pieces are drawn above the others.
/// </summary>
public abstract class DragPiece : Component, ITouchHandler
{
    private int _restingLayer;

    /// <summary>The piece's world position minus the point under the finger when it was picked up.</summary>
    public Vector3 offset { get; private set; }

    /// <summary>The piece's index among its kind's pieces; set at every question.</summary>
    public int spriteNumber { get; set; }

    public bool IsHeld { get; private set; }

    public void OnTouchDown(in Touch touch)
    {
        offset = Owner.Position - touch.WorldPosition;
        IsHeld = true;
        if (Owner.GetComponent<SpriteView>() is { } sprite)
        {
            _restingLayer = sprite.SortingOrder;
            sprite.SortingOrder = Layers.Held;
        }
    }

    public void OnTouchDrag(in Touch touch)
    {
        if (IsHeld)
        {
            Owner.Position = touch.WorldPosition + offset;
        }
    }

    public void OnTouchUp(in Touch touch)
    {
        if (!IsHeld)
        {
            return;
        }

        IsHeld = false;
        if (Owner.GetComponent<SpriteView>() is { } sprite)
        {
            sprite.SortingOrder = _restingLayer;
        }

        Report(spriteNumber);
    }

    protected abstract void Report(int piece);

    protected override void OnDisable() => IsHeld = false;
}

/// <summary>A piece of the matching question.</summary>
public sealed class DragMatching : DragPiece
{
    public Matching? matching { get; private set; }

    protected override void Report(int piece) => matching?.checkPosition(piece);

    protected override void OnStart() => matching = World.Find(ObjectNames.GameManager)?.GetComponent<Matching>();
}

/// <summary>A piece of the missing-number question.</summary>
public sealed class DragMissingNumbers : DragPiece
{
    public MissingNumbers? missingNumbers { get; private set; }

    protected override void Report(int piece) => missingNumbers?.checkPosition(piece);

    protected override void OnStart() => missingNumbers = World.Find(ObjectNames.GameManager)?.GetComponent<MissingNumbers>();
}
