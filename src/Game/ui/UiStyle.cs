using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>
/// The game's one look: the palette, the text sizes, the corner radii and the spacing every screen uses (the
/// menu, the gameplay interface, the save panel, the start menu and the set-up screen).
/// </summary>
public static class UiStyle
{
    // ---- palette ----
    /// <summary>The menu's night-blue background.</summary>
    public static readonly Color Night = new(0.06f, 0.07f, 0.15f, 1f);
    /// <summary>A dark cover over everything behind a screen.</summary>
    public static readonly Color Dim = new(0.03f, 0.04f, 0.1f, 0.82f);
    /// <summary>A lighter cover for screens that stand over the city (the welcome flow).</summary>
    public static readonly Color Veil = new(0.03f, 0.04f, 0.12f, 0.45f);
    /// <summary>The cover behind a panel over the game (pause, save, the end of a level).</summary>
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.62f);
    /// <summary>A panel's own face.</summary>
    public static readonly Color Window = new(0.08f, 0.1f, 0.16f, 0.97f);
    /// <summary>A card on a screen, and the rows inside a panel.</summary>
    public static readonly Color Card = new(0.12f, 0.15f, 0.3f, 0.94f);
    public static readonly Color CardLight = new(0.2f, 0.24f, 0.44f, 0.96f);
    /// <summary>A track: the empty part of a bar or a slider.</summary>
    public static readonly Color Track = new(0.05f, 0.06f, 0.14f, 0.9f);

    /// <summary>Everyday actions.</summary>
    public static readonly Color Blue = new(0.18f, 0.5f, 0.95f);
    /// <summary>Going on: play, save, continue, get in.</summary>
    public static readonly Color Green = new(0.18f, 0.72f, 0.36f);
    /// <summary>Leaving or losing: get out, delete, quit.</summary>
    public static readonly Color Red = new(0.86f, 0.25f, 0.24f);
    /// <summary>Back, close, not now.</summary>
    public static readonly Color Grey = new(0.32f, 0.35f, 0.44f);
    public static readonly Color Orange = new(1f, 0.5f, 0.12f);
    public static readonly Color Purple = new(0.55f, 0.3f, 0.9f);
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);
    /// <summary>Highlighted text and filled bars.</summary>
    public static readonly Color Accent = new(0.26f, 0.6f, 1f);

    public static readonly Color TextMain = new(0.96f, 0.97f, 1f);
    public static readonly Color TextDim = new(0.68f, 0.73f, 0.82f);
    public static readonly Color TextShadow = new(0, 0, 0, 0.45f);
    public static readonly Color ButtonOutline = new(1, 1, 1, 0.15f);
    /// <summary>The bar behind a line of key hints.</summary>
    public static readonly Color HintBack = new(0.02f, 0.03f, 0.08f, 0.62f);

    // ---- text sizes (reference pixels on the 1920x1080 canvas) ----
    public const float TitleSize = 64;
    public const float HeadingSize = 52;
    public const float ButtonTextSize = 38;
    public const float BodySize = 32;
    public const float HintSize = 30;
    public const float SmallSize = 26;
    /// <summary>A button's label size when none is asked for: larger on tall buttons.</summary>
    public static float ButtonTextFor(System.Numerics.Vector2 size) => size.Y > 90 ? 34 : 28;

    // ---- shapes and spacing ----
    public const float PanelRadius = 28;
    public const float MaxButtonRadius = 26;
    public const float OutlineWidth = 3;
    /// <summary>Distance of interface elements from the screen's edges.</summary>
    public const float Margin = 40;
    /// <summary>Inset of a label inside its button.</summary>
    public const float LabelInset = 6;
    /// <summary>Space between stacked rows.</summary>
    public const float RowGap = 16;
}
