using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.App;
using Platform;
using Platform.Imaging;
using Platform.Messaging;
using Platform.Net;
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

    /// <summary>A catalogue is a few kilobytes; one over this is refused, downloaded or cached.</summary>
    public const long MaxCatalogBytes = 1024 * 1024;

    /// <summary>The version goes into every picture's file name and the preferences; longer ones are refused.</summary>
    public const int MaxVersionLength = 64;

    public const int MaxCatalogDepth = 64;

    /// <summary>The largest picture file read from the cache.</summary>
    public const long MaxPictureBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Pictures are decoded no larger than this many screen pixels per layout pixel: sharp up to a
    /// 2048 × 1536 panel, and all 31 together about 24 MiB.
    /// </summary>
    public const float MaxDrawScale = 2f;

    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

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

    /// <summary>The box slot n is drawn in, in pixels of the 1024 × 768 layout.</summary>
    public static (int Width, int Height) LayoutBox(int n) => n switch
    {
        1 => (1024, 768),
        2 => (1024, 120),
        3 => (100, 100),
        4 => (560, 250),
        5 => (300, 110),
        6 => (1024, 56),
        7 => (420, 44),
        _ when n % 2 == 0 => (150, 150),
        _ => (100, 100),
    };

    /// <summary>The largest size slot n is decoded at: its box at the largest scale it is drawn.</summary>
    public static (int Width, int Height) PictureBox(int n)
    {
        var (width, height) = LayoutBox(n);
        return ((int)(width * MaxDrawScale), (int)(height * MaxDrawScale));
    }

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
            Log.Warning($"The catalogue's link {LogText.Quote(link, 120)} is not offered: {(!Platform.Services.LinkPolicy.IsAllowed(link, out var reason) && (reason.Contains("too long", StringComparison.Ordinal) || reason.Contains("user name", StringComparison.Ordinal)) ? reason : "it is not an http or https address")}.");
            return;
        }

        linktogo = link;
        Bus.publish(this, GameMessages.ParentGate, GameMessages.Destinations.CrossPromo);
    }

    public void OnGoToLink(BusMessage message)
    {
        if (IsWebAddress(linktogo))
        {
            LinkNotice.Open(World, linktogo);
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
        _reported.Clear();
        StartSequence(OnCheckUpdate());
        StartSequence(LoadCatalogue());
    }

    protected override void OnDisable() => Bus.unsubscribe(GameMessages.OnGoToLink, OnGoToLink);

    // The opener's own rule as well: a link it would refuse must not cost a parent the gate.
    private static bool IsWebAddress(string link) =>
        Platform.Services.LinkPolicy.IsAllowed(link, out _) && Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;

    /// <summary>Reads the catalogue's version; false, with the reason, when the text is not a catalogue this game takes.</summary>
    private static bool TryParse(string text, out JsonObject? root, out string version, out string problem)
    {
        root = null;
        version = string.Empty;
        problem = string.Empty;
        try
        {
            // Repeated names are refused here; left in, they would throw when a member is first looked up.
            root = JsonNode.Parse(text.StartsWith('\uFEFF') ? text[1..] : text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = MaxCatalogDepth }) as JsonObject;
            switch (root?["lastNetworkUpdate"])
            {
                case JsonValue value when value.TryGetValue<string>(out var s):
                    version = s;
                    break;
                case JsonNode node:
                    version = node.ToJsonString();
                    break;
                default:
                    problem = root is null ? "not a catalogue (its root is not an object)" : "not a catalogue (it has no \"lastNetworkUpdate\")";
                    root = null;
                    return false;
            }

            if (version.Length > MaxVersionLength)
            {
                problem = $"its version is too long ({version.Length} characters; at most {MaxVersionLength})";
                root = null;
                version = string.Empty;
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a name or the version no string can hold.
            root = null;
            problem = e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase) ? $"too deep (over {MaxCatalogDepth} levels)" : "not JSON";
            return false;
        }
    }

    private IEnumerable<Wait> OnCheckUpdate()
    {
        var request = World.Http.Get(url, MaxCatalogBytes);
        yield return Wait.Until(request);
        if (request.Error.Length > 0)
        {
            ReportCatalog(request.Failure.ToString(), request.Error, request.Failure == HttpFailure.Network);
            yield break;
        }

        if (!TryParse(request.Text, out _, out var version, out var problem))
        {
            ReportCatalog(problem, problem, quiet: false);
            yield break;
        }

        if (World.Preferences.HasKey(PreferenceKeys.JsonVersion) && World.Preferences.GetString(PreferenceKeys.JsonVersion) == version)
        {
            yield break;
        }

        // The file first: a version stored for a catalogue that was never written would hide it for good.
        if (WriteCatalog(request.Bytes))
        {
            World.Preferences.SetString(PreferenceKeys.JsonVersion, version);
        }
    }

    private IEnumerable<Wait> LoadCatalogue()
    {
        var path = World.Data.FileFor(CatalogFile)!;
        if (StoredFile.KindOf(path) != FileKind.Missing)
        {
            if (StoredFile.TryRead(path, MaxCatalogBytes, Log, "the panel waits for the next update") is not { } bytes)
            {
                yield break;
            }

            var text = Encoding.UTF8.GetString(bytes);
            if (!TryParse(text, out _, out var cachedVersion, out var cachedProblem))
            {
                Log.Warning($"{CatalogFile} is {cachedProblem}; the panel waits for the next update.");
                yield break;
            }

            JsonString = text;
            jsonVersion = cachedVersion;
            OnDoneDownloadJson();
            yield break;
        }

        var request = World.Http.Get(url, MaxCatalogBytes);
        yield return Wait.Until(request);
        if (request.Progress < 1f || request.Error.Length > 0)
        {
            ReportCatalog(request.Failure.ToString(), request.Error, request.Failure == HttpFailure.Network);
            yield break;
        }

        if (!TryParse(request.Text, out _, out var version, out var problem))
        {
            ReportCatalog(problem, problem, quiet: false);
            yield break;
        }

        JsonString = request.Text;
        jsonVersion = version;
        WriteCatalog(request.Bytes);
        OnDoneDownloadJson();
    }

    private void OnDoneDownloadJson()
    {
        if (!TryParse(JsonString, out var root, out _, out _))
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
            ReportPicture("unsafe name", $"Slot {numUI} of the catalogue would be cached as {LogText.Quote(fileName, 80)}, which is not a safe file name; it stays empty (and so does any other slot with such a name).");
            yield break;
        }

        var (boxWidth, boxHeight) = PictureBox(numUI);
        if (StoredFile.KindOf(path) != FileKind.Missing)
        {
            var cached = World.Background.Run(() => LoadCached(path, fileName, boxWidth, boxHeight));
            yield return Wait.Until(cached);
            if (cached.Result is { Picture: { } picture })
            {
                UIObj[num] = picture;
                yield break;
            }

            if (cached.Result is { Problem: { Length: > 0 } problem })
            {
                Log.Warning($"The cached {fileName} is not used: {problem}.");
            }
        }

        if (getItem(AppID, $"image{numUI}DownloadURL") is not { } address)
        {
            yield break;
        }

        var delay = Retry.FirstDelaySeconds;
        for (var attempt = 1; ; attempt++)
        {
            var request = World.Http.Get(address);
            yield return Wait.Until(request);
            if (request.Progress >= 1f && request.Error.Length == 0)
            {
                var bytes = request.Bytes;
                var decoded = World.Background.Run(() => DecodeAndCache(bytes, path, fileName, boxWidth, boxHeight));
                yield return Wait.Until(decoded);
                if (decoded.Result is not { Picture: { } downloaded } result)
                {
                    var problem = decoded.Result?.Problem is { Length: > 0 } p ? p : decoded.Problem;
                    ReportPicture("picture", $"{LogText.Escape(address, 200)} is refused: {problem}; slot {numUI} stays empty.");
                    yield break;
                }

                UIObj[num] = downloaded;
                if (result.Problem.Length > 0)
                {
                    Log.Warning(result.Problem);
                }

                yield break;
            }

            // Only this slot tries again, later and later, a few times a run; the pictures already here stay.
            ReportPicture(request.Failure.ToString(), $"{LogText.Escape(request.Error, 120)} {AppID} {LogText.Escape(address, 200)}", info: true);

            // An address refused unsent, or a run's downloads used up, is no better a second later.
            if (request.Failure is HttpFailure.BadAddress or HttpFailure.Budget)
            {
                yield break;
            }

            if (attempt >= Retry.MaxAttempts)
            {
                ReportPicture("gave up", $"Some pictures of the catalogue could not be fetched after {Retry.MaxAttempts} tries; they are tried again at the next start.");
                yield break;
            }

            yield return Wait.Seconds(delay);
            delay = Math.Min(delay * 2, Retry.MaxDelaySeconds);
        }
    }

    /// <summary>Off the main thread: reads and decodes a cached picture, no larger than it is drawn.</summary>
    private static PictureResult LoadCached(string path, string fileName, int boxWidth, int boxHeight)
    {
        if (StoredFile.TryRead(path, MaxPictureBytes, out var problem) is not { } bytes)
        {
            return new PictureResult(null, problem);
        }

        return ImageCodec.Decode(bytes, fileName, boxWidth, boxHeight, out problem) is { } picture ? new PictureResult(picture, string.Empty) : new PictureResult(null, problem);
    }

    /// <summary>Off the main thread: decodes a download no larger than it is drawn, and caches it as PNG.</summary>
    private PictureResult DecodeAndCache(byte[] bytes, string path, string fileName, int boxWidth, int boxHeight)
    {
        if (ImageCodec.Decode(bytes, fileName, boxWidth, boxHeight, out var problem) is not { } picture)
        {
            return new PictureResult(null, problem);
        }

        string? writeProblem = null;
        if (World.Data.Ensure())
        {
            try
            {
                AtomicFile.WriteAllBytes(path, ImageCodec.EncodePng(picture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writeProblem = $"Cannot write {fileName}: {e.Message}";
            }
        }

        return new PictureResult(picture, writeProblem ?? string.Empty);
    }

    /// <summary>One line per kind of trouble with the catalogue itself, per start.</summary>
    private void ReportCatalog(string kind, string error, bool quiet)
    {
        if (!_reported.Add("catalogue " + kind))
        {
            return;
        }

        var line = $"The catalogue {LogText.Escape(url, 200)} cannot be used: {LogText.Escape(error, 200)}.";
        if (quiet)
        {
            // No network, or no server, is the usual case offline: worth a line, not a warning.
            Log.Info(line);
        }
        else
        {
            Log.Warning(line);
        }
    }

    /// <summary>One line per kind of trouble with the pictures, per start, however many slots or retries meet it.</summary>
    private void ReportPicture(string kind, string line, bool info = false)
    {
        if (!_reported.Add("picture " + kind))
        {
            return;
        }

        if (info)
        {
            Log.Info(line);
        }
        else
        {
            Log.Warning(line);
        }
    }

    private bool WriteCatalog(byte[] bytes) =>
        World.Data.Ensure(Log) && AtomicFile.TryWriteAllBytes(World.Data.FileFor(CatalogFile)!, bytes, Log);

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

/// <summary>How a failed picture tries again: after a delay that doubles up to a ceiling, a few times a run.</summary>
public sealed record RetrySettings(double FirstDelaySeconds = 1, double MaxDelaySeconds = 300, int MaxAttempts = 5);

/// <summary>A picture decoded off the main thread, or why it was not; a problem beside a picture is a failed cache write.</summary>
internal sealed record PictureResult(Picture? Picture, string Problem);
