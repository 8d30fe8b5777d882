using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace OpenCity.Scenes;

/// <summary>
/// The night city behind the splash and the menu: a dusk sky with stars and a moon, two rows of buildings with lit
/// windows, a street with lamps and a lit stage in front. Built from a few dozen static boxes (the windows are one
/// tiled texture per building), so it costs little to draw.
/// </summary>
public static class MenuSet
{
    static Texture? sky;
    static Texture[]? windows;

    /// <summary>Builds the set under a new object named <paramref name="name"/>; the stage's centre is at <paramref name="stage"/>.</summary>
    public static SceneObject Build(string name, Vector3 stage, bool withStage = true)
    {
        var root = new SceneObject(name);
        var t = root.Transform;
        var rng = new Random(11);

        var skyMat = new Material(Color.White, "MenuSky") { Texture = sky ??= SkyTexture(), Unlit = true };
        Prim("MenuSkyWall", t, PrimitiveType.Box, new Vector3(0, 12, -34), new Vector3(150, 40, 0.5f), skyMat);
        var moon = new Material(new Color(1f, 0.95f, 0.8f), "MenuMoon") { Unlit = true };
        Prim("MenuMoon", t, PrimitiveType.Sphere, new Vector3(-9, 12.5f, -33), new Vector3(3.2f, 3.2f, 0.5f), moon);

        // the ground and a street between the stage and the buildings
        Prim("MenuGround", t, PrimitiveType.Box, new Vector3(0, -0.12f, -10), new Vector3(160, 0.2f, 52), new Material(new Color(0.1f, 0.1f, 0.17f), "MenuGround"));
        Prim("MenuStreet", t, PrimitiveType.Box, new Vector3(0, -0.01f, -6.2f), new Vector3(120, 0.02f, 3.2f), new Material(new Color(0.17f, 0.17f, 0.24f), "MenuStreet"));
        var dash = new Material(new Color(1f, 0.8f, 0.3f), "MenuStreetLine") { Unlit = true };
        for (int i = -14; i <= 14; i++)
            Prim("MenuStreetLine", t, PrimitiveType.Box, new Vector3(i * 2.4f, 0.005f, -6.2f), new Vector3(1.1f, 0.01f, 0.12f), dash);
        var lampGlow = new Material(new Color(1f, 0.85f, 0.55f), "MenuLamp") { Unlit = true };
        var pole = new Material(new Color(0.2f, 0.2f, 0.28f), "MenuLampPole");
        for (int i = -4; i <= 4; i++)
        {
            float x = i * 5.5f + 1.3f;
            Prim("MenuLampPole", t, PrimitiveType.Cylinder, new Vector3(x, 1.3f, -4.3f), new Vector3(0.09f, 1.3f, 0.09f), pole);
            Prim("MenuLampLight", t, PrimitiveType.Sphere, new Vector3(x, 2.65f, -4.3f), new Vector3(0.32f, 0.32f, 0.32f), lampGlow);
        }

        // two rows of buildings: a lit front row and darker, taller towers behind
        var tex = windows ??= new[] { WindowTexture(1), WindowTexture(2), WindowTexture(3) };
        Color[] fronts = { new(0.42f, 0.32f, 0.62f), new(0.3f, 0.36f, 0.62f), new(0.55f, 0.3f, 0.5f), new(0.25f, 0.42f, 0.55f) };
        float x0 = -30;
        while (x0 < 30)
        {
            float w = 2.2f + (float)rng.NextDouble() * 2.6f, h = 2.5f + (float)rng.NextDouble() * 4.5f;
            Building(t, new Vector3(x0 + w / 2, h / 2, -11.5f - (float)rng.NextDouble() * 1.5f), new Vector3(w, h, 2.4f), fronts[rng.Next(fronts.Length)], tex[rng.Next(tex.Length)]);
            x0 += w + 0.35f + (float)rng.NextDouble() * 0.8f;
        }
        x0 = -46;
        while (x0 < 46)
        {
            float w = 3f + (float)rng.NextDouble() * 3f, h = 6f + (float)rng.NextDouble() * 9f;
            var c = Color.Lerp(new Color(0.14f, 0.12f, 0.3f), new Color(0.22f, 0.16f, 0.38f), (float)rng.NextDouble());
            Building(t, new Vector3(x0 + w / 2, h / 2, -22f), new Vector3(w, h, 3f), c, tex[rng.Next(tex.Length)], dim: true);
            x0 += w + 0.2f + (float)rng.NextDouble() * 0.6f;
        }

        if (withStage)
        {
            var floor = new Material(new Color(0.2f, 0.22f, 0.36f), "MenuStageFloor");
            var rim = new Material(UiStyle.Orange, "MenuStageRim") { Emission = UiStyle.Orange.Scaled(0.8f) };
            Prim("ShowcaseFloor", t, PrimitiveType.Cylinder, stage + new Vector3(0, 0.04f, 0), new Vector3(6.6f, 0.08f, 4.2f), floor);
            Prim("ShowcaseRim", t, PrimitiveType.Cylinder, stage + new Vector3(0, 0.02f, 0), new Vector3(6.9f, 0.06f, 4.5f), rim);
            for (int i = 0; i < 6; i++)
            {
                var c = i % 3 == 0 ? UiStyle.Orange : i % 3 == 1 ? UiStyle.Blue : UiStyle.Purple;
                var glow = new Material(c, "MenuStageLight") { Unlit = true };
                Prim("ShowcaseSpot", t, PrimitiveType.Cylinder, stage + new Vector3(-2.6f + i * 1.05f, 0.09f, 1.55f - 0.35f * MathF.Abs(i - 2.5f)), new Vector3(0.5f, 0.02f, 0.5f), glow);
            }
        }
        return root;
    }

