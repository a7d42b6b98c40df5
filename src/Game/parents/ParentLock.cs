using System.Globalization;
using System.Numerics;
using Game.App;
using Platform;
using Platform.Audio;
using Platform.Messaging;
using Platform.Tweens;
using Platform.Widgets;

namespace Game.Parents;

/// <summary>
/// The parent gate: holds an outbound request until a year of birth in range is entered, then
/// publishes the message that releases it. A wrong entry shakes the panel and closes it.
/// </summary>
public sealed class ParentLock(ParentsSettings settings) : Component
{
    public required GameObject popUpPanel { get; init; }

    public required TextInputView textInput { get; init; }

    /// <summary>The close sound; the source on the gate's own object, found at start.</summary>
    public AudioSource? audioPlayer { get; private set; }

    public int oldestYear { get; set; }

    public int validYear { get; set; }

    public bool AndroidParentGate { get; set; } = true;

    public bool IOSParentGate { get; set; } = true;

    public string goingTo { get; private set; } = string.Empty;

    public float ShakeTime { get; set; } = 0.5f;

    public int vibration { get; set; } = 100;

    public Vector3 positionVibrate { get; set; } = new(1f, 0f, 0f);

    public bool IsShowing => popUpPanel.ActiveSelf;

    public void checkYearBirth()
    {
        var text = textInput.Text;
        if (text.Length != 4 || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var year))
        {
            Bus.publish(this, GameMessages.OnShakeParent, 0);
            return;
        }

        if (year < oldestYear || year > validYear)
        {
            Bus.publish(this, GameMessages.OnShakeParent, 0);
            Log.Info("Year Entered Wrong");
            return;
        }

        parentGateApproved();
        textInput.Text = string.Empty;
    }

    public void closeTapped()
    {
        audioPlayer?.Play();
        popUpPanel.SetActive(false);
    }

    /// <summary>Closes the gate for the Escape key; false when it was not showing.</summary>
    public bool CloseIfShowing()
    {
        if (!IsShowing)
        {
            return false;
        }

        closeTapped();
        return true;
    }

    public void OnShowParentGate(BusMessage message)
    {
        textInput.Text = string.Empty;
        goingTo = message.StringData ?? string.Empty;
        if (AndroidParentGate)
        {
            popUpPanel.SetActive(true);
            textInput.Focus();
        }
        else
        {
            parentGateApproved();
        }
    }

    public void OnHideParentGate(BusMessage message) => popUpPanel.SetActive(false);

    public void OnShakeParent(BusMessage message)
    {
        Log.Info("shake");
        popUpPanel.Tween()
            .ShakePosition(ShakeTime, positionVibrate, vibration, fadeOut: false)
            .OnComplete(closeParent);
    }

    protected override void OnAdded()
    {
        var year = new DateTime(World.Clock.NowTicks).Year;
        (oldestYear, validYear) = settings.GateYears(year);
    }

    protected override void OnEnable()
    {
        Bus.subscribe(GameMessages.OnShakeParent, OnShakeParent);
        Bus.subscribe(GameMessages.ParentGate, OnShowParentGate);
        Bus.subscribe(GameMessages.ParentGateHide, OnHideParentGate);
        textInput.Submitted += checkYearBirth;
    }

    protected override void OnStart()
    {
        popUpPanel.SetActive(false);
        audioPlayer = Owner.GetComponent<AudioSource>();
    }

    protected override void OnDisable()
    {
        Bus.unsubscribe(GameMessages.OnShakeParent, OnShakeParent);
        Bus.unsubscribe(GameMessages.ParentGate, OnShowParentGate);
        Bus.unsubscribe(GameMessages.ParentGateHide, OnHideParentGate);
        textInput.Submitted -= checkYearBirth;
    }

    private void parentGateApproved()
    {
        popUpPanel.SetActive(false);
        switch (goingTo)
        {
            case GameMessages.Destinations.ToVanelSite:
                Bus.publish(this, GameMessages.ParentGateReturn, GameMessages.Links.ToVanelSite);
                break;
            case GameMessages.Destinations.Rating:
                Log.Info("opening rating");
                Bus.publish(this, GameMessages.ParentGateReturn, GameMessages.Links.RateMe);
                break;
            case GameMessages.Destinations.Privacy:
                Log.Info("opening privacy");
                Bus.publish(this, GameMessages.ParentGateReturn, GameMessages.Links.Privacy);
                break;
            case GameMessages.Destinations.LikeUs:
                Log.Info("opening likeus");
                Bus.publish(this, GameMessages.ParentGateReturn, GameMessages.Links.LikeUs);
                break;
            case GameMessages.Destinations.ContactUs:
                Log.Info("opening contactus");
                Bus.publish(this, GameMessages.ParentGateReturn, GameMessages.Links.ContactUs);
                break;
            case GameMessages.Destinations.MoreGames:
                Log.Info("opening moregames");
                Bus.publish(this, GameMessages.ParentGateReturn, GameMessages.Links.MoreGames);
                break;
            case GameMessages.Destinations.CrossPromo:
                Bus.publish(this, GameMessages.OnGoToLink, 0);
                break;
            case GameMessages.Destinations.Progress:
                Bus.publish(this, GameMessages.ParentGateReturn, GameMessages.Links.Progress);
                break;
            case GameMessages.Destinations.Sound:
                Bus.publish(this, GameMessages.ParentGateReturn, GameMessages.Links.Sound);
                break;
        }
    }

    private void closeParent() => popUpPanel.SetActive(false);
}
