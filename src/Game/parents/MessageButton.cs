using Game.App;
using Platform;

namespace Game.Parents;

/// <summary>
/// A button that only announces something: it pops and publishes one message, with its data (the
/// page a gate button asks for).
/// </summary>
public sealed class MessageButton(string messageType, string? data = null) : Component
{
    public void Publish()
    {
        Bus.publish(this, GameMessages.PopButton, 1);
        Bus.publish(this, messageType, data);
    }
}
