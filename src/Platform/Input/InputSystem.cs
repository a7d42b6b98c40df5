using System.Numerics;
using Platform.Widgets;

namespace Platform.Input;

/// <summary>
/// Turns the pointer into touches on objects: a press goes to the topmost touchable region under
/// it, and that object keeps the touch (drags and the release) until it is let go. One touch at
/// a time. Keys go to the focused text field, to the focused or main button, and to listeners.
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

    internal InputSystem(World world, IInputDevice device)
    {
        _world = world;
        _device = device;
    }

    /// <summary>Raised for every key pressed, after text fields and buttons had their turn.</summary>
    public event Action<Key>? KeyPressed;

    public Vector2 PointerPosition => _lastPosition;

    public bool IsPointerDown => _wasDown;

    /// <summary>The frame of the last press anywhere, on an object or not: how the game knows it was touched.</summary>
    public long LastPressFrame { get; private set; } = -1;

    /// <summary>The object holding the current touch, if any.</summary>
    public GameObject? TouchedObject => _capturedObject;

    /// <summary>The button under the pointer when nothing is pressed, for hover looks and the cursor.</summary>
    public ButtonView? Hovered { get; private set; }

    public TextInputView? FocusedField { get; set; }

    /// <summary>The button that Enter and Space press; Tab moves it.</summary>
    public ButtonView? FocusedButton { get; set; }

    public IReadOnlyList<Key> KeysThisFrame => _keysThisFrame;

    public bool WasPressed(Key key) => _keysThisFrame.Contains(key);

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
        ProcessText();
        ProcessKeys();
    }

    private void ProcessPointer(bool down, Vector2 position)
    {
        var view = _world.DrawList.CurrentView();
        var touch = new Touch(position, view.ScreenToWorld(position), (int)_world.FrameCount);

        if (down && !_wasDown)
        {
            LastPressFrame = _world.FrameCount;
            _world.DrawList.Build();
            _capturedObject = _world.DrawList.HitTest(position);
            _captured.Clear();
            if (_capturedObject is not null)
            {
                CollectHandlers(_capturedObject, _captured);
            }

            // A press anywhere but on the focused field takes the focus away from it.
            if (FocusedField is not null && _capturedObject?.GetComponent<TextInputView>() != FocusedField)
            {
                FocusedField.Focused = false;
                FocusedField = null;
            }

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
        ButtonView? hovered = null;
        if (!down && _snapshot.PointerInside)
        {
            hovered = _world.DrawList.HitTest(position)?.GetComponent<ButtonView>();
            if (hovered is { IsActiveAndEnabled: false } or { Interactable: false })
            {
                hovered = null;
            }
        }

        if (hovered != Hovered)
        {
            Hovered?.SetHovered(false);
            Hovered = hovered;
            Hovered?.SetHovered(true);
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

    private void ProcessText()
    {
        var field = FocusedField;
        if (field is null || !field.IsActiveAndEnabled)
        {
            return;
        }

        foreach (var c in _snapshot.Typed)
        {
            field.Append(c);
        }

        if (_snapshot.KeysPressed.Contains(Key.Backspace))
        {
            field.Backspace();
        }
    }

    private void ProcessKeys()
    {
        foreach (var key in _snapshot.KeysPressed)
        {
            var handled = false;
            if (key == Key.Tab)
            {
                MoveFocus();
                handled = true;
            }
            else if (key is Key.Enter or Key.Space)
            {
                if (FocusedField is { IsActiveAndEnabled: true } field)
                {
                    if (key == Key.Enter)
                    {
                        field.Submit();
                        handled = true;
                    }
                }
                else if (PressableButton() is { } button)
                {
                    button.Press();
                    handled = true;
                }
            }

            if (!handled)
            {
                KeyPressed?.Invoke(key);
            }
        }
    }

    private ButtonView? PressableButton()
    {
        if (FocusedButton is { IsActiveAndEnabled: true, Interactable: true } focused && !focused.Owner.IsDestroyed)
        {
            return focused;
        }

        ButtonView? only = null;
        foreach (var button in LiveButtons())
        {
            if (button.IsMainButton)
            {
                if (only is not null)
                {
                    return null;
                }

                only = button;
            }
        }

        return only;
    }

    private void MoveFocus()
    {
        var buttons = LiveButtons().ToList();
        if (buttons.Count == 0)
        {
            return;
        }

        var index = FocusedButton is null ? -1 : buttons.IndexOf(FocusedButton);
        FocusedButton?.SetFocused(false);
        FocusedButton = buttons[(index + 1) % buttons.Count];
        FocusedButton.SetFocused(true);
    }

    private IEnumerable<ButtonView> LiveButtons()
    {
        foreach (var root in _world.Roots.ToArray())
        {
            foreach (var button in Walk(root))
            {
                yield return button;
            }
        }
    }

    private static IEnumerable<ButtonView> Walk(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            yield break;
        }

        foreach (var component in obj.ComponentList)
        {
            if (component is ButtonView { IsActiveAndEnabled: true, Interactable: true } button)
            {
                yield return button;
            }
        }

        foreach (var child in obj.ChildList)
        {
            foreach (var button in Walk(child))
            {
                yield return button;
            }
        }
    }
}
