using Platform;
using Platform.Messaging;

namespace Game.Tests.Support;

/// <summary>Records the messages of chosen types as they are published, with the frame of each.</summary>
public sealed class BusRecorder
{
    private readonly World _world;

    public BusRecorder(World world, params string[] types)
    {
        _world = world;
        foreach (var type in types)
        {
            world.Bus.subscribe(type, OnMessage);
        }
    }

    public List<(string Type, object? Data, long Frame, double Time)> Messages { get; } = [];

    public int Count(string type) => Messages.Count(m => m.Type == type);

    public void Clear() => Messages.Clear();

    private void OnMessage(BusMessage message) => Messages.Add((message.Type, message.Data, _world.FrameCount, _world.Time));
}
