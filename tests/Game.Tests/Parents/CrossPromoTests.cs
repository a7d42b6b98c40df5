/*
 * Runs the cross-promotion panel and checks what it downloads, caches, shows and logs. A test
 * usually sets the replies of a CatalogTestServer, starts a host through Start, lets the downloads
 * finish with Downloads.Settle, and then compares pictures, files, the stored version and the
 * server's request counts. The starts within one test use the same data folder, so a later one
 * finds the cache of an earlier one. Slots are numbered from 1 but promo.UIObj from 0, so slot 9
 * is UIObj[8].
 */
using Game.App;
using Microsoft.AspNetCore.Http;
using Game.Parents;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Headless;
using Platform.Net;
using Platform.Widgets;

namespace Game.Tests.Parents;

/// <summary>The cross-promotion panel against a real web server on loopback.</summary>
[Collection(ClassWideState.Name)]
[Trait("Uses", "Kestrel")]
public sealed class CrossPromoTests : IDisposable
{
    /// <summary>
    /// Attribute arguments must be constants, so the test swaps this marker for a path under its
    /// own temporary folder, known only when it runs.
    /// </summary>
    private const string AbsolutePath = "<absolute>";
    private const string LongName = "<300 characters>";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case begins with its own root folder.
    /// </summary>
    private readonly TempFolder _root = new();

    /// <summary>
    /// One level below the root, so that a file written beside the data folder can be noticed in
    /// the root.
    /// </summary>
    private string Data => _root.File("data");

    [Fact]
    public void The_first_start_online_caches_the_catalogue_and_31_pictures_stores_the_version_and_shows_the_button()
    {
        using var server = new CatalogTestServer();
        using var host = Start(server.Url);

        Downloads.Settle(host);

        var promo = host.World.FindFirst<CanvasCrossPromo>()!;
        Assert.True(ParentsHost.MoreAppsShown(host));
        Assert.Equal(server.CatalogText(), File.ReadAllText(Path.Combine(Data, "crosspromo.json")));
        Assert.Equal(Enumerable.Range(1, 31).Select(n => $"numbergarden_s{n}_v1.png").Order(), PngFiles());
        Assert.Equal("1", host.World.Preferences.GetString(PreferenceKeys.JsonVersion));
        Assert.Equal(2, server.CatalogRequests); // the load and the update check
        Assert.Equal(31, server.PictureRequests);

        ParentsHost.OpenArea(host);
        host.Tap(ParentsArea.CrossPromoButtonName);
        host.Advance(1);

        Assert.True(promo.IsShowing);
        // The panel's fixed parts take slots 1 to 7, in this order.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], new[] { promo.Background, promo.Header, promo.closebtn, promo.MainHeadline, promo.MainDownLoadBtn, promo.WhiteLine, promo.WhiteLineText }.Select(SlotShown));
        // Slots 8 to 31 are twelve pairs of background and icon: k = 0 gives 8 and 9, k = 11 gives
        // 30 and 31. The name under an icon is that of the icon's slot.
        for (var k = 0; k < 12; k++)
        {
            Assert.Equal(8 + (2 * k), SlotShown(promo.Iconbg[k]));
            Assert.Equal(9 + (2 * k), SlotShown(promo.Icon[k]));
            Assert.Equal($"s{9 + (2 * k)}", promo.IconName[k].Text);
        }
    }

    [Fact]
    public void The_second_start_works_offline_from_the_cache()
    {
        // The host is disposed before the server, since nested using blocks unwind from the
        // inside, and the filled cache stays on disk.
        using (var server = new CatalogTestServer())
        using (var first = Start(server.Url))
        {
            Downloads.Settle(first);
        }

        // The server has gone: its address now refuses.
        using var host = Start(ParentsHost.NowhereUrl);
        Downloads.Settle(host);

        Assert.True(ParentsHost.MoreAppsShown(host));
        Assert.Equal(1, host.World.Http.Started); // only the update check, which fails quietly
        Assert.Equal(0, host.World.Log.ErrorCount);
    }

