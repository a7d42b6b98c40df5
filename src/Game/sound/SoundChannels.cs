namespace Game.Sound;

/// <summary>The three kinds of sound a grown-up can switch and turn down apart.</summary>
public static class SoundChannels
{
    /// <summary>The spoken questions, numbers and comments.</summary>
    public const string Voice = "voice";

    /// <summary>Chimes, pops and the gate's sound.</summary>
    public const string Effects = "effects";

    public const string Music = "music";
}
