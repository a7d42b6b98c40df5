/*
 * Holds one line of text that is typed and erased at its end, and draws it centred in its box. A
 * touch calls Focus, which asks the world's input focus for this field; Focused itself changes
 * through ShowFocus, or is cleared on copying and disabling. Append and Backspace both go through
 * the Text setter, which drops the cached run so that the next Draw builds a new one. Update
 * advances the blink clock that Draw reads for the caret.
 */
using System.Numerics;
using System.Text;
using Platform.Input;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>A one-line text field: tap to focus, type from the keyboard, Backspace to erase.</summary>
public sealed class TextInputView : Component, ITouchHandler, IDrawable, IUpdatable, ITextField
{
    private StringBuilder _builder = new();
    private TextRun? _run;
    private TextRun? _placeholderRun;
    private string _text = string.Empty;
    private float _blink;

    public string Text
    {
        get => _text;
        set
        {
            if (WidgetText.Replace(ref _text, value))
            {
                _run = null;
            }
        }
    }

    public bool DigitsOnly { get; set; }

    public int MaxLength { get; set; } = 32;

    public string Placeholder { get; set; } = string.Empty;

    public FontAsset? Font { get; set; }

    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.Black;

    public Color PlaceholderColor { get; set; } = new(120, 120, 120);

    /// <summary>The field's box in world units; also its touch area.</summary>
    public Vector2 Size { get; set; } = new(3f, 0.8f);

    public int SortingOrder { get; set; }

    public bool Focused { get; private set; }

    /// <summary>Raised when Enter is pressed in the focused field.</summary>
    public event Action? Submitted;

    /// <summary>Adds a typed character if the field accepts it.</summary>
    public bool Append(char c)
    {
        // The length is tested before adding: with MaxLength 32, a character is taken at length 31
        // and refused at 32. DigitsOnly takes 0 to 9 and refuses digits of other scripts.
        if (char.IsControl(c) || _text.Length >= MaxLength || (DigitsOnly && !char.IsAsciiDigit(c)))
        {
            return false;
        }

        _builder.Clear().Append(_text).Append(c);
        Text = _builder.ToString();
        return true;
    }

    public void Backspace()
    {
        if (_text.Length > 0)
        {
            Text = _text[..^1];
        }
    }

    public void Submit() => Submitted?.Invoke();

    public void Focus()
    {
        World.Input.Focus.FocusField(this);
        // Restarting the clock makes the caret visible at once, not partway through a hidden
        // phase.
        _blink = 0f;
    }

    public void ShowFocus(bool focused) => Focused = focused;

    public void OnTouchDown(in Touch touch) => Focus();

    public void Update(float deltaTime)
    {
        if (Focused)
        {
            _blink += deltaTime;
        }
    }

    public void Draw(DrawContext context)
    {
        var transform = Owner.WorldTransform;
        var scale = transform.Scale;
        var uniform = MathF.Min(scale.X, scale.Y);
        var centerWorld = transform.Apply(Vector2.Zero);
        var depth = Owner.Position.Z;
        // Added before the font check, so the field can still be touched when there is no font to
        // draw with.
        context.AddHitRegion(Owner, centerWorld, Size * uniform, 0f, SortingOrder, depth);
        var font = Font ?? context.DefaultFont;
        if (font is null)
        {
            return;
        }

        var center = context.ToScreen(centerWorld);
        var pixels = FontSize * context.PixelScale * uniform;
        var showPlaceholder = _text.Length == 0 && !Focused && Placeholder.Length > 0;
        var run = showPlaceholder ? (_placeholderRun ??= new TextRun(Placeholder)) : (_run ??= new TextRun(_text));
        var width = font.Measure(run.Text, FontSize) * context.PixelScale * uniform;
        var top = center.Y - (pixels / 2f);
        if (run.Text.Length > 0)
        {
            context.AddText(Owner, font, run, center.X - (width / 2f), top, pixels, showPlaceholder ? PlaceholderColor : Color, SortingOrder, depth, width);
        }

        // The caret shows in the first half of each cycle: 1.3 leaves 0.3 and shows it, 1.7 leaves
        // 0.7 and hides it.
        if (Focused && _blink % 1f < 0.5f)
        {
            var caretX = center.X + (width / 2f) + (pixels * 0.08f);
            // The text is laid out in screen pixels but AddShape takes world units, so the caret's
            // place is converted back.
            var caretWorld = context.View.ScreenToWorld(new Vector2(caretX, center.Y));
            context.AddShape(Owner, DrawKind.RoundedRect, new Vector2(caretWorld.X, caretWorld.Y), new Vector2(0.05f * uniform, FontSize / 100f * uniform), 0.02f, Color, SortingOrder, depth - 0.001f);
        }
    }

    protected override void OnCopied()
    {
        // Append clears and refills its builder, so a copy needs one of its own.
        _builder = new StringBuilder();
        Focused = false;
    }

    protected override void OnDisable()
    {
        Focused = false;
        // The owner may have no world at this point, hence the null check.
        Owner.World?.Input.Focus.ReleaseField(this);
    }
}
