/*
 * Turns a request for a guarded destination into a release message, working through the bus. A
 * ParentGate message stores its destination in goingTo and opens the panel; submitting the field
 * runs checkYearBirth, which either approves and publishes the release or publishes OnShakeParent,
 * which this same component answers by shaking and closing the panel. Closing the panel by any
 * other route publishes no release. The range of years is set when the component is added, and the
 * handlers are attached only between enable and disable.
 */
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

    /// <summary>
    /// When false, a request is approved at once without showing the panel.
    /// </summary>
    public bool AndroidParentGate { get; set; } = true;

    public bool IOSParentGate { get; set; } = true;

    /// <summary>
    /// Destination of the latest request; closing the gate leaves it in place and the next request
    /// overwrites it.
    /// </summary>
    public string goingTo { get; private set; } = string.Empty;

    public float ShakeTime { get; set; } = 0.5f;

    public int vibration { get; set; } = 100;

    public Vector3 positionVibrate { get; set; } = new(1f, 0f, 0f);

    public bool IsShowing => popUpPanel.ActiveSelf;

    public void checkYearBirth()
    {
        var text = textInput.Text;
        // NumberStyles.Integer also lets through a sign or outer spaces, so "+199" passes here as
        // 199; under the default bounds the range check below then turns it away.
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
        // Stored before the branch because parentGateApproved reads it, straight away when the
        // gate is off.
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
        // closeParent waits for the tween to complete, so the panel stays up for the ShakeTime
        // seconds of the shake, which keeps its strength to the end.
        popUpPanel.Tween()
            .ShakePosition(ShakeTime, positionVibrate, vibration, fadeOut: false)
            .OnComplete(closeParent);
    }

    protected override void OnAdded()
    {
        // The year is read once here and the range is not recomputed later. In 2024 the default
        // ages give 1924 to 2006, both ends accepted; a fixed bound in the settings replaces only
        // its own end.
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
        // Mirrors OnEnable, so that enabling the gate again does not leave a handler attached
        // twice.
        Bus.unsubscribe(GameMessages.OnShakeParent, OnShakeParent);
        Bus.unsubscribe(GameMessages.ParentGate, OnShowParentGate);
        Bus.unsubscribe(GameMessages.ParentGateHide, OnHideParentGate);
        textInput.Submitted -= checkYearBirth;
    }

    private void parentGateApproved()
    {
        popUpPanel.SetActive(false);
        // Cross promotion is released by its own message, which carries no link, so it leaves
        // before the lookup.
        if (goingTo == GameMessages.Destinations.CrossPromo)
        {
            Bus.publish(this, GameMessages.OnGoToLink, 0);
            return;
        }

        // The pattern fails on null as well as splitting the pair, so an unknown destination
        // closes the panel and publishes nothing.
        if (ReleaseOf(goingTo) is not var (link, logLine))
        {
            return;
        }

        if (logLine is not null)
        {
            Log.Info(logLine);
        }

        Bus.publish(this, GameMessages.ParentGateReturn, link);
    }

    /// <summary>The gate-return payload a destination releases, and the line logged as it opens.</summary>
    private static (string Link, string? LogLine)? ReleaseOf(string destination) => destination switch
    {
        GameMessages.Destinations.ToVanelSite => (GameMessages.Links.ToVanelSite, null),
        GameMessages.Destinations.Rating => (GameMessages.Links.RateMe, "opening rating"),
        GameMessages.Destinations.Privacy => (GameMessages.Links.Privacy, "opening privacy"),
        GameMessages.Destinations.LikeUs => (GameMessages.Links.LikeUs, "opening likeus"),
        GameMessages.Destinations.ContactUs => (GameMessages.Links.ContactUs, "opening contactus"),
        GameMessages.Destinations.MoreGames => (GameMessages.Links.MoreGames, "opening moregames"),
        GameMessages.Destinations.Progress => (GameMessages.Links.Progress, null),
        GameMessages.Destinations.Sound => (GameMessages.Links.Sound, null),
        _ => null,
    };

    private void closeParent() => popUpPanel.SetActive(false);
}
