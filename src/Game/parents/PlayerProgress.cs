using Game.App;
using Platform;

namespace Game.Parents;

/// <summary>
/// Keeps the level last chosen across runs through the player file: it is read at the run's first
/// main menu and put back into the app state unless this run has chosen one already, and written
/// each time the main menu comes back and when it goes away (another scene, or the game closing).
/// </summary>
public sealed class PlayerProgress(bool restoreLevel) : Component
{
    private bool _started;

    /// <summary>The holder on the same object; by the time the scene unloads it no longer counts as live.</summary>
    public required KeySettings holder { get; init; }

    protected override void OnStart()
    {
        if (KeySettings.Instance != holder)
        {
            return;
        }

        _started = true;
        var app = MainAppManager.Instance;
        if (app is not { HasLoadedProgress: true })
        {
            // The app state lives as long as the run, so the first main menu of each run loads.
            app?.HasLoadedProgress = true;
            var before = holder.level;
            holder.load();
            if (!QuestionKinds.IsLevel(holder.level))
            {
                holder.keepDamaged($"holds level {holder.level}, which is not a level of the game; the level is not restored");
                holder.level = before;
            }

            // A run started past the main menu may have chosen a level before coming here: that one wins.
            else if (restoreLevel && app is { HasChosenLevel: false })
            {
                app.levelNumber = holder.level;
            }

            return;
        }

        Capture(holder);
    }

    protected override void OnDisable()
    {
        // A menu replaced before its first frame never loaded; saving then would overwrite the file.
        if (_started)
        {
            Capture(holder);
        }
    }

    private static void Capture(KeySettings holder)
    {
        if (MainAppManager.Instance is { } app)
        {
            holder.level = app.levelNumber;
        }

        holder.save();
    }
}
