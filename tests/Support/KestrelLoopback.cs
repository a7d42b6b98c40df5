using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tests.Support;

/// <summary>
/// A real web server (Kestrel) on 127.0.0.1 with a port of its own, serving the routes its user
/// maps; every test server is one of these, so none reaches past loopback or logs to the console.
/// </summary>
public sealed class KestrelLoopback : IDisposable, IAsyncDisposable
{
    private readonly WebApplication _app;

    public KestrelLoopback(Action<WebApplication> routes)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        routes(_app);
        _app.Start();
        BaseUrl = _app.Urls.First().TrimEnd('/');
    }

    /// <summary>The server's address without a trailing slash, such as http://127.0.0.1:40123.</summary>
    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
