namespace Game.Tests.Parents;

/// <summary>The panels of the parents' area that tests open, and none.</summary>
public enum Panel
{
    None,
    Settings,
    Credits,
    Gate,
    RatePopup,
    CrossPromo,
    QuickMenu,
}
