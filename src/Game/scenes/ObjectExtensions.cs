using Platform;

namespace Game.Scenes;

public static class ObjectExtensions
{
    /// <summary>Adjusts a component of a freshly built object, for scene code.</summary>
    public static GameObject With<T>(this GameObject obj, Action<T> adjust)
        where T : class
    {
        adjust(obj.GetRequiredComponent<T>());
        return obj;
    }
}
