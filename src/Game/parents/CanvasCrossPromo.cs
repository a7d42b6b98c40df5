using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.App;
using Platform;
using Platform.Imaging;
using Platform.Messaging;
using Platform.Rendering;
using Platform.Sequences;
using Platform.Storage;
using Platform.Widgets;

namespace Game.Parents;

/// <summary>
/// The maker's other apps, drawn from a catalogue and 31 pictures fetched once and cached in the
/// data folder. The catalogue comes from the network, so every name and address in it is
/// distrusted: names become file names only when safe, links open only over http or https.
/// </summary>
public sealed class CanvasCrossPromo(ParentsSettings settings) : Component, IUpdatable
{
    public const int SlotCount = 31;
    public const string CatalogFile = "crosspromo.json";

    public string url { get; init; } = settings.CatalogUrl;

    public string AppID { get; init; } = settings.AppId;

    // The widgets arrive when the parents' area is first opened; the downloads run from the start.
    public GameObject? CrossPromoCanvas { get; set; }

    public GameObject? btnReady { get; set; }

    public SpriteView? Background { get; set; }

    public SpriteView? Header { get; set; }

    public SpriteView? closebtn { get; set; }

    public SpriteView? MainHeadline { get; set; }

    public SpriteView? MainDownLoadBtn { get; set; }

    public SpriteView? WhiteLine { get; set; }

    public SpriteView? WhiteLineText { get; set; }

    /// <summary>The tile behind app icon k shows slot 8 + 2k.</summary>
    public IReadOnlyList<SpriteView> Iconbg { get; set; } = [];

    /// <summary>App icon k shows slot 9 + 2k, with its name in <see cref="IconName"/> k.</summary>
    public IReadOnlyList<SpriteView> Icon { get; set; } = [];

    public IReadOnlyList<TextView> IconName { get; set; } = [];

    public RetrySettings Retry { get; init; } = new();

    public bool showBtn { get; private set; }

    public bool IsReady { get; private set; }

    public bool showing { get; private set; }

    public string JsonString { get; private set; } = string.Empty;

    public JsonObject? itemData { get; private set; }

    public string jsonVersion { get; private set; } = string.Empty;

    public Picture?[] UIObj { get; private set; } = new Picture?[SlotCount + 1];

    public string?[] AppName { get; private set; } = new string?[SlotCount + 1];

    public string saveImage { get; private set; } = string.Empty;

    public string linktogo { get; private set; } = string.Empty;

    public bool IsShowing => CrossPromoCanvas is { ActiveSelf: true };

    /// <summary>The catalogue member that names slot n (1 to 31).</summary>
    public static string NameKey(int n) => n switch
    {
        1 => "image1Background",
        2 => "image2Header",
        3 => "image3CloseButton",
        4 => "image4app1",
        5 => "image5DownloadButton",
        6 => "image6MidBanner",
        7 => "image7MidTitle",
        _ when n % 2 == 0 => $"image{n}GameBg",
        _ => $"image{n}app{((n - 9) / 2) + 2}",
    };

    public void startShowing()
    {
        showBtn = true;
        CrossPromoCanvas?.SetActive(true);
    }

    public void OnDestroyClose()
    {
        showBtn = false;
        CrossPromoCanvas?.SetActive(false);
    }

    public void pressBtnLink(int num)
    {
        if (getItem(AppID, $"image{num}LinkURLGplay") is not { } link)
        {
            return;
        }

        if (!IsWebAddress(link))
        {
            Log.Warning($"The catalogue's link \"{link}\" is not an http or https address; it is not offered.");
            return;
        }

        linktogo = link;
        Bus.publish(this, GameMessages.ParentGate, GameMessages.Destinations.CrossPromo);
    }

    public void OnGoToLink(BusMessage message)
    {
        if (IsWebAddress(linktogo))
        {
            World.Links.Open(linktogo);
        }
    }

    /// <summary>The text of member <paramref name="type"/> of the catalogue's entry <paramref name="name"/>, or null.</summary>
    public string? getItem(string name, string type)
    {
        try
        {
            return itemData?[name] is JsonObject entry && entry[type] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
        }
        catch (InvalidOperationException)
        {
            // Valid JSON no string can hold (an escaped lone surrogate in a name or a text): as good as absent.
            return null;
        }
    }

    /// <summary>The widgets have just been built: hidden, the open button shown once every picture is here.</summary>
    public void PanelBuilt()
    {
        CrossPromoCanvas?.SetActive(false);
        btnReady?.SetActive(IsReady);
        showing = false;
    }

    public void Update(float deltaTime)
    {
        if (IsReady && !showing && showBtn && CrossPromoCanvas is not null)
        {
            for (var n = 1; n <= SlotCount; n++)
            {
                if (UIObj[n - 1] is not { } picture)
                {
                    continue;
                }

                WidgetFor(n)?.Picture = picture;
                if (n >= 9 && n % 2 == 1)
                {
                    IconName[(n - 9) / 2].Text = AppName[n - 1] ?? string.Empty;
                }
            }

            showing = true;
        }

        if (!IsReady && AllPicturesPresent())
        {
            IsReady = true;
            showing = false;
            btnReady?.SetActive(true);
        }
    }

    protected override void OnAdded() => Bus.subscribe(GameMessages.OnGoToLink, OnGoToLink);

    protected override void OnStart()
    {
        CrossPromoCanvas?.SetActive(false);
        btnReady?.SetActive(false);
        UIObj = new Picture?[SlotCount + 1];
        AppName = new string?[SlotCount + 1];
        IsReady = false;
        saveImage = World.Data.Path + "/";
        StartSequence(OnCheckUpdate());
        StartSequence(LoadCatalogue());
    }

