/*
 * Walks up from the test's output folder and returns the first existing match under
 * src/Game/assets, throwing when no ancestor has it.
 */
namespace Platform.Tests.Support;

/// <summary>The game's own media, found above the test's output folder.</summary>
public static class GameMedia
{
    public static string File(string name)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "src", "Game", "assets", name);
            // Written in full because the plain name File means this class's own method here.
            if (System.IO.File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("the game's media are not above the tests", name);
    }
}
