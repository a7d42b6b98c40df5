using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using Platform.Sequences;

namespace Platform.Net;

/// <summary>Limits for every download, and for all of one run's downloads together.</summary>
public sealed record HttpOptions
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The largest body accepted, in bytes. Bodies are asked for and taken uncompressed, so this is what is kept.</summary>
    public long MaxBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Requests on the wire at once; the rest wait their turn.</summary>
    public int MaxConcurrent { get; init; } = 4;

    public int MaxRedirects { get; init; } = 5;

    /// <summary>Bytes one run may download in all; past it every request fails at once.</summary>
    public long RunBudgetBytes { get; init; } = 64 * 1024 * 1024;
}

/// <summary>Why a request failed, so that callers can report each kind of trouble once.</summary>
public enum HttpFailure
{
    None,
    BadAddress,
    Status,
    Redirect,
    TooBig,

    /// <summary>Sent compressed although asked not to be: refused unread, it could unpack to anything.</summary>
    Packed,
    TimedOut,
    Network,
    Budget,
}

/// <summary>
/// One GET request. It runs off the main thread; its result becomes visible on the main thread
/// at the start of a frame, so game code never sees it change mid-frame.
/// </summary>
public sealed class HttpRequest : IWaitCondition
{
    private string? _text;

    internal HttpRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>The body as UTF-8 text; empty until done or on failure.</summary>
    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>The body exactly as it arrived.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>Empty on success, else what went wrong.</summary>
    public string Error { get; private set; } = string.Empty;

    public HttpFailure Failure { get; private set; }

    /// <summary>1 once the whole response has arrived (even an error page); the share received before a failure.</summary>
    public float Progress { get; private set; }

    public int StatusCode { get; private set; }

    internal void Complete(Result result)
    {
        Bytes = result.Bytes;
        Error = result.Error;
        Failure = result.Failure;
        Progress = result.Progress;
        StatusCode = result.Status;
        IsDone = true;
    }

    internal sealed record Result(byte[] Bytes, string Error, HttpFailure Failure, float Progress, int Status)
    {
        public static Result Failed(HttpFailure failure, string error, float progress = 0f, int status = 0) => new([], error, failure, progress, status);
    }
}

/// <summary>
/// The platform's HTTP getter. Every request has a timeout and a size limit, follows a few
/// redirects to web addresses only, and waits for one of a few places on the wire; a run's
/// downloads together have a ceiling too.
/// </summary>
public sealed class HttpService : IDisposable
{
    private const int PieceSize = 64 * 1024;

    private readonly HttpOptions _options;
    private readonly ConcurrentQueue<(HttpRequest Request, HttpRequest.Result Result)> _completed = new();
    private readonly Lazy<HttpClient> _client;
    private readonly SemaphoreSlim _places;
    private int _inFlight;
    private long _downloaded;

