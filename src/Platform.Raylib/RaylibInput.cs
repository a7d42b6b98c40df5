using System.Numerics;
using Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Mouse and touch screen as one pointer, the keys the game uses and typed characters.</summary>
internal sealed class RaylibInput : IInputDevice
{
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

    /// <summary>
    /// Keys pressed since the last frame. Raylib forgets a poll's events at the next poll, and the
    /// window polls several times a frame so that a quick click is seen: every poll is read at once.
    /// </summary>
    public List<KeyboardKey> Pressed { get; } = [];

    /// <summary>Reads what raylib's last poll saw; called right after every poll.</summary>
    public void Collect()
    {
        var down = IsMouseButtonDown(MouseButton.Left);
        var position = GetMousePosition();
        if (GetTouchPointCount() > 0)
        {
            down = true;
            position = GetTouchPosition(0);
        }

        var sample = new PointerSample(down, position);
        if (sample != _last || _samples.Count == 0)
        {
            _samples.Add(sample);
            _last = sample;
        }

        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            Pressed.Add(key);
        }

        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c is > 0 and < 0x10000 && c != ' ')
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
                if (raylib == pressed)
                {
                    snapshot.KeysPressed.Add(game);
                }
            }
        }

        Pressed.Clear();
        snapshot.Typed.AddRange(_typed);
        _typed.Clear();
    }

    public static Vector2 Mouse => GetMousePosition();
}
