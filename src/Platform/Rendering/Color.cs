/*
 * Holds a colour as four bytes and derives new values from it without changing the source; results
 * computed in floating point are clamped to 0–255 before the cast, so they saturate instead of
 * wrapping.
 */
namespace Platform.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color White => new(255, 255, 255);

    public static Color Black => new(0, 0, 0);

    public static Color Transparent => new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // The '#' is optional; fewer than six digits make the slices below throw.
        var s = hex.TrimStart('#');
        var r = Convert.ToByte(s[..2], 16);
        var g = Convert.ToByte(s[2..4], 16);
        var b = Convert.ToByte(s[4..6], 16);
        // Without both alpha digits the colour is opaque.
        var a = s.Length >= 8 ? Convert.ToByte(s[6..8], 16) : (byte)255;
        return new Color(r, g, b, a);
    }

    public Color WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>
    /// Scales the current alpha, where the byte overload replaces it: 255 at 0.5f gives 128, and
    /// again gives 64. A literal 1 picks the byte overload, so write 1f.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    /// <summary>Channel-wise product, as a tint applies to a picture.</summary>
    public Color Multiply(Color other) => new(
        (byte)(R * other.R / 255),
        (byte)(G * other.G / 255),
        (byte)(B * other.B / 255),
        (byte)(A * other.A / 255));

    /// <summary>
    /// Alpha is kept, and fractions are cut off, not rounded: 101 at 0.5f gives 50.
    /// </summary>
    public Color Scale(float factor) => new(
        (byte)Math.Clamp(R * factor, 0, 255),
        (byte)Math.Clamp(G * factor, 0, 255),
        (byte)Math.Clamp(B * factor, 0, 255),
        A);

    public (float R, float G, float B, float A) ToFloats() => (R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>
    /// Rounding lets bytes survive a round trip through ToFloats, where truncation could lose one.
    /// </summary>
    public static Color FromFloats(float r, float g, float b, float a) => new(
        (byte)Math.Clamp(MathF.Round(r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));
}
