using System.Numerics;
using Platform.Input;

namespace Platform.Headless;

/// <summary>An input device driven by a test: pointer samples, keys and typed text queued per frame.</summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly Queue<Action<InputSnapshot>> _next = new();
    private bool _down;
    private Vector2 _position;

    public void Poll(InputSnapshot snapshot)
    {
        if (_next.Count == 0)
        {
            snapshot.Samples.Add(new PointerSample(_down, _position));
            return;
        }

        var script = _next.Dequeue();
        script(snapshot);
        if (snapshot.Samples.Count > 0)
        {
            var lastSample = snapshot.Samples[^1];
            _down = lastSample.Down;
            _position = lastSample.Position;
        }
        else
        {
            snapshot.Samples.Add(new PointerSample(_down, _position));
        }
    }

    /// <summary>Queues what the next frame's poll reports.</summary>
    public void Next(Action<InputSnapshot> script) => _next.Enqueue(script);
}
