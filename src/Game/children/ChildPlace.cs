using Game.Parents;

namespace Game.Children;

/// <summary>
/// One child's place on this machine, known by an animal picture instead of a name. The first
/// child's files are the game's usual ones; the others' sit beside them with the child's number.
/// </summary>
public sealed record ChildPlace(int Index, string Animal)
{
    public int Number => Index + 1;

    public string AnimalPicture => "pictures/shapes/" + Animal;

    public string PlayerFile => Index == 0 ? PlayerDataFile.FileName : $"playerInfo-{Number}.dat";

    public string GardenFile => Index == 0 ? "garden.json" : $"garden-{Number}.json";

    public string ProgressFile => Index == 0 ? "progress.json" : $"progress-{Number}.json";
}
