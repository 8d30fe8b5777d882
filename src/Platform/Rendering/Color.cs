/*
 * Holds a colour as four floats that constructors and arithmetic leave unclamped, so products may
 * exceed 1 until ToRgba32 limits them while packing to bytes.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>A colour with float channels 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Reads 0xRRGGBB and ignores the top byte, so alpha comes only from the parameter: 0xFF8000
    /// gives about (1, 0.502, 0).
    /// </summary>
    public static Color FromHex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    public static Color Lerp(Color a, Color b, float t)
    {
        // Without this clamp, t outside 0..1 would extrapolate past a or b.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    public readonly Color WithAlpha(float a) => new(R, G, B, a);
    /// <summary>
    /// Keeps alpha, unlike the float operator below, which scales it too.
    /// </summary>
    public readonly Color Scaled(float k) => new(R * k, G * k, B * k, A);
    public readonly Vector4 ToVector4() => new(R, G, B, A);
    /// <summary>
    /// Red lands in the lowest byte, the reverse of FromHex, so opaque red packs to 0xFF0000FF.
    /// Adding 0.5 rounds the truncating cast: 0.5 becomes 128.
    /// </summary>
    public readonly uint ToRgba32() =>
        (uint)(Math.Clamp(R, 0, 1) * 255 + 0.5f) | (uint)(Math.Clamp(G, 0, 1) * 255 + 0.5f) << 8 | (uint)(Math.Clamp(B, 0, 1) * 255 + 0.5f) << 16 | (uint)(Math.Clamp(A, 0, 1) * 255 + 0.5f) << 24;

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    /// <summary>
    /// Compares exactly, without tolerance, so nearly equal results of arithmetic differ.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";

    /// <summary>
    /// default(Color) equals Clear, not Black, because zeroing skips the constructor's alpha of 1.
    /// </summary>
    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f), Cyan = new(0, 1, 1), Magenta = new(1, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f), Grey = Gray;
}
