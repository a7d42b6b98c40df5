using Platform;

namespace Game.App;

/// <summary>Holds the chosen level and where the game scene was entered from, across scenes.</summary>
public sealed class MainAppManager : Component
{
    private static MainAppManager? _instance;

    /// <summary>The surviving instance; a destroyed one counts as none.</summary>
    public static MainAppManager? Instance => _instance is { Owner.IsDestroyed: false } ? _instance : null;

    /// <summary>0 play all, else the number of one kind of question.</summary>
    public int levelNumber
    {
        get;
        set
        {
            field = value;
            HasChosenLevel = true;
        }
    }

    /// <summary>Whether this run has set the level (a level button, the command line or the player file).</summary>
    public bool HasChosenLevel { get; private set; }

    /// <summary>Whether this run has read the player file; it is read once, at the first main menu.</summary>
    public bool HasLoadedProgress { get; set; }

    /// <summary>0 when the game scene was entered from the main menu, 1 from the level screen.</summary>
    public int previewsScene { get; set; }

    public int getLevel() => levelNumber;

    public void setLevel(int num) => levelNumber = num;

    protected override void OnAdded()
    {
        if (Instance is { } living && living != this)
        {
            World.Destroy(Owner);
            return;
        }

        _instance = this;
        World.DontDestroyOnLoad(Owner);
    }
}
