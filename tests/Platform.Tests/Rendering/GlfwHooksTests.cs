/*
 * Guards the fixed offsets through which GlfwHooks and DrawBatch reach functions and state inside
 * the native raylib library. One test compares each known name and offset with the symbol table of
 * the shipped linux-x64 file, the other opens a real window and checks that the hooks are
 * installed on that platform only.
 */
using Platform.Raylib;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

[Collection(RealDevicesCollection.Name)]
public sealed class GlfwHooksTests
{
    /// <summary>
    /// The path names the linux-x64 build whatever system the test runs on, since the file is only
    /// read for its symbols.
    /// </summary>
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_known_places_of_glfw_and_raylib_functions_and_state_are_those_in_the_shipped_library()
    {
        Assert.True(File.Exists(Library), $"{Library} is missing");
        var known = GlfwHooks.KnownExports.Concat(GlfwHooks.KnownGlfw).Append(DrawBatch.KnownState).ToArray();

        var found = ElfSymbols.Find(Library, [.. known.Select(k => k.Name)]);

        // A new window library moves these: read them afresh from its symbol table (nm) into the lists.
        foreach (var (name, offset) in known)
        {
            // A missing name and a moved one fail with different messages.
            Assert.True(found.TryGetValue(name, out var actual), $"{name} is not in the library's symbol table");
            Assert.True((ulong)offset == actual, $"{name} sits at 0x{actual:x}, not 0x{offset:x}");
        }
    }

    [RealWindowFact]
    public void On_linux_the_window_reaches_glfw_and_waits_for_events()
    {
        RealDesktop.RequireDisplay();
        using var real = new RaylibWorld(new Platform.Scenes.SceneDefinition("Empty"));

        // The known build is the linux-x64 one; elsewhere the window polls.
        var known = OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.X64;
        Assert.Equal(known, GlfwHooks.IsInstalled);
    }
}
