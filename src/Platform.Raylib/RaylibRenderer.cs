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

        // Shapes are drawn with raylib's one white texel. Sampled as pictures are (smooth,
        // clamped), the software renderer draws shapes and pictures with one compiled shader
        // instead of two; white stays white either way.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetTextureFilter(white, TextureFilter.Bilinear);
        SetTextureWrap(white, TextureWrap.Clamp);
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
        if (c.Picture is not { } picture || _textures.Of(picture) is not { } texture)
        {
            return;
        }

        var tint = c.Mode == SpriteMode.Silhouette && !HasSilhouette ? c.Tint.Scale(0.2f) : c.Tint;
        var source = c.U1 > 0f
            ? new Rectangle(c.U0 * texture.Width, c.V0 * texture.Height, (c.U1 - c.U0) * texture.Width, (c.V1 - c.V0) * texture.Height)
            : new Rectangle(0, 0, texture.Width, texture.Height);
        var width = MathF.Abs(c.Width);
        var height = MathF.Abs(c.Height);
        var dest = new Rectangle(c.X, c.Y, width, height);
        DrawTexturePro(texture, source, dest, new Vector2(width / 2f, height / 2f), c.Rotation, ToRaylib(tint));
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
