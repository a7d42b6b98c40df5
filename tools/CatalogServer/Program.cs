using System.Net;
using CatalogServer;

var options = ServerOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

var pictures = SamplePictures.Make(options.Version);
if (options.HugeSide > 0)
{
    // Every slot the same large picture: for trying the game's limits, not for looking at.
    var huge = SamplePictures.Huge(options.HugeSide);
    foreach (var name in pictures.Keys.ToList())
    {
        pictures[name] = huge;
    }
}

var builder = WebApplication.CreateSlimBuilder();
builder.Logging.SetMinimumLevel(LogLevel.Warning);

// Loopback only: the catalogue is a sample for this machine, never a service for the network.
builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
var app = builder.Build();

app.MapGet("/crosspromo.json", (HttpContext context) =>
{
    var baseUrl = $"{context.Request.Scheme}://{context.Request.Host}";
    return Results.Text(SampleCatalog.Json(baseUrl, options.AppId, options.Version), "application/json");
});
app.MapGet("/pictures/{version}/{file}", (string version, string file) =>
    version == options.Version && pictures.TryGetValue(file, out var png) ? Results.Bytes(png, "image/png") : Results.NotFound());

app.Lifetime.ApplicationStarted.Register(() =>
{
    Console.WriteLine($"Serving the sample catalogue (version {options.Version}) for \"{options.AppId}\" at http://127.0.0.1:{options.Port}/crosspromo.json");
    Console.WriteLine($"Play against it: dotnet run --project src/NumberGarden -- --promo-url http://127.0.0.1:{options.Port}/crosspromo.json --promo-app-id {options.AppId}");
});
app.Run();
return 0;
