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

    /// <summary>
    /// Keys pressed since the last frame, drained from raylib's queue by the window: a quick tap can
    /// go down and up between two frames, which the key-state test would miss.
    /// </summary>
    public List<KeyboardKey> Pressed { get; } = [];

    public void Poll(InputSnapshot snapshot)
    {
        var down = IsMouseButtonDown(MouseButton.Left);
        var position = GetMousePosition();
        if (GetTouchPointCount() > 0)
        {
            down = true;
            position = GetTouchPosition(0);
        }

        snapshot.Samples.Add(new PointerSample(down, position));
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
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c is > 0 and < 0x10000 && c != ' ')
            {
                snapshot.Typed.Add((char)c);
            }
        }
    }

    public static Vector2 Mouse => GetMousePosition();
}
