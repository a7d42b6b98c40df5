using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>
/// Software renderers keep the back buffer's pixels from one frame to the next, and then a frame
/// need only repaint what changed; other drivers may hand back an older or blank buffer. One
/// pixel carries the frame's parity in its lowest blue bit, and the next frame trusts the buffer
/// only when it finds that pixel exactly as it was left.
/// </summary>
internal sealed class PartialRepaint
{
    private readonly FrameDamage _damage = new();
    private (byte R, byte G, byte B)? _marker;
    private int _parity;

    /// <summary>True when the whole frame must be painted; otherwise only <see cref="Rects"/>.</summary>
    public bool Full => _damage.Full;

    public IReadOnlyList<DamageRect> Rects => _damage.Rects;

    /// <summary>Works out what the frame about to be drawn must repaint.</summary>
    public void Begin(DrawList frame, int width, int height)
    {
        if (!BufferHoldsLastFrame())
        {
            _damage.Invalidate();
        }

        _damage.Compute(frame.Commands, width, height);
    }

    /// <summary>Marks the drawn frame, before it is shown, and remembers it for the next one.</summary>
    public void End(DrawList frame, int height)
    {
        Mark(height);
        _damage.Remember(frame.Commands);
    }

    /// <summary>Something else was drawn into the buffer: the next frame is painted whole.</summary>
    public void Forget()
    {
        _damage.Invalidate();
        _marker = null;
    }

    private bool BufferHoldsLastFrame() =>
        GlPixelProbe.IsAvailable && _marker is { } expected && GlPixelProbe.Read(0, 0) == expected;

    private void Mark(int height)
    {
        if (!GlPixelProbe.IsAvailable)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var (r, g, b) = GlPixelProbe.Read(0, 0);
        _parity ^= 1;
        var marked = (r, g, (byte)((b & 0xFE) | _parity));
        Rlgl.DisableColorBlend();
        DrawRectangle(0, height - 1, 1, 1, new RColor(marked.r, marked.g, marked.Item3, (byte)255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _marker = marked;
    }
}
