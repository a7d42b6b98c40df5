using System.Buffers;

namespace Platform.Messaging;

/// <summary>What a handler receives. Valid only during the handler call: copy what you need.</summary>
public sealed class BusMessage
{
    internal BusMessage()
    {
    }

    public string Type { get; internal set; } = string.Empty;

    public object? Sender { get; internal set; }

    /// <summary>A boxed integer, a boxed <see cref="System.Numerics.Vector3"/>, a string, or null.</summary>
    public object? Data { get; internal set; }

    public int IntData => Data is int value ? value : 0;

    public string? StringData => Data as string;

    public System.Numerics.Vector3 PointData => Data is System.Numerics.Vector3 point ? point : default;
}

/// <summary>
/// Publish/subscribe by exact, case-sensitive type strings. Delivery is immediate, in subscription
/// order, may nest, and reaches the handlers that were subscribed when the publication began.
/// Two handlers are equal when they name the same target and method, so a delegate made afresh
/// from the same method group unsubscribes the original.
/// </summary>
public sealed class MessageBus
{
    private static readonly object BoxedZero = 0;
    private static readonly object BoxedOne = 1;

    private readonly Dictionary<string, List<Action<BusMessage>>> _handlers = new(StringComparer.Ordinal);
    private readonly List<BusMessage> _messagePool = [];
    private int _depth;

    public void subscribe(string type, Action<BusMessage> handler)
    {
        if (!_handlers.TryGetValue(type, out var list))
        {
            list = [];
            _handlers.Add(type, list);
        }

        list.Add(handler);
    }

    public void unsubscribe(string type, Action<BusMessage> handler)
    {
        if (_handlers.TryGetValue(type, out var list))
        {
            list.Remove(handler);
        }
    }

    public void publish(object? sender, string type, int data) =>
        publish(sender, type, data switch
        {
            0 => BoxedZero,
            1 => BoxedOne,
            _ => data,
        });

    public void publish(object? sender, string type, object? data)
    {
        if (!_handlers.TryGetValue(type, out var list) || list.Count == 0)
        {
            return;
        }

        // Handlers may subscribe, unsubscribe or publish while we deliver; a snapshot keeps this delivery fixed.
        var count = list.Count;
        var snapshot = ArrayPool<Action<BusMessage>>.Shared.Rent(count);
        list.CopyTo(snapshot);
        var message = RentMessage();
        message.Type = type;
        message.Sender = sender;
        message.Data = data;
        _depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i](message);
            }
        }
        finally
        {
            _depth--;
            message.Sender = null;
            message.Data = null;
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action<BusMessage>>.Shared.Return(snapshot);
        }
    }

    /// <summary>How many handlers a type has; for tests and diagnostics.</summary>
    public int HandlerCount(string type) => _handlers.TryGetValue(type, out var list) ? list.Count : 0;

    private BusMessage RentMessage()
    {
        // One message object per nesting depth, reused: publishing allocates nothing once warm.
        while (_messagePool.Count <= _depth)
        {
            _messagePool.Add(new BusMessage());
        }

        return _messagePool[_depth];
    }
}
