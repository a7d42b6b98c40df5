using System.Numerics;
using Platform;
using Platform.Widgets;

namespace Game.Effects;

/// <summary>A butterfly's gentle hover: a slow bob and a little tilt, each butterfly in its own rhythm.</summary>
public sealed class Flutter(float phase) : Component, IUpdatable
{
    private float _time = phase;
    private SpriteView? _sprite;

    public float Amount { get; init; } = 0.06f;

    public void Update(float deltaTime)
    {
        _sprite ??= Owner.GetComponent<SpriteView>();
        if (_sprite is null)
        {
            return;
        }

        _time += deltaTime;
        _sprite.DrawOffset = new Vector2(MathF.Sin(_time * 1.3f) * Amount * 0.5f, MathF.Sin(_time * 2.1f) * Amount);
        _sprite.DrawRotation = MathF.Sin(_time * 1.7f) * 6f;
    }
}
