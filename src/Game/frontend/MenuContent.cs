/*
 * Supplies the fixed texts, addresses and small generated pictures that MenuScreens puts on the
 * menu. The level instructions come from LevelPlans, the other strings are written here. Pictures
 * are painted pixel by pixel: Avatars and Flags build their array on first use through Avatar and
 * Flag, then hand out that same array again, so a change to an entry is seen by later callers.
 */
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>The menu's texts and pictures made in code: level briefs, avatars, flags, character blurbs.</summary>
public static class MenuContent
{
    /// <summary>The instruction of each level number (0 to 9 mode 1, 10 to 19 mode 2).</summary>
    public static readonly string[] LevelInstructions = OpenCity.Missions.LevelPlans.Instructions();

    public static readonly string[] CharacterBlurbs =
    {
        "Street runner - free",
        "Parkour queen",
        "Heavy hitter",
        "Stunt driver",
    };

    public const string PrivacyAddress = "https://example.com/opencity/privacy";
    public const string MoreGamesAddress = "https://example.com/opencity";

    static Texture[]? avatars, flags;

    /// <summary>Avatar pictures: a face on a coloured disc.</summary>
    public static Texture[] Avatars => avatars ??= new[]
    {
        Avatar(new Color(0.95f, 0.45f, 0.2f), new Color(0.87f, 0.68f, 0.55f), new Color(0.2f, 0.13f, 0.08f)),
        Avatar(new Color(0.2f, 0.6f, 0.95f), new Color(0.72f, 0.52f, 0.4f), new Color(0.08f, 0.06f, 0.05f)),
        Avatar(new Color(0.3f, 0.8f, 0.4f), new Color(0.45f, 0.3f, 0.22f), new Color(0.05f, 0.05f, 0.05f)),
        Avatar(new Color(0.7f, 0.35f, 0.9f), new Color(0.95f, 0.8f, 0.7f), new Color(0.85f, 0.7f, 0.3f)),
    };

    /// <summary>Flags of the profile's country choice: simple tricolours.</summary>
    public static Texture[] Flags => flags ??= new[]
    {
        Flag(new Color(0.1f, 0.3f, 0.8f), Color.White, new Color(0.85f, 0.15f, 0.2f), vertical: true),
        Flag(Color.Black, new Color(0.85f, 0.1f, 0.1f), new Color(1f, 0.8f, 0.1f), vertical: false),
        Flag(new Color(0.1f, 0.6f, 0.3f), Color.White, new Color(0.95f, 0.5f, 0.1f), vertical: true),
        Flag(Color.White, new Color(0.2f, 0.4f, 0.85f), new Color(0.85f, 0.15f, 0.2f), vertical: false),
        Flag(new Color(0.9f, 0.15f, 0.15f), new Color(1f, 0.85f, 0.1f), new Color(0.1f, 0.55f, 0.3f), vertical: true),
    };

    /// <summary>
    /// Paints in layers, each overwriting the one before: disc, face, hair, eyes, mouth. Apply
    /// follows once the last pixel is set.
    /// </summary>
    static Texture Avatar(Color back, Color skin, Color hair)
    {
        const int s = 64;
        var t = new Texture(s, s) { Name = "Avatar" };
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // The centre lies between pixels 31 and 32, which keeps the 64 wide picture
                // symmetric.
                float dx = x - 31.5f, dy = y - 31.5f;
                var c = dx * dx + dy * dy < 31 * 31 ? back : Color.Clear;
                float fx = dx / 15f, fy = (y - 30f) / 18f;
                if (fx * fx + fy * fy < 1) c = skin;
                float hx = dx / 17f, hy = (y - 20f) / 10f;
                // The hair ellipse is cut off below y 21, so it covers only the top of the face,
                // whose centre is at y 30.
                if (hx * hx + hy * hy < 1 && y < 22) c = hair;
                if ((Math.Abs(x - 26) < 2 || Math.Abs(x - 37) < 2) && Math.Abs(y - 30) < 2) c = Color.Black;
                if (Math.Abs(dx) < 6 && y >= 38 && y <= 39) c = new Color(0.6f, 0.2f, 0.2f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static Texture Flag(Color a, Color b, Color c, bool vertical)
    {
        const int w = 60, h = 40;
        var t = new Texture(w, h) { Name = "Flag", Smooth = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Integer division gives bands 0 to 2. The 60 columns split into 20 each; of the
                // 40 rows, y 13 gives 39 / 40 = 0 and y 14 gives 42 / 40 = 1, so the bands have
                // 14, 13 and 13 rows.
                int band = vertical ? x * 3 / w : y * 3 / h;
                t.SetPixel(x, y, band == 0 ? a : band == 1 ? b : c);
            }
        t.Apply();
        return t;
    }
}
