using Game.Tests.Parents;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Game.Tests.Robustness;

/// <summary>
/// A web server on loopback for catalogue fuzzing: the catalogue is whatever bytes the case sets;
/// /picture/n.png is a small picture marked with n, /not-a-picture is text, anything else is 404.
/// </summary>
internal sealed class PromoFuzzServer : IDisposable
{
    private readonly KestrelLoopback _server;

    public PromoFuzzServer() => _server = new KestrelLoopback(app =>
    {
        app.MapGet("/crosspromo.json", () => Results.Bytes(Catalogue, "application/json"));
        app.MapGet("/picture/{slot:int}.png", (int slot) => Results.Bytes(CatalogTestServer.Png(slot, "1"), "image/png"));
        app.MapGet("/not-a-picture", () => Results.Text("<html>no picture here</html>", "text/html"));
    });

    public string BaseUrl => _server.BaseUrl;

    public string Url => BaseUrl + "/crosspromo.json";

    public byte[] Catalogue { get; set; } = [];

    public void Dispose() => _server.Dispose();
}
