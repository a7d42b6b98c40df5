/*
 * Answers the download tests with fixed routes: plain bodies, stalls, bodies around the size
 * limit, packed data, redirects and a route that counts overlapping requests. InitializeAsync must
 * run before Url gives usable addresses, because BaseUrl is empty until then; it hands Map to
 * KestrelLoopback, which the routes are registered through. Requests run concurrently, so the
 * counters behind /counted are changed only by atomic operations.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Platform.Imaging;
using Platform.Rendering;

namespace Platform.Tests.Net;

/// <summary>A real HTTP server on 127.0.0.1 with a free port, serving the cases the downloader must handle.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    /// <summary>The size limit the tests give the downloader.</summary>
    public const int Limit = 64 * 1024;

    private KestrelLoopback? _server;
    /// <summary>
    /// Holds how many /counted requests are being answered now, while the field below keeps the
    /// highest value this has reached and is not reset between tests.
    /// </summary>
    private int _counted;
    private int _countedAtOnce;

    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>
    /// Kept as one static array so that the route and the test's comparison use the very same
    /// bytes.
    /// </summary>
    public static byte[] Png { get; } = ImageCodec.EncodePng(Picture.FromPixels("dot", 2, 1, [10, 20, 30, 255, 40, 50, 60, 255]));

    public string Url(string path) => BaseUrl + path;

    /// <summary>The most requests of /counted that were being answered at one time.</summary>
    public int MostAtOnce => Volatile.Read(ref _countedAtOnce);

    public Task InitializeAsync()
    {
        _server = new KestrelLoopback(Map);
        BaseUrl = _server.BaseUrl;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync().ConfigureAwait(false);
        }
    }

    private void Map(WebApplication app)
    {
        app.MapGet("/hello", () => Results.Text("hello, garden"));
        app.MapGet("/missing", () => Results.Text("no such page", statusCode: 404));
        app.MapGet("/picture.png", () => Results.Bytes(Png, "image/png"));
        app.MapGet("/stall", async (HttpContext context) =>
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false));
        app.MapGet("/stall-mid-body", async (HttpContext context) =>
        {
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync(new byte[100], context.RequestAborted).ConfigureAwait(false);
            // The flush sends the 100 bytes out before the stall; the client then has part of the
            // body and waits for the other 900.
            await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
        });
        app.MapGet("/exactly-the-limit", () => Results.Bytes(new byte[Limit], "application/octet-stream"));
        app.MapGet("/over-the-limit", async (HttpContext context) =>
        {
            // Announces 65537 bytes, one over the limit, so the client can tell from the header
            // alone that the body is too big.
            context.Response.ContentLength = Limit + 1;
            await WriteQuietly(context, Limit + 1).ConfigureAwait(false);
        });
        // No length is set here, so the client learns the size only by reading; four times the
        // limit is 262144 bytes.
        app.MapGet("/over-the-limit-unannounced", async (HttpContext context) => await WriteQuietly(context, Limit * 4).ConfigureAwait(false));
        app.MapGet("/endless", async (HttpContext context) => await WriteQuietly(context, int.MaxValue).ConfigureAwait(false));

        // Small on the wire, sixty-four times the limit unpacked; sent packed whatever the client asked.
        var bomb = GzipOfZeros(Limit * 64);
        // The packed bytes are built once while mapping and captured by the handler; unpacked they
        // are 64 * 65536 bytes, or 4 MiB.
        app.MapGet("/gzip-bomb", (HttpContext context) =>
        {
            context.Response.Headers.ContentEncoding = "gzip";
            return Results.Bytes(bomb, "image/png");
        });
        app.MapGet("/redirect-to-file", () => Results.Redirect("file:///etc/passwd"));
        app.MapGet("/redirect-loop", () => Results.Redirect("/redirect-loop"));
        // The number is how many redirects remain: /redirect/3 leads to /redirect/2, /redirect/1
        // and then /hello, three in all.
        app.MapGet("/redirect/{n:int}", (int n) => Results.Redirect(n > 1 ? $"/redirect/{n - 1}" : "/hello"));
        app.MapGet("/counted", async (HttpContext context) =>
        {
            var now = Interlocked.Increment(ref _counted);
            int most;
            // Raises the maximum without a lock. With now = 3 and a stored 2, the exchange returns
            // 2 and the loop ends; if another request stored 4 first, the exchange fails, the
            // reread finds 4 and there is nothing left to raise.
            while ((most = Volatile.Read(ref _countedAtOnce)) < now && Interlocked.CompareExchange(ref _countedAtOnce, now, most) != most)
            {
            }

            // Holds the request open long enough for others to arrive, otherwise the overlap might
            // never show in the count.
            await Task.Delay(100, context.RequestAborted).ConfigureAwait(false);
            Interlocked.Decrement(ref _counted);
            return Results.Text("counted");
        });
    }

    private static byte[] GzipOfZeros(int size)
    {
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream before ToArray, since its last data is written
        // only on disposal; leaveOpen keeps the memory stream usable after that.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(new byte[size]);
        }

        return packed.ToArray();
    }

    private static async Task WriteQuietly(HttpContext context, int total)
    {
        var chunk = new byte[4096];
        try
        {
            // The last chunk is cut to fit the total: for 65537 bytes, sixteen chunks of 4096 are
            // followed by one of a single byte, which matches the announced length.
            for (var sent = 0; sent < total; sent += chunk.Length)
            {
                await context.Response.Body.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, total - sent)), context.RequestAborted).ConfigureAwait(false);
                await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client hung up once it had seen enough: that is the point.
        }
    }
}
