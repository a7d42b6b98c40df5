using Game.App;
using Platform;
using Platform.Widgets;

namespace Game.Parents;

/// <summary>The gate's on-screen digits, so the year can be entered on a touch screen alone.</summary>
public sealed class GateKeypad : Component
{
    public required TextInputView input { get; init; }

    public void Type(char digit)
    {
        Bus.publish(this, GameMessages.PopButton, 1);
        input.Append(digit);

        // A touch on a key takes the focus from the field; give it back so the keyboard keeps working.
        input.Focus();
    }

    public void Erase()
    {
        Bus.publish(this, GameMessages.PopButton, 1);
        input.Backspace();
        input.Focus();
    }
}
