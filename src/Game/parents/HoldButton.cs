using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Parents;

/// <summary>
/// A button that acts only after it has been held down for a while, with a ring of dots that fills
/// as it is held: a grown-up reads the hint and waits, a young child's tap does nothing.
/// </summary>
public sealed class HoldButton(Action onHeld, HoldSettings? settings = null) : Component, ITouchHandler, IUpdatable, IDrawable
{
    private readonly HoldSettings _settings = settings ?? new HoldSettings();
    private bool _holding;

    /// <summary>How far the ring has filled, 0 to 1.</summary>
    public float Progress => _holding ? Math.Clamp(Held / _settings.Seconds, 0f, 1f) : 0f;

    public float Held { get; private set; }

    public void OnTouchDown(in Touch touch)
    {
        _holding = true;
        Held = 0f;
        Look(pressed: true);
    }

    public void OnTouchDrag(in Touch touch)
    {
        // Sliding off the button lets go, as it would on any button.
        if (_holding && !World.DrawList.HitsObject(Owner, touch.ScreenPosition, _settings.SlopPixels))
        {
            Cancel();
        }
    }

    public void OnTouchUp(in Touch touch) => Cancel();

    public void Update(float deltaTime)
    {
        if (!_holding)
        {
            return;
        }

        Held += deltaTime;
        if (Held >= _settings.Seconds)
        {
            Cancel();
            onHeld();
        }
    }

    public void Draw(DrawContext context)
    {
        if (Owner.GetComponent<SpriteView>() is not { IsActiveAndEnabled: true } sprite)
        {
            return;
        }

        var (center, size, _) = sprite.WorldRect();
        var layer = sprite.SortingOrder;
        var depth = Owner.Position.Z;
        context.AddHitRegion(Owner, center, size / sprite.DrawScale, 0f, layer, depth);
        if (!_holding)
        {
            return;
        }

        var radius = MathF.Max(size.X, size.Y) / sprite.DrawScale * 0.62f;
        var dot = new Vector2(radius * 0.2f);
        var lit = (int)MathF.Round(Progress * _settings.Dots);
        for (var i = 0; i < _settings.Dots; i++)
        {
            // Clockwise from the top, like a clock hand sweeping round.
            var angle = (MathF.PI / 2f) - (i * MathF.Tau / _settings.Dots);
            var at = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            var color = i < lit ? _settings.FilledColor : _settings.EmptyColor;
            context.AddShape(Owner, DrawKind.Circle, at, dot, 0f, color, layer + 1, depth);
        }
    }

    protected override void OnDisable() => Cancel();

    private void Cancel()
    {
        _holding = false;
        Held = 0f;
        Look(pressed: false);
    }

    private void Look(bool pressed)
    {
        if (Owner?.GetComponent<SpriteView>() is { } sprite)
        {
            sprite.DrawScale = pressed ? 0.92f : 1f;
        }
    }
}

public sealed record HoldSettings
{
    public float Seconds { get; init; } = 2f;

    public int Dots { get; init; } = 16;

    public float SlopPixels { get; init; } = 24f;

    public Color FilledColor { get; init; } = new(255, 214, 64);

    public Color EmptyColor { get; init; } = new(120, 90, 180, 110);
}
