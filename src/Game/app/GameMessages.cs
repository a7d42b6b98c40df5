namespace Game.App;

/// <summary>Every message type components exchange on the bus, and the strings they carry.</summary>
public static class GameMessages
{
    /// <summary>A question was answered right; data: 1.</summary>
    public const string CorrectAnswer = "CORRECTANSWER";

    /// <summary>A question was answered wrong; data: 1.</summary>
    public const string WrongAnswer = "WRONGANSWER";

    /// <summary>A burst of particles is wanted; data: the world point.</summary>
    public const string OnParticle = "OnParticle";

    /// <summary>A button was pressed and pops; data: 1.</summary>
    public const string PopButton = "PopButton";

    /// <summary>An outbound action asks the parent gate; data: a destination key.</summary>
    public const string ParentGate = "PARENTGATE";

    /// <summary>The parent gate is to hide; data: 0.</summary>
    public const string ParentGateHide = "PARENTGATEHIDE";

    /// <summary>The gate was passed; data: a gate-return payload.</summary>
    public const string ParentGateReturn = "PARENTGATERETURN";

    /// <summary>A wrong year was entered at the gate; data: 0.</summary>
    public const string OnShakeParent = "OnShakeParent";

    /// <summary>The gate was passed for the cross-promotion link; data: 0.</summary>
    public const string OnGoToLink = "OnGoToLink";

    /// <summary>Shows the rate-us popup.</summary>
    public const string RateUsPopup = "RATEUSPOPUP";

    /// <summary>Destination keys sent with <see cref="ParentGate"/>.</summary>
    public static class Destinations
    {
        public const string ToVanelSite = "TOVANELSITE";
        public const string Rating = "RATING";
        public const string Privacy = "PRIVACY";
        public const string LikeUs = "LIKEUS";
        public const string ContactUs = "CONTACTUS";
        public const string MoreGames = "MOREGAMES";
        public const string CrossPromo = "CROSSPROMO";

        /// <summary>The page of how each child is doing.</summary>
        public const string Progress = "PROGRESS";

        /// <summary>The page of the sound switches.</summary>
        public const string Sound = "SOUND";
    }

    /// <summary>Payloads of <see cref="ParentGateReturn"/>, one per outbound address.</summary>
    public static class Links
    {
        public const string ToVanelSite = "tovanelsite";
        public const string RateMe = "rateme";
        public const string Privacy = "privacy";
        public const string LikeUs = "likeus";
        public const string ContactUs = "contactus";
        public const string MoreGames = "moregames";

        /// <summary>Opens no address: the grown-ups' pages behind the gate.</summary>
        public const string Progress = "progress";

        public const string Sound = "sound";
    }
}

/// <summary>Names of scene objects that other components find by name.</summary>
public static class ObjectNames
{
    public const string GameManager = "GameManager";
    public const string MusicManager = "MusicManager";
    public const string MainAppManager = "MainAppManager";
    public const string AudioManager = "AudioManager";
    public const string SoundEffectsAudio = "SoundEffectsAudio";
    public const string InfoBG = "InfoBG";
    public const string SettingBG = "SettingBG";
    public const string MusicText = "MusicText";
    public const string InfoTitle = "InfoTitle";
    public const string HomeButton = "HomeButton";
}

/// <summary>Keys of the values kept across starts.</summary>
public static class PreferenceKeys
{
    /// <summary>The music switch of the settings panel: 1 on, 2 off.</summary>
    public const string MusicCheck = "musicCheck";

    /// <summary>The music switch of the drop-down menu: 0 on, 1 off.</summary>
    public const string Music = "music";

    /// <summary>The cross-promotion catalogue version last saved.</summary>
    public const string JsonVersion = "jsonversion";
}
