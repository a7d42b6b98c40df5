using Platform.Services;

namespace Game.Parents;

/// <summary>How the outbound addresses of the settings panel and the drop-down menu are built.</summary>
public static class OutboundLinks
{
    /// <summary>The platform's escaping with every space as "%20": mail apps read "+" literally.</summary>
    public static string MyEscapeURL(string url) => UrlEscape.Escape(url).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>The maker's list of apps in the store.</summary>
    public static string MoreGames(ParentsSettings settings) =>
        $"{settings.StoreAddress}/store/apps/developer?id={MyEscapeURL(settings.DeveloperName)}&hl=en";

    /// <summary>An app's own page in the store; the bundle id goes in as it is.</summary>
    public static string StorePage(ParentsSettings settings, string bundleId) =>
        $"{settings.StoreAddress}/store/apps/details?id={bundleId}";

    public static string Feedback(ParentsSettings settings, string title, string body) =>
        "mailto:" + settings.SupportEmail
        + "?subject=" + MyEscapeURL("Feedback for " + title + " Gplay")
        + "&body=" + MyEscapeURL(body);
}
