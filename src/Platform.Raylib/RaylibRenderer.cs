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
        // For a ring: the picture's centre in texture space and how much larger the ring is drawn
        // (zero: a plain silhouette); then the picture's far corner and a step of a texel and a half.
        uniform vec4 ring;
        uniform vec4 own;
        out vec4 finalColor;
        float inside(vec2 at)
        {
            return all(greaterThanEqual(at, vec2(0.0))) && all(lessThanEqual(at, own.xy)) ? texture(texture0, at).a : 0.0;
        }
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float alpha = texel.a;
            if (ring.z > 0.0)
            {
                // Where the picture itself lies, a little in from its edge, the ring is left out;
                // at the edge it stays, so no seam opens between the two.
                vec2 at = ring.xy + ((fragTexCoord - ring.xy) * ring.zw);
                float covered = min(min(inside(at + vec2(own.z, 0.0)), inside(at - vec2(own.z, 0.0))),
                                    min(inside(at + vec2(0.0, own.w)), inside(at - vec2(0.0, own.w))));
                alpha *= 1.0 - step(0.02, covered);
            }
            finalColor = vec4(fragColor.rgb, alpha * fragColor.a * colDiffuse.a);
        }
        """;

    private readonly TextureCache _textures;
    private Shader _silhouette;
    private bool? _hasSilhouette;
    private int _ringAt;
    private int _ownAt;
    private Vector4 _ring;

    /// <param name="mostPieces">The most pieces a picture may be drawn in to be uploaded compacted; 0 uploads every picture whole. Changed only to compare the two.</param>
    public RaylibRenderer(Log log, int mostPieces = TextureCache.MostPieces)
    {
        _textures = new TextureCache(log, mostPieces);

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
            if (_hasSilhouette.Value)
            {
                _ringAt = GetShaderLocation(_silhouette, "ring");
                _ownAt = GetShaderLocation(_silhouette, "own");
            }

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

            var wantSilhouette = c.Kind == DrawKind.Sprite && c.Mode != SpriteMode.Normal && HasSilhouette;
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
                    DrawSprite(in c, only);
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

    private void DrawSprite(in DrawCommand c, DamageRect? only)
    {
        if (c.Picture is not { } picture || _textures.Of(picture) is not { } uploaded)
        {
            return;
        }

        var tint = ToRaylib(c.Mode != SpriteMode.Normal && !HasSilhouette ? c.Tint.Scale(0.2f) : c.Tint);
        var width = MathF.Abs(c.Width);
        var height = MathF.Abs(c.Height);
        if (uploaded.Pieces is { } pieces)
        {
            DrawPieces(uploaded.Texture, pieces, uploaded.Whole, in c, width, height, tint, only);
            return;
        }

        // The picture's own size: its texture may be a texel wider or taller.
        var (w, h) = uploaded.Whole;
        var source = c.U1 > 0f
            ? new Rectangle(c.U0 * w, c.V0 * h, (c.U1 - c.U0) * w, (c.V1 - c.V0) * h)
            : new Rectangle(0, 0, w, h);
        var dest = new Rectangle(c.X, c.Y, width, height);
        if (c.Mode == SpriteMode.Ring && c.U1 == 0f)
        {
            SetRing(uploaded.Texture, w, h, width, height, c.Size);
        }

        DrawTexturePro(uploaded.Texture, source, dest, new Vector2(width / 2f, height / 2f), c.Rotation, tint);
        if (c.Mode == SpriteMode.Ring)
        {
            SetRing(uploaded.Texture, w, h, 0f, 0f, 0f);
        }
    }

    /// <summary>
    /// Tells the silhouette shader where the picture lies inside a ring drawn at the given size
    /// (no reach: a plain silhouette again). Uniforms apply to the whole batch, so what is queued
    /// is drawn first.
    /// </summary>
    private void SetRing(Texture2D texture, int width, int height, float drawnWidth, float drawnHeight, float reach)
    {
        if (!HasSilhouette)
        {
            return;
        }

        var (texelWidth, texelHeight) = ((float)texture.Width, (float)texture.Height);
        var ring = reach > 0f && drawnWidth > 2f * reach && drawnHeight > 2f * reach
            ? new Vector4(width / 2f / texelWidth, height / 2f / texelHeight, drawnWidth / (drawnWidth - (2f * reach)), drawnHeight / (drawnHeight - (2f * reach)))
            : Vector4.Zero;
        if (ring == _ring)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _ring = ring;
        SetShaderValue(_silhouette, _ringAt, ring, ShaderUniformDataType.Vec4);
        SetShaderValue(_silhouette, _ownAt, new Vector4(width / texelWidth, height / texelHeight, 1.5f / texelWidth, 1.5f / texelHeight), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// A compacted picture, piece by piece, clipped to the sprite's part of the picture. Each corner
    /// is worked out from its place in the sprite alone, so neighbouring pieces share their corners
    /// to the bit and no pixel falls between them, turned or not; all turn about the sprite's centre.
    /// </summary>
    private static void DrawPieces(Texture2D texture, PicturePiece[] pieces, (int Width, int Height) whole, in DrawCommand c, float width, float height, RColor tint, DamageRect? only)
    {
        var (left, top, right, bottom) = c.U1 > 0f
            ? (c.U0 * whole.Width, c.V0 * whole.Height, c.U1 * whole.Width, c.V1 * whole.Height)
            : (0f, 0f, whole.Width, whole.Height);
        var scaleX = width / (right - left);
        var scaleY = height / (bottom - top);
        // Turned by the same sums as raylib turns a whole sprite, so the outer edges match it too.
        var radians = c.Rotation * (MathF.PI / 180f);
        var (sin, cos) = c.Rotation == 0f ? (0f, 1f) : (MathF.Sin(radians), MathF.Cos(radians));
        var corners = new Corners(c.X, c.Y, width / 2f, height / 2f, sin, cos);
        var (texelWidth, texelHeight) = ((float)texture.Width, (float)texture.Height);

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (var piece in pieces)
        {
            if (!piece.TryClip(left, top, right, bottom, out var s, out var t))
            {
                continue;
            }

            var (u0, v0) = (s.X / texelWidth, s.Y / texelHeight);
            var (u1, v1) = ((s.X + s.Width) / texelWidth, (s.Y + s.Height) / texelHeight);
            // The far edges land exactly where the whole sprite's would.
            var (x0, y0) = ((t.Left - left) * scaleX, (t.Top - top) * scaleY);
            var x1 = t.Right == right ? width : (t.Right - left) * scaleX;
            var y1 = t.Bottom == bottom ? height : (t.Bottom - top) * scaleY;

            // Repainting one rectangle, an upright sprite's pieces outside it are not sent at all:
            // the scissor would drop their pixels, but the vertices would still cost the frame.
            if (only is { } area && c.Rotation == 0f
                && !area.Intersects(c.X - corners.HalfWidth + x0 - 1f, c.Y - corners.HalfHeight + y0 - 1f, c.X - corners.HalfWidth + x1 + 1f, c.Y - corners.HalfHeight + y1 + 1f))
            {
                continue;
            }

            corners.Add(x0, y0, u0, v0);
            corners.Add(x0, y1, u0, v1);
            corners.Add(x1, y1, u1, v1);
            corners.Add(x1, y0, u1, v0);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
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

    /// <summary>
    /// Places a point of the sprite (from its top-left, in screen pixels) with the sums raylib uses
    /// for a whole sprite, turned about its centre or not, so the outline's corners are the same.
    /// </summary>
    private readonly record struct Corners(float CenterX, float CenterY, float HalfWidth, float HalfHeight, float Sin, float Cos)
    {
        public void Add(float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            if (Sin == 0f && Cos == 1f)
            {
                Rlgl.Vertex2f(CenterX - HalfWidth + x, CenterY - HalfHeight + y);
                return;
            }

            var (dx, dy) = (x - HalfWidth, y - HalfHeight);
            Rlgl.Vertex2f(CenterX + (dx * Cos) - (dy * Sin), CenterY + (dx * Sin) + (dy * Cos));
        }
    }
}
