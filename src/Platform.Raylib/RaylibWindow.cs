using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Backend;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>
/// The real window: resizable, F11 or Alt+Enter for fullscreen, and a renderer for the frame's
/// commands. When the game has nothing new to show, no frame is drawn, but input keeps flowing.
/// </summary>
public sealed class RaylibWindow : IWindow, IScreen
{
    private const string SilhouetteShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(fragColor.rgb, texel.a * fragColor.a * colDiffuse.a);
        }
        """;

    private readonly Log _log;
    private readonly RaylibInput _input;
    private readonly List<Texture2D> _textures = [];
    private Shader _silhouette;
    private bool _hasSilhouette;
    private bool _drewLastFrame = true;
    private int _lastWidth;
    private int _lastHeight;
    private Func<bool>? _wantsPointer;
    private MouseCursor _cursor = MouseCursor.Default;
    private static readonly TimeSpan PollStep = TimeSpan.FromMilliseconds(5);
    private readonly FrameDamage _damage = new();
    private (byte R, byte G, byte B)? _marker;
    private int _parity;
    private DrawList? _lastFrame;
    private bool _waited;

    private RaylibWindow(Log log, RaylibInput input)
    {
        _log = log;
        _input = input;
    }

    /// <summary>True once the window exists; false when no display could be opened.</summary>
    public bool IsOpen { get; private set; }

    public int Width => IsWindowMinimized() ? _lastWidth : GetScreenWidth();

    /// <summary>0 while minimised, as the platform reports it; the game keeps its last layout.</summary>
    public int Height => IsWindowMinimized() ? 0 : GetScreenHeight();

    public bool ShouldClose => !IsOpen || WindowShouldClose();

    internal RaylibInput Input => _input;

    /// <summary>Opens the window, or returns one with <see cref="IsOpen"/> false and a log line.</summary>
    public static RaylibWindow Open(Log log, string title, int width, int height, string? iconFile)
    {
        var window = new RaylibWindow(log, new RaylibInput());
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // The window is an X11 one (XWayland on a Wayland desktop).
            var problem = X11Display.Problem();
            if (problem is not null)
            {
                log.Error($"No display is available ({problem}); the window cannot be opened.");
                return window;
            }
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        InitWindow(width, height, title);
        if (!IsWindowReady())
        {
            log.Error("The window could not be opened: no usable display or graphics driver.");
            return window;
        }

        window.IsOpen = true;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 240);
        FitToMonitor(width, height);
        window.ShowSplash();
        if (iconFile is not null && File.Exists(iconFile))
        {
            var icon = LoadImage(iconFile);
            ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            SetWindowIcon(icon);
            UnloadImage(icon);
        }

        window._silhouette = LoadShaderFromMemory(null!, SilhouetteShader);
        window._hasSilhouette = IsShaderValid(window._silhouette);
        window._lastWidth = GetScreenWidth();
        window._lastHeight = GetScreenHeight();
        return window;
    }

    public DateTime? FirstShownAt { get; private set; }

    /// <summary>Lets the window show a pointing hand when the pointer is over something to tap.</summary>
    public void WatchPointer(Func<bool> overButton) => _wantsPointer = overButton;

    public void BeginFrame()
    {
        if (!IsOpen)
        {
            return;
        }

        // After a drawn frame, or a wait, raylib has already polled input; otherwise poll now.
        if (!_drewLastFrame && !_waited)
        {
            PollInputEvents();
            _input.Collect();
        }

        _waited = false;
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        for (var i = _input.Pressed.Count - 1; i >= 0; i--)
        {
            var key = _input.Pressed[i];
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                // Alt+Enter is the window's; the game must not also see an Enter.
                _input.Pressed.RemoveAt(i);
                ToggleBorderlessWindowed();
            }
        }

        if (!IsWindowMinimized() && GetScreenWidth() > 0)
        {
            _lastWidth = GetScreenWidth();
            _lastHeight = GetScreenHeight();
        }

        var cursor = _wantsPointer?.Invoke() == true ? MouseCursor.PointingHand : MouseCursor.Default;
        if (cursor != _cursor)
        {
            _cursor = cursor;
            SetMouseCursor(cursor);
        }
    }

    public void Present(DrawList frame)
    {
        if (!IsOpen)
        {
            return;
        }

        if (IsWindowMinimized())
        {
            Keep();
            return;
        }

        BeginDrawing();
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (!BufferHoldsLastFrame())
        {
            _damage.Invalidate();
        }

        _damage.Compute(frame.Commands, width, height);
        if (_damage.Full)
        {
            Render(frame);
        }
        else
        {
            foreach (var rect in _damage.Rects)
            {
                BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
                Render(frame, rect);
                EndScissorMode();
            }
        }

        MarkFrame(height);
        _damage.Remember(frame.Commands);
        EndDrawing();
        _input.Collect();
        _drewLastFrame = true;
        RepaintedFrames += _damage.Full ? 1 : 0;
        PartialFrames += _damage.Full ? 0 : 1;
    }

    /// <summary>A pixel of the back buffer as the last frame left it (screen coordinates), for tests; null without the probe.</summary>
    internal (byte R, byte G, byte B)? ReadPixel(int x, int y) =>
        IsOpen && GlPixelProbe.IsAvailable ? GlPixelProbe.Read(x, GetScreenHeight() - 1 - y) : null;

    /// <summary>Frames painted whole, and frames where only what changed was repainted.</summary>
    public long RepaintedFrames { get; private set; }

    public long PartialFrames { get; private set; }

    // Software renderers keep the back buffer's pixels from one frame to the next, and then a
    // frame need only repaint what changed; other drivers may hand back an older or blank buffer.
    // One pixel carries the frame's parity in its lowest blue bit, and the next frame trusts the
    // buffer only when it finds that pixel exactly as it was left.
    private bool BufferHoldsLastFrame()
    {
        if (!GlPixelProbe.IsAvailable || _marker is not { } expected)
        {
            return false;
        }

        return GlPixelProbe.Read(0, 0) == expected;
    }

    private void MarkFrame(int height)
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

    // The game takes a moment to build its first scene: show its sky at once, so the window never
    // sits black or empty on a slow machine. Only a clear: drawing a picture this early would make a
    // software renderer compile its texture shaders before anything can be seen.
    private void ShowSplash()
    {
        BeginDrawing();
        ClearBackground(new RColor(150, 215, 245, 255));
        EndDrawing();
        FirstShownAt = DateTime.Now;
    }

    /// <summary>Sleeps in short steps, polling between them, so no click or key is missed.</summary>
    public void Wait(TimeSpan time)
    {
        if (!IsOpen)
        {
            Thread.Sleep(time);
            return;
        }

        var end = DateTime.UtcNow + time;
        while (true)
        {
            var left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                break;
            }

            Thread.Sleep(left < PollStep ? left : PollStep);
            PollInputEvents();
            _input.Collect();
            _waited = true;
        }
    }

    public void Keep()
    {
        _drewLastFrame = false;
    }

    public bool SaveScreenshot(string path)
    {
        if (!IsOpen)
        {
            return false;
        }

        // The picture is read from the back buffer, so the frame is drawn once more before the swap.
        var last = _lastFrame;
        if (last is null)
        {
            return false;
        }

        BeginDrawing();
        Render(last);
        _damage.Invalidate();
        _marker = null;

        // Draws are batched until the frame ends; flush them so the pixels are really there to read.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var ok = ExportImage(image, full);
        UnloadImage(image);
        EndDrawing();
        _input.Collect();
        _drewLastFrame = true;
        return ok;
    }

    public void Dispose()
    {
        if (!IsOpen)
        {
            return;
        }

        foreach (var texture in _textures)
        {
            UnloadTexture(texture);
        }

        if (_hasSilhouette)
        {
            UnloadShader(_silhouette);
        }

        CloseWindow();
        IsOpen = false;
    }

    private void Render(DrawList frame, DamageRect? only = null)
    {
        _lastFrame = frame;
        ClearBackground(ToRaylib(frame.Background));
        var commands = frame.Commands;
        var inSilhouette = false;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (only is { } rect)
            {
                var (left, top, right, bottom) = FrameDamage.Bounds(c);
                if (!rect.Intersects(left, top, right, bottom))
                {
                    continue;
                }
            }

            var wantSilhouette = c.Kind == DrawKind.Sprite && c.Mode == SpriteMode.Silhouette && _hasSilhouette;
            if (wantSilhouette != inSilhouette)
            {
                if (wantSilhouette)
                {
                    BeginShaderMode(_silhouette);
                }
                else
                {
                    EndShaderMode();
                }

                inSilhouette = wantSilhouette;
            }

            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in c);
                    break;
                case DrawKind.Text:
                    DrawTextRun(in c);
                    break;
                case DrawKind.RoundedRect:
                    var roundness = Math.Clamp(c.Size * 2f / MathF.Max(1f, MathF.Min(c.Width, c.Height)), 0f, 1f);
                    DrawRectangleRounded(new Rectangle(c.X - (c.Width / 2f), c.Y - (c.Height / 2f), c.Width, c.Height), roundness, 12, ToRaylib(c.Tint));
                    break;
                case DrawKind.Circle:
                    DrawEllipse((int)c.X, (int)c.Y, c.Width / 2f, c.Height / 2f, ToRaylib(c.Tint));
                    break;
            }
        }

        if (inSilhouette)
        {
            EndShaderMode();
        }
    }

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Picture is not { } picture || TextureOf(picture) is not { } texture)
        {
            return;
        }

        var tint = c.Mode == SpriteMode.Silhouette && !_hasSilhouette ? c.Tint.Scale(0.2f) : c.Tint;
        var source = c.U1 > 0f
            ? new Rectangle(c.U0 * texture.Width, c.V0 * texture.Height, (c.U1 - c.U0) * texture.Width, (c.V1 - c.V0) * texture.Height)
            : new Rectangle(0, 0, texture.Width, texture.Height);
        var width = MathF.Abs(c.Width);
        var height = MathF.Abs(c.Height);
        var dest = new Rectangle(c.X, c.Y, width, height);
        DrawTexturePro(texture, source, dest, new Vector2(width / 2f, height / 2f), c.Rotation, ToRaylib(tint));
    }

    private static unsafe void DrawTextRun(in DrawCommand c)
    {
        if (c.Font is not { } asset || c.Text is not { } run)
        {
            return;
        }

        if (asset.Native is null && asset.File is { } file)
        {
            asset.Native = RaylibAssets.Rasterise(file) is { } loaded ? loaded : false;
        }

        if (asset.Native is not Font font)
        {
            return;
        }

        if (run.Native is not byte[] utf8)
        {
            var count = System.Text.Encoding.UTF8.GetByteCount(run.Text);
            utf8 = new byte[count + 1];
            System.Text.Encoding.UTF8.GetBytes(run.Text, utf8);
            run.Native = utf8;
        }

        fixed (byte* text = utf8)
        {
            Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(c.X, c.Y), c.Size, c.Font.Spacing(c.Size), ToRaylib(c.Tint));
        }
    }

    private Texture2D? TextureOf(Picture picture)
    {
        if (picture.Native is Texture2D cached)
        {
            return cached;
        }

        if (picture.Native is false)
        {
            return null;
        }

        Texture2D texture;
        if (picture.Pixels is { } pixels)
        {
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                unsafe
                {
                    var image = new Image
                    {
                        Data = (void*)handle.AddrOfPinnedObject(),
                        Width = picture.Width,
                        Height = picture.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    texture = LoadTextureFromImage(image);
                }
            }
            finally
            {
                handle.Free();
            }
        }
        else if (picture.File is { } file && File.Exists(file))
        {
            texture = LoadTexture(file);
        }
        else
        {
            picture.Native = false;
            return null;
        }

        if (!IsTextureValid(texture))
        {
            _log.Warning($"Picture \"{picture.Name}\" could not be uploaded.");
            picture.Native = false;
            return null;
        }

        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        _textures.Add(texture);
        picture.Native = texture;
        return texture;
    }

    private static RColor ToRaylib(Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    private static void FitToMonitor(int width, int height)
    {
        var monitor = GetCurrentMonitor();
        var mw = GetMonitorWidth(monitor);
        var mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (width <= mw * 0.92 && height <= mh * 0.88))
        {
            return;
        }

        var scale = Math.Min(mw * 0.92 / width, mh * 0.88 / height);
        var w = (int)(width * scale);
        var h = (int)(height * scale);
        SetWindowSize(w, h);
        SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }
}