    protected override void OnDisable() => Bus.unsubscribe(GameMessages.OnGoToLink, OnGoToLink);

    // The opener's own rule as well: a link it would refuse must not cost a parent the gate.
    private static bool IsWebAddress(string link) =>
        Platform.Services.LinkPolicy.IsAllowed(link, out _) && Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;

    /// <summary>Reads the catalogue's version; false when the text is not a catalogue.</summary>
    private static bool TryParse(string text, out JsonObject? root, out string version)
    {
        root = null;
        version = string.Empty;
        try
        {
            // Repeated names are refused here; left in, they would throw when a member is first looked up.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject;
            switch (root?["lastNetworkUpdate"])
            {
                case JsonValue value when value.TryGetValue<string>(out var s):
                    version = s;
                    return true;
                case JsonNode node:
                    version = node.ToJsonString();
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a name or the version no string can hold.
            root = null;
            return false;
        }
    }

    private IEnumerable<Wait> OnCheckUpdate()
    {
        var request = World.Http.Get(url);
        yield return Wait.Until(request);
        if (request.Error.Length > 0 || !TryParse(request.Text, out _, out var version))
        {
            yield break;
        }

        if (World.Preferences.HasKey(PreferenceKeys.JsonVersion) && World.Preferences.GetString(PreferenceKeys.JsonVersion) == version)
        {
            yield break;
        }

        // The file first: a version stored for a catalogue that was never written would hide it for good.
        if (WriteCatalog(request.Text))
        {
            World.Preferences.SetString(PreferenceKeys.JsonVersion, version);
        }
    }

    private IEnumerable<Wait> LoadCatalogue()
    {
        var path = World.Data.FileFor(CatalogFile)!;
        if (File.Exists(path))
        {
            if (AtomicFile.TryReadAllBytes(path, Log) is not { } bytes)
            {
                yield break;
            }

            var text = Encoding.UTF8.GetString(bytes);
            if (!TryParse(text, out _, out var cachedVersion))
            {
                Log.Warning($"{CatalogFile} is not a catalogue; the panel waits for the next update.");
                yield break;
            }

            JsonString = text;
            jsonVersion = cachedVersion;
            OnDoneDownloadJson();
            yield break;
        }

        var request = World.Http.Get(url);
        yield return Wait.Until(request);
        if (request.Progress < 1f || request.Error.Length > 0 || !TryParse(request.Text, out _, out var version))
        {
            yield break;
        }

        JsonString = request.Text;
        jsonVersion = version;
        WriteCatalog(JsonString);
        OnDoneDownloadJson();
    }

    private void OnDoneDownloadJson()
    {
        if (!TryParse(JsonString, out var root, out _))
        {
            return;
        }

        itemData = root;
        for (var n = 1; n <= SlotCount; n++)
        {
            StartSequence(btn(n - 1, n));
        }
    }

    private IEnumerable<Wait> btn(int num, int numUI)
    {
        if (getItem(AppID, NameKey(numUI)) is not { } name)
        {
            yield break;
        }

        AppName[num] = name;
        var fileName = AppID + "_" + name + "_v" + jsonVersion + ".png";
        if (!FileNames.IsSafe(fileName) || World.Data.FileFor(fileName) is not { } path)
        {
            Log.Warning($"Slot {numUI} of the catalogue would be cached as \"{fileName}\", which is not a safe file name; it stays empty.");
            yield break;
        }

        if (File.Exists(path) && AtomicFile.TryReadAllBytes(path, Log) is { } cached && ImageCodec.Decode(cached, fileName) is { } picture)
        {
            UIObj[num] = picture;
            yield break;
        }

        if (getItem(AppID, $"image{numUI}DownloadURL") is not { } address)
        {
            yield break;
        }

        var delay = Retry.FirstDelaySeconds;
        while (true)
        {
            var request = World.Http.Get(address);
            yield return Wait.Until(request);
            if (request.Progress >= 1f && request.Error.Length == 0)
            {
                if (request.Picture is not { } downloaded)
                {
                    Log.Warning($"{address} is not a PNG or JPEG picture; slot {numUI} stays empty.");
                    yield break;
                }

                UIObj[num] = downloaded;
                AtomicFile.TryWriteAllBytes(path, ImageCodec.EncodePng(downloaded), Log);
                yield break;
            }

            // Only this slot tries again, later and later; the pictures already here stay.
            Log.Info($"{request.Error} {AppID} {address}");
            yield return Wait.Seconds(delay);
            delay = Math.Min(delay * 2, Retry.MaxDelaySeconds);
        }
    }

    private bool WriteCatalog(string text) =>
        World.Data.Ensure(Log) && AtomicFile.TryWriteAllText(World.Data.FileFor(CatalogFile)!, text, Log);

    private bool AllPicturesPresent()
    {
        for (var i = 0; i < SlotCount; i++)
        {
            if (UIObj[i] is null)
            {
                return false;
            }
        }

        return true;
    }

    private SpriteView? WidgetFor(int n) => n switch
    {
        1 => Background,
        2 => Header,
        3 => closebtn,
        4 => MainHeadline,
        5 => MainDownLoadBtn,
        6 => WhiteLine,
        7 => WhiteLineText,
        _ when n % 2 == 0 => Iconbg[(n - 8) / 2],
        _ => Icon[(n - 9) / 2],
    };
}

/// <summary>How a failed picture tries again: after a delay that doubles up to a ceiling.</summary>
public sealed record RetrySettings(double FirstDelaySeconds = 1, double MaxDelaySeconds = 300);
