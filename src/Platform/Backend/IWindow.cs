using Platform.Rendering;

namespace Platform.Backend;

/// <summary>The window (or its headless stand-in) a frame loop draws into.</summary>
public interface IWindow : IDisposable
{
    bool ShouldClose { get; }

    /// <summary>Handles window events (resize, fullscreen keys) before the frame's logic.</summary>
    void BeginFrame();

    /// <summary>Draws the frame and shows it.</summary>
    void Present(DrawList frame);

    /// <summary>Nothing on screen changed: keep showing the last frame, but keep the window responsive.</summary>
    void Keep();

    /// <summary>Writes the last presented frame as a PNG.</summary>
    bool SaveScreenshot(string path);

    /// <summary>When the window showed its first frame of its own accord (a splash), if it did.</summary>
    DateTime? FirstShownAt => null;

    /// <summary>
    /// Waits until the next frame is due, still listening to the mouse and keys, so a click shorter
    /// than a frame is not lost. The default just sleeps.
    /// </summary>
    void Wait(TimeSpan time) => Thread.Sleep(time);
}

/// <summary>How a loop is run: its clock, its limits and what it reports.</summary>
public sealed record LoopOptions
{
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public long MaxFrames { get; init; }

    /// <summary>Step a fixed time per frame as fast as possible, instead of following the wall clock.</summary>
    public double? FixedStep { get; init; }

    /// <summary>Overrides the game's frame target; 0 is uncapped.</summary>
    public int? FrameRateOverride { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Draw every frame even when nothing changed (benchmarks of the renderer).</summary>
    public bool AlwaysDraw { get; init; }
}
