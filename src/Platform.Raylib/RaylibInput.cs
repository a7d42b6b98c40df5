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

    /// <summary>Set by the window when Alt+Enter was taken for fullscreen, so the game does not see the Enter.</summary>
    public bool SwallowEnter { get; set; }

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
        foreach (var (raylib, game) in KeyMap)
        {
            if (IsKeyPressed(raylib) && !(game == Key.Enter && SwallowEnter))
            {
                snapshot.KeysPressed.Add(game);
            }
        }

        SwallowEnter = false;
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
