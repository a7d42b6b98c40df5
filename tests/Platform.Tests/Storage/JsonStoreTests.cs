/*
 * Checks that KeyValueStore and Preferences keep their values on disk and cope with files they
 * cannot use. The stores share a temporary folder but each has its own FileName, and problems are
 * reported to _log, whose entries _logLines collects. Tests build a second store on the same
 * folder to stand for the next start of the game, or write a file before building the first.
 */
using System.Text;
using Platform.Storage;
using Platform.Tests.Support;

namespace Platform.Tests.Storage;

public sealed class JsonStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _logLines = new();
    private readonly Log _log = new();

    public JsonStoreTests()
    {
        _log.AddSink(_logLines);
    }

    private DataDirectory Data => new(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_and_preferences_are_kept_across_starts()
    {
        var values = new KeyValueStore(Data, _log);
        values.SetInt("musicCheck", 1);
        values.SetInt("music", 0);
        values.SetInt("gone", 5);
        values.DeleteKey("gone");
        new Preferences(Data, _log).SetString("jsonversion", "7 \"quoted\" é");

        // The first stores were not saved or closed explicitly, so each change must have reached
        // the file by itself.
        var valuesAgain = new KeyValueStore(Data, _log);
        var preferencesAgain = new Preferences(Data, _log);

        Assert.Equal(1, valuesAgain.GetInt("musicCheck"));
        Assert.True(valuesAgain.HasKey("music"));
        // A stored zero must not be taken for a missing key, which would give 9.
        Assert.Equal(0, valuesAgain.GetInt("music", fallback: 9));
        Assert.False(valuesAgain.HasKey("gone"));
        Assert.Equal("7 \"quoted\" é", preferencesAgain.GetString("jsonversion"));
        Assert.Empty(_logLines.Entries);
    }

    /// <summary>
    /// Well-formed JSON counts as damaged too when its root is not an object, as with the array and
    /// null rows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"music\": 1,")] // cut off mid-write by an older version or a full disk
    [InlineData("{\"music\": 1}}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    public void A_damaged_store_file_gives_defaults_and_a_log_line_and_is_kept_aside(string damaged)
    {
        File.WriteAllText(_folder.File(KeyValueStore.FileName), damaged);

        var values = new KeyValueStore(Data, _log);

        Assert.False(values.HasKey("music"));
        Assert.Equal(1, values.GetInt("music", fallback: 1));
        var line = Assert.Single(_logLines.Entries);
        Assert.Contains("damaged", line.Message, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllText(_folder.File(KeyValueStore.FileName + ".damaged")));

        // The damaged file does not block the store: a new value is written and read back by a
        // fresh instance.
        values.SetInt("music", 1);
        Assert.Equal(1, new KeyValueStore(Data, _log).GetInt("music"));
    }

    [Fact]
    public void A_store_file_of_bytes_that_are_not_text_gives_defaults()
    {
        File.WriteAllBytes(_folder.File(Preferences.FileName), [0xFF, 0xFE, 0x7B, 0xC3, 0x28, 0x7D]);

        var preferences = new Preferences(Data, _log);

        Assert.Empty(preferences.All);
        Assert.Contains(_logLines.Messages, m => m.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_left_out_and_the_others_are_kept()
    {
        // Values must be whole numbers that fit an int: a string, 1e20 and 0.5 each cost one
        // warning, and musicCheck survives.
        File.WriteAllText(_folder.File(KeyValueStore.FileName), """{"music": "loud", "musicCheck": 1, "huge": 1e20, "half": 0.5}""");

        var values = new KeyValueStore(Data, _log);

        Assert.Equal(["musicCheck"], values.All.Keys);
        Assert.Equal(3, _logLines.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_store_whose_folder_cannot_be_made_keeps_its_values_for_the_run_and_says_so()
    {
        // A file at this path makes creating a folder beneath it fail, so the value set below can
        // live in memory alone.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");

        var values = new KeyValueStore(new DataDirectory(Path.Combine(blocker, "data")), _log);
        values.SetInt("music", 1);

        Assert.Equal(1, values.GetInt("music"));
        Assert.NotEmpty(_logLines.Entries);
    }

    [Fact]
    public void Writes_leave_nothing_but_the_store_file_behind()
    {
        var values = new KeyValueStore(Data, _log);
        for (var i = 0; i < 20; i++)
        {
            values.SetInt("count", i);
        }

        // After twenty writes the listing must hold the store file alone.
        Assert.Equal([KeyValueStore.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }
}
