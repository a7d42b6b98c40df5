using Game.App;
using NumberGarden;

namespace Game.Tests.App;

public sealed class LaunchTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    // The menu's media are prepared while the window opens only when the menu is what it shows first.
    [Theory]
    [InlineData("", true)]
    [InlineData("--frames 1", true)]
    [InlineData("--scene MainMenuScene", true)]
    [InlineData("--scene GameScene --level 0", false)]
    [InlineData("--scene LevelScreen", false)]
    [InlineData("--scene", false)]
    public void The_menus_media_are_prepared_early_only_for_a_run_that_starts_at_the_menu(string arguments, bool prepared) =>
        Assert.Equal(prepared, EarlyWindow.StartsAtMenu(arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

    // A folder or a package keeps the assets beside the program; a macOS bundle keeps them in
    // Contents/Resources, and beside the program wins when both are there.
    [Theory]
    [InlineData("beside", "Contents/MacOS/assets")]
    [InlineData("bundle", "Contents/Resources/assets")]
    [InlineData("both", "Contents/MacOS/assets")]
    [InlineData("none", "Contents/MacOS/assets")]
    public void Assets_are_found_beside_the_program_or_in_the_bundle_resources(string layout, string expected)
    {
        var program = Path.Combine(_root.Path, "Contents", "MacOS");
        Directory.CreateDirectory(program);
        if (layout is "beside" or "both")
        {
            Directory.CreateDirectory(Path.Combine(program, "assets"));
        }

        if (layout is "bundle" or "both")
        {
            Directory.CreateDirectory(Path.Combine(_root.Path, "Contents", "Resources", "assets"));
        }

        Assert.Equal(Path.GetFullPath(_root.File(expected)), Path.GetFullPath(NumberGardenGame.FindAssets(program)));
    }

    [Fact]
    public void A_failed_native_load_is_named_even_inside_another_fault()
    {
        var load = new DllNotFoundException("Unable to load shared library 'raylib' or one of its dependencies.");

        Assert.Equal("the native library raylib could not be loaded", Launch.MissingLibrary(new TypeInitializationException("Raylib_cs.Raylib", load)));
        Assert.Null(Launch.MissingLibrary(new InvalidOperationException("something else")));
    }
}
