using System.Numerics;
using Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>A key press as it came, with whether Alt was held at that moment.</summary>
internal readonly record struct KeyStroke(KeyboardKey Key, bool Alt);

/// <summary>
/// Mouse and touch screen as one pointer, the keys the game uses and typed characters, kept in
/// the order they came until the frame reads them.
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    // A frame reads everything; a stalled frame must not let a held key or a shaking mouse grow these.
    private const int MaxPerFrame = 256;

    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    ];

    private readonly List<PointerSample> _samples = [];
    private readonly List<char> _typed = [];
    private PointerSample _last;
    private bool _altHeld;
    private Vector2 _dragVector;

    /// <summary>Keys pressed since the last frame, in order; the window takes its own out first.</summary>
    public List<KeyStroke> Pressed { get; } = [];

    /// <summary>True when the window library's callbacks report every button and key edge as it happens.</summary>
    public bool HasCallbacks { get; set; }

    /// <summary>A press or release of the pointer, from the callbacks: where the pointer is at that moment.</summary>
    public void OnButton(bool down) => Add(new PointerSample(down, GetMousePosition()));

    /// <summary>A key press from the callbacks.</summary>
    public void OnKey(int key, bool alt)
    {
        if (Pressed.Count < MaxPerFrame)
        {
            Pressed.Add(new KeyStroke((KeyboardKey)key, alt));
        }
    }

    /// <summary>Reads what the last poll or wait brought; called right after every one.</summary>
    public void Collect()
    {
        var down = IsMouseButtonDown(MouseButton.Left);
        var position = GetMousePosition();
        if (GetTouchPointCount() > 0)
        {
            down = true;
            position = GetTouchPosition(0);
        }

        if (!HasCallbacks && TappedWithinPoll(down, position))
        {
            Add(new PointerSample(true, position));
        }

        var sample = new PointerSample(down, position);
        if (sample != _last || _samples.Count == 0)
        {
            Add(sample);
        }

        // Raylib's own queue keeps the order of the presses of one poll but not their modifiers:
        // an Alt pressed before a key in the same poll, or held since the last one, counts for it.
        var alt = _altHeld;
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            if (HasCallbacks)
            {
                continue;
            }

            alt |= key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            OnKey((int)key, alt);
        }

        _altHeld = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c is > 0 and < 0x10000 && c != ' ' && _typed.Count < MaxPerFrame)
            {
                _typed.Add((char)c);
            }
        }
    }

    public void Poll(InputSnapshot snapshot)
    {
        if (_samples.Count == 0)
        {
            _samples.Add(_last);
        }

        snapshot.Samples.AddRange(_samples);
        _samples.Clear();
        snapshot.PointerInside = IsCursorOnScreen();
        foreach (var pressed in Pressed)
        {
            foreach (var (raylib, game) in KeyMap)
            {
                if (raylib == pressed.Key)
                {
                    snapshot.KeysPressed.Add(game);
                }
            }
        }

        Pressed.Clear();
        snapshot.Typed.AddRange(_typed);
        _typed.Clear();
    }

    // Without the callbacks, one trace of a press and release inside one poll is left: raylib's
    // gesture tracker sets its drag vector to zero on a press, and pointer moves keep it off zero
    // while nothing is held. Taps that follow each other with no move between stay unseen.
    private bool TappedWithinPoll(bool down, Vector2 position)
    {
        var drag = GetGestureDragVector();
        var tapped = !down && !_last.Down && drag == Vector2.Zero && _dragVector != Vector2.Zero && position != Vector2.Zero;
        _dragVector = drag;
        return tapped;
    }

    private void Add(PointerSample sample)
    {
        // Past the limit moves replace each other, so a press or release is never lost behind them.
        if (_samples.Count >= MaxPerFrame && (_samples[^1].Down == sample.Down || _samples.Count >= 2 * MaxPerFrame))
        {
            _samples[^1] = sample;
        }
        else
        {
            _samples.Add(sample);
        }

        _last = sample;
    }
}
