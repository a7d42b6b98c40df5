/*
 * Runs the HTTP service of a headless host against a loopback server that xUnit shares between the
 * tests of the class. Control follows one order: Get starts a request, WaitIdle blocks until the
 * transfers are over, and the next Advance makes the outcome visible on the request. Fetch wraps
 * those steps for a single request, while tests that look at the state between steps, start
 * several requests or use an address of their own call the steps directly. Each test builds and
 * disposes its own host, so no budget or queue carries over.
 */
using System.Net;
using System.Net.Sockets;
using Platform.Headless;
using Platform.Net;
using Platform.Sequences;

namespace Platform.Tests.Net;

public sealed class HttpServiceTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Bounds each WaitIdle, so a transfer that never ends fails an assertion instead of hanging
    /// the test run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void A_successful_download_gives_the_text_no_error_and_full_progress_seen_only_from_the_next_frame()
    {
        using var host = Host();
        var request = host.World.Http.Get(server.Url("/hello"));

        Assert.True(host.World.Http.WaitIdle(Patience));
        // The transfer is over here, yet the request must still look untouched: results are handed
        // over by a frame, not by the network work finishing.
        Assert.False(request.IsDone);
        Assert.Equal(0f, request.Progress);
        host.Advance();

        Assert.True(request.IsDone);
        Assert.Equal("hello, garden", request.Text);
        Assert.Equal(string.Empty, request.Error);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(200, request.StatusCode);
    }

    [Fact]
    public void A_downloaded_png_arrives_byte_for_byte()
    {
        using var host = Host();

        var request = Fetch(host, "/picture.png");

        Assert.Equal(string.Empty, request.Error);
        Assert.Equal(LoopbackServer.Png, request.Bytes);
    }

    [Fact]
    public void A_missing_page_reports_its_status_as_the_error_and_completes()
    {
        using var host = Host();

        var request = Fetch(host, "/missing");

        Assert.Equal(404, request.StatusCode);
        Assert.StartsWith("404", request.Error, StringComparison.Ordinal);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(HttpFailure.Status, request.Failure);
    }

    [Theory]
    [InlineData("/stall", 0f)]
    [InlineData("/stall-mid-body", 0.1f)] // the timeout covers the body, not only the headers
    public void A_stalled_server_runs_into_the_timeout(string path, float progress)
    {
        // The 300 ms timeout is far below Patience, so the request's own timeout ends the stall
        // before WaitIdle gives up.
        using var host = Host(timeout: TimeSpan.FromMilliseconds(300));

        var request = Fetch(host, path);

        Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, request.Text);
        // The mid-body route announces 1000 bytes and sends 100, so progress stays at 100 / 1000 =
        // 0.1. The other route sends nothing, which leaves it at 0.
        Assert.Equal(progress, request.Progress, precision: 3);
    }

    [Theory]
    [InlineData("/over-the-limit")]
    [InlineData("/over-the-limit-unannounced")] // no length given: the limit must hold while reading
    public void A_body_over_the_size_limit_is_refused(string path)
    {
        using var host = Host();

        var request = Fetch(host, path);

        Assert.Contains("too big", request.Error, StringComparison.Ordinal);
        Assert.Equal(HttpFailure.TooBig, request.Failure);
        Assert.Empty(request.Bytes);
        // A refused body must not look complete, unlike the 404 answer, whose progress does reach
        // 1.
        Assert.True(request.Progress < 1f);
    }

    [Theory]
    [InlineData("/gzip-bomb", "sent it packed")] // nothing packed is asked for, so nothing is unpacked
    [InlineData("/endless", "too big (over 65536 bytes)")] // a chunked body that never ends stops at the limit
    [InlineData("/redirect-to-file", "redirect refused: its scheme \"file\" is not http or https")]
    [InlineData("/redirect-loop", "redirect refused: more than 5 redirects")]
    [InlineData("/redirect/6", "redirect refused: more than 5 redirects")]
    public void A_hostile_answer_is_stopped_with_an_error_that_says_what_it_was(string path, string error)
    {
        using var host = Host();

        var request = Fetch(host, path);

        Assert.Contains(error, request.Error, StringComparison.Ordinal);
        Assert.Empty(request.Bytes);
        Assert.NotEqual(HttpFailure.None, request.Failure);
    }

    [Fact]
    public void Five_redirects_to_web_addresses_are_followed()
    {
        using var host = Host();

        // The route counts down 5, 4, 3, 2, 1 and then goes to /hello, which makes exactly five
        // redirects. Starting at 6 makes one more and is refused.
        var request = Fetch(host, "/redirect/5");

        Assert.Equal(string.Empty, request.Error);
        Assert.Equal("hello, garden", request.Text);
    }

    [Theory]
    [InlineData("http://127.0.0.1:9@localhost/hello", "it holds a user name before its host")]
    [InlineData("file:///etc/passwd", "its scheme \"file\" is not http or https")]
    [InlineData("http:///hello", "not an absolute address")]
    public void An_address_that_is_not_a_plain_web_address_is_refused_before_anything_is_sent(string url, string reason)
    {
        using var host = Host();

        var request = host.World.Http.Get(url);
        // There is no WaitIdle before this frame: the refusal needs no transfer, so a single
        // Advance must be enough to deliver it.
        host.Advance();

        Assert.True(request.IsDone);
        Assert.Equal(HttpFailure.BadAddress, request.Failure);
        Assert.Contains(reason, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_address_too_long_says_so()
    {
        using var host = Host();

        // The prefix has 20 characters, so the whole address has 20 + 5000 = 5020, the number
        // expected in the message.
        var request = host.World.Http.Get("https://example.org/" + new string('a', 5000));
        host.Advance();

        Assert.Contains("address is too long (5020 characters", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void At_most_four_requests_are_on_the_wire_at_once()
    {
        using var host = Host();

        // ToList starts all twelve requests now. Left lazy, the query would not call Get until the
        // assertion below enumerated it, after the wait.
        var requests = Enumerable.Range(0, 12).Select(_ => host.World.Http.Get(server.Url("/counted"))).ToList();
        Assert.True(host.World.Http.WaitIdle(Patience));
        host.Advance();

        Assert.All(requests, r => Assert.Equal("counted", r.Text));
        // The lower bound of 2 shows that requests really overlapped; without it a service that
        // sent them one by one would pass too.
        Assert.InRange(server.MostAtOnce, 2, 4);
    }

    [Fact]
    public void A_run_downloads_no_more_than_its_budget()
    {
        // The budget is 3 * 65536 + 10 = 196618 bytes: three full bodies fit and leave 10 bytes,
        // too few for a fourth.
        using var host = new HeadlessHost(new HeadlessOptions { Http = new HttpOptions { MaxBytes = LoopbackServer.Limit, RunBudgetBytes = (3 * LoopbackServer.Limit) + 10 } });

        // Each Fetch finishes before the next begins, so the budget is used up in list order and
        // the results can be compared by position.
        var results = Enumerable.Range(0, 5).Select(_ => Fetch(host, "/exactly-the-limit")).ToList();

        Assert.Equal([HttpFailure.None, HttpFailure.None, HttpFailure.None, HttpFailure.Budget, HttpFailure.Budget], results.Select(r => r.Failure));
        Assert.Contains("limit of", results[4].Error, StringComparison.Ordinal);
        // The bound is the budget plus one more full body, 196618 + 65536 = 262154 bytes, so it
        // tolerates some reading past the budget but not a second extra body.
        Assert.True(host.World.Http.Downloaded <= (4 * LoopbackServer.Limit) + 10);
    }

    [Fact]
    public void A_body_of_exactly_the_limit_is_accepted()
    {
        using var host = Host();

        var request = Fetch(host, "/exactly-the-limit");

        Assert.Equal(string.Empty, request.Error);
        Assert.Equal(LoopbackServer.Limit, request.Bytes.Length);
    }

    [Fact]
    public void A_refused_connection_or_an_address_that_is_not_http_gives_an_error_on_the_next_frame()
    {
        using var host = Host();
        var closedPort = ClosedPort();

        var refused = host.World.Http.Get($"http://127.0.0.1:{closedPort}/");
        var notHttp = host.World.Http.Get("ftp://127.0.0.1/file");
        Assert.True(host.World.Http.WaitIdle(Patience));
        // Even an address refused for its scheme is not reported early; it waits for the frame
        // like a finished transfer.
        Assert.False(notHttp.IsDone);
        host.Advance();

        Assert.True(refused.IsDone);
        Assert.NotEmpty(refused.Error);
        Assert.True(notHttp.IsDone);
        Assert.Contains("address refused", notHttp.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sequence_waiting_for_a_download_resumes_on_the_main_thread()
    {
        using var host = Host();
        var mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can only mean that the sequence has not resumed
        // yet.
        var resumedOn = -1;
        var text = string.Empty;

        host.World.Sequences.Start(Download());
        // Frames must keep running here because the sequence resumes within one; the frame limit
        // ends the loop if the download never completes.
        Assert.True(host.AdvanceUntil(() => resumedOn != -1, maxFrames: 100_000));

        Assert.Equal(mainThread, resumedOn);
        Assert.Equal("hello, garden", text);

        // As an iterator, its body does not run when called, only when the sequence is stepped, so
        // the Get also happens there.
        IEnumerable<Wait> Download()
        {
            var request = host.World.Http.Get(server.Url("/hello"));
            yield return Wait.Until(request);
            resumedOn = Environment.CurrentManagedThreadId;
            text = request.Text;
        }
    }

    /// <summary>
    /// The size limit is the server's own constant, which keeps routes such as /exactly-the-limit
    /// right on the boundary.
    /// </summary>
    private static HeadlessHost Host(TimeSpan? timeout = null) => new(new HeadlessOptions
    {
        Http = new HttpOptions { Timeout = timeout ?? TimeSpan.FromSeconds(10), MaxBytes = LoopbackServer.Limit },
    });

    /// <summary>
    /// Returns the request once done, whether it succeeded or failed, so callers must check Error
    /// or Failure themselves. WaitIdle covers the whole service, so other requests pending on the
    /// same host are waited for as well.
    /// </summary>
    private HttpRequest Fetch(HeadlessHost host, string path)
    {
        var request = host.World.Http.Get(server.Url(path));
        Assert.True(host.World.Http.WaitIdle(Patience), $"{path} did not finish");
        host.Advance();
        Assert.True(request.IsDone);
        return request;
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. Stopping the listener then leaves a port number
        // with nothing listening, which gives a refused connection.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port has to be read while the listener is active; when stopped, the endpoint holds
        // the requested 0 again.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
