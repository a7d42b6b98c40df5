using Game.App;
using Platform;

namespace Game.Parents;

/// <summary>
/// Keeps the level last chosen across runs through the player file: it is read at the run's first
/// main menu and put back into the app state, and written each time the main menu comes back and
/// when it goes away (another scene, or the game closing).
/// </summary>
public sealed class PlayerProgress(bool restoreLevel) : Component
{
    // The first main menu of a world loads; later visits only save. A new world (a new run) loads again.
    private static World? _loadedIn;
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
        if (_loadedIn != World)
        {
            _loadedIn = World;
            var before = holder.level;
            holder.load();
            if (holder.level is < 0 or > 6)
            {
                holder.keepDamaged($"holds level {holder.level}, which is not one of 0 to 6; the level is not restored");
                holder.level = before;
            }
            else if (restoreLevel && holder.level is >= 0 and <= 6 && MainAppManager.Instance is { } app)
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
