/*
 * Registers one Escape handler while enabled. On each call it asks the panels in a fixed order,
 * closes the first one open and returns true; false means that none of them was open.
 */
using Game.App;
using Platform;

namespace Game.Parents;

/// <summary>Lets Escape close the topmost open panel of the parents' area, one panel per press.</summary>
public sealed class ParentsEscape : Component
{
    public required ParentLock gate { get; init; }

    public required RatePopup ratePopup { get; init; }

    public required CanvasCrossPromo crossPromo { get; init; }

    public required SettingScript dropDown { get; init; }

    public required SettingController settings { get; init; }

    private KeyboardShortcuts? _shortcuts;

    protected override void OnEnable()
    {
        _shortcuts = KeyboardShortcuts.Of(World);
        _shortcuts?.AddEscapeHandler(CloseTopmost);
    }

    protected override void OnDisable() => _shortcuts?.RemoveEscapeHandler(CloseTopmost);

    private bool CloseTopmost()
    {
        // The gate can open over the credits page, so it is asked first: with both up, one press
        // closes the gate and the next one the credits.
        if (gate.CloseIfShowing())
        {
            return true;
        }

        if (ratePopup.IsShowing)
        {
            ratePopup.hideRatePopup();
            return true;
        }

        if (crossPromo.IsShowing)
        {
            crossPromo.OnDestroyClose();
            return true;
        }

        if (dropDown.CloseTopmost())
        {
            return true;
        }

        // Credits sit inside the settings panel, so they are tested before it; otherwise one press
        // would close both.
        if (settings.IsCreditsOpen)
        {
            settings.BtnTapped("closeCredits");
            return true;
        }

        if (settings.IsSettingsOpen)
        {
            settings.BtnTapped("closeSettings");
            return true;
        }

        return false;
    }
}
