using Platform;
using Platform.Input;

namespace Game.App;

/// <summary>Escape goes back: it presses the scene's home button, or closes whatever panel is open first.</summary>
public sealed class KeyboardShortcuts : Component
{
    public const string ObjectName = "KeyboardShortcuts";

    // Panels that close on Escape before anything else happens; the last added is asked first.
    private readonly List<Func<bool>> _escapeHandlers = [];

    /// <summary>The live instance of a world: the first scene's, which survives every later one.</summary>
    public static KeyboardShortcuts? Of(World world) => world.FindFirst<KeyboardShortcuts>();

    public void AddEscapeHandler(Func<bool> closeTopmost) => _escapeHandlers.Add(closeTopmost);

    public void RemoveEscapeHandler(Func<bool> closeTopmost) => _escapeHandlers.Remove(closeTopmost);

    protected override void OnAdded()
    {
        // Survivors are searched first, so a later scene's copy finds the first one and leaves.
        if (Of(World) != this)
        {
            World.Destroy(Owner);
            return;
        }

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

        for (var i = _escapeHandlers.Count - 1; i >= 0; i--)
        {
            if (_escapeHandlers[i]())
            {
                return;
            }
        }

        if (World.Scenes.CurrentName == SceneNames.MainMenu)
        {
            return;
        }

        World.Find(ObjectNames.HomeButton)?.GetComponent<HomeBtnPressed>()?.homeBtnPress();
    }
}
