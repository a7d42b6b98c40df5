using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Game.Parents;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Platform.Imaging;
using Platform.Rendering;

namespace Game.Tests.Parents;

/// <summary>
/// A real web server on loopback with a small catalogue and a 4 × 4 picture per slot, whose first
/// pixel's red is the slot number and green marks the catalogue version. Tests change what it serves
/// and count what it is asked for.
/// </summary>
internal sealed class CatalogTestServer : IDisposable
{
    private readonly KestrelLoopback _server;
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);

    public CatalogTestServer() => _server = new KestrelLoopback(Map);

    public string BaseUrl => _server.BaseUrl;

    public string Url => BaseUrl + "/crosspromo.json";

    public string AppId { get; set; } = "numbergarden";

    public string Version { get; set; } = "1";

    public Func<int, string> SlotName { get; set; } = n => $"s{n}";

    public Func<int, string> LinkFor { get; set; } = n => $"https://play.google.com/store/apps/details?id=org.example.s{n}";

    /// <summary>What a picture request gets instead of its picture, by slot and attempt (from 1); null serves the picture.</summary>
    public Func<int, int, PictureReply?>? Reply { get; set; }

    /// <summary>Answers the catalogue's address in place of the catalogue; null serves it.</summary>
    public Func<HttpContext, Task>? CatalogReply { get; set; }

    /// <summary>A slot's picture address instead of this server's, or null to keep it.</summary>
    public Func<int, string?>? PictureAddress { get; set; }

    public int CatalogRequests => _requests.GetValueOrDefault("catalogue");

    public int PictureRequests => _requests.Where(r => r.Key.StartsWith("slot", StringComparison.Ordinal)).Sum(r => r.Value);

    public int RequestsFor(int slot) => _requests.GetValueOrDefault($"slot{slot}");

    public static byte[] Png(int slot, string version)
    {
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)slot;
            pixels[i + 1] = VersionMark(version);
            pixels[i + 3] = 255;
        }

        return ImageCodec.EncodePng(Picture.FromPixels("test", 4, 4, pixels));
    }

    /// <summary>The green of a version's pictures.</summary>
    public static byte VersionMark(string version) => (byte)version.Sum(c => c);

    public string CatalogText()
    {
        var entry = new JsonObject();
        for (var n = 1; n <= CanvasCrossPromo.SlotCount; n++)
        {
            entry[CanvasCrossPromo.NameKey(n)] = SlotName(n);
            entry[$"image{n}DownloadURL"] = PictureAddress?.Invoke(n) ?? $"{BaseUrl}/pictures/{Uri.EscapeDataString(Version)}/{n}.png";
            if (n == 4 || (n >= 9 && n % 2 == 1))
            {
                entry[$"image{n}LinkURLGplay"] = LinkFor(n);
            }
        }

        return new JsonObject { ["lastNetworkUpdate"] = Version, [AppId] = entry, ["otherapp"] = new JsonObject() }.ToJsonString();
    }

    public void Dispose() => _server.Dispose();

    private void Map(WebApplication app)
    {
        app.MapGet("/crosspromo.json", async (HttpContext context) =>
        {
            _requests.AddOrUpdate("catalogue", 1, (_, n) => n + 1);
            if (CatalogReply is { } reply)
            {
                await reply(context);
                return;
            }

            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(CatalogText());
        });
        app.MapGet("/elsewhere", () => Results.Redirect("/elsewhere"));
        app.MapGet("/pictures/{version}/{slot:int}.png", async (HttpContext context, string version, int slot) =>
        {
            var attempt = _requests.AddOrUpdate($"slot{slot}", 1, (_, n) => n + 1);
            var reply = Reply?.Invoke(slot, attempt) ?? new PictureReply(Body: Png(slot, version));
            if (reply.Delay > TimeSpan.Zero)
            {
                await Task.Delay(reply.Delay, context.RequestAborted);
            }

            context.Response.StatusCode = reply.Status;
            await context.Response.Body.WriteAsync(reply.Body ?? []);
        });
    }
}

/// <summary>A picture request's answer: a status, a body and how long the server waits before it.</summary>
internal sealed record PictureReply(int Status = 200, byte[]? Body = null, TimeSpan Delay = default);
