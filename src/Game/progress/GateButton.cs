using Game.App;
using Platform;

namespace Game.Progress;

/// <summary>A button to a grown-ups' page: it pops and asks the parent gate for its page.</summary>
public sealed class GateButton(string destination) : Component
{
    public void Ask()
    {
        Bus.publish(this, GameMessages.PopButton, 1);
        Bus.publish(this, GameMessages.ParentGate, destination);
    }
}