    public HttpService(HttpOptions options)
    {
        _options = options;
        _places = new SemaphoreSlim(Math.Max(1, options.MaxConcurrent));
        _client = new Lazy<HttpClient>(() => new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = options.Timeout,

            // Redirects are followed here, one by one, so that each is checked before it is taken.
            AllowAutoRedirect = false,

            // Nothing compressed is asked for or unpacked: what is counted is what is kept.
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        });
    }

    /// <summary>Requests started; for tests that count traffic.</summary>
    public int Started { get; private set; }

    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Body bytes received by this run so far.</summary>
    public long Downloaded => Interlocked.Read(ref _downloaded);

    /// <summary>Starts a GET; <paramref name="maxBytes"/> lowers the size limit for this one request.</summary>
    public HttpRequest Get(string url, long? maxBytes = null)
    {
        var request = new HttpRequest(url);
        Started++;
        if (!WebAddress.TryParse(url, out var uri, out var reason))
        {
            _completed.Enqueue((request, HttpRequest.Result.Failed(HttpFailure.BadAddress, $"address refused: {reason}")));
            return request;
        }

        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            HttpRequest.Result result;
            await _places.WaitAsync().ConfigureAwait(false);
            try
            {
                result = await FetchAsync(uri, Math.Min(maxBytes ?? _options.MaxBytes, _options.MaxBytes)).ConfigureAwait(false);
            }
            finally
            {
                _places.Release();
            }

            _completed.Enqueue((request, result));
            Interlocked.Decrement(ref _inFlight);
        });
        return request;
    }

    /// <summary>Waits (on the calling thread) until every request has finished; for tests and shutdown.</summary>
    public bool WaitIdle(TimeSpan limit) => BackgroundWork.WaitUntil(() => InFlight == 0, limit);

    public void Dispose()
    {
        if (_client.IsValueCreated)
        {
            _client.Value.Dispose();
        }

        _places.Dispose();
    }

    internal void DeliverCompleted()
    {
        while (_completed.TryDequeue(out var done))
        {
            done.Request.Complete(done.Result);
        }
    }

    private async Task<HttpRequest.Result> FetchAsync(Uri uri, long maxBytes)
    {
        using var timeout = new CancellationTokenSource(_options.Timeout);
        long received = 0;
        long? expected = null;
        try
        {
            var response = await SendFollowingRedirectsAsync(uri, timeout.Token).ConfigureAwait(false);
            if (response.Failure is { } refused)
            {
                return refused;
            }

            using var answer = response.Message!;
            var status = (int)answer.StatusCode;
            if (answer.Content.Headers.ContentEncoding.Any(e => !e.Equals("identity", StringComparison.OrdinalIgnoreCase)))
            {
                return HttpRequest.Result.Failed(HttpFailure.Packed, $"the server sent it packed ({string.Join(", ", answer.Content.Headers.ContentEncoding)}) although asked not to", 0f, status);
            }

            expected = answer.Content.Headers.ContentLength;
            if (expected > maxBytes)
            {
                return HttpRequest.Result.Failed(HttpFailure.TooBig, $"too big ({expected} bytes; at most {maxBytes})", 0f, status);
            }

            await using var stream = await answer.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);

            // Pieces, joined once at the end: a growing buffer would hold up to three times the body.
            var pieces = new List<byte[]>();
            var piece = new byte[(int)Math.Min(PieceSize, (expected ?? PieceSize) + 1)];
            var used = 0;
            while (true)
            {
                // Never more than one byte past the limit: enough to know the body is too big.
                var room = (int)Math.Min(piece.Length - used, maxBytes - received + 1);
                var read = await stream.ReadAsync(piece.AsMemory(used, room), timeout.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                received += read;
                used += read;
                if (Interlocked.Add(ref _downloaded, read) > _options.RunBudgetBytes)
                {
                    return HttpRequest.Result.Failed(HttpFailure.Budget, $"this run's downloads reached their limit of {_options.RunBudgetBytes / (1024 * 1024)} MiB", Share(received, expected), status);
                }

                if (received > maxBytes)
                {
                    return HttpRequest.Result.Failed(HttpFailure.TooBig, $"too big (over {maxBytes} bytes)", Share(received, expected), status);
                }

                if (used == piece.Length)
                {
                    pieces.Add(piece);
                    piece = new byte[PieceSize];
                    used = 0;
                }
            }

            var bytes = new byte[received];
            var at = 0;
            foreach (var full in pieces)
            {
                full.CopyTo(bytes, at);
                at += full.Length;
            }

            piece.AsSpan(0, used).CopyTo(bytes.AsSpan(at));
            if (!answer.IsSuccessStatusCode)
            {
                return new HttpRequest.Result(bytes, $"{status} {answer.ReasonPhrase}", HttpFailure.Status, 1f, status);
            }

            return new HttpRequest.Result(bytes, string.Empty, HttpFailure.None, 1f, status);
        }
        catch (OperationCanceledException)
        {
            return HttpRequest.Result.Failed(HttpFailure.TimedOut, $"timed out after {_options.Timeout.TotalSeconds:0.#} s", Share(received, expected));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return HttpRequest.Result.Failed(HttpFailure.Network, e.Message, Share(received, expected));
        }
    }

    private async Task<(HttpResponseMessage? Message, HttpRequest.Result? Failure)> SendFollowingRedirectsAsync(Uri uri, CancellationToken cancel)
    {
        if (Interlocked.Read(ref _downloaded) > _options.RunBudgetBytes)
        {
            return (null, HttpRequest.Result.Failed(HttpFailure.Budget, $"this run's downloads reached their limit of {_options.RunBudgetBytes / (1024 * 1024)} MiB"));
        }

        for (var redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            message.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue("identity"));
            var response = await _client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308))
            {
                return (response, null);
            }

            var location = response.Headers.Location;
            response.Dispose();
            if (location is null)
            {
                return (null, HttpRequest.Result.Failed(HttpFailure.Redirect, $"redirect refused: a {status} without a Location", 0f, status));
            }

            if (redirects >= _options.MaxRedirects)
            {
                return (null, HttpRequest.Result.Failed(HttpFailure.Redirect, $"redirect refused: more than {_options.MaxRedirects} redirects", 0f, status));
            }

            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (!WebAddress.TryParse(next.OriginalString, out var checkedNext, out var reason))
            {
                return (null, HttpRequest.Result.Failed(HttpFailure.Redirect, $"redirect refused: {reason}", 0f, status));
            }

            uri = checkedNext;
        }
    }

    private static float Share(long received, long? expected) =>
        expected is > 0 ? Math.Clamp((float)received / expected.Value, 0f, 0.99f) : 0f;
}

/// <summary>The rule for addresses the game fetches or opens: http or https, a host, no user name, not too long.</summary>
public static class WebAddress
{
    public const int MaxLength = 4096;

    public static bool TryParse(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        reason = string.Empty;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }

        if (url.Length > MaxLength)
        {
            reason = $"the address is too long ({url.Length} characters; at most {MaxLength})";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute address";
            return false;
        }

        if (parsed.Scheme is not ("http" or "https"))
        {
            reason = $"its scheme \"{parsed.Scheme}\" is not http or https";
            return false;
        }

        if (parsed.Host.Length == 0)
        {
            reason = "it names no host";
            return false;
        }

        // http://trusted.example@elsewhere/ goes to elsewhere: whatever stands before an @ only misleads.
        if (parsed.UserInfo.Length > 0)
        {
            reason = "it holds a user name before its host";
            return false;
        }

        uri = parsed;
        return true;
    }
}
