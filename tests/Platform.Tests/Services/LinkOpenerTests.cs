/*
 * Checks which addresses may be handed to the system. LinkPolicy.IsAllowed decides by returning a
 * bool and giving a reason on refusal; both openers are tested with addresses it refuses.
 * SystemLinkOpener reports a refusal to a Log, whose entries are caught in a MemoryLogSink, while
 * RecordingLinkOpener keeps opened and refused addresses in two lists.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class LinkOpenerTests
{
    /// <summary>
    /// Schemes match in any letter case, and a mailto address passes without a host part of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("https://www.example.org/privacy")]
    [InlineData("http://example.org")]
    [InlineData("HTTPS://EXAMPLE.ORG/Path?q=1#top")]
    [InlineData("mailto:hello@example.org?subject=Number%20Garden&body=Hi")]
    public void Web_and_mail_addresses_are_allowed(string url)
    {
        // The reason is passed as the failure message, so a wrongly refused address explains
        // itself.
        Assert.True(LinkPolicy.IsAllowed(url, out var reason), reason);
    }

    /// <summary>
    /// The rows fall into other schemes, addresses with no scheme or host, and web addresses that
    /// carry a leading space, a control or direction character, or a user part before the host.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("javascript://example.org/%0Aalert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///C:/Windows/System32/calc.exe")]
    [InlineData("/etc/passwd")] // an absolute path is a file address
    [InlineData("\\\\server\\share\\run.exe")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://example.org/file")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("http:///no-host")]
    [InlineData("www.example.org")]
    [InlineData(" https://example.org")]
    [InlineData("https://example.org/\njavascript:alert(1)")]
    [InlineData("https://example.org/\u202egpj.exe")] // shows as another address than the one that opens
    [InlineData("http://127.0.0.1:9@evil.example/")] // the host is evil.example
    [InlineData("")]
    public void Every_other_address_is_refused(string url)
    {
        Assert.False(LinkPolicy.IsAllowed(url, out var reason));
        Assert.NotEmpty(reason);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public void The_system_opener_refuses_a_forbidden_address_and_logs_it_without_starting_anything(string url)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        Assert.False(new SystemLinkOpener(log).Open(url));

        // One refusal gives exactly one entry, at warning level.
        var line = Assert.Single(lines.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("Refused", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_recording_opener_keeps_what_was_opened_and_what_was_refused()
    {
        var links = new RecordingLinkOpener();

        Assert.True(links.Open("https://example.org/rate"));
        Assert.False(links.Open("javascript:alert(1)"));
        Assert.True(links.Open("mailto:a@example.org"));

        Assert.Equal(["https://example.org/rate", "mailto:a@example.org"], links.Opened);
        Assert.Equal(["javascript:alert(1)"], links.Refused);
    }
}
