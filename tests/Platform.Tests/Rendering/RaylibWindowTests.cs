/*
 * Draws small known scenes with the real raylib backend and checks the resulting pixels. Each test
 * builds a SceneDefinition, opens it in a RaylibWorld and runs a FrameLoop, which leaves the
 * frame's commands and view in World.DrawList. Some tests then probe single points in a
 * screenshot, the back buffer or the desktop's own capture, turning world positions into pixels
 * through the view. The others draw that DrawList again through RenderTarget.Pixels or
 * Screenshot.Save, in two ways that should agree, and count the differences. Pictures and fonts
 * keep their uploaded form in Native, so a test that changes renderer or mode clears or replaces
 * it first.
 */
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
/// Classes of one xunit collection do not run in parallel, so these tests do not compete with
/// others of the collection for the display. The class is unsafe because one test writes straight
/// into a raylib image's memory.
/// </summary>
[Collection(RealDevicesCollection.Name)]
[Trait("Category", "RealWindow")]
public sealed unsafe class RaylibWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The probes accept 4 levels of error per channel. Any two of these five colours differ by at
    /// least 140 in some channel, so one cannot be taken for another; keep such a distance when
    /// adding a colour.
    /// </summary>
    private static readonly Color Sky = new(40, 60, 80);
    private static readonly Color Red = new(220, 30, 30);
    private static readonly Color Yellow = new(250, 220, 20);
    private static readonly Color Blue = new(30, 70, 230);
    private static readonly Color Green = new(20, 200, 60);

    [RealWindowFact]
    public void A_known_scene_drawn_in_a_real_window_shows_its_shapes_sprites_and_order_in_the_screenshot()
    {
        RealDesktop.RequireDisplay();
        using var shots = new TempFolder();
        var shot = shots.File("frame.png");
        // Sixteen copies of four bytes make the 64 bytes of a 4 by 4 RGBA picture.
        var greenPixels = Enumerable.Range(0, 16).SelectMany(_ => new[] { Green.R, Green.G, Green.B, Green.A }).ToArray();
        var scene = new SceneDefinition("Known")
        {
            Objects =
            [
                new GameObject("Camera", new Vector3(0f, 0f, -10f)) { Components = [new Camera { Background = Sky }] },
                new GameObject("Red", new Vector3(-2f, 0f, 0f)) { Components = [Box(Red, 2f)] },

                // Nearer the camera, so drawn over the red square where they overlap.
                new GameObject("Yellow", new Vector3(-1f, 1f, -1f)) { Components = [Box(Yellow, 1f)] },
                new GameObject("Blue", new Vector3(2f, 1f, 0f)) { Components = [new ShapeView { Shape = DrawKind.Circle, Size = new Vector2(1.5f, 1.5f), Color = Blue }] },
                new GameObject("Green", new Vector3(0f, -2f, 0f)) { Components = [new SpriteView(Picture.FromPixels("green", 4, 4, greenPixels), new Vector2(1f, 1f))] },
                new GameObject("Hidden", new Vector3(3f, -2f, 0f)) { StartsActive = false, Components = [Box(Red, 1f)] },
            ],
        };
        using var real = new RaylibWorld(scene);

        new FrameLoop(real.World, real.Backend.Window, new LoopOptions { MaxFrames = 5, FixedStep = 1.0 / 30.0, ScreenshotPath = shot }).Run();

        // If no screenshot was written, the log's messages become the failure text, which tells
        // more than a missing file would.
        Assert.True(File.Exists(shot), string.Join("; ", real.LogSink.Messages));
        var picture = ImageCodec.Decode(File.ReadAllBytes(shot), "screenshot");
        Assert.NotNull(picture);
        var view = real.World.DrawList.View;
        output.WriteLine($"screenshot {picture.Width}x{picture.Height}, {view.PixelsPerUnit} px per unit");
        // The screenshot must be as large as the screen, because AssertPixel uses screen
        // coordinates directly as pixel positions in it.
        Assert.Equal((real.Backend.Screen.Width, real.Backend.Screen.Height), (picture.Width, picture.Height));

        // The red square is 2 units wide about (-2, 0) and so spans -3 to -1 both ways. The yellow
        // one spans -1.5 to -0.5 across and 0.5 to 1.5 up, so the next probe, (-1.2, 0.8), lies in
        // both and shows which is on top.
        AssertPixel(picture, view, new Vector2(-2.5f, -0.5f), Red, "the red square");
        AssertPixel(picture, view, new Vector2(-1.2f, 0.8f), Yellow, "the yellow square over the red one");
        AssertPixel(picture, view, new Vector2(-3.2f, 0f), Sky, "just left of the red square");
        AssertPixel(picture, view, new Vector2(2f, 1f), Blue, "the centre of the circle");
        // The probe is 0.65 from the centre on each axis, inside the square's half side of 0.75,
        // but about 0.92 away in a straight line, outside the circle's radius of 0.75.
        AssertPixel(picture, view, new Vector2(2.65f, 1.65f), Sky, "outside the circle, inside its bounding square");
        AssertPixel(picture, view, new Vector2(0f, -2f), Green, "the sprite");
        AssertPixel(picture, view, new Vector2(3f, -2f), Sky, "where the switched-off object would be");
        Assert.Equal(0, real.Log.ErrorCount);
    }

    [RealWindowFact]
    public void A_moving_square_leaves_no_trail_when_only_the_changed_parts_are_repainted()
    {
        RealDesktop.RequireDisplay();
        var scene = new SceneDefinition("Moving")
        {
            Objects =
            [
                new GameObject("Camera", new Vector3(0f, 0f, -10f)) { Components = [new Camera { Background = Sky }] },
                new GameObject("Still", new Vector3(0f, 2f, 0f)) { Components = [Box(Blue, 1f)] },
                new GameObject("Mover", new Vector3(-3f, -1f, 0f)) { Components = [Box(Red, 1f)] },
            ],
        };
        using var real = new RaylibWorld(scene);
        var window = real.Backend.Window;
        var mover = real.World.Find("Mover")!;
        var loop = new FrameLoop(real.World, window, new LoopOptions { MaxFrames = 40, FixedStep = 1.0 / 30.0 });
        // The square moves 0.15 units after each frame, to about x = 3 by the end. The last move
        // may come after the last drawing; the probe at its current position still hits red,
        // because 0.15 is well under the half side of 0.5.
        loop.FrameDone += frame => mover.LocalPosition = new Vector3(-3f + (frame * 0.15f), -1f, 0f);

        loop.Run();

        var view = real.World.DrawList.View;
        // These probes read the buffer the renderer paints into, where a place left without
        // repainting would still be red. The point (-1, -1) was covered on the way, around frame
        // 13, and the square has long left it.
        AssertBackBuffer(window, view, new Vector2(mover.Position.X, mover.Position.Y), Red, "the square where it is now");
        AssertBackBuffer(window, view, new Vector2(-3f, -1f), Sky, "where the square started");
        AssertBackBuffer(window, view, new Vector2(-1f, -1f), Sky, "where the square passed by");
        AssertBackBuffer(window, view, new Vector2(0f, 2f), Blue, "the square that never moved");

        // And the window shows the same: only the changed parts reached it, and nothing was missed.
        var shown = RealDesktop.CaptureWindow(OurWindow());
        AssertShown(shown, view, new Vector2(mover.Position.X, mover.Position.Y), Red, "the square where it is now");
        AssertShown(shown, view, new Vector2(-3f, -1f), Sky, "where the square started");
        AssertShown(shown, view, new Vector2(-1f, -1f), Sky, "where the square passed by");
        AssertShown(shown, view, new Vector2(0f, 2f), Blue, "the square that never moved");
        output.WriteLine($"{window.PartialFrames} frames repainted in part, {window.RepaintedFrames} whole");

        // The buffer keeps its pixels here, so the frames after the first are repainted in part.
        Assert.True(window.PartialFrames > 0, "no frame was repainted in part");
    }

    /// <summary>
    /// A picture uploaded compacted looks as it does uploaded whole: at its own size, scaled,
    /// turned, sliced into a stretched panel and cropped as a covering background.
    /// </summary>
    [RealWindowFact]
    public void A_compacted_picture_draws_as_the_whole_picture_does()
    {
        RealDesktop.RequireDisplay();
        using var shots = new TempFolder();
        // All five sprites below share this one Picture, so a single upload serves the cover, the
        // scaled, the turned and the sliced drawing alike.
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

        // The test picture takes more pieces than the window allows by default, to try many seams.
        const int ManyPieces = 512;
        // Draws the same frame with a new renderer, either in pieces or whole. Clearing Native
        // first makes that renderer upload the picture in its own mode; clearing it afterwards
        // keeps the next renderer from picking up a texture made by one already disposed.
        Picture Draw(bool compacting, string name)
        {
            var path = shots.File(name);
            picture.Native = null;
            using (var renderer = new RaylibRenderer(real.Log, compacting ? ManyPieces : 0))
            {
                Assert.True(Screenshot.Save(renderer, frame, path));
                // Proves that the wanted mode was really used. If both runs uploaded the picture
                // whole, the images would match and the comparison would be empty.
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
            // The largest difference among a pixel's four channels. A pixel that is off by more
            // than 2 counts in both totals, so differing includes the outline pixels.
            var difference = Enumerable.Range(i, 4).Max(c => Math.Abs(whole.Pixels[c] - compacted.Pixels![c]));
            differing += difference > 0 ? 1 : 0;
            outline += difference > 2 ? 1 : 0;
        }

        output.WriteLine($"{differing} of {whole.Width * whole.Height} pixels differ, {outline} by more than 2 levels");
        // Half a percent of the pixels may differ slightly, 3932 of them in a 1024 by 768 picture,
        // but only 4 by more than 2 levels, so a missing or shifted piece fails the second limit.
        Assert.InRange(differing, 0, whole.Width * whole.Height / 200);
        Assert.InRange(outline, 0, 4);

        // Repainted in part, as a frame with one changed rectangle is, the compacted pieces inside it
        // are all drawn, and those outside it are left out without a trace.
        var (width, height) = (real.Backend.Screen.Width, real.Backend.Screen.Height);
        // 260 by 180 pixels, so exactly 46800 have to be painted.
        var area = new DamageRect(300, 200, 260, 180);
        // Magenta marks pixels that were not painted. It works only as long as the scene itself
        // does not produce this exact colour.
        var unset = new Raylib_cs.Color(255, 0, 255, 255);
        using var renderer = new RaylibRenderer(real.Log, ManyPieces);
        picture.Native = null;
        var all = RenderTarget.Pixels(width, height, () => renderer.Render(frame));
        var part = RenderTarget.Pixels(width, height, () =>
        {
            Raylib_cs.Raylib.ClearBackground(unset);
            // The scissor confines drawing to the area, while the renderer is given the same area
            // to choose the commands and pieces it draws. A piece left out by mistake shows as
            // magenta inside.
            Raylib_cs.Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
            renderer.Render(frame, [area]);
            Raylib_cs.Raylib.EndScissorMode();
        });
        var (painted, wrong) = (0, 0);
        for (var i = 0; i < part.Length; i += 4)
        {
            if ((part[i], part[i + 1], part[i + 2]) != (unset.R, unset.G, unset.B))
            {
                painted++;
                // A painted pixel has to equal the full frame's in all four channels, with no
                // tolerance. Both arrays come from RenderTarget.Pixels at the same size, so the
                // same index is the same pixel.
                wrong += Enumerable.Range(i, 4).Any(c => part[c] != all[c]) ? 1 : 0;
            }
        }

        // Fewer than 46800 would mean a gap between pieces or a piece skipped.
        Assert.Equal(area.Width * area.Height, painted);
        Assert.Equal(0, wrong);
    }

    /// <summary>
    /// Repainting only what changed gives the frame that painting it whole gives: every command is
    /// drawn once into each rectangle it touches and nowhere else, in its order, whether it is cut
    /// to a rectangle by hand (upright, turned, in pieces) or by a scissor (text, shapes), and when
    /// a later sprite of the same picture is drawn early along with an earlier one. See-through
    /// things show any pixel painted twice, missed, or painted out of turn.
    /// </summary>
    [RealWindowFact]
    public void A_frame_repainted_in_part_is_the_frame_painted_whole()
    {
        RealDesktop.RequireDisplay();
        var backdrop = Picture.FromPixels("sky and panel", 400, 300, SkyAndPanel(400, 300));
        // The alpha runs from 90 to 96, so whatever lies below shines through and a second blend
        // of the same pixel changes its colour visibly. An opaque picture would hide that.
        var glass = Picture.FromPixels("glass", 32, 32, Square(32, (x, y) => ((byte)(40 + (x * 6)), (byte)(200 - (y * 5)), 160, (byte)(90 + ((x + y) % 7)))));
        // A disc of radius about 7 (squared distance under 50) at alpha 200, with fully
        // transparent corners.
        var dot = Picture.FromPixels("dot", 16, 16, Square(16, (x, y) => ((byte)250, (byte)(x * 15), (byte)(y * 15), (byte)((x - 8) * (x - 8) + ((y - 8) * (y - 8)) < 50 ? 200 : 0))));
        var font = new RaylibAssets().LoadFont("fonts/fredoka-semibold.ttf", GameMedia.File("fonts/fredoka-semibold.ttf"));
        // The depth decides the drawing order: the camera is at z = -10, so a more negative depth
        // is nearer and drawn later. The depths below set which things overlap which.
        GameObject Sprite(string name, Picture picture, float x, float y, float size, float depth, float degrees = 0f) =>
            new(name, new Vector3(x, y, depth)) { LocalRotation = new Vector3(0f, 0f, degrees), Components = [new SpriteView(picture, new Vector2(size, size))] };
        var scene = new SceneDefinition("Busy")
        {
            Objects =
            [
                new GameObject("Camera", new Vector3(0f, 0f, -10f)) { Components = [new Camera { Background = new Color(40, 60, 80) }] },
                new GameObject("Cover", Vector3.Zero) { Components = [new SpriteView(backdrop, new Vector2(10.24f, 7.68f)) { Cover = true, KeepAspect = false }] },
                Sprite("Glass 1", glass, -2f, 0.5f, 1.6f, -1f),
                new GameObject("Label", new Vector3(-1.2f, 0.6f, -1.1f)) { Components = [new TextView(font, "Count the bees", 44f, new Vector2(3.4f, 0.6f)) { Color = new Color(20, 30, 120, 170) }] },
                // Between two sprites of one picture and under the second: that one may not be drawn early.
                Sprite("Dot 1", dot, -0.4f, 0.4f, 0.7f, -1.15f),
                Sprite("Glass 2", glass, -1.1f, 0.2f, 1.2f, -1.2f),
                Sprite("Glass 3", glass, 1.8f, -1.2f, 1.1f, -1.4f),
                Sprite("Turned", glass, 0.3f, -0.3f, 1.5f, -1.5f, 33f),
                new GameObject("Button", new Vector3(0.9f, 0.9f, -1.6f)) { Components = [new ShapeView { Size = new Vector2(1.6f, 0.7f), CornerRadius = 0.2f, Color = new Color(250, 200, 60, 150) }] },
                Sprite("Glass 4", glass, 0.2f, 1.1f, 0.9f, -1.7f),
                new GameObject("Ball", new Vector3(-0.3f, -1.4f, -1.8f)) { Components = [new ShapeView { Shape = DrawKind.Circle, Size = new Vector2(0.9f, 0.9f), Color = new Color(200, 60, 90, 140) }] },
                Sprite("Dot 2", dot, 1.2f, 0.1f, 0.8f, -1.9f, -20f),
            ],
        };
        using var real = new RaylibWorld(scene);
        new FrameLoop(real.World, real.Backend.Window, new LoopOptions { MaxFrames = 2, FixedStep = 1.0 / 30.0 }).Run();
        var frame = real.World.DrawList;
        var (width, height) = (real.Backend.Screen.Width, real.Backend.Screen.Height);

        // The backdrop in many pieces, to cut many of them.
        using var renderer = new RaylibRenderer(real.Log, 512);
        var damage = new FrameDamage();
        var rects = 0;
        // Both paintings happen within one callback, on one target: the whole first frame, then
        // only the damaged rectangles of the changed frame on top. What lies outside the
        // rectangles must still be right from the first painting.
        var part = RenderTarget.Pixels(width, height, () =>
        {
            frame.Build();
            renderer.Render(frame);
            // This first Compute reports a whole repaint and its result is not used; it gives the
            // screen size, and Remember then keeps the commands to compare with.
            damage.Compute(frame.Commands, width, height);
            damage.Remember(frame.Commands);
            // Two sprites move and two turn while each keeps its depth, so the drawing order stays
            // as it was and only places and angles change.
            real.World.Find("Glass 2")!.LocalPosition = new Vector3(-0.8f, 0.35f, -1.2f);
            real.World.Find("Turned")!.LocalRotation = new Vector3(0f, 0f, 41f);
            real.World.Find("Dot 1")!.LocalPosition = new Vector3(-0.15f, 0.55f, -1.15f);
            real.World.Find("Dot 2")!.LocalRotation = new Vector3(0f, 0f, -12f);
            // The commands do not follow the objects by themselves: without building again,
            // Compute would see the old frame and find no damage.
            frame.Build();
            damage.Compute(frame.Commands, width, height);
            Assert.False(damage.Full, "the change repaints the whole frame");
            rects = damage.Rects.Count;
            renderer.Render(frame, damage.Rects);
        });
        // The reference draws every command in its turn.
        using var inOrder = new RaylibRenderer(real.Log, 512, lookahead: 0);
        // Has to run after the partial painting, because that callback moved the objects and
        // rebuilt the frame; this draws the same changed commands on a target of its own.
        var whole = RenderTarget.Pixels(width, height, () => inOrder.Render(frame));

        // Cut corners and texture coordinates round a little differently from the whole sprite's:
        // a level here and there, and a few pixels along turned outlines.
        var (differing, far) = (0, 0);
        for (var i = 0; i < whole.Length; i += 4)
        {
            // Compares red, green and blue only; the alpha left in the target is not part of this
            // check.
            var difference = Enumerable.Range(i, 3).Max(c => Math.Abs(whole[c] - part[c]));
            differing += difference > 0 ? 1 : 0;
            far += difference > 2 ? 1 : 0;
        }

        output.WriteLine($"{rects} rectangles; {differing} pixels differ, {far} by more than 2 levels");
        // With a single rectangle, the case of one command being drawn into several would not be
        // tried at all.
        Assert.True(rects > 1, "the change is repainted in one rectangle");
        // One pixel in a thousand may differ at all, 786 on a 1024 by 768 screen, and 12 by more
        // than 2 levels; a see-through sprite blended twice or out of turn would exceed that.
        Assert.InRange(differing, 0, width * height / 1000);
        Assert.InRange(far, 0, 12);
    }

    /// <summary>
    /// A font is rasterised with the plain letters alone until a text needs more; then with all of
    /// them, before that text is drawn, which looks as it would from a font that had all from the start.
    /// </summary>
    [RealWindowFact]
    public void A_font_gets_its_other_letters_when_a_text_first_needs_them()
    {
        RealDesktop.RequireDisplay();
        var file = GameMedia.File("fonts/fredoka-semibold.ttf");
        // Each call loads the file into a separate FontAsset, so the plain and the accented text
        // do not share a Native font and one cannot widen the other's.
        FontAsset Font() => new RaylibAssets().LoadFont("fonts/fredoka-semibold.ttf", file)!;
        var (plain, accented) = (Font(), Font());
        var scene = new SceneDefinition("Words")
        {
            Objects =
            [
                new GameObject("Camera", new Vector3(0f, 0f, -10f)) { Components = [new Camera { Background = Sky }] },
                new GameObject("Plain", new Vector3(0f, 1.5f, 0f)) { Components = [new TextView(plain, "Garden 123", 60f, new Vector2(8f, 1f))] },
                new GameObject("Accented", new Vector3(0f, -1f, 0f)) { Components = [new TextView(accented, "Café “Zoë” – 12€", 60f, new Vector2(8f, 1f))] },
            ],
        };
        using var real = new RaylibWorld(scene);
        new FrameLoop(real.World, real.Backend.Window, new LoopOptions { MaxFrames = 2, FixedStep = 1.0 / 30.0 }).Run();
        var frame = real.World.DrawList;
        var (width, height) = (real.Backend.Screen.Width, real.Backend.Screen.Height);

        // The frame loop may already have drawn and widened the fonts, so Native is cleared next
        // to make this renderer start from nothing.
        using var renderer = new RaylibRenderer(real.Log);
        (plain.Native, accented.Native) = (null, null);
        var widened = RenderTarget.Pixels(width, height, () => renderer.Render(frame));
        // The plain text must not have caused the larger set to be rasterised. The glyph count
        // shows which set a font holds, and IsType also fails if Native is still null.
        Assert.Equal(Prefetch.Basic.Length, Assert.IsType<Raylib_cs.Font>(plain.Native).GlyphCount);
        Assert.Equal(Prefetch.Codepoints.Length, Assert.IsType<Raylib_cs.Font>(accented.Native).GlyphCount);

        (plain.Native, accented.Native) = (RaylibAssets.Rasterise(file, all: true), RaylibAssets.Rasterise(file, all: true));
        // The same renderer and frame again, now with fonts that held all letters before drawing
        // began. The results must agree byte for byte, so no letter may be drawn from a different
        // place or size.
        var whole = RenderTarget.Pixels(width, height, () => renderer.Render(frame));
        Assert.True(widened.SequenceEqual(whole), "text drawn from the font given its other letters differs from one that had them all along");
        Assert.Equal(0, real.Log.ErrorCount);
    }

    /// <summary>Scaled and turned, a padded picture draws as raylib draws it from its own texture, but for a level of rounding.</summary>
    [RealWindowFact]
    public void A_padded_picture_draws_as_the_picture_itself()
    {
        RealDesktop.RequireDisplay();
        const int Side = 64;

        // Opaque to its edges, where the extra texels matter.
        var pixels = Square(Side, (x, y) => ((byte)(x * 4), (byte)(y * 4), (byte)((x ^ y) * 4), 255));

        // Each colour channel is at most 63 * 4 = 252, so none wraps round in its byte, and
        // neighbouring texels differ, which makes a shifted sample visible.
        var picture = Picture.FromPixels("gradient", Side, Side, pixels);
        var scene = new SceneDefinition("Padded")
        {
            Objects =
            [
                new GameObject("Camera", new Vector3(0f, 0f, -10f)) { Components = [new Camera { Background = new Color(40, 60, 80) }] },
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
        // The uploaded texture is 65 by 65 for a 64 by 64 picture: one column and one row of
        // padding. This also shows that the padded path is the one being compared.
        Assert.Equal((Side + 1, Side + 1), (((PictureTexture)picture.Native!).Texture.Width, ((PictureTexture)picture.Native!).Texture.Height));

        // The generated image only provides a buffer in raylib's own memory with 4 bytes per
        // pixel; its 64 * 64 * 4 = 16384 bytes are then overwritten with the same pixels the
        // picture has.
        var image = Raylib_cs.Raylib.GenImageColor(Side, Side, new Raylib_cs.Color(0, 0, 0, 0));
        new ReadOnlySpan<byte>(pixels).CopyTo(new Span<byte>(image.Data, pixels.Length));
        var own = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.SetTextureFilter(own, Raylib_cs.TextureFilter.Bilinear);
        // Clamping makes a sample beyond the border take the edge texel; with repeat, the opposite
        // edge would bleed in along the outline.
        Raylib_cs.Raylib.SetTextureWrap(own, Raylib_cs.TextureWrap.Clamp);
        var theirs = RenderTarget.Pixels(width, height, () =>
        {
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(40, 60, 80, 255));
            // Draws each command as a sprite of the one texture, which holds only because both
            // objects in the scene show this picture. Taking half the size as origin puts the
            // centre at X, Y and turns the sprite about it.
            foreach (var c in frame.Commands)
            {
                var (w, h) = (MathF.Abs(c.Width), MathF.Abs(c.Height));
                Raylib_cs.Raylib.DrawTexturePro(own, new Raylib_cs.Rectangle(0, 0, Side, Side), new Raylib_cs.Rectangle(c.X, c.Y, w, h), new Vector2(w / 2f, h / 2f), c.Rotation, Raylib_cs.Color.White);
            }
        });
        Raylib_cs.Raylib.UnloadTexture(own);
        Raylib_cs.Raylib.UnloadImage(image);

        // The largest difference in any channel decides the test; the number of differing pixels
        // is worked out only for the message.
        var worst = Enumerable.Range(0, ours.Length).Max(i => Math.Abs(ours[i] - theirs[i]));
        var differing = Enumerable.Range(0, ours.Length / 4).Count(p => Enumerable.Range(p * 4, 4).Any(i => ours[i] != theirs[i]));
        Assert.True(worst <= 1, $"the padded picture draws differently from the picture itself: {differing} pixels, by up to {worst}");
    }

    /// <summary>A focus ring shows round a picture, and not through the picture's see-through middle.</summary>
    [RealWindowFact]
    public void A_focus_ring_shows_round_a_picture_and_not_through_its_see_through_parts()
    {
        RealDesktop.RequireDisplay();
        const int Side = 64;

        // A glass pane in a solid frame, like a bee's wing.
        var pixels = Square(Side, (x, y) => x < 6 || y < 6 || x >= Side - 6 || y >= Side - 6 ? ((byte)30, (byte)40, (byte)120, (byte)255) : ((byte)200, (byte)230, (byte)255, (byte)90));

        var picture = Picture.FromPixels("glass", Side, Side, pixels);
        // Kept in a variable so that it can be switched off later, and placed on the same object
        // as the SpriteView, where its Draw looks for the picture.
        var ring = new RingAround();
        var scene = new SceneDefinition("Ring")
        {
            Objects =
            [
                new GameObject("Camera", new Vector3(0f, 0f, -10f)) { Components = [new Camera { Background = new Color(245, 240, 225) }] },
                new GameObject("Glass") { LocalScale = new Vector3(3f, 3f, 1f), Components = [new SpriteView(picture), ring] },
            ],
        };
        using var real = new RaylibWorld(scene);
        new FrameLoop(real.World, real.Backend.Window, new LoopOptions { MaxFrames = 2, FixedStep = 1.0 / 30.0 }).Run();
        var (width, height) = (real.Backend.Screen.Width, real.Backend.Screen.Height);
        using var renderer = new RaylibRenderer(real.Log);
        var ringed = RenderTarget.Pixels(width, height, () => renderer.Render(real.World.DrawList));
        // The filter on mode and picture picks out the sprite itself among the commands, and
        // Single throws unless exactly one fits. It is taken while the ring is still on.
        var sprite = real.World.DrawList.Commands.ToArray().Single(c => c.Mode == SpriteMode.Normal && c.Picture == picture);
        ring.Enabled = false;
        // Disabling the component has no effect on commands already built, so without this the
        // second picture would show the ring as well.
        real.World.DrawList.Build();
        var plain = RenderTarget.Pixels(width, height, () => renderer.Render(real.World.DrawList));

        // The sprite sits in the middle of the screen, so the read-back's upside-down rows do not matter.
        int Change(float x, float y) => Enumerable.Range((((int)y * width) + (int)x) * 4, 3).Sum(i => Math.Abs(ringed[i] - plain[i]));
        // The sums run over three channels, so 765 is the most possible. At most 3 levels may
        // change in the middle of the glass, while more than 200 must change 3 pixels to the left
        // of the sprite's edge, where the ring belongs.
        Assert.True(Change(sprite.X, sprite.Y) <= 3, $"the ring shows through the glass: {Change(sprite.X, sprite.Y)} levels");
        Assert.True(Change(sprite.X - (sprite.Width / 2f) - 3f, sprite.Y) > 200, "no ring beside the picture");
    }

    /// <summary>A frame of more shapes than raylib's draw batch holds is drawn whole, the last ones too.</summary>
    [RealWindowFact]
    public void A_frame_of_more_shapes_than_one_draw_batch_holds_is_drawn_whole()
    {
        RealDesktop.RequireDisplay();
        // 64 by 48 gives 3072 squares, and cells of 0.125 make a grid 8 units wide and 6 high
        // about the centre.
        const int Columns = 64;
        const int Rows = 48;
        const float Cell = 0.125f;
        var objects = new List<GameObject> { new("Camera", new Vector3(0f, 0f, -10f)) { Components = [new Camera { Background = Sky }] } };
        for (var i = 0; i < Columns * Rows; i++)
        {
            // Half a cell is added to reach cell centres: column 0 lies at (0 - 32 + 0.5) * 0.125
            // = -3.9375 and column 63 at +3.9375, so the grid is symmetric.
            var at = new Vector3(((i % Columns) - (Columns / 2f) + 0.5f) * Cell, ((i / Columns) - (Rows / 2f) + 0.5f) * Cell, 0f);
            objects.Add(new GameObject($"Square {i}", at) { Components = [Box(i % 2 == 0 ? Yellow : Blue, Cell * 0.8f)] });
        }

        using var shots = new TempFolder();
        var shot = shots.File("frame.png");
        using var real = new RaylibWorld(new SceneDefinition("Many") { Objects = [.. objects] });
        var known = OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.X64;
        // The batch size can be read only where the library's layout is known, on linux-x64;
        // elsewhere the answer has to be null.
        Assert.Equal(known ? DrawBatch.Quads : null, DrawBatch.QuadsInUse());
        // Guards the test itself: if DrawBatch.Quads grew to half the squares or more, the frame
        // would no longer span more than two batches.
        Assert.True(Columns * Rows > 2 * DrawBatch.Quads);

        new FrameLoop(real.World, real.Backend.Window, new LoopOptions { MaxFrames = 3, FixedStep = 1.0 / 30.0, ScreenshotPath = shot }).Run();

        var picture = ImageCodec.Decode(File.ReadAllBytes(shot), "screenshot");
        Assert.NotNull(picture);
        var view = real.World.DrawList.View;
        // Looks at the first squares, those on either side of the first batch boundary, one past
        // the second, and the last two, since a lost or cut-off batch would show there.
        foreach (var i in new[] { 0, 1, DrawBatch.Quads - 1, DrawBatch.Quads, (2 * DrawBatch.Quads) + 1, (Columns * Rows) - 2, (Columns * Rows) - 1 })
        {
            // The camera is at index 0 of the list, so square i is object i + 1.
            var at = objects[i + 1].LocalPosition;
            AssertPixel(picture, view, new Vector2(at.X, at.Y), i % 2 == 0 ? Yellow : Blue, $"square {i}");
            // A square is 0.1 wide, so it ends 0.05 from its centre and its neighbour begins at
            // 0.075. The probe at 0.06 falls between them and would catch squares smeared
            // together.
            AssertPixel(picture, view, new Vector2(at.X + (Cell * 0.48f), at.Y), Sky, $"the gap beside square {i}");
        }

        Assert.Equal(0, real.Log.ErrorCount);
    }

    /// <summary>A square picture's RGBA bytes, each pixel from its column and row.</summary>
    private static byte[] Square(int side, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var rgba = new byte[side * side * 4];
        // The index runs along the rows: for side 64, i = 130 is column 2 of row 2.
        for (var i = 0; i < side * side; i++)
        {
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = pixel(i % side, i / side);
        }

        return rgba;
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
                // The colour depends on y alone, so each of the 100 sky rows is uniform, while the
                // panel below has curved edges and transparent corners.
                if (y < sky)
                {
                    pixel = ((byte)(90 + (y / 3)), (byte)(160 + (y / 4)), 240, 255);
                }
                else
                {
                    // Distance outside the rounded rectangle's inner corner circle, or 0 along the straight sides.
                    var cx = Math.Clamp(x, radius, width - 1 - radius);
                    // For 400 by 300 the nearest centre lies within x 36 to 363 and y 136 to 263.
                    // Pixel (0, 200) is exactly 36 away and still belongs to the border; pixel (0,
                    // 100) is about 51 away and is transparent.
                    var cy = Math.Clamp(y, sky + radius, height - 1 - radius);
                    var distance = Math.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
                    // Over 36 is outside, over 26 up to 36 is the border, and the rest is the
                    // fill, whose alpha changes between 255 and 230 each 20 rows to give it
                    // see-through bands.
                    pixel = distance > radius ? ((byte)0, (byte)0, (byte)0, (byte)0)
                        : distance > radius - 10 ? ((byte)120, (byte)80, (byte)40, (byte)255)
                        : ((byte)250, (byte)244, (byte)230, (byte)(y % 40 < 20 ? 255 : 230));
                }

                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = pixel;
            }
        }

        return rgba;
    }

    /// <summary>
    /// Finds the visible window of this process and returns its id as xdotool prints it, one per
    /// line. If there are several, the last is taken. The exit code is checked first, because an
    /// empty result would have no last line.
    /// </summary>
    private static string OurWindow()
    {
        var (code, found) = RealDesktop.Run("xdotool", $"search --onlyvisible --pid {Environment.ProcessId}");
        Assert.True(code == 0, "the test's window was not found on the display");
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();
    }

    private static void AssertShown(WindowPicture shown, View view, Vector2 world, Color expected, string what)
    {
        var screen = view.WorldToScreen(world);
        // Averages a small patch of the captured window, so a probe has to lie more than 2 pixels
        // inside an area of one colour; nearer the edge the mean would mix two.
        var (r, g, b) = shown.Mean((int)screen.X, (int)screen.Y, radius: 2);
        var close = Math.Abs(r - expected.R) <= 4 && Math.Abs(g - expected.G) <= 4 && Math.Abs(b - expected.B) <= 4;
        Assert.True(close, $"on screen, {what} is ({r}, {g}, {b}), expected {expected}");
    }

    /// <summary>
    /// Takes a single pixel from the window's own buffer, where AssertShown looks at what the
    /// desktop displays. ReadPixel may give null, which fails the test before the colour is
    /// compared.
    /// </summary>
    private static void AssertBackBuffer(RaylibWindow window, View view, Vector2 world, Color expected, string what)
    {
        var screen = view.WorldToScreen(world);
        var pixel = window.ReadPixel((int)screen.X, (int)screen.Y);
        Assert.NotNull(pixel);
        var (r, g, b) = pixel.Value;
        var close = Math.Abs(r - expected.R) <= 4 && Math.Abs(g - expected.G) <= 4 && Math.Abs(b - expected.B) <= 4;
        Assert.True(close, $"{what} is ({r}, {g}, {b}), expected {expected}");
    }

    /// <summary>
    /// No corner rounding, so the colour reaches right into the corners and the probes can rely on
    /// the plain extent of the square.
    /// </summary>
    private static ShapeView Box(Color color, float size) =>
        new() { Size = new Vector2(size, size), CornerRadius = 0f, Color = color };

    private static void AssertPixel(Picture picture, View view, Vector2 world, Color expected, string what)
    {
        var screen = view.WorldToScreen(world);
        var x = (int)screen.X;
        var y = (int)screen.Y;
        // Four bytes per pixel, row after row: in a picture 1024 wide, pixel (10, 2) starts at (2
        // * 1024 + 10) * 4 = 8232. The world point has to lie on the screen for the index to be
        // meaningful.
        var i = ((y * picture.Width) + x) * 4;
        var p = picture.Pixels!;
        var actual = new Color(p[i], p[i + 1], p[i + 2], p[i + 3]);
        // Alpha is left out of the comparison and appears only in the message.
        var close = Math.Abs(actual.R - expected.R) <= 4 && Math.Abs(actual.G - expected.G) <= 4 && Math.Abs(actual.B - expected.B) <= 4;
        Assert.True(close, $"{what} at pixel ({x}, {y}) is {actual}, expected {expected}");
    }

    /// <summary>Draws the buttons' focus ring round its object's picture, as a focused piece does.</summary>
    private sealed class RingAround : Component, IDrawable
    {
        public void Draw(DrawContext context)
        {
            // The object must also carry a SpriteView. Reading its rectangle at each drawing keeps
            // the ring on the picture when the object moves, turns or is scaled.
            var sprite = Owner.GetComponent<SpriteView>()!;
            var (center, size, rotation) = sprite.WorldRect();
            ButtonView.DrawFocusRing(context, Owner, sprite.Picture, center, size, rotation, sprite.SortingOrder);
        }
    }
}
