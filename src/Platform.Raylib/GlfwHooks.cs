using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// GLFW's own input callbacks and event wait, reached inside raylib's library. Raylib keeps only
/// the state at the end of each poll, so a press and release that arrive together vanish, and it
/// drops the modifiers of a key. Raylib builds GLFW in without exporting it, so its functions are
/// found where they sit in the one build of the library we ship, known by where its exported
/// functions sit (which stripping leaves alone); raylib's own callbacks stay in the chain. With
/// any other build <see cref="TryInstall"/> says no and the window polls raylib instead.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const int Press = 1;
    private const int AltModifier = 0x0004;
    private const int LeftButton = 0;

    /// <summary>Exported functions of the known linux-x64 build and their offsets from its load address.</summary>
    internal static readonly (string Name, nint Offset)[] KnownExports =
    [
        ("InitWindow", 0xdb4b0), ("PollInputEvents", 0xd37a0), ("GetWindowHandle", 0xd1860), ("EndDrawing", 0xd9400), ("CloseWindow", 0xd29b0),
    ];

    /// <summary>GLFW's functions in that build, from its symbol table (a test checks them against the library).</summary>
    internal static readonly (string Name, nint Offset)[] KnownGlfw =
    [
        ("glfwSetMouseButtonCallback", 0x19aeb0), ("glfwSetKeyCallback", 0x19adf0), ("glfwSetWindowCloseCallback", 0x1a0270),
        ("glfwWaitEventsTimeout", 0x1a0490), ("glfwPostEmptyEvent", 0x1a04f0), ("glfwSetWindowRefreshCallback", 0x1a02b0),
    ];

    private static delegate* unmanaged<nint, int, int, int, void> _raylibButton;
    private static delegate* unmanaged<nint, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged<nint, void> _raylibClose;
    private static delegate* unmanaged<double, void> _waitEventsTimeout;
    private static delegate* unmanaged<void> _postEmptyEvent;

    // GLFW's callbacks carry only the window handle, and there is one window.
    private static RaylibInput? _input;
    private static Action? _closeRequested;

    // Set when the window system asks for the window's pixels again (part of it was uncovered);
    // on the main thread, inside its event poll.
    private static bool _exposed;

    public static bool IsInstalled => _input is not null;

    /// <summary>Whether the window was uncovered since last asked; asking forgets it.</summary>
    public static bool TakeExposed()
    {
        var exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    /// <summary>Puts our callbacks in front of raylib's on the open window; false when GLFW cannot be reached here.</summary>
    public static bool TryInstall(RaylibInput input, Action closeRequested)
    {
        if (_input is not null)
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

        // Raylib sets no refresh callback of its own.
        var setRefresh = (delegate* unmanaged<nint, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, void>>)functions["glfwSetWindowRefreshCallback"];
        _ = setRefresh(window, &OnRefresh);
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

    private static Dictionary<string, nint>? Locate() =>
        KnownBuildLoadAddress() is { } loadedAt ? KnownGlfw.ToDictionary(f => f.Name, f => loadedAt + f.Offset) : null;

    /// <summary>Where the known build of the window library is loaded; null when this is another build.</summary>
    internal static nint? KnownBuildLoadAddress()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64
            || !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, KnownExports[0].Name, out var first))
        {
            return null;
        }

        var loadedAt = first - KnownExports[0].Offset;
        foreach (var (name, offset) in KnownExports)
        {
            if (!NativeLibrary.TryGetExport(library, name, out var address) || address != loadedAt + offset)
            {
                return null;
            }
        }

        return loadedAt;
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
    private static void OnRefresh(nint window) => _exposed = true;

    [UnmanagedCallersOnly]
    private static void OnClose(nint window)
    {
        if (_raylibClose != null)
        {
            _raylibClose(window);
        }

        _closeRequested?.Invoke();
    }
}
