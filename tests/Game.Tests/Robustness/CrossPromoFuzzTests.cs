/*
 * Fuzzes the cross-promotion panel by running a headless game on each catalogue and comparing what
 * it shows, stores and opens with a separate prediction. Catalogue.Render turns generated slots
 * into JSON, and Catalogue.Expect works out from the same values which slots fill, which files
 * exist and which links are offered. Random bytes and the fixed texts carry no model, so they must
 * leave the panel not ready. All cases go through Runs, which rebuilds the data folder, starts the
 * game, lets downloads settle and then presses the link buttons.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Game.App;
using Game.Parents;
using Game.Tests.Parents;
using Game.Tests.Support;
using Platform.Headless;
using Platform.Imaging;
using Platform.Services;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

/// <summary>
/// The cross-promotion catalogue comes from the network or the cache, so its text, names, version
/// and links are anything at all. Each case runs the whole game on a fresh data folder.
/// </summary>
[Collection(ClassWideState.Name)]
[Trait("Uses", "Kestrel")]
public sealed class CrossPromoFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const string AppId = "numbergarden";

    /// <summary>
    /// Expands to 4 and then the odd numbers from 9 to 31, thirteen slots. Runs presses the link
    /// buttons of just these, so a link placed in another slot is rendered but not pressed.
    /// </summary>
    private static readonly int[] LinkSlots = [4, .. Enumerable.Range(0, 12).Select(k => 9 + (2 * k))];

    /// <summary>
    /// Names are judged as part of the whole file name, so some entries are harmless: "." gives
    /// numbergarden_._v1.png, which passes Safe, while ".." brings two dots in a row and 200
    /// letters exceed the length limit.
    /// </summary>
    private static readonly string[] HostileNames =
    [
        "../x", "..", ".", "a/b", "a\\b", "/etc/passwd", "C:\\x", "", " ", "s9 ", "s\u00e99", "a..b", ".hidden", "s9.png", "-", "con",
        "%2e%2e", "s9\n", "s\u00009", "\ud800", "\udc00s", "s\ud83d\ude00", new string('a', 200), "\u202egnp.9s",
    ];

    private static readonly string[] Links =
    [
        "https://play.google.com/store/apps/details?id=org.example.s9", "http://127.0.0.1/app", "HTTPS://EXAMPLE.ORG/app", "https://[::1]/app",
        "https://user@example.org/", " https://example.org/app", "https://example.org/app ", "https://example.org/a b", "https://example.org/\n",
        "https://example.org/\u0000", "\thttps://example.org/", "https://", "http:///app", "https:app", "//example.org/app", "/app", "example.org",
        "javascript:alert(1)", "mailto:someone@example.org", "file:///etc/passwd", "data:text/html,hi", "ftp://example.org/app", "\ud800",
        "https://example.org/" + new string('a', 5000),
    ];

    /// <summary>lastNetworkUpdate as JSON text: plain versions, hostile ones, other kinds of value; null leaves it out.</summary>
    private static readonly string?[] Versions =
    [
        "\"1\"", "\"2.0\"", "\"v-3_x\"", "7", "-2", "1.50", "true", "\"../up\"", "\"a/b\"", "\"\"", "\"\\ud800\"", "\"x\\u0000\"", "null", "{}", "[1]", null,
        "\"" + new string('9', 190) + "\"",
    ];

    private static readonly string[] Names =
    [
        "lastNetworkUpdate", AppId, .. Enumerable.Range(1, CanvasCrossPromo.SlotCount).Select(CanvasCrossPromo.NameKey), "image4LinkURLGplay", "image9LinkURLGplay",
    ];

    private readonly TempFolder _root = new();
    /// <summary>
    /// Plain ints suffice because Fuzz.Check samples on one thread. xUnit makes a new instance of
    /// the class for each test, so the totals start from zero each time.
    /// </summary>
    private int _ready;
    private int _pictures;
    private int _offered;

    /// <summary>
    /// Decides what Render writes as the slot's download address. Expect counts Picture alone as a
    /// successful download; the other kinds leave the slot to whatever the cache holds.
    /// </summary>
    public enum Address
    {
        Picture,
        NotAPicture,
        Missing,
        NotWeb,
        Absent,
        NotText,
    }

    public enum Cached
    {
        /// <summary>
        /// Must stay the first member, with value zero: Runs looks up files without a seed through
        /// GetValueOrDefault, and that default has to mean that nothing was cached.
        /// </summary>
        None,
        Picture,
        Garbage,
    }

    /// <summary>
    /// Sits one level below the temporary root, so a file escaping through a name like "../x" would
    /// land beside it, where Runs checks that the root holds nothing else.
    /// </summary>
    private string Data => _root.File("data");

    [Fact]
    public void Any_catalogue_text_leaves_the_panel_not_ready_writes_nothing_outside_the_data_folder_and_offers_only_web_links()
    {
        using var server = new PromoFuzzServer();
        var text = Fuzz.Bytes(Fuzz.Json(Names));
        Fuzz.Check(Gen.Select(text, Gen.Bool), c => Runs(server, new Case(c.Item1, c.Item2, null)), quick: 100, output, c => $"{(c.Item2 ? "cached" : "served")} {Fuzz.Hex(c.Item1)}");
        output.WriteLine($"{_ready} panels got ready, {_pictures} pictures were shown, {_offered} links were offered");
    }

    [Fact]
    public void A_catalogue_of_hostile_names_versions_and_links_fills_only_the_slots_whose_pictures_have_safe_names_and_can_be_had()
    {
        using var server = new PromoFuzzServer();
        // Weights 8, 3 and 1 keep two names in three usual, since a single slot that stays empty
        // is enough to keep the panel from being ready.
        var name = Gen.Frequency((8, Gen.Const((string?)null)), (3, Gen.OneOfConst(HostileNames).Select(n => (string?)n)), (1, Fuzz.Text.Select(n => (string?)n)));
        var cached = Gen.Frequency((5, Gen.Const(Cached.None)), (1, Gen.Enum<Cached>()));
        var link = Gen.Frequency((1, Gen.Const((string?)null)), (4, Gen.OneOfConst(Links).Select(l => (string?)l)));
        var hostile = Gen.Select(name, Gen.Frequency((6, Gen.Const(Address.Picture)), (1, Gen.Enum<Address>())), cached, link, Gen.Int[0, 20])
            .Select((n, address, c, l, odd) => new Slot(n, address, c, l, NotText: odd == 0));

        // Now and then a catalogue with nothing wrong in its slots, so the way to a ready panel is fuzzed too.
        var clean = Gen.Select(cached, link).Select((c, l) => new Slot(null, Address.Picture, c, l, NotText: false));
        var slots = Gen.Frequency((1, clean.Array[CanvasCrossPromo.SlotCount]), (3, hostile.Array[CanvasCrossPromo.SlotCount]));
        var catalogue = Gen.Select(Gen.Frequency((4, Gen.Const((string?)"\"1\"")), (3, Gen.OneOfConst(Versions))), slots, Gen.Int[0, 12], Gen.Bool)
            .Select((version, s, entry, fromCache) => new Catalogue(version, s, EntryIsObject: entry > 0, fromCache));

        Fuzz.Check(catalogue, c => Runs(server, new Case(Encoding.UTF8.GetBytes(c.Render(server.BaseUrl)), c.FromCache, c)), quick: 40, output, c => c.Render("http://server"));
        output.WriteLine($"{_ready} panels got ready, {_pictures} pictures were shown, {_offered} links were offered");
    }

    [Theory]
    [InlineData("""{"lastNetworkUpdate":"1","lastNetworkUpdate":"2"}""", false)] // a repeated name threw from the reader instead of being refused
    [InlineData("""{"lastNetworkUpdate":"1","numbergarden":{"image1Background":"a","image1Background":"b"}}""", true)]
    [InlineData("""{"lastNetworkUpdate":"\ud800"}""", false)] // a version no string can carry threw
    [InlineData("""{"lastNetworkUpdate":"1","numbergarden":{"image9app2":"\udc00","image9LinkURLGplay":"\ud800"}}""", true)]
    public void A_catalogue_found_by_fuzzing_leaves_the_panel_quietly_not_ready(string text, bool cached)
    {
        using var server = new PromoFuzzServer();
        Runs(server, new Case(Encoding.UTF8.GetBytes(text), cached, null));
    }

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Checks a complete file name, not just the slot's part. The fixed parts (numbergarden_, _v
    /// and .png) take 19 characters, so a name and a version may have 181 together.
    /// </summary>
    private static bool Safe(string name) =>
        name.Length is > 0 and <= 200 && !name.Contains("..", StringComparison.Ordinal) && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The text a JSON string literal carries; null when no string can carry it.</summary>
    private static string? Unquoted(string literal)
    {
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<string>(literal);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>What the opener opens and a web address is: nothing else may reach the gate.</summary>
    private static bool OpensAsWebLink(string link) =>
        LinkPolicy.IsAllowed(link, out _) && new Uri(link).Scheme is "http" or "https";

    /// <summary>
    /// The order matters: cached files are laid down before the host starts, so the game finds them
    /// from its first frame, and Settle comes before the checks, or files and slots could still be
    /// changing. The host is disposed on return, before the next case deletes the folder.
    /// </summary>
    private void Runs(PromoFuzzServer server, Case c)
    {
        if (Directory.Exists(Data))
        {
            Directory.Delete(Data, recursive: true);
        }

        Directory.CreateDirectory(Data);
        var expected = c.Model?.Expect();
        if (c.FromCache)
        {
            File.WriteAllBytes(Path.Combine(Data, CanvasCrossPromo.CatalogFile), c.Body);
        }

        // Expect strips the None entries from Seeds, so a seed that is not a picture here is
        // garbage.
        foreach (var (file, seed) in expected?.Seeds ?? [])
        {
            File.WriteAllBytes(Path.Combine(Data, file), seed == Cached.Picture ? CatalogTestServer.Png(1, "seed") : "GIF89a not a png"u8.ToArray());
        }

        server.Catalogue = c.Body;
        // A cached case gets NowhereUrl instead of the server's catalogue address, so its bytes
        // come from the file written above, while picture addresses inside it still lead to the
        // server.
        using var host = ParentsHost.Start(new GameOptions { PromoUrl = c.FromCache ? ParentsHost.NowhereUrl : server.Url }, new HeadlessOptions { DataDirectory = Data });
        var promo = host.World.FindFirst<CanvasCrossPromo>()!;
        Downloads.Settle(host);

        Assert.True(host.World.Log.ErrorCount == 0, string.Join('\n', host.LogMessages));
        Assert.Equal([Data], Directory.GetFileSystemEntries(_root.Path));
        Assert.Empty(Directory.GetDirectories(Data));
        var files = Directory.GetFiles(Data).Select(f => Path.GetFileName(f)).ToHashSet();
        Assert.All(files, f => Assert.True(Safe(f), $"the unsafe file name \"{f}\" was written"));
        var pictures = files.Where(f => f.EndsWith(".png", StringComparison.Ordinal)).ToHashSet();
        Assert.Empty(files.Except([CanvasCrossPromo.CatalogFile, "preferences.json", "values.json", "playerInfo.dat", .. pictures]));
        var catalogue = Path.Combine(Data, CanvasCrossPromo.CatalogFile);
        if (File.Exists(catalogue))
        {
            Assert.Equal(c.Body, File.ReadAllBytes(catalogue));
        }

        // A version is stored only for a catalogue that was written.
        Assert.True(!host.World.Preferences.HasKey(PreferenceKeys.JsonVersion) || File.Exists(catalogue));

        if (expected is null)
        {
            Assert.Empty(pictures);
            Assert.False(promo.IsReady);
        }
        else
        {
            for (var n = 1; n <= CanvasCrossPromo.SlotCount; n++)
            {
                Assert.True(expected.Filled[n - 1] == promo.UIObj[n - 1] is not null, $"slot {n} is {(promo.UIObj[n - 1] is null ? "empty" : "filled")}");
            }

            Assert.Equal(expected.Filled.All(f => f), promo.IsReady);
            _ready += promo.IsReady ? 1 : 0;
            _pictures += expected.Filled.Count(f => f);
            // Compares files, not filled slots: two slots can share one file, and garbage that no
            // download replaced stays on disk without filling its slot.
            Assert.Equal(expected.Pictures.Order(), pictures.Order());
            // Leaves out just the files seeded with garbage and not downloaded again; the rest
            // must decode, also where a download replaced garbage.
            Assert.All(expected.Pictures.Where(p => expected.Seeds.GetValueOrDefault(p) != Cached.Garbage || expected.Refetched.Contains(p)), p =>
                Assert.NotNull(ImageCodec.Decode(File.ReadAllBytes(Path.Combine(Data, p)), p)));
            if (!c.FromCache)
            {
                // A served catalogue with a usable version is stored even if no slot fills:
                // version "{}" fits no safe file name, yet the file and the preference must both
                // be there.
                Assert.Equal(expected.Version is not null, File.Exists(catalogue));
                Assert.Equal(expected.Version ?? string.Empty, host.World.Preferences.GetString(PreferenceKeys.JsonVersion));
            }
        }

        // Only a web address the opener will open reaches the gate, and the gate then opens exactly it.
        var gate = new BusRecorder(host.World, GameMessages.ParentGate);
        foreach (var n in LinkSlots)
        {
            gate.Clear();
            var opened = host.Links.Opened.Count;
            promo.pressBtnLink(n);
            if (expected is not null)
            {
                Assert.True(expected.Offered(n) == (gate.Count(GameMessages.ParentGate) == 1), $"slot {n}'s link \"{c.Model!.Slots[n - 1].Link}\" is {(gate.Messages.Count == 1 ? "offered" : "not offered")}");
            }

            if (gate.Count(GameMessages.ParentGate) == 1)
            {
                _offered++;
                // The press has only asked for the gate; this message lets the link through, so
                // exactly one more link must be open afterwards, the one held in linktogo.
                host.World.Bus.publish(null, GameMessages.OnGoToLink, 0);
                Assert.Equal(opened + 1, host.Links.Opened.Count);
                Assert.True(OpensAsWebLink(host.Links.Opened[^1]));
                Assert.Equal(promo.linktogo, host.Links.Opened[^1]);
            }
            else
            {
                Assert.Equal(opened, host.Links.Opened.Count);
            }
        }

        Assert.Equal(0, host.World.Log.ErrorCount);
    }

    /// <summary>One case: the catalogue's bytes, whether they sit in the cache or come from the server, and the model they were built from.</summary>
    private sealed record Case(byte[] Body, bool FromCache, Catalogue? Model);

    /// <summary>A slot of a built catalogue: null Name means its usual safe name; NotText writes the name as a number.</summary>
    private sealed record Slot(string? Name, Address Address, Cached Cached, string? Link, bool NotText);

    /// <summary>
    /// Pictures lists the files that must exist at the end, Seeds what to place there before the
    /// start, and Refetched the files a download writes. A null Version means the catalogue is
    /// refused as a whole.
    /// </summary>
    private sealed record Expectation(string? Version, bool[] Filled, HashSet<string> Pictures, Dictionary<string, Cached> Seeds, HashSet<string> Refetched, Func<int, bool> Offered);

    private sealed record Catalogue(string? VersionJson, Slot[] Slots, bool EntryIsObject, bool FromCache)
    {
        public string NameOf(int n) => Slots[n - 1].Name ?? $"s{n}";

        public string Render(string baseUrl)
        {
            var entry = new List<string>();
            for (var n = 1; n <= CanvasCrossPromo.SlotCount; n++)
            {
                var slot = Slots[n - 1];
                entry.Add($"{Fuzz.Quote(CanvasCrossPromo.NameKey(n), escape: true)}:{(slot.NotText ? "9" : Fuzz.Quote(NameOf(n), escape: true))}");
                var address = slot.Address switch
                {
                    Address.Picture => Fuzz.Quote($"{baseUrl}/picture/{n}.png", escape: true),
                    Address.NotAPicture => Fuzz.Quote($"{baseUrl}/not-a-picture", escape: true),
                    Address.Missing => Fuzz.Quote($"{baseUrl}/missing/{n}.png", escape: true),
                    Address.NotWeb => Fuzz.Quote("file:///etc/passwd", escape: true),
                    Address.NotText => "[1]",
                    _ => null,
                };
                if (address is not null)
                {
                    entry.Add($"\"image{n}DownloadURL\":{address}");
                }

                if (slot.Link is { } link)
                {
                    entry.Add($"\"image{n}LinkURLGplay\":{(slot.NotText ? "true" : Fuzz.Quote(link, escape: true))}");
                }
            }

            var members = new List<string>();
            if (VersionJson is not null)
            {
                members.Add($"\"lastNetworkUpdate\":{VersionJson}");
            }

            members.Add($"\"{AppId}\":{(EntryIsObject ? "{" + string.Join(",", entry) + "}" : "\"not an entry\"")}");
            members.Add("\"otherapp\":{}");
            return "{" + string.Join(",", members) + "}";
        }

        /// <summary>What the game must make of this catalogue, worked out from the rules rather than from the game's code.</summary>
        public Expectation Expect()
        {
            // The version is a string's text, or another value's JSON; a missing or null one, one no string can carry, or a long one, is no catalogue.
            string? version = VersionJson switch
            {
                null or "null" => null,
                ['"', .., '"'] => Unquoted(VersionJson),
                _ => VersionJson,
            };
            if (version?.Length > CanvasCrossPromo.MaxVersionLength)
            {
                version = null;
            }

            var filled = new bool[CanvasCrossPromo.SlotCount];
            var pictures = new HashSet<string>();
            var seeds = new Dictionary<string, Cached>();
            var refetched = new HashSet<string>();
            // A null version or an entry that is not an object keeps the loop from running, so no
            // slot is filled and no picture is expected.
            for (var n = 1; n <= CanvasCrossPromo.SlotCount && version is not null && EntryIsObject; n++)
            {
                var slot = Slots[n - 1];
                var name = NameOf(n);
                if (slot.NotText || HasLoneSurrogate(name))
                {
                    continue;
                }

                // Slot 5 with its usual name and version 2.0 gives numbergarden_s5_v2.0.png. The
                // version can spoil the name too: with 190 nines, s1 makes 211 characters, over
                // the limit of 200.
                var file = $"{AppId}_{name}_v{version}.png";
                if (!Safe(file))
                {
                    continue;
                }

                // Two slots may name one file: the first one's cached content is what lies there.
                seeds.TryAdd(file, slot.Cached);

                var downloads = slot.Address == Address.Picture;
                // Only the slot's own address counts as a download. If slots 3 and 7 share a name
                // and the cache holds garbage, slot 3 fills when its address serves a picture, but
                // slot 7 with a missing address stays empty.
                filled[n - 1] = seeds[file] == Cached.Picture || downloads;
                if (seeds[file] != Cached.None || downloads)
                {
                    pictures.Add(file);
                }

                if (downloads)
                {
                    refetched.Add(file);
                }
            }

            // None entries had to claim their file during the loop; without them a later slot of
            // the same name could seed a picture where the first slot has nothing cached. ToList
            // takes a snapshot before the dictionary is changed.
            foreach (var none in seeds.Where(s => s.Value == Cached.None).Select(s => s.Key).ToList())
            {
                seeds.Remove(none);
            }

            // Neither the slot's name nor its picture matters here, so a link is expected to be
            // offered even when its slot stays empty.
            return new Expectation(version, filled, pictures, seeds, refetched, n =>
                version is not null && EntryIsObject && !Slots[n - 1].NotText && Slots[n - 1].Link is { } link && !HasLoneSurrogate(link) && OpensAsWebLink(link));
        }
    }
}
