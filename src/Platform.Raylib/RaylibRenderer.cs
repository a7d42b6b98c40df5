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
                // A ring is solid wherever the grown picture has any body: one with a see-through
                // middle (a wing) would otherwise leave a faint gap between itself and its ring.
                alpha = smoothstep(0.0, 0.25, alpha);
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

    // How far ahead a command with the same picture is looked for.
    private const int Lookahead = 32;

    private readonly TextureCache _textures;
    private Shader _silhouette;
    private bool? _hasSilhouette;
    private int _ringAt;
    private int _ownAt;
    private Vector4 _ring;
    private bool _inSilhouette;

    // Fonts whose every glyph could not be rasterised: tried once, then drawn with what they have.
    private readonly HashSet<FontAsset> _unwidened = [];
    private DamageRect? _scissor;
    private bool[] _done = [];
    private long[] _keys = [];
    private Box[] _bounds = [];
    private readonly Box[] _blocked;
    private readonly int _lookahead;

    // A quad cut by four sides has at most eight corners.
    private readonly Vector4[] _outline = new Vector4[8];
    private readonly Vector4[] _cutScratch = new Vector4[8];

    /// <param name="mostPieces">The most pieces a picture may be drawn in to be uploaded compacted; 0 uploads every picture whole. Changed only to compare the two.</param>
    /// <param name="lookahead">How many commands ahead one with the same picture is looked for; 0 draws every command in its turn. Changed only to compare the two.</param>
    public RaylibRenderer(Log log, int mostPieces = TextureCache.MostPieces, int lookahead = Lookahead)
    {
        _lookahead = lookahead;
        _blocked = new Box[Math.Max(1, lookahead)];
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

    /// <summary>The whole frame.</summary>
    public void Render(DrawList frame) => Render(frame, null);

    /// <summary>
    /// The frame's commands in their order, or, given rectangles (which must not overlap), only what
    /// lies in them. A software renderer sets aside tens of kilobytes for every draw call until the
    /// frame is shown, and a call ends wherever the picture, the shader or the scissor changes; so
    /// each command is drawn into all its rectangles at once, clipped by hand where it can be rather
    /// than by a scissor, and a later command with the same picture is drawn along with an earlier
    /// one when nothing it would jump over lies under it.
    /// </summary>
    public void Render(DrawList frame, IReadOnlyList<DamageRect>? rects)
    {
        // A frame with nothing new (the loop's now-and-then showing of an unchanged one) draws nothing.
        if (rects is { Count: 0 })
        {
            return;
        }

        var background = ToRaylib(frame.Background);
        if (rects is null)
        {
            ClearBackground(background);
        }
        else
        {
            for (var r = 0; r < rects.Count; r++)
            {
                var area = rects[r];
                if (background.A == 255)
                {
                    // Inside a scissor a clear becomes a drawn quad of its own in the driver; an opaque
                    // rectangle in the batch paints the same pixels for less.
                    DrawRectangle(area.X, area.Y, area.Width, area.Height, background);
                }
                else
                {
                    Scissor(area);
                    ClearBackground(background);
                }
            }
        }

        var commands = frame.Commands;
        Prepare(commands, rects);
        for (var i = 0; i < commands.Length; i++)
        {
            if (_done[i])
            {
                continue;
            }

            Emit(in commands[i], _bounds[i], rects);
            var key = _keys[i];
            if (key < 0)
            {
                continue;
            }

            // Later commands with the same picture come along when they overlap none of the
            // commands they would now be drawn before.
            var blocked = 0;
            for (var j = i + 1; j < commands.Length && j <= i + _lookahead; j++)
            {
                if (_done[j])
                {
                    continue;
                }

                if (_keys[j] == key && !Overlaps(_bounds[j], blocked))
                {
                    Emit(in commands[j], _bounds[j], rects);
                    _done[j] = true;
                    continue;
                }

                _blocked[blocked++] = _bounds[j];
            }
        }

        Scissor(null);
        Shader(false);
    }

    public void Dispose()
    {
        _textures.UnloadAll();
        if (_hasSilhouette == true)
        {
            UnloadShader(_silhouette);
        }
    }

    // Each command's screen box, what it is drawn with, and whether it is already drawn (or has
    // nothing to draw in the rectangles). Arrays kept from frame to frame: nothing allocated once warm.
    private void Prepare(ReadOnlySpan<DrawCommand> commands, IReadOnlyList<DamageRect>? rects)
    {
        if (_done.Length < commands.Length)
        {
            var size = Math.Max(commands.Length, _done.Length * 2);
            _done = new bool[size];
            _keys = new long[size];
            _bounds = new Box[size];
        }

        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var (left, top, right, bottom) = FrameDamage.Bounds(c);
            var box = new Box(left, top, right, bottom);
            _bounds[i] = box;
            var touches = rects is null;
            for (var r = 0; !touches && r < rects!.Count; r++)
            {
                touches = rects[r].Intersects(left, top, right, bottom);
            }

            _done[i] = !touches;
            _keys[i] = touches ? KeyOf(in c) : -1;
        }
    }

    /// <summary>What a command is drawn with (its texture and how), or -1 when it is not drawn along with others.</summary>
    private long KeyOf(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                // A ring sets the shader's uniforms of its own.
                if (c.Mode == SpriteMode.Ring || c.Picture is not { } picture || _textures.Of(picture) is not { } uploaded)
                {
                    return -1;
                }

                return ((long)uploaded.Texture.Id << 3) | (c.Mode == SpriteMode.Silhouette && HasSilhouette ? 1L : 0L);
            case DrawKind.Text:
                return FontOf(in c, mayWiden: true) is { } font ? ((long)font.Texture.Id << 3) | 2L : -1;
            default:
                // Shapes are triangles with the one white texel.
                return ((long)Rlgl.GetTextureIdDefault() << 3) | 3L;
        }
    }

    private bool Overlaps(Box box, int blocked)
    {
        for (var k = 0; k < blocked; k++)
        {
            if (box.Overlaps(_blocked[k]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One command, whole, or into each of the rectangles it touches.</summary>
    private void Emit(in DrawCommand c, Box box, IReadOnlyList<DamageRect>? rects)
    {
        Shader(c.Kind == DrawKind.Sprite && c.Mode != SpriteMode.Normal && HasSilhouette);
        if (rects is null)
        {
            Draw(in c, null, clip: false);
            return;
        }

        // Text is kept to its box with a margin: a glyph may reach a little past the advances.
        var margin = c.Kind == DrawKind.Text ? c.Size * 0.25f : 0f;
        for (var r = 0; r < rects.Count; r++)
        {
            var area = rects[r];
            if (!area.Intersects(box.Left, box.Top, box.Right, box.Bottom))
            {
                continue;
            }

            if (box.Left - margin >= area.X && box.Top - margin >= area.Y && box.Right + margin <= area.X + area.Width && box.Bottom + margin <= area.Y + area.Height)
            {
                Scissor(null);
                Draw(in c, null, clip: false);
            }
            else if (CanClip(in c))
            {
                Scissor(null);
                Draw(in c, area, clip: true);
            }
            else
            {
                Scissor(area);
                Draw(in c, area, clip: false);
            }
        }
    }

    // A sprite drawn the normal way: its outline can be cut to a rectangle, its texture coordinates
    // following, and each pixel inside is sampled where it was. A compacted picture is cut piece
    // by piece, upright only.
    private bool CanClip(in DrawCommand c) =>
        c.Kind == DrawKind.Sprite && c.Mode != SpriteMode.Ring && c.U1 >= c.U0 && c.V1 >= c.V0
        && (c.Rotation == 0f || (c.Picture is { } picture && _textures.Of(picture) is { Pieces: null }));

    private void Draw(in DrawCommand c, DamageRect? only, bool clip)
    {
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                DrawSprite(in c, only, clip);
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

    private void Shader(bool silhouette)
    {
        if (silhouette == _inSilhouette)
        {
            return;
        }

        if (silhouette)
        {
            BeginShaderMode(_silhouette);
        }
        else
        {
            EndShaderMode();
        }

        _inSilhouette = silhouette;
    }

    private void Scissor(DamageRect? area)
    {
        if (area == _scissor)
        {
            return;
        }

        if (area is { } on)
        {
            BeginScissorMode(on.X, on.Y, on.Width, on.Height);
        }
        else
        {
            EndScissorMode();
        }

        _scissor = area;
    }

    private void DrawSprite(in DrawCommand c, DamageRect? only, bool clip)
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
            DrawPieces(uploaded.Texture, pieces, uploaded.Whole, in c, width, height, tint, only, clip);
            return;
        }

        // The picture's own size: its texture may be a texel wider or taller.
        var (w, h) = uploaded.Whole;
        var source = c.U1 > 0f
            ? new Rectangle(c.U0 * w, c.V0 * h, (c.U1 - c.U0) * w, (c.V1 - c.V0) * h)
            : new Rectangle(0, 0, w, h);
        if (clip && only is { } area)
        {
            if (c.Rotation == 0f)
            {
                DrawClipped(uploaded.Texture, source, c.X - (width / 2f), c.Y - (height / 2f), width, height, tint, area);
            }
            else
            {
                DrawTurnedClipped(uploaded.Texture, source, in c, width, height, tint, area);
            }

            return;
        }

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
    /// An upright sprite's part inside a rectangle, as raylib draws the whole one: the same corners
    /// and texture coordinates to the bit on the sides the rectangle does not cut.
    /// </summary>
    private static void DrawClipped(Texture2D texture, Rectangle source, float x, float y, float width, float height, RColor tint, DamageRect area)
    {
        var (texelWidth, texelHeight) = ((float)texture.Width, (float)texture.Height);
        var (x0, y0, x1, y1) = (x, y, x + width, y + height);
        var (u0, v0) = (source.X / texelWidth, source.Y / texelHeight);
        var (u1, v1) = ((source.X + source.Width) / texelWidth, (source.Y + source.Height) / texelHeight);
        if (!Cut(ref x0, ref x1, ref u0, ref u1, area.X, area.X + area.Width) || !Cut(ref y0, ref y1, ref v0, ref v1, area.Y, area.Y + area.Height))
        {
            return;
        }

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Corner(x0, y0, u0, v0);
        Corner(x0, y1, u0, v1);
        Corner(x1, y1, u1, v1);
        Corner(x1, y0, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A turned sprite's part inside a rectangle: its outline cut by the rectangle's four sides,
    /// drawn as a fan, the texture coordinates following the corners along the cut edges.
    /// </summary>
    private void DrawTurnedClipped(Texture2D texture, Rectangle source, in DrawCommand c, float width, float height, RColor tint, DamageRect area)
    {
        var radians = c.Rotation * (MathF.PI / 180f);
        var corners = new Corners(c.X, c.Y, width / 2f, height / 2f, MathF.Sin(radians), MathF.Cos(radians));
        var (texelWidth, texelHeight) = ((float)texture.Width, (float)texture.Height);
        var (u0, v0) = (source.X / texelWidth, source.Y / texelHeight);
        var (u1, v1) = ((source.X + source.Width) / texelWidth, (source.Y + source.Height) / texelHeight);
        var outline = _outline;
        outline[0] = Point(corners.At(0f, 0f), u0, v0);
        outline[1] = Point(corners.At(0f, height), u0, v1);
        outline[2] = Point(corners.At(width, height), u1, v1);
        outline[3] = Point(corners.At(width, 0f), u1, v0);
        var count = Polygon.CutTo(area, outline, 4, _cutScratch);
        if (count < 3)
        {
            return;
        }

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (var i = 1; i + 1 < count; i++)
        {
            // Each triangle of the fan as a quad whose last corner repeats the third.
            Corner(outline[0]);
            Corner(outline[i]);
            Corner(outline[i + 1]);
            Corner(outline[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector4 Point(Vector2 at, float u, float v) => new(at.X, at.Y, u, v);

    private static void Corner(Vector4 point)
    {
        Rlgl.TexCoord2f(point.Z, point.W);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    /// <summary>
    /// Moves a span's ends (and the texture coordinates along it) in to the rectangle's edges where
    /// they lie beyond them; false when nothing is left.
    /// </summary>
    internal static bool Cut(ref float start, ref float end, ref float from, ref float to, float low, float high)
    {
        var (a, b) = (start, end);
        if (b <= low || a >= high || b <= a)
        {
            return false;
        }

        var perPixel = (to - from) / (b - a);
        var (newFrom, newTo) = (from, to);
        if (a < low)
        {
            newFrom = from + ((low - a) * perPixel);
            start = low;
        }

        if (b > high)
        {
            newTo = from + ((high - a) * perPixel);
            end = high;
        }

        (from, to) = (newFrom, newTo);
        return true;
    }

    private static void Corner(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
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
    private static void DrawPieces(Texture2D texture, PicturePiece[] pieces, (int Width, int Height) whole, in DrawCommand c, float width, float height, RColor tint, DamageRect? only, bool clip)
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

            if (clip && only is { } edge && c.Rotation == 0f)
            {
                // Upright, a piece is cut to the rectangle by hand; the sides it does not cut keep
                // the very numbers the whole picture's pieces have.
                var (left0, top0) = (c.X - corners.HalfWidth + x0, c.Y - corners.HalfHeight + y0);
                var (right0, bottom0) = (c.X - corners.HalfWidth + x1, c.Y - corners.HalfHeight + y1);
                if (!Cut(ref left0, ref right0, ref u0, ref u1, edge.X, edge.X + edge.Width) || !Cut(ref top0, ref bottom0, ref v0, ref v1, edge.Y, edge.Y + edge.Height))
                {
                    continue;
                }

                Corner(left0, top0, u0, v0);
                Corner(left0, bottom0, u0, v1);
                Corner(right0, bottom0, u1, v1);
                Corner(right0, top0, u1, v0);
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

    /// <summary>
    /// The command's font, rasterised when first needed with the basic glyphs, and once more with
    /// all of them when a text needs more (only before anything of the frame is drawn with it, as
    /// that replaces its texture); null when it has none that draws.
    /// </summary>
    private Font? FontOf(in DrawCommand c, bool mayWiden)
    {
        if (c.Font is not { } asset || c.Text is not { } run)
        {
            return null;
        }

        if (asset.Native is null && asset.File is { } file)
        {
            asset.Native = RaylibAssets.Rasterise(file) is { } loaded ? loaded : false;
        }

        if (mayWiden && asset.Native is Font basic && basic.GlyphCount < Prefetch.Codepoints.Length && asset.File is { } again
            && run.Text.AsSpan().IndexOfAnyExceptInRange(' ', '~') >= 0 && _unwidened.Add(asset))
        {
            if (RaylibAssets.Rasterise(again, all: true) is { } all)
            {
                UnloadFont(basic);
                asset.Native = all;
                _unwidened.Remove(asset);
            }
        }

        return asset.Native is Font font ? font : null;
    }

    private unsafe void DrawTextRun(in DrawCommand c)
    {
        if (FontOf(in c, mayWiden: false) is not { } font || c.Text is not { } run)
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
            Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(c.X, c.Y), c.Size, c.Font!.Spacing(c.Size), ToRaylib(c.Tint));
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
            var at = At(x, y);
            Rlgl.Vertex2f(at.X, at.Y);
        }

        public Vector2 At(float x, float y)
        {
            if (Sin == 0f && Cos == 1f)
            {
                return new Vector2(CenterX - HalfWidth + x, CenterY - HalfHeight + y);
            }

            var (dx, dy) = (x - HalfWidth, y - HalfHeight);
            return new Vector2(CenterX + (dx * Cos) - (dy * Sin), CenterY + (dx * Sin) + (dy * Cos));
        }
    }

    /// <summary>A screen box: left, top, right, bottom.</summary>
    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public bool Overlaps(Box other) =>
            other.Left < Right && Left < other.Right && other.Top < Bottom && Top < other.Bottom;
    }
}
