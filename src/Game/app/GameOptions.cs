namespace Game.App;

/// <summary>What the command line asks of a run of the game.</summary>
public sealed record GameOptions
{
    /// <summary>The scene to open after the main menu has brought its long-lived objects.</summary>
    public string? Scene { get; init; }

    public int? Level { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Count questions per kind for the stats report.</summary>
    public bool KeepStats { get; init; }

    public int? Seed { get; init; }

    public string? PromoUrl { get; init; }

    public string? PromoAppId { get; init; }
}