    static void Building(Transform parent, Vector3 pos, Vector3 size, Color color, Texture tex, bool dim = false)
    {
        var m = new Material(dim ? Color.Lerp(color, Color.White, 0.1f) : color, "MenuBuilding")
        {
            Texture = tex,
            Unlit = true,
            // one window cell is about 0.9 m wide and 1.1 m high
            TextureScale = new Vector2(MathF.Max(1, MathF.Round(size.X / 0.9f)) / 4f, MathF.Max(1, MathF.Round(size.Y / 1.1f)) / 4f),
        };
        if (dim) m.Color = new Color(m.Color.R * 0.75f, m.Color.G * 0.75f, m.Color.B * 0.8f);
        Prim("MenuBuilding", parent, PrimitiveType.Box, pos, size, m);
        // a flat roof ledge in a darker shade, so the tops read against the sky
        Prim("MenuRoof", parent, PrimitiveType.Box, pos + new Vector3(0, size.Y / 2 + 0.08f, 0), new Vector3(size.X + 0.2f, 0.16f, size.Z + 0.2f),
            new Material(new Color(color.R * 0.45f, color.G * 0.45f, color.B * 0.5f), "MenuRoof") { Unlit = true });
    }

    /// <summary>A 4x4 grid of window cells, some lit warm, some cold, some dark, on a wall shade that the material tints.</summary>
    static Texture WindowTexture(int seed)
    {
        const int cell = 8, n = 4;
        var rng = new Random(seed * 31);
        var t = new Texture(cell * n, cell * n) { Name = "MenuWindows", Smooth = false, Repeat = true };
        var wall = new Color(0.55f, 0.55f, 0.6f);
        t.Fill(wall);
        for (int cy = 0; cy < n; cy++)
            for (int cx = 0; cx < n; cx++)
            {
                double r = rng.NextDouble();
                var c = r < 0.45 ? new Color(1.8f, 1.5f, 0.7f) : r < 0.6 ? new Color(1.1f, 1.4f, 1.8f) : new Color(0.22f, 0.22f, 0.3f);
                for (int y = 2; y < cell - 2; y++)
                    for (int x = 2; x < cell - 2; x++)
                        t.SetPixel(cx * cell + x, cy * cell + y, new Color(MathF.Min(1, c.R), MathF.Min(1, c.G), MathF.Min(1, c.B)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Deep blue at the top to a warm glow at the horizon, with a sprinkle of stars.</summary>
    static Texture SkyTexture()
    {
        // as wide as the wall is, relative to its height, so the stars stay round
        const int w = 384, h = 104;
        var t = new Texture(w, h) { Name = "MenuSky", Repeat = false };
        var top = new Color(0.04f, 0.05f, 0.16f);
        var mid = new Color(0.2f, 0.12f, 0.4f);
        var horizon = new Color(0.85f, 0.38f, 0.42f);
        var rng = new Random(5);
        for (int y = 0; y < h; y++)
        {
            float k = y / (float)(h - 1); // 0 at the top row
            var c = k < 0.6f ? Color.Lerp(top, mid, k / 0.6f) : Color.Lerp(mid, horizon, (k - 0.6f) / 0.4f);
            for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        }
        for (int i = 0; i < 160; i++)
        {
            int x = rng.Next(w), y = rng.Next(h * 55 / 100);
            float b = 0.6f + (float)rng.NextDouble() * 0.4f;
            t.SetPixel(x, y, new Color(b, b, b * 0.95f + 0.05f));
        }
        t.Apply();
        return t;
    }

    static SceneObject Prim(string name, Transform parent, PrimitiveType type, Vector3 localPos, Vector3 scale, Material m) =>
        Shapes.Add(parent, name, type, localPos, scale, m, isStatic: true);
}

/// <summary>A camera that sways slowly around its start, always looking at the same point (a living backdrop).</summary>
public sealed class MenuCameraDrift : Component
{
    public Vector3 LookAt;
    public Vector3 Amplitude = new(0.35f, 0.12f, 0.2f);
    public float Speed = 0.25f;
    Vector3 start;
    float t;

    public override void OnStart() => start = Transform.Position;

    public override void OnUpdate()
    {
        t += Time.UnscaledDeltaTime * Speed;
        Transform.Position = start + new Vector3(MathF.Sin(t) * Amplitude.X, MathF.Sin(t * 1.7f) * Amplitude.Y, MathF.Sin(t * 0.6f) * Amplitude.Z);
        Transform.LookAt(LookAt);
    }
}

/// <summary>
/// Keeps a backdrop camera on only while none of the menu's own views is showing, so the welcome flow and the
/// screens over it have the city behind them, and nothing is drawn twice.
/// </summary>
public sealed class MenuBackdropSwitch : Component
{
    public Camera? Backdrop;
    public readonly List<SceneObject> Views = new();

    public override void OnLateUpdate()
    {
        if (!Backdrop.Exists()) return;
        bool any = false;
        for (int i = 0; i < Views.Count; i++)
            if (Views[i].Exists() && Views[i].ActiveInHierarchy) { any = true; break; }
        if (Backdrop.Enabled == any) Backdrop.Enabled = !any;
    }
}
