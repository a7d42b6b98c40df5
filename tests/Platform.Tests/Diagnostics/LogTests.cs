/*
 * Checks that outside text cannot break the log and that a log file cannot outgrow its cap. The
 * first two tests call LogText.Quote directly; the last writes through Log and FileLogSink into a
 * temporary folder and reads the file back.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Diagnostics;

public sealed class LogTests
{
    [Theory]
    [InlineData("s\u00009", "\"s\\u00009\"")]
    [InlineData("a\nINFO  forged line", "\"a\\nINFO  forged line\"")]
    [InlineData("\u202egnp.9s", "\"\\u202egnp.9s\"")]
    [InlineData("tab\there\r", "\"tab\\there\\r\"")]
    [InlineData("s\ud83d\ude00", "\"s\ud83d\ude00\"")] // a whole pair is a character, kept
    public void Outside_text_in_a_line_is_escaped_so_it_can_neither_forge_a_line_nor_reorder_one(string text, string quoted)
    {
        Assert.Equal(quoted, LogText.Quote(text));
    }

    [Fact]
    public void Long_outside_text_is_cut_short_saying_how_long_it_was()
    {
        var quoted = LogText.Quote(new string('9', 4_000_000));

        Assert.True(quoted.Length < 200, quoted);
        Assert.EndsWith("… (4000000 characters)\"", quoted, StringComparison.Ordinal);
    }

    [Fact]
    public void A_runs_log_file_stops_at_its_cap_with_one_line_saying_it_was_cut()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "game.log");
        var log = new Log();
        using (var sink = new FileLogSink(path, maxBytes: 64 * 1024))
        {
            log.AddSink(sink);
            for (var i = 0; i < 5000; i++)
            {
                // Each message has at least 100 characters, so 5000 of them far exceed the
                // 65,536-byte cap.
                log.Info($"line {i} {new string('x', 80)}\nwith a break");
            }
        }

        // Read only after the using block has disposed the sink.
        var lines = File.ReadAllLines(path);
        Assert.InRange(new FileInfo(path).Length, 60 * 1024, 64 * 1024);
        Assert.Contains("The log is cut here", lines[^1], StringComparison.Ordinal);
        Assert.Single(lines, l => l.Contains("cut here", StringComparison.Ordinal));
        // The last line is the notice itself, so it is left out. An unescaped break would split a
        // message and leave a line without this ending.
        Assert.All(lines[..^1], l => Assert.Contains("\\nwith a break", l, StringComparison.Ordinal));
    }
}
