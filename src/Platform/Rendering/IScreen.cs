namespace Platform.Rendering;

/// <summary>The drawable area in pixels. A minimised window reports a height of 0.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }
}

/// <summary>A screen whose size is set by hand (tests, headless runs).</summary>
public sealed class FixedScreen(int width, int height) : IScreen
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;
}
