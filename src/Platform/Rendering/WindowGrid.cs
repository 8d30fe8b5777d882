using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Rows of windows drawn by the host's shader on one flat quad of a static mesh instead of a quad per window (a
/// facade of a hundred windows costs four vertices instead of four hundred). The quad's colour is the wall between
/// the windows; its texture coordinates count bays across and floors up, offset by <see cref="Marker"/>, and carry
/// the grid's look: each whole cell holds one window, centred across, from the cell's bottom up; some windows are
/// lit (drawn in <see cref="Lit"/> or <see cref="Cool"/> without shading), the rest are dark <see cref="Glass"/>.
/// </summary>
public static class WindowGrid
{
    /// <summary>Texture coordinates from here on (in U) mark a window grid.</summary>
    public const float Marker = 2048f;
    /// <summary>Cell counts and looks are packed in steps of this many cells.</summary>
    public const float Span = 64f;
    public static Color Glass = Color.FromHex(0x34506E), Lit = Color.FromHex(0xFFE7A3), Cool = Color.FromHex(0xCFEAFF);

    /// <summary>The sizes of a window in a cell (fractions of the cell's width and height), by <c>small</c>.</summary>
    public static readonly Vector2 Large = new(1.6f / 3.2f, 1.7f / 3.2f), Small = new(1.2f / 3.2f, 1.3f / 3.2f);

    /// <summary>
    /// Texture coordinates of a point of a grid: <paramref name="across"/> and <paramref name="up"/> in cells (each
    /// below 64), a pattern <paramref name="seed"/> (0..15), the share of lit windows (in sixteenths), small windows
    /// or large ones, and the lit colour (<see cref="Cool"/> or <see cref="Lit"/>).
    /// </summary>
    public static Vector2 Uv(float across, float up, int seed, float litShare, bool small, bool cool)
    {
        int share = Math.Clamp((int)MathF.Round(litShare * 16), 0, 15);
        int look = share + (small ? 16 : 0) + (cool ? 32 : 0);
        return new Vector2(Marker + (seed & 15) * Span + Math.Clamp(across, 0, Span - 0.01f), look * Span + Math.Clamp(up, 0, Span - 0.01f));
    }
}
