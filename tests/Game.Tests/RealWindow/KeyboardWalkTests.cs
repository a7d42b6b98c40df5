using Game.Tests.Support;

namespace Game.Tests.RealWindow;

/// <summary>
/// A child at the keyboard of a real window, with a stand-in for the system's opener on PATH
/// that writes down what it was asked to open: walking every button with Tab, Enter and Space
/// opens nothing, and only a grown-up's year lets the privacy page through, with nothing the game
/// lent its libraries in the opener's environment.
/// </summary>
public sealed class KeyboardWalkTests : RealWindowTest, IDisposable
{
    private readonly TempFolder _root = new();

    private string Record => _root.File("opened.txt");

    [RealWindowFact]
    public void Tab_Enter_and_Space_over_every_screen_open_nothing_until_a_grown_up_types_a_year()
    {
        var bin = Directory.CreateDirectory(_root.File("bin")).FullName;
        var opener = Path.Combine(bin, "xdg-open");
        // It also writes down what the game lent its libraries while they started, which a
        // browser it opens must not inherit.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$*\" >> '{Record}'\nenv | grep -E '^(XCOMPOSEFILE|PULSE_LATENCY_MSEC)=' >> '{Record}'\nexit 0\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        using var game = GameProcess.Start(_root.File("data"), new Dictionary<string, string> { ["PATH"] = path });

        var menu = game.WaitFor(Landmarks.IsMainMenu, "the main menu");
        Walk(game);

        // Back to the menu, the grown-ups' page held open, and the walk again over its buttons.
        Escape(game);
        game.WaitFor(Landmarks.IsMainMenu, "the main menu again");
        var (x, y) = Landmarks.OnWindow(menu, 914, 84);
        game.Hold(x, y, TimeSpan.FromSeconds(2.6));
        game.WaitFor(Landmarks.IsGrownUpsPanel, "the grown-ups' page");
        Walk(game);
        Thread.Sleep(500);
        Assert.False(File.Exists(Record), File.Exists(Record) ? File.ReadAllText(Record) : string.Empty);

        // The stand-in does catch what opens: a grown-up's way out, through the gate.
        Escape(game);
        game.WaitFor(Landmarks.IsMainMenu, "the main menu once more");
        game.Hold(x, y, TimeSpan.FromSeconds(2.6));
        var page = game.WaitFor(Landmarks.IsGrownUpsPanel, "the grown-ups' page again");
        var (px, py) = Landmarks.OnWindow(page, 815, 215);
        game.Click(px, py);
        Thread.Sleep(300);
        foreach (var key in new[] { "1", "9", "8", "0", "Return" })
        {
            game.Key(key);
        }

        Assert.True(SpinWait.SpinUntil(() => File.Exists(Record), TimeSpan.FromSeconds(5)), "the privacy page never reached the opener");
        Assert.Equal(["https://numbergarden.example.org/privacy-policy-tovanel/"], File.ReadAllLines(Record));
        Assert.Empty(game.LoggedErrors);
    }

    public void Dispose() => _root.Dispose();

    /// <summary>Tab to each button in turn and press it, with Enter and then with Space, wherever that leads.</summary>
    private static void Walk(GameProcess game)
    {
        foreach (var press in new[] { "Return", "space" })
        {
            for (var i = 0; i < 16; i++)
            {
                game.Key("Tab");
                game.Key(press);
            }
        }
    }

    private static void Escape(GameProcess game)
    {
        for (var i = 0; i < 6; i++)
        {
            game.Key("Escape");
            Thread.Sleep(150);
        }
    }
}
