using System.Numerics;
using Platform.Backend;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Support;
using Platform.Widgets;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Tests.Rendering;

/// <summary>Pictures with a side that is a power of two are uploaded one texel larger there.</summary>
public sealed class TexturePaddingTests
{
    [Theory]
    [InlineData(256, 256, 257, 257)]
    [InlineData(1024, 768, 1025, 768)]
    [InlineData(160, 160, 160, 160)]
    [InlineData(760, 512, 760, 513)]
    [InlineData(1, 3, 2, 3)]
    public void Only_a_side_that_is_a_power_of_two_grows_by_one(int width, int height, int paddedWidth, int paddedHeight) =>
        Assert.Equal((paddedWidth, paddedHeight), TexturePadding.Size(width, height));

    [Fact]
    public void The_extra_column_and_row_repeat_the_last_ones()
    {
        // Two by two, each pixel its own colour.
        byte[] pixels = [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4];
        var column = new byte[2 * 4];
        var row = new byte[3 * 4];

        TexturePadding.LastColumn(pixels, 2, 2, column);
        TexturePadding.LastRow(pixels, 2, 2, row);

        Assert.Equal([2, 2, 2, 2, 4, 4, 4, 4], column);
        Assert.Equal([3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4, 4], row);
    }
}

[Collection(RealDevicesCollection.Name)]
[Trait("Category", "RealWindow")]
public sealed unsafe class TexturePaddingWindowTests
{
    /// <summary>Scaled and turned, a padded picture draws as raylib draws it from its own texture, but for a level of rounding.</summary>
    [RealWindowFact]
    public void A_padded_picture_draws_as_the_picture_itself()
    {
        RealDesktop.RequireDisplay();
        const int Side = 64;
        var pixels = new byte[Side * Side * 4];
        for (var i = 0; i < Side * Side; i++)
        {
            // Opaque to its edges, where the extra texels matter.
            var (x, y) = (i % Side, i / Side);
            (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = ((byte)(x * 4), (byte)(y * 4), (byte)((x ^ y) * 4), 255);
        }

        var picture = Picture.FromPixels("gradient", Side, Side, pixels);
        var scene = new SceneDefinition("Padded")
        {
            Objects =
            [
                new GameObject("Camera", new Vector3(0f, 0f, -10f)) { Components = [new Camera { Background = new Platform.Rendering.Color(40, 60, 80) }] },
                new GameObject("Scaled", new Vector3(-2f, 0f, 0f)) { LocalScale = new Vector3(3.7f, 3.7f, 1f), Components = [new SpriteView(picture)] },
                new GameObject("Turned", new Vector3(2.5f, 0.5f, 0f)) { LocalRotation = new Vector3(0f, 0f, 23f), LocalScale = new Vector3(2.3f, 2.3f, 1f), Components = [new SpriteView(picture)] },
            ],
        };
        using var real = new RaylibWorld(scene);
        new FrameLoop(real.World, real.Backend.Window, new LoopOptions { MaxFrames = 2, FixedStep = 1.0 / 30.0 }).Run();
        var frame = real.World.DrawList;
        var (width, height) = (real.Backend.Screen.Width, real.Backend.Screen.Height);

        using var renderer = new RaylibRenderer(real.Log);
        var ours = RenderTarget.Pixels(width, height, () => renderer.Render(frame));
        Assert.Equal((Side + 1, Side + 1), (((PictureTexture)picture.Native!).Texture.Width, ((PictureTexture)picture.Native!).Texture.Height));

        var image = GenImageColor(Side, Side, new Raylib_cs.Color(0, 0, 0, 0));
        new ReadOnlySpan<byte>(pixels).CopyTo(new Span<byte>(image.Data, pixels.Length));
        var own = LoadTextureFromImage(image);
        SetTextureFilter(own, TextureFilter.Bilinear);
        SetTextureWrap(own, TextureWrap.Clamp);
        var theirs = RenderTarget.Pixels(width, height, () =>
        {
            ClearBackground(new Raylib_cs.Color(40, 60, 80, 255));
            foreach (var c in frame.Commands)
            {
                var (w, h) = (MathF.Abs(c.Width), MathF.Abs(c.Height));
                DrawTexturePro(own, new Rectangle(0, 0, Side, Side), new Rectangle(c.X, c.Y, w, h), new Vector2(w / 2f, h / 2f), c.Rotation, Raylib_cs.Color.White);
            }
        });
        UnloadTexture(own);
        UnloadImage(image);

        var worst = Enumerable.Range(0, ours.Length).Max(i => Math.Abs(ours[i] - theirs[i]));
        var differing = Enumerable.Range(0, ours.Length / 4).Count(p => Enumerable.Range(p * 4, 4).Any(i => ours[i] != theirs[i]));
        Assert.True(worst <= 1, $"the padded picture draws differently from the picture itself: {differing} pixels, by up to {worst}");
    }
}
