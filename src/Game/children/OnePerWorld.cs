using Platform;

namespace Game.Children;

/// <summary>
/// For long-lived objects the first scene brings: the first copy of a world survives scene loads,
/// a copy a later visit brings removes itself. Nothing class-wide is kept, so each world has its own.
/// </summary>
internal static class OnePerWorld
{
    /// <summary>True when this copy is the one that lives on; otherwise its object is already on its way out.</summary>
    public static bool Claim(Component created)
    {
        var world = created.World;
        foreach (var root in world.Roots)
        {
            if (root != created.Owner && root.Name == created.Owner.Name && !root.IsDestroyed && world.IsSurvivor(root))
            {
                world.Destroy(created.Owner);
                return false;
            }
        }

        world.DontDestroyOnLoad(created.Owner);
        return true;
    }
}
