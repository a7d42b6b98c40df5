using Game.Tests.Support;

namespace Game.Tests.RealWindow;

/// <summary>
/// Pixels that tell the scenes apart in a 1024 × 768 window, chosen from what each scene must
/// show rather than from a golden image, so new art does not break them.
/// </summary>
public static class Landmarks
{
    /// <summary>The main menu: the big green play button left of its centre.</summary>
    public static bool IsMainMenu(WindowPicture p) => IsGreen(p.Mean(440, 500)) && !IsCream(p.Mean(512, 412));

    /// <summary>The level screen: the lavender missing-number tile at the top right, and no play button.</summary>
    public static bool IsLevelScreen(WindowPicture p) => IsLavender(p.Mean(830, 250)) && !IsGreen(p.Mean(440, 500));

    /// <summary>The game scene: the cream question board across the middle.</summary>
    public static bool IsGameScene(WindowPicture p) => IsCream(p.Mean(512, 412)) && IsCream(p.Mean(300, 520));

    private static bool IsGreen((int R, int G, int B) c) => c.G > c.R + 50 && c.G > c.B + 30;

    private static bool IsLavender((int R, int G, int B) c) => c.B > c.G + 12 && c.R > c.G && c.B > 200;

    private static bool IsCream((int R, int G, int B) c) => c.R > 230 && c.G > 230 && c.B > 215;
}
