/*
 * Looks up fonts, pictures and clips by path in the resources of the attached world. Attach has to
 * come first, since a lookup goes through World, which throws until then.
 */
using Platform;
using Platform.Audio;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>The game's media by resource path, reached through the world once it exists.</summary>
public sealed class GameAssets
{
    public const string TitleFontPath = "fonts/fredoka-bold";
    public const string ButtonFontPath = "fonts/fredoka-semibold";
    public const string BodyFontPath = "fonts/andika-bold";

    private World? _world;

    public World World => _world ?? throw new InvalidOperationException("The assets are used before the world exists.");

    public FontAsset? TitleFont => World.Resources.Font(TitleFontPath);

    public FontAsset? ButtonFont => World.Resources.Font(ButtonFontPath);

    public FontAsset? BodyFont => World.Resources.Font(BodyFontPath);

    public void Attach(World world)
    {
        _world = world;
        // Has to follow the assignment above, because BodyFont itself reads through World.
        world.Resources.DefaultFont = BodyFont;
    }

    public Picture? Picture(string path) => World.Resources.Picture(path);

    public AudioClip? Clip(string path) => World.Resources.Clip(path);

    /// <summary>
    /// Paths without a picture are dropped, so the result can be shorter than the input and its
    /// indexes need not match.
    /// </summary>
    public IReadOnlyList<Picture> Pictures(IEnumerable<string> paths) =>
        [.. paths.Select(Picture).Where(p => p is not null).Cast<Picture>()];
}
