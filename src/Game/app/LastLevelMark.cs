using Game.Scenes;
using Platform;

namespace Game.App;

/// <summary>Puts a soft glow behind the tile of the level played last, so a child finds it again.</summary>
public sealed class LastLevelMark : Component
{
    protected override void OnStart()
    {
        var level = MainAppManager.Instance?.levelNumber ?? 0;
        var tile = World.Find(LevelScreenScene.ButtonName(level));
        if (tile is null)
        {
            Owner.SetActive(false);
            return;
        }

        Owner.Position = tile.Position;
    }
}
