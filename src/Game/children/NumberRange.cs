namespace Game.Children;

/// <summary>How big the numbers of a kind of question are for a child; the written ranges by default.</summary>
public enum NumberRange
{
    /// <summary>Numbers to 5.</summary>
    Small = 0,

    /// <summary>The ranges the kinds are written with.</summary>
    AsDesigned = 1,

    /// <summary>Numbers to 20.</summary>
    Big = 2,
}
