using System.Numerics;
using Platform.Input;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>
/// A tappable button. Its touch area is the picture of the <see cref="SpriteView"/> on the same
/// object (or <see cref="Size"/> without one). A tap is a press and a release on the button; the
/// pressed, hovered, focused and disabled looks are drawn through that sprite.
/// </summary>
public sealed class ButtonView : Component, ITouchHandler, IDrawable, IFocusable, IHoverable
{
    private static readonly Color PressedTint = new(215, 215, 215);
    private static readonly Color DisabledTint = new(160, 160, 160, 150);

    // A dark band hugging the button inside a white one: whatever lies behind, one of the two
    // stands out from it by far more than 3:1 (the dark one 17:1 on white, the white one 4:1 on
    // the darkest panel colour). The dark band is the wider: round a thin shape on the light sky
    // (a butterfly's feelers) the white one hardly shows, and the dark one must carry the ring.
    private static readonly Color RingInner = new(30, 16, 64);
    private static readonly Color RingOuter = Color.White;
    private const float RingInnerWidth = 0.12f;
    private const float RingOuterWidth = 0.05f;

    private List<Action> _handlers = [];
    private Snapshot<Action> _snapshot = new(4);
    private bool _pressed;
    private bool _hovered;
    private bool _focused;
    private bool _interactable = true;

    public ButtonView()
    {
    }

    public ButtonView(Action onTap)
    {
        _handlers.Add(onTap);
    }

    /// <summary>The touch area when the object has no sprite, in world units.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>The button Enter and Space press when it is the only main button on screen.</summary>
    public bool IsMainButton { get; set; }

    /// <summary>How far outside its picture a release still counts as a tap, in screen pixels: small hands wobble.</summary>
    public float ReleaseSlop { get; set; } = 24f;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyLook();
        }
    }

    public bool IsFocused => _focused;

    public bool TakesInput => _interactable && IsActiveAndEnabled;

    public int TapHandlerCount => _handlers.Count;

    /// <summary>Replaces whatever the button did before with one action.</summary>
    public void SetTapAction(Action action)
    {
        _handlers.Clear();
        _handlers.Add(action);
    }

    public void AddTapHandler(Action action) => _handlers.Add(action);

    public void RemoveAllTapHandlers() => _handlers.Clear();

    /// <summary>Runs the tap actions as if the button had been tapped.</summary>
    public void Press()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return;
        }

        _snapshot.Copy(_handlers);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            _snapshot.Take(i)();
        }
    }

    public void OnTouchDown(in Touch touch)
    {
        if (!_interactable)
        {
            return;
        }

        _pressed = true;
        ApplyLook();
    }

    public void OnTouchUp(in Touch touch)
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        ApplyLook();
        if (World.DrawList.HitsObject(Owner, touch.ScreenPosition, ReleaseSlop))
        {
            Press();
        }
    }

    public void Draw(DrawContext context)
    {
        var sprite = Owner.GetComponent<SpriteView>();
        if (sprite is not null && sprite.IsActiveAndEnabled)
        {
            var (center, size, rotation) = sprite.WorldRect();
            context.AddHitRegion(Owner, center, size, rotation, sprite.SortingOrder, Owner.Position.Z);
            if (_focused)
            {
                DrawFocusRing(context, sprite, center, size, rotation);
            }

            return;
        }

        var transform = Owner.WorldTransform;
        var scale = transform.Scale;
        context.AddHitRegion(Owner, transform.Apply(Vector2.Zero), Size * MathF.Min(scale.X, scale.Y), transform.RotationDegrees, 0, Owner.Position.Z);
    }

    /// <summary>
    /// The focus ring follows the button's own outline (its picture's shape, or the rounded box
    /// it falls back to), just under the button so the button itself looks as it always does.
    /// </summary>
    private void DrawFocusRing(DrawContext context, SpriteView sprite, Vector2 center, Vector2 size, float rotation)
    {
        // A button drawn on a tile (a number on its card) is outlined by the tile, which is what a person sees.
        if (Owner.GetComponent<BackdropView>() is { Picture: { } tile } backdrop && sprite.Size.X > 0f)
        {
            DrawFocusRing(context, Owner, tile, center, backdrop.Size * (size.X / sprite.Size.X), rotation, sprite.SortingOrder);
            return;
        }

        DrawFocusRing(context, Owner, sprite.Picture, center, size, rotation, sprite.SortingOrder);
    }

    /// <summary>The buttons' focus ring around any shape that Tab can reach, so every focus looks the same.</summary>
    public static void DrawFocusRing(DrawContext context, GameObject owner, Picture? picture, Vector2 center, Vector2 size, float rotation, int layer)
    {
        var scale = MathF.Min(owner.WorldScale.X, owner.WorldScale.Y);
        var inner = RingInnerWidth * scale;
        var outer = inner + (RingOuterWidth * scale);
        var depth = owner.Position.Z;
        if (picture is not null)
        {
            context.AddRing(owner, picture, center, size, outer, rotation, RingOuter, layer, depth + 0.002f);
            context.AddRing(owner, picture, center, size, inner, rotation, RingInner, layer, depth + 0.001f);
            return;
        }

        var corner = MathF.Min(size.X, size.Y) * 0.2f;
        context.AddShape(owner, DrawKind.RoundedRect, center, size + new Vector2(2f * outer), corner + outer, RingOuter, layer, depth + 0.002f);
        context.AddShape(owner, DrawKind.RoundedRect, center, size + new Vector2(2f * inner), corner + inner, RingInner, layer, depth + 0.001f);
    }

    public void ShowHover(bool hovered)
    {
        _hovered = hovered;
        ApplyLook();
    }

    public void ShowFocus(bool focused) => _focused = focused;

    // A copy taps with the same actions, but replacing them must not touch the original's.
    protected override void OnCopied()
    {
        _handlers = [.. _handlers];
        _snapshot = new(4);
    }

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (Owner?.GetComponent<SpriteView>() is not { } sprite)
        {
            return;
        }

        if (!_interactable)
        {
            sprite.StateTint = DisabledTint;
            sprite.DrawScale = 1f;
        }
        else if (_pressed)
        {
            sprite.StateTint = PressedTint;
            sprite.DrawScale = 0.92f;
        }
        else
        {
            sprite.StateTint = Color.White;
            sprite.DrawScale = _hovered ? 1.05f : 1f;
        }
    }
}
