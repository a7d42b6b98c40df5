using Game.Tests.Support;

namespace Game.Tests.RealWindow;

public sealed class WindowSizeTests : RealWindowTest
{
    [RealWindowFact]
    public void The_scene_stays_laid_out_through_resizing_and_minimising()
    {
        RealDesktop.RequireWindowManager();
        using var game = StartAtMainMenu();

        foreach (var (width, height) in new[] { (640, 480), (1152, 648), (600, 800), (1024, 768) })
        {
            game.Resize(width, height);
            var picture = game.WaitFor(p => p.Width == width && p.Height == height && Landmarks.IsMainMenu(p), $"the main menu at {width}x{height}");
            GameProcess.Keep(picture, $"size-{width}x{height}");
        }

        // Fullscreen and back: the layout follows, and the window returns to its size.
        var screen = RealDesktop.ScreenSize();
        game.Key("F11");
        var full = game.WaitFor(p => p.Width == screen.Width && p.Height == screen.Height && Landmarks.IsMainMenu(p), "the main menu filling the screen");
        GameProcess.Keep(full, "size-fullscreen");
        game.Key("F11");
        game.WaitFor(p => p.Width == 1024 && p.Height == 768 && Landmarks.IsMainMenu(p), "the main menu back in its window");

        // Minimised, the window has no height for a while; back again, the layout must be whole.
        game.Minimize();
        Thread.Sleep(600);
        Assert.False(game.HasExited, "the game ended while minimised:\n" + game.Output);
        game.Restore();
        var back = game.WaitFor(Landmarks.IsMainMenu, "the main menu after restoring");

        var (x, y) = Landmarks.OnWindow(back, 512, 500);
        game.Click(x, y);
        game.WaitFor(Landmarks.IsLevelScreen, "the level screen after restoring");
        Assert.Empty(game.LoggedErrors);
    }

    [RealWindowFact]
    public void A_window_asked_larger_than_the_screen_opens_shrunk_to_fit_and_drawn_to_its_edges()
    {
        RealDesktop.RequireWindowManager();
        var screen = RealDesktop.ScreenSize();
        using var game = GameProcess.Start("--width", (screen.Width + 400).ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", (screen.Height * 2).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var picture = game.WaitFor(p => p.Width < screen.Width && p.Height < screen.Height && Landmarks.IsMainMenu(p), "the main menu in a window inside the screen");
        GameProcess.Keep(picture, "size-larger-than-screen");

        // The scene reaches the window's foot: the flowers and grass there, not the sky-blue clear colour of an undrawn band.
        var sky = 0;
        for (var x = 4; x < picture.Width - 4; x += 8)
        {
            var (r, g, b) = picture.Mean(x, picture.Height - 6, 2);
            sky += Math.Abs(r - 150) + Math.Abs(g - 215) + Math.Abs(b - 245) < 30 ? 1 : 0;
        }

        Assert.True(sky < (picture.Width / 8) / 4, $"{sky} of {picture.Width / 8} points along the window's foot are bare sky");
    }
}
