/*
 * Pins which raylib log lines RaylibTrace.IsOpenGlFailure treats as a failed OpenGL set-up.
 */
using Platform.Raylib;

namespace Platform.Tests.Rendering;

public sealed class RaylibTraceTests
{
    /// <summary>
    /// The fatal lines carry GLFW codes 65542 to 65545. The others carry 65548, come from audio, or
    /// have an x in place of the number, which must give false and not an exception.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", true)]
    [InlineData("GLFW: Error: 65544 Description: EGL: Failed to initialize EGL", true)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", false)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    [InlineData("GLFW: Error: x Description: X11: something", false)]
    public void Only_a_failed_opengl_set_up_counts_as_fatal_while_the_window_opens(string line, bool fatal) =>
        Assert.Equal(fatal, RaylibTrace.IsOpenGlFailure(line));
}
