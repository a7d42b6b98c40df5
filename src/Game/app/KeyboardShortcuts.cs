using Platform;
using Platform.Input;

namespace Game.App;

/// <summary>Escape goes back: it presses the scene's home button, or closes whatever panel is open first.</summary>
public sealed class KeyboardShortcuts : Component
{
    public const string ObjectName = "KeyboardShortcuts";
    public const string HomeButtonName = "HomeButton";

    private static KeyboardShortcuts? _instance;

    /// <summary>Panels that close on Escape before anything else happens; the topmost is asked first.</summary>
    public static List<Func<bool>> EscapeHandlers { get; } = [];

    protected override void OnAdded()
    {
        if (_instance is { Owner.IsDestroyed: false } && _instance != this)
        {
            World.Destroy(Owner);
            return;
        }

        _instance = this;
        World.DontDestroyOnLoad(Owner);
    }

    protected override void OnEnable() => World.Input.KeyPressed += OnKey;

    protected override void OnDisable() => World.Input.KeyPressed -= OnKey;

    private void OnKey(Key key)
    {
        if (key != Key.Escape)
        {
            return;
        }

        for (var i = EscapeHandlers.Count - 1; i >= 0; i--)
        {
            if (EscapeHandlers[i]())
            {
                return;
            }
        }

        if (World.Scenes.CurrentName == SceneNames.MainMenu)
        {
            return;
        }

        World.Find(HomeButtonName)?.GetComponent<HomeBtnPressed>()?.homeBtnPress();
    }
}
