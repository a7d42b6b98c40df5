/*
 * Gates desktop tests on the display, window manager and sound server they need, and turns a
 * window dump into pixels that tests can compare. The Require methods probe by running
 * command-line tools through Run and judge the exit code or the output; a missing need throws, as
 * a failure in CI and as a skip elsewhere. RequireWindowManager also hands its caller an object to
 * dispose when the test is over. WindowPicture.FromXwd unpacks a dump into three bytes per pixel,
 * which Mean then averages.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Game.Tests.Support;

/// <summary>
/// The real display and sound server the end-to-end tests use. Outside CI a missing one skips the
/// test with its reason; in CI (NUMBERGARDEN_CI=1) it fails it, since CI starts both.
/// </summary>
public static class RealDesktop
{
    /// <summary>
    /// Just the exact value 1 counts; a value such as "true" is treated as outside CI.
    /// </summary>
    public static bool InCi => Environment.GetEnvironmentVariable("NUMBERGARDEN_CI") == "1";

    public static void RequireDisplay()
    {
        var reason = DisplayProblem();
        if (reason is not null)
        {
            if (InCi)
            {
                throw new InvalidOperationException("CI must provide a display: " + reason);
            }

            // Skip.If throws when its condition is true, so callers get past this method only when
            // no display problem was found.
            Skip.If(true, reason);
        }
    }

    /// <summary>
    /// A window manager on the display, for resizing and minimising: starts openbox when none runs.
    /// Returns what to stop afterwards, if anything was started.
    /// </summary>
    public static IDisposable RequireWindowManager()
    {
        RequireDisplay();
        // A running window manager announces itself through this property of the root window, and
        // xprop then prints a window id.
        if (Run("xprop", "-root _NET_SUPPORTING_WM_CHECK").Output.Contains("window id", StringComparison.Ordinal))
        {
            return new Nothing();
        }

        if (Run("openbox", "--version").ExitCode == -1)
        {
            if (InCi)
            {
                throw new InvalidOperationException("CI must provide a window manager (openbox).");
            }

            Skip.If(true, "no window manager runs and openbox is not installed");
        }

        var openbox = Process.Start(new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        // Polls up to 50 times with 100 ms between, about 5 seconds plus the xprop calls, since
        // openbox needs a moment before it sets the property.
        for (var i = 0; i < 50 && !Run("xprop", "-root _NET_SUPPORTING_WM_CHECK").Output.Contains("window id", StringComparison.Ordinal); i++)
        {
            Thread.Sleep(100);
        }

        return new Stopper(openbox);
    }

    /// <summary>
    /// Stands for a manager that was already running: disposing it must not stop something this
    /// class did not start.
    /// </summary>
    private sealed class Nothing : IDisposable
    {
        public void Dispose()
        {
        }
    }

    private sealed class Stopper(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
        }
    }

    public static void RequireSound()
    {
        var reason = Run("pactl", "info").ExitCode == 0 ? null : "no sound server answers (pactl info failed)";
        // The sink is looked for only once the server has answered, so the first reason is not
        // overwritten.
        if (reason is null && Run("pactl", "list short sinks").Output.Contains("game", StringComparison.Ordinal) is false)
        {
            reason = "the sound server has no sink named game";
        }

        if (reason is not null)
        {
            if (InCi)
            {
                throw new InvalidOperationException("CI must provide a sound server: " + reason);
            }

            Skip.If(true, reason);
        }
    }

    /// <summary>The size of the display's screen, from xdpyinfo.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        var output = Run("xdpyinfo", string.Empty).Output;
        var line = output.Split('\n').First(l => l.TrimStart().StartsWith("dimensions:", StringComparison.Ordinal));
        // For "dimensions: 1920x1080 pixels (508x285 millimeters)" this takes the text after the
        // colon, cuts it at the first space to "1920x1080", and splits that into 1920 and 1080.
        var size = line.Split(':', 2)[1].Trim().Split(' ')[0].Split('x');
        return (int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Runs a tool and returns its exit code and output; a missing tool gives -1.</summary>
    public static (int ExitCode, string Output) Run(string tool, string arguments, int timeoutMs = 10_000)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Reading starts before the wait, so a tool that prints more than the pipe holds
            // cannot block on its output and run into the timeout.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(timeoutMs))
            {
                process.Kill(entireProcessTree: true);
                // -2 marks a timeout, apart from the -1 of a tool that could not be started;
                // callers that look for a missing tool compare with -1 alone.
                return (-2, string.Empty);
            }

            return (process.ExitCode, output.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, string.Empty);
        }
    }

    private static string? DisplayProblem()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "DISPLAY is not set";
        }

        if (Run("xdpyinfo", string.Empty).ExitCode != 0)
        {
            return "the display does not answer (xdpyinfo failed)";
        }

        foreach (var tool in new[] { "xdotool", "xwd" })
        {
            // A non-zero exit from the version call still proves that the tool is there, so only
            // -1 counts as missing.
            if (Run(tool, "-version").ExitCode == -1)
            {
                return $"{tool} is not installed";
            }
        }

        return null;
    }
}

/// <summary>A window's pixels, read from an X window dump.</summary>
public sealed class WindowPicture(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The mean colour of a square around a point.</summary>
    public (int R, int G, int B) Mean(int x, int y, int radius = 6)
    {
        long r = 0, g = 0, b = 0, n = 0;
        // The square is clipped to the picture: radius 6 covers 13 x 13 = 169 pixels in the middle
        // but 7 x 7 = 49 at the corner (0, 0), and radius 0 reads one exact pixel. At least one
        // pixel must remain, or the division by n throws.
        for (var yy = Math.Max(0, y - radius); yy <= Math.Min(Height - 1, y + radius); yy++)
        {
            for (var xx = Math.Max(0, x - radius); xx <= Math.Min(Width - 1, x + radius); xx++)
            {
                var i = ((yy * Width) + xx) * 3;
                r += rgb[i];
                g += rgb[i + 1];
                b += rgb[i + 2];
                n++;
            }
        }

        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>Reads the output of <c>xwd</c> (32 bits per pixel, true colour).</summary>
    public static WindowPicture FromXwd(byte[] dump)
    {
        // Header fields are 32-bit big-endian numbers, so field 4, the width, sits at bytes 16 to
        // 19. The pixels may use another byte order, which field 7 gives.
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(index * 4, 4));
        var headerSize = (int)Field(0);
        var width = (int)Field(4);
        var height = (int)Field(5);
        var byteOrder = Field(7);
        var bitsPerPixel = (int)Field(11);
        var bytesPerLine = (int)Field(12);
        var (redMask, greenMask, blueMask) = (Field(14), Field(15), Field(16));
        var colors = (int)Field(19);
        if (bitsPerPixel is not (24 or 32))
        {
            throw new InvalidDataException($"expected 24 or 32 bits per pixel, got {bitsPerPixel}");
        }

        var bytesPerPixel = bitsPerPixel / 8;

        // Pixels follow the header and a colour table of 12 bytes per entry; with a 100-byte
        // header and 256 entries they start at 100 + 3072 = 3172.
        var offset = headerSize + (colors * 12);
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rows advance by bytesPerLine, not by width times bytesPerPixel, because a row
                // may end in padding; ignoring it would slant the picture.
                var span = dump.AsSpan(offset + (y * bytesPerLine) + (x * bytesPerPixel), bytesPerPixel);
                // Byte order 0 means least significant byte first. Three-byte pixels are put
                // together by hand, as BinaryPrimitives has no 24-bit read.
                var pixel = bytesPerPixel == 4
                    ? (byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(span) : BinaryPrimitives.ReadUInt32BigEndian(span))
                    : (byteOrder == 0 ? (uint)(span[0] | (span[1] << 8) | (span[2] << 16)) : (uint)((span[0] << 16) | (span[1] << 8) | span[2]));
                var i = ((y * width) + x) * 3;
                rgb[i] = Channel(pixel, redMask);
                rgb[i + 1] = Channel(pixel, greenMask);
                rgb[i + 2] = Channel(pixel, blueMask);
            }
        }

        return new WindowPicture(width, height, rgb);
    }

    /// <summary>
    /// Moves the masked bits down to bit 0: pixel 0x123456 with mask 0xFF0000 shifts by 16 and
    /// gives 0x12. The result is not scaled, so a full 0 to 255 range needs 8-bit masks.
    /// </summary>
    private static byte Channel(uint pixel, uint mask)
    {
        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        return (byte)((pixel & mask) >> shift);
    }
}
