using System.Collections.Concurrent;
using System.Net;
using Platform.Imaging;
using Platform.Rendering;
using Platform.Sequences;

namespace Platform.Net;

/// <summary>Limits for every download.</summary>
public sealed record HttpOptions
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The largest body accepted, in bytes.</summary>
    public long MaxBytes { get; init; } = 8 * 1024 * 1024;
}

/// <summary>
/// One GET request. It runs off the main thread; its result becomes visible on the main thread
/// at the start of a frame, so game code never sees it change mid-frame.
/// </summary>
public sealed class HttpRequest : IWaitCondition
{
    internal HttpRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>The body as UTF-8 text; empty until done or on failure.</summary>
    public string Text { get; private set; } = string.Empty;

    public byte[] Bytes { get; private set; } = [];

    /// <summary>Empty on success, else what went wrong.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>1 once the whole response has arrived (even an error page); the share received before a failure.</summary>
    public float Progress { get; private set; }

    public int StatusCode { get; private set; }

    /// <summary>The body decoded as a picture, when it is a PNG or JPEG; null otherwise.</summary>
    public Picture? Picture { get; private set; }

    internal void Complete(Result result)
    {
        Text = result.Text;
        Bytes = result.Bytes;
        Error = result.Error;
        Progress = result.Progress;
        StatusCode = result.Status;
        Picture = result.Picture;
        IsDone = true;
    }

    internal sealed record Result(string Text, byte[] Bytes, string Error, float Progress, int Status, Picture? Picture);
}

/// <summary>The platform's HTTP getter, with a timeout and a size limit on every request.</summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpOptions _options;
    private readonly ConcurrentQueue<(HttpRequest Request, HttpRequest.Result Result)> _completed = new();
    private readonly Lazy<HttpClient> _client;
    private int _inFlight;

    public HttpService(HttpOptions options)
    {
        _options = options;
        _client = new Lazy<HttpClient>(() => new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = options.Timeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            AutomaticDecompression = DecompressionMethods.All,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        });
    }

    /// <summary>Requests started; for tests that count traffic.</summary>
    public int Started { get; private set; }

    public int InFlight => Volatile.Read(ref _inFlight);

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        Started++;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            _completed.Enqueue((request, new HttpRequest.Result(string.Empty, [], $"unsupported address: {url}", 0f, 0, null)));
            return request;
        }

        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            var result = await FetchAsync(uri).ConfigureAwait(false);
            _completed.Enqueue((request, result));
            Interlocked.Decrement(ref _inFlight);
        });
        return request;
    }

    /// <summary>Waits (on the calling thread) until every request has finished; for tests and shutdown.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (InFlight > 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        return InFlight == 0;
    }

    public void Dispose()
    {
        if (_client.IsValueCreated)
        {
            _client.Value.Dispose();
        }
    }

    internal void DeliverCompleted()
    {
        while (_completed.TryDequeue(out var done))
        {
            done.Request.Complete(done.Result);
        }
    }

    private async Task<HttpRequest.Result> FetchAsync(Uri uri)
    {
        using var timeout = new CancellationTokenSource(_options.Timeout);
        long received = 0;
        long? expected = null;
        try
        {
            using var response = await _client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            expected = response.Content.Headers.ContentLength;
            if (expected > _options.MaxBytes)
            {
                return new HttpRequest.Result(string.Empty, [], $"response too large ({expected} bytes)", 0f, (int)response.StatusCode, null);
            }

            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            while (true)
            {
                var read = await stream.ReadAsync(buffer, timeout.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                received += read;
                if (received > _options.MaxBytes)
                {
                    return new HttpRequest.Result(string.Empty, [], $"response too large (over {_options.MaxBytes} bytes)", Share(received, expected), (int)response.StatusCode, null);
                }

                body.Write(buffer, 0, read);
            }

            var bytes = body.ToArray();
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return new HttpRequest.Result(text, bytes, $"{status} {response.ReasonPhrase}", 1f, status, null);
            }

            Picture? picture = null;
            if (ImageCodec.IsPng(bytes) || ImageCodec.IsJpeg(bytes))
            {
                picture = ImageCodec.Decode(bytes, uri.ToString());
            }

            return new HttpRequest.Result(text, bytes, string.Empty, 1f, status, picture);
        }
        catch (OperationCanceledException)
        {
            return new HttpRequest.Result(string.Empty, [], $"timed out after {_options.Timeout.TotalSeconds:0.#} s", Share(received, expected), 0, null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new HttpRequest.Result(string.Empty, [], e.Message, Share(received, expected), 0, null);
        }
    }

    private static float Share(long received, long? expected) =>
        expected is > 0 ? Math.Clamp((float)received / expected.Value, 0f, 0.99f) : 0f;
}
