using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>Draws a frame's commands with raylib, in their order, optionally only those touching one rectangle.</summary>
internal sealed class RaylibRenderer : IDisposable
{
    private const string SilhouetteShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(fragColor.rgb, texel.a * fragColor.a * colDiffuse.a);
        }
        """;

    private readonly TextureCache _textures;
    private Shader _silhouette;
    private bool? _hasSilhouette;

    public RaylibRenderer(Log log)
    {
        _textures = new TextureCache(log);
    }

    // Compiled when a silhouette is first drawn: the first screen has none, and compiling costs a
    // software renderer milliseconds before anything shows.
    private bool HasSilhouette
    {
        get
        {
            if (_hasSilhouette is { } known)
            {
                return known;
            }

            _silhouette = LoadShaderFromMemory(null!, SilhouetteShader);
            _hasSilhouette = IsShaderValid(_silhouette);
            return _hasSilhouette.Value;
        }
    }

    public void Render(DrawList frame, DamageRect? only = null)
    {
        var background = ToRaylib(frame.Background);
        if (only is { } area && background.A == 255)
        {
            // Inside a scissor a clear becomes a drawn quad of its own in the driver; an opaque
            // rectangle in the batch paints the same pixels for less.
            DrawRectangle(area.X, area.Y, area.Width, area.Height, background);
        }
        else
        {
            ClearBackground(background);
        }

        var commands = frame.Commands;
        var inSilhouette = false;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (only is { } rect)
            {
                var (left, top, right, bottom) = FrameDamage.Bounds(c);
                if (!rect.Intersects(left, top, right, bottom))
                {
                    continue;
                }
            }

            var wantSilhouette = c.Kind == DrawKind.Sprite && c.Mode == SpriteMode.Silhouette && HasSilhouette;
            if (wantSilhouette != inSilhouette)
            {
                if (wantSilhouette)
                {
                    BeginShaderMode(_silhouette);
                }
                else
                {
                    EndShaderMode();
                }

                inSilhouette = wantSilhouette;
            }

            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in c);
                    break;
                case DrawKind.Text:
                    DrawTextRun(in c);
                    break;
                case DrawKind.RoundedRect:
                    var roundness = Math.Clamp(c.Size * 2f / MathF.Max(1f, MathF.Min(c.Width, c.Height)), 0f, 1f);
                    DrawRectangleRounded(new Rectangle(c.X - (c.Width / 2f), c.Y - (c.Height / 2f), c.Width, c.Height), roundness, 12, ToRaylib(c.Tint));
                    break;
                case DrawKind.Circle:
                    DrawEllipse((int)c.X, (int)c.Y, c.Width / 2f, c.Height / 2f, ToRaylib(c.Tint));
                    break;
            }
        }

        if (inSilhouette)
        {
            EndShaderMode();
        }
    }

    public void Dispose()
    {
        _textures.UnloadAll();
        if (_hasSilhouette == true)
        {
            UnloadShader(_silhouette);
        }
    }

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Picture is not { } picture || _textures.Of(picture) is not { } uploaded)
        {
            return;
        }

        var tint = ToRaylib(c.Mode == SpriteMode.Silhouette && !HasSilhouette ? c.Tint.Scale(0.2f) : c.Tint);
        var width = MathF.Abs(c.Width);
        var height = MathF.Abs(c.Height);
        if (uploaded.Pieces is { } pieces)
        {
            DrawPieces(uploaded.Texture, pieces, uploaded.Whole, in c, width, height, tint);
            return;
        }

        var texture = uploaded.Texture;
        var source = c.U1 > 0f
            ? new Rectangle(c.U0 * texture.Width, c.V0 * texture.Height, (c.U1 - c.U0) * texture.Width, (c.V1 - c.V0) * texture.Height)
            : new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = new Rectangle(c.X, c.Y, width, height);
        DrawTexturePro(texture, source, dest, new Vector2(width / 2f, height / 2f), c.Rotation, tint);
    }

    /// <summary>A compacted picture, piece by piece, clipped to the sprite's part of the picture.</summary>
    private static void DrawPieces(Texture2D texture, PicturePiece[] pieces, (int Width, int Height) whole, in DrawCommand c, float width, float height, RColor tint)
    {
        var (left, top, right, bottom) = c.U1 > 0f
            ? (c.U0 * whole.Width, c.V0 * whole.Height, c.U1 * whole.Width, c.V1 * whole.Height)
            : (0f, 0f, whole.Width, whole.Height);
        var scaleX = width / (right - left);
        var scaleY = height / (bottom - top);
        var screenLeft = c.X - (width / 2f);
        var screenTop = c.Y - (height / 2f);
        foreach (var piece in pieces)
        {
            if (!piece.TryClip(left, top, right, bottom, out var s, out var t))
            {
                continue;
            }

            var source = new Rectangle(s.X, s.Y, s.Width, s.Height);
            var x0 = (t.Left - left) * scaleX;
            var y0 = (t.Top - top) * scaleY;
            var x1 = (t.Right - left) * scaleX;
            var y1 = (t.Bottom - top) * scaleY;
            if (c.Rotation == 0f)
            {
                // Edges from the same sums on both sides of a seam, so no pixel falls between pieces.
                var (l, r) = (screenLeft + x0, screenLeft + x1);
                var (u, d) = (screenTop + y0, screenTop + y1);
                DrawTexturePro(texture, source, new Rectangle(l, u, r - l, d - u), Vector2.Zero, 0f, tint);
            }
            else
            {
                // Each piece turns about the sprite's centre, so the whole turns as one.
                DrawTexturePro(texture, source, new Rectangle(c.X, c.Y, x1 - x0, y1 - y0), new Vector2((width / 2f) - x0, (height / 2f) - y0), c.Rotation, tint);
            }
        }
    }

    private static unsafe void DrawTextRun(in DrawCommand c)
    {
        if (c.Font is not { } asset || c.Text is not { } run)
        {
            return;
        }

        if (asset.Native is null && asset.File is { } file)
        {
            asset.Native = RaylibAssets.Rasterise(file) is { } loaded ? loaded : false;
        }

        if (asset.Native is not Font font)
        {
            return;
        }

        if (run.Native is not byte[] utf8)
        {
            var count = System.Text.Encoding.UTF8.GetByteCount(run.Text);
            utf8 = new byte[count + 1];
            System.Text.Encoding.UTF8.GetBytes(run.Text, utf8);
            run.Native = utf8;
        }

        fixed (byte* text = utf8)
        {
            Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(c.X, c.Y), c.Size, c.Font.Spacing(c.Size), ToRaylib(c.Tint));
        }
    }

    private static RColor ToRaylib(Rendering.Color c) => new(c.R, c.G, c.B, c.A);
}
