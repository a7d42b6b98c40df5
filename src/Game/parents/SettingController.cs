/*
 * Turns button names into panel changes, music switching or messages on the bus. BtnTapped only
 * publishes a gate request for an outbound button; the address is chosen later in
 * OnParentGateReturn, which hears answers only while the component is enabled. OnAdded hides both
 * panels and looks up the music object, so it has to run before the music button can do anything.
 * The playing state of that object's AudioSource, not a field here, decides what the music label
 * shows.
 */
using Game.App;
using Game.Audio;
using Platform;
using Platform.Audio;
using Platform.Messaging;
using Platform.Widgets;

namespace Game.Parents;

/// <summary>
/// The parents' settings page and its credits page: the music switch, the version, and the
/// outbound buttons, which ask the parent gate and open their address only when it answers.
/// </summary>
public sealed class SettingController(ParentsSettings settings) : Component
{
    public required GameObject settingObj { get; init; }

    public required GameObject creditObj { get; init; }

    public required GameObject musicText { get; init; }

    public required TextView vertext { get; init; }

    /// <summary>The music button, whose picture follows the switch.</summary>
    public required MusicSwitchLook MusicLook { get; init; }

    public string titleApp { get; init; } = settings.Title;

    public string iOSAppID { get; init; } = settings.IosAppId;

    public string GplayBundleId { get; init; } = settings.GplayBundleId;

    public GameObject? musicManager { get; private set; }

    public bool IsSettingsOpen => settingObj.ActiveSelf;

    public bool IsCreditsOpen => creditObj.ActiveSelf;

    /// <summary>
    /// Null when the music object was not found or carries no AudioSource; callers then leave the
    /// sound and its label alone.
    /// </summary>
    private AudioSource? Music => musicManager?.GetComponent<AudioSource>();

    /// <summary>
    /// Names known to GateButtons are handled first and never reach the switch. An unknown name
    /// still publishes the pop, then does nothing.
    /// </summary>
    public void BtnTapped(string btnName)
    {
        Bus.publish(this, GameMessages.PopButton, 1);
        if (GateButtons.DestinationOf(btnName) is { } destination)
        {
            Bus.publish(this, GameMessages.ParentGate, destination);
            return;
        }

        switch (btnName)
        {
            case "music":
                SwitchMusic();
                break;
            case "moreApps":
                Bus.publish(this, GameMessages.ParentGate, GameMessages.Destinations.ToVanelSite);
                break;
            case "closeSettings":
                settingObj.SetActive(false);
                break;
            case "credits":
                creditObj.SetActive(true);
                settingObj.SetActive(false);
                break;
            case "closeCredits":
                creditObj.SetActive(false);
                settingObj.SetActive(true);
                // The music may have been switched elsewhere while this panel was hidden, so the
                // label is refreshed on each reopening.
                FollowMusic();
                break;
            case "settingOpen":
                settingObj.SetActive(true);
                FollowMusic();
                break;
        }
    }

    public void OnParentGateReturn(BusMessage message)
    {
        Log.Info("fired PGreturn");
        // Links not listed here, such as Progress and Sound, which GrownUpsPages answers on the
        // same message, give null and open nothing.
        var address = message.StringData switch
        {
            GameMessages.Links.LikeUs => settings.SocialPage,
            GameMessages.Links.MoreGames => OutboundLinks.MoreGames(settings),
            GameMessages.Links.Privacy => settings.PrivacyPage,
            GameMessages.Links.ContactUs => OutboundLinks.Feedback(settings, titleApp, "Your Message:"),
            GameMessages.Links.RateMe => OutboundLinks.StorePage(settings, GplayBundleId),
            GameMessages.Links.ToVanelSite => settings.WebSite,
            _ => null,
        };
        if (address is not null)
        {
            LinkNotice.Open(World, address);
        }
    }

    public static string MyEscapeURL(string url) => OutboundLinks.MyEscapeURL(url);

    protected override void OnAdded()
    {
        creditObj.SetActive(false);
        settingObj.SetActive(false);
        musicManager = World.Find(ObjectNames.MusicManager);
        if (Music is { } music)
        {
            ShowMusic(music.IsPlaying);
            music.Volume = 1f;
        }
    }

    protected override void OnEnable()
    {
        Bus.subscribe(GameMessages.ParentGateReturn, OnParentGateReturn);
        vertext.Text = World.Version;
    }

    protected override void OnDisable() => Bus.unsubscribe(GameMessages.ParentGateReturn, OnParentGateReturn);

    private void SwitchMusic()
    {
        if (Music is not { } music)
        {
            return;
        }

        // The new state is the opposite of what plays now: if music is playing, on is false, 2 is
        // stored and the source stops. SettingScript writes the same key with the same 1 and 2, so
        // keep both in step.
        var on = !music.IsPlaying;
        World.Values.SetInt(PreferenceKeys.MusicCheck, on ? 1 : 2);
        ShowMusic(on);
        if (on)
        {
            music.Play();
        }
        else
        {
            music.Stop();
        }

        // musicManager cannot be null here, because Music was found through it; a missing
        // MusicManager component just skips the assignment.
        musicManager!.GetComponent<MusicManager>()?.musicStatus = on;
    }

    /// <summary>The drop-down menu can switch the music too; the label shows what really plays.</summary>
    private void FollowMusic()
    {
        if (Music is { } music)
        {
            ShowMusic(music.IsPlaying);
        }
    }

    private void ShowMusic(bool on) => MusicLook.Show(musicText, on);
}
