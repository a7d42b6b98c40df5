using Game.App;

namespace Game.Parents;

/// <summary>The outbound buttons the settings page and the drop-down menu both carry, and the gate destination each asks for.</summary>
public static class GateButtons
{
    /// <summary>The destination a shared outbound button asks the gate for; null for every other button.</summary>
    public static string? DestinationOf(string btnName) => btnName switch
    {
        "likeus" => GameMessages.Destinations.LikeUs,
        "moregames" => GameMessages.Destinations.MoreGames,
        "privacy" => GameMessages.Destinations.Privacy,
        "contactus" => GameMessages.Destinations.ContactUs,
        "rateme" => GameMessages.Destinations.Rating,
        _ => null,
    };
}
