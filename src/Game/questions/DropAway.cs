namespace Game.Questions;

/// <summary>How a tapped piece leaves the board in the tap kinds: it falls below the screen.</summary>
public static class DropAway
{
    /// <summary>Where it falls to, in world units: well below the bottom of any screen shape.</summary>
    public const float FallTo = -15f;

    public const float FallSeconds = 0.75f;
}
