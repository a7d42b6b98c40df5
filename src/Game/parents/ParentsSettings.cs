using Game.App;

namespace Game.Parents;

/// <summary>
/// Every address, name and range of the parents' area, in one place. The defaults describe an
/// invented maker on a reserved example domain; a build for a real maker replaces them here.
/// </summary>
public sealed record ParentsSettings
{
    /// <summary>The catalogue server's port when it runs with its defaults on this machine.</summary>
    public const int CatalogPort = 5731;

    public string Title { get; init; } = "Number Garden";

    /// <summary>The maker's name as the store lists it.</summary>
    public string DeveloperName { get; init; } = "Number Garden Studio";

    public string SupportEmail { get; init; } = "hello@numbergarden.example.org";

    public string WebSite { get; init; } = "https://numbergarden.example.org/";

    public string PrivacyPage { get; init; } = "https://numbergarden.example.org/privacy-policy-tovanel/";

    public string SocialPage { get; init; } = "https://social.example.org/numbergardenstudio";

    public string StoreAddress { get; init; } = "https://play.google.com";

    public string GplayBundleId { get; init; } = "org.example.numbergarden";

    public string IosAppId { get; init; } = "0";

    /// <summary>
    /// The cross-promotion catalogue. By default the catalogue server on this machine, so that a
    /// game with no server nearby finds nothing at once and stays quiet.
    /// </summary>
    public string CatalogUrl { get; init; } = $"http://127.0.0.1:{CatalogPort}/crosspromo.json";

    /// <summary>This app's entry in the catalogue.</summary>
    public string AppId { get; init; } = "numbergarden";

    /// <summary>Fixed bounds of the gate's years; when absent the range follows the clock.</summary>
    public int? OldestYear { get; init; }

    public int? ValidYear { get; init; }

    /// <summary>With the clock: the oldest parent the gate expects, and the youngest adult.</summary>
    public int OldestAge { get; init; } = 100;

    public int YoungestAdultAge { get; init; } = 18;

    /// <summary>The settings with what the command line gave in place of the defaults.</summary>
    public static ParentsSettings From(GameOptions? options)
    {
        var settings = new ParentsSettings();
        if (options is null)
        {
            return settings;
        }

        return settings with
        {
            CatalogUrl = string.IsNullOrWhiteSpace(options.PromoUrl) ? settings.CatalogUrl : options.PromoUrl,
            AppId = string.IsNullOrWhiteSpace(options.PromoAppId) ? settings.AppId : options.PromoAppId,
        };
    }

    /// <summary>The inclusive range of accepted years of birth in a given year.</summary>
    public (int Oldest, int Valid) GateYears(int currentYear) =>
        (OldestYear ?? (currentYear - OldestAge), ValidYear ?? (currentYear - YoungestAdultAge));
}
