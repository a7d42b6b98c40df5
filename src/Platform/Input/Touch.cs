using System.Numerics;

namespace Platform.Input;

/// <summary>A touch (or mouse press) as a handler sees it.</summary>
public readonly record struct Touch(Vector2 ScreenPosition, Vector3 WorldPosition, int Frame);

/// <summary>
/// Implemented by components that want the touches that go down on their object: the press,
/// every move while held, and the release (wherever the finger is by then).
/// </summary>
public interface ITouchHandler
{
    void OnTouchDown(in Touch touch);

    void OnTouchDrag(in Touch touch)
    {
    }

    void OnTouchUp(in Touch touch)
    {
    }
}

/// <summary>Keys the game reacts to.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    F11,
    AltEnter,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>The pointer's state at one moment of a frame: pressed or not, and where.</summary>
public readonly record struct PointerSample(bool Down, Vector2 Position);

/// <summary>
/// What a backend reports each frame: the pointer samples in order (a real device gives one, the
/// state at the frame; a script may give a press and a release in the same frame), the keys
/// pressed and the characters typed.
/// </summary>
public sealed class InputSnapshot
{
    public List<PointerSample> Samples { get; } = [];

    /// <summary>False when the pointer has left the window (no hover).</summary>
    public bool PointerInside { get; set; } = true;

    public List<Key> KeysPressed { get; } = [];

    public List<char> Typed { get; } = [];

    public void Clear()
    {
        Samples.Clear();
        KeysPressed.Clear();
        Typed.Clear();
    }
}

/// <summary>Fills an <see cref="InputSnapshot"/> once a frame.</summary>
public interface IInputDevice
{
    void Poll(InputSnapshot snapshot);
}
