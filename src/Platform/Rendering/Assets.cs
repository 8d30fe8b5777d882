using System.Numerics;

namespace Platform.Rendering;

/// <summary>A texture whose pixels are made in code (RGBA, row 0 at the top).</summary>
public sealed class Texture
{
    public string Name = "Texture";
    public readonly int Width, Height;
    public readonly Color[] Pixels;
    /// <summary>Grows on every change, so the host re-uploads.</summary>
    public int Version { get; private set; }
    public bool Repeat = true;
    /// <summary>Pixels are smoothed when scaled (off gives crisp pixel art).</summary>
    public bool Smooth = true;

    public Texture(int width, int height)
    {
        Width = Math.Max(1, width); Height = Math.Max(1, height);
        Pixels = new Color[Width * Height];
    }

    public Color GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
    public void SetPixel(int x, int y, Color c) { if (x >= 0 && y >= 0 && x < Width && y < Height) Pixels[y * Width + x] = c; }
    public void Fill(Color c) => Array.Fill(Pixels, c);
    public void Apply() => Version++;

    public static Texture Solid(Color c, int size = 4) { var t = new Texture(size, size); t.Fill(c); t.Apply(); return t; }
}

/// <summary>Surface look of a renderer: colour, texture with offset and scale, emission and keywords.</summary>
public sealed class Material
{
    public string Name = "Material";
    public Color Color = Color.White;
    public Texture? Texture;
    public Vector2 TextureOffset = Vector2.Zero;
    public Vector2 TextureScale = Vector2.One;
    public Color Emission = Color.Black;
    /// <summary>Drawn without lighting (sky, glowing signs, effects).</summary>
    public bool Unlit;
    /// <summary>Drawn blended after the opaque pass.</summary>
    public bool Transparent;
    /// <summary>A grid of rectangles the host draws on the quads whose texture coordinates ask for it (merged static geometry only).</summary>
    public GridPattern? Pattern;
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material() { }
    public Material(Color color, string name = "Material") { Color = color; Name = name; }
    public Material(Material other)
    {
        Name = other.Name; Color = other.Color; Texture = other.Texture; TextureOffset = other.TextureOffset; TextureScale = other.TextureScale;
        Emission = other.Emission; Unlit = other.Unlit; Transparent = other.Transparent; Pattern = other.Pattern;
        keywords.UnionWith(other.keywords);
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
    }

    public void EnableKeyword(string k) => keywords.Add(k);
    public void DisableKeyword(string k) => keywords.Remove(k);
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>Named colours ("_EmissionColor", "_Color"...); "_Color" and "_EmissionColor" map to the fields.</summary>
    public void SetColor(string name, Color c)
    {
        if (name == "_Color") Color = c;
        else if (name == "_EmissionColor") Emission = c;
        else colors[name] = c;
    }
    public Color GetColor(string name) => name == "_Color" ? Color : name == "_EmissionColor" ? Emission : colors.TryGetValue(name, out var c) ? c : Color.Black;
    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => name is "_Color" or "_EmissionColor" or "_MainTex" || colors.ContainsKey(name) || floats.ContainsKey(name);
    public void SetTextureOffset(string name, Vector2 offset) { TextureOffset = offset; }
    public Vector2 GetTextureOffset(string name) => TextureOffset;
}
