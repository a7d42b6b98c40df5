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
    public void The_window_carries_the_game_icon_once_the_menu_is_up()
    {
        using var game = StartAtMainMenu();

        // The window manager and taskbar read the icon from here; 256 by 256, as the game's own picture.
        var icon = game.WindowProperty("_NET_WM_ICON");
        Assert.StartsWith("_NET_WM_ICON = 256, 256, ", icon.TrimStart(), StringComparison.Ordinal);
    }

    [RealWindowFact]
    public void Part_of_the_window_uncovered_by_another_shows_the_game_again_at_once()
    {
        RealDesktop.RequireWindowManager();
        using var game = StartAtMainMenu();

        // The title has landed and the menu is still: from here frames are drawn only where something changes.
        Thread.Sleep(2500);
        var before = game.WaitFor(Landmarks.IsMainMenu, "the settled main menu");
        var (left, top) = game.ScreenPosition();

        // Another window over the middle of the game's, then gone: the game must paint the hole
        // it leaves well before its now-and-then redraw of the whole window, two seconds apart.
        using (var cover = RealDesktop.Start("xlogo", ["-geometry", $"360x280+{left + 330}+{top + 240}", "-bg", "black", "-fg", "black"]))
        {
            try
            {
                game.WaitFor(p => Covered(p, 510, 380), "the other window over the game's", timeoutMs: 10_000);
            }
            finally
            {
                cover.Kill();
                cover.WaitForExit();
            }
        }

        var after = game.WaitFor(p => !Covered(p, 510, 380), "the game painted where the other window was", timeoutMs: 1_200);
        var same = 0;
        var points = 0;
        for (var y = 260; y < 500; y += 20)
        {
            for (var x = 350; x < 670; x += 20)
            {
                var (r1, g1, b1) = before.Mean(x, y, 3);
                var (r2, g2, b2) = after.Mean(x, y, 3);
                same += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) < 40 ? 1 : 0;
                points++;
            }
        }

        Assert.True(same >= points * 8 / 10, $"only {same} of {points} points where the other window was look as before it came");
    }

    // Black where the game never draws black: the covering window shows through.
    private static bool Covered(WindowPicture picture, int x, int y)
    {
        var (r, g, b) = picture.Mean(x, y, 4);
        return r + g + b < 30;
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
