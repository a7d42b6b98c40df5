using Game.App;
using Platform;
using Platform.Messaging;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Parents;

/// <summary>
/// Asks for one to five stars. Up to three lead through the gate to the feedback e-mail, four or
/// five to the store page.
/// </summary>
public sealed class RatePopup : Component
{
    public required GameObject RateUsPanel { get; init; }

    /// <summary>Index k stands for a rating of k + 1 stars.</summary>
    public required IReadOnlyList<SpriteView> stars { get; init; }

    public required Picture? fillStar { get; init; }

    public required Picture? emptyStar { get; init; }

    public int rateNum { get; private set; }

    public bool IsShowing => RateUsPanel.ActiveSelf;

    public void OnShowRatePopup(BusMessage message)
    {
        RateUsPanel.SetActive(true);
        Bus.publish(this, GameMessages.ParentGateHide, 0);
    }

    public void goRateStar(int numStar)
    {
        if (numStar is >= 0 and <= 4)
        {
            for (var i = 0; i < stars.Count; i++)
            {
                stars[i].Picture = i <= numStar ? fillStar : emptyStar;
            }
        }

        rateNum = numStar;
    }

    public void RateBtn()
    {
        switch (rateNum)
        {
            case 0 or 1 or 2:
                Bus.publish(this, GameMessages.ParentGate, GameMessages.Destinations.ContactUs);
                break;
            case 3 or 4:
                Bus.publish(this, GameMessages.ParentGate, GameMessages.Destinations.Rating);
                break;
        }
    }

    public void hideRatePopup() => RateUsPanel.SetActive(false);

    protected override void OnAdded() => RateUsPanel.SetActive(false);

    protected override void OnEnable() => Bus.subscribe(GameMessages.RateUsPopup, OnShowRatePopup);

    protected override void OnDisable() => Bus.unsubscribe(GameMessages.RateUsPopup, OnShowRatePopup);
}
