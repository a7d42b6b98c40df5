using Game.App;
using Game.Audio;
using Platform;
using Platform.Audio;
using Platform.Tweens;
using Platform.Widgets;

namespace Game.Parents;

/// <summary>
/// The drop-down settings menu: two panels that slide down from above the screen and away again.
/// Its links ask the parent gate like every other way out of the game: a child who finds the
/// menu must not reach the store or the mail app. The settings page opens what the gate lets
/// through. Panel heights are in screen pixels, on a <see cref="ScreenPixelCanvas"/>.
/// </summary>
public sealed class SettingScript(ParentsSettings settings) : Component
{
    public GameObject? info { get; private set; }

    public GameObject? setting { get; private set; }

    public GameObject? musicManager { get; private set; }

    public GameObject? musicText { get; private set; }

    public string gameTitle { get; init; } = settings.Title;

    public string GplayAppBundleID { get; init; } = settings.GplayBundleId;

    public int iOSAppID { get; init; }

    /// <summary>0 while the menu counts the music as on, 1 while off.</summary>
    public int musicOn { get; private set; }

    /// <summary>The music button, whose picture follows the switch.</summary>
    public required MusicSwitchLook MusicLook { get; init; }

    public bool IsSettingsLowered { get; private set; }

    public bool IsInfoLowered { get; private set; }

    private int Raised => 5 * World.Screen.Height;

    private int Half => World.Screen.Height / 2;

    private AudioSource? Music => musicManager?.GetComponent<AudioSource>();

    public void dropDownSettings()
    {
        FollowMusic();
        Move(setting, 0, 1f);
        IsSettingsLowered = true;
    }

    public void closeDropDownSettings()
    {
        Log.Info("drop down settings");
        Move(setting, Raised, 5f);
        Move(info, Raised, 5f);
        IsSettingsLowered = false;
        IsInfoLowered = false;
    }

    public void dropDownInfo()
    {
        Move(info, Half, 1f);
        Move(setting, Raised, 5f);
        IsInfoLowered = true;
        IsSettingsLowered = false;
    }

    public void closeDropDownInfo()
    {
        Move(info, Raised, 5f);
        Move(setting, Half, 1f);
        IsInfoLowered = false;
        IsSettingsLowered = true;
    }

    public void playBtn() => World.Scenes.LoadScene(SceneNames.LevelScreen);

    public void BtnTapped(string btnName)
    {
        if (GateButtons.DestinationOf(btnName) is { } destination)
        {
            AskGate(destination);
            return;
        }

        switch (btnName)
        {
            case "music":
                SwitchMusic();
                break;
            case "close":
                closeDropDownSettings();
                break;
            case "credits":
                dropDownInfo();
                break;
            case "link":
                AskGate(GameMessages.Destinations.ToVanelSite);
                break;
        }
    }

    /// <summary>Closes the topmost lowered panel for the Escape key; false when none is down.</summary>
    public bool CloseTopmost()
    {
        if (IsInfoLowered)
        {
            closeDropDownInfo();
            return true;
        }

        if (IsSettingsLowered)
        {
            closeDropDownSettings();
            return true;
        }

        return false;
    }

    public static string MyEscapeURL(string url) => OutboundLinks.MyEscapeURL(url);

    protected override void OnAdded() => setting = World.Find(ObjectNames.SettingBG);

    protected override void OnStart()
    {
        info = World.Find(ObjectNames.InfoBG);
        setting = World.Find(ObjectNames.SettingBG);
        Move(setting, Raised, 0.5f, Ease.Linear);
        Move(info, Raised, 0.5f, Ease.Linear);
        musicManager = World.Find(ObjectNames.MusicManager);
        musicText = World.Find(ObjectNames.MusicText);
        if (!World.Values.HasKey(PreferenceKeys.Music))
        {
            musicOn = Music is { IsPlaying: false } ? 1 : 0;
            World.Values.SetInt(PreferenceKeys.Music, musicOn);
        }
        else
        {
            musicOn = World.Values.GetInt(PreferenceKeys.Music) != 0 ? 1 : 0;
        }

        FollowMusic();
        if (World.Find(ObjectNames.InfoTitle)?.GetComponent<TextView>() is { } title)
        {
            title.Text = gameTitle;
        }
    }

    private void AskGate(string destination) => Bus.publish(this, GameMessages.ParentGate, destination);

    private static void Move(GameObject? panel, int y, float seconds, Ease ease = Easing.Default) =>
        panel?.Tween().LocalMoveYTo(y, seconds, ease);

    /// <summary>
    /// The switch and its label follow the music that really plays, which the settings page or the
    /// stored switch of an earlier run may have changed behind the menu's back.
    /// </summary>
    private void FollowMusic()
    {
        if (Music is { } music)
        {
            musicOn = music.IsPlaying ? 0 : 1;
        }

        ShowMusic(musicOn == 0);
    }

    private void SwitchMusic()
    {
        var on = musicOn == 1;
        musicOn = on ? 0 : 1;
        World.Values.SetInt(PreferenceKeys.Music, musicOn);
        ShowMusic(on);
        if (on)
        {
            Music?.Play();
        }
        else
        {
            Music?.Stop();
        }

        World.Values.SetInt(PreferenceKeys.MusicCheck, on ? 1 : 2);
        musicManager?.GetComponent<MusicManager>()?.musicStatus = on;
    }

    private void ShowMusic(bool on) => MusicLook.Show(musicText, on);
}
