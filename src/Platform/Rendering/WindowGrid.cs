using System.Numerics;

namespace Platform.Rendering;

/// <summary>The grid pattern chunks without one of their own are drawn with (until every material names its own).</summary>
public static class WindowGrid
{
    public static readonly GridPattern Pattern = new() { Large = new(1.6f / 3.2f, 1.7f / 3.2f), Small = new(1.2f / 3.2f, 1.3f / 3.2f) };
    public static Color Glass { get => Pattern.Off; set => Pattern.Off = value; }
    public static Color Lit { get => Pattern.On; set => Pattern.On = value; }
    public static Color Cool { get => Pattern.OnAlt; set => Pattern.OnAlt = value; }
    public static Vector2 Uv(float across, float up, int seed, float litShare, bool small, bool cool) => GridPattern.Uv(across, up, seed, litShare, small, cool);
}
