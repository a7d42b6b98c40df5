using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The keyboard's side of input: which text field takes typing, which button Tab has reached,
/// and what Enter and Space press. Only what a person can see takes keys: a button counts when
/// its middle is on screen and nothing lies over it there, and while a panel is open only the
/// buttons of the topmost open panel count.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly World _world;
    private readonly List<(IFocusable Button, GameObject Owner, FocusLayer? Layer)> _seen = [];
    private readonly List<IFocusable> _reachable = [];

    internal KeyboardFocus(World world)
    {
        _world = world;
    }

    /// <summary>The text field that takes typed characters, if any.</summary>
    public ITextField? Field { get; private set; }

    /// <summary>The button Tab has reached, if any; Enter and Space press it while it can be reached.</summary>
    public IFocusable? Button { get; private set; }

    public void FocusField(ITextField field)
    {
        if (Field is { } other && other != field)
        {
            Field = null;
            other.ShowFocus(false);
        }

        Field = field;
        field.ShowFocus(true);
    }

    public void ReleaseField(ITextField field)
    {
        if (Field == field)
        {
            Field = null;
            field.ShowFocus(false);
        }
    }

    /// <summary>Moves the focus to a button, as Tab would; a game uses it for its own keys (the arrows).</summary>
    public void FocusButton(IFocusable? button) => SetButton(button);

    /// <summary>The buttons a person can reach from the keyboard now, in the order Tab visits them.</summary>
    public IReadOnlyList<IFocusable> Reachable()
    {
        _world.DrawList.Build();
        _seen.Clear();
        _reachable.Clear();
        // The lists themselves, not Roots: the arrows walk this every frame, which must not allocate.
        foreach (var root in _world.SceneRoots)
        {
            Collect(root, null);
        }

        foreach (var root in _world.Survivors)
        {
            Collect(root, null);
        }

        FocusLayer? top = null;
        foreach (var (_, _, layer) in _seen)
        {
            if (layer is not null && (top is null || layer.Order > top.Order))
            {
                top = layer;
            }
        }

        foreach (var (button, _, layer) in _seen)
        {
            if (layer == top)
            {
                _reachable.Add(button);
            }
        }

        return _reachable;
    }

    /// <summary>Whether a person can see the object's touch region and reach it: on screen and not covered.</summary>
    public bool CanSee(GameObject owner)
    {
        var list = _world.DrawList;
        foreach (var hit in list.Hits)
        {
            if (hit.Owner != owner || hit.BlocksOnly)
            {
                continue;
            }

            var screen = _world.Screen;
            if (hit.X < 0f || hit.Y < 0f || hit.X >= screen.Width || hit.Y >= screen.Height)
            {
                return false;
            }

            return list.HitTest(new Vector2(hit.X, hit.Y)) == owner;
        }

        return false;
    }

    /// <summary>A press anywhere but on the focused field takes the keyboard away from it.</summary>
    internal void OnPointerPressed(GameObject? pressed)
    {
        if (Field is Component field && field.Owner != pressed)
        {
            ReleaseField(Field);
        }
    }

    /// <summary>Handles typing, Tab, Enter and Space; every other key goes to <paramref name="unhandled"/>.</summary>
    internal void Process(InputSnapshot snapshot, Action<Key> unhandled)
    {
        if (Field is { } field && (field is not Component { IsActiveAndEnabled: true }))
        {
            ReleaseField(field);
        }

        if (Field is { } typing)
        {
            foreach (var c in snapshot.Typed)
            {
                // Typing means the field has the keyboard again, not a button Tab reached earlier.
                if (typing.Append(c))
                {
                    SetButton(null);
                }
            }

            if (snapshot.KeysPressed.Contains(Key.Backspace))
            {
                typing.Backspace();
            }
        }

        foreach (var key in snapshot.KeysPressed)
        {
            if (!Handle(key))
            {
                unhandled(key);
            }
        }
    }

    private bool Handle(Key key)
    {
        if (key == Key.Tab)
        {
            MoveFocus();
            return true;
        }

        if (key is not (Key.Enter or Key.Space))
        {
            return false;
        }

        var reachable = Reachable();
        if (Button is { } focused && reachable.Contains(focused))
        {
            focused.Press();
            return true;
        }

        if (Field is { } field)
        {
            if (key != Key.Enter)
            {
                return false;
            }

            field.Submit();
            return true;
        }

        if (MainButton(reachable) is { } main)
        {
            main.Press();
            return true;
        }

        return false;
    }

    private static IFocusable? MainButton(IReadOnlyList<IFocusable> reachable)
    {
        IFocusable? only = null;
        foreach (var button in reachable)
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
        var buttons = Reachable();
        if (buttons.Count == 0)
        {
            SetButton(null);
            return;
        }

        var index = Button is null ? -1 : IndexOf(buttons, Button);
        SetButton(buttons[(index + 1) % buttons.Count]);
    }

    private static int IndexOf(IReadOnlyList<IFocusable> buttons, IFocusable button)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] == button)
            {
                return i;
            }
        }

        return -1;
    }

    private void SetButton(IFocusable? button)
    {
        if (Button == button)
        {
            return;
        }

        Button?.ShowFocus(false);
        Button = button;
        Button?.ShowFocus(true);
    }

    private void Collect(GameObject obj, FocusLayer? layer)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in obj.ComponentList)
        {
            if (component is FocusLayer { IsActiveAndEnabled: true } own)
            {
                layer = own;
            }
        }

        foreach (var component in obj.ComponentList)
        {
            if (component is IFocusable { TakesInput: true } button && component.IsActiveAndEnabled && CanSee(obj))
            {
                _seen.Add((button, obj, layer));
            }
        }

        foreach (var child in obj.ChildList)
        {
            Collect(child, layer);
        }
    }
}
