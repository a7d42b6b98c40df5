using System.Numerics;
using Platform.Backend;
using Platform.Imaging;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Support;
using Platform.Widgets;
using Xunit.Abstractions;

namespace Platform.Tests.Rendering;

/// <summary>
/// In the real window, a picture uploaded compacted looks as it does uploaded whole: at its own
/// size, scaled, turned, sliced into a stretched panel and cropped as a covering background.
/// </summary>
[Collection(RealDevicesCollection.Name)]
[Trait("Category", "RealWindow")]
public sealed class CompactPictureWindowTests(ITestOutputHelper output)
{
    [RealWindowFact]
    public void A_compacted_picture_draws_as_the_whole_picture_does()
    {
        RealDesktop.RequireDisplay();
        using var shots = new TempFolder();
        var picture = Picture.FromPixels("sky and panel", 400, 300, SkyAndPanel(400, 300));
        var scene = new SceneDefinition("Pictures")
        {
            Objects =
            [
                new GameObject("Camera", new Vector3(0f, 0f, -10f)) { Components = [new Camera { Background = new Color(40, 60, 80) }] },
                new GameObject("Cover", Vector3.Zero) { Components = [new SpriteView(picture, new Vector2(10.24f, 7.68f)) { Cover = true, KeepAspect = false, CoverAnchor = new(0.5f, 1f) }] },
                new GameObject("One to one", new Vector3(-3f, 2f, -1f)) { Components = [new SpriteView(picture)] },
                new GameObject("Scaled", new Vector3(2f, 1.5f, -1f)) { LocalScale = new Vector3(1.37f, 1.37f, 1f), Components = [new SpriteView(picture)] },
                new GameObject("Turned", new Vector3(-2.5f, -2f, -2f)) { LocalRotation = new Vector3(0f, 0f, 17f), LocalScale = new Vector3(0.83f, 0.83f, 1f), Components = [new SpriteView(picture)] },
                new GameObject("Sliced", new Vector3(2.5f, -2.2f, -2f)) { LocalScale = new Vector3(1.3f, 0.7f, 1f), Components = [new SpriteView(picture) { Slice = (40, 120, 40, 40) }] },
            ],
        };
        using var real = new RaylibWorld(scene);
        new FrameLoop(real.World, real.Backend.Window, new LoopOptions { MaxFrames = 2, FixedStep = 1.0 / 30.0 }).Run();
        var frame = real.World.DrawList;

        Picture Draw(bool compacting, string name)
        {
            var path = shots.File(name);
            picture.Native = null;
            using (var renderer = new RaylibRenderer(real.Log, compacting))
            {
                Assert.True(Screenshot.Save(renderer, frame, path));
                Assert.Equal(compacting, picture.Native is PictureTexture { Pieces: not null });
            }

            picture.Native = null;
            return ImageCodec.Decode(File.ReadAllBytes(path), name)!;
        }

        var compacted = Draw(compacting: true, "compacted.png");
        var whole = Draw(compacting: false, "whole.png");

        // The driver rounds texture coordinates a little differently per piece: a level or two at a
        // few seams. A turned sprite's outline is made of several pieces' edges, each rounded on its
        // own, so a pixel whose centre lies on the outline may fall on the other side of it.
        var (differing, outline) = (0, 0);
        for (var i = 0; i < whole.Pixels!.Length; i += 4)
        {
            var difference = Enumerable.Range(i, 4).Max(c => Math.Abs(whole.Pixels[c] - compacted.Pixels![c]));
            differing += difference > 0 ? 1 : 0;
            outline += difference > 2 ? 1 : 0;
        }

        output.WriteLine($"{differing} of {whole.Width * whole.Height} pixels differ, {outline} by more than 2 levels");
        Assert.InRange(differing, 0, whole.Width * whole.Height / 200);
        Assert.InRange(outline, 0, 4);
    }

    /// <summary>A sky of one-colour rows over a rounded panel with a border, on transparent corners.</summary>
    private static byte[] SkyAndPanel(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        const int sky = 100;
        const int radius = 36;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                (byte R, byte G, byte B, byte A) pixel;
                if (y < sky)
                {
                    pixel = ((byte)(90 + (y / 3)), (byte)(160 + (y / 4)), 240, 255);
                }
                else
                {
                    // Distance outside the rounded rectangle's inner corner circle, or 0 along the straight sides.
                    var cx = Math.Clamp(x, radius, width - 1 - radius);
                    var cy = Math.Clamp(y, sky + radius, height - 1 - radius);
                    var distance = Math.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
                    pixel = distance > radius ? ((byte)0, (byte)0, (byte)0, (byte)0)
                        : distance > radius - 10 ? ((byte)120, (byte)80, (byte)40, (byte)255)
                        : ((byte)250, (byte)244, (byte)230, (byte)(y % 40 < 20 ? 255 : 230));
                }

                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = pixel;
            }
        }

        return rgba;
    }
}
