using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>
/// Undoes the layout root's stretch for a panel's content, so that on a screen that is not 4:3
/// the panel keeps its shape and its buttons stay on its card instead of drifting apart.
/// </summary>
public sealed class KeepShape : Component, IUpdatable
{
    public void Update(float deltaTime) => Fit();

    protected override void OnEnable() => Fit();

    private void Fit()
    {
        var stretch = Owner.Parent?.WorldScale ?? Vector2.One;
        if (stretch.X <= 0f || stretch.Y <= 0f)
        {
            return;
        }

        var uniform = MathF.Min(stretch.X, stretch.Y);
        Owner.LocalScale = new Vector3(uniform / stretch.X, uniform / stretch.Y, 1f);
    }
}
