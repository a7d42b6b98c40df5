using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Turns the pointer into touches on objects: a press goes to the topmost touchable region under
/// it, and that object keeps the touch (drags and the release) until it is let go. One touch at
/// a time. Keys go to <see cref="Focus"/> first, and what it leaves to <see cref="KeyPressed"/>.
/// </summary>
public sealed class InputSystem
{
    private readonly World _world;
    private readonly IInputDevice _device;
    private readonly InputSnapshot _snapshot = new();
    private readonly List<ITouchHandler> _captured = [];
    private readonly List<ITouchHandler> _scratch = [];
    private readonly List<Key> _keysThisFrame = [];
    private bool _wasDown;
    private Vector2 _lastPosition;
    private GameObject? _capturedObject;
    private readonly List<PointerSample> _injected = [];

    // Made once: a method group turned into a delegate every frame would allocate every frame.
    private readonly Action<Key> _raiseKeyPressed;

    internal InputSystem(World world, IInputDevice device)
    {
        _world = world;
        _device = device;
        Focus = new KeyboardFocus(world);
        _raiseKeyPressed = RaiseKeyPressed;
    }

    /// <summary>Typing, Tab, Enter and Space: the text field and the button that hold the keyboard.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>Raised for every key pressed, after text fields and buttons had their turn.</summary>
    public event Action<Key>? KeyPressed;

    public bool IsPointerDown => _wasDown;

    /// <summary>The frame of the last press anywhere, on an object or not: how the game knows it was touched.</summary>
    public long LastPressFrame { get; private set; } = -1;

    /// <summary>What the pointer rests on when nothing is pressed, for hover looks and the cursor.</summary>
    public IHoverable? Hovered { get; private set; }

    public IReadOnlyList<Key> KeysThisFrame => _keysThisFrame;

    /// <summary>
    /// Queues pointer samples for the next frame, in place of the device's: how the autoplayer and
    /// tests touch the game through the same path as a mouse.
    /// </summary>
    public void Inject(bool down, Vector2 screenPosition) => _injected.Add(new PointerSample(down, screenPosition));

    internal void Process()
    {
        _snapshot.Clear();
        _device.Poll(_snapshot);
        if (_injected.Count > 0)
        {
            _snapshot.Samples.Clear();
            _snapshot.Samples.AddRange(_injected);
            _snapshot.PointerInside = true;
            _injected.Clear();
        }

        _keysThisFrame.Clear();
        _keysThisFrame.AddRange(_snapshot.KeysPressed);
        foreach (var sample in _snapshot.Samples)
        {
            ProcessPointer(sample.Down, sample.Position);
        }

        UpdateHover(_wasDown, _lastPosition);
        Focus.Process(_snapshot, _raiseKeyPressed);
    }

    private void RaiseKeyPressed(Key key) => KeyPressed?.Invoke(key);

    private bool OnScreen(Vector2 position)
    {
        var screen = _world.Screen;
        return position.X >= 0f && position.Y >= 0f && position.X < screen.Width && position.Y < screen.Height;
    }

    /// <summary>What a press at a screen point lands on: nothing off screen, where no one can see.</summary>
    private GameObject? HitTest(Vector2 position) => OnScreen(position) ? _world.DrawList.HitTest(position) : null;

    private void ProcessPointer(bool down, Vector2 position)
    {
        var view = _world.DrawList.CurrentView();
        var touch = new Touch(position, view.ScreenToWorld(position), (int)_world.FrameCount);

        if (down && !_wasDown)
        {
            LastPressFrame = _world.FrameCount;
            _world.DrawList.Build();
            _capturedObject = HitTest(position);
            _captured.Clear();
            if (_capturedObject is not null)
            {
                CollectHandlers(_capturedObject, _captured);
            }

            Focus.OnPointerPressed(_capturedObject);
            Dispatch(static (h, t) => h.OnTouchDown(t), touch);
        }
        else if (down && _wasDown && position != _lastPosition)
        {
            Dispatch(static (h, t) => h.OnTouchDrag(t), touch);
        }
        else if (!down && _wasDown)
        {
            Dispatch(static (h, t) => h.OnTouchUp(t), touch);
            _captured.Clear();
            _capturedObject = null;
        }

        _wasDown = down;
        _lastPosition = position;
    }

    private void UpdateHover(bool down, Vector2 position)
    {
        IHoverable? hovered = null;
        if (!down && _snapshot.PointerInside && HitTest(position) is { } under)
        {
            foreach (var component in under.ComponentList)
            {
                if (component is IHoverable { TakesInput: true } candidate && component.IsActiveAndEnabled)
                {
                    hovered = candidate;
                    break;
                }
            }
        }

        if (hovered != Hovered)
        {
            Hovered?.ShowHover(false);
            Hovered = hovered;
            Hovered?.ShowHover(true);
        }
    }

    private void Dispatch(Action<ITouchHandler, Touch> call, Touch touch)
    {
        _scratch.Clear();
        _scratch.AddRange(_captured);
        foreach (var handler in _scratch)
        {
            if (handler is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                call(handler, touch);
            }
            catch (Exception e)
            {
                var owner = (handler as Component)?.Owner.Name ?? "?";
                _world.Log.Error($"{handler.GetType().Name} on {owner} failed handling a touch: {e}");
            }
        }
    }

    private static void CollectHandlers(GameObject obj, List<ITouchHandler> into)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component is ITouchHandler handler && component.IsActiveAndEnabled)
            {
                into.Add(handler);
            }
        }
    }
}
