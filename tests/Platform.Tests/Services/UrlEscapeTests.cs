/*
 * Checks UrlEscape.Escape row by row: a space becomes a plus, so a literal plus has to become %2B,
 * and é is escaped as its two UTF-8 bytes.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class UrlEscapeTests
{
    [Theory]
    [InlineData("Number Garden", "Number+Garden")]
    [InlineData("a&b=c?d", "a%26b%3Dc%3Fd")]
    [InlineData("50% off + more", "50%25+off+%2B+more")]
    [InlineData("é", "%C3%A9")]
    [InlineData("line\nbreak", "line%0Abreak")]
    [InlineData("keep-this_text.~*()", "keep-this_text.~*()")]
    [InlineData("", "")]
    public void Escaping_turns_spaces_into_plus_and_reserved_or_non_ascii_bytes_into_percent_codes(string text, string expected)
    {
        Assert.Equal(expected, UrlEscape.Escape(text));
    }
}