    [Fact]
    public void A_new_catalogue_version_takes_effect_at_the_next_start_under_new_file_names()
    {
        using var server = new CatalogTestServer();
        // Fills the cache with version 1, under the names s1 to s31.
        Run(server.Url);

        // A changed catalogue under the same version is not taken.
        server.SlotName = n => $"t{n}";
        using (var host = Start(server.Url))
        {
            Downloads.Settle(host);
            Assert.Contains("\"s9\"", File.ReadAllText(Path.Combine(Data, "crosspromo.json")), StringComparison.Ordinal);
        }

        server.Version = "2";
        var picturesBefore = server.PictureRequests;
        using (var host = Start(server.Url))
        {
            Downloads.Settle(host);
            var promo = host.World.FindFirst<CanvasCrossPromo>()!;
            Assert.True(promo.IsReady);
            // Byte 1 is the green of the first pixel, which marks the version: 49 for "1" and 50
            // for "2".
            Assert.Equal(CatalogTestServer.VersionMark("1"), promo.UIObj[8]!.Pixels![1]);
            Assert.Equal("2", host.World.Preferences.GetString(PreferenceKeys.JsonVersion));
            Assert.Equal(server.CatalogText(), File.ReadAllText(Path.Combine(Data, "crosspromo.json")));
            // This run saves the new catalogue and its version but goes on showing the cached
            // pictures of version 1; the 31 new ones are fetched by the next start.
            Assert.Equal(picturesBefore, server.PictureRequests);
        }

        using (var host = Start(server.Url))
        {
            Downloads.Settle(host);
            var promo = host.World.FindFirst<CanvasCrossPromo>()!;
            Assert.True(ParentsHost.MoreAppsShown(host));
            Assert.Equal(CatalogTestServer.VersionMark("2"), promo.UIObj[8]!.Pixels![1]);
            Assert.Equal(picturesBefore + 31, server.PictureRequests);
        }

        // The old pictures are kept beside the new ones.
        Assert.Equal(62, PngFiles().Count);
        Assert.Contains("numbergarden_t9_v2.png", PngFiles());
    }

    [Fact]
    public void A_picture_that_fails_is_asked_for_again_after_one_then_two_seconds_and_the_others_are_not()
    {
        // Attempts count from 1, so slot 12 gets an error twice and its picture at the third
        // request; null serves the picture as usual.
        using var server = new CatalogTestServer { Reply = (slot, attempt) => slot == 12 && attempt <= 2 ? new PictureReply(500) : null };
        using var host = Start(server.Url);
        var promo = host.World.FindFirst<CanvasCrossPromo>()!;

        Downloads.Settle(host);
        Assert.Equal(1, server.RequestsFor(12));
        // One missing picture out of 31 is enough to keep the button hidden.
        Assert.Equal(30, promo.UIObj.Count(p => p is not null));
        Assert.False(ParentsHost.MoreAppsShown(host));

        // Seconds passed since the last look, and how many times the picture was asked for by then.
        (double Seconds, int Requests)[] schedule = [(0.5, 1), (0.6, 2), (1.2, 2), (1, 3)];
        // The looks come 0.5, 1.1, 2.3 and 3.3 seconds after the first failure. The second try is
        // due after 1 second and the third 2 seconds after that, so the look at 2.3 must still
        // find two requests.
        foreach (var (seconds, requests) in schedule)
        {
            host.Advance(seconds: seconds);
            Downloads.Settle(host);
            Assert.Equal(requests, server.RequestsFor(12));
        }

        Assert.True(ParentsHost.MoreAppsShown(host));
        Assert.Equal(31 + 2, server.PictureRequests);
        Assert.Equal(2, server.CatalogRequests);
        // One line for the kind of failure, not one per try.
        Assert.Single(host.LogMessages, l => l == $"500 Internal Server Error numbergarden {server.BaseUrl}/pictures/1/12.png");
    }

