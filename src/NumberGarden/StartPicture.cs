using Game.Scenes;
using Platform;

namespace NumberGarden;

/// <summary>
/// The picture a player waits for at start: the main menu's title and play button both drawn
/// inside the window (the title may still be dropping in; the splash does not count).
/// </summary>
internal static class StartPicture
{
    public static bool Shown(World world)
    {
        var title = false;
        var play = false;
        var width = world.Screen.Width;
        var height = world.Screen.Height;
        foreach (var command in world.DrawList.Commands)
        {
            if (command.Owner is not { } owner || command.Picture is null)
            {
                continue;
            }

            var inside = command.X + (command.Width / 2) > 0 && command.X - (command.Width / 2) < width &&
                command.Y + (command.Height / 2) > 0 && command.Y - (command.Height / 2) < height;
            title |= inside && owner.Name == MainMenuScene.TitleName;
            play |= inside && owner.Name == MainMenuScene.PlayButtonName;
        }

        return title && play;
    }
}
