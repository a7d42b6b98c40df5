/*
 * Compares the pictures and fonts in the draw commands of the game's first frame with the lists
 * MainMenuScene keeps. The match is exact, so a file drawn but not listed fails, and so does one
 * listed but not drawn.
 */
using Game.App;
using Game.Scenes;
using Game.Tests.Support;

namespace Game.Tests.Scenes;

/// <summary>What is prepared while the window opens is what the menu's first frame draws.</summary>
[Collection(ClassWideState.Name)]
public sealed class FirstFrameMediaTests
{
    [Fact]
    public void The_media_prepared_for_the_first_frame_are_exactly_those_a_new_players_menu_draws_first()
    {
        using var host = GameHost.AtFirstFrame();
        var root = Path.GetFullPath(NumberGardenGame.AssetRoot);
        var commands = host.World.DrawList.Commands.ToArray();
        // Paths become relative to the asset root with forward slashes, the form of the lists, on
        // any platform.
        var pictures = commands.Select(c => c.Picture?.File).OfType<string>()
            .Select(f => Path.GetRelativePath(root, Path.GetFullPath(f)).Replace('\\', '/'))
            .ToHashSet();
        var fonts = commands.Where(c => c.Text is not null).Select(c => c.Font?.Name).OfType<string>().ToHashSet();

        // The drawn side is a set, so a file listed twice fails too.
        Assert.Equal(MainMenuScene.FirstFramePictureFiles.Order(), pictures.Order());
        Assert.Equal(MainMenuScene.FirstFrameFontFiles.Select(f => Path.ChangeExtension(f, null)).Order(), fonts.Order());
        Assert.All(MainMenuScene.FirstFramePictureFiles.Concat(MainMenuScene.FirstFrameFontFiles), f => Assert.True(File.Exists(Path.Combine(root, f)), $"{f} is not among the game's files"));
    }
}
