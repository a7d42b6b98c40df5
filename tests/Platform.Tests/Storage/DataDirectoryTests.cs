/*
 * Checks where the data folder is placed and which names may be used in it. Resolve takes a
 * command-line path first, then an environment variable, then a default ending in the given folder
 * name; FileFor turns a plain file name into a path directly inside the folder and gives null for
 * the refused names.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class DataDirectoryTests
{
    [Fact]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_platform_default()
    {
        var fromCommandLine = Path.Combine(Path.GetTempPath(), "ng-cli");
        var fromEnvironment = Path.Combine(Path.GetTempPath(), "ng-env");

        // A variable of this test's own, so no other test's data folder moves meanwhile.
        var variable = "PLATFORM_TESTS_DATA_DIR_" + Guid.NewGuid().ToString("N");
        try
        {
            Environment.SetEnvironmentVariable(variable, fromEnvironment);
            // Both sources are set here, so this shows precedence; the next call drops the command
            // line.
            Assert.Equal(fromCommandLine, DataDirectory.Resolve(fromCommandLine, "SomeGame", variable).Path);
            Assert.Equal(fromEnvironment, DataDirectory.Resolve(null, "SomeGame", variable).Path);

            Environment.SetEnvironmentVariable(variable, null);
            // A blank command-line value counts as none given.
            var fallback = DataDirectory.Resolve("  ", "SomeGame", variable).Path;
            Assert.EndsWith("SomeGame", fallback, StringComparison.Ordinal);
            Assert.True(Path.IsPathRooted(fallback));
        }
        finally
        {
            // Environment variables belong to the whole process, so it is cleared even when an
            // assertion fails.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Theory]
    [InlineData("crosspromo.json", true)]
    [InlineData("promo_01-a.png", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../playerInfo.dat", false)]
    [InlineData("a/b.png", false)]
    [InlineData("a\\b.png", false)]
    [InlineData("name with space.png", false)]
    [InlineData("ümlaut.png", false)]
    public void Only_plain_file_names_map_into_the_folder(string name, bool accepted)
    {
        var data = new DataDirectory(Path.Combine(Path.GetTempPath(), "ng-data"));

        var path = data.FileFor(name);

        Assert.Equal(accepted, path is not null);
        if (path is not null)
        {
            Assert.Equal(data.Path, Path.GetDirectoryName(path));
        }
    }
}
