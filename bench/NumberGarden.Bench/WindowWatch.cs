/*
 * Polls an X window from a background thread and keeps a shrunk, timestamped copy of its pixels
 * for each successful read. Start opens a display connection and launches the thread, which
 * searches for the title until it matches and then captures on each round. The lock on the capture
 * list also keeps the thread and RequestClose from using the shared connection at once. Stop joins
 * the thread, after which the list no longer changes, and Dispose closes the connection only after
 * that. Times come from the caller's stopwatch, so they count from when it was started.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NumberGarden.Bench;

/// <summary>
/// Watches a program's window from outside, through the X server, as a player's eyes would: it
/// reads the window's pixels every few milliseconds, so the start is when the picture is there,
/// whatever the program says about itself. It also asks the window to close the way a window
/// manager's close button does.
/// </summary>
internal sealed unsafe class WindowWatch : IDisposable
{
    /// <summary>
    /// Asks for whole pixel values rather than separate bit planes, which Grab relies on.
    /// </summary>
    private const int ZPixmap = 2;

    // Every fourth pixel each way: enough to see a title and a button, cheap enough to keep.
    private const int Step = 4;

    private readonly nint _display;
    private readonly string _title;
    private readonly Stopwatch _sinceStart;
    private readonly List<Capture> _captures = [];
    private readonly Thread _thread;
    /// <summary>
    /// Set by the stopping thread and read by the polling one, hence volatile.
    /// </summary>
    private volatile bool _stop;
    /// <summary>
    /// Zero until the title is found and not reset afterwards, so Found stays true once the window
    /// has gone.
    /// </summary>
    private nuint _window;

    private WindowWatch(nint display, string title, Stopwatch sinceStart)
    {
        _display = display;
        _title = title;
        _sinceStart = sinceStart;
        _thread = new Thread(Poll) { IsBackground = true, Name = "window watch" };
    }

    /// <summary>A window's picture, shrunk, and when it was read (ms after the program started).</summary>
    internal sealed record Capture(double AtMs, int Width, int Height, uint[] Pixels);

    /// <summary>Captures so far; read after <see cref="Stop"/>.</summary>
    public IReadOnlyList<Capture> Captures => _captures;

    public bool Found => _window != 0;

    /// <summary>
    /// Runs before Start can, and once, because Xlib keeps one error handler for the whole process.
    /// </summary>
    static WindowWatch()
    {
        // A window that goes away between two reads must not end the bench (Xlib's default handler exits).
        _ = XSetErrorHandler(&IgnoreError);
    }

    /// <summary>Starts watching for a top-level window named <paramref name="title"/> on DISPLAY.</summary>
    public static WindowWatch? Start(string display, string title, Stopwatch sinceStart)
    {
        // Null is returned when the display cannot be opened, and no thread is started.
        var name = Marshal.StringToHGlobalAnsi(display);
        try
        {
            var handle = XOpenDisplay(name);
            if (handle == 0)
            {
                return null;
            }

            var watch = new WindowWatch(handle, title, sinceStart);
            watch._thread.Start();
            return watch;
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

    public void Stop()
    {
        // The join waits for the round in progress, which needs the lock, so a caller holding that
        // lock would deadlock.
        _stop = true;
        _thread.Join();
    }

    /// <summary>Asks the window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public bool RequestClose()
    {
        if (_window == 0)
        {
            return false;
        }

        lock (_captures)
        {
            var protocols = Atom("WM_PROTOCOLS");
            var delete = Atom("WM_DELETE_WINDOW");
            // XSendEvent takes a full XEvent, a union of 24 longs: 24 x 8 = 192 bytes. The struct
            // below is shorter, so the cleared buffer supplies the rest.
            var message = stackalloc byte[192];
            new Span<byte>(message, 192).Clear();
            var e = (XClientMessageEvent*)message;
            e->Type = 33; // ClientMessage
            e->Window = _window;
            e->MessageType = protocols;
            e->Format = 32;
            e->Data0 = (nint)delete;
            e->Data1 = 0; // CurrentTime
            // With no propagation and an empty event mask, the X server delivers the event to the
            // client that created the window.
            _ = XSendEvent(_display, _window, 0, 0, message);
            // Xlib buffers requests; without the flush this one could wait for a later call.
            _ = XFlush(_display);
        }

        // True means only that the request was sent; the caller has to wait for the exit to learn
        // whether it was obeyed.
        return true;
    }

    public void Dispose()
    {
        if (!_stop)
        {
            Stop();
        }

        _ = XCloseDisplay(_display);
    }

    private nuint Atom(string name)
    {
        var text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            // The last argument 0 creates the atom if no client has done so yet.
            return XInternAtom(_display, text, 0);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    private void Poll()
    {
        while (!_stop)
        {
            lock (_captures)
            {
                if (_window == 0)
                {
                    // Repeated from the root each round until it succeeds, since the window may
                    // appear, or get its title, later.
                    _window = FindWindow(XDefaultRootWindow(_display), depth: 0);
                }

                if (_window != 0 && Grab() is { } capture)
                {
                    _captures.Add(capture);
                }
            }

            // Sleeps outside the lock, which gives RequestClose a chance to take it.
            Thread.Sleep(2);
        }
    }

    private Capture? Grab()
    {
        nuint root;
        int x, y;
        uint width, height, border, depth;
        // The size is read anew for each capture, so a resize changes the capture's dimensions
        // too.
        if (XGetGeometry(_display, _window, &root, &x, &y, &width, &height, &border, &depth) == 0 || width == 0 || height == 0)
        {
            return null;
        }

        // Taken before the pixels are fetched, so the transfer time is not counted in the stamp.
        var at = _sinceStart.Elapsed.TotalMilliseconds;
        var image = XGetImage(_display, _window, 0, 0, width, height, ulong.MaxValue, ZPixmap);
        // The X server refuses to read a window that is not viewable, so one not yet mapped gives
        // no capture.
        if (image is null)
        {
            return null;
        }

        try
        {
            // The loop below reads each pixel as a 32-bit value; another layout would be misread.
            if (image->BitsPerPixel != 32)
            {
                return null;
            }

            // Whole division drops the remainder: 1024 x 768 gives 256 x 192, and a width of 1023
            // gives 255.
            var w = (int)width / Step;
            var h = (int)height / Step;
            var pixels = new uint[w * h];
            for (var row = 0; row < h; row++)
            {
                // Steps by the image's own line length, which may include padding; row 2 starts 8
                // lines down.
                var line = (uint*)(image->Data + (row * Step * image->BytesPerLine));
                for (var column = 0; column < w; column++)
                {
                    // Drops the top byte, which holds no colour and would upset comparisons with
                    // 0xRRGGBB values.
                    pixels[(row * w) + column] = line[column * Step] & 0xFFFFFF;
                }
            }

            return new Capture(at, w, h, pixels);
        }
        finally
        {
            // XDestroyImage is a macro calling the image's own destroy function.
            _ = image->Destroy(image);
        }
    }

    /// <summary>
    /// Searches depth first for an exact title match and returns 0 if there is none. Starting at
    /// depth 0 it checks the root's children and two levels below them.
    /// </summary>
    private nuint FindWindow(nuint parent, int depth)
    {
        nuint root, up;
        nuint* children;
        uint count;
        if (XQueryTree(_display, parent, &root, &up, &children, &count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                sbyte* name;
                if (XFetchName(_display, children[i], &name) != 0 && name is not null)
                {
                    // Copied into a managed string first, because the next line frees Xlib's
                    // buffer.
                    var text = new string(name);
                    _ = XFree(name);
                    if (text == _title)
                    {
                        return children[i];
                    }
                }

                // Under a window manager the program's window sits inside a frame.
                if (depth < 2 && FindWindow(children[i], depth + 1) is var found and not 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            // The list is null for a window without children.
            if (children is not null)
            {
                _ = XFree(children);
            }
        }
    }

    /// <summary>
    /// Swallows the error, so the failed call returns 0 or null, which Grab and FindWindow handle.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>
    /// Overlays memory that Xlib allocates, so order and sizes must match its struct on 64-bit
    /// Linux. Unused fields stay because they fix the offsets of those read, such as Destroy.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
        public nuint RedMask;
        public nuint GreenMask;
        public nuint BlueMask;
        public nint ObData;
        public nint CreateImage;
        public delegate* unmanaged<XImage*, int> Destroy;
    }

    /// <summary>
    /// Follows the start of Xlib's own struct, whose data holds longs even for 32-bit items, hence
    /// nint.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0;
        public nint Data1;
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [DllImport(X11)]
    private static extern int XFetchName(nint display, nuint window, sbyte** name);

    [DllImport(X11)]
    private static extern int XFree(void* data);

    [DllImport(X11)]
    private static extern int XGetGeometry(nint display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);

    /// <summary>
    /// Xlib's unsigned long is 8 bytes on 64-bit Linux, which is what ulong matches here.
    /// </summary>
    [DllImport(X11)]
    private static extern XImage* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(X11)]
    private static extern nuint XInternAtom(nint display, nint name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XSendEvent(nint display, nuint window, int propagate, long mask, void* message);

    [DllImport(X11)]
    private static extern int XFlush(nint display);

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
