using System.Net;
using Game.Tests.Parents;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Robustness;

/// <summary>
/// A web server on loopback for catalogue fuzzing: the catalogue is whatever bytes the case sets;
/// /picture/n.png is a small picture marked with n, /not-a-picture is text, anything else is 404.
/// </summary>
internal sealed class PromoFuzzServer : IDisposable
{
    private readonly WebApplication _app;

    public PromoFuzzServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.MapGet("/crosspromo.json", () => Results.Bytes(Catalogue, "application/json"));
        _app.MapGet("/picture/{slot:int}.png", (int slot) => Results.Bytes(CatalogTestServer.Png(slot, "1"), "image/png"));
        _app.MapGet("/not-a-picture", () => Results.Text("<html>no picture here</html>", "text/html"));
        _app.Start();
        BaseUrl = _app.Urls.First();
    }

    public string BaseUrl { get; }

    public string Url => BaseUrl + "/crosspromo.json";

    public byte[] Catalogue { get; set; } = [];

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
