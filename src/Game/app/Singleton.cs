using Platform;

namespace Game.App;

/// <summary>
/// The rules the long-lived managers share for their class-wide instance: a destroyed one counts
/// as none, the first copy created wins and survives scene loads, a later copy removes its object.
/// </summary>
internal static class Singleton
{
    /// <summary>The recorded instance if live; else the first one in the recorded one's world, now recorded and kept alive.</summary>
    public static T? Live<T>(ref T? instance)
        where T : Component
    {
        if (instance is { Owner.IsDestroyed: false })
        {
            return instance;
        }

        // Only a recorded instance leads to a world: nothing class-wide refers to one.
        var world = instance?.Owner.World;
        instance = world?.FindFirst<T>();
        if (instance is not null)
        {
            world!.DontDestroyOnLoad(instance.Owner);
        }

        return instance;
    }

    /// <summary>Records a new copy unless a live one is recorded; false when the copy's object was removed.</summary>
    public static bool Claim<T>(ref T? instance, T created)
        where T : Component
    {
        if (instance is not { Owner.IsDestroyed: false })
        {
            instance = created;
            created.World.DontDestroyOnLoad(created.Owner);
            return true;
        }

        if (instance != created)
        {
            created.World.Destroy(created.Owner);
            return false;
        }

        return true;
    }
}
