namespace Game.Parents;

/// <summary>The player record kept in "playerInfo.dat".</summary>
public sealed record PlayerData(float health, int level);
