using System.Globalization;
using Game.App;
using Game.Scenes;
using Platform;
using Platform.Raylib;

namespace NumberGarden;

/// <summary>Opens the game's window straight away when the command line asks for a windowed run.</summary>
internal static class EarlyWindow
{
    public static RaylibWindow? Open(string[] args, Log log)
    {
        // A cheap look at the arguments: the full parse comes next and has the last word.
        if (args.Any(a => a is "--headless" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version"))
        {
            return null;
        }

        var width = Number(args, "--width") ?? 1024;
        var height = Number(args, "--height") ?? 768;
        var icon = Path.Combine(NumberGardenGame.AssetRoot, "pictures", "icon.png");
        // While the window opens, helper threads open the sound device and prepare what the menu's
        // first frame draws; the run takes them over once the window is up.
        // A run that starts in another scene draws that first: the menu's media would only be freed unused.
        var root = NumberGardenGame.AssetRoot;
        var menuFirst = StartsAtMenu(args);
        return RaylibWindow.Open(log, "Number Garden", width, height, icon, Runner.NoDisplay, () =>
        {
            RaylibBackend.BeginOpeningSound();
            Prefetch.Begin(
                [icon, .. menuFirst ? MainMenuScene.FirstFramePictureFiles.Select(f => Path.Combine(root, f)) : []],
                menuFirst ? MainMenuScene.FirstFrameFontFiles.Select(f => Path.Combine(root, f)) : []);
        });
    }

    /// <summary>Whether the first scene drawn is the main menu: no <c>--scene</c>, or that one.</summary>
    internal static bool StartsAtMenu(string[] args)
    {
        var at = Array.IndexOf(args, "--scene");
        return at < 0 || (at + 1 < args.Length && args[at + 1] == SceneNames.MainMenu);
    }

    private static int? Number(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : null;
    }
}
