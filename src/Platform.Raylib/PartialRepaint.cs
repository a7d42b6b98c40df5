using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>
/// Software renderers keep the back buffer's pixels from one frame to the next, and then a frame
/// need only repaint what changed; other drivers may hand back an older or blank buffer. The
/// alpha of one corner pixel, which the window never shows, carries a frame counter, and the next
/// frame trusts the buffer only when it finds that count there. Writing it needs no read-back, so
/// the renderer is never made to finish a frame early.
/// </summary>
internal sealed class PartialRepaint
{
    private readonly FrameDamage _damage = new();
    // Markers run through 128..254: a blank buffer (alpha 0 or 255) never matches, nor does one of
    // the last hundred frames but the latest.
    private const int MarkerBase = 128;
    private const int MarkerCount = 127;

    private byte? _marker;
    private int _count;

    // Set when frames are shown by copying from a back buffer that is never swapped: it then
    // holds the last frame for certain, and needs no marker.
    private bool _kept;
    private bool _drawn;

    /// <summary>From now on the back buffer keeps what was drawn in it from one frame to the next.</summary>
    public void KeepBuffer()
    {
        _kept = true;
        _damage.Invalidate();
    }

    /// <summary>True when the whole frame must be painted; otherwise only <see cref="Rects"/>.</summary>
    public bool Full => _damage.Full;

    public IReadOnlyList<DamageRect> Rects => _damage.Rects;

    /// <summary>Works out what the frame about to be drawn must repaint.</summary>
    public void Begin(DrawList frame, int width, int height)
    {
        if (!(_kept ? _drawn : BufferHoldsLastFrame()))
        {
            _damage.Invalidate();
        }

        _damage.Compute(frame.Commands, width, height);
    }

    /// <summary>Marks the drawn frame, before it is shown, and remembers it for the next one.</summary>
    public void End(DrawList frame, int height)
    {
        if (_kept)
        {
            _drawn = true;
        }
        else
        {
            Mark(height);
        }

        _damage.Remember(frame.Commands);
    }

    /// <summary>Something else was drawn into the buffer: the next frame is painted whole.</summary>
    public void Forget()
    {
        _damage.Invalidate();
        _marker = null;
        _drawn = false;
    }

    private bool BufferHoldsLastFrame() =>
        OpenGl.CanReadPixels && _marker is { } expected && OpenGl.ReadAlpha(0, 0) == expected;

    private void Mark(int height)
    {
        if (!OpenGl.CanReadPixels)
        {
            return;
        }

        _count = (_count + 1) % MarkerCount;
        var marker = (byte)(MarkerBase + _count);

        // Only the alpha is written: the colours the player sees stay exactly as drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.DisableColorBlend();
        DrawRectangle(0, height - 1, 1, 1, new RColor((byte)0, (byte)0, (byte)0, marker));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.ColorMask(true, true, true, true);
        _marker = marker;
    }
}
