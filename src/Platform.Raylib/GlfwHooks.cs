using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// GLFW's own input callbacks and event wait, reached inside raylib's library. Raylib keeps only
/// the state at the end of each poll, so a press and release that arrive together vanish, and it
/// drops the modifiers of a key. Raylib builds GLFW in without exporting it; where its library
/// still carries its symbol table (the Linux build does) the functions are found there, checked
/// against an exported one, and raylib's own callbacks are kept in the chain. Elsewhere
/// <see cref="TryInstall"/> says no and the window polls raylib instead.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const int Press = 1;
    private const int AltModifier = 0x0004;
    private const int LeftButton = 0;

    private static readonly string[] Names =
    [
        "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetWindowCloseCallback",
        "glfwWaitEventsTimeout", "glfwPostEmptyEvent",
    ];

    private static delegate* unmanaged<nint, int, int, int, void> _raylibButton;
    private static delegate* unmanaged<nint, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged<nint, void> _raylibClose;
    private static delegate* unmanaged<double, void> _waitEventsTimeout;
    private static delegate* unmanaged<void> _postEmptyEvent;

    // GLFW's callbacks carry only the window handle, and there is one window.
    private static RaylibInput? _input;
    private static Action? _closeRequested;

    public static bool IsInstalled => _input is not null;

    /// <summary>Puts our callbacks in front of raylib's on the open window; false when GLFW cannot be reached here.</summary>
    public static bool TryInstall(RaylibInput input, Action closeRequested)
    {
        if (!OperatingSystem.IsLinux() || _input is not null)
        {
            return false;
        }

        var functions = Locate();
        if (functions is null)
        {
            return false;
        }

        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0)
        {
            return false;
        }

        _input = input;
        _closeRequested = closeRequested;
        _waitEventsTimeout = (delegate* unmanaged<double, void>)functions["glfwWaitEventsTimeout"];
        _postEmptyEvent = (delegate* unmanaged<void>)functions["glfwPostEmptyEvent"];
        var setButton = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)functions["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)functions["glfwSetKeyCallback"];
        var setClose = (delegate* unmanaged<nint, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, void>>)functions["glfwSetWindowCloseCallback"];
        _raylibButton = setButton(window, &OnButton);
        _raylibKey = setKey(window, &OnKey);
        _raylibClose = setClose(window, &OnClose);
        return true;
    }

    /// <summary>Sleeps until an input or window event arrives or the time is up, handling what came.</summary>
    public static void WaitEvents(TimeSpan time) => _waitEventsTimeout(Math.Max(0.0, time.TotalSeconds));

    /// <summary>Ends a <see cref="WaitEvents"/> early; safe from any thread.</summary>
    public static void Wake()
    {
        if (_postEmptyEvent != null)
        {
            _postEmptyEvent();
        }
    }

    /// <summary>Forgets the window: called as it closes.</summary>
    public static void Uninstall()
    {
        _input = null;
        _closeRequested = null;
        _postEmptyEvent = null;
    }

    private static Dictionary<string, nint>? Locate()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var exported)
            || LibraryOf(exported) is not { } loaded)
        {
            return null;
        }

        var symbols = ElfSymbols.Find(loaded.File, Names);
        if (symbols.Count != Names.Length || loaded.Base + (nint)symbols["InitWindow"] != exported)
        {
            return null;
        }

        return symbols.ToDictionary(s => s.Key, s => loaded.Base + (nint)s.Value);
    }

    /// <summary>The file and load address of the library holding a function, from the dynamic loader.</summary>
    private static (string File, nint Base)? LibraryOf(nint function)
    {
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (NativeLibrary.TryLoad(name, out var libc) && NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr))
            {
                DlInfo info;
                if (((delegate* unmanaged<nint, DlInfo*, int>)dladdr)(function, &info) != 0
                    && info.FileName != 0 && Marshal.PtrToStringUTF8(info.FileName) is { Length: > 0 } file)
                {
                    return (file, info.FileBase);
                }

                return null;
            }
        }

        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_raylibButton != null)
        {
            _raylibButton(window, button, action, mods);
        }

        if (button == LeftButton)
        {
            _input?.OnButton(action == Press);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (_raylibKey != null)
        {
            _raylibKey(window, key, scancode, action, mods);
        }

        if (action == Press)
        {
            _input?.OnKey(key, (mods & AltModifier) != 0);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnClose(nint window)
    {
        if (_raylibClose != null)
        {
            _raylibClose(window);
        }

        _closeRequested?.Invoke();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
