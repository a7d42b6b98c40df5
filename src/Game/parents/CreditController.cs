using Game.App;
using Platform;

namespace Game.Parents;

/// <summary>The credits page's buttons: back to the settings page, or the maker's web site through the gate.</summary>
public sealed class CreditController : Component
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
                Bus.publish(this, GameMessages.ParentGate, GameMessages.Destinations.ToVanelSite);
                break;
        }
    }
}
