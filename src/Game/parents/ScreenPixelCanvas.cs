using System.Numerics;
using Game.Scenes;
using Platform;

namespace Game.Parents;

/// <summary>
/// Keeps its object at the bottom centre of the screen with one local unit per screen pixel, so
/// that the drop-down panels under it can be placed by screen height. Each panel's body is scaled
/// back to layout size and lifted by a distance in layout pixels.
/// </summary>
public sealed class ScreenPixelCanvas : Component, IUpdatable
{
    public IReadOnlyList<(GameObject Body, float LiftPixels)> Bodies { get; init; } = [];

    public void Update(float deltaTime) => Fit();

    protected override void OnStart() => Fit();

    private void Fit()
    {
        var width = World.Screen.Width;
        var height = World.Screen.Height;
        if (width <= 0 || height <= 0)
        {
            return;
        }

        // The parent is the stretched layout root; undo its stretch so a unit stays one pixel.
        var parentScale = Owner.Parent?.WorldScale ?? Vector2.One;
        Owner.LocalScale = new Vector3(0.01f / parentScale.X, 0.01f / parentScale.Y, 1f);
        var camera = World.MainCamera?.Owner.Position ?? Vector3.Zero;
        Owner.Position = new Vector3(camera.X, camera.Y - (height / 200f), Owner.Position.Z);

        // Indexing, not foreach: enumerating through the interface would allocate every frame.
        var fit = MathF.Min(width / Layout.Width, height / Layout.Height);
        for (var i = 0; i < Bodies.Count; i++)
        {
            var (body, lift) = Bodies[i];
            body.LocalScale = new Vector3(100f * fit, 100f * fit, 1f);
            body.LocalPosition = new Vector3(0f, lift * fit, 0f);
        }
    }
}
