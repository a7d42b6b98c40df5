using System.Net;
using System.Net.Sockets;
using Game.App;
using Game.Scenes;
using Game.Tests.Support;
using Platform.Headless;
using Platform.Input;

namespace Game.Tests.Parents;

/// <summary>The whole game at the main menu, with the cross-promotion panel pointed where nothing answers.</summary>
internal static class ParentsHost
{
    // The headless clock reads 1 January 2026, so the gate takes years from 1926 to 2008.
    public const string AdultYear = "1980";

    private static readonly Lazy<string> Nowhere = new(() =>
    {
        // A port that was free a moment ago: a connection there is refused at once.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/crosspromo.json";
    });

    public static string NowhereUrl => Nowhere.Value;

    public static HeadlessHost Start(GameOptions? options = null, HeadlessOptions? headless = null)
    {
        options ??= new GameOptions();
        var host = GameHost.Start(options with { PromoUrl = options.PromoUrl ?? NowhereUrl }, headless);
        host.Advance(2);
        return host;
    }

    /// <summary>
    /// Builds the parents' panels as the first hold of the entrance would, without opening any,
    /// and runs a frame so that they have started.
    /// </summary>
    public static ParentsPanels BuildPanels(HeadlessHost host)
    {
        var panels = host.World.FindFirst<ParentsPanels>()!;
        panels.Build();
        host.Advance();
        return panels;
    }

    /// <summary>Whether the settings page shows the cross-promotion panel's open button.</summary>
    public static bool MoreAppsShown(HeadlessHost host)
    {
        BuildPanels(host);
        return host.Find(ParentsArea.CrossPromoButtonName).ActiveSelf;
    }

    /// <summary>Holds the entrance as a grown-up would, long enough to open the settings page.</summary>
    public static void OpenArea(HeadlessHost host) => Hold(host, ParentsArea.EntranceName, seconds: 2.2);

    /// <summary>Opens a panel as a grown-up would: the entrance held, then the panel's own button or hold.</summary>
    public static void Open(HeadlessHost host, Panel panel)
    {
        OpenArea(host);
        switch (panel)
        {
            case Panel.Credits:
                host.Tap(ParentsArea.SettingsButtonName("credits"));
                break;
            case Panel.Gate:
                host.Tap(ParentsArea.SettingsButtonName("privacy"));
                break;
            case Panel.RatePopup:
                host.Tap(ParentsArea.RateUsButtonName);
                break;
            case Panel.CrossPromo:
                host.World.FindFirst<Game.Parents.CanvasCrossPromo>()!.startShowing();
                break;
            case Panel.QuickMenu:
                Hold(host, ParentsArea.DropDownOpenerName, seconds: 2.2);
                host.Advance(seconds: 1.1);
                break;
        }
    }

    public static void Hold(HeadlessHost host, string name, double seconds)
    {
        var at = host.ScreenPointOf(host.Find(name));
        host.Press(at);
        host.Advance(seconds: seconds);
        host.Release(at);
    }

    /// <summary>Types a year at the open gate and confirms it with Enter.</summary>
    public static void EnterYear(HeadlessHost host, string year = AdultYear)
    {
        host.Type(year);
        host.PressKey(Key.Enter);
    }
}
