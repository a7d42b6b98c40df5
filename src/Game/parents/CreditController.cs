using Platform;

namespace Game.Parents;

/// <summary>The credits page's buttons: back to the settings page, or the maker's web site.</summary>
public sealed class CreditController(ParentsSettings settings) : Component
{
    public required SettingController settingController { get; init; }

    public void creditEvent(int numTapped)
    {
        switch (numTapped)
        {
            // The credits page lives inside the settings panel: going back means showing its page again.
            case 1:
                settingController.BtnTapped("closeCredits");
                break;
            case 2:
                World.Links.Open(settings.WebSite);
                break;
        }
    }
}
