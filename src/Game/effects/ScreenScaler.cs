using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Game.Effects;

/// <summary>
/// Fits the 1024 × 768 layout to the screen every frame: the camera shows 100 pixels per unit and
/// the object carrying the scaler is stretched to cover the whole screen.
/// </summary>
public sealed class ScreenScaler : Component, IUpdatable
{
    private static ScreenScaler? _instance;

    public static ScreenScaler? Instance => _instance is { Owner.IsDestroyed: false } ? _instance : null;

    /// <summary>The object that holds the scene's camera.</summary>
    public required GameObject camera { get; init; }

    public int screenWidth { get; private set; }

    public int screenHeight { get; private set; }

    public int originalWidth { get; private set; } = 1024;

    public int originalHeight { get; private set; } = 768;

    public float widthRatio { get; private set; } = 1f;

    public float heightRatio { get; private set; } = 1f;

    public Camera? c { get; private set; }

    public float provideWidthRatio() => widthRatio;

    public float provideHeightRatio() => heightRatio;

    public void Update(float deltaTime) => Fit();

    protected override void OnAdded()
    {
        if (Instance is { } living && living != this)
        {
            World.Destroy(Owner);
            return;
        }

        _instance = this;
    }

    protected override void OnStart()
    {
        screenWidth = World.Screen.Width;
        screenHeight = World.Screen.Height;
        originalWidth = 1024;
        originalHeight = 768;
        c = camera.GetComponent<Camera>();
        if (c is not null)
        {
            c.OrthographicSize = 3.84f;
        }

        // Fit at once so the first frame is already laid out for this screen.
        Fit();
    }

    private void Fit()
    {
        var width = World.Screen.Width;
        var height = World.Screen.Height;

        // A minimised window reports no height: keep the last layout rather than shrink it to nothing.
        if (width <= 0 || height <= 0)
        {
            return;
        }

        screenWidth = width;
        screenHeight = height;
        widthRatio = screenWidth / (float)originalWidth;
        heightRatio = screenHeight / (float)originalHeight;
        Owner.LocalScale = new Vector3(widthRatio, heightRatio, 1f);
        if (c is not null)
        {
            c.OrthographicSize = screenHeight * 0.5f / 100f;
        }
    }
}
