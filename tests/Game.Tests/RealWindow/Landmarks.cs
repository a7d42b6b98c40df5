using Game.Tests.Support;

namespace Game.Tests.RealWindow;

/// <summary>
/// Pixels that tell the scenes apart, chosen from what each scene must show rather than from a
/// golden image, so new art does not break them. Points are given on the 1024 × 768 page and
/// follow the window's size, as the layout does.
/// </summary>
public static class Landmarks
{
    /// <summary>The main menu: the big green play button in the middle.</summary>
    public static bool IsMainMenu(WindowPicture p) => GreenShare(p, 512, 500, 70) > 0.4 && !IsCream(At(p, 512, 412));

    /// <summary>The level screen: the lavender missing-number tile at the top right, and no play button.</summary>
    public static bool IsLevelScreen(WindowPicture p) => IsLavender(At(p, 830, 250)) && GreenShare(p, 512, 500, 70) < 0.2;

    /// <summary>The game scene: the cream question board across the middle, between the rows of tiles and left of them.</summary>
    public static bool IsGameScene(WindowPicture p) => IsCream(At(p, 512, 412)) && IsCream(At(p, 120, 420));

    /// <summary>The grown-ups' panel: its pale card over the page, seen in its top corner and on both sides of its title.</summary>
    public static bool IsGrownUpsPanel(WindowPicture p) => IsPale(At(p, 120, 110)) && IsPale(At(p, 300, 130)) && IsPale(At(p, 720, 130));

    /// <summary>Where a point of the page lands in a window of this size.</summary>
    public static (int X, int Y) OnWindow(WindowPicture p, int x, int y) => ((int)(x * p.Width / 1024f), (int)(y * p.Height / 768f));

    /// <summary>The share of green pixels in a square of the page around a point.</summary>
    private static double GreenShare(WindowPicture p, int x, int y, int half)
    {
        var (left, top) = OnWindow(p, x - half, y - half);
        var (right, bottom) = OnWindow(p, x + half, y + half);
        int green = 0, all = 0;
        for (var yy = top; yy < bottom; yy += 3)
        {
            for (var xx = left; xx < right; xx += 3)
            {
                all++;
                if (IsGreen(p.Mean(xx, yy, 0)))
                {
                    green++;
                }
            }
        }

        return all == 0 ? 0 : green / (double)all;
    }

    private static (int R, int G, int B) At(WindowPicture p, int x, int y)
    {
        var (wx, wy) = OnWindow(p, x, y);
        return p.Mean(wx, wy);
    }

    private static bool IsGreen((int R, int G, int B) c) => c.G > c.R + 50 && c.G > c.B + 30;

    private static bool IsLavender((int R, int G, int B) c) => c.B > c.G + 12 && c.R > c.G && c.B > 200;

    private static bool IsPale((int R, int G, int B) c) => c.R > 220 && c.G > 225 && c.B > 225;

    private static bool IsCream((int R, int G, int B) c) => c.R > 230 && c.G > 230 && c.B > 215;
}
