namespace Platform.Input;

/// <summary>A component that Tab can focus and Enter or Space press: a button.</summary>
public interface IFocusable
{
    /// <summary>False while it would ignore a press (switched off, greyed out).</summary>
    bool TakesInput { get; }

    /// <summary>Pressed by Enter or Space when nothing is focused and it is the only main one in reach.</summary>
    bool IsMainButton { get; }

    void Press();

    void ShowFocus(bool focused);
}

/// <summary>A component that takes typed text while it holds the keyboard: a text field.</summary>
public interface ITextField
{
    bool Append(char c);

    void Backspace();

    void Submit();

    void ShowFocus(bool focused);
}

/// <summary>A component that looks different while the pointer rests on it.</summary>
public interface IHoverable
{
    bool TakesInput { get; }

    void ShowHover(bool hovered);
}

/// <summary>
/// Marks a panel that takes the keyboard while it is open: Tab and Enter reach only the buttons
/// of the topmost open panel, never what lies beneath it. A panel is open while it is switched
/// on and one of its buttons can be seen.
/// </summary>
public sealed class FocusLayer : Component
{
    /// <summary>Which of two open panels is on top: the higher.</summary>
    public int Order { get; init; }
}