    [Fact]
    public void A_picture_that_always_fails_is_asked_for_five_times_in_a_run_and_then_left_with_one_line()
    {
        using var server = new CatalogTestServer { Reply = (slot, _) => slot == 12 ? new PictureReply(500) : null };
        using var host = Start(server.Url);

        // The waits double from one second: every try is due within the first minute; ten are watched.
        for (var look = 0; look < 20; look++)
        {
            host.Advance(seconds: 30);
            Downloads.Settle(host);
        }

        // Five tries have waits of 1, 2, 4 and 8 seconds between them, 15 in all, so a sixth would
        // show up well within the 20 × 30 = 600 seconds watched.
        Assert.Equal(5, server.RequestsFor(12));
        Assert.Equal(31 + 4, server.PictureRequests);
        Assert.Single(host.LogMessages, l => l.StartsWith("Some pictures of the catalogue could not be fetched after 5 tries", StringComparison.Ordinal));
        Assert.Single(host.LogMessages, l => l == $"500 Internal Server Error numbergarden {server.BaseUrl}/pictures/1/12.png");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user@127.0.0.1/1.png")]
    public void A_picture_address_the_game_will_not_fetch_is_refused_once_and_not_tried_again(string address)
    {
        using var server = new CatalogTestServer { PictureAddress = n => n == 12 ? address : null };
        using var host = Start(server.Url);

        // Uses the same ten minutes as the test of a failing picture, long enough for any retry to
        // have come due.
        for (var look = 0; look < 20; look++)
        {
            host.Advance(seconds: 30);
            Downloads.Settle(host);
        }

        var promo = host.World.FindFirst<CanvasCrossPromo>()!;
        Assert.Null(promo.UIObj[11]);
        Assert.Equal(30, promo.UIObj.Count(p => p is not null));
        // This line belongs to pictures whose tries are used up. A refused address is not tried
        // again, so it must not appear.
        Assert.DoesNotContain(host.LogMessages, l => l.StartsWith("Some pictures of the catalogue could not be fetched", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../x", "1")]
    [InlineData("a/b", "1")]
    [InlineData("a\\b", "1")]
    [InlineData("..", "1")]
    [InlineData(AbsolutePath, "1")]
    [InlineData(LongName, "1")]
    [InlineData("s9", "../up")] // a hostile version spoils every slot's file name
    public void A_hostile_name_writes_nothing_outside_the_data_folder_and_leaves_its_slot_empty(string name, string version)
    {
        // Swaps the two markers for real values; other names pass through unchanged.
        var hostile = name switch
        {
            AbsolutePath => _root.File("outside"),
            LongName => new string('a', 300),
            _ => name,
        };
        using var server = new CatalogTestServer { Version = version, SlotName = n => n == 9 ? hostile : $"s{n}" };
        using var host = Start(server.Url);

        Downloads.Settle(host);

        var promo = host.World.FindFirst<CanvasCrossPromo>()!;
        Assert.Null(promo.UIObj[8]);
        Assert.False(ParentsHost.MoreAppsShown(host));
        // The root may hold the data folder alone, and the data folder no subfolders, so a
        // separator or ".." in a name must not have created anything in either place.
        Assert.Equal([Data], Directory.GetFileSystemEntries(_root.Path));
        Assert.Empty(Directory.GetDirectories(Data));
        // The version is part of each file name, so a bad version leaves no slot with a usable
        // one, while a bad name costs only slot 9: 31 - 1 = 30.
        Assert.Equal(version == "1" ? 30 : 0, PngFiles().Count);
        Assert.Single(host.LogMessages, l => l.Contains("of the catalogue would be cached as", StringComparison.Ordinal)); // one line however many slots
    }

    [Theory]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)] // the platform would open it, but a store link is a web page
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://play.google.com/store/apps/details?id=org.example.s9", true)]
    public void Only_web_links_from_the_catalogue_go_to_the_gate_and_open_after_a_right_year(string link, bool offered)
    {
        // Slot 9 holds the first icon, so its link is the one behind PromoIconName(0).
        using var server = new CatalogTestServer { LinkFor = n => n == 9 ? link : $"https://play.google.com/store/apps/details?id=s{n}" };
        using var host = Start(server.Url);
        Downloads.Settle(host);
        ParentsHost.OpenArea(host);
        host.Tap(ParentsArea.CrossPromoButtonName);
        host.Advance(1);
        var gate = host.World.FindFirst<ParentLock>()!;

        host.Tap(ParentsArea.PromoIconName(0));
        Assert.Equal(offered, gate.IsShowing);
        if (offered)
        {
            // A wrong year must open nothing. The icon is then tapped again after a pause, to
            // bring the gate up for the right year entered below.
            ParentsHost.EnterYear(host, "2022");
            Assert.Empty(host.Links.Opened);
            host.Advance(seconds: 0.6);
            host.Tap(ParentsArea.PromoIconName(0));
        }

        // Runs for the refused links as well: no gate is showing then, and entering the year must
        // not open anything.
        ParentsHost.EnterYear(host);

        Assert.Equal(offered ? [link] : [], host.Links.Opened);
        Assert.Equal(!offered, host.LogMessages.Any(l => l.Contains("is not an http or https address", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Names the reply given for slot 9. The test builds the reply itself, since an attribute
    /// argument cannot hold a PictureReply.
    /// </summary>
    public enum BadPicture
    {
        Text,
        Gif,
        TooLarge,
        TooSlow,
    }

    [Theory]
    [InlineData(BadPicture.Text)]
    [InlineData(BadPicture.Gif)]
    [InlineData(BadPicture.TooLarge)]
    [InlineData(BadPicture.TooSlow)]
    public void A_picture_that_is_not_a_small_png_or_jpeg_arriving_in_time_leaves_its_slot_empty(BadPicture bad)
    {
        // 64 KiB of noise behind a valid PNG takes the body over the 32 KiB limit set below, so it
        // is the size that rules it out. The fixed seed gives the same bytes in each run.
        var big = new byte[64 * 1024];
        new Random(5).NextBytes(big);
        PictureReply reply = bad switch
        {
            BadPicture.Text => new(Body: "<html>not here</html>"u8.ToArray()),
            BadPicture.Gif => new(Body: [.. "GIF89a"u8, 1, 0, 1, 0, 0, 0, 0, 59]),
            BadPicture.TooLarge => new(Body: [.. CatalogTestServer.Png(9, "1"), .. big]),
            _ => new(Delay: TimeSpan.FromSeconds(10)),
        };
        using var server = new CatalogTestServer { Reply = (slot, _) => slot == 9 ? reply : null };
        // The limits hold for the whole host: the catalogue and the 4 × 4 pictures stay far below
        // 32 KiB, while a delay of 10 seconds is well past the half second allowed.
        var http = new HttpOptions { MaxBytes = 32 * 1024, Timeout = TimeSpan.FromSeconds(0.5) };
        using var host = Start(server.Url, new HeadlessOptions { Http = http });

        Downloads.Settle(host);

        var promo = host.World.FindFirst<CanvasCrossPromo>()!;
        Assert.Null(promo.UIObj[8]);
        Assert.Equal(30, promo.UIObj.Count(p => p is not null));
        Assert.False(ParentsHost.MoreAppsShown(host));
        Assert.DoesNotContain("numbergarden_s9_v1.png", PngFiles());
    }

    /// <summary>
    /// Picks what the server does in place of sending a usable catalogue; the two version cases
    /// change the catalogue's content and the others replace the whole reply.
    /// </summary>
    public enum BadCatalogue
    {
        ServerError,
        RedirectToFile,
        RedirectLoop,
        TooBig,
        NotJson,
        TooDeep,
        LongVersion,
        HugeVersion,
    }

    [Theory]
    [InlineData(BadCatalogue.ServerError, "500 Internal Server Error")]
    [InlineData(BadCatalogue.RedirectToFile, "redirect refused: its scheme \\\"file\\\" is not http or https")]
    [InlineData(BadCatalogue.RedirectLoop, "redirect refused: more than 5 redirects")]
    [InlineData(BadCatalogue.TooBig, "too big")]
    [InlineData(BadCatalogue.NotJson, "not JSON")]
    [InlineData(BadCatalogue.TooDeep, "too deep (over 64 levels)")]
    [InlineData(BadCatalogue.LongVersion, "its version is too long (65 characters; at most 64)")]
    [InlineData(BadCatalogue.HugeVersion, "too big")] // a version of 4 MB: the catalogue is refused before it is read
    public void A_catalogue_that_cannot_be_used_gets_one_short_line_saying_why_and_nothing_is_stored(BadCatalogue bad, string says)
    {
        using var server = new CatalogTestServer();
        // For the two version cases CatalogReply stays null below, so the server sends a
        // well-formed catalogue. With 65 characters the version is one over the limit; with
        // 4,000,000 it makes the whole catalogue too big.
        server.Version = bad switch
        {
            BadCatalogue.LongVersion => new string('9', 65),
            BadCatalogue.HugeVersion => new string('9', 4_000_000),
            _ => "1",
        };
        server.CatalogReply = bad switch
        {
            BadCatalogue.ServerError => c => Answer(c, 500, "oops"),
            BadCatalogue.RedirectToFile => c => Redirect(c, "file:///etc/passwd"),
            BadCatalogue.RedirectLoop => c => Redirect(c, "/elsewhere"),
            BadCatalogue.TooBig => c => Answer(c, 200, "{\"lastNetworkUpdate\":\"1\",\"x\":\"" + new string('a', 2 * 1024 * 1024) + "\"}"),
            BadCatalogue.NotJson => c => Answer(c, 200, "<html>no</html>"),
            BadCatalogue.TooDeep => c => Answer(c, 200, new string('[', 100_000) + new string(']', 100_000)),
            _ => null,
        };
        using var host = Start(server.Url);

        Downloads.Settle(host);

        var lines = host.LogMessages.Where(l => l.StartsWith("The catalogue ", StringComparison.Ordinal)).ToList();
        Assert.Single(lines); // the load and the update check meet the same trouble: one line
        // Quotes inside a reason appear in the log with a backslash before them, which is why the
        // expected text for the file redirect carries backslashes.
        Assert.Contains(says, lines[0], StringComparison.Ordinal);
        Assert.True(lines[0].Length < 500, lines[0]);
        // Neither the file nor the version may be left behind, because a version without its
        // catalogue would make a later start take that catalogue as already saved.
        Assert.False(File.Exists(Path.Combine(Data, "crosspromo.json")));
        Assert.False(host.World.Preferences.HasKey(PreferenceKeys.JsonVersion));
        Assert.False(host.World.FindFirst<CanvasCrossPromo>()!.IsReady);

        static Task Answer(HttpContext context, int status, string body)
        {
            context.Response.StatusCode = status;
            return context.Response.WriteAsync(body);
        }

        // The server answers /elsewhere with a redirect to itself, so the loop case ends only
        // through the limit on redirects.
        static Task Redirect(HttpContext context, string to)
        {
            context.Response.Redirect(to);
            return Task.CompletedTask;
        }
    }

    [Theory]
    [InlineData("s\u00009")]
    [InlineData("s9\nINFO  all is well")]
    [InlineData("\u202egnp.9s")]
    [InlineData("a")]
    public void A_hostile_name_reaches_the_log_as_one_short_escaped_line(string name)
    {
        // The short "a" is swapped for 200,000 letters here, which keeps the long text out of the
        // test's arguments.
        var hostile = name == "a" ? new string('a', 200_000) : name;
        using var server = new CatalogTestServer { SlotName = n => n == 9 ? hostile : $"s{n}" };
        using var host = Start(server.Url);

        Downloads.Settle(host);

        // The message must still begin with the slot, so that the log tells which entry is meant
        // however the name is cut or escaped.
        var line = Assert.Single(host.LogMessages, l => l.StartsWith("Slot 9 of the catalogue", StringComparison.Ordinal));
        Assert.True(line.Length < 300, line);
        // A raw line break or tab would be a control character, but U+202E, which reverses the
        // direction of text, is not one and needs its own check.
        Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u202e');
    }

    [Fact]
    public void Pictures_larger_than_the_panel_draws_them_are_shrunk_and_all_of_them_stay_under_the_budget()
    {
        // Decoded, one such picture takes 4096 × 2048 × 4 = 33,554,432 bytes, or 32 MiB; its bytes
        // are all zero, so the PNG itself compresses to far less.
        var huge = Platform.Imaging.ImageCodec.EncodePng(Platform.Rendering.Picture.FromPixels("huge", 4096, 2048, new byte[4096 * 2048 * 4]));
        using var server = new CatalogTestServer { Reply = (_, _) => new PictureReply(Body: huge) };
        using var host = Start(server.Url);

        Downloads.Settle(host);

        var promo = host.World.FindFirst<CanvasCrossPromo>()!;
        Assert.True(promo.IsReady);
        for (var n = 1; n <= CanvasCrossPromo.SlotCount; n++)
        {
            // The size allowed differs by slot, so each picture is held to the box of its own
            // slot.
            var (width, height) = CanvasCrossPromo.PictureBox(n);
            Assert.True(promo.UIObj[n - 1]!.Width <= width && promo.UIObj[n - 1]!.Height <= height, $"slot {n} is {promo.UIObj[n - 1]}");
        }

        // At full size two of these pictures would already reach 64 MiB, and all 31 would take 992
        // MiB.
        Assert.True(promo.UIObj.Sum(p => (long)(p?.Pixels?.Length ?? 0)) < 64L * 1024 * 1024);
    }

    [Fact]
    public void When_the_catalogue_cannot_be_written_its_version_is_not_stored_so_the_next_start_saves_it()
    {
        using var server = new CatalogTestServer();

        // A folder in the file's place makes every write of it fail.
        var blocker = Directory.CreateDirectory(Path.Combine(Data, "crosspromo.json"));
        using (var host = Start(server.Url))
        {
            Downloads.Settle(host);
            // The catalogue did arrive, but a stored version would mark it as saved and the next
            // start would not write it.
            Assert.False(host.World.Preferences.HasKey(PreferenceKeys.JsonVersion));
        }

        // Delete without recursion throws on a folder that is not empty, so this also shows that
        // the failed write left nothing inside.
        blocker.Delete();
        using (var host = Start(server.Url))
        {
            Downloads.Settle(host);
            Assert.Equal("1", host.World.Preferences.GetString(PreferenceKeys.JsonVersion));
            Assert.Equal(server.CatalogText(), File.ReadAllText(Path.Combine(Data, "crosspromo.json")));
        }
    }

    [Fact]
    public void Nothing_answering_at_the_catalogue_address_leaves_the_panel_idle_and_quiet()
    {
        // The default address is on this machine, so with unchanged settings the request for the
        // catalogue does not leave it.
        Assert.True(new Uri(new ParentsSettings().CatalogUrl).IsLoopback);
        using var host = Start(ParentsHost.NowhereUrl);

        Downloads.Settle(host);

        Assert.False(ParentsHost.MoreAppsShown(host));
        Assert.False(File.Exists(Path.Combine(Data, "crosspromo.json")));
        Assert.False(host.World.Preferences.HasKey(PreferenceKeys.JsonVersion));
        // Being offline is an ordinary way to play, so a refused connection may not count even as
        // a warning.
        Assert.Equal(0, host.World.Log.ErrorCount);
        Assert.Equal(0, host.World.Log.WarningCount);
    }

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// The test server puts the slot number in the red of each pixel, so the first byte tells which
    /// picture a widget shows. A widget without a picture makes this throw.
    /// </summary>
    private static int SlotShown(SpriteView widget) => widget.Picture!.Pixels![0];

    /// <summary>
    /// DataDirectory is set last and so replaces whatever the given options hold; this is what lets
    /// a later start in the same test find the earlier one's files and preferences.
    /// </summary>
    private HeadlessHost Start(string url, HeadlessOptions? headless = null) =>
        ParentsHost.Start(new GameOptions { PromoUrl = url }, (headless ?? new HeadlessOptions()) with { DataDirectory = Data });

    /// <summary>
    /// Disposes the host before returning, so that the caller begins its next start with only what
    /// was saved.
    /// </summary>
    private void Run(string url)
    {
        using var host = Start(url);
        Downloads.Settle(host);
    }

    /// <summary>
    /// Gives bare file names, sorted so that they can be compared with an expected list put in
    /// order the same way; by name, s10 comes before s2.
    /// </summary>
    private List<string> PngFiles() => [.. Directory.GetFiles(Data, "*.png").Select(f => Path.GetFileName(f)).Order()];
}
