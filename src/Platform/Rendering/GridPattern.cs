using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A material feature: a grid of small rectangles drawn by the host's shader across one flat quad of merged static
/// geometry instead of a quad per rectangle (a hundred cells cost four vertices instead of four hundred). The quad's
/// colour fills the space between the rectangles; its texture coordinates, made by <see cref="Uv"/>, count cells
/// across and up and carry the look of the grid: each whole cell holds one rectangle, centred across and standing
/// on the cell's bottom; a share of them are drawn in <see cref="On"/> or <see cref="OnAlt"/> without shading, the
/// others in <see cref="Off"/>, shaded like the surface. Which cells are on follows from a seed, so it stays put.
/// </summary>
public sealed class GridPattern
{
    /// <summary>Texture coordinates from here on (in U) mark a point of a grid.</summary>
    public const float Marker = 2048f;
    /// <summary>Cell counts and looks are packed in steps of this many cells.</summary>
    public const float Span = 64f;

    public Color Off = Color.FromHex(0x34506E), On = Color.FromHex(0xFFE7A3), OnAlt = Color.FromHex(0xCFEAFF);
    /// <summary>The size of a rectangle in its cell (fractions of the cell's width and height), large and small.</summary>
    public Vector2 Large = new(0.5f, 0.53f), Small = new(0.375f, 0.4f);

    /// <summary>
    /// Texture coordinates of a point of a grid: <paramref name="across"/> and <paramref name="up"/> in cells (each
    /// below 64), a <paramref name="seed"/> (0..15), the share of cells that are on (rounded to sixteenths), small
    /// rectangles or large ones, and whether the cells on use <see cref="OnAlt"/> rather than <see cref="On"/>.
    /// </summary>
    public static Vector2 Uv(float across, float up, int seed, float onShare, bool small, bool alt)
    {
        int share = Math.Clamp((int)MathF.Round(onShare * 16), 0, 15);
        int look = share + (small ? 16 : 0) + (alt ? 32 : 0);
        return new Vector2(Marker + (seed & 15) * Span + Math.Clamp(across, 0, Span - 0.01f), look * Span + Math.Clamp(up, 0, Span - 0.01f));
    }
}
