using Platform.Backend;
using Platform.Rendering;

namespace Platform.Headless;

/// <summary>A window that shows nothing: frames are counted, never drawn.</summary>
public sealed class HeadlessWindow : IWindow
{
    public bool ShouldClose { get; set; }

    public long Presented { get; private set; }

    public void BeginFrame()
    {
    }

    public void Present(DrawList frame) => Presented++;

    public void Keep()
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
